using System.Runtime.InteropServices;
using Brantoleum.Platform;

namespace Brantoleum.Tests.Presentation;

/// <summary>
/// raylib's real audio output on ALSA's null device: sounds load, start and go through the mixer, and nothing is
/// heard, on machines with or without a sound card. The null device is made ALSA's default by loading one line of
/// configuration into ALSA's global configuration before the output opens (no environment change, which would
/// race with other threads); the global configuration is dropped again once the output has closed, so the next
/// output reads the machine's own.
/// </summary>
public sealed partial class NullAudioOutput : IDisposable
{
    private const string Asound = "libasound.so.2";
    private const string NullDefault = "pcm.!default { type null }\n";

    public NullAudioOutput()
    {
        UseNullDefault();
        Device = Audio.OpenDevice();
    }

    public IAudioDevice Device { get; }

    /// <summary>A mixed sample louder than this is a sound (the quietest clip peaks far above it).</summary>
    public const float Heard = 0.01f;

    /// <summary>Waits up to <paramref name="seconds"/> for sound in the mixed output; the loudest sample heard, 0 for silence.</summary>
    public float Listen(float seconds = 2f)
    {
        var device = (RaylibAudioDevice)Device;
        device.StartMeter();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        float peak = 0f;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            peak = MathF.Max(peak, device.TakeMixedPeak());
            if (peak > Heard) break;
            Thread.Sleep(5);
        }
        return peak;
    }

    /// <summary>Forgets what the mixer played so far.</summary>
    public void ClearMeter()
    {
        var device = (RaylibAudioDevice)Device;
        device.StartMeter();
        Thread.Sleep(30);
        device.TakeMixedPeak();
    }

    public void Dispose()
    {
        Audio.CloseDevice(Device);
        snd_config_update_free_global();
    }

    private static void UseNullDefault()
    {
        snd_config_update_free_global();
        Check(snd_config_update(), "snd_config_update");
        IntPtr global = Marshal.ReadIntPtr(NativeLibrary.GetExport(NativeLibrary.Load(Asound), "snd_config"));
        byte[] text = System.Text.Encoding.ASCII.GetBytes(NullDefault);
        Check(snd_input_buffer_open(out IntPtr input, text, text.Length), "snd_input_buffer_open");
        try
        {
            Check(snd_config_load(global, input), "snd_config_load");
        }
        finally
        {
            snd_input_close(input);
        }
    }

    private static void Check(int result, string call)
    {
        if (result < 0) throw new InvalidOperationException($"{call} failed: {result}");
    }

    [LibraryImport(Asound)]
    private static partial int snd_config_update();

    [LibraryImport(Asound)]
    private static partial int snd_config_update_free_global();

    [LibraryImport(Asound)]
    private static partial int snd_input_buffer_open(out IntPtr input, byte[] buffer, nint size);

    [LibraryImport(Asound)]
    private static partial int snd_input_close(IntPtr input);

    [LibraryImport(Asound)]
    private static partial int snd_config_load(IntPtr config, IntPtr input);
}

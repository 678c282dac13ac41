using System.Runtime.InteropServices;
using Brantoleum.Platform;

namespace Brantoleum.Tests.Presentation;

/// <summary>
/// raylib's real audio output on ALSA's null device: sounds load, start and report playing, and nothing is heard,
/// on machines with or without a sound card. ALSA reads ~/.asoundrc, so the native HOME (the one ALSA reads; .NET
/// keeps a copy of its own) points at a folder holding one while the output opens. ALSA's cached configuration is
/// dropped before the output opens and after it closes, so neither this output nor a later one sees a stale one.
/// </summary>
public sealed partial class NullAudioOutput : IDisposable
{
    private readonly string m_Home;
    private readonly string? m_OldHome;

    public NullAudioOutput()
    {
        m_Home = Directory.CreateTempSubdirectory("brantoleum-alsa-").FullName;
        File.WriteAllText(Path.Combine(m_Home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        m_OldHome = Environment.GetEnvironmentVariable("HOME");
        SetHome(m_Home);
        snd_config_update_free_global();
        try
        {
            Device = Audio.OpenDevice();
        }
        finally
        {
            SetHome(m_OldHome);
        }
    }

    public IAudioDevice Device { get; }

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

    /// <summary>A mixed sample louder than this is a sound (the quietest clip peaks far above it).</summary>
    public const float Heard = 0.01f;

    private static void SetHome(string? home)
    {
        if (home == null) unsetenv("HOME");
        else setenv("HOME", home, 1);
    }

    public void Dispose()
    {
        Audio.CloseDevice(Device);
        snd_config_update_free_global();
        try { Directory.Delete(m_Home, recursive: true); } catch (IOException) { }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);

    [LibraryImport("libasound.so.2")]
    private static partial int snd_config_update_free_global();
}

using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brantoleum.Platform.Backends;

/// <summary>
/// Sound through raylib's audio output. One-shot plays load each clip once with a few aliases so that quick
/// repeats overlap; <see cref="AudioSource"/>s get a voice of their own. Without a sound card every call does
/// nothing, and the audio libraries' complaints are kept off the terminal: one log line says so.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private const int Aliases = 4;

    /// <summary>Frames per update of a streamed clip: two of these are queued, enough for a frame of 100 ms.</summary>
    private const int StreamChunk = 4096;

    private static readonly List<string> s_InitMessages = new();
    private static int s_InitBufferFrames;

    private readonly List<Shots> m_Loaded = new();
    private readonly List<Voice> m_Voices = new();
    private readonly bool m_Ready;
    private readonly int m_BufferFrames;

    public RaylibAudioDevice()
    {
        AlsaQuiet.Install();
        s_InitMessages.Clear();
        s_InitBufferFrames = 0;
        // raylib reports the output it opened only at information level: listen to its lines while it starts.
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnInitLog);
        try
        {
            Raylib.InitAudioDevice();
            m_Ready = Raylib.IsAudioDeviceReady();
        }
        finally
        {
            Raylib.SetTraceLogCallback(null);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        m_BufferFrames = m_Ready ? s_InitBufferFrames : 0;
        if (!m_Ready)
        {
            string why = s_InitMessages.Count > 0 ? s_InitMessages[^1] : "no device";
            Log.Info($"audio: no output device ({why}); sounds are silent");
        }
    }

    public bool IsReady => m_Ready;
    public int BufferFrames => m_BufferFrames;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnInitLog(int level, sbyte* text, sbyte* args)
    {
        string line = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        const string period = "Periods size:";
        int at = line.IndexOf(period, StringComparison.Ordinal);
        if (at >= 0 && int.TryParse(line.AsSpan(at + period.Length).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames))
            s_InitBufferFrames = frames;
        if (level >= (int)TraceLogLevel.Warning) s_InitMessages.Add(line.Trim());
    }

    private static float s_MixedPeak;
    private static bool s_Metering;

    /// <summary>
    /// Starts measuring the loudest sample of the mixed output, as it leaves for the sound card (tests of the audio
    /// path: proof that a sound really went through the mixer).
    /// </summary>
    internal void StartMeter()
    {
        if (!m_Ready || s_Metering) return;
        s_Metering = true;
        Volatile.Write(ref s_MixedPeak, 0f);
        Raylib.AttachAudioMixedProcessor(&OnMixed);
    }

    /// <summary>The loudest mixed sample since the last call (or since <see cref="StartMeter"/>), and starts over.</summary>
    internal float TakeMixedPeak() => Interlocked.Exchange(ref s_MixedPeak, 0f);

    private void StopMeter()
    {
        if (!s_Metering) return;
        s_Metering = false;
        Raylib.DetachAudioMixedProcessor(&OnMixed);
    }

    // Runs on the audio thread: interleaved float frames of the device's channel count (two).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMixed(void* buffer, uint frames)
    {
        var samples = new ReadOnlySpan<float>(buffer, (int)frames * 2);
        float peak = 0f;
        foreach (float v in samples) peak = MathF.Max(peak, MathF.Abs(v));
        float old = Volatile.Read(ref s_MixedPeak);
        if (peak > old) Interlocked.CompareExchange(ref s_MixedPeak, peak, old);
    }

    public void Play(AudioClip clip, float volume, float pitch)
    {
        if (!m_Ready || clip.Generator != null) return;
        if (clip.BackendData is not Shots v || v.Owner != this)
        {
            v = LoadShots(clip);
            clip.BackendData = v;
        }
        if (v.Sounds.Length == 0) return;
        Sound s = v.Sounds[0];
        for (int i = 0; i < v.Sounds.Length; i++)
        {
            if (Raylib.IsSoundPlaying(v.Sounds[i])) continue;
            s = v.Sounds[i];
            break;
        }
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
    }

    public IAudioVoice? CreateVoice(AudioClip clip)
    {
        if (!m_Ready) return null;
        Voice? v;
        if (clip.Generator != null)
        {
            v = StreamVoice.Open(this, clip);
        }
        else
        {
            Sound s = LoadSound(clip);
            v = s.FrameCount == 0 ? null : new SoundVoice(this, s);
        }
        if (v == null)
        {
            Log.Warning($"audio: {clip.Path ?? clip.Name} could not be loaded");
            return null;
        }
        m_Voices.Add(v);
        return v;
    }

    public void Update()
    {
        if (!m_Ready) return;
        for (int i = 0; i < m_Voices.Count; i++) m_Voices[i].Update();
    }

    private Shots LoadShots(AudioClip clip)
    {
        Sound source = LoadSound(clip);
        var v = new Shots(this);
        if (source.FrameCount == 0)
        {
            Log.Warning($"audio: {clip.Path ?? clip.Name} could not be loaded");
            return v;
        }
        v.Sounds = new Sound[Aliases];
        v.Sounds[0] = source;
        for (int i = 1; i < Aliases; i++) v.Sounds[i] = Raylib.LoadSoundAlias(source);
        m_Loaded.Add(v);
        return v;
    }

    private static Sound LoadSound(AudioClip clip)
    {
        if (clip.Path != null) return Raylib.LoadSound(clip.Path);
        float[] samples = clip.Samples!;
        var data = (float*)Raylib.MemAlloc((uint)(samples.Length * sizeof(float)));
        samples.AsSpan().CopyTo(new Span<float>(data, samples.Length));
        // Raylib-cs names raylib's frame count SampleCount.
        var wave = new Wave { SampleCount = (uint)(samples.Length / clip.Channels), SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = (uint)clip.Channels, Data = data };
        Sound s = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return s;
    }

    public void Dispose()
    {
        StopMeter();
        foreach (Voice v in m_Voices) v.Release();
        m_Voices.Clear();
        foreach (Shots v in m_Loaded)
        {
            for (int i = 1; i < v.Sounds.Length; i++) Raylib.UnloadSoundAlias(v.Sounds[i]);
            if (v.Sounds.Length > 0) Raylib.UnloadSound(v.Sounds[0]);
        }
        m_Loaded.Clear();
        if (m_Ready) Raylib.CloseAudioDevice();
    }

    private sealed class Shots(RaylibAudioDevice owner)
    {
        public RaylibAudioDevice Owner { get; } = owner;
        public Sound[] Sounds = [];
    }

    private abstract class Voice(RaylibAudioDevice owner) : IAudioVoice
    {
        protected readonly RaylibAudioDevice Owner = owner;
        protected bool Released;

        public bool IsValid => !Released;
        public abstract bool IsPlaying { get; }
        public abstract void Play();
        public abstract void Stop();
        public abstract void SetVolume(float volume);
        public abstract void SetLoop(bool loop);

        /// <summary>Once a frame while the device is open.</summary>
        public abstract void Update();

        /// <summary>Frees the raylib side; the device is closing.</summary>
        public abstract void Release();

        public void Dispose()
        {
            if (Released) return;
            Release();
            Owner.m_Voices.Remove(this);
        }
    }

    /// <summary>A clip held whole in memory; looping restarts it in the frame after it ends.</summary>
    private sealed class SoundVoice(RaylibAudioDevice owner, Sound sound) : Voice(owner)
    {
        private bool m_Loop, m_Wanted;

        public override bool IsPlaying => !Released && (Raylib.IsSoundPlaying(sound) || (m_Loop && m_Wanted));

        public override void Play()
        {
            if (Released) return;
            m_Wanted = true;
            Raylib.PlaySound(sound);
        }

        public override void Stop()
        {
            if (Released) return;
            m_Wanted = false;
            Raylib.StopSound(sound);
        }

        public override void SetVolume(float volume)
        {
            if (!Released) Raylib.SetSoundVolume(sound, volume);
        }

        public override void SetLoop(bool loop) => m_Loop = loop;

        public override void Update()
        {
            if (m_Loop && m_Wanted && !Raylib.IsSoundPlaying(sound)) Raylib.PlaySound(sound);
        }

        public override void Release()
        {
            if (Released) return;
            Released = true;
            Raylib.UnloadSound(sound);
        }
    }

    /// <summary>A clip whose generator is asked for the next chunk whenever raylib has played one.</summary>
    private sealed class StreamVoice : Voice
    {
        private readonly AudioStream m_Stream;
        private readonly IAudioGenerator m_Generator;
        private readonly float[] m_Chunk = new float[StreamChunk];
        private bool m_Playing;

        private StreamVoice(RaylibAudioDevice owner, AudioStream stream, IAudioGenerator generator) : base(owner)
        {
            m_Stream = stream;
            m_Generator = generator;
        }

        public static StreamVoice? Open(RaylibAudioDevice owner, AudioClip clip)
        {
            Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
            AudioStream s = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
            Raylib.SetAudioStreamBufferSizeDefault(0);
            return Raylib.IsAudioStreamValid(s) ? new StreamVoice(owner, s, clip.Generator!) : null;
        }

        public override bool IsPlaying => !Released && m_Playing;

        public override void Play()
        {
            if (Released) return;
            Raylib.StopAudioStream(m_Stream);
            m_Generator.Reset();
            m_Playing = true;
            Feed();
            Raylib.PlayAudioStream(m_Stream);
        }

        public override void Stop()
        {
            if (Released) return;
            m_Playing = false;
            Raylib.StopAudioStream(m_Stream);
        }

        public override void SetVolume(float volume)
        {
            if (!Released) Raylib.SetAudioStreamVolume(m_Stream, volume);
        }

        // The generator decides where its material repeats; a stream never ends on its own.
        public override void SetLoop(bool loop) { }

        public override void Update()
        {
            if (m_Playing) Feed();
        }

        // At most the two queued chunks per call: an output that swallows samples faster than real time
        // (ALSA's null device) must not keep the frame generating music.
        private void Feed()
        {
            for (int n = 0; n < 2 && Raylib.IsAudioStreamProcessed(m_Stream); n++)
            {
                m_Generator.Fill(m_Chunk);
                fixed (float* p = m_Chunk) Raylib.UpdateAudioStream(m_Stream, p, StreamChunk);
            }
        }

        public override void Release()
        {
            if (Released) return;
            Released = true;
            m_Playing = false;
            Raylib.UnloadAudioStream(m_Stream);
        }
    }

    /// <summary>
    /// Without a sound card ALSA prints a few dozen "cannot find card" lines to stderr while the output is looked
    /// for; a handler that drops them keeps the terminal clean (the outcome is logged once above).
    /// </summary>
    private static class AlsaQuiet
    {
        private static bool s_Installed;

        [DllImport("libasound.so.2")]
        private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        private static void Drop(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) { }

        public static void Install()
        {
            if (s_Installed || !OperatingSystem.IsLinux()) return;
            s_Installed = true;
            try
            {
                snd_lib_error_set_handler(&Drop);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No ALSA on this machine: nothing will complain either.
            }
        }
    }
}

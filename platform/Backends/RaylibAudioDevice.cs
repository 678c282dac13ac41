using Raylib_cs;

namespace Brantoleum.Platform;

/// <summary>
/// Sound through raylib's audio output. Each clip is loaded once with a few aliases so that quick repeats
/// overlap instead of cutting each other off. Without a sound card every call does nothing.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private const int Voices = 4;
    private readonly List<Voice> m_Loaded = new();
    private readonly bool m_Ready;

    public RaylibAudioDevice()
    {
        Raylib.InitAudioDevice();
        m_Ready = Raylib.IsAudioDeviceReady();
        if (!m_Ready) Log.Info("audio: no output device; sounds are silent");
    }

    public bool IsReady => m_Ready;

    public void Play(AudioClip clip, float volume, float pitch)
    {
        if (!m_Ready) return;
        if (clip.BackendData is not Voice v || v.Owner != this)
        {
            v = Load(clip);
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

    private Voice Load(AudioClip clip)
    {
        Sound source;
        if (clip.Path != null)
        {
            source = Raylib.LoadSound(clip.Path);
        }
        else
        {
            float[] samples = clip.Samples!;
            var data = (float*)Raylib.MemAlloc((uint)(samples.Length * sizeof(float)));
            samples.AsSpan().CopyTo(new Span<float>(data, samples.Length));
            // Raylib-cs names raylib's frame count SampleCount.
            var wave = new Wave { SampleCount = (uint)(samples.Length / clip.Channels), SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = (uint)clip.Channels, Data = data };
            source = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
        var v = new Voice(this);
        if (source.FrameCount == 0)
        {
            Log.Warning($"audio: {clip.Path ?? clip.Name} could not be loaded");
            v.Sounds = [];
            return v;
        }
        v.Sounds = new Sound[Voices];
        v.Sounds[0] = source;
        for (int i = 1; i < Voices; i++) v.Sounds[i] = Raylib.LoadSoundAlias(source);
        m_Loaded.Add(v);
        return v;
    }

    public void Dispose()
    {
        foreach (Voice v in m_Loaded)
        {
            for (int i = 1; i < v.Sounds.Length; i++) Raylib.UnloadSoundAlias(v.Sounds[i]);
            if (v.Sounds.Length > 0) Raylib.UnloadSound(v.Sounds[0]);
        }
        m_Loaded.Clear();
        if (m_Ready) Raylib.CloseAudioDevice();
    }

    private sealed class Voice(RaylibAudioDevice owner)
    {
        public RaylibAudioDevice Owner { get; } = owner;
        public Sound[] Sounds = [];
    }
}

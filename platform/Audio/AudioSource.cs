namespace Brantoleum.Platform.Audio;

/// <summary>
/// One clip ready to play on its own voice: play from the start, stop, loop, volume, and whether it is playing.
/// Without an output it plays nothing and never reads as playing, but plays are still counted.
/// </summary>
public sealed class AudioSource
{
    private IAudioVoice? m_Voice;
    private IAudioDevice? m_VoiceDevice;
    private float m_Volume = 1f;
    private bool m_Loop;

    public AudioSource(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Clip = clip;
    }

    public AudioClip Clip { get; }

    /// <summary>0..1, multiplied with <see cref="Audio.MasterVolume"/>; applies at once to a playing source.</summary>
    public float Volume
    {
        get => m_Volume;
        set
        {
            m_Volume = MathUtil.Clamp01(value);
            m_Voice?.SetVolume(EffectiveVolume);
        }
    }

    /// <summary>Starts again from the beginning whenever it ends.</summary>
    public bool Loop
    {
        get => m_Loop;
        set
        {
            m_Loop = value;
            m_Voice?.SetLoop(value);
        }
    }

    /// <summary>Plays started (also without an output).</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => m_Voice is { IsValid: true } v && m_VoiceDevice == Audio.Device && v.IsPlaying;

    /// <summary>Loads the clip on the current output now instead of at the first play; false when it cannot play.</summary>
    public bool Prepare() => Voice() != null;

    /// <summary>Plays from the start; a playing source restarts.</summary>
    public void Play()
    {
        if (!Audio.Enabled) return;
        PlayCount++;
        Voice()?.Play();
    }

    public void Stop()
    {
        if (m_Voice is { IsValid: true } v) v.Stop();
    }

    private float EffectiveVolume => m_Volume * MathUtil.Clamp01(Audio.MasterVolume);

    private IAudioVoice? Voice()
    {
        IAudioDevice? device = Audio.Device;
        if (device is not { IsReady: true }) return null;
        if (m_Voice is { IsValid: true } && m_VoiceDevice == device) return m_Voice;
        m_Voice = device.CreateVoice(Clip);
        m_VoiceDevice = device;
        m_Voice?.SetVolume(EffectiveVolume);
        m_Voice?.SetLoop(m_Loop);
        return m_Voice;
    }
}

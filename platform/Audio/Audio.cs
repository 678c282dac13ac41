namespace Brantoleum.Platform;

/// <summary>What plays sounds: the window's audio output, or nothing.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Sound actually reaches an output (false without a sound card).</summary>
    bool IsReady { get; }

    void Play(AudioClip clip, float volume, float pitch);
}

/// <summary>
/// Sound effects: <see cref="Play"/> a clip at a volume and pitch. Without an audio device (headless runs, no
/// sound card) plays do nothing but are still counted, so tests can see them.
/// </summary>
public static class Audio
{
    /// <summary>The output; set by the window backend while it is open.</summary>
    public static IAudioDevice? Device { get; internal set; }

    /// <summary>Master switch: when off, <see cref="Play"/> does nothing and counts nothing.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Multiplied into every play, 0..1.</summary>
    public static float MasterVolume { get; set; } = 1f;

    /// <summary>Plays started since the process began (or since <see cref="ResetCounters"/>).</summary>
    public static int PlayCount { get; private set; }

    /// <summary>The clip of the last play, for tests.</summary>
    public static AudioClip? LastPlayed { get; private set; }

    /// <summary>Sound reaches an output.</summary>
    public static bool IsDeviceReady => Device?.IsReady ?? false;

    /// <summary>Plays <paramref name="clip"/> once; a null clip (a missing file) does nothing.</summary>
    public static void Play(AudioClip? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip == null || !Enabled) return;
        PlayCount++;
        LastPlayed = clip;
        float v = MathUtil.Clamp01(volume) * MathUtil.Clamp01(MasterVolume);
        if (v <= 0f || pitch <= 0f) return;
        Device?.Play(clip, v, pitch);
    }

    public static void ResetCounters()
    {
        PlayCount = 0;
        LastPlayed = null;
    }
}

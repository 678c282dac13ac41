namespace Brantoleum.Platform.Audio;

/// <summary>
/// Sound effects: <see cref="Play"/> a clip at a volume and pitch. Without an audio device (headless runs, no
/// sound card) plays do nothing but are still counted, so tests can see them.
/// </summary>
public static class Audio
{
    /// <summary>The output; set by the window backend while it is open (and by tests of the audio path).</summary>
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

    /// <summary>Frames the output really buffers (see <see cref="IAudioDevice.BufferFrames"/>); 0 without an output.</summary>
    public static int BufferFrames => Device is { IsReady: true } d ? d.BufferFrames : 0;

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

    /// <summary>Opens raylib's audio output without a window and makes it <see cref="Device"/> (tests of the audio path).</summary>
    public static IAudioDevice OpenDevice()
    {
        var d = new RaylibAudioDevice();
        Device = d;
        return d;
    }

    /// <summary>Closes the output opened by <see cref="OpenDevice"/>.</summary>
    public static void CloseDevice(IAudioDevice device)
    {
        if (Device == device) Device = null;
        device.Dispose();
    }
}

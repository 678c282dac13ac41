namespace Brantoleum.Platform.Audio;

/// <summary>What plays sounds: the window's audio output, or nothing.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Sound actually reaches an output (false without a sound card).</summary>
    bool IsReady { get; }

    /// <summary>Frames the output buffers between the mixer and the sound card (period size × periods); 0 when not ready.</summary>
    int BufferFrames { get; }

    void Play(AudioClip clip, float volume, float pitch);

    /// <summary>A voice of its own for <paramref name="clip"/> (one <see cref="AudioSource"/>); null when nothing can play.</summary>
    IAudioVoice? CreateVoice(AudioClip clip);

    /// <summary>Once a frame: feeds streamed clips and restarts looping ones.</summary>
    void Update();
}

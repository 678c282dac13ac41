namespace Brantoleum.Platform.Audio;

/// <summary>One playing slot of a clip on an output, owned by an <see cref="AudioSource"/>.</summary>
public interface IAudioVoice : IDisposable
{
    bool IsPlaying { get; }

    /// <summary>False once its device has closed; the source then asks the current device for a new voice.</summary>
    bool IsValid { get; }

    /// <summary>Plays from the start (a playing voice restarts).</summary>
    void Play();

    void Stop();
    void SetVolume(float volume);
    void SetLoop(bool loop);
}

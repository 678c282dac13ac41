namespace Brantoleum.Platform.Audio;

/// <summary>Makes a clip's samples while it plays (long or endless sounds such as music), mono, −1..1.</summary>
public interface IAudioGenerator
{
    /// <summary>Back to the first sample (the clip plays from its start).</summary>
    void Reset();

    /// <summary>Writes the next samples into <paramref name="samples"/>; called on the main thread once a frame, must not allocate.</summary>
    void Fill(Span<float> samples);
}

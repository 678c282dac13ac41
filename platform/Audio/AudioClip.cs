namespace Brantoleum.Platform.Audio;

/// <summary>A sound to play: a WAV or OGG file, or samples made in code.</summary>
public sealed class AudioClip
{
    private AudioClip(string name, string? path, float[]? samples, int sampleRate, int channels, IAudioGenerator? generator = null)
    {
        Generator = generator;
        Name = name;
        Path = path;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>The file the clip plays, or null for generated samples.</summary>
    public string? Path { get; }

    /// <summary>Generated samples in −1..1, channels interleaved; null for a file.</summary>
    public float[]? Samples { get; }

    /// <summary>Makes the samples while the clip plays; null for files and fixed samples.</summary>
    public IAudioGenerator? Generator { get; }

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Length in seconds of generated samples (0 for files until a device has read them).</summary>
    public float Length => Samples == null || SampleRate <= 0 ? 0f : Samples.Length / (float)(SampleRate * Channels);

    /// <summary>Backend data (the loaded sound); owned by the audio device.</summary>
    internal object? BackendData;

    /// <summary>A clip of a WAV or OGG file; a missing file writes one log line and gives null.</summary>
    public static AudioClip? FromFile(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"audio: no file {path}");
            return null;
        }
        return new AudioClip(System.IO.Path.GetFileNameWithoutExtension(path), path, null, 0, 0);
    }

    /// <summary>A clip of generated samples (−1..1, channels interleaved).</summary>
    public static AudioClip FromSamples(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo");
        return new AudioClip(name, null, samples, sampleRate, channels);
    }

    /// <summary>A mono clip whose samples <paramref name="generator"/> makes while it plays.</summary>
    public static AudioClip FromGenerator(string name, IAudioGenerator generator, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(generator);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        return new AudioClip(name, null, null, sampleRate, 1, generator);
    }

    /// <summary>A sine tone with short fades at both ends (for clicks and beeps made in code).</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f, int sampleRate = 44100)
    {
        int n = Math.Max(1, (int)(seconds * sampleRate));
        var s = new float[n];
        int fade = Math.Min(n / 2, sampleRate / 200);
        for (int i = 0; i < n; i++)
        {
            float env = fade == 0 ? 1f : MathF.Min(1f, MathF.Min(i, n - 1 - i) / (float)fade);
            s[i] = MathF.Sin(2 * MathF.PI * frequency * i / sampleRate) * volume * env;
        }
        return FromSamples(name, s, sampleRate);
    }
}

using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>
/// The game's sounds, made in code: short shaped tones, noise bursts and sweeps in one soft, bell-like family,
/// one per <see cref="SoundIndex"/> value in order, then the music loop. Made once per process.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    /// <summary>Sounds with a <see cref="SoundIndex"/> value; the music follows them.</summary>
    public const int SoundCount = 14;

    private static AudioClip[]? s_Clips;
    private static Task<AudioClip[]>? s_Making;

    /// <summary>The 14 sound clips in <see cref="SoundIndex"/> order, then the music clip.</summary>
    public static IReadOnlyList<AudioClip> Clips => s_Clips ??= s_Making?.GetAwaiter().GetResult() ?? Build();

    /// <summary>
    /// Starts making the clips on the thread pool, so that the window's start need not wait for them; <see cref="Clips"/>
    /// then takes them when they are done. The clips are the same either way: making them reads nothing but their own
    /// constants and noise.
    /// </summary>
    public static void MakeInBackground()
    {
        if (s_Clips == null) s_Making ??= Task.Run(Build);
    }

    /// <summary>A new source for every clip, in order (each source plays on a voice of its own).</summary>
    public static List<AudioSource> CreateSources()
    {
        var list = new List<AudioSource>(Clips.Count);
        foreach (AudioClip c in Clips) list.Add(new AudioSource(c));
        return list;
    }

    private static AudioClip[] Build()
    {
        var noise = new Noise(0x5EED);
        var clips = new AudioClip[SoundCount + 1];
        clips[(int)SoundIndex.click] = Clip(SoundIndex.click, Click(1750f, 0.045f, 0.5f));
        clips[(int)SoundIndex.merge1] = Clip(SoundIndex.merge1, Chime([659.26f, 987.77f], 0.07f, 0.7f, 0.55f));
        clips[(int)SoundIndex.merge2] = Clip(SoundIndex.merge2, Chime([880f, 1318.5f], 0.07f, 0.7f, 0.55f));
        clips[(int)SoundIndex.cubedrop] = Clip(SoundIndex.cubedrop, Thud(noise));
        clips[(int)SoundIndex.cubemove] = Clip(SoundIndex.cubemove, Whoosh(noise));
        clips[(int)SoundIndex.levelscroll] = Clip(SoundIndex.levelscroll, Roll());
        clips[(int)SoundIndex.levelup] = Clip(SoundIndex.levelup, Fanfare([523.25f, 659.26f, 783.99f, 1046.5f], 0.11f, 0.9f));
        clips[(int)SoundIndex.celebrate] = Clip(SoundIndex.celebrate, Fanfare([392f, 523.25f, 659.26f, 783.99f, 1046.5f, 1318.5f], 0.09f, 1.4f));
        clips[(int)SoundIndex.skilluse] = Clip(SoundIndex.skilluse, Chime([783.99f, 1174.7f, 1568f], 0.06f, 0.5f, 0.5f));
        clips[(int)SoundIndex.skillready] = Clip(SoundIndex.skillready, Chime([1046.5f, 1568f], 0.12f, 0.6f, 0.4f));
        clips[(int)SoundIndex.close] = Clip(SoundIndex.close, Click(1100f, 0.05f, 0.45f));
        clips[(int)SoundIndex.error] = Clip(SoundIndex.error, Buzz());
        clips[(int)SoundIndex.upgrade] = Clip(SoundIndex.upgrade, Sweep(noise));
        clips[(int)SoundIndex.cubeexp] = Clip(SoundIndex.cubeexp, Boom(noise));
        clips[SoundCount] = AudioClip.FromGenerator("music", new MusicLoop(), MusicLoop.SampleRate);
        return clips;
    }

    private static AudioClip Clip(SoundIndex index, float[] samples) => AudioClip.FromSamples(index.ToString(), samples, SampleRate);

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>A bell partial series: each note a little after the last, ringing out.</summary>
    private static float[] Chime(float[] notes, float spacing, float ring, float peak)
    {
        float[] s = Buffer(spacing * (notes.Length - 1) + ring);
        for (int n = 0; n < notes.Length; n++)
        {
            int start = (int)(n * spacing * SampleRate);
            float f = notes[n];
            for (int i = start; i < s.Length; i++)
            {
                float t = (i - start) / (float)SampleRate;
                float env = Attack(t, 0.004f) * MathF.Exp(-t * 5.5f);
                float v = Sine(f, t) + 0.35f * Sine(f * 2.01f, t) * MathF.Exp(-t * 6f) + 0.12f * Sine(f * 3.98f, t) * MathF.Exp(-t * 12f);
                s[i] += v * env;
            }
        }
        return Finish(s, peak);
    }

    private static float[] Click(float freq, float seconds, float peak)
    {
        float[] s = Buffer(seconds);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = Sine(freq * (1f + 0.4f * MathF.Exp(-t * 120f)), t) * Attack(t, 0.0015f) * MathF.Exp(-t * 90f);
        }
        return Finish(s, peak);
    }

    /// <summary>A low body falling in pitch with a soft knock of filtered noise on top.</summary>
    private static float[] Thud(Noise noise)
    {
        float[] s = Buffer(0.22f);
        float low = 0f, phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 55f + 70f * MathF.Exp(-t * 30f);
            phase += f / SampleRate;
            low += (noise.Next() - low) * 0.08f;
            s[i] = (MathF.Sin(2 * MathF.PI * phase) * MathF.Exp(-t * 18f) + low * 2.5f * MathF.Exp(-t * 60f)) * Attack(t, 0.002f);
        }
        return Finish(s, 0.75f);
    }

    /// <summary>Noise through a low-pass whose corner rises and falls: air rushing past.</summary>
    private static float[] Whoosh(Noise noise)
    {
        float[] s = Buffer(0.3f);
        float y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float k = i / (float)s.Length;
            float shape = MathF.Sin(MathF.PI * k);
            float coeff = 0.02f + 0.2f * shape * shape;
            y += (noise.Next() - y) * coeff;
            s[i] = y * shape;
        }
        return Finish(s, 0.4f);
    }

    /// <summary>Quick ticks climbing in pitch, like a counter rolling over.</summary>
    private static float[] Roll()
    {
        const int ticks = 10;
        const float step = 0.035f;
        float[] s = Buffer(step * ticks + 0.06f);
        for (int n = 0; n < ticks; n++)
        {
            int start = (int)(n * step * SampleRate);
            float f = 900f * MathF.Pow(1.06f, n);
            for (int i = start; i < s.Length && i < start + SampleRate / 20; i++)
            {
                float t = (i - start) / (float)SampleRate;
                s[i] += Sine(f, t) * Attack(t, 0.001f) * MathF.Exp(-t * 70f);
            }
        }
        return Finish(s, 0.4f);
    }

    /// <summary>A rising arpeggio of soft square-ish tones ending on a held chord.</summary>
    private static float[] Fanfare(float[] notes, float spacing, float hold)
    {
        float[] s = Buffer(spacing * notes.Length + hold);
        for (int n = 0; n < notes.Length; n++)
        {
            int start = (int)(n * spacing * SampleRate);
            float f = notes[n];
            bool last = n >= notes.Length - 3;
            float decay = last ? 2.2f : 9f;
            for (int i = start; i < s.Length; i++)
            {
                float t = (i - start) / (float)SampleRate;
                float env = Attack(t, 0.008f) * MathF.Exp(-t * decay);
                float v = Sine(f, t) + 0.3f * Sine(3 * f, t) + 0.12f * Sine(5 * f, t) + 0.2f * Sine(f * 1.003f, t);
                s[i] += v * env * (last ? 0.8f : 1f);
            }
        }
        return Finish(s, 0.6f);
    }

    /// <summary>Two short low buzzes: rough, but not harsh.</summary>
    private static float[] Buzz()
    {
        float[] s = Buffer(0.3f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float gate = t < 0.11f ? Attack(t, 0.005f) * Release(0.11f - t, 0.01f) : t > 0.15f ? Attack(t - 0.15f, 0.005f) * Release(0.3f - t, 0.03f) : 0f;
            float f = 150f + 6f * Sine(30f, t);
            float v = MathF.Tanh(3f * Sine(f, t)) + 0.3f * Sine(2 * f, t);
            s[i] = v * gate;
        }
        return Finish(s, 0.4f);
    }

    /// <summary>A rising sweep with a sparkle of high partials: something got better.</summary>
    private static float[] Sweep(Noise noise)
    {
        float[] s = Buffer(0.65f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float k = t / 0.65f;
            float f = 400f * MathF.Pow(4f, MathF.Min(k * 1.6f, 1f));
            phase += f / SampleRate;
            float body = MathF.Sin(2 * MathF.PI * phase) + 0.25f * MathF.Sin(4 * MathF.PI * phase);
            float sparkle = k > 0.5f ? noise.Next() * 0.15f * Sine(2637f, t) : 0f;
            s[i] = (body + sparkle) * Attack(t, 0.02f) * Release(0.65f - t, 0.25f);
        }
        return Finish(s, 0.5f);
    }

    /// <summary>A burst of noise darkening as it fades, over a deep falling boom.</summary>
    private static float[] Boom(Noise noise)
    {
        float[] s = Buffer(0.9f);
        float y = 0f, phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float coeff = 0.02f + 0.35f * MathF.Exp(-t * 12f);
            y += (noise.Next() - y) * coeff;
            float f = 38f + 60f * MathF.Exp(-t * 8f);
            phase += f / SampleRate;
            float boom = MathF.Sin(2 * MathF.PI * phase) * MathF.Exp(-t * 4.5f);
            s[i] = (y * 1.8f * MathF.Exp(-t * 5f) + boom) * Attack(t, 0.002f);
        }
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(1.5f * s[i]);
        return Finish(s, 0.8f);
    }

    private static float Sine(float f, float t) => MathF.Sin(2 * MathF.PI * f * t);

    private static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    private static float Release(float left, float seconds) => left >= seconds ? 1f : MathF.Max(0f, left / seconds);

    /// <summary>Scales to <paramref name="peak"/> and fades the last few milliseconds so no sound ends on a click.</summary>
    private static float[] Finish(float[] s, float peak)
    {
        float max = 0f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        float k = max > 0 ? peak / max : 0f;
        int fade = Math.Min(s.Length, SampleRate / 200);
        for (int i = 0; i < s.Length; i++)
        {
            float tail = s.Length - 1 - i < fade ? (s.Length - 1 - i) / (float)fade : 1f;
            s[i] *= k * tail;
        }
        return s;
    }

    /// <summary>White noise of its own (xorshift), so making sounds never draws from the game's random source.</summary>
    internal struct Noise(uint seed)
    {
        private uint m_State = seed == 0 ? 1u : seed;

        public float Next()
        {
            uint x = m_State;
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            m_State = x;
            return (x >> 8) * (2f / (1 << 24)) - 1f;
        }
    }
}

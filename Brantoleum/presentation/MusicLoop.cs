using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>
/// A gentle generated music loop: soft pads over an eight-bar chord cycle, a round bass and a pentatonic melody
/// that changes every sixteen bars, 64 bars at 84 beats a minute (a little over three minutes before it repeats).
/// Quiet, so the sound effects stay on top. The notes are drawn once, from a generator of its own.
/// </summary>
public sealed class MusicLoop : IAudioGenerator
{
    public const int SampleRate = 22050;
    public const int Bars = 64;
    private const float Bpm = 84f;
    private const int StepsPerBar = 8;
    private const byte Rest = 255;
    private const float Level = 0.22f;

    // Chords as semitones above A3 (220 Hz): Fmaj7, G6, Em7, Am7, Dm9, G, Cmaj7, E7sus.
    private static readonly int[][] s_Chords =
    [
        [-4, 0, 3, 7], [-2, 2, 5, 7], [-5, -2, 2, 7], [0, 3, 7, 10],
        [-7, -3, 0, 7], [-2, 2, 5, 10], [-9, -5, -2, 2], [-5, 0, 2, 5],
    ];

    // A minor pentatonic over two octaves, semitones above A4.
    private static readonly int[] s_Scale = [-12, -9, -7, -5, -2, 0, 3, 5, 7, 10, 12];

    private readonly float[][] m_ChordFreq;
    private readonly float[] m_BassFreq;
    private readonly byte[] m_Melody;
    private readonly int m_SamplesPerStep;
    private readonly int m_SamplesPerBar;
    private readonly int m_Length;
    private int m_Position;

    public MusicLoop(uint seed = 0xB2A7)
    {
        m_SamplesPerStep = (int)(SampleRate * 60f / Bpm / 2f);
        m_SamplesPerBar = m_SamplesPerStep * StepsPerBar;
        m_Length = m_SamplesPerBar * Bars;
        m_ChordFreq = new float[s_Chords.Length][];
        m_BassFreq = new float[s_Chords.Length];
        for (int c = 0; c < s_Chords.Length; c++)
        {
            m_ChordFreq[c] = new float[s_Chords[c].Length];
            for (int n = 0; n < s_Chords[c].Length; n++) m_ChordFreq[c][n] = Pitch(220f, s_Chords[c][n]);
            m_BassFreq[c] = Pitch(110f, s_Chords[c][0] < -6 ? s_Chords[c][0] + 12 : s_Chords[c][0]);
        }
        m_Melody = Compose(seed);
    }

    /// <summary>Samples before the loop repeats.</summary>
    public int LengthSamples => m_Length;

    public float LengthSeconds => m_Length / (float)SampleRate;

    public void Reset() => m_Position = 0;

    public void Fill(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = Sample(m_Position);
            if (++m_Position >= m_Length) m_Position = 0;
        }
    }

    /// <summary>The sample at <paramref name="position"/> of the loop.</summary>
    public float Sample(int position)
    {
        int bar = position / m_SamplesPerBar;
        int inBar = position - bar * m_SamplesPerBar;
        int chord = bar % s_Chords.Length;
        float tBar = inBar / (float)SampleRate;

        // Pads breathe over the bar and are silent at its edges, so chord changes never click.
        float barPhase = inBar / (float)m_SamplesPerBar;
        float padEnv = 0.5f - 0.5f * MathF.Cos(2 * MathF.PI * barPhase);
        float pad = 0f;
        float[] freqs = m_ChordFreq[chord];
        for (int n = 0; n < freqs.Length; n++)
            pad += MathF.Sin(2 * MathF.PI * freqs[n] * tBar) + 0.3f * MathF.Sin(2 * MathF.PI * freqs[n] * 1.004f * tBar);
        pad *= padEnv * 0.09f;

        // Bass on beats one and three.
        int half = m_SamplesPerBar / 2;
        float tBass = (inBar % half) / (float)SampleRate;
        float bassEnv = MathF.Min(1f, tBass * 80f) * MathF.Exp(-tBass * 2.2f) * Release(half - inBar % half);
        float bass = (MathF.Sin(2 * MathF.PI * m_BassFreq[chord] * tBass) + 0.2f * MathF.Sin(4 * MathF.PI * m_BassFreq[chord] * tBass)) * bassEnv * 0.35f;

        // Melody: one note (or rest) per eighth, a plucked bell.
        int step = inBar / m_SamplesPerStep;
        int inStep = inBar - step * m_SamplesPerStep;
        byte note = m_Melody[bar * StepsPerBar + step];
        float melody = 0f;
        if (note != Rest)
        {
            float t = inStep / (float)SampleRate;
            float f = Pitch(440f, s_Scale[note]);
            float env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * 4f) * Release(m_SamplesPerStep - inStep);
            melody = (MathF.Sin(2 * MathF.PI * f * t) + 0.25f * MathF.Sin(4 * MathF.PI * f * t) * MathF.Exp(-t * 6f)) * env * 0.3f;
        }
        return (pad + bass + melody) * Level;
    }

    // A short fade before each note's slot ends.
    private static float Release(int samplesLeft) => samplesLeft >= 220 ? 1f : samplesLeft / 220f;

    private static float Pitch(float baseFreq, int semitones) => baseFreq * MathF.Pow(2f, semitones / 12f);

    /// <summary>Each sixteen bars get a two-bar motif of their own, repeated with small changes and rests.</summary>
    private static byte[] Compose(uint seed)
    {
        var rng = new SoundBank.Noise(seed);
        var melody = new byte[Bars * StepsPerBar];
        var motif = new byte[2 * StepsPerBar];
        for (int section = 0; section < Bars / 16; section++)
        {
            int degree = 4 + (int)(Unit(ref rng) * 3);
            for (int s = 0; s < motif.Length; s++)
            {
                bool strong = s % 2 == 0;
                if (Unit(ref rng) > (strong ? 0.8f : 0.4f)) { motif[s] = Rest; continue; }
                degree = Math.Clamp(degree + (int)MathF.Round((Unit(ref rng) - 0.5f) * 4f), 0, s_Scale.Length - 1);
                motif[s] = (byte)degree;
            }
            for (int b = 0; b < 16; b++)
            {
                int bar = section * 16 + b;
                bool quiet = b % 8 >= 6; // the last two bars of each eight breathe
                for (int s = 0; s < StepsPerBar; s++)
                {
                    byte n = motif[(b % 2) * StepsPerBar + s];
                    if (quiet && s % 4 != 0) n = Rest;
                    if (n != Rest && Unit(ref rng) < 0.15f) n = (byte)Math.Clamp(n + (Unit(ref rng) < 0.5f ? -1 : 1), 0, s_Scale.Length - 1);
                    melody[bar * StepsPerBar + s] = n;
                }
            }
        }
        return melody;
    }

    private static float Unit(ref SoundBank.Noise rng) => rng.Next() * 0.5f + 0.5f;
}

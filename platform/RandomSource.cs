namespace Brantoleum.Platform;

/// <summary>
/// A seeded uniform random source that counts its draws, so two runs can be compared draw for draw. The
/// sequence for a seed is the same in every process.
/// </summary>
public sealed class RandomSource(int seed)
{
    private readonly Random m_Random = new(seed);

    public int Seed { get; } = seed;

    /// <summary>Draws taken since the source was made.</summary>
    public long Draws { get; private set; }

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)Next();

    /// <summary>A float in [min, max] (inclusive, as the phone engine's float range).</summary>
    public float Range(float min, float max) => min + (max - min) * (float)Next();

    /// <summary>An int in [min, max) (max exclusive, as the phone engine's int range).</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        Draws++;
        return m_Random.Next(min, max);
    }

    /// <summary>A seed for another source, taken from this one.</summary>
    public int NextSeed()
    {
        Draws++;
        return m_Random.Next();
    }

    private double Next()
    {
        Draws++;
        return m_Random.NextDouble();
    }
}

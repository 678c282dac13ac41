namespace Brantoleum.Platform;

/// <summary>The process's one uniform random source; seeded so headless runs repeat exactly.</summary>
public static class Rng
{
    private static Random s_random = new(12345);

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => s_random = new Random(seed);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)s_random.NextDouble();

    /// <summary>A float in [min, max] (inclusive, as the phone engine's float range).</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)s_random.NextDouble();

    /// <summary>An int in [min, max) (max exclusive, as the phone engine's int range).</summary>
    public static int Range(int min, int max) => max <= min ? min : s_random.Next(min, max);
}

namespace Brantoleum.Platform;

/// <summary>
/// Random draws for work outside the simulation: digest salts, random player names, retries. Seeded from the
/// run's seed so a run repeats, but kept apart from <see cref="Rng"/> so however often these are drawn, and at
/// whatever frame a network answer lands, the game's own draws stay the same.
/// </summary>
public static class SideRng
{
    private static RandomSource s_Random = new(~12345);

    internal static void Seed(int runSeed) => s_Random = new RandomSource(~runSeed);

    /// <summary>An int in [min, max) (max exclusive).</summary>
    public static int Range(int min, int max) => s_Random.Range(min, max);
}

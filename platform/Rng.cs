namespace Brantoleum.Platform;

/// <summary>
/// The gameplay random source: seeded at the start of every game and drawn only by the simulation, in the order
/// the simulation runs, so the same seed and input give the same game. Work timed from outside the game (salts,
/// names, network retries) draws from <see cref="SideRng"/> instead: a draw there must never shift a cube's level.
/// </summary>
public static class Rng
{
    private static RandomSource s_Random = new(12345);
    private static RandomSource s_Seeds = new(12345);

    /// <summary>The source the simulation draws from now.</summary>
    public static RandomSource Source => s_Random;

    /// <summary>Starts the run: the seed of every later game comes from <paramref name="runSeed"/>, and draws restart from it.</summary>
    public static void Seed(int runSeed)
    {
        s_Seeds = new RandomSource(runSeed);
        s_Random = new RandomSource(runSeed);
        SideRng.Seed(runSeed);
    }

    /// <summary>The seed of the next game of this run.</summary>
    public static int NextGameSeed() => s_Seeds.NextSeed();

    /// <summary>Restarts the gameplay draws from <paramref name="gameSeed"/> (the start of one game).</summary>
    public static void StartGame(int gameSeed) => s_Random = new RandomSource(gameSeed);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => s_Random.Value;

    /// <summary>A float in [min, max] (inclusive, as the phone engine's float range).</summary>
    public static float Range(float min, float max) => s_Random.Range(min, max);

    /// <summary>An int in [min, max) (max exclusive, as the phone engine's int range).</summary>
    public static int Range(int min, int max) => s_Random.Range(min, max);
}

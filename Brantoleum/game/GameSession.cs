using Brantoleum.Platform;
using Brantoleum.Progress;

namespace Brantoleum.Game;

/// <summary>
/// The start of one game (one visit of a play scene), made the same in every process: the gameplay random
/// source restarts from the game's own seed, the clocks start from zero, the shared services are up, and the
/// profile is re-read from the store so that its derived state (the draw tables) is what a fresh process has.
/// </summary>
public static class GameSession
{
    /// <summary>The seed the running game's draws started from.</summary>
    public static int Seed { get; private set; }

    /// <summary>The mode of the running game; <see cref="GameMode.none"/> outside a play scene.</summary>
    public static GameMode Mode { get; private set; } = GameMode.none;

    /// <summary>Seed for the next game instead of one taken from the run's seed (a replay sets the one it recorded).</summary>
    public static int? NextSeed { get; set; }

    /// <summary>Runs before anything of a play scene exists; <see cref="Started"/> listeners (the recorder) follow.</summary>
    public static void Begin(GameMode mode)
    {
        int seed = NextSeed ?? Rng.NextGameSeed();
        NextSeed = null;
        Seed = seed;
        Mode = mode;
        Engine.Current.RestartClocks();
        // A screen of the scene left behind may have stopped the clock; a game starts running, as its replay does.
        Time.TimeScale = 1f;
        Input.CommandHandler = PlayCommands.Run;
        // The shared services come up before the scene's objects, as they do when the title scene ran first.
        Engine.Current.World.OutsideBuild(GlobalData.Init);
        UserInfo user = UserInfo.Manager ?? throw new InvalidOperationException("the profile is not up after the start-up");
        // What the last game changed lives in the profile; the store gets it (without a flush) and the profile is
        // read back as a new process would read it.
        user.WriteToStore();
        Starting?.Invoke(mode);
        GameDefine.CurrentGameMode = GameMode.none;
        user.Load();
        Rng.StartGame(seed);
        Started?.Invoke(mode);
    }

    /// <summary>The store holds the profile; a replay puts its recorded starting state into it here.</summary>
    public static event Action<GameMode>? Starting;

    /// <summary>The game is set up and its draws start now (a recorder starts here).</summary>
    public static event Action<GameMode>? Started;

    /// <summary>Forgets the running game (a new engine in a test).</summary>
    internal static void Reset()
    {
        Mode = GameMode.none;
        NextSeed = null;
    }
}

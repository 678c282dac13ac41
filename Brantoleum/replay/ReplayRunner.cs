using System.Diagnostics;
using System.Globalization;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Platform.Backends;

// A replay starts its own backend (headless to verify, a window to watch), as GameHost does for a game.
#pragma warning disable RS0030
using Brantoleum.Progress;

namespace Brantoleum.Replay;

/// <summary>What replaying a file gave, against what the file says its game ended with.</summary>
public sealed record VerifyResult(string Digest, long Score, int Level, long Ticks, double WallSeconds, string? RecordedDigest, long? FirstDifferentTick)
{
    /// <summary>The end state is the recorded one (and every checkpoint agreed).</summary>
    public bool Matches => RecordedDigest == Digest && FirstDifferentTick == null;

    public double TicksPerSecond => WallSeconds > 0 ? Ticks / WallSeconds : 0;

    /// <summary>The one line <c>--verify</c> prints.</summary>
    public string Line
    {
        get
        {
            string verdict = Matches
                ? "matches=yes"
                : FirstDifferentTick is long t
                    ? string.Create(CultureInfo.InvariantCulture, $"matches=no first_difference_step={t} (second {t / ReplayFile.CheckpointTicks})")
                    : "matches=no";
            return string.Create(CultureInfo.InvariantCulture,
                $"verify: state={Digest} score={Score} level={Level} steps={Ticks} steps_per_second={TicksPerSecond:0} speed={TicksPerSecond * Time.FixedDeltaTime:0.0}x {verdict}");
        }
    }
}

/// <summary>
/// Plays a replay file: as fast as possible without a window (<see cref="Verify"/>), or in the window at 1×, 2× or
/// 4× (<see cref="Watch"/>). The game starts from the file's state in a store kept in memory only, without ranking,
/// and every tick's input comes from the file.
/// </summary>
public static class ReplayRunner
{
    /// <summary>Replays <paramref name="file"/> headless and compares every checkpoint and the end state.</summary>
    public static VerifyResult Verify(ReplayFile file, bool multiThreaded = false)
    {
        using var engine = Prepare(file, new HeadlessBackend(file.Width, file.Height), out ReplayFeed feed, new EngineOptions { MultiThreadedPhysics = multiThreaded });
        var watch = new Checker(file, engine);
        var clock = Stopwatch.StartNew();
        engine.LoadFirstScene(SceneOf(file.Mode));
        while (!feed.Done) engine.RunFrame();
        if (file.EndedByQuit) watch.Quit();
        double seconds = clock.Elapsed.TotalSeconds;
        watch.Dispose();
        return watch.Result(seconds);
    }

    /// <summary>
    /// Shows <paramref name="file"/> in the window with the HUD: keys 1, 2 and 4 set the speed. When the input is
    /// over the game stops and the verdict line is printed; closing the window ends the run.
    /// </summary>
    public static int Watch(ReplayFile file, int? maxFrames)
    {
        using var engine = Prepare(file, Backends.Create(headless: false), out ReplayFeed feed, new EngineOptions { Width = file.Width, Height = file.Height });
        engine.HandleSignals();
        var watch = new Checker(file, engine);
        var clock = Stopwatch.StartNew();
        feed.SpeedKeys = speed =>
        {
            if (feed.Done) return;
            engine.Speed = speed;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"replay: speed {speed}x"));
        };
        // No tick may follow the last recorded one, not even later in the same frame.
        feed.LastTick = () => engine.Speed = 0;
        engine.LoadFirstScene(SceneOf(file.Mode));
        bool reported = false;
        while (!engine.QuitRequested && !engine.CloseRequested && !(maxFrames is int n && Time.FrameCount >= n))
        {
            engine.RunFrame();
            if (feed.Done && !reported)
            {
                reported = true;
                if (file.EndedByQuit) watch.Quit();
                App.Out(watch.Result(clock.Elapsed.TotalSeconds).Line);
                // A scripted run (with a frame budget) ends with the replay; a viewer closes the window.
                if (maxFrames != null) break;
            }
        }
        watch.Dispose();
        if (!reported) App.Out(watch.Result(clock.Elapsed.TotalSeconds).Line + " (stopped before the end)");
        return 0;
    }

    private static Engine Prepare(ReplayFile file, IBackend backend, out ReplayFeed feed, EngineOptions? options = null)
    {
        Prefs.OpenInMemory();
        // In the store before the start-up reads it (language, consent, options), and again when the game starts.
        file.Start.Apply();
        Presentation.LangManager.RunNationCode = null;
        Config.RankServerOrigin = "";
        var engine = new Engine(backend, (options ?? new EngineOptions()) with { Seed = file.Seed });
        GameScenes.Register();
        GameSession.NextSeed = file.Seed;
        GameSession.Starting += Apply;
        void Apply(GameMode _)
        {
            GameSession.Starting -= Apply;
            file.Start.Apply();
        }
        Input.ResumeHeld(file.PointerHeld);
        feed = new ReplayFeed(file);
        engine.InputFeed = feed.Feed;
        return engine;
    }

    private static string SceneOf(GameMode mode) => mode == GameMode.modeCurling ? GameScenes.Curling : GameScenes.Physics;

    /// <summary>Compares the checkpoints as the ticks end and takes the end digest after the last one.</summary>
    private sealed class Checker : IDisposable
    {
        private readonly ReplayFile m_File;
        private readonly Engine m_Engine;
        private long? m_FirstDifferent;
        private string m_Digest = "";
        private long m_Ticks;
        private long m_Score;
        private int m_Level;

        public Checker(ReplayFile file, Engine engine)
        {
            m_File = file;
            m_Engine = engine;
            engine.TickEnded += OnTickEnded;
        }

        private void OnTickEnded()
        {
            long tick = m_Engine.TickCount;
            if (tick > m_File.TickCount) return;
            m_Ticks = tick;
            if (tick % ReplayFile.CheckpointTicks == 0 && m_FirstDifferent == null)
            {
                int i = (int)(tick / ReplayFile.CheckpointTicks) - 1;
                if (i < m_File.Checkpoints.Count && StateDigest.Checkpoint() != m_File.Checkpoints[i])
                    m_FirstDifferent = tick;
            }
            if (tick != m_File.TickCount || m_File.EndedByQuit) return;
            TakeEnd();
        }

        /// <summary>The game's quit notices, as the recording's quit path ran them, then the end state.</summary>
        public void Quit()
        {
            m_Engine.Quit();
            TakeEnd();
        }

        private void TakeEnd()
        {
            m_Digest = StateDigest.Compute();
            GameModeUserData? record = UserInfo.Manager.ListUserData.GetValueOrDefault(m_File.Mode);
            m_Score = record?.TotalScore ?? 0;
            m_Level = record?.LevelMax ?? 0;
        }

        public VerifyResult Result(double seconds) => new(m_Digest, m_Score, m_Level, m_Ticks, seconds, m_File.EndDigest, m_FirstDifferent);

        public void Dispose() => m_Engine.TickEnded -= OnTickEnded;
    }
}

/// <summary>Hands the file's input to the engine tick by tick; in the window it also reads the speed keys.</summary>
internal sealed class ReplayFeed(ReplayFile file)
{
    private int m_Run;
    private int m_InRun;
    // Where a run's input held in the run (pointer, window, a command) is written out for the engine; never given keys or text.
    private readonly InputState m_Scratch = new();

    /// <summary>Every recorded tick has been fed.</summary>
    public bool Done => m_Run >= file.Runs.Count;

    /// <summary>Called as the last recorded tick is handed out.</summary>
    public Action? LastTick { get; set; }

    /// <summary>Called with 1, 2 or 4 when the viewer presses that key.</summary>
    public Action<float>? SpeedKeys { get; set; }

    public void Feed(InputState input)
    {
        if (SpeedKeys is { } speed)
        {
            if (input.KeysPressed.Contains(Key.Digit1)) speed(1);
            else if (input.KeysPressed.Contains(Key.Digit2)) speed(2);
            else if (input.KeysPressed.Contains(Key.Digit4)) speed(4);
        }
        if (Done)
        {
            // After the recording, nothing happens: no pointer, no keys.
            int w = input.Width, h = input.Height;
            m_Scratch.PointerDown = false;
            m_Scratch.PointerPosition = default;
            m_Scratch.InBackground = false;
            m_Scratch.Width = w;
            m_Scratch.Height = h;
            m_Scratch.Commands.Clear();
            input.CopyFrom(m_Scratch);
            return;
        }
        ReplayFile.Run run = file.Runs[m_Run];
        input.CopyFrom(run.InputOr(m_Scratch));
        if (++m_InRun < run.Count) return;
        m_Run++;
        m_InRun = 0;
        if (Done) LastTick?.Invoke();
    }
}

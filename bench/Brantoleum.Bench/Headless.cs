using System.Diagnostics;
using Brantoleum.Game;
using Brantoleum.Platform;

namespace Brantoleum.Bench;

/// <summary>
/// Figures of the play scene without a window, with the game's own box and components: cubes dropped as in play
/// settling into the box, a calm box falling asleep, and the built-in player's speed with a full box.
/// </summary>
internal static class Headless
{
    /// <summary>Seconds a settle is watched.</summary>
    public const float SettleSeconds = 30f;

    /// <summary>Seconds of a calm box watched after the settle.</summary>
    public const float CalmSeconds = 60f;

    /// <summary>Jitter2's sleep threshold (linear units/s and angular rad/s): a cube faster than this is moving.</summary>
    public const float MovingSpeed = 0.316f;

    /// <summary>Share of the resting cubes asleep that counts as a sleeping box, and the time it may take.</summary>
    public const double AsleepShare = 0.9, AsleepWithin = 2.0;

    /// <summary>A calm box's step budget, milliseconds.</summary>
    public const double CalmStepBudget = 0.1;

    /// <summary>Simulated seconds per wall second the built-in player must reach with a full box.</summary>
    public const double SpeedGoal = 100;

    public sealed record SettleResult(
        int AwakeFrames, double AwakeMedian, double AwakeP99,
        int AsleepFrames, double AsleepMedian, double AsleepP99,
        int RestingAtEnd, int Merges);

    public sealed record CalmResult(
        int Periods, int PeriodsAsleepInTime, double WorstLatency, double MedianLatency,
        int AllAsleepFrames, double CalmStepMedian, double CalmStepP99, int Resting);

    public sealed record SettleRun(SettleResult Settle, CalmResult Calm);

    public sealed record SpeedResult(double SimPerWall, double WallSeconds, double FrameMedian, double FrameP99, double FrameMean, double StepMean, double AllocPerFrame, int Resting,
        double[] PhaseMeans, double AwakeMean, double PairsMean, double PointsMean);

    /// <summary>A play scene of <see cref="GameMode.modePhysics"/> with, if asked, the dropped board waiting to load.</summary>
    public static Engine StartPlay(int seed, bool fullBox, out HeadlessBackend backend)
    {
        Prefs.DeleteAll();
        DroppedBoard.ReturningPlayer();
        if (fullBox) DroppedBoard.Store(DroppedBoard.Cubes, seed);
        backend = new HeadlessBackend();
        var engine = new Engine(backend, new EngineOptions { Seed = seed });
        GameScenes.Register();
        engine.LoadFirstScene(GameScenes.Physics);
        return engine;
    }

    /// <summary>
    /// The dropped board falls into the box and settles, nobody playing. Frames with any resting cube awake and
    /// frames with the whole pile asleep are timed apart (the physics step alone).
    /// </summary>
    public static SettleRun SettleAndCalm(int seed)
    {
        using Engine engine = StartPlay(seed, fullBox: true, out _);
        DotController dc = MainScript.Manager!._DC!;
        var resting = new List<MergeCube>(DotController.MaxCount);
        var awake = new List<double>();
        var asleep = new List<double>();
        int settleFrames = (int)(SettleSeconds / Time.FixedDeltaTime);
        int mergesBefore = MainScript.Manager.MergeCount;
        for (int f = 0; f < settleFrames; f++)
        {
            ContinuePastScreens();
            engine.RunFrame();
            double step = Physics.LastStepSeconds * 1000;
            if (f == 0) continue; // the first step warms the engine up
            DroppedBoard.Resting(dc, resting);
            (AnyAwake(resting) ? awake : asleep).Add(step);
        }
        DroppedBoard.Resting(dc, resting);
        var settle = new SettleResult(
            awake.Count, Stats.Median(awake), Stats.Percentile(awake, 0.99),
            asleep.Count, Stats.Median(asleep), Stats.Percentile(asleep, 0.99),
            resting.Count, MainScript.Manager.MergeCount - mergesBefore);
        return new SettleRun(settle, Calm(engine, dc, resting));
    }

    /// <summary>
    /// The settled box left alone (the held cube still sinks and lands now and then, as in the game): for every
    /// stretch between two movements, how long after the last movement nine in ten resting cubes slept.
    /// </summary>
    private static CalmResult Calm(Engine engine, DotController dc, List<MergeCube> resting)
    {
        int frames = (int)(CalmSeconds / Time.FixedDeltaTime);
        var latencies = new List<double>();
        var calmSteps = new List<double>();
        int periods = 0, inTime = 0;
        int sinceMove = -1; // frames since the last movement; -1 while moving
        bool reached = false;
        for (int f = 0; f < frames; f++)
        {
            ContinuePastScreens();
            engine.RunFrame();
            double step = Physics.LastStepSeconds * 1000;
            DroppedBoard.Resting(dc, resting);
            int sleeping = 0;
            bool moving = false;
            foreach (MergeCube c in resting)
            {
                if (c.RB!.IsSleeping) sleeping++;
                else if (c.RB.Velocity.Length() > MovingSpeed || c.RB.AngularVelocity.Length() > MovingSpeed) moving = true;
            }
            if (resting.Count > 0 && sleeping == resting.Count) calmSteps.Add(step);
            if (moving)
            {
                // A stretch long enough to have slept in time, that never did, is a miss.
                if (sinceMove >= 0 && !reached && sinceMove * Time.FixedDeltaTime > AsleepWithin) periods++;
                sinceMove = -1;
                reached = false;
                continue;
            }
            if (sinceMove < 0)
            {
                sinceMove = 0;
                continue;
            }
            sinceMove++;
            if (reached || sleeping < AsleepShare * resting.Count) continue;
            reached = true;
            periods++;
            double latency = sinceMove * Time.FixedDeltaTime;
            latencies.Add(latency);
            if (latency <= AsleepWithin) inTime++;
        }
        if (sinceMove >= 0 && !reached && sinceMove * Time.FixedDeltaTime > AsleepWithin) periods++;
        return new CalmResult(periods, inTime, latencies.Count > 0 ? latencies.Max() : double.NaN, Stats.Median(latencies),
            calmSteps.Count, Stats.Median(calmSteps), Stats.Percentile(calmSteps, 0.99), resting.Count);
    }

    // A screen that stops the game (a stage cleared by the settle's merges) is continued as the built-in player does.
    private static void ContinuePastScreens()
    {
        if (Time.TimeScale != 0) return;
        foreach (Component c in Engine.Current.World.AllComponents)
            if (c is IAutoContinue screen && c.IsActiveAndEnabled && screen.AutoContinue()) return;
    }

    private static bool AnyAwake(List<MergeCube> resting)
    {
        foreach (MergeCube c in resting)
            if (!c.RB!.IsSleeping) return true;
        return false;
    }

    private const int CountEvery = 50;

    /// <summary>The built-in player from a full box (or an empty one): simulated seconds per wall second, frame times, allocation.</summary>
    public static SpeedResult Speed(float seconds, bool fullBox, int seed)
    {
        using Engine engine = StartPlay(seed, fullBox, out HeadlessBackend backend);
        AutoPlayer.Create(seconds, backend.SetPointer);
        var frameTimes = new List<double>((int)(seconds / Time.FixedDeltaTime) + 16);
        long allocStart = 0, benchBytes = 0;
        int allocFrames = 0;
        int steadyFrom = Math.Min(3000, (int)(seconds / Time.FixedDeltaTime / 2));
        double stepSum = 0, awakeSum = 0, pairSum = 0, pointSum = 0;
        int counted = 0;
        var phaseSums = new double[Physics.StepPhaseNames.Count];
        var wall = Stopwatch.StartNew();
        while (!engine.QuitRequested)
        {
            long t0 = Stopwatch.GetTimestamp();
            if (Time.FrameCount == steadyFrom) allocStart = GC.GetTotalAllocatedBytes(true);
            engine.RunFrame();
            if (Time.FrameCount > steadyFrom) allocFrames++;
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (frameTimes.Count == frameTimes.Capacity)
            {
                // Paused frames (a panel open, the game's clock stopped) add frames past the estimate: the list's own
                // growth is the bench's, not the game's, and stays out of the figure.
                long before = GC.GetAllocatedBytesForCurrentThread();
                frameTimes.Add(ms);
                if (allocStart != 0) benchBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            else frameTimes.Add(ms);
            stepSum += Physics.LastStepSeconds * 1000;
            ReadOnlySpan<double> phases = Physics.StepPhaseMilliseconds;
            for (int i = 0; i < phaseSums.Length; i++) phaseSums[i] += phases[i];
            // Counting walks every body and contact: a sample of the frames, so the count costs the run next to nothing.
            if (frameTimes.Count % CountEvery == 0)
            {
                awakeSum += Physics.AwakeBodyCount;
                (int pairs, int points) = Physics.ActiveContacts;
                pairSum += pairs;
                pointSum += points;
                counted++;
            }
        }
        long allocated = GC.GetTotalAllocatedBytes(true) - allocStart - benchBytes;
        double wallSeconds = wall.Elapsed.TotalSeconds;
        var resting = new List<MergeCube>();
        DroppedBoard.Resting(MainScript.Manager!._DC!, resting);
        engine.Quit();
        return new SpeedResult(seconds / wallSeconds, wallSeconds, Stats.Median(frameTimes), Stats.Percentile(frameTimes, 0.99),
            frameTimes.Average(), stepSum / frameTimes.Count, (double)allocated / Math.Max(1, allocFrames), resting.Count,
            Array.ConvertAll(phaseSums, p => p / frameTimes.Count), awakeSum / Math.Max(1, counted), pairSum / Math.Max(1, counted), pointSum / Math.Max(1, counted));
    }
}

/*
 * Runs the benchmark from both ends of a process boundary: the parent methods Run, Parts and Soak
 * start child processes through ChildRun and print their figures against the goals, while Child is
 * what such a process executes to take one measurement. The two sides share a positional argument
 * list and invariant number formats, so a change to one has to be made in the other. Child runs
 * follow one another and do not overlap, which keeps them from competing for the machine. A goal
 * that is missed shows in the printed verdict and does not change the exit code.
 */
using System.Globalization;
using Brantoleum.Game;
using Brantoleum.Platform;

namespace Brantoleum.Bench;

/// <summary>Runs the figures and prints each goal with its measured figure, its ratio where there is one, and whether it holds.</summary>
internal static class GameBench
{
    /// <summary>
    /// Upper limits that still pass when met exactly. The first two are ratios to the bare scene,
    /// so a game frame of 5 ms against a bare one of 4 ms gives 1.25 and just holds.
    /// </summary>
    public const double FrameMedianRatio = 1.25, FrameP99Ratio = 1.5;
    /// <summary>
    /// Three different units: milliseconds, megabytes and a fraction, 0.05 being 5 % growth.
    /// </summary>
    public const double StartBudgetMs = 1000, RssBudgetMb = 200, SoakGrowth = 0.05;
    private const int Seed = 7;

    /// <summary>
    /// Takes the headless figures first and the window figures last, since those need a display. A
    /// headless child that gives no result ends the benchmark with an exception, because the
    /// figures after it would be read without their context; a failed window run merely ends the
    /// window part.
    /// </summary>
    public static int Run(bool quick)
    {
        Console.WriteLine($"Brantoleum benchmark, {Environment.ProcessorCount} cores, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC{(quick ? ", quick" : "")}");
        Console.WriteLine("(a busy shared machine gives noisy absolutes; pairs run back to back, so read the ratios)");

        // One child gives both the settling and the calm figures. Start returns null when the
        // child printed no result line, for instance because it crashed, and that is turned into
        // an exception here.
        Headless.SettleRun both = ChildRun.Start<Headless.SettleRun>(["settle", I(Seed)]) ?? throw new InvalidOperationException("the settle run failed");
        (Headless.SettleResult settle, Headless.CalmResult calm) = (both.Settle, both.Calm);
        // An empty box would make the physics step look very fast, so such a run is rejected
        // before its times are printed.
        if (settle.RestingAtEnd == 0) throw new InvalidOperationException("the settle run ended with no cube in the box: the play scene did not start");
        Console.WriteLine();
        Console.WriteLine($"goal 5  settling: {DroppedBoard.Cubes} cubes dropped as in play (random spots and turns, layers falling onto each other) into the game's box, game running, {Headless.SettleSeconds:0} s");
        Console.WriteLine($"        physics step, frames with resting cubes awake: {settle.AwakeFrames} frames, median {settle.AwakeMedian:F3} ms, p99 {settle.AwakeP99:F3} ms");
        Console.WriteLine($"        physics step, frames with the pile asleep:     {settle.AsleepFrames} frames, median {settle.AsleepMedian:F3} ms, p99 {settle.AsleepP99:F3} ms");
        Console.WriteLine($"        {settle.RestingAtEnd} cubes at rest in the box at the end (the rest fell out of the box), {settle.Merges} merges on the way");

        Console.WriteLine();
        Console.WriteLine($"goal 2  calm box, {Headless.CalmSeconds:0} s left alone ({calm.Resting} resting cubes; the held cube still sinks and lands now and then):");
        // With no calm stretch at all, 0 of 0 would count as a full score; the test for Periods >
        // 0 makes that case a miss.
        Console.WriteLine($"        calm stretches: {calm.Periods}, of which {calm.PeriodsAsleepInTime} reached {Headless.AsleepShare:P0} asleep within {Headless.AsleepWithin:0} s "
                          + $"(median {calm.MedianLatency:F2} s, worst {calm.WorstLatency:F2} s after the last movement)  {Stats.Verdict(calm.Periods > 0 && calm.PeriodsAsleepInTime == calm.Periods)}");
        Console.WriteLine($"        step with every resting cube asleep: {calm.AllAsleepFrames} frames, median {calm.CalmStepMedian:F3} ms, p99 {calm.CalmStepP99:F3} ms "
                          + $"(≤ {Headless.CalmStepBudget} ms)  {Stats.Verdict(calm.CalmStepMedian <= Headless.CalmStepBudget)}");

        float playSeconds = quick ? 120 : 600;
        // The same length and seed twice, from a full and from an empty box, so the difference
        // between the two shows what the pile costs. The verdict rests on the full box.
        Headless.SpeedResult full = ChildRun.Start<Headless.SpeedResult>(["speed", F(playSeconds), "full", I(Seed)]) ?? throw new InvalidOperationException("the speed run failed");
        Headless.SpeedResult empty = ChildRun.Start<Headless.SpeedResult>(["speed", F(playSeconds), "empty", I(Seed)]) ?? throw new InvalidOperationException("the speed run failed");
        Console.WriteLine();
        Console.WriteLine($"goal 3  headless, built-in player, {playSeconds:0} s of game time from a full box: {full.SimPerWall:F1} simulated s per wall s "
                          + $"(≥ {Headless.SpeedGoal:0})  {Stats.Verdict(full.SimPerWall >= Headless.SpeedGoal)}");
        Console.WriteLine($"        frame median {full.FrameMedian:F3} ms, p99 {full.FrameP99:F3} ms, mean {full.FrameMean:F3} ms of which the physics step {full.StepMean:F3} ms; {full.Resting} cubes resting at the end; {full.AllocPerFrame:F1} bytes allocated a frame (all threads)");
        SpeedBreakdown(full);
        Console.WriteLine($"        from an empty box: {empty.SimPerWall:F1} simulated s per wall s, frame median {empty.FrameMedian:F3} ms, {empty.AllocPerFrame:F1} bytes a frame");

        Replays(quick, playSeconds);

        Console.WriteLine();
        // Without a display the window figures are skipped and the result is still 0, so the
        // headless part can be used on a machine with no screen. Parts and Soak, which have
        // nothing else to measure, return an error code in that case.
        if (!HasDisplay())
        {
            Console.WriteLine("goal 1, 4  window figures skipped: no display (bench/run.sh starts a virtual screen when there is none)");
            return 0;
        }
        Window(quick);
        return 0;
    }

    // Where a headless frame of the full box goes, and how fast the physics engine's own step alone would let it run.
    private static void SpeedBreakdown(Headless.SpeedResult r)
    {
        // The phase means add up to the engine's own step, which is itself a part of StepMean, as
        // that is of FrameMean; the differences between these give the platform's and the game's
        // shares.
        double engine = r.PhaseMeans.Sum();
        // PhaseMeans is parallel to Physics.StepPhaseNames, so a phase is found by its name's
        // position. A name missing from the list gives index -1 and an exception, which is how a
        // renamed phase shows up.
        double Phase(string name) => r.PhaseMeans[Physics.StepPhaseNames.ToList().IndexOf(name)];
        double narrow = Phase("NarrowPhase"), solve = Phase("Solve");
        // Each share is what remains after subtracting the part nested in it. With a frame of 1.0
        // ms, a step of 0.8, an engine of 0.7, narrow phase 0.3 and solver 0.25, the line shows
        // 0.15 for the engine's rest, 0.1 for the platform and 0.2 for the game.
        Console.WriteLine($"        a frame, mean: the physics engine's own step {engine:F3} ms (narrow phase {narrow:F3}, solver {solve:F3}, the rest {engine - narrow - solve:F3}), "
                          + $"the platform's work around it {r.StepMean - engine:F3} ms, the game's components and the rest of the frame {r.FrameMean - r.StepMean:F3} ms");
        // Milliseconds times 1000 are microseconds: 0.5 ms of narrow phase over 200 pairs is 2.5
        // µs a pair. The divisor is kept at 1 or more for a run without contacts.
        Console.WriteLine($"        per step: {r.AwakeMean:F0} bodies awake, {r.PairsMean:F0} touching pairs with {r.PointsMean:F0} contact points: "
                          + $"narrow phase {narrow * 1000 / Math.Max(1, r.PairsMean):F2} µs a pair, solver {solve * 1000 / Math.Max(1, r.PointsMean):F2} µs a point");
        // Step length over computing time gives simulated seconds per wall second: a step of 0.02
        // s is 20 ms, so an engine that needs 0.5 ms for it could run at 40. The second figure
        // turns this round and gives the time a frame may take to reach the goal. Both count one
        // physics step to a frame.
        Console.WriteLine($"        the physics engine's step alone, everything else free, would allow {Time.FixedDeltaTime * 1000 / engine:F1} simulated s per wall s; "
                          + $"{Headless.SpeedGoal:0} needs a whole frame of {Time.FixedDeltaTime * 1000 / Headless.SpeedGoal:F3} ms");
    }

    // A game from a full box recorded, then verified as --verify does; the solver's cost against the regular one.
    private static void Replays(bool quick, float playSeconds)
    {
        // The recording child leaves its game in a file and hands back the path. Both verify
        // children read that same file, so their speeds compare the same work, one with
        // single-threaded and one with multi-threaded physics.
        ReplayFigures.Recorded rec = ChildRun.Start<ReplayFigures.Recorded>(["record", F(playSeconds), I(Seed)]) ?? throw new InvalidOperationException("the recording run failed");
        ReplayFigures.Verified one = ChildRun.Start<ReplayFigures.Verified>(["verify", rec.File, "single"]) ?? throw new InvalidOperationException("the verify run failed");
        ReplayFigures.Verified many = ChildRun.Start<ReplayFigures.Verified>(["verify", rec.File, "threads"]) ?? throw new InvalidOperationException("the verify run failed");
        // Deletes the folder around the recording with everything in it, so the recording has to
        // lie in a folder of its own, and both verify runs must be finished by now.
        Directory.Delete(Path.GetDirectoryName(rec.File)!, recursive: true);
        Console.WriteLine();
        Console.WriteLine($"replays verify: a {playSeconds:0} s game of the built-in player from a full box ({rec.Ticks} ticks, {rec.Resting} cubes resting at the end), replayed as --verify does:");
        // The goal needs both the speed and a matching replay: a fast run that ends in another
        // state is no verification.
        Console.WriteLine($"        {one.SimPerWall:F1} simulated s per wall s ({one.StepsPerSecond:F0} steps a second, {one.WallSeconds:F1} s), matches: {one.Matches} "
                          + $"(≥ {ReplayFigures.VerifyGoal:0})  {Stats.Verdict(one.SimPerWall >= ReplayFigures.VerifyGoal && one.Matches)}");
        Console.WriteLine($"        multi-threaded physics: {many.SimPerWall:F1} simulated s per wall s, matches: {many.Matches}");

        Console.WriteLine($"replays solver: one physics step, cubes dropped into a 9 × 9 box, {ReplayFigures.SolverSteps} steps, each run a process of its own, deterministic | regular:");
        foreach (int cubes in (int[])[147, 255])
        {
            // The two solver modes take turns, one child each, so a slow spell of the machine does
            // not fall on one mode alone. The line below prints the median over the runs of each
            // run's own figure.
            var det = new List<ReplayFigures.SolverRun>();
            var reg = new List<ReplayFigures.SolverRun>();
            for (int i = 0; i < (quick ? 1 : 2); i++)
            {
                det.Add(ChildRun.Start<ReplayFigures.SolverRun>(["solver", I(cubes), "1"]) ?? throw new InvalidOperationException("a solver run failed"));
                reg.Add(ChildRun.Start<ReplayFigures.SolverRun>(["solver", I(cubes), "0"]) ?? throw new InvalidOperationException("a solver run failed"));
            }
            // The digest identifies a run's end state. Deterministic runs must agree with the
            // first of them, while for the regular solver the number of distinct end states is
            // merely reported. In quick mode there is a single run of each, which can only agree
            // with itself.
            Console.WriteLine($"        {cubes} cubes: median {Stats.Median(det.ConvertAll(r => r.Median)):F3} ms | {Stats.Median(reg.ConvertAll(r => r.Median)):F3} ms, "
                              + $"p99 {Stats.Median(det.ConvertAll(r => r.P99)):F3} ms | {Stats.Median(reg.ConvertAll(r => r.P99)):F3} ms, "
                              + $"mean {Stats.Median(det.ConvertAll(r => r.Mean)):F3} ms | {Stats.Median(reg.ConvertAll(r => r.Mean)):F3} ms, "
                              + $"first {ReplayFigures.FallingSteps} steps (all awake) {Stats.Median(det.ConvertAll(r => r.FallingMean)):F3} ms | {Stats.Median(reg.ConvertAll(r => r.FallingMean)):F3} ms; "
                              + $"end state {(det.TrueForAll(r => r.Digest == det[0].Digest) ? "the same" : "DIFFERENT")} in every deterministic run, "
                              + $"{reg.Select(r => r.Digest).Distinct().Count()} different in {reg.Count} regular runs");
        }
    }

    private static void Window(bool quick)
    {
        // An odd number of pairs makes the median one pair's actual ratio, and with five of them
        // two disturbed pairs cannot pull it out of the range of the other three.
        int pairs = quick ? 1 : 5;
        double warmup = 8, seconds = quick ? 10 : 12;
        var games = new List<WindowFigures.Run>();
        var bares = new List<WindowFigures.Run>();
        var medianRatios = new List<double>();
        var p99Ratios = new List<double>();
        for (int i = 0; i < pairs; i++)
        {
            // Back to back, the order turned every pair, so a change in the machine's load falls on both sides alike.
            // The bare scene is compiled at run time: precompiled, its draw calls took 4-5 ms a frame in some runs and
            // 2 ms in others, which flattered the ratio; compiled at run time they stay at 2 ms.
            string[] gameArgs = ["game", F(warmup), F(seconds), I(Seed + i), "0"], bareArgs = ["bare", F(warmup), F(seconds), I(Seed + i)];
            // Both sides of a pair get the same seed and so the same starting board, and the seed
            // moves on from pair to pair (7, 8, 9 and so on). The game's trailing "0" leaves its
            // frame rate uncapped, where the soak run passes 60.
            WindowFigures.Run? g, b;
            if (i % 2 == 0)
            {
                g = ChildRun.Start<WindowFigures.Run>(gameArgs);
                b = ChildRun.Start<WindowFigures.Run>(bareArgs, jitOnly: true);
            }
            else
            {
                b = ChildRun.Start<WindowFigures.Run>(bareArgs, jitOnly: true);
                g = ChildRun.Start<WindowFigures.Run>(gameArgs);
            }
            // One missing side leaves no ratio to form, so the window part stops here, and the
            // memory and start-up figures further down are not taken either.
            if (g == null || b == null)
            {
                Console.WriteLine("goal 1  a window run failed");
                return;
            }
            games.Add(g);
            bares.Add(b);
            // The ratio is formed inside the pair, before any median, so that a load present
            // during both runs largely cancels out. Dividing the median of the games by the median
            // of the bare runs could set a quiet game run against a busy bare one.
            medianRatios.Add(g.Median / b.Median);
            p99Ratios.Add(g.P99 / b.P99);
            Console.WriteLine($"        pair {i + 1}: game median {g.Median:F2} ms p99 {g.P99:F2} ms (draw calls {g.DrawCpu:F2} ms, {g.Cubes:F0} cubes) | "
                              + $"bare median {b.Median:F2} ms p99 {b.P99:F2} ms (draw calls {b.DrawCpu:F2} ms, {b.Cubes:F0} cubes) | {g.Median / b.Median:F2} ×, p99 {g.P99 / b.P99:F2} ×");
        }
        double rm = Stats.Median(medianRatios), rp = Stats.Median(p99Ratios);
        Console.WriteLine($"goal 1  window frame, full box, HUD and effects, uncapped, {WindowFigures.Width}×{WindowFigures.Height}, no MSAA, {pairs} pair(s) of {seconds:0} s, the game as the launcher runs it, the bare scene compiled at run time, median of the pairs' ratios:");
        Console.WriteLine($"        median {rm:F2} × the bare scene (≤ {FrameMedianRatio})  {Stats.Verdict(rm <= FrameMedianRatio)}");
        Console.WriteLine($"        p99    {rp:F2} × (≤ {FrameP99Ratio})  {Stats.Verdict(rp <= FrameP99Ratio)}");
        // The details on screens over the play are printed when every game run reported them,
        // which is what the null-forgiving accesses below rely on. The lists have equal counts
        // since they grow together, so index k is the same pair in both.
        if (games.Count == bares.Count && games.TrueForAll(g => g.Screen != null))
        {
            // The play frames alone, against the same bare runs: how much of the p99 the screens over the play make.
            var playP99 = games.Select((g, k) => g.Screen!.PlayP99 / bares[k].P99).ToList();
            var withScreen = games.Where(g => g.Screen!.Frames > 0).ToList();
            Console.WriteLine($"        of the game's frames, {Stats.Median(games.ConvertAll(g => (double)g.Screen!.Frames / g.Frames)) * 100:F0} % (median of the pairs) were drawn under a screen over the play (the stage-clear screen)"
                              + (withScreen.Count > 0 ? $", median {Stats.Median(withScreen.ConvertAll(g => g.Screen!.Median)):F2} ms" : "")
                              + $"; the play frames alone: p99 {Stats.Median(playP99):F2} × the bare scene");
        }

        double alloc = Stats.Median(games.ConvertAll(r => r.AllocPerFrame));
        double mainAlloc = Stats.Median(games.ConvertAll(r => r.MainAllocPerFrame));
        // The run with the highest resident memory is judged, not a median, as the budget is a
        // ceiling. The whole run is kept because its memory map, printed last, has to belong to
        // the same figure.
        WindowFigures.Run highest = games.MaxBy(r => r.RssMb)!;
        double rss = highest.RssMb;
        var starts = new List<WindowFigures.Start>();
        // Five starts are tried, and one that yields no first-frame time is left out of the
        // median; the printed count says how many remained.
        for (int i = 0; i < 5; i++)
            if (WindowFigures.StartToFirstFrame() is { } s) starts.Add(s);
        double start = Stats.Median(starts.ConvertAll(s => s.Ms));
        Console.WriteLine();
        // The goal is 0, but the figure is an average over many frames, so anything under one byte
        // a frame passes: a single 1000-byte allocation in 2000 frames is 0.5.
        Console.WriteLine($"goal 4  allocated per frame in steady play in the window (all threads): {alloc:F1} bytes (0)  {Stats.Verdict(alloc < 1)}; "
                          + $"of them on the game's main thread {mainAlloc:F1} (the rest: the in-process ranking server, thread-pool saves)");
        // The pattern fails for a run without screen details as well as for a negative figure, so
        // the line is left out unless each run has a usable value. The addition about the
        // stage-clear screen uses the runs that have a figure for it.
        if (games.TrueForAll(g => g.Screen is { PlayAlloc: >= 0 }))
        {
            var screened = games.Where(g => g.Screen!.ScreenAlloc >= 0).ToList();
            Console.WriteLine($"        in the play frames alone: {Stats.Median(games.ConvertAll(g => g.Screen!.PlayAlloc)):F1} bytes a frame all threads, {Stats.Median(games.ConvertAll(g => g.Screen!.PlayMainAlloc)):F1} on the main thread (most of it the physics bodies of newly dropped cubes)"
                              + (screened.Count > 0 ? $"; under the stage-clear screen {Stats.Median(screened.ConvertAll(g => g.Screen!.ScreenAlloc)):F0} (what the screen makes as it shows)" : ""));
        }
        Console.WriteLine($"        a second of play (50 ticks, whatever the frame rate): {Stats.Median(games.ConvertAll(r => r.AllocPerSecond)):F0} bytes all threads, "
                          + $"{Stats.Median(games.ConvertAll(r => r.MainAllocPerSecond)):F0} on the main thread");
        // An empty variable counts as not set, so the text then names the build beside the
        // benchmark.
        string launched = Environment.GetEnvironmentVariable(WindowFigures.GameVariable) is { Length: > 0 } launcher ? $"the launcher's build {launcher}" : "the build beside the benchmark";
        Console.WriteLine($"        first frame after process start ({launched}, to the title, the game's own log, median of {starts.Count}): {start:F0} ms (≤ {StartBudgetMs:0})  {Stats.Verdict(start <= StartBudgetMs)}");
        if (starts.Count > 0)
        {
            // Each stretch's median over the starts that logged it, in the order of the first start.
            var parts = starts[0].Stretches.ConvertAll(first =>
                $"{first.Name} {Stats.Median(starts.SelectMany(s => s.Stretches).Where(x => x.Name == first.Name).Select(x => x.Ms).ToList()):F0}");
            Console.WriteLine($"        where the start goes (medians, ms): {string.Join(", ", parts)}");
        }
        // Three further starts with an emptied cache, kept apart from the ones above so that the
        // slower first start does not enter their median. The line is left out if none of them
        // gave a time.
        var cold = new List<double>();
        for (int i = 0; i < 3; i++)
            if (WindowFigures.StartToFirstFrame(emptyCache: true) is { } c) cold.Add(c.Ms);
        if (cold.Count > 0)
            Console.WriteLine($"        a first start with nothing of the game's in the cache folder (the GL check made again; Mesa's shader cache kept), median of {cold.Count}: "
                              + $"{Stats.Median(cold):F0} ms (≤ {StartBudgetMs:0})  {Stats.Verdict(Stats.Median(cold) <= StartBudgetMs)}");
        Console.WriteLine($"        resident memory after {warmup + seconds:0} s in the window: {rss:F0} MB (≤ {RssBudgetMb:0})  {Stats.Verdict(rss <= RssBudgetMb)}; "
                          + "the one-hour curve: bash bench/run.sh soak");
        if (highest.Memory is MemoryMap m)
            Console.WriteLine($"        of it: {m.Words()}");
    }

    /// <summary>
    /// Where the game's frame goes: for each part of the picture, the game in its window with everything drawn and with
    /// that part left out, back to back (each run a process of its own, the order turned every pair), the median of
    /// the pairs' differences; and the bare scene beside them. The runs end before the built-in player's first stage
    /// clear, so every one measures play.
    /// </summary>
    public static int Parts(int pairs)
    {
        // Measuring the picture is the sole purpose here, so a missing display is a failure with
        // exit code 1, unlike in Run.
        if (!HasDisplay())
        {
            Console.WriteLine("parts: no display (run through bench/run.sh, which starts a virtual screen)");
            return 1;
        }
        const double warmup = 5, seconds = 8;
        // Builds the argument list that Child reads for "game": warm-up, length, seed, frame cap,
        // then the parts to leave out, joined by commas. The seed is the same in each run, so the
        // drawn parts are what differs.
        string[] Args(string leaveOut) => ["game", F(warmup), F(seconds), I(Seed), "0", leaveOut];
        Console.WriteLine($"Brantoleum, what each part of the play picture costs: {Environment.ProcessorCount} cores, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC");
        Console.WriteLine($"the game in its window ({WindowFigures.Width}×{WindowFigures.Height}, uncapped, built-in player, {seconds:0} s of play after {warmup:0} s), "
                          + $"with everything drawn and with one part left out, back to back, {pairs} pair(s) a part:");
        var whole = new List<double>();
        var wholeCpu = new List<double>();
        // Counts on across the parts and does not restart with i. With one pair a part, the whole
        // picture would otherwise go first every time; this way it goes first for the first part
        // and second for the next.
        int turn = 0;
        foreach (string part in WindowFigures.Parts)
        {
            var saved = new List<double>();
            var savedCpu = new List<double>();
            for (int i = 0; i < pairs; i++, turn++)
            {
                WindowFigures.Run? all, less;
                if (turn % 2 == 0)
                {
                    all = ChildRun.Start<WindowFigures.Run>(Args(""));
                    less = ChildRun.Start<WindowFigures.Run>(Args(part));
                }
                else
                {
                    less = ChildRun.Start<WindowFigures.Run>(Args(part));
                    all = ChildRun.Start<WindowFigures.Run>(Args(""));
                }
                // A pair with a failed side is dropped whole, since a difference needs both; the
                // other pairs still count.
                if (all == null || less == null) continue;
                whole.Add(all.Median);
                wholeCpu.Add(all.CpuMs);
                // What leaving the part out saves, taken within the pair: 5.0 ms with everything
                // and 4.2 ms without the part makes its cost 0.8 ms. Noise can push a cheap part
                // below zero, which is why the single pairs are printed beside the median.
                saved.Add(all.Median - less.Median);
                savedCpu.Add(all.CpuMs - less.CpuMs);
            }
            if (saved.Count > 0)
                Console.WriteLine($"        {part,-9} frame {Stats.Median(saved):F2} ms (pairs: {List(saved)}), processor time {Stats.Median(savedCpu):F2} ms (pairs: {List(savedCpu)})");
        }
        // The bare scene, back to back with the game drawing its cubes alone (everything but them left out): what the
        // game's frame costs beyond what it draws.
        var bare = new List<double>();
        var bareCpu = new List<double>();
        var cubesOnly = new List<double>();
        var cubesRatio = new List<double>();
        // Turns the list round: naming every part but the cubes as left out makes the game draw
        // what the bare scene draws. It depends on the cubes' entry in WindowFigures.Parts being
        // spelled exactly like this.
        string allButCubes = string.Join(',', WindowFigures.Parts.Where(p => p != "cubes"));
        for (int i = 0; i < pairs; i++)
        {
            WindowFigures.Run? b = null, c = null;
            for (int k = 0; k < 2; k++)
            {
                // The parity of k + i swaps the order from pair to pair: for i = 0 the bare scene
                // runs first, for i = 1 the game does.
                if ((k + i) % 2 == 0) b = ChildRun.Start<WindowFigures.Run>(["bare", F(warmup), F(seconds), I(Seed)], jitOnly: true);
                else c = ChildRun.Start<WindowFigures.Run>(Args(allButCubes));
            }
            // A bare run counts by itself even if its partner failed, but a ratio needs both, so
            // the bare list can end up longer than the list of ratios.
            if (b == null) continue;
            bare.Add(b.Median);
            bareCpu.Add(b.CpuMs);
            if (c == null) continue;
            cubesOnly.Add(c.Median);
            cubesRatio.Add(c.Median / b.Median);
        }
        if (whole.Count > 0)
            Console.WriteLine($"        the whole frame, everything drawn: median {Stats.Median(whole):F2} ms, processor time {Stats.Median(wholeCpu):F2} ms a frame, over {whole.Count} runs");
        if (bare.Count > 0)
            Console.WriteLine($"        the bare scene (the same cubes, nothing else): median {Stats.Median(bare):F2} ms, processor time {Stats.Median(bareCpu):F2} ms a frame, over {bare.Count} runs");
        if (cubesOnly.Count > 0)
            Console.WriteLine($"        the game drawing its cubes alone ({allButCubes.Replace(",", ", ", StringComparison.Ordinal)} left out), back to back with the bare scene: median {Stats.Median(cubesOnly):F2} ms, "
                              + $"{Stats.Median(cubesRatio):F2} × the bare scene (pairs: {List(cubesRatio)})");
        Console.WriteLine("        (processor time: every thread of the process, the software renderer's among them; it moves less with the machine's load than the frame does)");
        return 0;
    }

    private static string List(List<double> values) => string.Join(", ", values.Select(d => d.ToString("F2", CultureInfo.InvariantCulture)));

    /// <summary>
    /// Follows one long game run and judges its memory by the lines it prints each minute. Exit
    /// code 2 means no display and 1 a failed or too short run; 0 means the curve was measured,
    /// whatever the verdicts say.
    /// </summary>
    public static int Soak(double minutes)
    {
        if (!HasDisplay())
        {
            Console.Error.WriteLine("soak needs a display (bench/run.sh starts a virtual screen when there is none)");
            return 2;
        }
        Console.WriteLine($"soak: the game in its window at its 60 FPS cap, built-in player, full box, {minutes:0} minutes; resident memory each minute");
        var samples = new List<double>();
        var kinds = new List<Dictionary<string, double>>();
        var cubes = new List<int>();
        // Start calls the line handler on this thread while it reads the child's output, so the
        // lists need no lock and are complete once it returns. The result line itself does not
        // reach the handler.
        WindowFigures.Run? r = ChildRun.Start<WindowFigures.Run>(["soak", F(minutes)], line =>
        {
            Console.WriteLine("  " + line);
            string[] p = line.Split(' ');
            // Takes apart the line the "soak" case of Child writes, by position for the total and
            // by name for the rest. From "rss minute=3 mb=150.2 gc_heap_mb=12.5 cubes=70" come the
            // sample 150.2, the kind gc_heap with 12.5 and 70 cubes. Other output is echoed and
            // otherwise ignored.
            if (p.Length >= 3 && p[0] == "rss" && p[2].StartsWith("mb=", StringComparison.Ordinal))
            {
                samples.Add(double.Parse(p[2][3..], CultureInfo.InvariantCulture));
                var k = new Dictionary<string, double>();
                // The fields after the total are optional and may come in any order; whatever ends
                // its name in "_mb" is taken up as a kind, so a new one needs no change here.
                foreach (string f in p.Skip(3))
                    if (f.IndexOf("_mb=", StringComparison.Ordinal) is int at and > 0)
                        k[f[..at]] = double.Parse(f[(at + 4)..], CultureInfo.InvariantCulture);
                kinds.Add(k);
                if (p.FirstOrDefault(f => f.StartsWith("cubes=", StringComparison.Ordinal)) is { } c)
                    cubes.Add(int.Parse(c[6..], CultureInfo.InvariantCulture));
            }
        });
        // Three samples are the least that leaves a stretch between the second and the last one;
        // with two, the growth would compare a sample with itself.
        if (r == null || samples.Count < 3)
        {
            Console.WriteLine("soak: the run failed or was too short");
            return 1;
        }
        // The first minutes fill caches and the heap; growth is read from minute 2 to the end.
        double from = samples[1], to = samples[^1], growth = (to - from) / from;
        // The peak is held against the budget and the growth against its own limit, separately.
        // From 150 MB at minute 2 to 156 at the end is 4 % and holds, provided no sample in
        // between went over the budget.
        Console.WriteLine($"goal 4  resident memory over {samples.Count} minutes: {samples.Max():F0} MB at most (≤ {RssBudgetMb:0})  {Stats.Verdict(samples.Max() <= RssBudgetMb)}; "
                          + $"{from:F0} MB at minute 2, {to:F0} MB at the end: {growth:P1} growth (≤ {SoakGrowth:P0})  {Stats.Verdict(growth <= SoakGrowth)}");
        // One sample can land on a moment's peak (the C heap is trimmed every ten seconds or so): the medians of
        // five minutes at each end say whether the level itself moved.
        if (samples.Count >= 12)
        {
            // Index 0 is minute 1, so GetRange(1, 5) is minutes 2 to 6. From 12 samples on, the
            // two windows cannot overlap: with exactly 12, the last five begin at index 7.
            double early = Stats.Median(samples.GetRange(1, 5)), late = Stats.Median(samples.GetRange(samples.Count - 5, 5));
            Console.WriteLine($"        median of minutes 2-6 {early:F0} MB, of the last five {late:F0} MB: {(late - early) / early:P1}");
        }
        // Where the growth went: each kind of mapping (and the managed heap's own figures) at minute 2 and at the end.
        if (kinds.Count == samples.Count)
            Console.WriteLine("        by kind, minute 2 -> end (MB): " + string.Join(", ", kinds[1].Keys.Where(kinds[^1].ContainsKey)
                .Select(n => string.Create(CultureInfo.InvariantCulture, $"{n} {kinds[1][n]:F1} -> {kinds[^1][n]:F1}"))));
        // A line without a cube count would shift the indices, so the figures are shown only if
        // each sample brought one; then cubes[1] belongs to minute 2 like samples[1].
        if (cubes.Count == samples.Count)
            Console.WriteLine($"        cubes drawn, minute 2 -> end: {cubes[1]} -> {cubes[^1]} (most {cubes.Max()}; the C heap holds about 64 kB for each, see CubesInPlay)");
        return 0;
    }

    /// <summary>
    /// Runs one measurement in the child process; a[0] names it and the rest are its arguments by
    /// position, as the parent wrote them. A missing or malformed argument throws before any result
    /// line is printed, which the parent sees as a null result.
    /// </summary>
    public static int Child(string[] a)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        switch (a[0])
        {
            case "settle":
                ChildRun.Report(Headless.SettleAndCalm(int.Parse(a[1], c)));
                break;
            case "speed":
                // Anything other than "full" gives the empty box, so a misspelled word here
                // measures the wrong case without an error.
                ChildRun.Report(Headless.Speed(float.Parse(a[1], c), a[2] == "full", int.Parse(a[3], c)));
                break;
            case "record":
                ChildRun.Report(ReplayFigures.Record(float.Parse(a[1], c), int.Parse(a[2], c)));
                break;
            case "verify":
                ChildRun.Report(ReplayFigures.Verify(a[1], multiThreaded: a[2] == "threads"));
                break;
            case "board":
                // A data folder holding a returning player's prefs with the dropped board waiting (full) or none (empty).
                Prefs.Open(Path.Combine(a[1], "prefs.json"));
                // Comes after Prefs.Open, so the values land in the given folder's file, and
                // before Prefs.Save, which writes them out. This case prepares data for another
                // run and reports no result line.
                DroppedBoard.ReturningPlayer();
                if (a[3] == "full") DroppedBoard.Store(DroppedBoard.Cubes, int.Parse(a[2], c));
                Prefs.Save();
                break;
            case "solver":
                ChildRun.Report(ReplayFigures.Solver(int.Parse(a[1], c), deterministic: a[2] == "1"));
                break;
            case "game":
                // A sixth argument names parts of the picture left out, comma-separated (WindowFigures.Parts).
                ChildRun.Report(WindowFigures.GameChild(double.Parse(a[1], c), double.Parse(a[2], c), int.Parse(a[3], c), int.Parse(a[4], c),
                    leaveOut: a.Length > 5 ? a[5].Split(',', StringSplitOptions.RemoveEmptyEntries) : null));
                break;
            case "bare":
                ChildRun.Report(BareScene.Run(double.Parse(a[1], c), double.Parse(a[2], c), int.Parse(a[3], c)));
                break;
            case "soak":
                // The soak is the ordinary game run with no warm-up, its length turned from
                // minutes into seconds and its frame rate capped at 60. The callback prints a line
                // with the fields that Soak takes apart; the words "rss" and "mb=" have to stay in
                // first and third place.
                ChildRun.Report(WindowFigures.GameChild(0, double.Parse(a[1], c) * 60, Seed, 60,
                    (m, mb) => Console.WriteLine(string.Create(c,
                    $"rss minute={m} mb={mb:F1} gc_committed_mb={GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F1} gc_heap_mb={GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:F1} {MemoryMap.Read().Fields()} cubes={CubesInPlay()}"))));
                break;
            default:
                // An unknown name throws, so a mismatch between parent and child surfaces at once.
                throw new ArgumentException($"unknown child run '{a[0]}'");
        }
        return 0;
    }

    // The software renderer (llvmpipe) records a frame as a list of 64 kB blocks in the C heap, one block for each
    // draw that changes the drawing state (every cube, and the HUD's texture switches), and keeps the last frame's
    // list until it records the next: the C heap follows the cubes on screen, so each minute's line says how many.
    private static int CubesInPlay() => MainScript.Manager?._DC is { } dc ? DroppedBoard.InPlay(dc) : -1;

    /// <summary>
    /// Looks for an X11 or a Wayland display by its environment variable, an empty one counting as
    /// none. It does not try to connect, so a stale variable still leads to window runs.
    /// </summary>
    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// The invariant culture writes 0.5 with a point whatever the system's language, as Child
    /// parses it; a decimal comma would be misread there.
    /// </summary>
    private static string F(double v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The integer counterpart, which keeps a culture's own minus sign out of the arguments.
    /// </summary>
    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}

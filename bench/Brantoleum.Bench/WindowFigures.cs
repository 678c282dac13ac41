using System.Diagnostics;
using System.Globalization;
using Brantoleum.Game;
using Brantoleum.Platform;

namespace Brantoleum.Bench;

/// <summary>
/// Figures that need the window. Each run is a process of its own (this program started again with "child"), so
/// that one run's window, threads and heap cannot colour the next, and the start-up figure is the game's own process.
/// </summary>
internal static class WindowFigures
{
    public const int Width = 720, Height = 1280;

    /// <summary>
    /// One window run: frame time median and p99 (ms), frames timed, bytes allocated per frame (all threads), resident
    /// MB, cubes drawn, the median time spent handing the frame's drawing to GL (ms, before the buffer swap), and the
    /// bytes per frame of those allocated on the game's own (main) thread; the same two as bytes a second of play (ticks
    /// run at a fixed rate, so these do not move with the frame rate a loaded machine allows).
    /// </summary>
    public sealed record Run(double Median, double P99, int Frames, double AllocPerFrame, double RssMb, double Cubes, double DrawCpu, double MainAllocPerFrame = 0,
        MemoryMap? Memory = null, double AllocPerSecond = 0, double MainAllocPerSecond = 0, Screens? Screen = null, double CpuMs = double.NaN, double MainCpuMs = double.NaN);

    /// <summary>
    /// The frames drawn while a screen over the play was up (the stage-clear and game-over screens, the pause menu), and
    /// the play frames without them: the p99 of a run moves with how much of it such a screen covers. The bytes
    /// allocated a frame are split the same way: <paramref name="PlayAlloc"/> and <paramref name="ScreenAlloc"/> on all
    /// threads, <paramref name="PlayMainAlloc"/> on the main thread alone.
    /// </summary>
    public sealed record Screens(int Frames, double Median, double PlayMedian, double PlayP99,
        double PlayAlloc = double.NaN, double PlayMainAlloc = double.NaN, double ScreenAlloc = double.NaN);

    /// <summary>Parts of the play picture a run can leave out (<see cref="GameChild"/>), to tell what each costs.</summary>
    public static readonly string[] Parts = ["cubes", "backdrop", "box", "hud"];

    private static Predicate<GameObject>? LeaveOut(IReadOnlyCollection<string> parts)
    {
        bool cubes = parts.Contains("cubes"), backdrop = parts.Contains("backdrop"), box = parts.Contains("box");
        if (!cubes && !backdrop && !box) return null;
        return o => (cubes && o.Name.StartsWith("Cube", StringComparison.Ordinal))
                    || (backdrop && o.Name == "Backdrop")
                    || (box && (o.Name is "Floor" or "FrontRim" || o.Name.StartsWith("Wall", StringComparison.Ordinal) || o.Name.StartsWith("Trim", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The game in its window as a player has it (full box, HUD, effects, sound, the ranking server in-process), the
    /// built-in player dropping: frames timed from the start of one to the start of the next, after a warm-up.
    /// <paramref name="leaveOut"/> names parts of the picture (<see cref="Parts"/>) not to draw.
    /// </summary>
    public static Run GameChild(double warmup, double seconds, int seed, int fps, Action<int, double>? minute = null, IReadOnlyCollection<string>? leaveOut = null)
    {
        string dir = Directory.CreateTempSubdirectory("brantoleum-bench-").FullName;
        try
        {
            Prefs.Open(Path.Combine(dir, "prefs.json"));
            DroppedBoard.ReturningPlayer();
            DroppedBoard.Store(DroppedBoard.Cubes, seed);
            Prefs.Save();
            // The window exactly as the game opens it for "--fps N" (0: uncapped, without vsync).
            var backend = (RaylibBackend)Backends.Create(headless: false, fps);
            backend.LeaveOut = LeaveOut(leaveOut ?? []);
            backend.LeaveOutUi = leaveOut?.Contains("hud") == true;
            using GameHost host = GameHost.Start(new RunOptions { Scene = GameScenes.Physics, DataDir = dir, Seed = seed, AutoPlay = 1e7f }, backend);
            Engine engine = host.Engine;
            // A run that reports its memory each minute (the soak) keeps no frame times: its lists, a double a frame
            // each, would grow the very figure it measures by megabytes an hour. Its frame figures are then NaN.
            bool keepFrames = minute == null;
            int capacity = keepFrames ? 60000 : 0;
            var frames = new List<double>(capacity);
            var drawCpu = new List<double>(capacity);
            var underScreen = new List<double>(capacity);
            var play = new List<double>(capacity);
            // BRANTOLEUM_BENCH_FRAMES names a file for one line a timed frame: whole, drawing, showing (ms), collections, last physics step (ms).
            string? trace = Environment.GetEnvironmentVariable("BRANTOLEUM_BENCH_FRAMES");
            var traceRows = trace != null ? new List<(double, double, double, int, double)>(60000) : null;
            double cubeSum = 0;
            int cubeSamples = 0, timed = 0, nextMinute = 1;
            long allocStart = 0, mainAllocStart = 0;
            TimeSpan cpuStart = default;
            double mainCpuStart = 0, measuredFrom = 0;
            bool measuring = false;
            // Bytes allocated in play frames and in frames under a screen. The main thread's are read around each
            // frame; the other threads' (the in-process ranking server, saves) only where a screen comes or goes, since a
            // precise count of every thread's costs a stop of them all, and are put to the stretch they were made in.
            var split = new AllocSplit();
            var clock = Stopwatch.StartNew();
            long frameStart = Stopwatch.GetTimestamp();
            while (!engine.QuitRequested && !backend.CloseRequested)
            {
                double now = clock.Elapsed.TotalSeconds;
                if (now > warmup + seconds) break;
                if (!measuring && now >= warmup)
                {
                    measuring = true;
                    cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
                    mainCpuStart = MainThreadCpuSeconds();
                    // Read last: the clocks above make objects of their own, which are the bench's, not the game's.
                    measuredFrom = now;
                    allocStart = GC.GetTotalAllocatedBytes(true);
                    mainAllocStart = GC.GetAllocatedBytesForCurrentThread();
                    split.Begin(allocStart, mainAllocStart, ScreenUp());
                }
                long frameMain = measuring ? GC.GetAllocatedBytesForCurrentThread() : 0;
                engine.RunFrame();
                long end = Stopwatch.GetTimestamp();
                if (measuring)
                {
                    bool screen = ScreenUp();
                    split.Frame(GC.GetAllocatedBytesForCurrentThread() - frameMain, screen);
                    double ms = Stopwatch.GetElapsedTime(frameStart, end).TotalMilliseconds;
                    if (keepFrames)
                    {
                        frames.Add(ms);
                        (screen ? underScreen : play).Add(ms);
                        drawCpu.Add(backend.LastDrawSeconds * 1000);
                    }
                    traceRows?.Add((ms, backend.LastDrawSeconds * 1000, backend.LastPresentSeconds * 1000, GC.CollectionCount(0), Physics.LastStepSeconds * 1000));
                    timed++;
                    if (timed % 50 == 0 && MainScript.Manager?._DC is { } dc)
                    {
                        cubeSum += DroppedBoard.InPlay(dc);
                        cubeSamples++;
                    }
                }
                frameStart = end;
                if (minute != null && now >= nextMinute * 60.0) minute(nextMinute++, Environment.WorkingSet / 1048576.0);
            }
            // Read first: the clocks below make objects of their own, which are the bench's, not the game's.
            long mainAllocated = GC.GetAllocatedBytesForCurrentThread() - mainAllocStart;
            long allocated = GC.GetTotalAllocatedBytes(true) - allocStart;
            split.End(allocStart + allocated, mainAllocStart + mainAllocated);
            // Processor time a frame, every thread of the process (the software renderer's among them) and the main thread's:
            // on a loaded machine these move less than the frame's wall time.
            double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / Math.Max(1, timed);
            double mainCpuMs = (MainThreadCpuSeconds() - mainCpuStart) * 1000 / Math.Max(1, timed);
            double measured = clock.Elapsed.TotalSeconds - measuredFrom;
            if (trace != null)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cpu a frame: process {cpuMs:F2} ms, main thread {mainCpuMs:F2} ms"));
            if (trace != null && traceRows != null)
                File.WriteAllLines(trace, traceRows.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Item1:F3} {r.Item2:F3} {r.Item3:F3} {r.Item4} {r.Item5:F4}")));
            var run = new Run(Stats.Median(frames), Stats.Percentile(frames, 0.99), timed, (double)allocated / Math.Max(1, timed),
                Environment.WorkingSet / 1048576.0, cubeSamples > 0 ? cubeSum / cubeSamples : 0, Stats.Median(drawCpu),
                (double)mainAllocated / Math.Max(1, timed), MemoryMap.Read(), allocated / Math.Max(1e-3, measured), mainAllocated / Math.Max(1e-3, measured),
                new Screens(underScreen.Count, underScreen.Count > 0 ? Stats.Median(underScreen) : double.NaN, play.Count > 0 ? Stats.Median(play) : double.NaN,
                    play.Count > 0 ? Stats.Percentile(play, 0.99) : double.NaN, split.PerPlayFrame, split.MainPerPlayFrame, split.PerScreenFrame), cpuMs, mainCpuMs);
            engine.Quit();
            return run;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Bytes allocated in play frames and in frames under a screen over the play (see <see cref="GameChild"/>).</summary>
    private sealed class AllocSplit
    {
        private long m_TotalMark, m_MainMark, m_MainPlay, m_MainScreen, m_OtherPlay, m_OtherScreen;
        private int m_PlayFrames, m_ScreenFrames;
        private bool m_Screen;

        public void Begin(long total, long main, bool screen) => (m_TotalMark, m_MainMark, m_Screen) = (total, main, screen);

        /// <summary>A frame that allocated <paramref name="main"/> bytes on this thread and ended with a screen up or not.</summary>
        public void Frame(long main, bool screen)
        {
            if (screen) { m_MainScreen += main; m_ScreenFrames++; }
            else { m_MainPlay += main; m_PlayFrames++; }
            if (screen != m_Screen) Mark(GC.GetTotalAllocatedBytes(true), GC.GetAllocatedBytesForCurrentThread(), screen);
        }

        public void End(long total, long main) => Mark(total, main, m_Screen);

        // The other threads' bytes since the last mark go to the stretch that is ending.
        private void Mark(long total, long main, bool next)
        {
            long other = total - m_TotalMark - (main - m_MainMark);
            if (m_Screen) m_OtherScreen += other;
            else m_OtherPlay += other;
            (m_TotalMark, m_MainMark, m_Screen) = (total, main, next);
        }

        public double PerPlayFrame => m_PlayFrames > 0 ? (double)(m_MainPlay + m_OtherPlay) / m_PlayFrames : double.NaN;
        public double MainPerPlayFrame => m_PlayFrames > 0 ? (double)m_MainPlay / m_PlayFrames : double.NaN;
        public double PerScreenFrame => m_ScreenFrames > 0 ? (double)(m_MainScreen + m_OtherScreen) / m_ScreenFrames : double.NaN;
    }

    // A screen over the play: the stage-clear or game-over screen or the pause menu.
    private static bool ScreenUp() =>
        MainScript.Manager is { } m && (m._SCP.IsShow || m._RP.IsShow || m._PP.IsShow);

    /// <summary>Seconds the calling thread has been on a CPU (Linux; 0 elsewhere).</summary>
    public static double MainThreadCpuSeconds()
    {
        try
        {
            string s = File.ReadAllText("/proc/thread-self/schedstat");
            return long.Parse(s.AsSpan(0, s.IndexOf(' ')), CultureInfo.InvariantCulture) / 1e9;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>
    /// One start of the game: milliseconds from its process start to the end of its first frame, and where they went
    /// (the stretches of its start-up line, in order, then the first frame's drawing and showing), as the game logs them.
    /// </summary>
    public sealed record Start(double Ms, List<(string Name, double Ms)> Stretches);

    /// <summary>The environment variable naming the game program the start-up figure starts (the launcher's build).</summary>
    public const string GameVariable = "BRANTOLEUM_BENCH_GAME";

    /// <summary>
    /// The game started as a player starts it, to the title in a fresh data folder: the program <see cref="GameVariable"/>
    /// names (bench/run.sh sets the launcher's build), else the one beside this program. With
    /// <paramref name="emptyCache"/>, nothing of the game's in the cache folder, so the GL checks whose verdicts the game
    /// keeps there are made again (Mesa's own shader cache, in the same folder, stays where it is).
    /// </summary>
    public static Start? StartToFirstFrame(bool emptyCache = false)
    {
        string game = Environment.GetEnvironmentVariable(GameVariable) is { Length: > 0 } g ? Path.GetFullPath(g) : Path.Combine(AppContext.BaseDirectory, "Brantoleum.dll");
        string dir = Directory.CreateTempSubdirectory("brantoleum-start-").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in (string[])[game, "--frames", "1", "--data-dir", dir]) psi.ArgumentList.Add(a);
            psi.Environment[Log.DebugVariable] = "1"; // the start-up figures are debug lines
            if (emptyCache)
            {
                string usual = Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } x
                    ? x : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
                if (!psi.Environment.ContainsKey("MESA_SHADER_CACHE_DIR")) psi.Environment["MESA_SHADER_CACHE_DIR"] = Path.Combine(usual, "mesa_shader_cache");
                psi.Environment["XDG_CACHE_HOME"] = Path.Combine(dir, "cache");
            }
            using Process p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            p.WaitForExit();
            double? total = null;
            var stretches = new List<(string, double)>();
            foreach (string line in File.ReadLines(Path.Combine(dir, "brantoleum.log")))
            {
                int at = line.IndexOf(" ms after process start", StringComparison.Ordinal);
                if (at >= 0 && total == null)
                {
                    int from = line.LastIndexOf(' ', at - 1) + 1;
                    total = double.Parse(line[from..at], CultureInfo.InvariantCulture);
                }
                Stretches(line, "start-up (ms): ", "", stretches);
                Stretches(line, "first frame: ", " ms", stretches);
            }
            return total is double ms ? new Start(ms, stretches) : null;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // "name N, name N ms, ..." after the marker: each name (several words) with its number.
    private static void Stretches(string line, string marker, string unit, List<(string, double)> into)
    {
        int at = line.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0) return;
        foreach (string part in line[(at + marker.Length)..].Split(", "))
        {
            string item = unit.Length > 0 && part.EndsWith(unit, StringComparison.Ordinal) ? part[..^unit.Length] : part;
            int space = item.LastIndexOf(' ');
            if (space > 0 && double.TryParse(item[(space + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
                into.Add((marker.StartsWith("first", StringComparison.Ordinal) ? "of it " + item[..space] : item[..space], v));
        }
    }
}

using Brantoleum.Platform;
using Brantoleum.Platform.Backends;

// The one place that picks and starts a backend; all other game code reaches the engine through Engine.
#pragma warning disable RS0030
using Brantoleum.RankServer;

namespace Brantoleum;

/// <summary>
/// One run of the game: the player's data folder, the log, the preferences store, the engine with its backend
/// and the scenes. The quit path (window closed, SIGTERM, Ctrl+C, the frame budget spent) notifies every
/// component and then flushes the preferences store.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly RunOptions m_Options;
    private readonly InProcessRankServer? m_RankServer;
    private readonly IDisposable m_FolderLock;
    private readonly Replay.ReplayRecorder m_Recorder;

    private GameHost(RunOptions options, Engine engine, string dataDir, InProcessRankServer? rankServer, IDisposable folderLock, Replay.ReplayRecorder recorder)
    {
        m_Recorder = recorder;
        m_Options = options;
        m_RankServer = rankServer;
        m_FolderLock = folderLock;
        Engine = engine;
        DataDir = dataDir;
    }

    public Engine Engine { get; }
    public string DataDir { get; }

    /// <summary>
    /// Takes the data folder (a second game on it stops here with <see cref="DataFolderInUseException"/>), prepares
    /// the log and store, opens the backend and loads the first scene.
    /// </summary>
    public static GameHost Start(RunOptions options, IBackend? backend = null)
    {
        string dataDir = DataFolder.Resolve(options.DataDir ?? NullIfEmpty(Config.DataDir));
        IDisposable folderLock = DataFolder.Lock(dataDir);
        Log.OpenFile(Path.Combine(dataDir, "brantoleum.log"));
        Log.Info($"data folder {dataDir}");
        Prefs.Open(Path.Combine(dataDir, "prefs.json"));
        Presentation.SoundBank.MakeInBackground();
        Task<InProcessRankServer?> rankServer = StartRanking(options, dataDir);
        StartTimeline.Mark("data folder and preferences");

        var engine = new Engine(backend ?? Backends.Create(options.Headless, options.Fps), new EngineOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
        });
        engine.HandleSignals();
        // Subscribed before the store's save: the game's end state is taken before anything else runs on quit.
        var recorder = new Replay.ReplayRecorder(engine, Path.Combine(dataDir, Replay.ReplayRecorder.FolderName));
        engine.Quitting += Prefs.Save;
        StartTimeline.Mark("engine");
        InProcessRankServer? localServer = rankServer.GetAwaiter().GetResult();
        if (localServer != null)
        {
            Ranking.LocalRankServer.Serve(localServer);
            Log.Info($"ranking: the local ranking is served in-process from {Ranking.LocalRankServer.StoreFileName}");
        }
        StartTimeline.Mark("waiting for the ranking server");
        Presentation.LangManager.RunNationCode = options.Lang;
        GameScenes.Register();
        engine.LoadFirstScene(options.Scene);
        Presentation.DisplayFPS.Create(options.ShowFps);
        StartTimeline.Mark("first scene built");
        if (options.AutoPlay is float seconds)
        {
            IBackend b = engine.Backend;
            Action<System.Numerics.Vector2, bool> setPointer = b is HeadlessBackend headless
                ? headless.SetPointer
                : Input.SetSyntheticPointer;
            Game.AutoPlayer.Create(seconds, setPointer);
        }
        return new GameHost(options, engine, dataDir, localServer, folderLock, recorder);
    }

    // The ranking server's origin from the command line or the environment; without one, a server of our own
    // starts in the background while the engine comes up.
    private static Task<InProcessRankServer?> StartRanking(RunOptions options, string dataDir)
    {
        if (options.RankServer != null) Config.RankServerOrigin = options.RankServer;
        // On the thread pool: opening the store and loading the boards overlap the engine's start.
        if (Config.RankServerOrigin.Length == 0) return Task.Run(() => Ranking.LocalRankServer.StartAsync(dataDir));
        if (!Config.IsRankServerOrigin(Config.RankServerOrigin))
        {
            Log.Warning($"ranking: '{Config.RankServerOrigin}' is not an http or https origin, playing without ranking");
            Config.RankServerOrigin = "";
        }
        else
        {
            Log.Info($"ranking: server {Config.RankServerOrigin}");
            if (Uri.TryCreate(Config.RankServerOrigin, UriKind.Absolute, out Uri? uri) && uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
                Log.Warning("ranking: the server is reached over plain http; the account secret and access token travel unencrypted");
        }
        return Task.FromResult<InProcessRankServer?>(null);
    }

    /// <summary>Runs until quit; returns the process exit code.</summary>
    public int Run()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Engine.RunFrame();
        double sinceProcessStart = (DateTime.UtcNow - System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
        StartTimeline.Mark("first frame");
        Log.Debug($"first frame {clock.Elapsed.TotalMilliseconds:F0} ms after start-up, {sinceProcessStart:F0} ms after process start");
        Log.Debug($"start-up (ms): {StartTimeline.Summary()}");
        if (Engine.Backend is RaylibBackend window)
            Log.Debug($"first frame: drawing {window.LastDrawSeconds * 1000:F0} ms, showing {window.LastPresentSeconds * 1000:F0} ms");
        Log.Debug($"start-up: {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled at run time, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms of compiling");
        clock.Restart();
        int before = Time.FrameCount;
        if (m_Options.Frames is not int n || n > 1)
            Engine.Run(m_Options.Frames);
        int frames = Time.FrameCount - before;
        if (frames > 0) Log.Debug($"{frames} frames, {clock.Elapsed.TotalMilliseconds / frames:F2} ms a frame");
        int code = 0;
        if (m_Options.Screenshot is string path)
        {
            if (Engine.SaveScreenshot(path)) Log.Info($"screenshot {path}");
            else
            {
                Log.Error($"screenshot {path} could not be written");
                code = 3;
            }
        }
        Engine.Quit();
        return code;
    }

    private static string? NullIfEmpty(string s) => s.Length == 0 ? null : s;

    /// <summary>The replay file of the last game finished in this run, if any.</summary>
    public string? LastReplay => m_Recorder.LastFile;

    public void Dispose()
    {
        m_Recorder.Dispose();
        Engine.Dispose();
        if (m_RankServer != null) Ranking.LocalRankServer.Stop(m_RankServer);
        Log.CloseFile();
        try
        {
            m_FolderLock.Dispose();
        }
        catch (IOException)
        {
            // The lock ends with the process anyway.
        }
    }
}

using Brantoleum.Platform;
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
    private readonly RunningRankServer? m_RankServer;
    private readonly IDisposable m_FolderLock;

    private GameHost(RunOptions options, Engine engine, string dataDir, RunningRankServer? rankServer, IDisposable folderLock)
    {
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
        Task<RunningRankServer?> rankServer = StartRanking(options, dataDir);

        var engine = new Engine(backend ?? Backends.Create(options.Headless), new EngineOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
        });
        engine.HandleSignals();
        engine.Quitting += Prefs.Save;
        RunningRankServer? localServer = rankServer.GetAwaiter().GetResult();
        if (localServer != null)
        {
            Config.RankServerOrigin = localServer.Origin;
            Log.Info($"ranking: local ranking server at {localServer.Origin}");
        }
        GameScenes.Register();
        engine.LoadFirstScene(options.Scene);
        if (options.AutoPlay is float seconds)
        {
            IBackend b = engine.Backend;
            Action<System.Numerics.Vector2, bool> setPointer = b is HeadlessBackend headless
                ? headless.SetPointer
                : Input.SetSyntheticPointer;
            Game.AutoPlayer.Create(seconds, setPointer);
        }
        return new GameHost(options, engine, dataDir, localServer, folderLock);
    }

    // The ranking server's origin from the command line or the environment; without one, a server of our own
    // starts in the background while the engine comes up.
    private static Task<RunningRankServer?> StartRanking(RunOptions options, string dataDir)
    {
        if (options.RankServer != null) Config.RankServerOrigin = options.RankServer;
        if (Config.RankServerOrigin.Length == 0) return Ranking.LocalRankServer.StartAsync(dataDir);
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
        return Task.FromResult<RunningRankServer?>(null);
    }

    /// <summary>Runs until quit; returns the process exit code.</summary>
    public int Run()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Engine.RunFrame();
        double sinceProcessStart = (DateTime.UtcNow - System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
        Log.Debug($"first frame {clock.Elapsed.TotalMilliseconds:F0} ms after start-up, {sinceProcessStart:F0} ms after process start");
        clock.Restart();
        int before = Time.FrameCount;
        if (m_Options.Frames is not int n || n > 1)
            Engine.Run(m_Options.Frames);
        int frames = Time.FrameCount - before;
        if (frames > 0) Log.Debug($"{frames} frames, {clock.Elapsed.TotalMilliseconds / frames:F2} ms a frame");
        int code = 0;
        if (m_Options.Screenshot is string path)
        {
            if (Engine.Backend.SaveScreenshot(path)) Log.Info($"screenshot {path}");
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

    public void Dispose()
    {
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

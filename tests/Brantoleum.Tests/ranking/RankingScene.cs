using System.Net;
using System.Text;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Progress;
using Brantoleum.RankServer;
using Brantoleum.Ranking;
using Brantoleum.Services;
using Microsoft.Extensions.Logging;

namespace Brantoleum.Tests.Ranking;

/// <summary>
/// A headless scene for the ranking client: a fresh engine and preferences store (optionally backed by a file,
/// to restart the game over the same store), and frames run until every request in flight is answered.
/// </summary>
internal sealed class RankingScene : IDisposable
{
    public RankingScene(string origin, string? prefsFile = null)
    {
        ResetStatics();
        Game = new HeadlessGame();
        if (prefsFile != null) Prefs.Open(prefsFile);
        Game.Load("TitleScene", () => { });
        Config.RankServerOrigin = origin;
    }

    public HeadlessGame Game { get; }

    /// <summary>Runs frames until no request is in flight; fails after <paramref name="seconds"/>.</summary>
    public void WaitForAnswers(double seconds = 15)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (RealTimeRankManager.PendingRequests > 0)
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "the ranking server did not answer in time");
            MainThread.WaitForPost(TimeSpan.FromMilliseconds(50));
            Game.Engine.RunFrame();
        }
    }

    public void Dispose()
    {
        try
        {
            WaitForAnswers(5);
        }
        finally
        {
            Game.Dispose();
            ResetStatics();
            Prefs.Reset();
            Config.RankServerOrigin = "";
        }
    }

    private static void ResetStatics()
    {
        Prefs.Reset();
        RealTimeRankManager.Reset();
        UserInfo.Reset();
        GameDefine.ResetFlags();
        GlobalAdManager.Reset();
        VeltoDefine.Reset();
    }

    /// <summary>Inside a scene build: the play scene's ranking screens over the profile, without the rest of the play scene.</summary>
    public static RankScreens.Screens PlayScreens()
    {
        UserInfo.Init();
        return RankScreens.BuildPlay();
    }
}

/// <summary>
/// A real ranking server over a fresh SQLite file in a folder of its own: on loopback, or served in-process as the
/// game serves its local ranking (the client's requests to <see cref="LocalRankServer.Origin"/> reach it).
/// </summary>
internal sealed class LoopbackRankServer : IAsyncDisposable
{
    public const string Game = "brantoleum";
    public const string Key = "test-key-for-the-loopback-server";

    private readonly string m_Folder;
    private readonly RunningRankServer? m_Kestrel;
    private readonly InProcessRankServer? m_InProcess;

    private LoopbackRankServer(RunningRankServer? kestrel, InProcessRankServer? inProcess, string folder)
    {
        m_Kestrel = kestrel;
        m_InProcess = inProcess;
        m_Folder = folder;
        if (inProcess != null) JsonRequest.ServeLocally(LocalRankServer.Origin, inProcess.CreateHandler());
    }

    public string Origin => m_Kestrel?.Origin ?? LocalRankServer.Origin;

    public static async Task<LoopbackRankServer> StartAsync(bool inProcess = false)
    {
        string folder = Directory.CreateTempSubdirectory("brantoleum-rank-").FullName;
        var options = new RankServerOptions
        {
            Connection = Path.Combine(folder, "rank.db"),
            RateLimitPerSecond = 0,
            ConfigureLogging = l => l.ClearProviders(),
        };
        options.Games.Clear();
        options.Games[Game] = Key;
        return inProcess
            ? new LoopbackRankServer(null, await InProcessRankServer.StartAsync(options), folder)
            : new LoopbackRankServer(await RankServerHost.StartAsync(options), null, folder);
    }

    public async ValueTask DisposeAsync()
    {
        if (m_Kestrel != null) await m_Kestrel.DisposeAsync();
        if (m_InProcess != null)
        {
            JsonRequest.ServeLocally(LocalRankServer.Origin, null);
            await m_InProcess.DisposeAsync();
        }
        Directory.Delete(m_Folder, recursive: true);
    }
}

/// <summary>
/// A stub HTTP server on loopback that answers each request with the next canned answer (the last one repeats)
/// and keeps the paths and bodies it received.
/// </summary>
internal sealed class CannedServer : IDisposable
{
    private readonly HttpListener m_Listener;
    private readonly object m_Lock = new();
    private readonly Queue<(int Status, string Body)> m_Answers = new();
    private (int Status, string Body) m_Last = (200, "{\"error\":0}");
    private readonly List<(string Path, string Body)> m_Received = new();

    public CannedServer()
    {
        // A listener whose start fails (the port was taken meanwhile) has closed itself: each try needs a new one.
        for (int attempt = 0; ; attempt++)
        {
            int port = Random.Shared.Next(20000, 60000);
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                m_Listener = listener;
                Origin = $"http://127.0.0.1:{port}";
                break;
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                listener.Close();
            }
        }
        _ = ServeAsync();
    }

    public string Origin { get; }

    public IReadOnlyList<(string Path, string Body)> Received
    {
        get
        {
            lock (m_Lock) return m_Received.ToList();
        }
    }

    public void Answer(string body, int status = 200)
    {
        lock (m_Lock) m_Answers.Enqueue((status, body));
    }

    private async Task ServeAsync()
    {
        while (m_Listener.IsListening)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await m_Listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            string body = await new StreamReader(ctx.Request.InputStream, Encoding.UTF8).ReadToEndAsync();
            (int Status, string Body) answer;
            lock (m_Lock)
            {
                m_Received.Add((ctx.Request.Url!.AbsolutePath, body));
                if (m_Answers.Count > 0) m_Last = m_Answers.Dequeue();
                answer = m_Last;
            }
            byte[] bytes = Encoding.UTF8.GetBytes(answer.Body);
            ctx.Response.StatusCode = answer.Status;
            ctx.Response.ContentType = "application/json";
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
    }

    public void Dispose() => m_Listener.Close();
}

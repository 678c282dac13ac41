using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Brantoleum.RankServer.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Brantoleum.RankServer.Tests;

/// <summary>
/// The in-process server against the same server on Kestrel: two fresh SQLite files, the same options and
/// clock, the same requests, and the answers compared byte for byte (status, content type and body; the random
/// tokens and secrets are compared by shape only).
/// </summary>
public sealed partial class InProcessTests
{
    private const string Game = "brantoleum";
    private const string Key = "in-process-test-key";

    [Fact]
    public async Task EveryAnswerIsTheOneKestrelSends()
    {
        await using var pair = await Pair.StartAsync(o => o.RateLimitPerSecond = 0);
        RankClient[] players = [pair.Client(), pair.Client()];
        RankClient[] others = [pair.Client(), pair.Client()];

        // A new account, the same account again with its secret, a join with a score.
        await pair.SameAsync(c => c.JoinAsync(), players);
        await pair.SameAsync(c => c.JoinAsync(), players);
        await pair.SameAsync(c => c.JoinWithRankAsync(500), players);
        // Scores, ranks and lists, with a second player on the board.
        await pair.SameAsync(c => c.PutAsync(1, 700, userId: "Zoë", onlyMyRank: 0), players);
        foreach (RankClient other in others)
            other.UserId = "second";
        await pair.SameAsync(c => c.JoinAsync(), others);
        await pair.SameAsync(c => c.PutAsync(1, 900), others);
        await pair.SameAsync(c => c.PutAsync(1, 650), players);
        await pair.SameAsync(c => c.GetAsync(1, onlyMyRank: 0), players);
        await pair.SameAsync(c => c.ListAsync(1, 10, score: 800), players);
        await pair.SameAsync(c => c.ListAsync(0, 5, isMyRank: 0), others);
        // Past half its life the token is renewed, and the renewed one serves.
        pair.Advance(TimeSpan.FromHours(13));
        await pair.SameAsync(c => c.GetAsync(1), players);
        await pair.SameAsync(c => c.GetAsync(0), players);

        // Refusals: a token the server never issued, a wrong game key, an unknown game, bodies it cannot read.
        await pair.SameAsync(c => c.SendAsync("get", c.Head("not-a-token").With("stage", 1)), players);
        await pair.SameAsync(c => c.SendAsync("autojoin", c.Head("wrong-key").With("userid", "x")), players);
        await pair.SameAsync(c => c.SendRawAsync("put", "{\"encrypt\":0,\"version\":1,\"token\":\"t\",\"game\":\"other\",\"idx\":1,\"stage\":1,\"score\":5}"), players);
        await pair.SameAsync(c => c.SendRawAsync("list", "{\"encrypt\":0,"), players);
        await pair.SameAsync(c => c.SendRawAsync("put", "{\"userid\":\"" + new string('a', 5000) + "\"}"), players);
    }

    [Fact]
    public async Task PathsAndMethodsTheEndpointsDoNotTakeAreRefusedAlike()
    {
        await using var pair = await Pair.StartAsync(o => o.RateLimitPerSecond = 0);
        (HttpMethod Method, string Path)[] cases =
        [
            (HttpMethod.Put, "/realrank/v3/nothing"),
            (HttpMethod.Put, "/realrank/v3/verdict"),
            (HttpMethod.Get, "/realrank/v3/autojoin"),
            (HttpMethod.Put, "/REALRANK/v3/Get"),
            (HttpMethod.Put, "/realrank/v3/get/"),
        ];
        foreach ((HttpMethod method, string path) in cases)
        {
            (int, string) kestrel = await pair.RawAsync(pair.Kestrel, method, path);
            (int, string) inProcess = await pair.RawAsync(pair.InProcess, method, path);
            Assert.True(kestrel == inProcess, $"{method} {path}: Kestrel {kestrel}, in-process {inProcess}");
        }
    }

    [Fact]
    public async Task TheRateLimitRefusesOverTheBurstAlike()
    {
        await using var pair = await Pair.StartAsync(o =>
        {
            o.RateLimitPerSecond = 1;
            o.RateLimitBurst = 2;
        });
        foreach (HttpClient http in (HttpClient[])[pair.Kestrel, pair.InProcess])
        {
            var answers = new List<(int Status, string Body)>();
            for (int i = 0; i < 6; i++)
                answers.Add(await pair.RawAsync(http, HttpMethod.Put, "/realrank/v3/get", "{}"));
            Assert.Equal((200, "{\"error\":2}"), answers[0]);
            Assert.Contains((429, "{\"error\":8}"), answers);
        }
    }

    // A game quitting while its score is on the way: the stop waits for the put, as Kestrel's graceful stop does.
    [Fact]
    public async Task AStopLetsAPutOnItsWayFinishAndKeepsItsScore()
    {
        string folder = Directory.CreateTempSubdirectory("rankserver-inprocess-").FullName;
        try
        {
            var options = new RankServerOptions { Connection = Path.Combine(folder, "rank.db"), ConfigureLogging = l => l.ClearProviders() };
            options.Games.Clear();
            options.Games[Game] = Key;
            InProcessRankServer server = await InProcessRankServer.StartAsync(options);
            using var http = new HttpClient(server.CreateHandler()) { BaseAddress = new Uri("http://in-process.invalid") };
            var player = new RankClient(http, Game, Key);
            await player.JoinAsync();

            Task<RankClient.Answer> put = player.PutAsync(1, 4321);
            while (server.InFlight == 0 && !put.IsCompleted)
                await Task.Yield();
            await server.DisposeAsync();

            Assert.Equal((200, 0), ((await put).Status, (await put).Error));
            await using InProcessRankServer again = await InProcessRankServer.StartAsync(options);
            using var http2 = new HttpClient(again.CreateHandler()) { BaseAddress = new Uri("http://in-process.invalid") };
            var same = new RankClient(http2, Game, Key) { Idx = player.Idx, Token = player.Token };
            Assert.Equal(1, (await same.GetAsync(1)).MyRank);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [GeneratedRegex("\"(token|secret)\":\"[^\"]*\"")]
    private static partial Regex Secrets();

    // Two servers over files of their own: one on Kestrel on loopback, one in-process, with one clock each set alike.
    private sealed class Pair : IAsyncDisposable
    {
        private readonly string m_Folder;
        private readonly RunningRankServer m_Kestrel;
        private readonly InProcessRankServer m_InProcess;
        private readonly ManualClock[] m_Clocks;

        private Pair(string folder, RunningRankServer kestrel, InProcessRankServer inProcess, ManualClock[] clocks)
        {
            m_Folder = folder;
            m_Kestrel = kestrel;
            m_InProcess = inProcess;
            m_Clocks = clocks;
            Kestrel = new HttpClient { BaseAddress = new Uri(kestrel.Origin) };
            InProcess = new HttpClient(inProcess.CreateHandler()) { BaseAddress = new Uri("http://in-process.invalid") };
        }

        public HttpClient Kestrel { get; }

        public HttpClient InProcess { get; }

        private int m_Clients;

        public static async Task<Pair> StartAsync(Action<RankServerOptions> configure)
        {
            string folder = Directory.CreateTempSubdirectory("rankserver-inprocess-").FullName;
            ManualClock[] clocks = [new(), new()];
            RankServerOptions Options(int i)
            {
                var o = new RankServerOptions
                {
                    Connection = Path.Combine(folder, $"rank{i}.db"),
                    TimeProvider = clocks[i],
                    ConfigureLogging = l => l.ClearProviders(),
                };
                o.Games.Clear();
                o.Games[Game] = Key;
                configure(o);
                return o;
            }
            RunningRankServer kestrel = await RankServerHost.StartAsync(Options(0));
            InProcessRankServer inProcess = await InProcessRankServer.StartAsync(Options(1));
            return new Pair(folder, kestrel, inProcess, clocks);
        }

        /// <summary>A client of one side: even ones speak to Kestrel, odd ones in-process, in the order made.</summary>
        public RankClient Client() => new(m_Clients++ % 2 == 0 ? Kestrel : InProcess, Game, Key);

        public void Advance(TimeSpan by)
        {
            foreach (ManualClock c in m_Clocks)
                c.Advance(by);
        }

        /// <summary>Sends the request from both clients, Kestrel's first, and compares the answers.</summary>
        public async Task SameAsync(Func<RankClient, Task<RankClient.Answer>> send, RankClient[] clients)
        {
            RankClient.Answer kestrel = await send(clients[0]);
            RankClient.Answer inProcess = await send(clients[1]);
            string a = kestrel.Json.GetRawText(), b = inProcess.Json.GetRawText();
            Assert.Equal(Secrets().Replace(a, m => $"{m.Groups[1].Value}:{m.Length}"), Secrets().Replace(b, m => $"{m.Groups[1].Value}:{m.Length}"));
            Assert.Equal(kestrel.Status, inProcess.Status);
        }

        /// <summary>Status and body text of a request, with its content type when the answer has a body.</summary>
        public async Task<(int Status, string Body)> RawAsync(HttpClient http, HttpMethod method, string path, string? body = null)
        {
            using var request = new HttpRequestMessage(method, path);
            if (body is not null)
                request.Content = new StringContent(body, Encoding.UTF8, "application/json");
            using HttpResponseMessage response = await http.SendAsync(request);
            string text = await response.Content.ReadAsStringAsync();
            if (text.Length > 0)
                Assert.Equal("application/json; charset=utf-8", response.Content.Headers.ContentType?.ToString());
            return ((int)response.StatusCode, text);
        }

        public async ValueTask DisposeAsync()
        {
            Kestrel.Dispose();
            InProcess.Dispose();
            await m_Kestrel.DisposeAsync();
            await m_InProcess.DisposeAsync();
            Directory.Delete(m_Folder, recursive: true);
        }
    }
}

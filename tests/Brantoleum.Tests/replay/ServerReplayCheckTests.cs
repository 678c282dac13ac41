/*
 * Each test plays a short headless game to record a replay, sends it to a loopback ranking server
 * and reads how the server judges it. InitializeAsync has to finish first, because it fills the
 * replay bytes and the parsed replay that the tests take their scores from. Start then runs a
 * server whose database lies in the same temporary folder, which DisposeAsync deletes. The nested
 * Client has to join before it puts a score or asks for a verdict, since joining yields the token
 * and idx that later requests carry.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brantoleum.RankServer;
using Brantoleum.Replay;
using Microsoft.Extensions.Logging;

namespace Brantoleum.Tests.Replay;

/// <summary>
/// A ranking server on loopback that checks replays attached to score puts by running the game's own verifier:
/// a true replay of the score put is verified, a changed one or one for another score is rejected; with the
/// check off (the default) a put is answered as before.
/// </summary>
public sealed class ServerReplayCheckTests : IAsyncLifetime
{
    private readonly string m_Data = Directory.CreateTempSubdirectory("brantoleum-check-").FullName;
    private ReplayFile m_Replay = null!;
    private byte[] m_Bytes = [];

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the game is played again and the
    /// folder is new each time.
    /// </summary>
    public Task InitializeAsync()
    {
        var (code, _, err) = ProgramTests.RunGame("--headless", "--autoplay", "25", "--seed", "6", "--data-dir", m_Data);
        Assert.True(code == 0, err);
        // Assert.Single fails on no file as well as on two, so the bytes and the score below come
        // from one and the same recording.
        string file = Assert.Single(Directory.GetFiles(Path.Combine(m_Data, "replays"), "*.replay"));
        m_Bytes = File.ReadAllBytes(file);
        m_Replay = ReplayFile.Load(file);
        return Task.CompletedTask;
    }

    [Fact]
    public async Task TrueReplayIsVerifiedAndAChangedOneOrAnotherScoreRejected()
    {
        await using RunningRankServer server = await Start(verify: true);
        using var client = new Client(server.Origin);
        await client.JoinAsync();
        // Rules out a run without points, whose zero could be mistaken for a field left at its
        // default.
        Assert.True(m_Replay.Score > 0);

        // The put is answered before the check has ended, hence "pending". A verdict is asked for
        // by stage number, so the four puts use stages 1 to 4 and cannot read each other's result.
        JsonElement put = await client.PutAsync(1, m_Replay.Score, m_Bytes);
        Assert.Equal("pending", put.GetProperty("verdict").GetString());
        JsonElement verdict = await client.VerdictAsync(1);
        Assert.Equal("verified", verdict.GetProperty("verdict").GetString());
        Assert.Equal(m_Replay.Score, verdict.GetProperty("score").GetInt64());

        // The bytes are the same as before and only the claimed score is wrong, so the detail must
        // name the score the replay really ends with.
        await client.PutAsync(2, m_Replay.Score + 2, m_Bytes);
        verdict = await client.VerdictAsync(2);
        Assert.Equal("rejected", verdict.GetProperty("verdict").GetString());
        Assert.Contains($"ends with score {m_Replay.Score}", verdict.GetProperty("detail").GetString());

        // The pointer of every held tick moved: the game goes another way from the first drop on.
        string text = Encoding.UTF8.GetString(ReplayText(m_Bytes));
        // Picks lines longer than four characters whose second field is "1" and puts a 1 before
        // the third field: "5 1 340 0" becomes "5 1 1340 0". Other lines stay as they are, so the
        // text still parses and the failure comes from the play itself.
        string changed = string.Join('\n', text.Split('\n').Select(l => l.Length > 4 && l.Split(' ') is [_, "1", var x, ..] ? l.Replace(" " + x + " ", " 1" + x + " ") : l));
        // The changed text is sent without gzip. The expected detail speaks of a differing step,
        // so the plain form has to be readable too.
        await client.PutAsync(3, m_Replay.Score, Encoding.UTF8.GetBytes(changed));
        verdict = await client.VerdictAsync(3);
        Assert.Equal("rejected", verdict.GetProperty("verdict").GetString());
        Assert.Contains("differs from its recording from step", verdict.GetProperty("detail").GetString());

        // A first line with nothing after it must be rejected with a reason rather than leave the
        // verdict pending.
        await client.PutAsync(4, m_Replay.Score, Encoding.UTF8.GetBytes("brantoleum-replay 1\n"));
        verdict = await client.VerdictAsync(4);
        Assert.Equal("rejected", verdict.GetProperty("verdict").GetString());
        Assert.Contains("truncated", verdict.GetProperty("detail").GetString());
    }

    [Fact]
    public async Task WithTheCheckOffAPutIsAnsweredAsBefore()
    {
        await using RunningRankServer server = await Start(verify: false);
        using var client = new Client(server.Origin);
        await client.JoinAsync();
        // Three bytes that are no replay still get error 0 and no verdict field, which shows that
        // the attachment is not judged.
        JsonElement put = await client.PutAsync(1, 100, [1, 2, 3]);
        Assert.Equal(0, put.GetProperty("error").GetInt32());
        Assert.False(put.TryGetProperty("verdict", out _));
        // A whole replay makes the body bigger than a put may be: refused as before, not checked.
        put = await client.PutAsync(1, 100, m_Bytes.Length > 4096 ? m_Bytes : [.. m_Bytes, .. new byte[4096]]);
        // Base64 adds a third, so 4097 bytes already travel as 5464 characters.
        Assert.NotEqual(0, put.GetProperty("error").GetInt32());
        // Without the check the verdict endpoint does not exist at all, rather than answering with
        // an empty verdict.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, await client.StatusOf("verdict"));
    }

    private Task<RunningRankServer> Start(bool verify)
    {
        // The flag is part of the database name, giving rank-True.db or rank-False.db.
        var options = new RankServerOptions { Connection = Path.Combine(m_Data, $"rank-{verify}.db"), VerifyReplays = verify, ReplayTimeLimit = TimeSpan.FromSeconds(90) };
        // The verifier is a command line in list form, so the order counts: the dotnet host first,
        // then the game's assembly from the test output folder. DOTNET_HOST_PATH names the host
        // running the tests; without it dotnet is looked up on the PATH.
        options.ReplayVerifier.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        options.ReplayVerifier.Add(Path.Combine(AppContext.BaseDirectory, "Brantoleum.dll"));
        options.ConfigureLogging = l => l.ClearProviders();
        return RankServerHost.StartAsync(options);
    }

    /// <summary>
    /// Unpacks the gzip replay so that the test can edit its lines. Bytes that are not gzip make
    /// the copy throw.
    /// </summary>
    private static byte[] ReplayText(byte[] bytes)
    {
        using var zip = new System.IO.Compression.GZipStream(new MemoryStream(bytes), System.IO.Compression.CompressionMode.Decompress);
        using var text = new MemoryStream();
        zip.CopyTo(text);
        return text.ToArray();
    }

    /// <summary>
    /// Runs after the test method has left its scope, so the server has been disposed before its
    /// database folder is deleted.
    /// </summary>
    public Task DisposeAsync()
    {
        Directory.Delete(m_Data, recursive: true);
        return Task.CompletedTask;
    }

    /// <summary>Speaks the ranking protocol with raw JSON, as the game client does.</summary>
    private sealed class Client(string origin) : IDisposable
    {
        private readonly HttpClient m_Http = new() { BaseAddress = new Uri(origin) };
        /// <summary>
        /// Session state taken from the answers by SendAsync. Until the join has been answered the
        /// token is empty and the idx 0.
        /// </summary>
        private string m_Token = "";
        private long m_Idx;

        public async Task JoinAsync()
        {
            // There is no session token yet, so the game key takes its place in the head.
            JsonElement a = await SendAsync("autojoin", Head(RankServerOptions.DefaultGameKey).With("userid", "checker").With("agent", "Linux").With("lang", "English"));
            Assert.Equal(0, a.GetProperty("error").GetInt32());
        }

        public Task<JsonElement> PutAsync(int stage, long score, byte[] replay) =>
            SendAsync("put", Head(m_Token).With("stage", stage).With("score", score).With("onlymyrank", 1).With("replay", Convert.ToBase64String(replay)));

        /// <summary>Asks until the check is over.</summary>
        public async Task<JsonElement> VerdictAsync(int stage)
        {
            // 600 rounds with a 200 ms pause wait at least 120 seconds, longer than the 90 second
            // replay limit set in Start, so a check that runs into that limit can still report.
            for (int i = 0; i < 600; i++)
            {
                JsonElement a = await SendAsync("verdict", Head(m_Token).With("stage", stage));
                Assert.Equal(0, a.GetProperty("error").GetInt32());
                if (a.GetProperty("verdict").GetString() != "pending") return a;
                await Task.Delay(200);
            }
            throw new TimeoutException("the replay check did not end");
        }

        public async Task<System.Net.HttpStatusCode> StatusOf(string endpoint)
        {
            // Does not go through SendAsync, which parses the body as JSON and would throw on an
            // error page before the status could be read.
            using var content = new StringContent(Head(m_Token).ToJsonString(), Encoding.UTF8, "application/json");
            using HttpResponseMessage r = await m_Http.PutAsync("/realrank/v3/" + endpoint, content);
            return r.StatusCode;
        }

        /// <summary>
        /// Built anew for each request, so it picks up the latest token and idx.
        /// </summary>
        private JsonObject Head(string token) => new JsonObject().With("encrypt", 0).With("version", 1).With("token", token).With("game", RankServerOptions.DefaultGameCode).With("idx", m_Idx);

        private async Task<JsonElement> SendAsync(string endpoint, JsonObject body)
        {
            using var content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
            using HttpResponseMessage r = await m_Http.PutAsync("/realrank/v3/" + endpoint, content);
            // Clone detaches the element from its JsonDocument, so callers can keep it.
            JsonElement json = JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.Clone();
            // An answer that carries a token replaces the stored one, so requests have to be sent
            // one after another; an answer without one leaves it alone.
            if (json.TryGetProperty("token", out JsonElement t)) m_Token = t.GetString()!;
            if (json.TryGetProperty("uid", out JsonElement u)) m_Idx = u.GetInt64();
            return json;
        }

        public void Dispose() => m_Http.Dispose();
    }
}

internal static class JsonBuilding
{
    /// <summary>
    /// Changes the given object and returns that same object, so calls can be chained. A name
    /// already present is overwritten, and null is written as a JSON null.
    /// </summary>
    public static JsonObject With(this JsonObject o, string name, JsonNode? value)
    {
        o[name] = value;
        return o;
    }
}

/*
 * Sends the ranking requests as JSON over HTTP PUT and keeps the session between them. The
 * endpoint methods build a body from the common head plus their own members, and all pass through
 * SendRawAsync, which parses the answer and updates Idx, Token and Secret. A join authenticates
 * with the game key and yields the token that get, put and list then send, so it comes first
 * unless a test sets Idx and Token itself. As each request reads state left by the one before,
 * calls on one client are meant to run in sequence.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brantoleum.RankServer.Tests.Support;

/// <summary>
/// Speaks to the server as the game client does: the common head first, members in the client's order, and
/// "token", "uid" and the account secret taken from every successful answer.
/// </summary>
public sealed class RankClient(HttpClient http, string game, string gameKey)
{
    public RankClient(TestServer server)
        : this(server.Http, server.Game, server.GameKey)
    {
    }

    public long Idx { get; set; }

    public string Token { get; set; } = "";

    /// <summary>
    /// Null until a join returns one; later joins send it, which lets the server find the existing
    /// account.
    /// </summary>
    public string? Secret { get; set; }

    public string UserId { get; set; } = "";

    public Task<Answer> JoinAsync() => SendAsync("autojoin", Head(gameKey)
        .With("userid", UserId).With("agent", "Linux 6.1").With("lang", "English").WithSecret(Secret));

    /// <summary>
    /// Joins and submits a score in one request, always to stage 0.
    /// </summary>
    public Task<Answer> JoinWithRankAsync(long score) => SendAsync("autojoin", Head(gameKey)
        .With("userid", UserId).With("isrank", 1).With("stage", 0).With("score", score).With("onlymyrank", 1)
        .With("agent", "Linux 6.1").With("lang", "English").WithSecret(Secret));

    public Task<Answer> GetAsync(int stage, int onlyMyRank = 1) =>
        SendAsync("get", Head(Token).With("stage", stage).With("onlymyrank", onlyMyRank));

    /// <summary>
    /// A null userId leaves the member out of the body instead of sending a JSON null.
    /// </summary>
    public Task<Answer> PutAsync(int stage, long score, string? userId = null, int onlyMyRank = 1)
    {
        JsonObject body = Head(Token);
        if (userId is not null)
            body.With("userid", userId);
        return SendAsync("put", body.With("stage", stage).With("score", score).With("onlymyrank", onlyMyRank));
    }

    public Task<Answer> ListAsync(int stage, int limit, long? score = null, string? userId = null, int isMyRank = 1)
    {
        JsonObject body = Head(Token);
        if (userId is not null)
            body.With("userid", userId);
        // Tests for presence, not value: a score of 0 is still sent, and only null omits the
        // member.
        if (score is long s)
            body.With("score", s);
        return SendAsync("list", body.With("stage", stage).With("ismyrank", isMyRank).With("limit", limit));
    }

    /// <summary>The common head of every request, with "token" set to <paramref name="token"/>.</summary>
    public JsonObject Head(string token) => new JsonObject()
        .With("encrypt", 0).With("version", 1).With("token", token).With("game", game).With("idx", Idx);

    public Task<Answer> SendAsync(string endpoint, JsonObject body) => SendRawAsync(endpoint, body.ToJsonString());

    /// <summary>Sends a body as it stands; takes "token", "uid" and "secret" from a successful answer, as the client does.</summary>
    public async Task<Answer> SendRawAsync(string endpoint, string body)
    {
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        using HttpResponseMessage response = await http.PutAsync("/realrank/v3/" + endpoint, content);
        string text = await response.Content.ReadAsStringAsync();
        // Clone detaches the element from its document, so the answer can be kept. A body that is
        // not JSON, even an empty one, throws here whatever the status.
        JsonElement json = JsonDocument.Parse(text).RootElement.Clone();
        var answer = new Answer((int)response.StatusCode, json);
        // A refusal leaves the session untouched: after {"error":8} the client still holds its
        // previous token.
        if (answer.Error != 0)
            return answer;
        // Absent members keep their old values, so a token changes only when the server sends a
        // new one, as on a join or a renewal.
        if (json.TryGetProperty("token", out JsonElement token))
            Token = token.GetString()!;
        if (json.TryGetProperty("uid", out JsonElement uid))
            Idx = uid.GetInt64();
        if (json.TryGetProperty("secret", out JsonElement secret))
            Secret = secret.GetString();
        return answer;
    }

    /// <summary>A parsed answer and its HTTP status.</summary>
    public sealed record Answer(int Status, JsonElement Json)
    {
        /// <summary>
        /// Throws if the answer has no "error" member, so every answer read through SendRawAsync
        /// must carry one.
        /// </summary>
        public int Error => Json.GetProperty("error").GetInt32();

        public bool Has(string member) => Json.TryGetProperty(member, out _);

        /// <summary>
        /// Throws when the member is absent; check with Has first if the answer may lack it.
        /// </summary>
        public long MyRank => Json.GetProperty("myrank").GetInt64();

        /// <summary>
        /// Rebuilt from the JSON on each access, in the order the server sent; "isme" arrives as a
        /// number and anything but 0 means true.
        /// </summary>
        public IReadOnlyList<(long Rank, bool IsMe, string Name, long Score)> Rows =>
            Json.GetProperty("rank").EnumerateArray()
                .Select(r => (r.GetProperty("rank").GetInt64(), r.GetProperty("isme").GetInt32() != 0,
                    r.GetProperty("name").GetString()!, r.GetProperty("score").GetInt64()))
                .ToList();
    }
}

/// <summary>Builds request bodies member by member, in order.</summary>
public static class JsonObjectBuilding
{
    /// <summary>
    /// Changes and returns the same object, so chained calls fix the member order. A null value is
    /// written as JSON null, which is why optional members are skipped by the callers.
    /// </summary>
    public static JsonObject With(this JsonObject o, string name, JsonNode? value)
    {
        o[name] = value;
        return o;
    }

    public static JsonObject WithSecret(this JsonObject o, string? secret) => secret is null ? o : o.With("secret", secret);
}

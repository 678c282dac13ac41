/*
 * Sends requests through the static RealTimeRankManager and checks its token, account, rank and
 * rows once the answer is in. LoggedInScene sets an account and token by hand, so the first
 * request goes out as itself and not as a join. Where a test needs a particular answer, it queues
 * it on the stub before sending the request, then calls WaitForAnswers before it asserts.
 * Callbacks write into a local that starts as null or false, which shows whether one was called
 * and with what text.
 */
using System.Text.Json.Nodes;
using Brantoleum.Ranking;

namespace Brantoleum.Tests.Ranking;

/// <summary>How the client takes answers of every shape, from a stub server with canned answers.</summary>
[Collection("Engine")]
public sealed class RankAnswerTests
{
    private const string LongToken = "0123456789abcdefXYZ";

    [Fact]
    public void AnyAnswerReplacesTheTokenAndAFailedOneChangesNothing()
    {
        using var stub = new CannedServer();
        using var scene = LoggedInScene(stub);
        string? result = null;

        stub.Answer("""{"error":0,"token":"fresh-token-from-get","myrank":7,"rank":[{"rank":1,"isme":0,"name":"ann","score":9}]}""");
        RealTimeRankManager.RequestGetStageRank(1, _ => result = "ok", e => result = e);
        scene.WaitForAnswers();
        Assert.Equal(("ok", "fresh-token-from-get", 7, 1), (result, RealTimeRankManager.webServerToken, RealTimeRankManager.userRank, RealTimeRankManager.GetRankCount()));

        // The nonzero error makes the client ignore the whole answer: the new token, uid 99, rank
        // 1 and the empty row list must all leave the earlier state in place.
        stub.Answer("""{"error":5,"token":"other-token-0000000","uid":99,"myrank":1,"rank":[]}""");
        RealTimeRankManager.RequestGetStageRank(1, _ => result = "ok", e => result = e);
        scene.WaitForAnswers();
        Assert.Equal(("error : 5", "fresh-token-from-get", 3L, 7, 1), (result, RealTimeRankManager.webServerToken, RealTimeRankManager.accountIndex, RealTimeRankManager.userRank, RealTimeRankManager.GetRankCount()));

        // No "rank": the rows stay; an empty "rank": they are cleared.
        stub.Answer("""{"error":0}""");
        RealTimeRankManager.RequestGetStageRank(1, null, null);
        scene.WaitForAnswers();
        Assert.Equal(1, RealTimeRankManager.GetRankCount());
        stub.Answer("""{"error":0,"rank":[]}""");
        RealTimeRankManager.RequestGetStageRank(1, null, null);
        scene.WaitForAnswers();
        Assert.Equal(0, RealTimeRankManager.GetRankCount());
    }

    [Fact]
    public void ARefusedTokenIsForgottenSoTheNextRequestLogsInAgain()
    {
        using var stub = new CannedServer();
        using var scene = LoggedInScene(stub);
        string? result = null;

        // Error 6 ends the login, whereas error 5 in the test above leaves the token as it was.
        stub.Answer("""{"error":6}""");
        RealTimeRankManager.RequestGetStageRank(1, _ => result = "ok", e => result = e);
        scene.WaitForAnswers();
        Assert.Equal("error : 6", result);
        Assert.False(RealTimeRankManager.IsLogin());

        // The next request goes out as a join, which brings a new token.
        stub.Answer("""{"error":0,"token":"new-token-after-refusal","uid":3,"logincount":2}""");
        RealTimeRankManager.RequestGetStageRank(1, null, null);
        scene.WaitForAnswers();
        Assert.EndsWith("/autojoin", stub.Received[^1].Path);
        Assert.True(RealTimeRankManager.IsLogin());
    }

    /// <summary>
    /// An empty body becomes "nodata". With status 503 the status line is reported and the 9 in the
    /// body is not. An error given as the text "7" is read like the number 7.
    /// </summary>
    [Theory]
    [InlineData(200, "", "nodata")]
    [InlineData(503, """{"error":9}""", "HTTP/1.1 503 Service Unavailable")]
    [InlineData(200, """{"error":"7"}""", "error : 7")]
    public void FailuresReachTheFailureCallbackWithTheirText(int status, string body, string expected)
    {
        using var stub = new CannedServer();
        using var scene = LoggedInScene(stub);
        string? result = null;
        stub.Answer(body, status);
        RealTimeRankManager.RequestPutStageRank(1, 10, _ => result = "ok", e => result = e);
        scene.WaitForAnswers();
        Assert.Equal(expected, result);
        // None of these failures costs the client its token, so it stays logged in.
        Assert.Equal(LongToken, RealTimeRankManager.webServerToken);
    }

    /// <summary>
    /// In the second row the entry for "bo" has no "isme", so reading stops there and the one row
    /// read before it, "ann", stays. The repeated members are refused before a row is added, hence
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("not json", 0)]
    [InlineData("""{"error":0,"rank":[{"rank":1,"isme":0,"name":"ann","score":5},{"rank":2,"name":"bo","score":4}]}""", 1)]
    // A repeated member: refused as the answer is read, not left to fail as a fault of the frame.
    [InlineData("""{"error":0,"token":"first-token-00000","token":"second-token-0000"}""", 0)]
    [InlineData("""{"error":0,"rank":[{"rank":1,"rank":2,"isme":0,"name":"ann","score":5}]}""", 0)]
    public void AnUnreadableAnswerCallsNeitherCallbackAndKeepsTheRowsAlreadyRead(string body, int rowsKept)
    {
        using var stub = new CannedServer();
        using var scene = LoggedInScene(stub);
        bool called = false;
        stub.Answer(body);
        // Both callbacks set the same flag, so a call to either one fails the test.
        RealTimeRankManager.RequestListRank(1, 10, true, _ => called = true, _ => called = true);
        scene.WaitForAnswers();
        Assert.False(called);
        Assert.Equal((rowsKept, LongToken), (RealTimeRankManager.GetRankCount(), RealTimeRankManager.webServerToken));
    }

    [Fact]
    public void RequestsCarryTheirMembersInOrder()
    {
        using var stub = new CannedServer();
        using var scene = LoggedInScene(stub);
        // The arguments are stage 1, score 42, limit 20 and the own-rank flag, which is sent as 1;
        // "idx" is the account number 3 from LoggedInScene.
        RealTimeRankManager.RequestListRankWithScore(1, 42, 20, true, null, null);
        scene.WaitForAnswers();
        RealTimeRankManager.SetAccountName("Zoë");
        RealTimeRankManager.RequestPutStageRank(3, 77, null, null);
        RealTimeRankManager.accountSecret = "the-secret";
        RealTimeRankManager.RequestAutoJoin(null, null);
        scene.WaitForAnswers();

        var sent = stub.Received;
        Assert.Equal(["/realrank/v3/list", "/realrank/v3/put", "/realrank/v3/autojoin"], sent.Select(r => r.Path));
        Assert.Equal("""{"encrypt":0,"version":1,"token":"0123456789abcdefXYZ","game":"brantoleum","idx":3,"score":42,"stage":1,"ismyrank":1,"limit":20}""", sent[0].Body);
        Assert.Equal(["encrypt", "version", "token", "game", "idx", "userid", "stage", "score", "onlymyrank"], Members(sent[1].Body));
        // Read through the parser so that the check holds whether the ë was sent as it is or as a
        // JSON escape.
        Assert.Equal("Zoë", JsonNode.Parse(sent[1].Body)!["userid"]!.GetValue<string>());
        Assert.Equal(["encrypt", "version", "token", "game", "idx", "userid", "agent", "lang", "secret"], Members(sent[2].Body));
        JsonNode join = JsonNode.Parse(sent[2].Body)!;
        // A join carries the game key in "token", where other requests carry the login token, and
        // adds the secret that proves the account.
        Assert.Equal(("the-game-key", "the-secret"), (join["token"]!.GetValue<string>(), join["secret"]!.GetValue<string>()));
    }

    [Fact]
    public void IsLoginNeedsAnAccountAndAToken16CharactersLong()
    {
        // The manager's state is static, so it is cleared before the checks and again afterwards
        // for the tests that follow.
        RealTimeRankManager.Reset();
        RealTimeRankManager.accountIndex = 1;
        // 15 and 16 characters test both sides of the limit. The account is nonzero here, so the
        // token alone decides.
        RealTimeRankManager.webServerToken = new string('t', 15);
        Assert.False(RealTimeRankManager.IsLogin());
        RealTimeRankManager.webServerToken = new string('t', 16);
        Assert.True(RealTimeRankManager.IsLogin());
        RealTimeRankManager.accountIndex = 0;
        Assert.False(RealTimeRankManager.IsLogin());
        RealTimeRankManager.Reset();
    }

    /// <summary>
    /// Keeps the members in the order of the text, which lets the callers check the order as well
    /// as the names.
    /// </summary>
    private static string[] Members(string json) => JsonNode.Parse(json)!.AsObject().Select(p => p.Key).ToArray();

    /// <summary>
    /// Account 3 and a token of 19 characters satisfy IsLogin without a join. The caller owns the
    /// returned scene and disposes it.
    /// </summary>
    private static RankingScene LoggedInScene(CannedServer stub)
    {
        var scene = new RankingScene(stub.Origin);
        RealTimeRankManager.Init("brantoleum", "the-game-key");
        RealTimeRankManager.accountIndex = 3;
        RealTimeRankManager.webServerToken = LongToken;
        return scene;
    }
}

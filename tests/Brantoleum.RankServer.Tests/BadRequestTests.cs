/*
 * Sends malformed, incomplete, oversized and oddly named requests to a running server and checks
 * the error code in the answer and what, if anything, was stored. Each test starts its own
 * TestServer on the backend handed to the constructor and drives it through RankClient, joining
 * first where the request needs a valid token and index. A refused put is recognised by its effect
 * as well: the player's rank on board 1 stays 0. The class is abstract, so the tests run through
 * the nested OnSqlite and OnPostgres, once for each backend.
 */
using System.Net;
using Brantoleum.RankServer.Tests.Support;

namespace Brantoleum.RankServer.Tests;

/// <summary>Bodies the server cannot take are answered with an "error" code, never a server error.</summary>
public abstract class BadRequestTests(Backend backend)
{
    /// <summary>
    /// A constant, because attribute arguments must be constants; the name test chains four of
    /// these to get its 80 marks.
    /// </summary>
    private const string TwentyMarks = "\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301";

    /// <summary>
    /// The members shared by most cases, without the enclosing braces so that a case can add its
    /// own members or break the syntax. The placeholders are filled in by the test, since token and
    /// index exist only after a join. {idx} stands unquoted and becomes a JSON number; the case
    /// that must send it as a string spells out its own members.
    /// </summary>
    private const string Head = "\"encrypt\":0,\"version\":1,\"token\":\"{token}\",\"game\":\"{game}\",\"idx\":{idx}";

    /// <summary>
    /// The last argument is the expected code: 1 for a body that does not parse as accepted JSON, 2
    /// for a missing member, 3 for a wrong type or range, 7 for a board that does not exist. A null
    /// stage counts as missing (2), while a stage of true is a wrong type (3). The score
    /// 9223372036854775808 is one more than a long can hold.
    /// </summary>
    [SkippableTheory]
    // Not a JSON object at all.
    [InlineData("put", "", 1)]
    [InlineData("put", "not json", 1)]
    [InlineData("put", "[1,2,3]", 1)]
    [InlineData("put", "{\"encrypt\":0,", 1)]
    [InlineData("put", "{" + Head + ",\"stage\":1,\"score\":5,\"score\":6}", 1)]
    [InlineData("put", "{" + Head + ",\"stage\":1,\"score\":5,}", 1)]
    [InlineData("put", "{\"a\":[[[[[[[[[[1]]]]]]]]]]}", 1)]
    // A member name that is no text: an escaped lone surrogate, alone, among the members, or repeated.
    [InlineData("autojoin", "{\"\\ud800\":1}", 1)]
    [InlineData("get", "{\"\\udc00x\":1}", 1)]
    [InlineData("list", "{" + Head + ",\"\\ud800\":1,\"stage\":1,\"limit\":1}", 1)]
    [InlineData("put", "{\"\\ud800\":1,\"\\ud800\":2}", 1)]
    // Missing members.
    [InlineData("put", "{" + Head + ",\"stage\":1}", 2)]
    [InlineData("put", "{\"encrypt\":0,\"version\":1,\"game\":\"{game}\",\"idx\":{idx},\"stage\":1,\"score\":5}", 2)]
    [InlineData("list", "{" + Head + ",\"stage\":1,\"ismyrank\":1}", 2)]
    [InlineData("get", "{" + Head + ",\"stage\":null}", 2)]
    [InlineData("autojoin", "{\"encrypt\":0,\"version\":1,\"token\":\"{key}\",\"game\":\"{game}\",\"idx\":0}", 2)]
    // Wrong types and values out of range.
    [InlineData("put", "{" + Head + ",\"stage\":1,\"score\":\"5\"}", 3)]
    [InlineData("put", "{" + Head + ",\"stage\":1,\"score\":1.5}", 3)]
    [InlineData("put", "{" + Head + ",\"stage\":1,\"score\":9223372036854775808}", 3)]
    [InlineData("put", "{" + Head + ",\"stage\":1,\"score\":-1}", 3)]
    [InlineData("put", "{" + Head + ",\"stage\":true,\"score\":5}", 3)]
    [InlineData("put", "{\"encrypt\":1,\"version\":1,\"token\":\"{token}\",\"game\":\"{game}\",\"idx\":{idx},\"stage\":1,\"score\":5}", 3)]
    [InlineData("put", "{\"encrypt\":0,\"version\":1,\"token\":\"{token}\",\"game\":\"{game}\",\"idx\":\"{idx}\",\"stage\":1,\"score\":5}", 3)]
    [InlineData("put", "{" + Head + ",\"userid\":\"\\ud800\",\"stage\":1,\"score\":5}", 3)]
    [InlineData("list", "{" + Head + ",\"stage\":1,\"ismyrank\":1,\"limit\":0}", 3)]
    [InlineData("autojoin", "{\"encrypt\":0,\"version\":1,\"token\":\"{key}\",\"game\":\"{game}\",\"idx\":-4,\"userid\":\"\"}", 3)]
    // Boards that do not exist.
    [InlineData("get", "{" + Head + ",\"stage\":6,\"onlymyrank\":1}", 7)]
    [InlineData("put", "{" + Head + ",\"stage\":-1,\"score\":5}", 7)]
    public async Task BadBodyGetsItsErrorCode(string endpoint, string body, int error)
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        RankClient player = server.NewClient();
        await player.JoinAsync();
        // Plain text replacement, because many of these bodies are not valid JSON and could not be
        // edited as a document. It has to follow the join, which supplies Token and Idx.
        string text = body.Replace("{token}", player.Token).Replace("{game}", server.Game)
            .Replace("{idx}", player.Idx.ToString()).Replace("{key}", server.GameKey);

        RankClient.Answer answer = await player.SendRawAsync(endpoint, text);

        // The HTTP status stays 200 for a refused body; the refusal is told only by the "error"
        // member.
        Assert.Equal(200, answer.Status);
        Assert.Equal(error, answer.Error);
        // Exactly one member: a failed answer carries no token, rank or rows beside its code.
        Assert.Single(answer.Json.EnumerateObject());
        // Rank 0 means no score on the board, so a case that answered with an error but still
        // stored its score would fail here.
        Assert.Equal(0, (await player.GetAsync(1)).MyRank);
    }

    [SkippableFact]
    public async Task HugeBodyGetsErrorCode()
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        RankClient player = server.NewClient();
        await player.JoinAsync();
        // Well formed and complete apart from its size, so the million-character name is the only
        // ground for the refusal.
        string huge = player.Head(player.Token).With("userid", new string('x', 1_000_000)).With("stage", 1).With("score", 1).ToJsonString();

        RankClient.Answer answer = await player.SendRawAsync("put", huge);

        Assert.Equal(1, answer.Error);
        Assert.Equal(0, (await player.GetAsync(1)).MyRank);
    }

    /// <summary>
    /// Both bodies differ only in the length of the name: with 10 characters the put is taken, with
    /// 5000 the body passes the limit and gets the same code as one that cannot be parsed.
    /// </summary>
    [SkippableTheory]
    [InlineData(10, 0)]
    [InlineData(5000, 1)]
    public async Task BodyWithoutALengthIsReadUpToTheLimit(int nameLength, int error)
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        RankClient player = server.NewClient();
        await player.JoinAsync();
        string body = player.Head(player.Token).With("userid", new string('x', nameLength)).With("stage", 1).With("score", 9).ToJsonString();

        // A stream of unknown length goes out chunked, with no Content-Length.
        using var content = new StreamContent(new UnseekableStream(System.Text.Encoding.UTF8.GetBytes(body)));
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        // Checks the precondition: with a known length the request would not exercise the reading
        // of a body without one.
        Assert.Null(content.Headers.ContentLength);
        using HttpResponseMessage response = await server.Http.PutAsync("/realrank/v3/put", content);
        // This request goes round RankClient, which would send a body of its own making, so the
        // answer is parsed by hand.
        using var json = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());

        Assert.Equal((200, error), ((int)response.StatusCode, json.RootElement.GetProperty("error").GetInt32()));
        // Joining alone gives no rank, so 1 can come only from the accepted put and 0 shows that
        // the refused one stored nothing.
        Assert.Equal(error == 0 ? 1 : 0, (await player.GetAsync(1)).MyRank);
    }

    /// <summary>
    /// Control characters are dropped, outer spaces trimmed, and the rest is cut to 20 text
    /// elements, not 20 chars: a thumb with a skin tone is four UTF-16 units but counts once. In
    /// the last case the overlong element ends the name, and the space left after "ok" is trimmed
    /// too.
    /// </summary>
    [SkippableTheory]
    [InlineData("bad\u0000na\u001bme\u007f\n", "badname")]
    [InlineData("  spaced  ", "spaced")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrst")]
    [InlineData("👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽", "👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽")]
    // One letter under 80 combining marks is one text element, 81 characters long.
    [InlineData("ok Z" + TwentyMarks + TwentyMarks + TwentyMarks + TwentyMarks + " tail", "ok")]
    public async Task NamesAreCleanedAndCut(string sent, string stored)
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        RankClient player = server.NewClient();
        player.UserId = sent;
        await player.JoinAsync();

        // The name is read back from a board row, and a player gets a row only by having a score.
        await player.PutAsync(1, 1);

        Assert.Equal(stored, Assert.Single((await player.ListAsync(1, 1)).Rows).Name);
    }

    [SkippableFact]
    public async Task NameOfOnlyInvisibleCharactersIsNoName()
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        RankClient named = server.NewClient();
        named.UserId = "kept";
        await named.JoinAsync();
        RankClient blank = server.NewClient();
        // A direction override, a zero-width space and a Hangul filler: nothing remains after
        // cleaning, and the join still succeeds with an empty name.
        blank.UserId = "\u202E\u200B\u3164";
        await blank.JoinAsync();

        // An invisible name sent with a put, and below with a second join, must leave the stored
        // "kept" in place instead of blanking it.
        await named.PutAsync(1, 20, userId: "\u2800\uFEFF");
        await blank.PutAsync(1, 10);
        named.UserId = "\u200D\u2060";
        await named.JoinAsync();

        // The scores 20 and 10 fix the order of the rows, so the names can be compared by
        // position.
        Assert.Equal(["kept", ""], (await named.ListAsync(1, 10)).Rows.Select(r => r.Name));
    }

    [SkippableFact]
    public async Task TooManyRequestsFromOneAddressAreRefused()
    {
        await using TestServer server = await TestServer.StartAsync(backend, o =>
        {
            o.RateLimitPerSecond = 1;
            o.RateLimitBurst = 3;
        });
        RankClient player = server.NewClient();

        // With a burst of 3 and one more a second, the fifth of five quick joins finds no
        // allowance left. Only the first and last answers are checked, because a slow run may
        // regain some allowance in between.
        var answers = new List<RankClient.Answer>();
        for (int i = 0; i < 5; i++)
            answers.Add(await player.JoinAsync());

        Assert.Equal(0, answers[0].Error);
        RankClient.Answer refused = answers[^1];
        // Unlike a bad body, this refusal also shows in the HTTP status.
        Assert.Equal((int)HttpStatusCode.TooManyRequests, refused.Status);
        Assert.Equal(8, refused.Error);
    }

    // Reports no length, so the client cannot send a Content-Length for it.
    private sealed class UnseekableStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// StreamContent works out a length only for a stream that can seek.
        /// </summary>
        public override bool CanSeek => false;
    }

    public sealed class OnSqlite() : BadRequestTests(Backend.Sqlite);

    public sealed class OnPostgres() : BadRequestTests(Backend.Postgres);
}

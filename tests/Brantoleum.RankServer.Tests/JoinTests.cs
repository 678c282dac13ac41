/*
 * Opens accounts and logs back in through the "autojoin" endpoint, checking what the server hands
 * out and what it refuses. A RankClient remembers the index, token and secret from its join, so a
 * second JoinAsync on the same client is a login, while a new client opens a new account. The
 * takeover tests set Idx and Secret by hand to pose as somebody else. OnSqlite and OnPostgres run
 * all of it on their backend.
 */
using Brantoleum.RankServer.Tests.Support;

namespace Brantoleum.RankServer.Tests;

/// <summary>Joining: the game key, new accounts, logging back in, and who may take over an account index.</summary>
public abstract class JoinTests(Backend backend)
{
    [SkippableFact]
    public async Task NewPlayerGetsAccountTokenAndSecret()
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        RankClient player = server.NewClient();

        RankClient.Answer answer = await player.JoinAsync();

        Assert.Equal(0, answer.Error);
        Assert.True(player.Idx > 0);
        Assert.True(player.Token.Length >= 16, "the client counts as logged in only with 16 or more characters");
        Assert.Equal(1, answer.Json.GetProperty("logincount").GetInt32());
        Assert.NotNull(player.Secret);
        // The two have different lives: the token is replaced at a login, while the secret stays
        // with the account and proves ownership of its index.
        Assert.NotEqual(player.Secret, player.Token);
    }

    [SkippableFact]
    public async Task RejoinWithSecretKeepsAccountAndCountsLogins()
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        RankClient player = server.NewClient();
        player.UserId = "bouncer123456";
        await player.JoinAsync();
        (long idx, string firstToken) = (player.Idx, player.Token);
        // Stored before the second login, so that the rank checked at the end can show the score
        // stayed with the account.
        await player.PutAsync(1, 700);

        RankClient.Answer again = await player.JoinAsync();

        Assert.Equal(0, again.Error);
        Assert.Equal(idx, player.Idx);
        Assert.Equal(2, again.Json.GetProperty("logincount").GetInt32());
        Assert.False(again.Has("secret"), "the secret is handed out only when the account is created");
        Assert.NotEqual(firstToken, player.Token);
        // The request carries the new token and still finds the 700 posted under the old one.
        Assert.Equal(1, (await player.GetAsync(1)).MyRank);
    }

    /// <summary>
    /// In all three cases the join itself succeeds, but as a new account: a claim to an index
    /// without its secret is ignored, not answered with an error.
    /// </summary>
    [SkippableTheory]
    [InlineData("none")]
    [InlineData("wrong")]
    [InlineData("another account's")]
    public async Task IndexWithoutItsSecretOpensNewAccount(string secret)
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        RankClient victim = server.NewClient();
        victim.UserId = "victim";
        await victim.JoinAsync();
        await victim.PutAsync(1, 5000);
        RankClient other = server.NewClient();
        await other.JoinAsync();

        RankClient thief = server.NewClient();
        thief.UserId = "thief";
        thief.Idx = victim.Idx;
        // The wrong secret keeps the victim's length and all but its last two characters, so only
        // a full comparison tells it apart. The default case uses a genuine secret that belongs to
        // a different index.
        thief.Secret = secret switch
        {
            "none" => null,
            "wrong" => victim.Secret![..^2] + "xx",
            _ => other.Secret,
        };
        RankClient.Answer answer = await thief.JoinAsync();

        Assert.Equal(0, answer.Error);
        Assert.NotEqual(victim.Idx, thief.Idx);
        // Presenting the other account's secret must not log the thief into that account either.
        Assert.NotEqual(other.Idx, thief.Idx);
        Assert.Equal(1, answer.Json.GetProperty("logincount").GetInt32());
        Assert.True(answer.Has("secret"));
        Assert.Equal(0, (await thief.GetAsync(1)).MyRank);
        // The victim lists with the token from before the attempt, so this also shows that the
        // token still works, that the name was not overwritten, and that the thief got no row.
        var row = Assert.Single((await victim.ListAsync(1, 10)).Rows);
        Assert.Equal((1L, true, "victim", 5000L), row);
    }

    [SkippableFact]
    public async Task UnknownIndexOpensNewAccount()
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        RankClient player = server.NewClient();
        player.Idx = 987654321;

        RankClient.Answer answer = await player.JoinAsync();

        Assert.Equal(0, answer.Error);
        Assert.NotEqual(987654321, player.Idx);
        Assert.True(answer.Has("secret"));
    }

    [SkippableFact]
    public async Task WrongGameKeyOrUnknownGameIsRefused()
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        RankClient player = server.NewClient();

        // Built by hand, since JoinAsync would send the right key. The second request pairs a
        // valid key with a game the server does not know, and the two faults get different codes,
        // 5 and 4.
        RankClient.Answer wrongKey = await player.SendAsync("autojoin", player.Head(server.GameKey + "x").With("userid", ""));
        RankClient.Answer unknownGame = await player.SendAsync("autojoin",
            player.Head(server.GameKey).With("game", "othergame").With("userid", ""));

        Assert.Equal(5, wrongKey.Error);
        Assert.Equal(4, unknownGame.Error);
        Assert.False(wrongKey.Has("token") || wrongKey.Has("uid"), "a failed answer carries only the error");
    }

    [SkippableFact]
    public async Task JoinWithRankPostsToOverallBoard()
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        RankClient first = server.NewClient();
        await first.JoinWithRankAsync(300);
        RankClient second = server.NewClient();

        RankClient.Answer answer = await second.JoinWithRankAsync(100);

        Assert.Equal(0, answer.Error);
        // 100 is below the 300 of the first player, so the answer to the join already carries rank
        // 2 on board 0.
        Assert.Equal(2, answer.MyRank);
        Assert.Equal(1, (await first.GetAsync(0)).MyRank);
    }

    public sealed class OnSqlite() : JoinTests(Backend.Sqlite);

    public sealed class OnPostgres() : JoinTests(Backend.Postgres);
}

/*
 * Checks which access tokens the ranking server accepts, when it replaces them and when it deletes
 * them. Each test starts its own server, joins one or more clients and reads the error number of
 * their answers: 0 for success, 6 for a refused token. A client keeps the token it was last
 * handed, so tests that need an older one save it first and put it back. Tests about age replace
 * the server's clock with a manual one and advance it, so hours pass without waiting.
 */
using Brantoleum.RankServer.Tests.Support;

namespace Brantoleum.RankServer.Tests;

/// <summary>Access tokens: every request but a join needs the token issued to the account it names, while it lasts.</summary>
public abstract class TokenTests(Backend backend)
{
    [SkippableFact]
    public async Task TokenOfAnotherAccountIsRefused()
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        RankClient victim = server.NewClient();
        await victim.JoinAsync();
        await victim.PutAsync(1, 100);
        RankClient attacker = server.NewClient();
        await attacker.JoinAsync();

        // The attacker names the victim's index but can only show its own token.
        string attackerToken = attacker.Token;
        attacker.Idx = victim.Idx;
        RankClient.Answer put = await attacker.PutAsync(1, 999_999);
        RankClient.Answer get = await attacker.GetAsync(1);

        Assert.Equal(6, put.Error);
        Assert.Equal(6, get.Error);
        // A refused request must not hand out a token either, neither a renewed one nor the other
        // account's.
        Assert.Equal(attackerToken, attacker.Token);
        // Only the first player ever stored a score, so the list holds one row, and 100 shows that
        // the refused put changed nothing.
        Assert.Equal(100, Assert.Single((await victim.ListAsync(1, 10)).Rows).Score);
    }

    /// <summary>
    /// The skippable attributes let the PostgreSQL run report a skip when no connection string is
    /// set, instead of a failure.
    /// </summary>
    [SkippableTheory]
    [InlineData("game key")]
    [InlineData("empty")]
    [InlineData("made up")]
    [InlineData("very long")]
    public async Task RequestWithoutItsAccessTokenIsRefused(string kind)
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        RankClient player = server.NewClient();
        await player.JoinAsync();
        player.Token = kind switch
        {
            "game key" => server.GameKey,
            "empty" => "",
            "made up" => "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA",
            _ => new string('a', 3000),
        };

        Assert.Equal(6, (await player.PutAsync(1, 10)).Error);
        Assert.Equal(6, (await player.ListAsync(1, 10)).Error);
    }

    [SkippableFact]
    public async Task TokenIsRenewedPastHalfItsLifeAndRefusedOnceExpired()
    {
        var clock = new ManualClock();
        await using TestServer server = await TestServer.StartAsync(backend, o =>
        {
            o.TimeProvider = clock;
            o.TokenLifetime = TimeSpan.FromHours(2);
        });
        RankClient player = server.NewClient();
        await player.JoinAsync();
        string first = player.Token;

        // The token lives 120 minutes, so half its life is 60. At minute 50 it is not renewed; at
        // minute 70 it is. At minute 130 the first token has expired, while the second, issued at
        // minute 70, is only 60 minutes old.
        clock.Advance(TimeSpan.FromMinutes(50));
        RankClient.Answer early = await player.GetAsync(1);
        clock.Advance(TimeSpan.FromMinutes(20));
        RankClient.Answer late = await player.GetAsync(1);
        string second = player.Token;
        clock.Advance(TimeSpan.FromMinutes(60));
        RankClient.Answer withSecond = await player.GetAsync(1);
        // Puts the first token back, since the client has moved on to its successor.
        player.Token = first;
        RankClient.Answer withExpired = await player.GetAsync(1);

        Assert.Equal(0, early.Error);
        Assert.False(early.Has("token"));
        Assert.Equal(0, late.Error);
        Assert.True(late.Has("token"), "past half its life the answer hands out a fresh token");
        Assert.NotEqual(first, second);
        Assert.Equal(0, withSecond.Error);
        Assert.Equal(6, withExpired.Error);
    }

    [SkippableFact]
    public async Task AgingTokenGetsOneSuccessorHoweverOftenAndWhereverItIsUsed()
    {
        var clock = new ManualClock();
        TestServer server = await TestServer.StartAsync(backend, o =>
        {
            o.TimeProvider = clock;
            o.TokenLifetime = TimeSpan.FromHours(2);
        });
        try
        {
            RankClient player = server.NewClient();
            await player.JoinAsync();
            string aging = player.Token;
            // 70 of 120 minutes: past half its life, so due for renewal, but still valid.
            clock.Advance(TimeSpan.FromMinutes(70));

            var answered = new List<string>();
            await Parallel.ForEachAsync(Enumerable.Range(0, 20), async (_, _) =>
            {
                // Each call gets its own client holding the aging token; a shared client would
                // switch to the successor after its first answer.
                var again = new RankClient(server) { Idx = player.Idx, Token = aging };
                Assert.Equal(0, (await again.PutAsync(1, 5)).Error);
                // The callbacks run in parallel and List is not thread-safe.
                lock (answered)
                    answered.Add(again.Token);
            });
            // Another server on the same store has none of this one's memory, and still hands out the same.
            server = await server.RestartAsync();
            var elsewhere = new RankClient(server) { Idx = player.Idx, Token = aging };
            await elsewhere.GetAsync(1);
            answered.Add(elsewhere.Token);
            var withSuccessor = new RankClient(server) { Idx = player.Idx, Token = answered[0] };
            RankClient.Answer fresh = await withSuccessor.GetAsync(1);

            string successor = Assert.Single(answered.Distinct());
            Assert.NotEqual(aging, successor);
            // Two rows, the aging token and its one successor: the 21 uses stored no extra tokens.
            Assert.Equal(2, await server.ScalarAsync("SELECT COUNT(*) FROM rank_tokens WHERE account_id = @a", ("@a", player.Idx)));
            Assert.Equal(0, fresh.Error);
            Assert.False(fresh.Has("token"), "the successor is fresh");
        }
        finally
        {
            // The variable now refers to the restarted server, which owns the test folder, so this
            // stops the right one and removes the folder.
            await server.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task SweepDeletesOnlyExpiredTokens()
    {
        var clock = new ManualClock();
        await using TestServer server = await TestServer.StartAsync(backend, o =>
        {
            o.TimeProvider = clock;
            o.TokenLifetime = TimeSpan.FromHours(1);
        });
        RankClient old = server.NewClient();
        await old.JoinAsync();
        clock.Advance(TimeSpan.FromMinutes(40));
        RankClient recent = server.NewClient();
        await recent.JoinAsync();
        clock.Advance(TimeSpan.FromMinutes(30));

        // At minute 70 the old token, issued at 0 with a 60-minute life, has expired; the recent
        // one, issued at minute 40, lasts until 100.
        int deleted = await server.Store.DeleteExpiredTokensAsync(clock.GetUtcNow().ToUnixTimeMilliseconds(), default);

        // At least one rather than exactly one, because servers in the same run share the
        // PostgreSQL schema and the sweep may meet their expired tokens too.
        Assert.True(deleted >= 1);
        Assert.Equal(0, (await recent.GetAsync(1)).Error);
        Assert.Equal(6, (await old.GetAsync(1)).Error);
    }

    /// <summary>
    /// xUnit does not run the abstract base itself; each nested class inherits all its tests and
    /// runs them on one backend.
    /// </summary>
    public sealed class OnSqlite() : TokenTests(Backend.Sqlite);

    public sealed class OnPostgres() : TokenTests(Backend.Postgres);
}

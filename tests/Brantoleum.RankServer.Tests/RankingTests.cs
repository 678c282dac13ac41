/*
 * Plays small boards through several clients and checks the ranks, rows and order that come back.
 * A rank is one more than the number of players with a strictly higher score, and 0 means the
 * player has no score on that board. Rows are compared as rank, whether the row is the asking
 * player's, name and score. JoinedAsync supplies the logged-in players, and OnSqlite and
 * OnPostgres repeat the tests on each backend.
 */
using Brantoleum.RankServer.Tests.Support;

namespace Brantoleum.RankServer.Tests;

/// <summary>Boards, bests and ranks: what "put", "get" and "list" answer.</summary>
public abstract class RankingTests(Backend backend)
{
    [SkippableFact]
    public async Task EqualScoresShareRankAndListInOrderReached()
    {
        // The server takes its time from this clock, so the two equal scores are reached exactly
        // one second apart, however fast the test runs.
        var clock = new ManualClock();
        await using TestServer server = await TestServer.StartAsync(backend, o => o.TimeProvider = clock);
        RankClient low = await JoinedAsync(server, "low");
        // Joins before "earlier" on purpose: an order by account age would list the tied players
        // the other way round from the one expected.
        RankClient later = await JoinedAsync(server, "later");
        RankClient earlier = await JoinedAsync(server, "earlier");
        RankClient mid = await JoinedAsync(server, "mid");

        await low.PutAsync(1, 50);
        await mid.PutAsync(1, 100);
        clock.Advance(TimeSpan.FromSeconds(1));
        await earlier.PutAsync(1, 200);
        clock.Advance(TimeSpan.FromSeconds(1));
        RankClient.Answer tiePut = await later.PutAsync(1, 200);
        RankClient.Answer list = await mid.ListAsync(1, 10);

        // Reaching 200 second does not cost a rank; it only decides the place in the list.
        Assert.Equal(1, tiePut.MyRank);
        // Two players share rank 1, so rank 2 is skipped and 100 gets 1 + 2 = 3.
        Assert.Equal(
            [(1L, false, "earlier", 200L), (1L, false, "later", 200L), (3L, true, "mid", 100L), (4L, false, "low", 50L)],
            list.Rows);
        Assert.Equal(3, list.MyRank);
        Assert.Equal(4, (await low.GetAsync(1)).MyRank);
    }

    [SkippableFact]
    public async Task LowerScoreNeverReplacesTheBest()
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        RankClient player = await JoinedAsync(server, "p");
        RankClient rival = await JoinedAsync(server, "r");
        // 400 lies between the player's 500 and 300: if the lower score replaced the best, the
        // rank would be 2 instead of 1.
        await rival.PutAsync(3, 400);

        await player.PutAsync(3, 500);
        RankClient.Answer lower = await player.PutAsync(3, 300);
        // A list request can carry a score as well; this 0 must not lower the best either.
        RankClient.Answer listed = await player.ListAsync(3, 10, score: 0);

        Assert.Equal(1, lower.MyRank);
        Assert.Equal([500L, 400L], listed.Rows.Select(r => r.Score));
    }

    [SkippableFact]
    public async Task BoardsAreKeptApart()
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        RankClient a = await JoinedAsync(server, "a");
        RankClient b = await JoinedAsync(server, "b");

        await a.PutAsync(1, 1000);
        await b.PutAsync(1, 10);
        await b.PutAsync(3, 20);

        Assert.Equal(2, (await b.GetAsync(1)).MyRank);
        Assert.Equal(1, (await b.GetAsync(3)).MyRank);
        Assert.Equal(0, (await a.GetAsync(3)).MyRank);
        // Board 0 is separate too: a put to board 1 does not show up there.
        Assert.Equal(0, (await a.GetAsync(0)).MyRank);
        Assert.Equal(["b"], (await a.ListAsync(3, 10)).Rows.Select(r => r.Name));
        Assert.Empty((await a.ListAsync(0, 10)).Rows);
    }

    [SkippableFact]
    public async Task ListHonoursTheRequestsParameters()
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        for (int i = 0; i < 5; i++)
            await (await JoinedAsync(server, "n" + i)).PutAsync(1, 100 + i);
        // Joins with an empty name, so the name found at the end can come only from the list
        // request.
        RankClient player = await JoinedAsync(server, "");

        // The score sent with the list is entered before the rows are read: 102 ties with n2,
        // behind 104 and 103, which gives rank 3. The limit of 3 leaves out the player's own row,
        // as n2 reached 102 first.
        RankClient.Answer first = await player.ListAsync(1, 3, score: 102, userId: "merger424242");
        RankClient.Answer withoutMyRank = await player.ListAsync(1, 3, isMyRank: 0);

        Assert.Equal(0, first.Error);
        Assert.Equal(3, first.MyRank);
        Assert.Equal([(1L, false, "n4", 104L), (2L, false, "n3", 103L), (3L, false, "n2", 102L)], first.Rows);
        Assert.False(withoutMyRank.Has("myrank"));
        // A longer list shows the row, so both score and name from the first request were stored.
        Assert.Contains((3L, true, "merger424242", 102L), (await player.ListAsync(1, 10)).Rows);
    }

    [SkippableFact]
    public async Task OnlyMyRankZeroAddsTopRows()
    {
        // Two top rows for three players, so the row of "c" must be cut off.
        await using TestServer server = await TestServer.StartAsync(backend, o => o.TopRows = 2);
        RankClient a = await JoinedAsync(server, "a");
        RankClient b = await JoinedAsync(server, "b");
        await a.PutAsync(1, 9);
        await b.PutAsync(1, 5);
        await (await JoinedAsync(server, "c")).PutAsync(1, 1);

        // Raises b from 5 to 6, and the returned rows already show the new score.
        RankClient.Answer put = await b.PutAsync(1, 6, onlyMyRank: 0);
        RankClient.Answer get = await b.GetAsync(1, onlyMyRank: 1);

        Assert.Equal([(1L, false, "a", 9L), (2L, true, "b", 6L)], put.Rows);
        Assert.False(get.Has("rank"), "without the rows the client keeps the list it shows");
    }

    private static async Task<RankClient> JoinedAsync(TestServer server, string name)
    {
        RankClient client = server.NewClient();
        // Set before joining, because the join sends the name.
        client.UserId = name;
        await client.JoinAsync();
        return client;
    }

    public sealed class OnSqlite() : RankingTests(Backend.Sqlite);

    public sealed class OnPostgres() : RankingTests(Backend.Postgres);
}

/*
 * Tests the rank index kept in Redis, with PostgreSQL as the store behind it. The store decides
 * what is right: the tests compare ranks with it after parallel puts through two instances, after
 * the Redis keys are deleted, and after one entry is set to an outdated score. Each test takes its
 * own key prefix, so its keys stay apart from others in the same Redis. RanksAsync reads the ranks
 * of a group of players from whichever server is current.
 */
using Brantoleum.RankServer.Storage;
using Brantoleum.RankServer.Tests.Support;
using StackExchange.Redis;

namespace Brantoleum.RankServer.Tests;

/// <summary>The rank index in Redis: shared by several instances, and filled again from the store when Redis loses it.</summary>
public sealed class SharedIndexTests
{
    private const int Stage = 1;

    [SkippableFact]
    public async Task TwoInstancesOnOnePostgresAndOneRedisAgreeOnEveryRank()
    {
        await TestServer.PostgresConnectionAsync();
        string redis = await TestRedis.ConfigurationAsync();
        string prefix = TestRedis.NewPrefix();
        string game = "shared" + Guid.NewGuid().ToString("N")[..8];
        // Given to both instances: the same game, Redis and prefix make them work on one index
        // instead of two.
        void Shared(RankServerOptions o)
        {
            o.Games.Clear();
            o.Games[game] = "shared-key";
            o.Redis = redis;
            o.RedisPrefix = prefix;
        }
        await using TestServer a = await TestServer.StartAsync(Backend.Postgres, Shared);
        await using TestServer b = await TestServer.StartAsync(Backend.Postgres, Shared);

        var players = new List<(RankClient OnA, RankClient OnB)>();
        for (int i = 0; i < 30; i++)
        {
            RankClient onA = a.NewClient();
            onA.UserId = "p" + i;
            await onA.JoinAsync();
            // The second client is never joined; it reuses index and token from instance a, so
            // instance b has to accept a login made on the other one.
            players.Add((onA, new RankClient(b) { Idx = onA.Idx, Token = onA.Token }));
        }

        // Interleaved puts to both instances, many at once, with ties and scores below the best.
        var rng = new Random(99);
        // Scores are multiples of 25 from 0 to 975, so 30 players with about 20 puts each produce
        // ties and many scores below a best. ToList draws the values once, on one thread: Random
        // is not made for parallel use, and the same puts are needed again for the check.
        var puts = Enumerable.Range(0, 600).Select(_ => (Player: rng.Next(players.Count), OnB: rng.Next(2) == 1, Score: (long)rng.Next(40) * 25)).ToList();
        await Parallel.ForEachAsync(puts, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (p, _) =>
        {
            (RankClient onA, RankClient onB) = players[p.Player];
            // A client of its own for each put, because one player's puts can run at the same time
            // on both instances.
            var client = new RankClient(p.OnB ? b : a) { Idx = onA.Idx, Token = onA.Token };
            Assert.Equal(0, (await client.PutAsync(Stage, p.Score)).Error);
        });

        var best = new Dictionary<long, long>();
        await foreach (StoredBest s in a.Store.ReadBestsAsync(default))
        {
            if (s.Game == game && s.Stage == Stage)
                best[s.AccountId] = s.Score;
        }
        // First checks the store against the puts themselves, since the expected ranks below are
        // computed from it.
        foreach (var p in puts.GroupBy(p => p.Player))
            Assert.Equal(p.Max(x => x.Score), best[players[p.Key].OnA.Idx]);
        foreach ((RankClient onA, RankClient onB) in players)
        {
            // Bests of 975, 975 and 950, for example, give the ranks 1, 1 and 3.
            long expected = 1 + best.Values.Count(s => s > best[onA.Idx]);
            Assert.Equal((expected, expected), ((await onA.GetAsync(Stage)).MyRank, (await onB.GetAsync(Stage)).MyRank));
        }
        var listA = (await players[0].OnA.ListAsync(Stage, 100)).Rows.Select(r => (r.Rank, r.Name, r.Score));
        var listB = (await players[0].OnB.ListAsync(Stage, 100)).Rows.Select(r => (r.Rank, r.Name, r.Score));
        Assert.Equal(listA, listB);
        // The limit of 100 exceeds the 30 players, so the list must hold every stored best, in
        // descending order.
        Assert.Equal(best.Values.OrderDescending(), listA.Select(r => r.Score));
    }

    [SkippableFact]
    public async Task RedisThatLostTheIndexIsFilledAgainFromTheStore()
    {
        string redis = await TestRedis.ConfigurationAsync();
        string prefix = TestRedis.NewPrefix();
        // Not an await using, because the restart below replaces the variable; the finally block
        // disposes the server that is current by then.
        TestServer server = await TestServer.StartAsync(Backend.Postgres);
        try
        {
            // Bests made before Redis was configured: the first start with Redis fills it from the store.
            var players = new List<RankClient>();
            for (int i = 0; i < 6; i++)
            {
                RankClient p = server.NewClient();
                await p.JoinAsync();
                await p.PutAsync(Stage, 100 * (i % 3));
                players.Add(p);
            }
            // Redis comes into play only with the restart. The short check period lets the server
            // notice the lost keys within the time the test waits.
            server.Options.Redis = redis;
            server.Options.RedisPrefix = prefix;
            server.Options.RedisCheckPeriod = TimeSpan.FromMilliseconds(100);
            server = await server.RestartAsync();
            // The scores are 0, 100, 200, 0, 100, 200. Both 200s rank 1, the 100s have two above
            // them and rank 3, the zeros have four and rank 5; a score of 0 still earns a rank.
            long[] expected = [5, 3, 1, 5, 3, 1];
            Assert.Equal(expected, await RanksAsync(server, players));

            await using (ConnectionMultiplexer admin = await ConnectionMultiplexer.ConnectAsync(redis))
            {
                // Deletes only this test's keys, while the server keeps running.
                foreach (RedisKey key in admin.GetServers()[0].Keys(pattern: prefix + "*"))
                    await admin.GetDatabase().KeyDeleteAsync(key);
            }
            long[] after = [];
            // Starts from an empty array, so at least one reading is taken, and polls up to 100
            // times with a pause of 100 ms, because the refill happens in the background.
            for (int wait = 0; wait < 100 && !after.SequenceEqual(expected); wait++)
            {
                await Task.Delay(100);
                after = await RanksAsync(server, players);
            }
            Assert.Equal(expected, after);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task RaiseRedisMissedComesBackWithTheNextPut()
    {
        await TestServer.PostgresConnectionAsync();
        string redis = await TestRedis.ConfigurationAsync();
        string prefix = TestRedis.NewPrefix();
        await using TestServer server = await TestServer.StartAsync(Backend.Postgres, o =>
        {
            o.Redis = redis;
            o.RedisPrefix = prefix;
        });
        RankClient leader = server.NewClient();
        await leader.JoinAsync();
        await leader.PutAsync(Stage, 900);
        RankClient other = server.NewClient();
        await other.JoinAsync();
        await other.PutAsync(Stage, 500);

        // As if the instance had died between its commit and its ZADD: Redis holds an older, lower best.
        await using (ConnectionMultiplexer admin = await ConnectionMultiplexer.ConnectAsync(redis))
            await admin.GetDatabase().SortedSetAddAsync($"{prefix}:{{{server.Game}:{Stage}}}", leader.Idx, 100);
        // With 100 in Redis the leader falls behind the 500 of the other player. This confirms
        // that the hand-written key is the one the server reads.
        Assert.Equal(2, (await leader.GetAsync(Stage)).MyRank);

        // 300 is below the stored best of 900 and also below 500. Rank 1 is therefore possible
        // only if the put brought the 900 from the store back into Redis; writing 300 itself would
        // leave rank 2.
        RankClient.Answer lowerPut = await leader.PutAsync(Stage, 300);

        Assert.Equal(1, lowerPut.MyRank);
        Assert.Equal(2, (await other.GetAsync(Stage)).MyRank);
    }

    /// <summary>
    /// Builds new clients from index and token, because those in the list are bound to the server
    /// from before a restart. Ranks come back in the order of the players.
    /// </summary>
    private static async Task<long[]> RanksAsync(TestServer server, List<RankClient> players)
    {
        var ranks = new long[players.Count];
        for (int i = 0; i < players.Count; i++)
            ranks[i] = (await new RankClient(server) { Idx = players[i].Idx, Token = players[i].Token }.GetAsync(Stage)).MyRank;
        return ranks;
    }
}

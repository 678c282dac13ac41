using Brantoleum.RankServer.Ranking;
using Brantoleum.RankServer.Storage;
using Brantoleum.RankServer.Tests.Support;

namespace Brantoleum.RankServer.Tests;

/// <summary>The rank index in memory answers what the store holds, after many puts and after a restart.</summary>
public abstract class RankIndexTests(Backend backend)
{
    private const int Stage = 2;

    [SkippableFact]
    public async Task IndexAgreesWithStoreAfterRandomPutsAndRestart()
    {
        TestServer server = await TestServer.StartAsync(backend);
        try
        {
            var rng = new Random(4321);
            // Every score class the bucket column treats differently, ties, the 64-bit top, and enough players
            // that the index splits its blocks.
            long[] edges = [0, 1, 255, 256, 257, 511, 512, 4095, 4096, 1L << 40, (1L << 40) + 1, long.MaxValue - 1, long.MaxValue];
            var seeded = new List<long>(edges);
            for (int i = 0; i < 3000; i++)
                seeded.Add(rng.Next(3) == 0 ? rng.Next(300) : (long)Math.Pow(2, rng.NextDouble() * 40));
            await server.Server.Boards.SeedBoardAsync(server.Game, Stage, seeded, default);
            long[] ids = [.. (await server.Store.GetTopAsync(server.Game, Stage, 100_000, default)).Select(e => e.AccountId)];
            Assert.Equal(seeded.Count, ids.Length);

            // 10 000 puts from many callers at once, a tenth of them by players new to the board; about half
            // raise a best, the others are below it.
            var puts = Enumerable.Range(0, 10_000).Select(i => new ScoreWrite(server.Game, Stage,
                rng.Next(10) == 0 ? 1_000_000 + i % 700 : ids[rng.Next(ids.Length)],
                rng.Next(3) == 0 ? rng.Next(300) : (long)Math.Pow(2, rng.NextDouble() * 42), 1000 + i)).ToList();
            await Parallel.ForEachAsync(puts, new ParallelOptions { MaxDegreeOfParallelism = 32 },
                async (p, ct) => await server.Server.Boards.SubmitAsync(p, ct));

            List<StoredBest> stored = await BoardInStoreAsync(server);
            Assert.Equal(ExpectedBests(seeded.Count, puts), stored.Count);
            await AssertIndexMatchesAsync(server, stored);

            server = await server.RestartAsync();
            await AssertIndexMatchesAsync(server, stored);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    private static int ExpectedBests(int seeded, List<ScoreWrite> puts) => seeded + puts.Where(p => p.AccountId >= 1_000_000).Select(p => p.AccountId).Distinct().Count();

    private static async Task<List<StoredBest>> BoardInStoreAsync(TestServer server)
    {
        var bests = new List<StoredBest>();
        await foreach (StoredBest b in server.Store.ReadBestsAsync(default))
        {
            if (b.Game == server.Game && b.Stage == Stage)
                bests.Add(b);
        }
        return bests;
    }

    private static async Task AssertIndexMatchesAsync(TestServer server, List<StoredBest> stored)
    {
        var index = Assert.IsType<MemoryRankIndex>(server.Server.Boards.Index);
        List<RankedEntry> expected = [.. stored.Select(b => new RankedEntry(b.Score, b.ReachedAtMs, b.AccountId)).Order()];
        Assert.Equal(expected, index.Snapshot(server.Game, Stage));

        long[] scoresDescending = [.. expected.Select(e => e.Score)];
        foreach (StoredBest b in stored)
        {
            // One more than the players with a strictly higher score: the first index holding this score.
            long rank = 1 + Array.FindIndex(scoresDescending, s => s == b.Score);
            Assert.Equal(rank, await server.Server.Boards.RankAsync(server.Game, Stage, b.AccountId));
        }
        IReadOnlyList<BoardEntry> top = await server.Server.Boards.TopAsync(server.Game, Stage, 50, default);
        Assert.Equal(expected.Take(50).Select(e => e.AccountId), top.Select(e => e.AccountId));
    }

    public sealed class OnSqlite() : RankIndexTests(Backend.Sqlite);

    public sealed class OnPostgres() : RankIndexTests(Backend.Postgres);
}

using System.Threading.Channels;
using Brantoleum.RankServer.Storage;
using Microsoft.Extensions.Logging;

namespace Brantoleum.RankServer.Ranking;

/// <summary>
/// Grouped durable writes: every put that may raise a best queues here, and a writing loop commits whatever
/// has queued in one transaction (at most <see cref="MaxGroup"/> writes), then takes the group into the rank
/// index, then lets each put answer with the rank the index gave it. A put is answered only after its commit.
/// While one group commits, the next gathers, so groups grow with the load and a lone put is not held back
/// waiting for company. Several loops may run at once where the store takes concurrent transactions: their
/// groups lock rows in one order, and the index only ever raises a best to the stored one, so the order in
/// which groups finish does not matter.
/// </summary>
public sealed class ScoreWriter : IAsyncDisposable
{
    /// <summary>Most writes in one transaction.</summary>
    public const int MaxGroup = 512;

    private readonly IRankStore m_Store;
    private readonly IRankIndex m_Index;
    private readonly ILogger m_Log;
    private readonly Channel<Pending> m_Queue = Channel.CreateUnbounded<Pending>();
    private readonly Task[] m_Loops;

    /// <summary>Starts <paramref name="loops"/> writing loops.</summary>
    public ScoreWriter(IRankStore store, IRankIndex index, ILogger log, int loops = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(loops, 1);
        m_Store = store;
        m_Index = index;
        m_Log = log;
        m_Loops = [.. Enumerable.Range(0, loops).Select(_ => Task.Run(RunAsync))];
    }

    /// <summary>Completes once <paramref name="write"/> is committed and in the rank index, with the account's rank then.</summary>
    public Task<long> WriteAsync(ScoreWrite write)
    {
        var pending = new Pending(write, new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!m_Queue.Writer.TryWrite(pending))
            throw new ObjectDisposedException(nameof(ScoreWriter), "the server is stopping");
        return pending.Done.Task;
    }

    /// <summary>Writes what is queued, then stops.</summary>
    public async ValueTask DisposeAsync()
    {
        m_Queue.Writer.TryComplete();
        await Task.WhenAll(m_Loops);
    }

    private async Task RunAsync()
    {
        ChannelReader<Pending> reader = m_Queue.Reader;
        var group = new List<Pending>(MaxGroup);
        var merged = new Dictionary<(string, int, long), ScoreWrite>(MaxGroup);
        var writes = new List<ScoreWrite>(MaxGroup);
        var ranks = new Dictionary<(string, int, long), long>(MaxGroup);
        while (await reader.WaitToReadAsync())
        {
            while (group.Count < MaxGroup && reader.TryRead(out Pending? p))
                group.Add(p);

            // One row per account and board, holding the highest score of the group (the first to reach it).
            foreach (Pending p in group)
            {
                var key = (p.Write.Game, p.Write.Stage, p.Write.AccountId);
                if (!merged.TryGetValue(key, out ScoreWrite held) || p.Write.Score > held.Score)
                    merged[key] = p.Write;
            }
            writes.AddRange(merged.Values);
            try
            {
                IReadOnlyList<StoredBest> stored = await m_Store.WriteBestsAsync(writes, CancellationToken.None);
                long[] after = await m_Index.RaiseAsync(stored);
                for (int i = 0; i < writes.Count; i++)
                    ranks[(writes[i].Game, writes[i].Stage, writes[i].AccountId)] = after[i];
                foreach (Pending p in group)
                    p.Done.TrySetResult(ranks[(p.Write.Game, p.Write.Stage, p.Write.AccountId)]);
            }
            catch (Exception e)
            {
                m_Log.LogError(e, "Writing {Count} scores failed", writes.Count);
                foreach (Pending p in group)
                    p.Done.TrySetException(e);
            }
            group.Clear();
            merged.Clear();
            writes.Clear();
            ranks.Clear();
        }
    }

    private sealed record Pending(ScoreWrite Write, TaskCompletionSource<long> Done);
}

/*
 * Keeps the ranks of each board in process memory as a BoardOrder, found by its game and stage.
 * LoadAsync fills the boards from the store, RaiseAsync then takes in bests after they are
 * committed, and the other methods read. The dictionary may be used by several threads at once,
 * but a BoardOrder is only touched while it is locked itself.
 */
using System.Collections.Concurrent;
using Brantoleum.RankServer.Storage;

namespace Brantoleum.RankServer.Ranking;

/// <summary>The rank index of a single server: every board in this process's memory, one lock per board.</summary>
public sealed class MemoryRankIndex : IRankIndex
{
    /// <summary>
    /// Not readonly, because LoadAsync puts a whole new dictionary in its place.
    /// </summary>
    private ConcurrentDictionary<(string Game, int Stage), BoardOrder> m_Boards = new();

    /// <inheritdoc/>
    public async Task LoadAsync(IRankStore store, bool rebuild, CancellationToken ct)
    {
        // Gathers the entries per board first, so that each order is built once from its full
        // list. The rebuild flag changes nothing here: the store is read either way.
        var entries = new Dictionary<(string, int), List<RankedEntry>>();
        await foreach (StoredBest b in store.ReadBestsAsync(ct))
        {
            if (!entries.TryGetValue((b.Game, b.Stage), out List<RankedEntry>? list))
                entries[(b.Game, b.Stage)] = list = [];
            list.Add(new RankedEntry(b.Score, b.ReachedAtMs, b.AccountId));
        }
        var boards = new ConcurrentDictionary<(string, int), BoardOrder>();
        foreach ((var key, List<RankedEntry> list) in entries)
            boards[key] = BoardOrder.Build(list);
        // Swapped in only when complete, so readers never meet a half-filled index, and a failed
        // read leaves the old one standing.
        m_Boards = boards;
    }

    /// <inheritdoc/>
    public ValueTask<long?> BestAsync(string game, int stage, long accountId)
    {
        if (!m_Boards.TryGetValue((game, stage), out BoardOrder? board))
            return ValueTask.FromResult<long?>(null);
        lock (board)
            return ValueTask.FromResult(board.BestOf(accountId)?.Score);
    }

    /// <inheritdoc/>
    public ValueTask<long> RankAsync(string game, int stage, long accountId) => ValueTask.FromResult(RankOf(game, stage, accountId));

    /// <summary>The rank, answered at once.</summary>
    public long RankOf(string game, int stage, long accountId)
    {
        if (!m_Boards.TryGetValue((game, stage), out BoardOrder? board))
            return 0;
        lock (board)
            return board.RankOf(accountId);
    }

    /// <inheritdoc/>
    public ValueTask<long[]> RaiseAsync(IReadOnlyList<StoredBest> committed)
    {
        foreach (StoredBest b in committed)
        {
            BoardOrder board = m_Boards.GetOrAdd((b.Game, b.Stage), _ => new BoardOrder());
            lock (board)
                board.Raise(new RankedEntry(b.Score, b.ReachedAtMs, b.AccountId));
        }
        // Ranks are taken after the whole group is raised: if 100 and 200 enter an empty board
        // together, they get ranks 2 and 1.
        var ranks = new long[committed.Count];
        for (int i = 0; i < ranks.Length; i++)
            ranks[i] = RankOf(committed[i].Game, committed[i].Stage, committed[i].AccountId);
        return ValueTask.FromResult(ranks);
    }

    /// <inheritdoc/>
    public ValueTask<IReadOnlyList<RankedEntry>?> TopAsync(string game, int stage, int limit)
    {
        // An unknown board gives an empty list, not null, since null would send RankBoards to the
        // store.
        if (!m_Boards.TryGetValue((game, stage), out BoardOrder? board))
            return ValueTask.FromResult<IReadOnlyList<RankedEntry>?>([]);
        lock (board)
            return ValueTask.FromResult<IReadOnlyList<RankedEntry>?>(board.Top(limit));
    }

    /// <summary>Every entry of the board in board order; for checks against the store.</summary>
    public IReadOnlyList<RankedEntry> Snapshot(string game, int stage)
    {
        if (!m_Boards.TryGetValue((game, stage), out BoardOrder? board))
            return [];
        // Copied under the lock, so the caller can walk the list without holding it.
        lock (board)
            return [.. board.All()];
    }

    /// <inheritdoc/>
    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}

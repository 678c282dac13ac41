namespace Brantoleum.RankServer.Ranking;

/// <summary>
/// The players of one board in board order, with each player's position found in logarithmic time: an
/// order-statistic list kept as a short list of sorted blocks (each at most <see cref="MaxBlock"/> entries),
/// so an insert moves at most one block's entries and a position is the sizes of the blocks before it plus a
/// binary search inside one. Not thread-safe: <see cref="MemoryRankIndex"/> locks around it.
/// </summary>
internal sealed class BoardOrder
{
    /// <summary>Entries per block when the board is built; blocks split in two when they grow past <see cref="MaxBlock"/>.</summary>
    public const int BlockSize = 1024;

    /// <summary>Largest block before it is split.</summary>
    public const int MaxBlock = 2 * BlockSize;

    private readonly List<List<RankedEntry>> m_Blocks = [];
    private readonly Dictionary<long, RankedEntry> m_Best = [];

    /// <summary>Players on the board.</summary>
    public int Count => m_Best.Count;

    /// <summary>A board holding <paramref name="entries"/> (one per account, any order).</summary>
    public static BoardOrder Build(List<RankedEntry> entries)
    {
        var board = new BoardOrder();
        entries.Sort();
        for (int i = 0; i < entries.Count; i += BlockSize)
            board.m_Blocks.Add(entries.GetRange(i, Math.Min(BlockSize, entries.Count - i)));
        foreach (RankedEntry e in entries)
            board.m_Best.Add(e.AccountId, e);
        return board;
    }

    /// <summary>The account's best on this board, or null.</summary>
    public RankedEntry? BestOf(long accountId) => m_Best.TryGetValue(accountId, out RankedEntry e) ? e : null;

    /// <summary>One more than the number of players with a strictly higher score; 0 when the account has no score.</summary>
    public long RankOf(long accountId) =>
        m_Best.TryGetValue(accountId, out RankedEntry e) ? PositionOf(RankedEntry.FirstWith(e.Score)) + 1 : 0;

    /// <summary>
    /// Keeps <paramref name="entry"/> as its account's best when its score is higher than the one held (or the
    /// account has none); true when it changed the board.
    /// </summary>
    public bool Raise(RankedEntry entry)
    {
        if (m_Best.TryGetValue(entry.AccountId, out RankedEntry old))
        {
            if (entry.Score <= old.Score)
                return false;
            Remove(old);
        }
        m_Best[entry.AccountId] = entry;
        Insert(entry);
        return true;
    }

    /// <summary>The first <paramref name="limit"/> entries in board order.</summary>
    public List<RankedEntry> Top(int limit)
    {
        var top = new List<RankedEntry>(Math.Min(limit, Count));
        foreach (List<RankedEntry> block in m_Blocks)
        {
            foreach (RankedEntry e in block)
            {
                if (top.Count == limit)
                    return top;
                top.Add(e);
            }
        }
        return top;
    }

    /// <summary>Every entry in board order; for checks against the store.</summary>
    public IEnumerable<RankedEntry> All() => m_Blocks.SelectMany(b => b);

    // Number of entries that come before the place of key.
    private long PositionOf(RankedEntry key)
    {
        int b = BlockOf(key);
        long before = 0;
        for (int i = 0; i < b; i++)
            before += m_Blocks[i].Count;
        if (b == m_Blocks.Count)
            return before;
        int inBlock = m_Blocks[b].BinarySearch(key);
        return before + (inBlock >= 0 ? inBlock : ~inBlock);
    }

    // The first block whose last entry is not before key; the block count when there is none.
    private int BlockOf(RankedEntry key)
    {
        int lo = 0, hi = m_Blocks.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            List<RankedEntry> block = m_Blocks[mid];
            if (block[^1].CompareTo(key) < 0)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }

    private void Insert(RankedEntry entry)
    {
        if (m_Blocks.Count == 0)
        {
            m_Blocks.Add([entry]);
            return;
        }
        int b = Math.Min(BlockOf(entry), m_Blocks.Count - 1);
        List<RankedEntry> block = m_Blocks[b];
        int at = block.BinarySearch(entry);
        block.Insert(at >= 0 ? at : ~at, entry);
        if (block.Count <= MaxBlock)
            return;
        List<RankedEntry> upper = block.GetRange(BlockSize, block.Count - BlockSize);
        block.RemoveRange(BlockSize, block.Count - BlockSize);
        m_Blocks.Insert(b + 1, upper);
    }

    private void Remove(RankedEntry entry)
    {
        int b = BlockOf(entry);
        List<RankedEntry> block = m_Blocks[b];
        int at = block.BinarySearch(entry);
        if (at < 0)
            throw new InvalidOperationException("the rank index lost an entry it holds a best for");
        block.RemoveAt(at);
        if (block.Count == 0)
            m_Blocks.RemoveAt(b);
    }
}

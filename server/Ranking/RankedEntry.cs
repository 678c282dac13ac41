namespace Brantoleum.RankServer.Ranking;

/// <summary>One player's best on a board, as the rank index orders it.</summary>
/// <param name="Score">The best score.</param>
/// <param name="ReachedAtMs">When the best was reached, Unix milliseconds: among equal scores, earlier lists first.</param>
/// <param name="AccountId">The account; the last tie-break.</param>
public readonly record struct RankedEntry(long Score, long ReachedAtMs, long AccountId) : IComparable<RankedEntry>
{
    /// <summary>Board order: higher score first, then earlier reached, then lower account index.</summary>
    public int CompareTo(RankedEntry other)
    {
        int c = other.Score.CompareTo(Score);
        if (c != 0)
            return c;
        c = ReachedAtMs.CompareTo(other.ReachedAtMs);
        return c != 0 ? c : AccountId.CompareTo(other.AccountId);
    }

    /// <summary>The first place a score could take: every entry before it has a strictly higher score.</summary>
    public static RankedEntry FirstWith(long score) => new(score, long.MinValue, long.MinValue);
}

using Brantoleum.RankServer.Storage;

namespace Brantoleum.RankServer.Ranking;

/// <summary>
/// Ranks and bests of every board, kept beside the store so that a rank is a lookup rather than a query. The
/// store stays the truth: an index holds only committed bests and can always be built again from the store.
/// </summary>
public interface IRankIndex : IAsyncDisposable
{
    /// <summary>
    /// Builds the index from the store's bests. <paramref name="rebuild"/> false lets a shared index that is
    /// already filled keep what it holds; true always reads the store again.
    /// </summary>
    Task LoadAsync(IRankStore store, bool rebuild, CancellationToken ct);

    /// <summary>
    /// The account's best on the board, or null when it has none or when the index cannot tell without a round
    /// trip (then every put goes to the writer, which leaves a lower score unwritten anyway).
    /// </summary>
    ValueTask<long?> BestAsync(string game, int stage, long accountId);

    /// <summary>One more than the number of players on the board with a strictly higher score; 0 without a score.</summary>
    ValueTask<long> RankAsync(string game, int stage, long accountId);

    /// <summary>
    /// Takes in the bests the store holds after a committed group of writes (one per account and board); each
    /// raises its account's best when it is higher. Answers each one's rank afterwards, in their order.
    /// </summary>
    ValueTask<long[]> RaiseAsync(IReadOnlyList<StoredBest> committed);

    /// <summary>The first entries of the board in board order, or null when the store should answer lists.</summary>
    ValueTask<IReadOnlyList<RankedEntry>?> TopAsync(string game, int stage, int limit);
}

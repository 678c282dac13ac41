namespace Brantoleum.RankServer.Storage;

/// <summary>
/// Everything the ranking server keeps: accounts, access tokens (as hashes) and each account's best score per
/// board. A board is a (game, stage) pair.
/// </summary>
public interface IRankStore : IAsyncDisposable
{
    /// <summary>Creates the schema when it is missing. Safe to run from several server instances at once.</summary>
    Task InitializeAsync(CancellationToken ct);

    /// <summary>Creates an account with one login and returns its index (always above 0).</summary>
    Task<long> CreateAccountAsync(string game, string name, byte[] secretHash, long nowMs, CancellationToken ct);

    /// <summary>The account with this index, or null.</summary>
    Task<StoredAccount?> FindAccountAsync(long accountId, CancellationToken ct);

    /// <summary>Counts one more login, renames the account when <paramref name="name"/> is given, and returns the new login count.</summary>
    Task<int> RecordLoginAsync(long accountId, string? name, CancellationToken ct);

    /// <summary>Sets the account's display name.</summary>
    Task SetNameAsync(long accountId, string name, CancellationToken ct);

    /// <summary>Stores the hash of a newly issued access token.</summary>
    Task AddTokenAsync(byte[] tokenHash, long accountId, long expiresAtMs, CancellationToken ct);

    /// <summary>The token with this hash, or null. Expired tokens may still be returned: the caller checks.</summary>
    Task<StoredToken?> FindTokenAsync(byte[] tokenHash, CancellationToken ct);

    /// <summary>
    /// Issues the successor of a token: stores <paramref name="sealedSuccessor"/> on the token's row and the
    /// successor as a token of its own, in one transaction, only when the token has no successor yet. False
    /// (and nothing stored) when another request gave it one first.
    /// </summary>
    Task<bool> AddSuccessorAsync(byte[] tokenHash, byte[] sealedSuccessor, byte[] successorHash, long accountId, long expiresAtMs, CancellationToken ct);

    /// <summary>Deletes the tokens that expired at or before <paramref name="nowMs"/>; returns how many.</summary>
    Task<int> DeleteExpiredTokensAsync(long nowMs, CancellationToken ct);

    /// <summary>
    /// Keeps each write's score as its account's best on its board when it is higher than the stored best (a best
    /// never decreases), all in one transaction: when the task completes, every write is durable. Answers the
    /// stored best of each write's account and board afterwards, in the order of the writes (one write per
    /// account and board), so that an index that missed an earlier raise learns it again.
    /// </summary>
    Task<IReadOnlyList<StoredBest>> WriteBestsAsync(IReadOnlyList<ScoreWrite> writes, CancellationToken ct);

    /// <summary>Every best on every board, read in pages; the rank index is built from it.</summary>
    IAsyncEnumerable<StoredBest> ReadBestsAsync(CancellationToken ct);

    /// <summary>The display names of the accounts given (at most a few hundred); unknown accounts are left out.</summary>
    Task<IReadOnlyDictionary<long, string>> GetNamesAsync(IReadOnlyList<long> accountIds, CancellationToken ct);

    /// <summary>
    /// The first <paramref name="limit"/> entries of the board: highest score first; equal scores in the order
    /// they were reached, then by account index.
    /// </summary>
    Task<IReadOnlyList<BoardEntry>> GetTopAsync(string game, int stage, int limit, CancellationToken ct);

    /// <summary>
    /// Bulk load for benchmarks and tests: creates one account per score (named "seed" + its index, with a secret
    /// nobody holds) and gives it that score on the board, far faster than one submit each.
    /// </summary>
    Task SeedBoardAsync(string game, int stage, IReadOnlyList<long> scores, CancellationToken ct);

    /// <summary>Keeps <paramref name="verdict"/> as the latest replay check of the account on the board.</summary>
    Task SetVerdictAsync(long accountId, string game, int stage, Replays.StoredVerdict verdict, CancellationToken ct);

    /// <summary>The latest replay check of the account on the board, or null when none was asked for.</summary>
    Task<Replays.StoredVerdict?> GetVerdictAsync(long accountId, string game, int stage, CancellationToken ct);
}

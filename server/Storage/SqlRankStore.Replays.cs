/*
 * Stores and reads back replay verdicts, one row per account, game and stage, on top of the
 * connection and write-scope plumbing of the rest of the class. A write goes through a transaction
 * that only counts once committed, while a read takes a plain connection.
 */
using System.Data.Common;
using Brantoleum.RankServer.Replays;

namespace Brantoleum.RankServer.Storage;

public abstract partial class SqlRankStore
{
    /// <inheritdoc/>
    public async Task SetVerdictAsync(long accountId, string game, int stage, StoredVerdict verdict, CancellationToken ct)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        // A repeated check overwrites the earlier row whatever its score, so only the latest
        // verdict survives.
        await w.ExecuteAsync(
            "INSERT INTO rank_replays (account_id, game, stage, score, verdict, detail, checked_at) "
            + "VALUES (@account, @game, @stage, @score, @verdict, @detail, @at) "
            + "ON CONFLICT (account_id, game, stage) DO UPDATE SET score = excluded.score, verdict = excluded.verdict, "
            + "detail = excluded.detail, checked_at = excluded.checked_at",
            ct, ("@account", accountId), ("@game", game), ("@stage", stage), ("@score", verdict.Score),
            ("@verdict", verdict.Verdict.ToString().ToLowerInvariant()), ("@detail", verdict.Detail), ("@at", verdict.CheckedAtMs));
        await w.CommitAsync(ct);
    }

    /// <inheritdoc/>
    public async Task<StoredVerdict?> GetVerdictAsync(long accountId, string game, int stage, CancellationToken ct)
    {
        await using DbConnection c = await OpenAsync(ct);
        await using DbCommand cmd = Command(c, null,
            "SELECT score, verdict, detail, checked_at FROM rank_replays WHERE account_id = @account AND game = @game AND stage = @stage",
            ("@account", accountId), ("@game", game), ("@stage", stage));
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        // Verdicts are written in lower case, hence the case-blind parse. Text that names no known
        // verdict reads as Rejected, so an unknown value never passes as a good one.
        ReplayVerdict verdict = Enum.TryParse(r.GetString(1), ignoreCase: true, out ReplayVerdict v) ? v : ReplayVerdict.Rejected;
        return new StoredVerdict(r.GetInt64(0), verdict, r.GetString(2), r.GetInt64(3));
    }
}

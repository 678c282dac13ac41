using Brantoleum.RankServer.Storage;

namespace Brantoleum.RankServer.Ranking;

/// <summary>
/// The boards as the endpoints see them: posting a score (written through <see cref="ScoreWriter"/>, so it is
/// durable before it is answered), ranks from the <see cref="IRankIndex"/>, and lists with the players' names.
/// </summary>
public sealed class RankBoards(IRankStore store, IRankIndex index, ScoreWriter writer)
{
    /// <summary>The rank index behind the boards.</summary>
    public IRankIndex Index => index;

    /// <summary>Keeps the score as the account's best when it is higher, and answers the rank afterwards.</summary>
    public async Task<long> SubmitAsync(ScoreWrite write, CancellationToken ct)
    {
        // The index holds only committed bests: a score that does not beat one is already as good as stored.
        if (await index.BestAsync(write.Game, write.Stage, write.AccountId) is long best && write.Score <= best)
            return await index.RankAsync(write.Game, write.Stage, write.AccountId);
        return await writer.WriteAsync(write).WaitAsync(ct);
    }

    /// <summary>The account's rank on the board, or 0 when it has no score there.</summary>
    public ValueTask<long> RankAsync(string game, int stage, long accountId) => index.RankAsync(game, stage, accountId);

    /// <summary>The first <paramref name="limit"/> entries of the board, best first, with names.</summary>
    public async Task<IReadOnlyList<BoardEntry>> TopAsync(string game, int stage, int limit, CancellationToken ct)
    {
        IReadOnlyList<RankedEntry>? top = await index.TopAsync(game, stage, limit);
        if (top is null)
            return await store.GetTopAsync(game, stage, limit, ct);
        IReadOnlyDictionary<long, string> names = await store.GetNamesAsync([.. top.Select(e => e.AccountId)], ct);
        return [.. top.Select(e => new BoardEntry(e.AccountId, names.GetValueOrDefault(e.AccountId, ""), e.Score))];
    }

    /// <summary>Bulk load for benchmarks and tests (see <see cref="IRankStore.SeedBoardAsync"/>), then the index built again.</summary>
    public async Task SeedBoardAsync(string game, int stage, IReadOnlyList<long> scores, CancellationToken ct)
    {
        await store.SeedBoardAsync(game, stage, scores, ct);
        await index.LoadAsync(store, rebuild: true, ct);
    }
}

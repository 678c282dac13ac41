using System.Data.Common;

namespace Brantoleum.RankServer.Storage;

/// <summary>
/// The SQL shared by the SQLite and PostgreSQL stores. Every statement takes its values as parameters.
/// </summary>
/// <remarks>
/// Tables:
/// <list type="bullet">
/// <item><c>rank_accounts</c>: one row per account (index, game, name, secret hash, login count).</item>
/// <item><c>rank_tokens</c>: SHA-256 of each live access token, its account and its expiry.</item>
/// <item><c>rank_scores</c>: each account's best per stage, with the score's <see cref="ScoreBuckets"/> bucket
/// and the time it was reached; indexed in board order (game, stage, bucket desc, score desc, reached, account).</item>
/// <item><c>rank_buckets</c>: per board, how many players have a best in each fine bucket (level 0) and each
/// coarse bucket (level 1). It changes in the same transaction as <c>rank_scores</c>, so the two always agree.</item>
/// </list>
/// A rank is then 1 + (counters of the higher coarse buckets, at most 55 rows) + (counters of the higher fine
/// buckets in the player's coarse bucket, at most 255 rows) + (players in the player's fine bucket with a higher
/// score, a short range of the board index): exact, from the database alone, so any number of server instances
/// can share one database, and its cost does not grow with the board but with how crowded one fine bucket is.
/// </remarks>
public abstract class SqlRankStore : IRankStore
{
    // Players in higher coarse buckets, plus players in higher fine buckets of the same coarse bucket, plus
    // players with a higher score in the same fine bucket.
    private static readonly string RankOfAccountSql = $"""
        SELECT (SELECT COALESCE(SUM(b.n), 0) FROM rank_buckets b
                 WHERE b.game = s.game AND b.stage = s.stage AND b.level = 1 AND b.bucket > s.bucket / {ScoreBuckets.PerCoarse})
             + (SELECT COALESCE(SUM(b.n), 0) FROM rank_buckets b
                 WHERE b.game = s.game AND b.stage = s.stage AND b.level = 0 AND b.bucket > s.bucket
                   AND b.bucket < (s.bucket / {ScoreBuckets.PerCoarse} + 1) * {ScoreBuckets.PerCoarse})
             + (SELECT COUNT(*) FROM rank_scores x
                 WHERE x.game = s.game AND x.stage = s.stage AND x.bucket = s.bucket AND x.score > s.score)
             + 1
        FROM rank_scores s WHERE s.account_id = @account AND s.stage = @stage
        """;

    /// <summary>Text appended to a SELECT that must lock the rows it reads until the transaction ends.</summary>
    protected abstract string LockRowsSuffix { get; }

    /// <inheritdoc/>
    public abstract Task InitializeAsync(CancellationToken ct);

    /// <inheritdoc/>
    public abstract Task SeedBoardAsync(string game, int stage, IReadOnlyList<long> scores, CancellationToken ct);

    /// <inheritdoc/>
    public abstract ValueTask DisposeAsync();

    /// <summary>An open connection for reading.</summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>An open connection inside a write transaction; disposing the scope rolls back unless committed.</summary>
    protected abstract Task<WriteScope> BeginWriteAsync(CancellationToken ct);

    /// <inheritdoc/>
    public async Task<long> CreateAccountAsync(string game, string name, byte[] secretHash, long nowMs, CancellationToken ct)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        long id = Convert.ToInt64(await w.ScalarAsync(
            "INSERT INTO rank_accounts (game, name, secret_hash, login_count, created_at) "
            + "VALUES (@game, @name, @secret, 1, @now) RETURNING id",
            ct, ("@game", game), ("@name", name), ("@secret", secretHash), ("@now", nowMs)));
        await w.CommitAsync(ct);
        return id;
    }

    /// <inheritdoc/>
    public async Task<StoredAccount?> FindAccountAsync(long accountId, CancellationToken ct)
    {
        await using DbConnection c = await OpenAsync(ct);
        await using DbCommand cmd = Command(c, null,
            "SELECT id, game, name, secret_hash, login_count FROM rank_accounts WHERE id = @id", ("@id", accountId));
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct))
            return null;
        return new StoredAccount(r.GetInt64(0), r.GetString(1), r.GetString(2), (byte[])r.GetValue(3), r.GetInt32(4));
    }

    /// <inheritdoc/>
    public async Task<int> RecordLoginAsync(long accountId, string? name, CancellationToken ct)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        object? count = name is null
            ? await w.ScalarAsync(
                "UPDATE rank_accounts SET login_count = login_count + 1 WHERE id = @id RETURNING login_count",
                ct, ("@id", accountId))
            : await w.ScalarAsync(
                "UPDATE rank_accounts SET login_count = login_count + 1, name = @name WHERE id = @id RETURNING login_count",
                ct, ("@id", accountId), ("@name", name));
        await w.CommitAsync(ct);
        return count is null ? 0 : Convert.ToInt32(count);
    }

    /// <inheritdoc/>
    public async Task SetNameAsync(long accountId, string name, CancellationToken ct)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        await w.ExecuteAsync("UPDATE rank_accounts SET name = @name WHERE id = @id AND name <> @name",
            ct, ("@id", accountId), ("@name", name));
        await w.CommitAsync(ct);
    }

    /// <inheritdoc/>
    public async Task AddTokenAsync(byte[] tokenHash, long accountId, long expiresAtMs, CancellationToken ct)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        await w.ExecuteAsync("INSERT INTO rank_tokens (hash, account_id, expires_at) VALUES (@hash, @account, @expires)",
            ct, ("@hash", tokenHash), ("@account", accountId), ("@expires", expiresAtMs));
        await w.CommitAsync(ct);
    }

    /// <inheritdoc/>
    public async Task<StoredToken?> FindTokenAsync(byte[] tokenHash, CancellationToken ct)
    {
        await using DbConnection c = await OpenAsync(ct);
        await using DbCommand cmd = Command(c, null,
            "SELECT t.account_id, a.game, t.expires_at FROM rank_tokens t JOIN rank_accounts a ON a.id = t.account_id "
            + "WHERE t.hash = @hash", ("@hash", tokenHash));
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct))
            return null;
        return new StoredToken(r.GetInt64(0), r.GetString(1), r.GetInt64(2));
    }

    /// <inheritdoc/>
    public async Task<int> DeleteExpiredTokensAsync(long nowMs, CancellationToken ct)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        int n = await w.ExecuteAsync("DELETE FROM rank_tokens WHERE expires_at <= @now", ct, ("@now", nowMs));
        await w.CommitAsync(ct);
        return n;
    }

    /// <inheritdoc/>
    public async Task<long> SubmitScoreAsync(string game, int stage, long accountId, long score, long nowMs, CancellationToken ct)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(score);
        int bucket = ScoreBuckets.Of(score);

        await using WriteScope w = await BeginWriteAsync(ct);
        while (true)
        {
            (long Score, int Bucket)? old = await ReadBestAsync(w, accountId, stage, ct);
            if (old is null)
            {
                int inserted = await w.ExecuteAsync(
                    "INSERT INTO rank_scores (game, stage, account_id, score, bucket, reached_at) "
                    + "VALUES (@game, @stage, @account, @score, @bucket, @now) ON CONFLICT (account_id, stage) DO NOTHING",
                    ct, ("@game", game), ("@stage", stage), ("@account", accountId), ("@score", score),
                    ("@bucket", bucket), ("@now", nowMs));
                // Another instance inserted the same row first: read it again, now locked, and go on from there.
                if (inserted == 0)
                    continue;
                await MoveInBucketsAsync(w, game, stage, null, bucket, ct);
                break;
            }

            if (score <= old.Value.Score)
                break;

            await w.ExecuteAsync(
                "UPDATE rank_scores SET score = @score, bucket = @bucket, reached_at = @now "
                + "WHERE account_id = @account AND stage = @stage",
                ct, ("@score", score), ("@bucket", bucket), ("@now", nowMs), ("@account", accountId), ("@stage", stage));
            if (old.Value.Bucket != bucket)
                await MoveInBucketsAsync(w, game, stage, old.Value.Bucket, bucket, ct);
            break;
        }

        long rank = Convert.ToInt64(await w.ScalarAsync(RankOfAccountSql, ct, ("@account", accountId), ("@stage", stage)));
        await w.CommitAsync(ct);
        return rank;
    }

    /// <inheritdoc/>
    public async Task<long> GetRankAsync(string game, int stage, long accountId, CancellationToken ct)
    {
        await using DbConnection c = await OpenAsync(ct);
        await using DbCommand cmd = Command(c, null, RankOfAccountSql, ("@account", accountId), ("@stage", stage));
        object? rank = await cmd.ExecuteScalarAsync(ct);
        return rank is null or DBNull ? 0 : Convert.ToInt64(rank);
    }

    /// <inheritdoc/>
    public async Task<IReadOnlyList<BoardEntry>> GetTopAsync(string game, int stage, int limit, CancellationToken ct)
    {
        await using DbConnection c = await OpenAsync(ct);
        await using DbCommand cmd = Command(c, null,
            "SELECT s.account_id, a.name, s.score FROM rank_scores s JOIN rank_accounts a ON a.id = s.account_id "
            + "WHERE s.game = @game AND s.stage = @stage "
            + "ORDER BY s.bucket DESC, s.score DESC, s.reached_at, s.account_id LIMIT @limit",
            ("@game", game), ("@stage", stage), ("@limit", limit));
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        var rows = new List<BoardEntry>(Math.Min(limit, 128));
        while (await r.ReadAsync(ct))
            rows.Add(new BoardEntry(r.GetInt64(0), r.GetString(1), r.GetInt64(2)));
        return rows;
    }

    /// <summary>A command on <paramref name="connection"/> with its parameters bound.</summary>
    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql,
        params (string Name, object Value)[] parameters)
    {
        DbCommand cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = transaction;
        foreach ((string name, object value) in parameters)
        {
            DbParameter p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    private async Task<(long Score, int Bucket)?> ReadBestAsync(WriteScope w, long accountId, int stage, CancellationToken ct)
    {
        await using DbCommand cmd = Command(w.Connection, w.Transaction,
            "SELECT score, bucket FROM rank_scores WHERE account_id = @account AND stage = @stage" + LockRowsSuffix,
            ("@account", accountId), ("@stage", stage));
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct))
            return null;
        return (r.GetInt64(0), r.GetInt32(1));
    }

    /// <summary>
    /// Moves one player from bucket <paramref name="from"/> (none for a new player) to the higher bucket
    /// <paramref name="to"/> in the counters. Counter rows are always changed in ascending (level, bucket)
    /// order, so concurrent writers lock them in one order and cannot deadlock.
    /// </summary>
    private static async Task MoveInBucketsAsync(WriteScope w, string game, int stage, int? from, int to, CancellationToken ct)
    {
        if (from is int f)
            await AddToBucketAsync(w, game, stage, 0, f, -1, ct);
        await AddToBucketAsync(w, game, stage, 0, to, 1, ct);

        int toCoarse = ScoreBuckets.CoarseOf(to);
        if (from is int g && ScoreBuckets.CoarseOf(g) == toCoarse)
            return;
        if (from is int h)
            await AddToBucketAsync(w, game, stage, 1, ScoreBuckets.CoarseOf(h), -1, ct);
        await AddToBucketAsync(w, game, stage, 1, toCoarse, 1, ct);
    }

    /// <summary>Adds <paramref name="delta"/> to one counter, creating it when missing.</summary>
    protected static Task AddToBucketAsync(WriteScope w, string game, int stage, int level, int bucket, long delta, CancellationToken ct) =>
        w.ExecuteAsync(
            "INSERT INTO rank_buckets (game, stage, level, bucket, n) VALUES (@game, @stage, @level, @bucket, @delta) "
            + "ON CONFLICT (game, stage, level, bucket) DO UPDATE SET n = rank_buckets.n + @delta",
            ct, ("@game", game), ("@stage", stage), ("@level", level), ("@bucket", bucket), ("@delta", delta));

    /// <summary>Adds seeded players, counted per fine bucket, to both levels of counters.</summary>
    protected static async Task AddSeededCountsAsync(WriteScope w, string game, int stage, long[] perBucket, CancellationToken ct)
    {
        var perCoarse = new long[ScoreBuckets.CoarseCount];
        for (int b = 0; b < perBucket.Length; b++)
        {
            if (perBucket[b] == 0)
                continue;
            perCoarse[ScoreBuckets.CoarseOf(b)] += perBucket[b];
            await AddToBucketAsync(w, game, stage, 0, b, perBucket[b], ct);
        }
        for (int c = 0; c < perCoarse.Length; c++)
        {
            if (perCoarse[c] > 0)
                await AddToBucketAsync(w, game, stage, 1, c, perCoarse[c], ct);
        }
    }

    /// <summary>A connection with an open write transaction, handed out by <see cref="BeginWriteAsync"/>.</summary>
    protected sealed class WriteScope(DbConnection connection, DbTransaction transaction, Action? release) : IAsyncDisposable
    {
        public DbConnection Connection { get; } = connection;

        public DbTransaction Transaction { get; } = transaction;

        public async Task<int> ExecuteAsync(string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
        {
            await using DbCommand cmd = Command(Connection, Transaction, sql, parameters);
            return await cmd.ExecuteNonQueryAsync(ct);
        }

        public async Task<object?> ScalarAsync(string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
        {
            await using DbCommand cmd = Command(Connection, Transaction, sql, parameters);
            object? value = await cmd.ExecuteScalarAsync(ct);
            return value is DBNull ? null : value;
        }

        public Task CommitAsync(CancellationToken ct) => Transaction.CommitAsync(ct);

        public async ValueTask DisposeAsync()
        {
            try
            {
                await Transaction.DisposeAsync();
                await Connection.DisposeAsync();
            }
            finally
            {
                release?.Invoke();
            }
        }
    }
}

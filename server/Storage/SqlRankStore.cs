/*
 * Runs the account, token and score statements over two entry points that a derived store
 * supplies: OpenAsync for reads and BeginWriteAsync for writes. Write methods take a WriteScope,
 * run their statements on its connection and transaction, and finish with CommitAsync; leaving
 * earlier, by return, exception or cancellation, makes disposal undo the work. Command binds
 * parameters for both paths. The base class keeps no state between calls, so ordering and locking
 * of writers rest with the derived store. The SQLite store creates its tables in InitializeAsync,
 * so that call has to come before the others.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Data.Common;

namespace Brantoleum.RankServer.Storage;

/// <summary>
/// The SQL shared by the SQLite and PostgreSQL stores. Every statement takes its values as parameters.
/// </summary>
/// <remarks>
/// Tables:
/// <list type="bullet">
/// <item><c>rank_accounts</c>: one row per account (index, game, name, secret hash, login count).</item>
/// <item><c>rank_tokens</c>: SHA-256 of each live access token, its account, its expiry, and once it has been
/// renewed, its successor sealed with the token itself.</item>
/// <item><c>rank_scores</c>: each account's best per stage, with the score's <see cref="ScoreBuckets"/> bucket
/// and the time it was reached; indexed in board order (game, stage, bucket desc, score desc, reached, account).</item>
/// </list>
/// Ranks are not counted here: the rank index (<see cref="Ranking.IRankIndex"/>) is built from
/// <c>rank_scores</c> at start and follows every committed write.
/// </remarks>
public abstract partial class SqlRankStore : IRankStore
{
    /// <summary>Inserts a best, or raises the stored one when the new score is higher; a lower score changes nothing.</summary>
    protected const string UpsertBestSql =
        "INSERT INTO rank_scores (game, stage, account_id, score, bucket, reached_at) "
        + "VALUES (@game, @stage, @account, @score, @bucket, @now) "
        + "ON CONFLICT (account_id, stage) DO UPDATE SET score = excluded.score, bucket = excluded.bucket, "
        + "reached_at = excluded.reached_at WHERE excluded.score > rank_scores.score";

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
        // RETURNING hands back the generated id from the insert itself, with no second query. The
        // login count starts at 1, so creating an account already counts as its first login.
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
        // The ordinals follow the column order of the SELECT above; changing one means changing
        // the other.
        return new StoredAccount(r.GetInt64(0), r.GetString(1), r.GetString(2), (byte[])r.GetValue(3), r.GetInt32(4));
    }

    /// <inheritdoc/>
    public async Task<int> RecordLoginAsync(long accountId, string? name, CancellationToken ct)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        // A null name leaves the stored one alone, while an empty string would overwrite it.
        // Counting inside the UPDATE, not by reading first and writing back, keeps two logins at
        // once from losing one.
        object? count = name is null
            ? await w.ScalarAsync(
                "UPDATE rank_accounts SET login_count = login_count + 1 WHERE id = @id RETURNING login_count",
                ct, ("@id", accountId))
            : await w.ScalarAsync(
                "UPDATE rank_accounts SET login_count = login_count + 1, name = @name WHERE id = @id RETURNING login_count",
                ct, ("@id", accountId), ("@name", name));
        await w.CommitAsync(ct);
        // No row comes back for an unknown account, which is reported as 0; a real login yields a
        // higher count. Convert is used because the provider may box the number as a long, and a
        // direct cast to int would then throw.
        return count is null ? 0 : Convert.ToInt32(count);
    }

    /// <inheritdoc/>
    public async Task SetNameAsync(long accountId, string name, CancellationToken ct)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        // The name comparison spares a row write when nothing changes. An unknown id also matches
        // no row and passes silently.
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
        // The join supplies the game and means a token without an account row is not found. Expiry
        // is not tested here: an expired token that has not been swept is still returned, with its
        // expiry for the caller to judge.
        await using DbCommand cmd = Command(c, null,
            "SELECT t.account_id, a.game, t.expires_at, t.successor FROM rank_tokens t JOIN rank_accounts a ON a.id = t.account_id "
            + "WHERE t.hash = @hash", ("@hash", tokenHash));
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct))
            return null;
        return new StoredToken(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.IsDBNull(3) ? null : (byte[])r.GetValue(3));
    }

    /// <inheritdoc/>
    public async Task<bool> AddSuccessorAsync(byte[] tokenHash, byte[] sealedSuccessor, byte[] successorHash, long accountId,
        long expiresAtMs, CancellationToken ct)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        // The IS NULL condition lets a token be renewed once only. Of two renewals racing for the
        // same token, one updates a row and gets 1, the other matches nothing and gets 0.
        int claimed = await w.ExecuteAsync("UPDATE rank_tokens SET successor = @sealed WHERE hash = @hash AND successor IS NULL",
            ct, ("@sealed", sealedSuccessor), ("@hash", tokenHash));
        // Zero means the token already has a successor or does not exist. Nothing was changed, so
        // the scope is left without a commit.
        if (claimed == 0)
            return false;
        // The successor's own row belongs to the same transaction as the claim; otherwise a
        // failure between the two could leave a token pointing to a successor that no lookup
        // finds.
        await w.ExecuteAsync("INSERT INTO rank_tokens (hash, account_id, expires_at) VALUES (@hash, @account, @expires)",
            ct, ("@hash", successorHash), ("@account", accountId), ("@expires", expiresAtMs));
        await w.CommitAsync(ct);
        return true;
    }

    /// <inheritdoc/>
    public async Task<int> DeleteExpiredTokensAsync(long nowMs, CancellationToken ct)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        // The bound is inclusive: at time 1000 a token expiring at 1000 goes and one expiring at
        // 1001 stays.
        int n = await w.ExecuteAsync("DELETE FROM rank_tokens WHERE expires_at <= @now", ct, ("@now", nowMs));
        await w.CommitAsync(ct);
        return n;
    }

    /// <inheritdoc/>
    public virtual async Task<IReadOnlyList<StoredBest>> WriteBestsAsync(IReadOnlyList<ScoreWrite> writes, CancellationToken ct)
    {
        // Results line up with the input by position, one per write, including those that did not
        // raise a best.
        var stored = new StoredBest[writes.Count];
        await using WriteScope w = await BeginWriteAsync(ct);
        // Both commands are built once and reused for the whole batch. The values here are
        // placeholders; the loop replaces them by index, so the order of this list must match the
        // indexes used below.
        await using DbCommand upsert = Command(w.Connection, w.Transaction, UpsertBestSql + " RETURNING score, reached_at",
            ("@game", ""), ("@stage", 0), ("@account", 0L), ("@score", 0L), ("@bucket", 0), ("@now", 0L));
        await using DbCommand read = Command(w.Connection, w.Transaction,
            "SELECT score, reached_at FROM rank_scores WHERE account_id = @account AND stage = @stage", ("@account", 0L), ("@stage", 0));
        for (int i = 0; i < writes.Count; i++)
        {
            ScoreWrite s = writes[i];
            // A negative score throws before the commit, so the entire batch is rolled back, not
            // just this entry.
            ArgumentOutOfRangeException.ThrowIfNegative(s.Score);
            upsert.Parameters[0].Value = s.Game;
            upsert.Parameters[1].Value = s.Stage;
            upsert.Parameters[2].Value = s.AccountId;
            upsert.Parameters[3].Value = s.Score;
            // The bucket must always be derived from the score stored beside it, because board
            // order sorts by it first. For example 1000 has its top bit at 9, giving (9 - 8 + 1) *
            // 256 + 244 = 756, and 1001 shares that bucket.
            upsert.Parameters[4].Value = ScoreBuckets.Of(s.Score);
            upsert.Parameters[5].Value = s.NowMs;
            // The upsert answers a row when it wrote one; else the stored best is higher and is read.
            await using (DbDataReader written = await upsert.ExecuteReaderAsync(ct))
            {
                if (await written.ReadAsync(ct))
                {
                    stored[i] = new StoredBest(s.Game, s.Stage, s.AccountId, written.GetInt64(0), written.GetInt64(1));
                    continue;
                }
            }
            // An equal score gets here too: posting 500 over a stored 500 writes nothing, and the
            // earlier time is read back. The upsert's reader is already closed, which matters on
            // providers that allow one open reader per connection. The read sees earlier writes of
            // this batch, since it shares their transaction.
            read.Parameters[0].Value = s.AccountId;
            read.Parameters[1].Value = s.Stage;
            await using DbDataReader r = await read.ExecuteReaderAsync(ct);
            await r.ReadAsync(ct);
            stored[i] = new StoredBest(s.Game, s.Stage, s.AccountId, r.GetInt64(0), r.GetInt64(1));
        }
        // One commit covers the batch, and results are returned only after it, so a caller never
        // sees a best that was not stored.
        await w.CommitAsync(ct);
        return stored;
    }

    /// <inheritdoc/>
    public async IAsyncEnumerable<StoredBest> ReadBestsAsync([EnumeratorCancellation] CancellationToken ct)
    {
        const int Page = 50_000;
        // The smallest values of both types sort before real keys, so the first page starts at the
        // beginning.
        long afterAccount = long.MinValue;
        int afterStage = int.MinValue;
        while (true)
        {
            // Each page is loaded fully and its connection closed before anything is yielded, so a
            // slow consumer holds no read open. Paging by key instead of offset stays correct
            // under concurrent writes, because raising a best does not move its row.
            var page = new List<StoredBest>(Page);
            await using (DbConnection c = await OpenAsync(ct))
            await using (DbCommand cmd = Command(c, null,
                "SELECT account_id, stage, game, score, reached_at FROM rank_scores "
                + "WHERE (account_id, stage) > (@account, @stage) "
                + "ORDER BY account_id, stage LIMIT @limit",
                ("@account", afterAccount), ("@stage", afterStage), ("@limit", Page)))
            await using (DbDataReader r = await cmd.ExecuteReaderAsync(ct))
            {
                while (await r.ReadAsync(ct))
                    page.Add(new StoredBest(r.GetString(2), r.GetInt32(1), r.GetInt64(0), r.GetInt64(3), r.GetInt64(4)));
            }
            foreach (StoredBest b in page)
                yield return b;
            // A short page is the last. With 120,000 rows the pages hold 50,000, 50,000 and
            // 20,000; with exactly 100,000 a third, empty page ends the loop here, before its last
            // element would be accessed.
            if (page.Count < Page)
                yield break;
            (afterAccount, afterStage) = (page[^1].AccountId, page[^1].Stage);
        }
    }

    /// <inheritdoc/>
    public async Task<IReadOnlyDictionary<long, string>> GetNamesAsync(IReadOnlyList<long> accountIds, CancellationToken ct)
    {
        var names = new Dictionary<long, string>(accountIds.Count);
        // An empty IN list is not valid SQL everywhere, so the query is skipped.
        if (accountIds.Count == 0)
            return names;
        var parameters = new (string Name, object Value)[accountIds.Count];
        for (int i = 0; i < accountIds.Count; i++)
            parameters[i] = ("@a" + i.ToString(CultureInfo.InvariantCulture), accountIds[i]);
        await using DbConnection c = await OpenAsync(ct);
        await using DbCommand cmd = Command(c, null,
            "SELECT id, name FROM rank_accounts WHERE id IN (" + string.Join(", ", parameters.Select(p => p.Name)) + ")", parameters);
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        // Ids without an account are simply absent from the result, and a repeated id gives one
        // entry.
        while (await r.ReadAsync(ct))
            names[r.GetInt64(0)] = r.GetString(1);
        return names;
    }

    /// <inheritdoc/>
    public async Task<IReadOnlyList<BoardEntry>> GetTopAsync(string game, int stage, int limit, CancellationToken ct)
    {
        await using DbConnection c = await OpenAsync(ct);
        // Sorting by bucket first agrees with sorting by score, as a larger score never has a
        // smaller bucket. Ties go to whoever reached the score earlier, then to the lower account
        // id.
        await using DbCommand cmd = Command(c, null,
            "SELECT s.account_id, a.name, s.score FROM rank_scores s JOIN rank_accounts a ON a.id = s.account_id "
            + "WHERE s.game = @game AND s.stage = @stage "
            + "ORDER BY s.bucket DESC, s.score DESC, s.reached_at, s.account_id LIMIT @limit",
            ("@game", game), ("@stage", stage), ("@limit", limit));
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        // The limit is only a ceiling, so the initial capacity is capped and the list grows if
        // more rows arrive.
        var rows = new List<BoardEntry>(Math.Min(limit, 128));
        while (await r.ReadAsync(ct))
            rows.Add(new BoardEntry(r.GetInt64(0), r.GetString(1), r.GetInt64(2)));
        return rows;
    }

    /// <summary>A command on <paramref name="connection"/> with its parameters bound.</summary>
    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql,
        params (string Name, object Value)[] parameters)
    {
        // The caller owns the command and must dispose it.
        DbCommand cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = transaction;
        // Parameters are added in the order given, which WriteBestsAsync relies on when it sets
        // them by index.
        foreach ((string name, object value) in parameters)
        {
            DbParameter p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>A connection with an open write transaction, handed out by <see cref="BeginWriteAsync"/>.</summary>
    protected sealed class WriteScope(DbConnection connection, DbTransaction transaction, Action? release) : IAsyncDisposable
    {
        public DbConnection Connection { get; } = connection;

        /// <summary>
        /// Commands built outside the scope's helpers need this passed in, so that they run as part
        /// of the write.
        /// </summary>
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
            // SQL NULL and a missing row both come out as null, leaving callers a single case to
            // test.
            return value is DBNull ? null : value;
        }

        public Task CommitAsync(CancellationToken ct) => Transaction.CommitAsync(ct);

        public async ValueTask DisposeAsync()
        {
            try
            {
                // Disposing an uncommitted transaction rolls it back, which needs the connection
                // still open, so the connection goes second.
                await Transaction.DisposeAsync();
                await Connection.DisposeAsync();
            }
            finally
            {
                // Runs even when disposal throws. The SQLite store frees its write lock here, and
                // without that every later write would wait forever.
                release?.Invoke();
            }
        }
    }
}

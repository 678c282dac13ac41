using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Brantoleum.RankServer.Storage;

/// <summary>
/// The embedded store: one SQLite file in WAL mode. Readers run in parallel on pooled connections; writes go
/// through one in-process lock, since SQLite takes one writer at a time anyway and waiting on a lock is cheaper
/// than retrying on "database is locked". Meant for one server process per file.
/// </summary>
public sealed class SqliteRankStore : SqlRankStore
{
    private static readonly string[] Schema =
    [
        """
        CREATE TABLE IF NOT EXISTS rank_accounts (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            game TEXT NOT NULL,
            name TEXT NOT NULL,
            secret_hash BLOB NOT NULL,
            login_count INTEGER NOT NULL,
            created_at INTEGER NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS rank_tokens (
            hash BLOB PRIMARY KEY,
            account_id INTEGER NOT NULL,
            expires_at INTEGER NOT NULL,
            successor BLOB) WITHOUT ROWID
        """,
        "CREATE INDEX IF NOT EXISTS rank_tokens_expiry ON rank_tokens (expires_at)",
        """
        CREATE TABLE IF NOT EXISTS rank_scores (
            account_id INTEGER NOT NULL,
            stage INTEGER NOT NULL,
            game TEXT NOT NULL,
            score INTEGER NOT NULL,
            bucket INTEGER NOT NULL,
            reached_at INTEGER NOT NULL,
            PRIMARY KEY (account_id, stage)) WITHOUT ROWID
        """,
        // Lists come from the rank index in memory, so board order needs no index here, and every write is
        // spared its upkeep (stores made earlier had one).
        "DROP INDEX IF EXISTS rank_scores_board",
        """
        CREATE TABLE IF NOT EXISTS rank_replays (
            account_id INTEGER NOT NULL,
            game TEXT NOT NULL,
            stage INTEGER NOT NULL,
            score INTEGER NOT NULL,
            verdict TEXT NOT NULL,
            detail TEXT NOT NULL,
            checked_at INTEGER NOT NULL,
            PRIMARY KEY (account_id, game, stage)) WITHOUT ROWID
        """,
    ];

    private readonly string m_ConnectionString;
    private readonly SemaphoreSlim m_WriteLock = new(1, 1);
    private readonly CancellationTokenSource m_Stop = new();
    private Task? m_Checkpoints;

    // Write scopes ended, so the checkpoint knows whether the log can hold anything new.
    private long m_Writes;

    /// <summary>A store on the SQLite file named by <paramref name="connection"/>: a path, or a full connection string.</summary>
    public SqliteRankStore(string connection)
    {
        var builder = connection.Contains('=')
            ? new SqliteConnectionStringBuilder(connection)
            : new SqliteConnectionStringBuilder { DataSource = connection };
        builder.Pooling = true;
        builder.DefaultTimeout = 30;
        m_ConnectionString = builder.ToString();
        FilePath = builder.DataSource;
    }

    /// <summary>The database file.</summary>
    public string FilePath { get; }


    /// <inheritdoc/>
    public override async Task InitializeAsync(CancellationToken ct)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(FilePath));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        m_Checkpoints ??= Task.Run(() => CheckpointAsync(m_Stop.Token));
        await using DbConnection c = await OpenAsync(ct);
        await using (DbCommand wal = Command(c, null, "PRAGMA journal_mode = WAL"))
            await wal.ExecuteNonQueryAsync(ct);
        foreach (string sql in Schema)
        {
            await using DbCommand cmd = Command(c, null, sql);
            await cmd.ExecuteNonQueryAsync(ct);
        }

        // Stores made before tokens were renewed once each.
        await using DbCommand hasSuccessor = Command(c, null, "SELECT COUNT(*) FROM pragma_table_info('rank_tokens') WHERE name = 'successor'");
        if (Convert.ToInt64(await hasSuccessor.ExecuteScalarAsync(ct)) == 0)
        {
            await using DbCommand add = Command(c, null, "ALTER TABLE rank_tokens ADD COLUMN successor BLOB");
            await add.ExecuteNonQueryAsync(ct);
        }
    }

    /// <inheritdoc/>
    public override async Task SeedBoardAsync(string game, int stage, IReadOnlyList<long> scores, CancellationToken ct)
    {
        byte[] noSecret = new byte[32];
        await using WriteScope w = await BeginWriteAsync(ct);
        long firstId = Convert.ToInt64(await w.ScalarAsync("SELECT COALESCE(MAX(id), 0) + 1 FROM rank_accounts", ct));
        await using DbCommand account = Command(w.Connection, w.Transaction,
            "INSERT INTO rank_accounts (id, game, name, secret_hash, login_count, created_at) "
            + "VALUES (@id, @game, 'seed' || @id, @secret, 0, 0)",
            ("@id", 0L), ("@game", game), ("@secret", noSecret));
        await using DbCommand score = Command(w.Connection, w.Transaction,
            "INSERT INTO rank_scores (game, stage, account_id, score, bucket, reached_at) "
            + "VALUES (@game, @stage, @account, @score, @bucket, 0)",
            ("@game", game), ("@stage", stage), ("@account", 0L), ("@score", 0L), ("@bucket", 0));
        account.Prepare();
        score.Prepare();

        for (int i = 0; i < scores.Count; i++)
        {
            long id = firstId + i;
            account.Parameters[0].Value = id;
            await account.ExecuteNonQueryAsync(ct);
            int bucket = ScoreBuckets.Of(scores[i]);
            score.Parameters[2].Value = id;
            score.Parameters[3].Value = scores[i];
            score.Parameters[4].Value = bucket;
            await score.ExecuteNonQueryAsync(ct);
        }

        await w.CommitAsync(ct);

        await using DbConnection c = await OpenAsync(ct);
        await using DbCommand analyze = Command(c, null, "ANALYZE");
        await analyze.ExecuteNonQueryAsync(ct);
    }

    /// <inheritdoc/>
    public override async ValueTask DisposeAsync()
    {
        await m_Stop.CancelAsync();
        if (m_Checkpoints is not null)
            await m_Checkpoints;
        m_Stop.Dispose();
        m_WriteLock.Dispose();
        using var c = new SqliteConnection(m_ConnectionString);
        SqliteConnection.ClearPool(c);
    }

    // Commits leave their pages in the log only; this copies them into the database file in the background, so
    // that work (and its syncs) stays off the commits that players wait for. Passive: it never blocks a writer.
    private async Task CheckpointAsync(CancellationToken ct)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1));
        long checkpointed = -1;
        try
        {
            while (await timer.WaitForNextTickAsync(ct))
            {
                // A second without a write leaves nothing to copy: no connection, no command (the game hosts this
                // store in its own process, and most seconds of play write nothing).
                long writes = Interlocked.Read(ref m_Writes);
                if (writes == checkpointed) continue;
                try
                {
                    await using DbConnection c = await OpenAsync(ct);
                    await using DbCommand checkpoint = Command(c, null, "PRAGMA wal_checkpoint(PASSIVE)");
                    await checkpoint.ExecuteNonQueryAsync(ct);
                    checkpointed = writes;
                }
                catch (SqliteException)
                {
                    // The next tick tries again; a log that grows meanwhile costs space, not data.
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <inheritdoc/>
    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(m_ConnectionString);
        await c.OpenAsync(ct);
        return c;
    }

    /// <inheritdoc/>
    protected override async Task<WriteScope> BeginWriteAsync(CancellationToken ct)
    {
        await m_WriteLock.WaitAsync(ct);
        DbConnection? c = null;
        try
        {
            c = await OpenAsync(ct);
            // Per connection, and only commits care. FULL syncs the log at every commit, so an answered put
            // survives a power loss too; scores are committed in groups, so that is one sync per group.
            await using (DbCommand pragma = Command(c, null, "PRAGMA synchronous = FULL; PRAGMA cache_size = -131072; PRAGMA wal_autocheckpoint = 0"))
                await pragma.ExecuteNonQueryAsync(ct);
            DbTransaction t = await c.BeginTransactionAsync(ct);
            return new WriteScope(c, t, () =>
            {
                Interlocked.Increment(ref m_Writes);
                m_WriteLock.Release();
            });
        }
        catch
        {
            if (c is not null)
                await c.DisposeAsync();
            m_WriteLock.Release();
            throw;
        }
    }
}

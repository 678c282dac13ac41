using Brantoleum.RankServer.Storage;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Brantoleum.RankServer.Tests.Support;

/// <summary>
/// A real ranking server on loopback over a fresh store: a new SQLite file, or a PostgreSQL schema made for
/// this test run (from the connection string in BRANTOLEUM_TEST_PG; the tests skip without it). Each server
/// serves a game code of its own, so servers sharing the PostgreSQL schema never see each other's players.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string PostgresVariable = "BRANTOLEUM_TEST_PG";

    private static readonly Lazy<Task<string>> PostgresSchema = new(CreatePostgresSchemaAsync);

    private string? m_Folder;

    private TestServer(RunningRankServer server, RankServerOptions options, string? folder)
    {
        Server = server;
        Options = options;
        m_Folder = folder;
        Game = options.Games.Keys.Single();
        GameKey = options.Games[Game];
        Http = new HttpClient { BaseAddress = new Uri(server.Origin) };
    }

    public RunningRankServer Server { get; }

    public RankServerOptions Options { get; }

    public IRankStore Store => Server.Store;

    public string Game { get; }

    public string GameKey { get; }

    public HttpClient Http { get; }

    /// <summary>The SQLite file, when the backend is SQLite.</summary>
    public string? SqliteFile => Options.Store == StoreKind.Sqlite ? Options.Connection : null;

    /// <summary>Starts a server; skips the test when the backend is not available here.</summary>
    public static async Task<TestServer> StartAsync(Backend backend, Action<RankServerOptions>? configure = null)
    {
        var options = new RankServerOptions
        {
            RateLimitPerSecond = 0,
            ConfigureLogging = l => l.ClearProviders(),
        };
        string game = "g" + Guid.NewGuid().ToString("N")[..12];
        options.Games.Clear();
        options.Games[game] = "key-" + game;

        string? folder = null;
        if (backend == Backend.Sqlite)
        {
            folder = Directory.CreateTempSubdirectory("rankserver-test-").FullName;
            options.Store = StoreKind.Sqlite;
            options.Connection = Path.Combine(folder, "rank.db");
        }
        else
        {
            string? pg = Environment.GetEnvironmentVariable(PostgresVariable);
            Skip.If(string.IsNullOrEmpty(pg), $"{PostgresVariable} is not set: no PostgreSQL to test against");
            options.Store = StoreKind.Postgres;
            options.Connection = await PostgresConnectionAsync();
        }

        configure?.Invoke(options);
        RunningRankServer server = await RankServerHost.StartAsync(options);
        return new TestServer(server, options, folder);
    }

    /// <summary>Stops this server and starts a new one on the same store and options; the new one owns the test folder.</summary>
    public async Task<TestServer> RestartAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        RunningRankServer again = await RankServerHost.StartAsync(Options);
        var restarted = new TestServer(again, Options, m_Folder);
        m_Folder = null;
        return restarted;
    }

    /// <summary>The connection string of this test run's PostgreSQL schema; skips the test without PostgreSQL.</summary>
    public static async Task<string> PostgresConnectionAsync()
    {
        string? pg = Environment.GetEnvironmentVariable(PostgresVariable);
        Skip.If(string.IsNullOrEmpty(pg), $"{PostgresVariable} is not set: no PostgreSQL to test against");
        return new NpgsqlConnectionStringBuilder(pg) { SearchPath = await PostgresSchema.Value }.ToString();
    }

    /// <summary>Runs a query that answers one number straight on the store's database, beside the server.</summary>
    public async Task<long> ScalarAsync(string sql, params (string Name, object Value)[] parameters)
    {
        await using System.Data.Common.DbConnection c = Options.Store == StoreKind.Sqlite
            ? new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Options.Connection};Pooling=False")
            : new NpgsqlConnection(Options.Connection);
        await c.OpenAsync();
        await using System.Data.Common.DbCommand cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach ((string name, object value) in parameters)
        {
            System.Data.Common.DbParameter p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return Convert.ToInt64(await cmd.ExecuteScalarAsync());
    }

    /// <summary>A client of this server that has not joined yet.</summary>
    public RankClient NewClient() => new(this);

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        if (m_Folder is not null)
            Directory.Delete(m_Folder, recursive: true);
    }

    private static async Task<string> CreatePostgresSchemaAsync()
    {
        string connection = Environment.GetEnvironmentVariable(PostgresVariable)!;
        string schema = "rank_test_" + Environment.ProcessId;
        await using var ds = NpgsqlDataSource.Create(connection);
        await using (var cmd = ds.CreateCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE; CREATE SCHEMA {schema}"))
            await cmd.ExecuteNonQueryAsync();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            using var drop = NpgsqlDataSource.Create(connection);
            using var cmd = drop.CreateCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE");
            cmd.ExecuteNonQuery();
        };
        return schema;
    }
}

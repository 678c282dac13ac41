using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Brantoleum.RankServer;
using Brantoleum.RankServer.Ranking;
using Brantoleum.RankServer.Storage;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Brantoleum.RankBench;

/// <summary>
/// Load generator for the ranking server on loopback: grows one board to each size, then measures the cost of
/// one rank lookup in the store and HTTP put and get throughput with their latencies.
/// </summary>
internal static class Program
{
    private const int Stage = 1;
    private const string PostgresVariable = "BRANTOLEUM_TEST_PG";

    private static async Task<int> Main(string[] args)
    {
        Settings settings;
        try
        {
            settings = Settings.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Settings.Usage);
            return 2;
        }

        var report = new StringBuilder();
        foreach (StoreKind store in settings.Stores)
            await RunStoreAsync(store, settings, report);
        Console.WriteLine();
        Console.WriteLine(report);
        return 0;
    }

    private static async Task RunStoreAsync(StoreKind kind, Settings settings, StringBuilder report)
    {
        string? folder = null;
        var options = new RankServerOptions
        {
            Store = kind,
            RateLimitPerSecond = 0,
            ConfigureLogging = l => l.ClearProviders(),
        };
        if (kind == StoreKind.Sqlite)
        {
            folder = Directory.CreateTempSubdirectory("rankbench-").FullName;
            options.Connection = Path.Combine(folder, "rank.db");
        }
        else
        {
            options.Connection = await FreshPostgresSchemaAsync(settings.PostgresConnection!);
        }

        try
        {
            await using RunningRankServer server = await RankServerHost.StartAsync(options);
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = settings.Workers })
            {
                BaseAddress = new Uri(server.Origin),
            };
            Log($"{kind}: server at {server.Origin}");

            var rng = new Random(20261222);
            List<Player> players = await JoinPlayersAsync(http, settings.Players, rng);
            int onBoard = players.Count;

            report.AppendLine($"## {kind}");
            report.AppendLine();
            report.AppendLine("| accounts | rank lookup in server (mean / p99 µs) | plain COUNT rank, bottom player (µs) | put req/s | put p50 / p99 ms | get req/s | get p50 / p99 ms |");
            report.AppendLine("|---:|---:|---:|---:|---:|---:|---:|");

            foreach (int size in settings.Sizes)
            {
                if (size > onBoard)
                {
                    var sw = Stopwatch.StartNew();
                    await server.Boards.SeedBoardAsync(RankServerOptions.DefaultGameCode, Stage, RandomScores(size - onBoard, rng), default);
                    Log($"{kind}: seeded to {size} accounts in {sw.Elapsed.TotalSeconds:F1} s");
                    onBoard = size;
                }

                (double meanUs, double p99Us) = await RankLookupCostAsync(server.Boards, players, settings.LookupRounds);
                double naiveUs = await PlainCountCostAsync(kind, options.Connection, players);
                LoadResult put = await LoadAsync("put", http, players, settings, rng);
                LoadResult get = await LoadAsync("get", http, players, settings, rng);
                Log($"{kind} {size}: lookup {meanUs:F0} µs, plain count {naiveUs:F0} µs; put {put.PerSecond:F0}/s; get {get.PerSecond:F0}/s");

                report.AppendLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {size:N0} | {meanUs:F0} / {p99Us:F0} | {naiveUs:F0} | {put.PerSecond:F0} | {put.P50Ms:F2} / {put.P99Ms:F2} | {get.PerSecond:F0} | {get.P50Ms:F2} / {get.P99Ms:F2} |"));
                if (put.Failures + get.Failures > 0)
                    report.AppendLine($"| (failed requests: put {put.Failures}, get {get.Failures}) | | | | | | |");
            }
            report.AppendLine();
        }
        finally
        {
            if (folder is not null)
                Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<List<Player>> JoinPlayersAsync(HttpClient http, int count, Random rng)
    {
        var players = new List<Player>(count);
        for (int i = 0; i < count; i++)
        {
            using JsonDocument join = await SendAsync(http, "autojoin",
                $"{{\"encrypt\":0,\"version\":1,\"token\":\"{RankServerOptions.DefaultGameKey}\",\"game\":\"{RankServerOptions.DefaultGameCode}\","
                + $"\"idx\":0,\"userid\":\"bench{i}\",\"agent\":\"bench\",\"lang\":\"English\"}}");
            var player = new Player
            {
                Idx = join.RootElement.GetProperty("uid").GetInt64(),
                Token = join.RootElement.GetProperty("token").GetString()!,
                Score = RandomScore(rng),
            };
            using JsonDocument put = await SendAsync(http, "put", PutBody(player));
            players.Add(player);
        }
        return players;
    }

    /// <summary>Mean and p99 of one rank lookup inside the server, over the players spread across the board.</summary>
    private static async Task<(double MeanUs, double P99Us)> RankLookupCostAsync(RankBoards boards, List<Player> players, int rounds)
    {
        var times = new List<double>(players.Count * rounds);
        for (int r = 0; r < rounds; r++)
        {
            foreach (Player p in players)
            {
                long start = Stopwatch.GetTimestamp();
                await boards.RankAsync(RankServerOptions.DefaultGameCode, Stage, p.Idx);
                times.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            }
        }
        times.Sort();
        return (times.Average(), times[(int)(times.Count * 0.99)]);
    }

    /// <summary>
    /// For comparison: the rank of the lowest player as a plain count of higher scores over an index on
    /// (game, stage, score), the design the bucket counters replace. The index is made for this and dropped after.
    /// </summary>
    private static async Task<double> PlainCountCostAsync(StoreKind kind, string connection, List<Player> players)
    {
        await using DbConnection c = kind == StoreKind.Sqlite
            ? new SqliteConnection($"Data Source={connection}")
            : new NpgsqlConnection(connection);
        await c.OpenAsync();
        await ExecAsync(c, "CREATE INDEX bench_plain ON rank_scores (game, stage, score)");
        if (kind == StoreKind.Postgres)
            await ExecAsync(c, "VACUUM ANALYZE rank_scores");
        try
        {
            long lowest = players.Min(p => p.Score);
            const int Repeats = 5;
            double total = 0;
            for (int i = 0; i <= Repeats; i++)
            {
                await using DbCommand cmd = c.CreateCommand();
                cmd.CommandText = "SELECT COUNT(*) FROM rank_scores WHERE game = @game AND stage = @stage AND score > @score";
                AddParameter(cmd, "@game", RankServerOptions.DefaultGameCode);
                AddParameter(cmd, "@stage", Stage);
                AddParameter(cmd, "@score", lowest);
                long start = Stopwatch.GetTimestamp();
                await cmd.ExecuteScalarAsync();
                // The first run warms the cache and is not counted.
                if (i > 0)
                    total += Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            }
            return total / Repeats;
        }
        finally
        {
            await ExecAsync(c, "DROP INDEX bench_plain");
        }
    }

    private static async Task<LoadResult> LoadAsync(string operation, HttpClient http, List<Player> players, Settings settings, Random rng)
    {
        var latencies = new List<double>[settings.Workers];
        int failures = 0;
        var seeds = Enumerable.Range(0, settings.Workers).Select(_ => rng.Next()).ToArray();
        var sw = Stopwatch.StartNew();
        TimeSpan duration = TimeSpan.FromSeconds(settings.Seconds);

        await Parallel.ForEachAsync(Enumerable.Range(0, settings.Workers),
            new ParallelOptions { MaxDegreeOfParallelism = settings.Workers }, async (w, ct) =>
            {
                var mine = new List<double>();
                latencies[w] = mine;
                var workerRng = new Random(seeds[w]);
                // Each worker plays its own share of the players, as each player is one game client.
                List<Player> own = players.Where((_, i) => i % settings.Workers == w).ToList();
                for (int n = 0; n < settings.MaxRequestsPerWorker && sw.Elapsed < duration; n++)
                {
                    Player p = own[n % own.Count];
                    string body;
                    if (operation == "put")
                    {
                        p.Score += workerRng.Next(1, 5000);
                        body = PutBody(p);
                    }
                    else
                    {
                        body = Head(p) + $",\"stage\":{Stage},\"onlymyrank\":1}}";
                    }
                    long start = Stopwatch.GetTimestamp();
                    bool ok = await TrySendAsync(http, operation, body, ct);
                    mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    if (!ok)
                        Interlocked.Increment(ref failures);
                }
            });

        double seconds = sw.Elapsed.TotalSeconds;
        return LoadResult.From(operation, latencies.SelectMany(l => l).ToList(), failures, seconds);
    }

    private static string Head(Player p) =>
        $"{{\"encrypt\":0,\"version\":1,\"token\":\"{p.Token}\",\"game\":\"{RankServerOptions.DefaultGameCode}\",\"idx\":{p.Idx}";

    private static string PutBody(Player p) => Head(p) + $",\"stage\":{Stage},\"score\":{p.Score},\"onlymyrank\":1}}";

    private static async Task<bool> TrySendAsync(HttpClient http, string endpoint, string body, CancellationToken ct)
    {
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        using HttpResponseMessage response = await http.PutAsync("/realrank/v3/" + endpoint, content, ct);
        string text = await response.Content.ReadAsStringAsync(ct);
        return response.IsSuccessStatusCode && text.StartsWith("{\"error\":0", StringComparison.Ordinal);
    }

    private static async Task<JsonDocument> SendAsync(HttpClient http, string endpoint, string body)
    {
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        using HttpResponseMessage response = await http.PutAsync("/realrank/v3/" + endpoint, content);
        JsonDocument doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        if (doc.RootElement.GetProperty("error").GetInt32() != 0)
            throw new InvalidOperationException($"{endpoint} failed: {doc.RootElement}");
        return doc;
    }

    /// <summary>Totals spread over many orders of magnitude, as merge scores double with each level.</summary>
    private static long RandomScore(Random rng) => (long)Math.Pow(2, 4 + rng.NextDouble() * 30);

    private static long[] RandomScores(int count, Random rng)
    {
        var scores = new long[count];
        for (int i = 0; i < count; i++)
            scores[i] = RandomScore(rng);
        return scores;
    }

    private static async Task<string> FreshPostgresSchemaAsync(string connection)
    {
        const string Schema = "rank_bench";
        await using var ds = NpgsqlDataSource.Create(connection);
        await using (NpgsqlCommand cmd = ds.CreateCommand($"DROP SCHEMA IF EXISTS {Schema} CASCADE; CREATE SCHEMA {Schema}"))
            await cmd.ExecuteNonQueryAsync();
        return new NpgsqlConnectionStringBuilder(connection) { SearchPath = Schema, MaxPoolSize = 200 }.ToString();
    }

    private static async Task ExecAsync(DbConnection c, string sql)
    {
        await using DbCommand cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.CommandTimeout = 600;
        await cmd.ExecuteNonQueryAsync();
    }

    private static void AddParameter(DbCommand cmd, string name, object value)
    {
        DbParameter p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }

    private static void Log(string line) => Console.Error.WriteLine($"[{DateTime.UtcNow:HH:mm:ss}] {line}");

    /// <summary>The benchmark's command line.</summary>
    private sealed record Settings(StoreKind[] Stores, int[] Sizes, double Seconds, int Workers, int Players,
        int LookupRounds, int MaxRequestsPerWorker, string? PostgresConnection)
    {
        public const string Usage = """
            usage: RankBench [--quick] [--store sqlite|postgres|both] [--sizes 10000,100000,1000000]
                             [--seconds N] [--workers N] [--players N] [--connection NPGSQL]
            PostgreSQL is measured when --connection or BRANTOLEUM_TEST_PG gives a database.
            """;

        public static Settings Parse(string[] args)
        {
            string? store = null;
            string? connection = Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } env ? env : null;
            int[] sizes = [10_000, 100_000, 1_000_000];
            double seconds = 10;
            int workers = 32, players = 256, rounds = 20, maxRequests = 1_000_000;
            bool quick = false;

            for (int i = 0; i < args.Length; i++)
            {
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--quick": quick = true; break;
                    case "--store": store = Next(); break;
                    case "--connection": connection = Next(); break;
                    case "--sizes": sizes = [.. Next().Split(',').Select(ParsePositive)]; break;
                    case "--seconds": seconds = ParsePositive(Next()); break;
                    case "--workers": workers = ParsePositive(Next()); break;
                    case "--players": players = ParsePositive(Next()); break;
                    default: throw new ArgumentException($"unknown argument {args[i]}");
                }
            }
            if (quick)
            {
                sizes = [2_000, 10_000];
                seconds = 1;
                rounds = 2;
                players = Math.Min(players, 64);
                workers = Math.Min(workers, 8);
                maxRequests = 2_000;
            }

            StoreKind[] stores = (store ?? (connection is null ? "sqlite" : "both")) switch
            {
                "sqlite" => [StoreKind.Sqlite],
                "postgres" => [StoreKind.Postgres],
                "both" => [StoreKind.Sqlite, StoreKind.Postgres],
                _ => throw new ArgumentException("--store must be sqlite, postgres or both"),
            };
            if (stores.Contains(StoreKind.Postgres) && connection is null)
                throw new ArgumentException($"postgres needs --connection or {PostgresVariable}");
            if (players < workers)
                throw new ArgumentException("--players must be at least --workers");
            Array.Sort(sizes);
            return new Settings(stores, sizes, seconds, workers, players, rounds, maxRequests, connection);
        }

        private static int ParsePositive(string text) =>
            int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0
                ? v
                : throw new ArgumentException($"'{text}' is not a positive whole number");
    }
}

/*
 * Runs every chosen storage setup through the same sequence and turns the measurements into one
 * Markdown report. Main parses the arguments and fills the Redis baseline once, then RunSetupAsync
 * seeds a store, starts a server process on it, joins the players, times rank lookups and runs the
 * load phases. The order matters: the board must be in the store before the server starts, and
 * players must have joined before a phase can use their tokens. One Random is passed through all
 * steps, and the Player objects carry their scores from phase to phase. Each setup ends as a
 * SetupResult, which Report reads.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Brantoleum.RankServer;
using Brantoleum.RankServer.Ranking;
using Brantoleum.RankServer.Storage;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Brantoleum.RankBench;

/// <summary>
/// Load generator for the ranking server on loopback, side by side with redis-benchmark in the same run: one
/// board grown to the size asked (1 000 000 accounts by default), then many concurrent clients putting
/// (every put raises the player's best, so every put is a durable write), getting, and both alternately,
/// on SQLite, on PostgreSQL, and on PostgreSQL with the rank index in Redis. Prints one table with the rates
/// and latencies and each rate as a ratio of Redis's own ZADD / ZREVRANK rate on a sorted set of that size.
/// </summary>
internal static class Program
{
    private const int Stage = 1;
    /// <summary>
    /// The server is started without a game argument, so requests, seeding and lookups all use the
    /// default code.
    /// </summary>
    private const string Game = RankServerOptions.DefaultGameCode;
    private const string PostgresVariable = "BRANTOLEUM_TEST_PG";
    /// <summary>
    /// Applies to redis-benchmark only; the load on the ranking server uses --workers clients
    /// instead.
    /// </summary>
    private const int RedisClients = 50;

    private static async Task<int> Main(string[] args)
    {
        Settings settings;
        // A bad command line is reported with the usage text and exit code 2 before any store or
        // process is touched.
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

        // The fixed seed makes a repeat with the same arguments and setups draw the same scores
        // and worker seeds.
        var rng = new Random(20261224);
        // Null means there is no Redis to compare with. The run then continues without ratios, and
        // only the setup that needs Redis is skipped.
        await using RedisBaseline? redis = await RedisBaseline.StartAsync();
        if (redis is not null)
            await redis.FillAsync(settings.Size, rng);

        var runs = new List<(string Setup, SetupResult Result)>();
        foreach (Setup setup in settings.Setups)
        {
            // This check is what allows RunSetupAsync to use redis! for this setup.
            if (setup == Setup.PostgresRedis && redis is null)
            {
                Log("PostgreSQL with Redis is left out: no redis-server");
                continue;
            }
            runs.Add((Name(setup), await RunSetupAsync(setup, settings, redis, rng)));
        }

        Console.WriteLine(Report(settings, runs));
        return 0;
    }

    /// <summary>redis-benchmark's ZADD and ZREVRANK, run just before a setup's own runs so both see the same machine.</summary>
    private static async Task<(LoadResult? Zadd, LoadResult? Zrevrank)> BaselineAsync(RedisBaseline? redis, Settings settings)
    {
        if (redis is null)
            return (null, null);
        // redis-benchmark replaces each __rand_int__ with a random number per request. ZADD takes
        // the score first and the member second, so both vary here, while ZREVRANK needs only a
        // member.
        LoadResult zadd = await redis.RunAsync($"redis ZADD, {settings.Size:N0} members, {RedisClients} clients", RedisClients, settings.RedisRequests, settings.Size,
            "ZADD", "SET", "__rand_int__", "__rand_int__");
        LoadResult zrevrank = await redis.RunAsync($"redis ZREVRANK, {settings.Size:N0} members, {RedisClients} clients", RedisClients, settings.RedisRequests, settings.Size,
            "ZREVRANK", "SET", "__rand_int__");
        Log($"redis: ZADD {zadd.PerSecond:F0}/s, ZREVRANK {zrevrank.PerSecond:F0}/s");
        return (zadd, zrevrank);
    }

    private static string Report(Settings settings, List<(string Setup, SetupResult Result)> runs)
    {
        var r = new StringBuilder();
        r.AppendLine();
        r.AppendLine(Invariant($"{settings.Size:N0} accounts on one board, {settings.Workers} concurrent clients, {settings.Seconds:F0} s per run; every put raises the best and is durable before its answer. Ratios are to redis-benchmark run just before each setup's runs."));
        r.AppendLine();
        r.AppendLine("| run | req/s | p50 ms | p99 ms | max ms | errors | ratio to redis |");
        r.AppendLine("|---|---:|---:|---:|---:|---:|---:|");
        foreach ((string setup, SetupResult s) in runs)
        {
            (LoadResult? zadd, LoadResult? zrevrank) = (s.Zadd, s.Zrevrank);
            // Each operation is compared with the Redis command nearest to it: put with ZADD, get
            // with ZREVRANK. Without a baseline the ratio is null and its cell stays empty.
            Row(r, $"{setup}, put", s.Put, zadd is null ? null : (s.Put.PerSecond / zadd.PerSecond, "ZADD"));
            Row(r, $"{setup}, get", s.Get, zrevrank is null ? null : (s.Get.PerSecond / zrevrank.PerSecond, "ZREVRANK"));
            // The mixed run is half puts and half gets, so it is set against the average of the
            // two Redis rates. With ZADD at 100,000/s and ZREVRANK at 140,000/s the divisor is
            // 120,000, and a mixed rate of 30,000/s prints as 0.25.
            Row(r, $"{setup}, mixed (put, get alternately)", s.Mixed,
                zadd is null || zrevrank is null ? null : (s.Mixed.PerSecond / ((zadd.PerSecond + zrevrank.PerSecond) / 2), "mean of both"));
            // The baseline is measured again for each setup, so its rows are repeated under each
            // setup rather than printed once.
            if (zadd is not null && zrevrank is not null)
            {
                Row(r, zadd.Operation, zadd, null);
                Row(r, zrevrank.Operation, zrevrank, null);
            }
        }
        r.AppendLine();
        r.AppendLine("| setup | rank lookup inside the server, mean / p99 µs | start-up with the board (s) |");
        r.AppendLine("|---|---:|---:|");
        foreach ((string setup, SetupResult s) in runs)
            r.AppendLine(Invariant($"| {setup} | {s.LookupMeanUs:F1} / {s.LookupP99Us:F1} | {s.StartupSeconds:F2} |"));
        return r.ToString();
    }

    /// <summary>
    /// The pattern on the nullable tuple matches only when a ratio is present, so null yields an
    /// empty cell and the column count stays right.
    /// </summary>
    private static void Row(StringBuilder r, string run, LoadResult l, (double Ratio, string Against)? ratio) =>
        r.AppendLine(Invariant($"| {run} | {l.PerSecond:F0} | {l.P50Ms:F2} | {l.P99Ms:F2} | {l.MaxMs:F1} | {l.Failures} | {(ratio is var (x, a) ? $"{x:F2} × {a}" : "")} |"));

    private static async Task<SetupResult> RunSetupAsync(Setup setup, Settings settings, RedisBaseline? redis, Random rng)
    {
        string? folder = null;
        // The Redis setup also stores its data in PostgreSQL. Its Redis address is not put in
        // these options but goes separately to the server's arguments and to the lookup timing.
        var options = new RankServerOptions { Store = setup == Setup.Sqlite ? StoreKind.Sqlite : StoreKind.Postgres };
        if (setup == Setup.Sqlite)
        {
            folder = Directory.CreateTempSubdirectory("rankbench-").FullName;
            options.Connection = Path.Combine(folder, "rank.db");
        }
        else
        {
            // Parse rejects a PostgreSQL setup without a connection, so the value is not null
            // here. Each such setup starts from an empty schema, so nothing is left over from the
            // one before.
            options.Connection = await FreshPostgresSchemaAsync(settings.PostgresConnection!);
        }

        try
        {
            // The board is seeded straight into the store; the server process then starts on it.
            var sw = Stopwatch.StartNew();
            // The block disposes this store before the server process is started on the same data.
            await using (IRankStore store = RankServerHost.OpenStore(options))
            {
                await store.InitializeAsync(default);
                // Room is left for the players who join later: 1,000,000 accounts with 500 workers
                // seeds 999,500, and the 500 joins bring the board to the size asked.
                await store.SeedBoardAsync(Game, Stage, RandomScores(settings.Size - settings.Workers, rng), default);
            }
            Log($"{Name(setup)}: seeded to {settings.Size - settings.Workers:N0} accounts in {sw.Elapsed.TotalSeconds:F1} s");

            List<string> arguments = ["--store", setup == Setup.Sqlite ? "sqlite" : "postgres", "--connection", options.Connection];
            if (setup == Setup.PostgresRedis)
                arguments.AddRange(["--redis", redis!.Configuration]);
            (ServerProcess process, string origin, double startup) = await ServerProcess.StartAsync(arguments);
            await using (process)
            {
                Log($"{Name(setup)}: the server started on the board in {startup:F2} s");
                using HttpClient client = Client(origin, settings);
                // Joining comes after start-up because it goes through the server's own HTTP
                // interface, which also issues the tokens used in every later request.
                List<Player> players = await JoinPlayersAsync(client, settings.Workers, rng);
                (double meanUs, double p99Us) = await RankLookupCostAsync(options, setup == Setup.PostgresRedis ? redis!.Configuration : null, players);

                (LoadResult? zadd, LoadResult? zrevrank) = await BaselineAsync(redis, settings);
                // A warm-up of at most two seconds whose result is dropped, so that first-request
                // costs such as opening connections stay out of the measured phases.
                await LoadAsync("mixed", client, players, Math.Min(2, settings.Seconds), rng);
                // The phases run one after another on the same players. Scores keep rising across
                // them, so a put in the mixed phase is still higher than the last one from the put
                // phase.
                LoadResult put = await LoadAsync("put", client, players, settings.Seconds, rng);
                LoadResult get = await LoadAsync("get", client, players, settings.Seconds, rng);
                LoadResult mixed = await LoadAsync("mixed", client, players, settings.Seconds, rng);
                Log($"{Name(setup)}: put {put.PerSecond:F0}/s, get {get.PerSecond:F0}/s, mixed {mixed.PerSecond:F0}/s, lookup {meanUs:F1} µs");
                return new SetupResult(put, get, mixed, meanUs, p99Us, startup, zadd, zrevrank);
            }
        }
        finally
        {
            // The server process is disposed on leaving its inner block, before this runs, so the
            // SQLite files are deleted only after that. PostgreSQL setups have no folder, and
            // their schema stays until the next run drops it.
            if (folder is not null)
                Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// With as many connections allowed as there are workers, no request has to queue for one
    /// inside the client. The infinite lifetime keeps connections from being replaced, and so
    /// reopened, in the middle of a phase.
    /// </summary>
    private static HttpClient Client(string origin, Settings settings) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = settings.Workers, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        {
            BaseAddress = new Uri(origin),
        };

    private static async Task<List<Player>> JoinPlayersAsync(HttpClient http, int count, Random rng)
    {
        var players = new Player[count];
        // Scores are drawn before the parallel part because Random is not thread-safe, and so that
        // player i gets the same score whatever order the joins finish in.
        long[] scores = [.. Enumerable.Range(0, count).Select(_ => RandomScore(rng))];
        // Each join is followed by a first put, which is what gives the account a score on the
        // board. SendAsync throws on an error answer, so a single failed join or put ends the
        // benchmark instead of leaving an empty slot in the array.
        await Parallel.ForEachAsync(Enumerable.Range(0, count), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, ct) =>
        {
            using JsonDocument join = await SendAsync(http, "autojoin",
                $"{{\"encrypt\":0,\"version\":1,\"token\":\"{RankServerOptions.DefaultGameKey}\",\"game\":\"{Game}\","
                + $"\"idx\":0,\"userid\":\"bench{i}\",\"agent\":\"bench\",\"lang\":\"English\"}}");
            var player = new Player
            {
                Idx = join.RootElement.GetProperty("uid").GetInt64(),
                Token = join.RootElement.GetProperty("token").GetString()!,
                Score = scores[i],
            };
            using JsonDocument put = await SendAsync(http, "put", PutBody(player));
            players[i] = player;
        });
        return [.. players];
    }

    /// <summary>
    /// Mean and p99 of one rank lookup in the server's rank index, built here from the same store as the server
    /// builds its own (the server's process cannot be timed from outside), over the players spread across the board.
    /// </summary>
    private static async Task<(double MeanUs, double P99Us)> RankLookupCostAsync(RankServerOptions options, string? redis, List<Player> players)
    {
        // The index type follows the setup: Redis when an address is given, in memory otherwise.
        // The logger factory has no providers, so the index's log messages go nowhere.
        IRankIndex index = redis is not null
            ? await RedisRankIndex.ConnectAsync(redis, options.RedisPrefix, TimeSpan.FromMinutes(10), LoggerFactory.Create(_ => { }))
            : new MemoryRankIndex();
        await using (index)
        await using (IRankStore store = RankServerHost.OpenStore(options))
        {
            // Loading is finished before the first timestamp, so only lookups are timed.
            await index.LoadAsync(store, rebuild: false, default);
            var times = new List<double>(players.Count * 20);
            // Twenty rounds over 500 players give 10,000 samples, taken one at a time without
            // competing load. After sorting, the p99 is the element at index 9,900.
            for (int round = 0; round < 20; round++)
            {
                foreach (Player p in players)
                {
                    long start = Stopwatch.GetTimestamp();
                    await index.RankAsync(Game, Stage, p.Idx);
                    times.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
                }
            }
            times.Sort();
            return (times.Average(), times[(int)(times.Count * 0.99)]);
        }
    }

    /// <summary>Every player is one client with one request in flight at a time, as a game is.</summary>
    private static async Task<LoadResult> LoadAsync(string operation, HttpClient http, List<Player> players, double seconds, Random rng)
    {
        var latencies = new List<double>[players.Count];
        int failures = 0;
        // Seeds are drawn here on one thread, because the workers run in parallel and must not
        // share the caller's Random.
        int[] seeds = [.. players.Select(_ => rng.Next())];
        TimeSpan duration = TimeSpan.FromSeconds(seconds);
        var sw = Stopwatch.StartNew();

        await Task.WhenAll(players.Select((p, w) => Task.Run(async () =>
        {
            // Each worker adds to a list of its own, so recording a latency needs no lock. The
            // lists are joined only after all workers have ended.
            var mine = new List<double>(4096);
            latencies[w] = mine;
            var workerRng = new Random(seeds[w]);
            // Time is checked only between requests, so a request begun just before the limit
            // still completes and is counted.
            for (int n = 0; sw.Elapsed < duration; n++)
            {
                // In the mixed phase even values of n put and odd values get, so each worker
                // begins with a put.
                bool put = operation == "put" || (operation == "mixed" && n % 2 == 0);
                string endpoint = put ? "put" : "get";
                // No lock is needed, since each player belongs to one worker and phases do not
                // overlap. The step is at least 1, so the total strictly rises and every put beats
                // the player's previous best.
                if (put)
                    p.Score += workerRng.Next(1, 5000);
                string body = put ? PutBody(p) : Head(p) + $",\"stage\":{Stage},\"onlymyrank\":1}}";
                // The body is built before the clock starts, so the latency covers sending the
                // request and reading the whole answer, not formatting the JSON.
                long start = Stopwatch.GetTimestamp();
                bool ok = await TrySendAsync(http, endpoint, body);
                // Failed requests are timed too, so they appear in both the request count and the
                // failure count.
                mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                if (!ok)
                    Interlocked.Increment(ref failures);
            }
        })));

        // The elapsed time is read after the last worker ends, so the rate is divided by the real
        // length, including requests that ran past the limit.
        return LoadResult.From(operation, [.. latencies.SelectMany(l => l)], failures, sw.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// The JSON object is left open on purpose: callers append their own fields and the closing
    /// brace.
    /// </summary>
    private static string Head(Player p) =>
        $"{{\"encrypt\":0,\"version\":1,\"token\":\"{p.Token}\",\"game\":\"{Game}\",\"idx\":{p.Idx}";

    private static string PutBody(Player p) => Head(p) + $",\"stage\":{Stage},\"score\":{p.Score},\"onlymyrank\":1}}";

    /// <summary>
    /// Success needs both a 2xx status and a body that begins with error 0, because the server
    /// reports its own errors in the body. Comparing the prefix avoids parsing JSON on the load
    /// path, but relies on error being the first field, written without spaces.
    /// </summary>
    private static async Task<bool> TrySendAsync(HttpClient http, string endpoint, string body)
    {
        try
        {
            using var content = new StringContent(body, Encoding.UTF8, "application/json");
            using HttpResponseMessage response = await http.PutAsync("/realrank/v3/" + endpoint, content);
            string text = await response.Content.ReadAsStringAsync();
            return response.IsSuccessStatusCode && text.StartsWith("{\"error\":0", StringComparison.Ordinal);
        }
        catch (HttpRequestException)
        {
            return false;
        }
    }

    /// <summary>
    /// Used for set-up calls, where an error must stop the run, unlike TrySendAsync, which only
    /// counts it. The caller owns the returned document and must dispose it.
    /// </summary>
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

    /// <summary>
    /// Each score lies between 16 (2^4) and about 17.2 billion (2^34). When size equals workers the
    /// count is 0 and the array is empty, so the board consists of the joined players alone.
    /// </summary>
    private static long[] RandomScores(int count, Random rng)
    {
        var scores = new long[Math.Max(0, count)];
        for (int i = 0; i < scores.Length; i++)
            scores[i] = RandomScore(rng);
        return scores;
    }

    /// <summary>
    /// Destroys everything in the rank_bench schema of the given database, then recreates it empty.
    /// The returned connection string puts that schema on the search path, so table names without a
    /// schema resolve there.
    /// </summary>
    private static async Task<string> FreshPostgresSchemaAsync(string connection)
    {
        const string Schema = "rank_bench";
        await using var ds = NpgsqlDataSource.Create(connection);
        await using (NpgsqlCommand cmd = ds.CreateCommand($"DROP SCHEMA IF EXISTS {Schema} CASCADE; CREATE SCHEMA {Schema}"))
            await cmd.ExecuteNonQueryAsync();
        return new NpgsqlConnectionStringBuilder(connection) { SearchPath = Schema, MaxPoolSize = 200 }.ToString();
    }

    /// <summary>
    /// The last arm stands for PostgresRedis, so a new Setup value needs an arm of its own or it
    /// will be reported under that name.
    /// </summary>
    private static string Name(Setup setup) => setup switch
    {
        Setup.Sqlite => "SQLite",
        Setup.Postgres => "PostgreSQL",
        _ => "PostgreSQL + Redis index",
    };

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is given, so numbers in
    /// the table have the same decimal point on every machine.
    /// </summary>
    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Progress goes to standard error, which leaves standard output with just the report when it
    /// is redirected.
    /// </summary>
    private static void Log(string line) => Console.Error.WriteLine($"[{DateTime.UtcNow:HH:mm:ss}] {line}");

    private enum Setup
    {
        Sqlite,
        Postgres,
        PostgresRedis,
    }

    /// <summary>
    /// Zadd and Zrevrank are null together when the run has no Redis baseline.
    /// </summary>
    private sealed record SetupResult(LoadResult Put, LoadResult Get, LoadResult Mixed, double LookupMeanUs, double LookupP99Us, double StartupSeconds,
        LoadResult? Zadd, LoadResult? Zrevrank);

    /// <summary>The benchmark's command line.</summary>
    private sealed record Settings(Setup[] Setups, int Size, double Seconds, int Workers, int RedisRequests, string? PostgresConnection)
    {
        public const string Usage = """
            usage: RankBench [--quick] [--store sqlite|postgres|redis|all] [--size N] [--seconds N] [--workers N]
                             [--redis-requests N] [--connection NPGSQL]
            Defaults: all stores that are available, 1000000 accounts, 20 s per run, 500 clients, 300000 requests
            for each redis-benchmark run. PostgreSQL is measured when --connection or BRANTOLEUM_TEST_PG gives a
            database ("redis" is PostgreSQL with the rank index in Redis).
            """;

        public static Settings Parse(string[] args)
        {
            string? store = null;
            // An empty variable counts as unset. A --connection argument replaces the value read
            // here.
            string? connection = Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } env ? env : null;
            int size = 1_000_000, workers = 500, redisRequests = 300_000;
            double seconds = 20;
            bool quick = false;

            for (int i = 0; i < args.Length; i++)
            {
                // Advances the loop's own index, so the value is not read again as an option: for
                // "--size 5000" at index 0 it returns index 1, and the loop goes on at 2.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--quick": quick = true; break;
                    case "--store": store = Next(); break;
                    case "--connection": connection = Next(); break;
                    case "--size": size = ParsePositive(Next()); break;
                    case "--seconds": seconds = ParsePositive(Next()); break;
                    case "--workers": workers = ParsePositive(Next()); break;
                    case "--redis-requests": redisRequests = ParsePositive(Next()); break;
                    default: throw new ArgumentException($"unknown argument {args[i]}");
                }
            }
            // Applied after the loop, so the position of --quick does not matter. Size and workers
            // are only lowered, so --size 5000 stays 5,000, while seconds and Redis requests are
            // replaced even if given.
            if (quick)
            {
                size = Math.Min(size, 20_000);
                seconds = 2;
                workers = Math.Min(workers, 50);
                redisRequests = 20_000;
            }

            // "all" shrinks to SQLite alone without a connection, so it never trips the check
            // below; naming postgres or redis without one is an error.
            Setup[] setups = (store ?? "all") switch
            {
                "sqlite" => [Setup.Sqlite],
                "postgres" => [Setup.Postgres],
                "redis" => [Setup.PostgresRedis],
                "all" => connection is null ? [Setup.Sqlite] : [Setup.Sqlite, Setup.Postgres, Setup.PostgresRedis],
                _ => throw new ArgumentException("--store must be sqlite, postgres, redis or all"),
            };
            if (setups.Any(s => s != Setup.Sqlite) && connection is null)
                throw new ArgumentException($"postgres needs --connection or {PostgresVariable}");
            // Checked after --quick has changed both values. It keeps the number of seeded
            // accounts, size minus workers, from going negative.
            if (size < workers)
                throw new ArgumentException("--size must be at least --workers");
            return new Settings(setups, size, seconds, workers, redisRequests, connection);
        }

        /// <summary>
        /// Zero, negative numbers, fractions and values beyond the int range such as 3000000000 all
        /// end in the same ArgumentException, which Main prints with the usage text.
        /// </summary>
        private static int ParsePositive(string text) =>
            int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0
                ? v
                : throw new ArgumentException($"'{text}' is not a positive whole number");
    }
}

/*
 * Turns command-line arguments and environment variables into a RankServerOptions and runs the
 * server with it. RunAsync declares the options and their validators, parses, and lets the library
 * call ServeAsync, which has Build settle every setting before the host starts. Build takes the
 * command line first, then the environment, then a default, and checks rules that span several
 * settings. Validators see only command-line values, so Build checks the environment's text
 * itself.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Net;
using Brantoleum.RankServer.Storage;

namespace Brantoleum.RankServer;

/// <summary>
/// The standalone server's command line. Each option can also come from the environment; the command line
/// wins. Bad arguments print a message and end with a non-zero exit code.
/// </summary>
internal static class CommandLine
{
    /// <summary>
    /// A loopback address: unless other URLs are given, only programs on the same machine can
    /// connect.
    /// </summary>
    private const string DefaultUrls = "http://127.0.0.1:5080";
    private const string DefaultSqliteFile = "brantoleum-rank.db";

    private static readonly Option<string?> Urls = new("--urls")
    {
        Description = "Addresses to listen on, separated by ';' (as ASP.NET Core's --urls). "
            + "Environment: ASPNETCORE_URLS. Default: " + DefaultUrls,
        HelpName = "URLS",
    };

    /// <summary>
    /// Nullable, so that an absent option gives null and Build can go on to the environment.
    /// </summary>
    private static readonly Option<StoreKind?> Store = new("--store")
    {
        Description = "Storage backend: sqlite (one file, the default) or postgres. Environment: BRANTOLEUM_RANK_STORE",
        HelpName = "sqlite|postgres",
        CustomParser = r => ParseStore(r, r.Tokens.Single().Value),
    };

    private static readonly Option<string?> Connection = new("--connection")
    {
        Description = "sqlite: the database file or a connection string (default " + DefaultSqliteFile + "); "
            + "postgres: an Npgsql connection string (required). Environment: BRANTOLEUM_RANK_CONNECTION",
        HelpName = "STRING",
    };

    private static readonly Option<string?> Redis = new("--redis")
    {
        Description = "Redis holding the rank index shared by several instances (a StackExchange.Redis configuration, "
            + "for example 10.0.0.5:6379); without it the index is kept in memory, for a single instance. "
            + "Environment: BRANTOLEUM_RANK_REDIS",
        HelpName = "CONFIG",
    };

    /// <summary>
    /// Each --game takes one value, so two games need the option written twice: --game A=1 --game
    /// B=2.
    /// </summary>
    private static readonly Option<string[]> Games = new("--game")
    {
        Description = "A game served, with its game key; repeat for several games. Replaces the default game. "
            + "Environment: BRANTOLEUM_RANK_GAMES (CODE=KEY,CODE=KEY)",
        HelpName = "CODE=KEY",
        AllowMultipleArgumentsPerToken = false,
    };

    private static readonly Option<string[]> Proxies = new("--proxy")
    {
        Description = "Address of a load balancer whose X-Forwarded-For gives the client address; repeatable. "
            + "Environment: BRANTOLEUM_RANK_PROXIES (comma-separated)",
        HelpName = "ADDRESS",
        AllowMultipleArgumentsPerToken = false,
    };

    /// <summary>
    /// Null means not given, which differs from 0, a real value that turns the limit off.
    /// </summary>
    private static readonly Option<int?> RateLimit = new("--rate-limit")
    {
        Description = "Requests per second one client address may sustain, 0 for no limit (default 20). "
            + "Environment: BRANTOLEUM_RANK_RATE_LIMIT",
        HelpName = "N",
    };

    private static readonly Option<bool> VerifyReplays = new("--verify-replays")
    {
        Description = "Check replays attached to score puts by replaying them (off by default). "
            + "Environment: BRANTOLEUM_RANK_VERIFY_REPLAYS=1",
    };

    private static readonly Option<string?> ReplayVerifier = new("--replay-verifier")
    {
        Description = "The game program that replays a file given as --verify FILE, with its first arguments separated by "
            + "spaces, for example 'dotnet /opt/brantoleum/Brantoleum.dll'. Environment: BRANTOLEUM_RANK_REPLAY_VERIFIER",
        HelpName = "COMMAND",
    };

    private static readonly Option<int?> ReplayTimeLimit = new("--replay-time-limit")
    {
        Description = "Seconds a replay may take to check before it is rejected (default 120). "
            + "Environment: BRANTOLEUM_RANK_REPLAY_TIME_LIMIT",
        HelpName = "SECONDS",
    };

    /// <summary>Parses <paramref name="args"/> and runs the server until it is stopped.</summary>
    public static Task<int> RunAsync(string[] args)
    {
        var root = new RootCommand("Brantoleum ranking server: the JSON ranking protocol under /realrank/v3/.")
        {
            Urls, Store, Connection, Redis, Games, Proxies, RateLimit, VerifyReplays, ReplayVerifier, ReplayTimeLimit,
        };
        // Validators run during parsing, so a bad entry is reported as a parse error and
        // ServeAsync is not reached.
        foreach (Option<string[]> repeatable in new[] { Games, Proxies })
            repeatable.Validators.Add(r => ValidateList(r, repeatable == Games));
        RateLimit.Validators.Add(r =>
        {
            // An absent option gives null, and null < 0 is false, so it passes.
            if (r.GetValueOrDefault<int?>() < 0)
                r.AddError("--rate-limit must be 0 or more");
        });
        root.SetAction((parse, ct) => ServeAsync(parse, ct));
        return root.Parse(args).InvokeAsync();
    }

    private static async Task<int> ServeAsync(ParseResult parse, CancellationToken ct)
    {
        RankServerOptions options;
        // Only Build is guarded: an ArgumentException thrown while the server starts is not
        // reported as a bad setting. Exit code 2 marks settings that parsed but were refused by
        // Build.
        try
        {
            options = Build(parse);
        }
        catch (ArgumentException e)
        {
            await Console.Error.WriteLineAsync(e.Message);
            return 2;
        }

        // Disposed on leaving the method, also when waiting ends with an exception.
        await using RunningRankServer server = await RankServerHost.StartAsync(options, ct);
        await server.WaitForShutdownAsync(ct);
        return 0;
    }

    private static RankServerOptions Build(ParseResult parse)
    {
        var options = new RankServerOptions { OwnsProcess = true };

        // The variable is read only when --store is absent, so a bad value in it does no harm
        // beside a valid option.
        options.Store = parse.GetValue(Store)
            ?? (Env("BRANTOLEUM_RANK_STORE") is string store ? ParseStoreText(store, "BRANTOLEUM_RANK_STORE") : StoreKind.Sqlite);

        string? connection = parse.GetValue(Connection) ?? Env("BRANTOLEUM_RANK_CONNECTION");
        // Needs the store settled above. SQLite can fall back to a default file name, but
        // PostgreSQL has no usable default connection.
        if (connection is null && options.Store == StoreKind.Postgres)
            throw new ArgumentException("--store postgres needs --connection (or BRANTOLEUM_RANK_CONNECTION)");
        options.Connection = connection ?? DefaultSqliteFile;

        options.Redis = parse.GetValue(Redis) ?? Env("BRANTOLEUM_RANK_REDIS");
        if (options.Redis is not null && options.Store != StoreKind.Postgres)
            throw new ArgumentException("--redis needs --store postgres: an SQLite file serves one instance, which keeps its index in memory");

        string urls = parse.GetValue(Urls) ?? Env("ASPNETCORE_URLS") ?? Env("URLS") ?? DefaultUrls;
        // Given addresses replace whatever the options object started with; they are not added to
        // it.
        options.Urls.Clear();
        options.Urls.AddRange(urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

        // An absent list option gives no entries, which selects the environment. The two sources
        // are not merged: one --game hides the whole variable.
        string[] games = parse.GetValue(Games) is { Length: > 0 } g ? g : SplitEnv("BRANTOLEUM_RANK_GAMES");
        if (games.Length > 0)
        {
            // Cleared only when at least one game is given, so the built-in default survives
            // otherwise. A code given twice keeps its last key.
            options.Games.Clear();
            foreach (string game in games)
            {
                if (!RankServerOptions.TryParseGame(game, out string code, out string key))
                    throw new ArgumentException($"'{game}' is not CODE=KEY");
                options.Games[code] = key;
            }
        }

        string[] proxies = parse.GetValue(Proxies) is { Length: > 0 } p ? p : SplitEnv("BRANTOLEUM_RANK_PROXIES");
        // Only literal IP addresses pass; a host name stops the start.
        foreach (string proxy in proxies)
            options.KnownProxies.Add(IPAddress.TryParse(proxy, out IPAddress? a) ? a : throw new ArgumentException($"'{proxy}' is not an IP address"));

        int? rate = parse.GetValue(RateLimit);
        if (rate is null && Env("BRANTOLEUM_RANK_RATE_LIMIT") is string rateText)
            rate = int.TryParse(rateText, out int r) && r >= 0 ? r : throw new ArgumentException("BRANTOLEUM_RANK_RATE_LIMIT must be 0 or more");
        // With neither source set, the options object keeps its own default.
        if (rate is int perSecond)
            options.RateLimitPerSecond = perSecond;

        // Either source can turn checking on. In the environment only the exact text 1 counts, so
        // "true" leaves it off.
        options.VerifyReplays = parse.GetValue(VerifyReplays) || Env("BRANTOLEUM_RANK_VERIFY_REPLAYS") == "1";
        string? verifier = parse.GetValue(ReplayVerifier) ?? Env("BRANTOLEUM_RANK_REPLAY_VERIFIER");
        // A plain split on spaces, without quoting: 'dotnet /opt/game.dll' becomes two entries,
        // and a path containing a space would be cut in two.
        if (verifier is not null)
            options.ReplayVerifier.AddRange(verifier.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // Checked once both settings are known. The reverse is allowed: a verifier without
        // checking is accepted.
        if (options.VerifyReplays && options.ReplayVerifier.Count == 0)
            throw new ArgumentException("--verify-replays needs --replay-verifier (or BRANTOLEUM_RANK_REPLAY_VERIFIER)");
        int? limit = parse.GetValue(ReplayTimeLimit);
        if (limit is null && Env("BRANTOLEUM_RANK_REPLAY_TIME_LIMIT") is string limitText)
            limit = int.TryParse(limitText, out int l) && l > 0 ? l : throw new ArgumentException("BRANTOLEUM_RANK_REPLAY_TIME_LIMIT must be a number of seconds above 0");
        // Zero is refused here, unlike the rate limit, where it means no limit. This option has no
        // validator, so a bad value ends with exit code 2.
        if (limit is int seconds)
            options.ReplayTimeLimit = seconds > 0 ? TimeSpan.FromSeconds(seconds) : throw new ArgumentException("--replay-time-limit must be a number of seconds above 0");

        return options;
    }

    /// <summary>
    /// Adapts ParseStoreText to the parser, which expects errors recorded on the result instead of
    /// thrown. The null goes unused, since the recorded error stops the run.
    /// </summary>
    private static StoreKind? ParseStore(ArgumentResult r, string text)
    {
        try
        {
            return ParseStoreText(text, "--store");
        }
        catch (ArgumentException e)
        {
            r.AddError(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Shared by the option and the variable; source names the one at fault in the message. Case
    /// and outer spaces are ignored, so " PostgreSQL " gives Postgres.
    /// </summary>
    private static StoreKind ParseStoreText(string text, string source) => text.Trim().ToLowerInvariant() switch
    {
        "sqlite" => StoreKind.Sqlite,
        "postgres" or "postgresql" => StoreKind.Postgres,
        _ => throw new ArgumentException($"{source} must be sqlite or postgres, not '{text}'"),
    };

    /// <summary>
    /// Serves both list options, with games choosing the rule. It records an error for each bad
    /// entry instead of stopping at the first, so the user sees them together.
    /// </summary>
    private static void ValidateList(OptionResult r, bool games)
    {
        foreach (string value in r.GetValueOrDefault<string[]>() ?? [])
        {
            if (games && !RankServerOptions.TryParseGame(value, out _, out _))
                r.AddError($"--game '{value}' is not CODE=KEY");
            if (!games && !IPAddress.TryParse(value, out _))
                r.AddError($"--proxy '{value}' is not an IP address");
        }
    }

    /// <summary>
    /// A variable set to empty text counts as unset, so the ?? chains in Build move on to the next
    /// source.
    /// </summary>
    private static string? Env(string name) => Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? v : null;

    /// <summary>
    /// "A=1, B=2," gives "A=1" and "B=2"; an unset variable gives an empty array. A game key
    /// containing a comma cannot be written this way and needs --game.
    /// </summary>
    private static string[] SplitEnv(string name) =>
        Env(name)?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? [];
}

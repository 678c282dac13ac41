using System.Net;
using Brantoleum.RankServer.Storage;
using Microsoft.Extensions.Logging;

namespace Brantoleum.RankServer;

/// <summary>Everything that configures one ranking server, in-process or standalone.</summary>
public sealed class RankServerOptions
{
    /// <summary>Game code of the game itself.</summary>
    public const string DefaultGameCode = "brantoleum";

    /// <summary>The game key the game sends by default; deployments set their own with <see cref="Games"/>.</summary>
    public const string DefaultGameKey = "brantoleum-dev-key";

    /// <summary>Which backend keeps the data.</summary>
    public StoreKind Store { get; set; } = StoreKind.Sqlite;

    /// <summary>SQLite: a file path or a connection string. PostgreSQL: an Npgsql connection string.</summary>
    public string Connection { get; set; } = "brantoleum-rank.db";

    /// <summary>The game codes served, each with its game key (checked on join).</summary>
    public Dictionary<string, string> Games { get; } = new(StringComparer.Ordinal) { [DefaultGameCode] = DefaultGameKey };

    /// <summary>Addresses to listen on; port 0 takes a free port.</summary>
    public List<string> Urls { get; } = ["http://127.0.0.1:0"];

    /// <summary>How long an access token is valid. Past half of it, answers carry a fresh "token" for the client to switch to.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromHours(24);

    /// <summary>
    /// Redis holding the rank index that several server instances share (a StackExchange.Redis configuration
    /// string such as "10.0.0.5:6379,password=..."); null keeps the index in this process's memory, which is
    /// right for a single instance only.
    /// </summary>
    public string? Redis { get; set; }

    /// <summary>Prefix of the Redis keys, so several deployments can share one Redis.</summary>
    public string RedisPrefix { get; set; } = "brantoleum:rank";

    /// <summary>How often each instance checks that Redis still holds the index, and fills it again from the store when not.</summary>
    public TimeSpan RedisCheckPeriod { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Groups of scores PostgreSQL may commit at once (each on a connection of its own).</summary>
    public int PostgresWriters { get; set; } = 4;

    /// <summary>Most access tokens checked from memory; beyond that the least used are read from the store again.</summary>
    public int TokenCacheSize { get; set; } = 250_000;

    /// <summary>Requests per second one client address may sustain; 0 turns the limit off.</summary>
    public int RateLimitPerSecond { get; set; } = 20;

    /// <summary>Requests one client address may send at once above the sustained rate.</summary>
    public int RateLimitBurst { get; set; } = 100;

    /// <summary>Addresses of the load balancers or proxies whose "X-Forwarded-For" names the real client address.</summary>
    public List<IPAddress> KnownProxies { get; } = [];

    /// <summary>Longest display name kept, in text elements; longer names are cut.</summary>
    public int NameMaxLength { get; set; } = 20;

    /// <summary>Most rows one "list" answers, whatever "limit" asks for.</summary>
    public int ListMaxLimit { get; set; } = 100;

    /// <summary>Top rows answered by "get", "put" and a ranked join when "onlymyrank" is 0.</summary>
    public int TopRows { get; set; } = 10;

    /// <summary>Highest board number: 0 is the overall board, a game mode's board is its mode value + 1.</summary>
    public int MaxStage { get; set; } = 5;

    /// <summary>Largest request body accepted, in bytes.</summary>
    public int MaxBodyBytes { get; set; } = 4096;

    /// <summary>
    /// Largest request body read at all. A larger body than <see cref="MaxBodyBytes"/> but within this is read
    /// and dropped so the client gets its "error" answer; beyond this the connection is closed.
    /// </summary>
    public int MaxDiscardBytes { get; set; } = 1 << 20;

    /// <summary>
    /// Whether a score put may carry a replay ("replay": the replay file in Base64) that the server checks by
    /// replaying it, and the "verdict" endpoint answers the result. Off by default: puts are then exactly as
    /// before (an attached replay is ignored, and the small body limit stands).
    /// </summary>
    public bool VerifyReplays { get; set; }

    /// <summary>The program (and its first arguments) that replays a file given as "--verify FILE": the game itself.</summary>
    public List<string> ReplayVerifier { get; } = [];

    /// <summary>Longest a replay may take to check; a slower one is rejected.</summary>
    public TimeSpan ReplayTimeLimit { get; set; } = TimeSpan.FromSeconds(120);

    /// <summary>Largest put body with a replay attached, in bytes (the replay in Base64 and the rest of the put).</summary>
    public int MaxReplayBodyBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>Replays checked at once, each in a process of its own.</summary>
    public int ReplayWorkers { get; set; } = 2;

    /// <summary>Replays waiting at most; beyond that a put's replay is rejected at once.</summary>
    public int ReplayQueue { get; set; } = 64;

    /// <summary>The clock for token expiry and score times.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>
    /// True for the standalone program: Ctrl+C and SIGTERM stop the server. False (in-process) leaves the
    /// process's signals to its owner.
    /// </summary>
    public bool OwnsProcess { get; set; }

    /// <summary>Configures logging of the server; null keeps the ASP.NET Core defaults (console).</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    /// <summary>Splits a game given as "CODE=KEY" (the key may itself contain "="); false when the text is not of that form.</summary>
    public static bool TryParseGame(string text, out string code, out string key)
    {
        int eq = text.IndexOf('=');
        code = eq > 0 ? text[..eq].Trim() : "";
        key = eq > 0 ? text[(eq + 1)..] : "";
        return code.Length > 0 && key.Length > 0;
    }
}

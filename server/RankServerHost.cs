using System.Net;
using System.Threading.RateLimiting;
using Brantoleum.RankProtocol;
using Brantoleum.RankServer.Accounts;
using Brantoleum.RankServer.Protocol;
using Brantoleum.RankServer.Ranking;
using Brantoleum.RankServer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Brantoleum.RankServer;

/// <summary>
/// Starts a ranking server on Kestrel, for the standalone program that serves a deployment (a game without a
/// server origin answers its ranking through <see cref="InProcessRankServer"/> instead).
/// </summary>
public static class RankServerHost
{
    /// <summary>
    /// Opens the store (creating its schema when missing), starts listening on <see cref="RankServerOptions.Urls"/>
    /// and returns the running server once it accepts requests.
    /// </summary>
    public static async Task<RunningRankServer> StartAsync(RankServerOptions options, CancellationToken ct = default)
    {
        (IRankStore store, IRankIndex index) = await OpenAsync(options, ct);
        try
        {
            WebApplication app = Build(options, (store, index));
            await app.StartAsync(ct);
            string origin = OriginOf(app);
            WarnOnDevelopmentKey(app, options);
            return new RunningRankServer(app, store, index, app.Services.GetRequiredService<RankBoards>(), origin);
        }
        catch
        {
            await index.DisposeAsync();
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>Opens the store (creating its schema when missing) and loads the rank index from it.</summary>
    internal static async Task<(IRankStore Store, IRankIndex Index)> OpenAsync(RankServerOptions options, CancellationToken ct)
    {
        if (options.Redis is not null && options.Store != StoreKind.Postgres)
            throw new ArgumentException("a rank index in Redis is for several instances on one PostgreSQL: use --store postgres with --redis");
        IRankStore store = OpenStore(options);
        IRankIndex? index = null;
        try
        {
            await store.InitializeAsync(ct);
            index = await OpenIndexAsync(options);
            await index.LoadAsync(store, rebuild: false, ct);
            return (store, index);
        }
        catch
        {
            if (index is not null)
                await index.DisposeAsync();
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// The server's own services over an open store and index, whoever carries the requests (Kestrel or the
    /// in-process handler): the rules, the grouped score writes, the token cache and sweeper, the replay checks.
    /// </summary>
    internal static void AddRankServices(IServiceCollection services, RankServerOptions options, IRankStore store, IRankIndex index)
    {
        services.AddSingleton(options);
        services.AddSingleton(store);
        services.AddSingleton(index);
        // Made by the container, so the container disposes it: stopping the server commits what is queued.
        // SQLite takes one writer at a time; PostgreSQL commits several groups at once.
        services.AddSingleton(sp => new ScoreWriter(store, index, sp.GetRequiredService<ILogger<ScoreWriter>>(),
            options.Store == StoreKind.Postgres ? options.PostgresWriters : 1));
        services.AddSingleton<RankBoards>();
        services.AddSingleton(_ => new TokenCache(options.TokenCacheSize));
        services.AddSingleton<RankService>();
        services.AddSingleton(sp => new RankRequests(sp.GetRequiredService<RankService>(), options,
            sp.GetRequiredService<ILogger<RankRequests>>(), sp.GetService<Replays.ReplayVerifier>()));
        services.AddHostedService<TokenSweeper>();
        if (options.VerifyReplays)
        {
            if (options.ReplayVerifier.Count == 0)
                throw new ArgumentException("verifying replays needs the verifier program (--replay-verifier)");
            services.AddSingleton(sp => new Replays.ReplayVerifier(store, options, options.TimeProvider, sp.GetRequiredService<ILogger<Replays.ReplayVerifier>>()));
            services.AddHostedService(sp => sp.GetRequiredService<Replays.ReplayVerifier>());
        }
    }

    /// <summary>The store named by the options.</summary>
    public static IRankStore OpenStore(RankServerOptions options) => options.Store switch
    {
        StoreKind.Sqlite => new SqliteRankStore(options.Connection),
        StoreKind.Postgres => new PostgresRankStore(options.Connection),
        _ => throw new ArgumentOutOfRangeException(nameof(options), options.Store, "unknown store"),
    };

    private static async Task<IRankIndex> OpenIndexAsync(RankServerOptions options)
    {
        if (options.Redis is null)
            return new MemoryRankIndex();
        // The index starts before the web host and its logging, so it logs through a factory of its own.
        ILoggerFactory logging = LoggerFactory.Create(l => (options.ConfigureLogging ?? (b => b.AddSimpleConsole()))(l));
        return await RedisRankIndex.ConnectAsync(options.Redis, options.RedisPrefix, options.RedisCheckPeriod, logging);
    }

    /// <summary>
    /// Starts a web server with the terms pages only, on <see cref="RankServerOptions.Urls"/>: for a browser,
    /// beside a ranking served in-process.
    /// </summary>
    public static async Task<RunningPagesServer> StartPagesAsync(RankServerOptions options, CancellationToken ct = default)
    {
        WebApplication app = Build(options, null);
        try
        {
            await app.StartAsync(ct);
            return new RunningPagesServer(app, OriginOf(app));
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
    }

    // The web server; with no store, the terms pages only.
    private static WebApplication Build(RankServerOptions options, (IRankStore Store, IRankIndex Index)? ranking)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        // One line per request is too much for a busy server; errors and warnings are still logged.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        if (options.ConfigureLogging is not null)
            options.ConfigureLogging(builder.Logging);
        builder.WebHost.UseUrls([.. options.Urls]);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = Math.Max(Math.Max(options.MaxBodyBytes, options.MaxDiscardBytes), options.VerifyReplays ? options.MaxReplayBodyBytes : 0);
        });

        if (!options.OwnsProcess)
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        if (ranking is { } r)
            AddRankServices(builder.Services, options, r.Store, r.Index);
        if (options.RateLimitPerSecond > 0)
            builder.Services.AddRateLimiter(r => ConfigureRateLimit(r, options));

        WebApplication app = builder.Build();
        if (options.KnownProxies.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor };
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Clear();
            foreach (IPAddress proxy in options.KnownProxies)
                forwarded.KnownProxies.Add(proxy);
            app.UseForwardedHeaders(forwarded);
        }
        if (options.RateLimitPerSecond > 0)
            app.UseRateLimiter();
        if (ranking is not null)
            app.MapRankEndpoints();
        Pages.TermsPages.MapTermsPages(app);
        return app;
    }

    private static void ConfigureRateLimit(Microsoft.AspNetCore.RateLimiting.RateLimiterOptions r, RankServerOptions options)
    {
        r.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            RateLimitPartition.GetTokenBucketLimiter(ClientKey(ctx.Connection.RemoteIpAddress), _ => RankRequests.RateLimit(options)));
        r.OnRejected = (context, _) => new ValueTask(RankEndpoints.WriteAnswerAsync(
            context.HttpContext.Response, RankRequests.TooManyRequestsJson(), RankRequests.TooManyRequests));
    }

    private static string ClientKey(IPAddress? address)
    {
        // Requests without a remote address share one bucket. An IPv4 address mapped into IPv6 is
        // turned back, so a client gets the same key whichever kind of socket accepted it.
        if (address is null)
            return "";
        return (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString();
    }

    private static void WarnOnDevelopmentKey(WebApplication app, RankServerOptions options)
    {
        if (!options.Games.TryGetValue(RankServerOptions.DefaultGameCode, out string? key) || key != RankServerOptions.DefaultGameKey)
            return;
        // Needs a started app, whose Urls are the bound ones. One address that is not loopback, or
        // does not parse, is enough for the warning; the server keeps running either way.
        bool loopbackOnly = app.Urls.All(u => Uri.TryCreate(u, UriKind.Absolute, out Uri? uri)
            && (uri.IsLoopback || IPAddress.TryParse(uri.Host, out IPAddress? ip) && IPAddress.IsLoopback(ip)));
        if (!loopbackOnly)
            app.Logger.LogWarning("Serving \"{Game}\" with the development game key on a public address: set --game CODE=KEY",
                RankServerOptions.DefaultGameCode);
    }

    private static string OriginOf(WebApplication app)
    {
        IServer server = app.Services.GetRequiredService<IServer>();
        // Read after the start, when a configured port 0 has been replaced by the port actually
        // taken. With several addresses, the first stands for the server.
        ICollection<string>? addresses = server.Features.Get<IServerAddressesFeature>()?.Addresses;
        string first = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("the server listens nowhere");
        return first.TrimEnd('/');
    }
}

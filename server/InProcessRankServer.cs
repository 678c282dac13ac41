using System.Net;
using System.Net.Http.Headers;
using System.Threading.RateLimiting;
using Brantoleum.RankServer.Protocol;
using Brantoleum.RankServer.Ranking;
using Brantoleum.RankServer.Storage;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Brantoleum.RankServer;

/// <summary>
/// A ranking server inside the client's own process without a web server: the same services as
/// <see cref="RankServerHost"/> builds for Kestrel, reached through an <see cref="HttpMessageHandler"/> that
/// hands each request to <see cref="RankRequests"/> and answers with the same status and bytes. All requests
/// come from one client, so the rate limit is one bucket, as a single address has it on Kestrel.
/// </summary>
public sealed class InProcessRankServer : IAsyncDisposable
{
    private readonly ServiceProvider m_Services;
    private readonly IHostedService[] m_Background;
    private readonly IRankStore m_Store;
    private readonly IRankIndex m_Index;
    private readonly RankRequests m_Requests;
    private readonly TokenBucketRateLimiter? m_Limit;
    private int m_Disposed;
    private int m_InFlight;
    private readonly TaskCompletionSource m_Drained = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private InProcessRankServer(ServiceProvider services, IHostedService[] background, IRankStore store, IRankIndex index, RankServerOptions options)
    {
        m_Services = services;
        m_Background = background;
        m_Store = store;
        m_Index = index;
        m_Requests = services.GetRequiredService<RankRequests>();
        Boards = services.GetRequiredService<RankBoards>();
        if (options.RateLimitPerSecond > 0)
            m_Limit = new TokenBucketRateLimiter(RankRequests.RateLimit(options));
    }

    /// <summary>Requests being answered now.</summary>
    internal int InFlight => Volatile.Read(ref m_InFlight);

    /// <summary>The store behind the server.</summary>
    public IRankStore Store => m_Store;

    /// <summary>The boards the server answers from, with their rank index.</summary>
    public RankBoards Boards { get; }

    /// <summary>Opens the store (creating its schema when missing) and starts the server's background work.</summary>
    public static async Task<InProcessRankServer> StartAsync(RankServerOptions options, CancellationToken ct = default)
    {
        (IRankStore store, IRankIndex index) = await RankServerHost.OpenAsync(options, ct);
        ServiceProvider? services = null;
        try
        {
            var collection = new ServiceCollection();
            collection.AddLogging(l => (options.ConfigureLogging ?? (b => b.AddSimpleConsole()))(l));
            RankServerHost.AddRankServices(collection, options, store, index);
            services = collection.BuildServiceProvider();
            IHostedService[] background = [.. services.GetServices<IHostedService>()];
            foreach (IHostedService b in background)
                await b.StartAsync(ct);
            return new InProcessRankServer(services, background, store, index, options);
        }
        catch
        {
            if (services is not null)
                await services.DisposeAsync();
            await index.DisposeAsync();
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>A handler for an <see cref="HttpClient"/> whose requests this server answers; disposing it leaves the server running.</summary>
    public HttpMessageHandler CreateHandler() => new Handler(this);

    /// <summary>Longest a stop waits for the requests already being answered, as a web server's graceful stop does.</summary>
    public static readonly TimeSpan DrainTime = TimeSpan.FromSeconds(10);

    /// <summary>Refuses new requests, lets those already being answered finish (their scores committed), then stops.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref m_Disposed, 1) != 0)
            return;
        if (Volatile.Read(ref m_InFlight) > 0)
        {
            try
            {
                await m_Drained.Task.WaitAsync(DrainTime);
            }
            catch (TimeoutException)
            {
            }
        }
        foreach (IHostedService b in m_Background.Reverse())
            await b.StopAsync(CancellationToken.None);
        // Disposing the services disposes the score writer, which commits what is still queued.
        await m_Services.DisposeAsync();
        m_Limit?.Dispose();
        await m_Index.DisposeAsync();
        await m_Store.DisposeAsync();
    }

    private async Task<HttpResponseMessage> AnswerAsync(HttpRequestMessage request, CancellationToken ct)
    {
        // Counted before the stop is checked, and the stop flagged before the count is read: either the stop
        // waits for this request, or this request sees the stop.
        Interlocked.Increment(ref m_InFlight);
        try
        {
            ObjectDisposedException.ThrowIf(Volatile.Read(ref m_Disposed) != 0, this);
            return await AnswerCountedAsync(request, ct).ConfigureAwait(false);
        }
        finally
        {
            if (Interlocked.Decrement(ref m_InFlight) == 0 && Volatile.Read(ref m_Disposed) != 0)
                m_Drained.TrySetResult();
        }
    }

    private async Task<HttpResponseMessage> AnswerCountedAsync(HttpRequestMessage request, CancellationToken ct)
    {
        if (m_Limit is not null)
        {
            using RateLimitLease lease = m_Limit.AttemptAcquire();
            if (!lease.IsAcquired)
                return Response(request, (HttpStatusCode)RankRequests.TooManyRequests, RankRequests.TooManyRequestsJson());
        }
        RankRequests.Endpoint? endpoint = request.RequestUri is Uri uri ? m_Requests.Find(uri.AbsolutePath) : null;
        if (endpoint is null)
            return Response(request, HttpStatusCode.NotFound, null);
        if (request.Method != HttpMethod.Put)
            return Response(request, HttpStatusCode.MethodNotAllowed, null);
        Stream body = request.Content is null ? Stream.Null : await request.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        long? length = request.Content?.Headers.ContentLength;
        if (await m_Requests.AnswerAsync(endpoint, body, length, "in-process", null, ct).ConfigureAwait(false) is not { } answer)
            throw new TaskCanceledException("the request was cancelled", null, ct);
        return Response(request, (HttpStatusCode)answer.Status, answer.Json);
    }

    private static HttpResponseMessage Response(HttpRequestMessage request, HttpStatusCode status, byte[]? json)
    {
        var response = new HttpResponseMessage(status)
        {
            RequestMessage = request,
            Version = HttpVersion.Version11,
            Content = new ByteArrayContent(json ?? []),
        };
        if (json is not null)
            response.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(RankRequests.ContentType);
        return response;
    }

    private sealed class Handler(InProcessRankServer server) : HttpMessageHandler
    {
        // The caller may be a game's frame loop: the store's work runs on the thread pool, never on its thread.
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct) =>
            Task.Run(() => server.AnswerAsync(request, ct), ct);
    }
}

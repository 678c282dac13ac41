using System.Buffers;
using System.Text.Json;
using System.Threading.RateLimiting;
using Brantoleum.RankProtocol;
using Microsoft.Extensions.Logging;

namespace Brantoleum.RankServer.Protocol;

/// <summary>
/// The ranking endpoints apart from any web server: which paths exist, how a body is read and parsed, and how
/// every outcome becomes the JSON answer and status code. Kestrel's endpoints and the in-process handler both
/// answer through this, so a request gets the same bytes either way; bad input never reaches the client as a
/// server error.
/// </summary>
public sealed class RankRequests
{
    /// <summary>Status of an answer.</summary>
    public const int Ok = 200, TooManyRequests = 429, Unavailable = 503;

    /// <summary>Content type of every answer.</summary>
    public const string ContentType = "application/json; charset=utf-8";

    internal delegate Task<RankAnswer> Operation(RankService service, RequestBody body, CancellationToken ct);

    /// <summary>One endpoint: its name under <see cref="ProtocolNames.BasePath"/> and the largest body it takes.</summary>
    public sealed class Endpoint
    {
        internal Endpoint(string name, Operation run, int maxBodyBytes)
        {
            Name = name;
            Run = run;
            MaxBodyBytes = maxBodyBytes;
        }

        public string Name { get; }

        /// <summary>The path the endpoint answers at (a PUT).</summary>
        public string Path => ProtocolNames.BasePath + Name;

        internal Operation Run { get; }

        internal int MaxBodyBytes { get; }
    }

    private readonly RankService m_Service;
    private readonly ILogger m_Log;
    private readonly Dictionary<string, Endpoint> m_ByPath = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The endpoints of <paramref name="options"/>: the four of the protocol, and the verdict when replays are checked.</summary>
    public RankRequests(RankService service, RankServerOptions options, ILogger<RankRequests> log, Replays.ReplayVerifier? verifier = null)
    {
        m_Service = service;
        m_Log = log;
        Add(ProtocolNames.AutoJoin, (s, b, ct) => s.JoinAsync(b, ct), options.MaxBodyBytes);
        Add(ProtocolNames.Get, (s, b, ct) => s.GetAsync(b, ct), options.MaxBodyBytes);
        Add(ProtocolNames.List, (s, b, ct) => s.ListAsync(b, ct), options.MaxBodyBytes);
        if (!options.VerifyReplays)
        {
            Add(ProtocolNames.Put, (s, b, ct) => s.PutAsync(b, ct), options.MaxBodyBytes);
            return;
        }
        ArgumentNullException.ThrowIfNull(verifier);
        Add(ProtocolNames.Put, (s, b, ct) => s.PutWithReplayAsync(b, verifier, ct), options.MaxReplayBodyBytes);
        Add(ProtocolNames.VerdictEndpoint, (s, b, ct) => s.VerdictAsync(b, ct), options.MaxBodyBytes);
    }

    private void Add(string name, Operation run, int maxBodyBytes) => m_ByPath.Add(ProtocolNames.BasePath + name, new Endpoint(name, run, maxBodyBytes));

    /// <summary>Every endpoint served.</summary>
    public IEnumerable<Endpoint> Endpoints => m_ByPath.Values;

    /// <summary>The endpoint at <paramref name="path"/> (matched as the router does: any case, one trailing slash), or null.</summary>
    public Endpoint? Find(string path)
    {
        if (path.Length > 1 && path[^1] == '/')
            path = path[..^1];
        return m_ByPath.GetValueOrDefault(path);
    }

    /// <summary>
    /// Reads the body from <paramref name="body"/> (<paramref name="declaredLength"/> when the request declared one),
    /// runs the endpoint, and answers the status and JSON to send; null when <paramref name="ct"/> ended the
    /// request (the client is gone). <paramref name="bodyRefused"/> tells the web server's own refusal of a body
    /// (over its size limit, or not valid HTTP) from a fault.
    /// </summary>
    public async Task<(int Status, byte[] Json)?> AnswerAsync(Endpoint endpoint, Stream body, long? declaredLength, object? client,
        Func<Exception, bool>? bodyRefused, CancellationToken ct)
    {
        RankAnswer answer;
        int status = Ok;
        try
        {
            int maxBytes = endpoint.MaxBodyBytes;
            // The body is read into a pooled buffer, given back (cleared: it may hold a secret) once the document
            // that reads from it is gone.
            byte[] buffer = ArrayPool<byte>.Shared.Rent(maxBytes + 1);
            try
            {
                int length = await ReadBodyAsync(body, declaredLength, buffer.AsMemory(0, maxBytes + 1), bodyRefused, ct);
                using JsonDocument doc = RequestBody.Parse(buffer.AsMemory(0, length));
                answer = await endpoint.Run(m_Service, new RequestBody(doc.RootElement), ct);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer, clearArray: true);
            }
        }
        catch (RankRequestException e)
        {
            m_Log.LogDebug("{Endpoint} from {Address}: error {Code}, {Reason}", endpoint.Name, client, (int)e.Error, e.Message);
            answer = RankAnswer.Fail(e.Error);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return null;
        }
        catch (Exception e)
        {
            m_Log.LogError(e, "{Endpoint} failed", endpoint.Name);
            answer = RankAnswer.Fail(RankError.ServerFault);
            status = Unavailable;
        }
        return (status, Json(answer));
    }

    /// <summary>The answer to a client over its request rate.</summary>
    public static byte[] TooManyRequestsJson() => Json(RankAnswer.Fail(RankError.TooManyRequests));

    /// <summary><paramref name="answer"/> as the bytes sent.</summary>
    public static byte[] Json(RankAnswer answer)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
            answer.WriteTo(writer);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The token bucket each client address gets when <see cref="RankServerOptions.RateLimitPerSecond"/> is above 0.</summary>
    public static TokenBucketRateLimiterOptions RateLimit(RankServerOptions options) => new()
    {
        TokenLimit = Math.Max(options.RateLimitBurst, options.RateLimitPerSecond),
        TokensPerPeriod = options.RateLimitPerSecond,
        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    // Reads the body into buffer (one byte longer than the largest body taken) and answers its length.
    private static async Task<int> ReadBodyAsync(Stream body, long? declaredLength, Memory<byte> buffer, Func<Exception, bool>? bodyRefused, CancellationToken ct)
    {
        int maxBytes = buffer.Length - 1;
        int read = 0;
        try
        {
            // A body sent without a length (chunked) is read like any other, up to one byte past the limit.
            if (declaredLength is not long declared || declared <= maxBytes)
            {
                while (read < buffer.Length)
                {
                    int n = await body.ReadAsync(buffer[read..], ct);
                    if (n == 0)
                        break;
                    read += n;
                }
            }
            else
            {
                read = buffer.Length;
            }
            if (read <= maxBytes)
                return read;

            // Read the rest and throw it away, so that a client which sends its whole body before it reads the
            // answer still gets the answer. Kestrel's own body limit caps how much is read this way.
            while (await body.ReadAsync(buffer, ct) > 0)
            {
            }
        }
        catch (Exception e) when (bodyRefused?.Invoke(e) == true)
        {
        }
        throw new RankRequestException(RankError.MalformedBody, "body too large or unreadable");
    }
}

using System.Buffers;
using System.Text.Json;
using Brantoleum.RankProtocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Brantoleum.RankServer.Protocol;

/// <summary>
/// Maps the four PUT endpoints under "/realrank/v3/" and turns every outcome into a JSON answer with an
/// "error" member: bad input never reaches the client as a server error.
/// </summary>
public static class RankEndpoints
{
    private delegate Task<RankAnswer> Operation(RankService service, RequestBody body, CancellationToken ct);

    /// <summary>Adds the endpoints to <paramref name="routes"/>.</summary>
    public static void MapRankEndpoints(this IEndpointRouteBuilder routes)
    {
        Map(routes, ProtocolNames.AutoJoin, (s, b, ct) => s.JoinAsync(b, ct));
        Map(routes, ProtocolNames.Get, (s, b, ct) => s.GetAsync(b, ct));
        Map(routes, ProtocolNames.List, (s, b, ct) => s.ListAsync(b, ct));
        RankServerOptions options = routes.ServiceProvider.GetRequiredService<RankServerOptions>();
        if (!options.VerifyReplays)
        {
            Map(routes, ProtocolNames.Put, (s, b, ct) => s.PutAsync(b, ct));
            return;
        }
        Replays.ReplayVerifier verifier = routes.ServiceProvider.GetRequiredService<Replays.ReplayVerifier>();
        Map(routes, ProtocolNames.Put, (s, b, ct) => s.PutWithReplayAsync(b, verifier, ct), options.MaxReplayBodyBytes);
        Map(routes, ProtocolNames.VerdictEndpoint, (s, b, ct) => s.VerdictAsync(b, ct));
    }

    /// <summary>Writes <paramref name="answer"/> as the response.</summary>
    public static async Task WriteAnswerAsync(HttpResponse response, RankAnswer answer, int status)
    {
        response.StatusCode = status;
        response.ContentType = "application/json; charset=utf-8";
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
            answer.WriteTo(writer);
        await response.Body.WriteAsync(buffer.WrittenMemory);
    }

    private static void Map(IEndpointRouteBuilder routes, string endpoint, Operation operation, int? maxBodyBytes = null) =>
        routes.MapPut(ProtocolNames.BasePath + endpoint, (HttpContext ctx) => HandleAsync(ctx, endpoint, operation, maxBodyBytes));

    private static async Task HandleAsync(HttpContext ctx, string endpoint, Operation operation, int? maxBodyBytes)
    {
        RankService service = ctx.RequestServices.GetRequiredService<RankService>();
        RankServerOptions options = ctx.RequestServices.GetRequiredService<RankServerOptions>();
        ILogger log = ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(RankEndpoints));
        CancellationToken ct = ctx.RequestAborted;

        RankAnswer answer;
        int status = StatusCodes.Status200OK;
        try
        {
            int maxBytes = maxBodyBytes ?? options.MaxBodyBytes;
            // The body is read into a pooled buffer, given back (cleared: it may hold a secret) once the document
            // that reads from it is gone.
            byte[] buffer = ArrayPool<byte>.Shared.Rent(maxBytes + 1);
            try
            {
                int length = await ReadBodyAsync(ctx.Request, buffer.AsMemory(0, maxBytes + 1), ct);
                using JsonDocument doc = RequestBody.Parse(buffer.AsMemory(0, length));
                answer = await operation(service, new RequestBody(doc.RootElement), ct);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer, clearArray: true);
            }
        }
        catch (RankRequestException e)
        {
            log.LogDebug("{Endpoint} from {Address}: error {Code}, {Reason}", endpoint, ctx.Connection.RemoteIpAddress, (int)e.Error, e.Message);
            answer = RankAnswer.Fail(e.Error);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e)
        {
            log.LogError(e, "{Endpoint} failed", endpoint);
            answer = RankAnswer.Fail(RankError.ServerFault);
            status = StatusCodes.Status503ServiceUnavailable;
        }
        await WriteAnswerAsync(ctx.Response, answer, status);
    }

    // Reads the body into buffer (one byte longer than the largest body taken) and answers its length.
    private static async Task<int> ReadBodyAsync(HttpRequest request, Memory<byte> buffer, CancellationToken ct)
    {
        int maxBytes = buffer.Length - 1;
        int read = 0;
        try
        {
            // A body sent without a length (chunked) is read like any other, up to one byte past the limit.
            if (request.ContentLength is not long declared || declared <= maxBytes)
            {
                while (read < buffer.Length)
                {
                    int n = await request.Body.ReadAsync(buffer[read..], ct);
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
            while (await request.Body.ReadAsync(buffer, ct) > 0)
            {
            }
        }
        catch (BadHttpRequestException)
        {
        }
        throw new RankRequestException(RankError.MalformedBody, "body too large or unreadable");
    }
}

/*
 * Registers a PUT route for each endpoint RankRequests holds, passes it the request's body,
 * declared length and address, and sends back the status and JSON bytes it returns.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Brantoleum.RankServer.Protocol;

/// <summary>Maps the PUT endpoints under "/realrank/v3/" on Kestrel; <see cref="RankRequests"/> answers them.</summary>
public static class RankEndpoints
{
    /// <summary>Adds the endpoints to <paramref name="routes"/>.</summary>
    public static void MapRankEndpoints(this IEndpointRouteBuilder routes)
    {
        // Throws while routes are being mapped if RankRequests is not registered.
        RankRequests requests = routes.ServiceProvider.GetRequiredService<RankRequests>();
        foreach (RankRequests.Endpoint endpoint in requests.Endpoints)
            routes.MapPut(endpoint.Path, (HttpContext ctx) => HandleAsync(ctx, requests, endpoint));
    }

    /// <summary>Writes an answer's bytes as the response.</summary>
    public static async Task WriteAnswerAsync(HttpResponse response, byte[] json, int status)
    {
        // Status and content type are set before the body, since the first write can send the
        // headers.
        response.StatusCode = status;
        response.ContentType = RankRequests.ContentType;
        await response.Body.WriteAsync(json);
    }

    /// <summary>
    /// Makes a BadHttpRequestException during the body read a MalformedBody answer with status 200,
    /// instead of ServerFault with 503.
    /// </summary>
    private static bool IsRefusedBody(Exception e) => e is BadHttpRequestException;

    private static async Task HandleAsync(HttpContext ctx, RankRequests requests, RankRequests.Endpoint endpoint)
    {
        // Null means RequestAborted fired, so nothing is written.
        if (await requests.AnswerAsync(endpoint, ctx.Request.Body, ctx.Request.ContentLength, ctx.Connection.RemoteIpAddress, IsRefusedBody, ctx.RequestAborted) is not { } answer)
            return;
        await WriteAnswerAsync(ctx.Response, answer.Json, answer.Status);
    }
}

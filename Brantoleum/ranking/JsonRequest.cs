using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brantoleum.Platform;
using Brantoleum.RankProtocol;

namespace Brantoleum.Ranking;

/// <summary>
/// One JSON request over HTTP: a PUT with a JSON body (or a GET without one) whose answer is a JSON object.
/// The transfer runs off the main thread; its completion (failure text, or the parsed answer) is handed to the
/// main thread. An answer whose "error" is not 0 is a failure and nothing is taken from it.
/// </summary>
internal static class JsonRequest
{
    public const string ContentType = "application/json; charset=UTF-8";

    /// <summary>Failure text of an answer with an empty body.</summary>
    public const string NoData = "nodata";

    /// <summary>Failure text of an answer whose "error" is not 0, followed by the code.</summary>
    public const string ErrorPrefix = "error : ";

    /// <summary>Failure text when no server address is known.</summary>
    public const string NoServer = "no ranking server";

    // Requests to the origin of a ranking served in this process go to its handler instead of a socket.
    private static volatile LocalClient? s_Local;

    private sealed record LocalClient(string Authority, HttpClient Http);

    /// <summary>
    /// Sends the requests for <paramref name="origin"/> to <paramref name="handler"/> (a ranking served in this
    /// process) from now on; null goes back to the network for every origin.
    /// </summary>
    public static void ServeLocally(string origin, HttpMessageHandler? handler)
    {
        LocalClient? old = s_Local;
        s_Local = handler == null ? null : new LocalClient(new Uri(origin).GetLeftPart(UriPartial.Authority), new HttpClient(handler)
        {
            Timeout = TimeSpan.FromSeconds(Config.RankRequestTimeoutSeconds),
        });
        old?.Http.Dispose();
    }

    private static HttpClient ClientFor(Uri uri) =>
        s_Local is LocalClient local && string.Equals(uri.GetLeftPart(UriPartial.Authority), local.Authority, StringComparison.OrdinalIgnoreCase)
            ? local.Http
            : s_Http.Value;

    private static readonly Lazy<HttpClient> s_Http = new(() => new HttpClient(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(Math.Min(5, Config.RankRequestTimeoutSeconds)),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = TimeSpan.FromSeconds(Config.RankRequestTimeoutSeconds),
    });

    /// <summary>
    /// Sends <paramref name="json"/> to <paramref name="url"/> (a GET when it is null). On the main thread later:
    /// <paramref name="onFailed"/> with the failure text, or <paramref name="onAnswer"/> with the parsed answer.
    /// An answer that cannot be read (not JSON, a repeated member, a ranking row without its members) is logged
    /// and calls neither.
    /// </summary>
    public static void Send(string url, string? json, Action<JsonNode> onAnswer, Action<string>? onFailed, Action? onDone = null) =>
        Send(url, json == null ? null : Encoding.UTF8.GetBytes(json), onAnswer, onFailed, onDone);

    /// <summary>As <see cref="Send(string, string?, Action{JsonNode}, Action{string}?, Action?)"/>, the body given as UTF-8 JSON.</summary>
    public static void Send(string url, byte[]? json, Action<JsonNode> onAnswer, Action<string>? onFailed, Action? onDone = null)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            MainThread.Post(() =>
            {
                onFailed?.Invoke(NoServer);
                onDone?.Invoke();
            });
            return;
        }
        _ = TransferAsync(uri, json, onAnswer, onFailed, onDone);
    }

    private static async Task TransferAsync(Uri uri, byte[]? json, Action<JsonNode> onAnswer, Action<string>? onFailed, Action? onDone)
    {
        string? error = null;
        string body = "";
        try
        {
            using var request = new HttpRequestMessage(json == null ? HttpMethod.Get : HttpMethod.Put, uri);
            if (json != null)
            {
                request.Content = new ByteArrayContent(json);
                request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(ContentType);
            }
            using HttpResponseMessage response = await ClientFor(uri).SendAsync(request).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                error = $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}";
            else
                body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (TaskCanceledException)
        {
            error = "Request timeout";
        }
        catch (HttpRequestException e)
        {
            error = e.Message;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or NotSupportedException)
        {
            // Every transfer must end on the main thread, or its caller would wait for it forever.
            error = e.Message;
        }
        MainThread.Post(() => Complete(uri, error, body, onAnswer, onFailed, onDone));
    }

    // The end callback runs last, whatever happened, so that work waiting for this request sees its answer.
    private static void Complete(Uri uri, string? error, string body, Action<JsonNode> onAnswer, Action<string>? onFailed, Action? onDone)
    {
        try
        {
            Deliver(uri, error, body, onAnswer, onFailed);
        }
        finally
        {
            onDone?.Invoke();
        }
    }

    private static void Deliver(Uri uri, string? error, string body, Action<JsonNode> onAnswer, Action<string>? onFailed)
    {
        if (error != null)
        {
            onFailed?.Invoke(error);
            return;
        }
        if (body.Length == 0)
        {
            onFailed?.Invoke(NoData);
            return;
        }
        try
        {
            JsonNode json = JsonReader.GetJsonData(body) ?? throw new JsonException("the answer is JSON null");
            if (JsonReader.ContainsKey(json, ProtocolNames.Error))
            {
                int code = JsonReader.ToInt(json[ProtocolNames.Error]);
                if (code != 0)
                {
                    onFailed?.Invoke(ErrorPrefix + code.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    return;
                }
            }
            onAnswer(json);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Error($"{uri.AbsolutePath}: unreadable answer: {e.Message}");
        }
    }
}

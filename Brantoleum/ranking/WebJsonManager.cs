using System.Text.Json.Nodes;

namespace Brantoleum.Ranking;

/// <summary>A general JSON request: an HTTP PUT with a JSON body (or a GET without one) answered by a JSON object; it keeps no state from the answer.</summary>
public sealed class WebJsonManager : csSingleton<WebJsonManager>
{
    /// <summary>Receives the whole parsed answer of a successful request.</summary>
    public delegate void cbSuccessJson(JsonNode json);

    /// <summary>Receives the text of a failed request.</summary>
    public delegate void cbFailed(string errormessage);

    protected override void OnStartup() => DontDestroyOnLoad(this);

    /// <summary>Sends <paramref name="jsonparam"/> to <paramref name="url"/> as a PUT, or a GET when it is null.</summary>
    public static void Request(string url, string? jsonparam, cbSuccessJson? onSuccess, cbFailed? onFailed)
    {
        if (InitInstance == null) return;
        JsonRequest.Send(url, jsonparam, answer => onSuccess?.Invoke(answer), onFailed == null ? null : m => onFailed(m));
    }
}

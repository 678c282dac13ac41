using System.Text.Json.Nodes;
using Brantoleum.Platform;
using Brantoleum.Progress;
using Brantoleum.RankProtocol;

namespace Brantoleum.Ranking;

public sealed partial class RealTimeRankManager
{
    /// <summary>Sends <paramref name="_json"/> as an HTTP PUT to <paramref name="_url"/>; the answer updates the client's state, then reaches <paramref name="onSuccess"/>.</summary>
    public void SendReqJson(string _url, byte[] _json, actionSuccess? onSuccess, actionFailed? onFailed) =>
        Send(_url, _json, onSuccess, onFailed);

    /// <summary>As <see cref="SendReqJson(string, byte[], actionSuccess?, actionFailed?)"/>, as an HTTP GET without a body.</summary>
    public void SendReqJson(string _url, actionSuccess? onSuccess, actionFailed? onFailed) =>
        Send(_url, null, onSuccess, onFailed);

    private void Send(string url, byte[]? json, actionSuccess? onSuccess, actionFailed? onFailed, Action? onDone = null)
    {
        PendingRequests++;
        JsonRequest.Send(url, json, answer =>
        {
            TakeAnswer(answer);
            onSuccess?.Invoke(answer);
        }, message =>
        {
            ForgetRefusedToken(message);
            onFailed?.Invoke(message);
        }, () =>
        {
            PendingRequests--;
            onDone?.Invoke();
        });
    }

    /// <summary>The server's answer code for an access token it no longer accepts (expired, or not this account's).</summary>
    public const int TokenRefusedCode = 6;

    // A refused token would otherwise leave the client logged in with a token that fails every request until
    // the next scene's join; forgetting it makes the next request log in again.
    private static void ForgetRefusedToken(string message)
    {
        if (message != JsonRequest.ErrorPrefix + TokenRefusedCode.ToString(System.Globalization.CultureInfo.InvariantCulture)) return;
        if (webServerToken.Length == 0) return;
        Log.Info("ranking: the access token was refused; the next request logs in again");
        webServerToken = "";
    }

    // A join: counted while in flight, so that requests made meanwhile wait for it instead of sending another.
    // Its end runs after the answer has been taken, whatever the answer was.
    private void SendJoin(string url, byte[] json, actionSuccess onSuccess, actionFailed onFailed)
    {
        s_JoinsInFlight++;
        Send(url, json, onSuccess, onFailed, JoinAnswered);
    }

    // Whatever the request, a successful answer's members replace the state they carry, in this order.
    private void TakeAnswer(JsonNode json)
    {
        if (JsonReader.ContainsKey(json, ProtocolNames.Token))
            webServerToken = JsonReader.ToString(json, ProtocolNames.Token);
        bool changed = false;
        if (JsonReader.ContainsKey(json, ProtocolNames.Uid))
        {
            long uid = JsonReader.ToLong(json, ProtocolNames.Uid);
            changed = uid != accountIndex || !SmartPrefs.HasKey(AccountIndexFieldName);
            accountIndex = uid;
            SmartPrefs.SetLong(AccountIndexFieldName, uid);
        }
        if (JsonReader.ContainsKey(json, ProtocolNames.Secret))
        {
            string secret = JsonReader.ToString(json, ProtocolNames.Secret);
            changed |= secret != accountSecret;
            accountSecret = secret;
            SmartPrefs.SetString(AccountSecretFieldName, secret);
        }
        // A new account is written to disk at once: lost, the next start would open yet another account.
        if (changed) Prefs.Save();
        if (JsonReader.ContainsKey(json, ProtocolNames.LoginCount))
            loginCount = JsonReader.ToInt(json, ProtocolNames.LoginCount);
        if (JsonReader.ContainsKey(json, ProtocolNames.MyRank))
            userRank = JsonReader.ToInt(json, ProtocolNames.MyRank);
        if (JsonReader.ContainsKey(json, ProtocolNames.Rank))
        {
            m_Ranker.Clear();
            if (json[ProtocolNames.Rank] is not JsonArray rows) throw new InvalidOperationException("\"rank\" is not an array");
            foreach (JsonNode? row in rows) m_Ranker.Add(row);
        }
    }
}

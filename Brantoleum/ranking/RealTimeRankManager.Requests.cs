using System.Text.Json.Nodes;
using Brantoleum.Platform;
using Brantoleum.RankProtocol;

namespace Brantoleum.Ranking;

public sealed partial class RealTimeRankManager
{
    /// <summary>Joins, or logs in to the stored account; the answer brings the access token.</summary>
    public static void RequestAutoJoin(actionSuccess? onSuccess, actionFailed? onFailed)
    {
        RealTimeRankManager? manager = Instance;
        if (manager == null)
        {
            Log.Debug("Run First Init");
            return;
        }
        if (WaitForFirstJoin(() => RequestAutoJoin(onSuccess, onFailed), onFailed)) return;
        JsonObject body = Head(join: true);
        body[ProtocolNames.UserId] = GetAccountName("");
        body[ProtocolNames.Agent] = Device.OperatingSystem;
        body[ProtocolNames.Lang] = Device.SystemLanguageName;
        AddSecret(body);
        manager.SendJoin(webServerAddress + ProtocolNames.AutoJoin, body.ToJsonString(), JoinLogged(onSuccess), JoinFailLogged(onFailed));
    }

    /// <summary>Joins and posts <paramref name="totalscore"/> to the overall board in one request.</summary>
    public static void RequestAutoJoinWithRank(long totalscore, actionSuccess? onSuccess, actionFailed? onFailed)
    {
        RealTimeRankManager? manager = Instance;
        if (manager == null)
        {
            Log.Debug("Run First Init");
            return;
        }
        if (WaitForFirstJoin(() => RequestAutoJoinWithRank(totalscore, onSuccess, onFailed), onFailed)) return;
        JsonObject body = Head(join: true);
        body[ProtocolNames.UserId] = GetAccountName("");
        body[ProtocolNames.IsRank] = 1;
        body[ProtocolNames.Stage] = 0;
        body[ProtocolNames.Score] = totalscore;
        body[ProtocolNames.OnlyMyRank] = Flag(OptionOnlyMyRank);
        body[ProtocolNames.Agent] = Device.OperatingSystem;
        body[ProtocolNames.Lang] = Device.SystemLanguageName;
        AddSecret(body);
        manager.SendJoin(webServerAddress + ProtocolNames.AutoJoin, body.ToJsonString(), JoinLogged(onSuccess), JoinFailLogged(onFailed));
    }

    public static void RequestGetTotalRank(actionSuccess? onSuccess, actionFailed? onFailed) => RequestGetStageRank(0, onSuccess, onFailed);

    /// <summary>The player's rank on board <paramref name="stage"/>.</summary>
    public static void RequestGetStageRank(int stage, actionSuccess? onSuccess, actionFailed? onFailed)
    {
        RealTimeRankManager? manager = LoggedIn(() => RequestGetStageRank(stage, onSuccess, onFailed), onFailed);
        if (manager == null) return;
        JsonObject body = Head(join: false);
        body[ProtocolNames.Stage] = stage;
        body[ProtocolNames.OnlyMyRank] = Flag(OptionOnlyMyRank);
        manager.SendReqJson(webServerAddress + ProtocolNames.Get, body.ToJsonString(), onSuccess, onFailed);
    }

    /// <summary>The first <paramref name="limit"/> rows of board <paramref name="stage"/>.</summary>
    public static void RequestListRank(int stage, int limit, bool isMyRank, actionSuccess? onSuccess, actionFailed? onFailed)
    {
        RealTimeRankManager? manager = LoggedIn(() => RequestListRank(stage, limit, isMyRank, onSuccess, onFailed), onFailed);
        if (manager == null) return;
        JsonObject body = Head(join: false);
        body[ProtocolNames.Stage] = stage;
        body[ProtocolNames.IsMyRank] = Flag(isMyRank);
        body[ProtocolNames.Limit] = limit;
        manager.SendReqJson(webServerAddress + ProtocolNames.List, body.ToJsonString(), onSuccess, onFailed);
    }

    /// <summary>A ranking list that also posts the player's <paramref name="totalscore"/> (and name, once set).</summary>
    public static void RequestListRankWithScore(int stage, long totalscore, int limit, bool isMyRank, actionSuccess? onSuccess, actionFailed? onFailed)
    {
        RealTimeRankManager? manager = LoggedIn(() => RequestListRankWithScore(stage, totalscore, limit, isMyRank, onSuccess, onFailed), onFailed);
        if (manager == null) return;
        JsonObject body = Head(join: false);
        if (IsSetAccountName) body[ProtocolNames.UserId] = GetAccountName("");
        body[ProtocolNames.Score] = totalscore;
        body[ProtocolNames.Stage] = stage;
        body[ProtocolNames.IsMyRank] = Flag(isMyRank);
        body[ProtocolNames.Limit] = limit;
        manager.SendReqJson(webServerAddress + ProtocolNames.List, body.ToJsonString(), onSuccess, onFailed);
    }

    public static void RequestPutTotalRank(long score, actionSuccess? onSuccess, actionFailed? onFailed) => RequestPutStageRank(0, score, onSuccess, onFailed);

    /// <summary>Posts <paramref name="score"/> to board <paramref name="stage"/> (0 overall, a mode's value + 1).</summary>
    public static void RequestPutStageRank(int stage, long score, actionSuccess? onSuccess, actionFailed? onFailed)
    {
        RealTimeRankManager? manager = LoggedIn(() => RequestPutStageRank(stage, score, onSuccess, onFailed), onFailed);
        if (manager == null) return;
        JsonObject body = Head(join: false);
        if (IsSetAccountName) body[ProtocolNames.UserId] = GetAccountName("");
        body[ProtocolNames.Stage] = stage;
        body[ProtocolNames.Score] = score;
        body[ProtocolNames.OnlyMyRank] = Flag(OptionOnlyMyRank);
        manager.SendReqJson(webServerAddress + ProtocolNames.Put, body.ToJsonString(), onSuccess, onFailed);
    }

    // The instance for a request that needs a login. While a join is on its way the request waits for its
    // answer and then runs; with no join under way one goes out in the request's place and the request is dropped.
    private static RealTimeRankManager? LoggedIn(Action retry, actionFailed? onFailed)
    {
        RealTimeRankManager? manager = Instance;
        if (manager == null)
        {
            Log.Debug("Run First Init");
            return null;
        }
        if (IsLogin()) return manager;
        if (s_JoinsInFlight > 0)
        {
            s_AfterJoin.Add((retry, onFailed));
            return null;
        }
        Log.Debug("Run First RequestAutoJoin");
        RequestAutoJoin(null, null);
        return null;
    }

    // A second join before the first answers would open a second account: it waits for that answer instead.
    private static bool WaitForFirstJoin(Action join, actionFailed? onFailed)
    {
        if (s_JoinsInFlight == 0 || accountIndex != 0) return false;
        s_AfterJoin.Add((join, onFailed));
        return true;
    }

    // The members every request starts with, in their order.
    private static JsonObject Head(bool join) => new()
    {
        [ProtocolNames.Encrypt] = 0,
        [ProtocolNames.Version] = SubVersion,
        [ProtocolNames.Token] = join ? gameKey : webServerToken,
        [ProtocolNames.Game] = gameCode,
        [ProtocolNames.Idx] = accountIndex,
    };

    // Proves to the server that the stored account index is ours; without it a join opens a new account.
    private static void AddSecret(JsonObject body)
    {
        if (accountIndex > 0 && accountSecret.Length > 0) body[ProtocolNames.Secret] = accountSecret;
    }

    private static int Flag(bool b) => b ? 1 : 0;

    private static actionSuccess JoinLogged(actionSuccess? onSuccess) => json =>
    {
        Log.Info($"ranking: joined as account {accountIndex} (login {GetLoginCount()})");
        onSuccess?.Invoke(json);
    };

    private static actionFailed JoinFailLogged(actionFailed? onFailed) => message =>
    {
        Log.Warning($"ranking: join failed: {message}");
        onFailed?.Invoke(message);
    };

    /// <summary>Failure text for requests that waited for a join that did not log in.</summary>
    public const string JoinFailedText = "join failed";

    // Once the last join in flight has answered (whatever the answer), runs what waited for it when it logged
    // in, or tells it the join failed.
    private static void JoinAnswered()
    {
        if (s_JoinsInFlight > 0) s_JoinsInFlight--;
        if (s_JoinsInFlight > 0 || s_AfterJoin.Count == 0) return;
        var waiting = s_AfterJoin.ToArray();
        s_AfterJoin.Clear();
        bool loggedIn = IsLogin();
        foreach (var (run, fail) in waiting)
        {
            if (loggedIn) run();
            else fail?.Invoke(JoinFailedText);
        }
    }
}

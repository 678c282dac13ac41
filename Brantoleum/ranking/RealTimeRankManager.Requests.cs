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
        JsonBody body = Head(join: true);
        body.Add(ProtocolNames.UserId, GetAccountName(""));
        body.Add(ProtocolNames.Agent, Device.OperatingSystem);
        body.Add(ProtocolNames.Lang, Device.SystemLanguageName);
        AddSecret(body);
        manager.SendJoin(webServerAddress + ProtocolNames.AutoJoin, body.End(), JoinLogged(onSuccess), JoinFailLogged(onFailed));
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
        JsonBody body = Head(join: true);
        body.Add(ProtocolNames.UserId, GetAccountName(""));
        body.Add(ProtocolNames.IsRank, 1);
        body.Add(ProtocolNames.Stage, 0);
        body.Add(ProtocolNames.Score, totalscore);
        body.Add(ProtocolNames.OnlyMyRank, Flag(OptionOnlyMyRank));
        body.Add(ProtocolNames.Agent, Device.OperatingSystem);
        body.Add(ProtocolNames.Lang, Device.SystemLanguageName);
        AddSecret(body);
        manager.SendJoin(webServerAddress + ProtocolNames.AutoJoin, body.End(), JoinLogged(onSuccess), JoinFailLogged(onFailed));
    }

    public static void RequestGetTotalRank(actionSuccess? onSuccess, actionFailed? onFailed) => RequestGetStageRank(0, onSuccess, onFailed);

    /// <summary>The player's rank on board <paramref name="stage"/>.</summary>
    public static void RequestGetStageRank(int stage, actionSuccess? onSuccess, actionFailed? onFailed)
    {
        RealTimeRankManager? manager = LoggedIn((stage, onSuccess, onFailed), static s => RequestGetStageRank(s.stage, s.onSuccess, s.onFailed), onFailed);
        if (manager == null) return;
        JsonBody body = Head(join: false);
        body.Add(ProtocolNames.Stage, stage);
        body.Add(ProtocolNames.OnlyMyRank, Flag(OptionOnlyMyRank));
        manager.SendReqJson(webServerAddress + ProtocolNames.Get, body.End(), onSuccess, onFailed);
    }

    /// <summary>The first <paramref name="limit"/> rows of board <paramref name="stage"/>.</summary>
    public static void RequestListRank(int stage, int limit, bool isMyRank, actionSuccess? onSuccess, actionFailed? onFailed)
    {
        RealTimeRankManager? manager = LoggedIn((stage, limit, isMyRank, onSuccess, onFailed), static s => RequestListRank(s.stage, s.limit, s.isMyRank, s.onSuccess, s.onFailed), onFailed);
        if (manager == null) return;
        JsonBody body = Head(join: false);
        body.Add(ProtocolNames.Stage, stage);
        body.Add(ProtocolNames.IsMyRank, Flag(isMyRank));
        body.Add(ProtocolNames.Limit, limit);
        manager.SendReqJson(webServerAddress + ProtocolNames.List, body.End(), onSuccess, onFailed);
    }

    /// <summary>A ranking list that also posts the player's <paramref name="totalscore"/> (and name, once set).</summary>
    public static void RequestListRankWithScore(int stage, long totalscore, int limit, bool isMyRank, actionSuccess? onSuccess, actionFailed? onFailed)
    {
        RealTimeRankManager? manager = LoggedIn((stage, totalscore, limit, isMyRank, onSuccess, onFailed), static s => RequestListRankWithScore(s.stage, s.totalscore, s.limit, s.isMyRank, s.onSuccess, s.onFailed), onFailed);
        if (manager == null) return;
        JsonBody body = Head(join: false);
        if (IsSetAccountName) body.Add(ProtocolNames.UserId, GetAccountName(""));
        body.Add(ProtocolNames.Score, totalscore);
        body.Add(ProtocolNames.Stage, stage);
        body.Add(ProtocolNames.IsMyRank, Flag(isMyRank));
        body.Add(ProtocolNames.Limit, limit);
        manager.SendReqJson(webServerAddress + ProtocolNames.List, body.End(), onSuccess, onFailed);
    }

    public static void RequestPutTotalRank(long score, actionSuccess? onSuccess, actionFailed? onFailed) => RequestPutStageRank(0, score, onSuccess, onFailed);

    /// <summary>Posts <paramref name="score"/> to board <paramref name="stage"/> (0 overall, a mode's value + 1).</summary>
    public static void RequestPutStageRank(int stage, long score, actionSuccess? onSuccess, actionFailed? onFailed)
    {
        RealTimeRankManager? manager = LoggedIn((stage, score, onSuccess, onFailed), static s => RequestPutStageRank(s.stage, s.score, s.onSuccess, s.onFailed), onFailed);
        if (manager == null) return;
        JsonBody body = Head(join: false);
        if (IsSetAccountName) body.Add(ProtocolNames.UserId, GetAccountName(""));
        body.Add(ProtocolNames.Stage, stage);
        body.Add(ProtocolNames.Score, score);
        body.Add(ProtocolNames.OnlyMyRank, Flag(OptionOnlyMyRank));
        manager.SendReqJson(webServerAddress + ProtocolNames.Put, body.End(), onSuccess, onFailed);
    }

    // The instance for a request that needs a login. While a join is on its way the request waits for its
    // answer and then runs; with no join under way one goes out in the request's place and the request is dropped.
    // The retry is made from its state only on the way to waiting, so that a logged-in request makes no closure.
    private static RealTimeRankManager? LoggedIn<TState>(TState state, Action<TState> retry, actionFailed? onFailed)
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
            s_AfterJoin.Add((() => retry(state), onFailed));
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
    private static JsonBody Head(bool join) => JsonBody.Begin()
        .Add(ProtocolNames.Encrypt, 0)
        .Add(ProtocolNames.Version, SubVersion)
        .Add(ProtocolNames.Token, join ? gameKey : webServerToken)
        .Add(ProtocolNames.Game, gameCode)
        .Add(ProtocolNames.Idx, accountIndex);

    // Proves to the server that the stored account index is ours; without it a join opens a new account.
    private static void AddSecret(JsonBody body)
    {
        if (accountIndex > 0 && accountSecret.Length > 0) body.Add(ProtocolNames.Secret, accountSecret);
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

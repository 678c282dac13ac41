using System.Text.Json.Nodes;
using Brantoleum.Game;
using Brantoleum.Ranking;

namespace Brantoleum.Progress;

public sealed partial class UserInfo
{
    /// <summary>
    /// Credits one merge into <paramref name="level"/> worth <paramref name="score"/> to the current mode; true when
    /// <paramref name="level"/> is a new best level, which grants points, may rebuild the high-level table and saves.
    /// </summary>
    public bool CheckLevelUp(int level, int score)
    {
        GameModeUserData? record = getUserData();
        if (record == null) return false;
        record.TotalScore += score;
        if (record.LevelMax >= level) return false;
        record.LevelMax = level;
        if (level > GameDefine.DefGainPointCubeLevel)
        {
            ChangeProbability();
            GainUpgradePoint(1);
        }
        else if (level == GameDefine.DefGainPointCubeLevel)
        {
            GainUpgradePoint(1);
        }
        Save();
        return true;
    }

    /// <summary>Credits a closed combo's bonus of <paramref name="score"/> to the current mode's total score.</summary>
    public void AddComboBonus(int score)
    {
        if (getUserData() is { } record) record.TotalScore += score;
    }

    /// <summary>Adds one merge's stage experience in <see cref="GameMode.modePhysics"/>; true when that completes the stage.</summary>
    public bool AddExperience()
    {
        GameModeUserData? record = getUserData();
        if (record == null || GameDefine.CurrentGameMode != GameMode.modePhysics) return false;
        float e = record.Experience + record.NextStageExperience;
        if (e >= 1f)
        {
            record.StageComplete();
            return true;
        }
        record.Experience = e;
        return false;
    }

    /// <summary>Posts the score when the player has a ranking name; <paramref name="callback"/> gets (nowRank, prevRank).</summary>
    public bool PostCheckRank(Action<int, int>? callback)
    {
        if (!RealTimeRankManager.IsSetAccountName) return false;
        RequestPutRank(callback);
        return true;
    }

    /// <summary>Posts the current mode's total score to the mode's board; a later request replaces an unanswered callback.</summary>
    public void RequestPutRank(Action<int, int>? callback)
    {
        CallBackNotifyRankUpdate = callback;
        GameMode mode = GameDefine.CurrentGameMode;
        int stage = mode == GameMode.none ? 0 : (int)mode + 1;
        long score = getUserData()?.TotalScore ?? 0;
        RealTimeRankManager.RequestPutStageRank(stage, score, onRequestPutRank, null);
    }

    /// <summary>The ranking client's answer to a score post: takes the new rank and tells the waiting receiver.</summary>
    public void onRequestPutRank(JsonNode answer)
    {
        int prev = userRankNow;
        userRankNow = RealTimeRankManager.userRank;
        Action<int, int>? callback = CallBackNotifyRankUpdate;
        CallBackNotifyRankUpdate = null;
        callback?.Invoke(userRankNow, prev);
    }
}

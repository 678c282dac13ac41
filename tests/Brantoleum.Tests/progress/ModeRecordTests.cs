/*
 * Follows what a merge does to the player's record: best level, score, upgrade points, stage
 * progress and the rank request. Each test loads a profile through ProfileScene in one mode,
 * drives it with CheckLevelUp, AddExperience or the rank calls, and compares the values in memory
 * with those in the store. The two differ on purpose, because a plain merge changes only memory
 * until a new best, a finished stage or Save writes the record. Keys starting with mp belong to
 * physics and those with mc to curling.
 */
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Progress;
using Brantoleum.Ranking;

namespace Brantoleum.Tests.Progress;

[Collection("Engine")]
public sealed class ModeRecordTests
{
    [Fact]
    public void NewBestLevelsGrantPointsFromSixAndRebuildTheHighTableFromSeven()
    {
        using var scene = new ProfileScene();
        // The points column shows one point for a new best of 6 or more, however far the jump: 7
        // to 9 gives one, not two. The high table holds 6 levels at first, follows the best level
        // from 7 and stops at 12, as the step to 13 shows.
        UserInfo info = scene.Start(GameMode.modePhysics);

        // (level, new best?, unspent points after, levels in the high-level table after)
        (int level, bool best, int points, int highLevels)[] steps =
        [
            (5, true, 0, 6),
            (5, false, 0, 6),
            (6, true, 1, 6),
            (7, true, 2, 7),
            (4, false, 2, 7),
            (9, true, 3, 9),
            (13, true, 4, 12),
        ];
        long score = 0;
        foreach (var step in steps)
        {
            // A merge to level n scores 2 to the power of n + 1, so level 5 brings 64. The score
            // also grows on merges that are no new best.
            score += 1 << (step.level + 1);
            Assert.Equal(step.best, info.CheckLevelUp(step.level, 1 << (step.level + 1)));
            Assert.Equal((step.points, step.points, step.highLevels), (info.SkillPoint, info.TotalSkillPoint, info.m_WR.tablecount));
        }
        Assert.Equal((13, score), (info.LevelMax, info.TotalScore));
        // Each new best saved the record.
        Assert.Equal((13, 4), (SmartPrefs.GetInt("mp_level", 0), SmartPrefs.GetInt("skillpoint", 0)));
    }

    [Fact]
    public void ScoreOfAMergeThatIsNoNewBestWaitsForTheNextSave()
    {
        using var scene = new ProfileScene();
        UserInfo info = scene.Start(GameMode.modePhysics);
        // This new best saves a score of 8; the lower merge after it raises the total to 12 in
        // memory only.
        info.CheckLevelUp(2, 8);
        info.CheckLevelUp(1, 4);

        Assert.Equal(8L, SmartPrefs.GetLong("mp_scoretotal", 0));
        info.Save();
        Assert.Equal(12L, SmartPrefs.GetLong("mp_scoretotal", 0));
    }

    /// <summary>
    /// A merge adds 1 / (2 * stage + 8). Stage 1 needs ten steps of 1/10, but in stage 2 twelve
    /// additions of 1/12 stay just below 1 in single precision, so the thirteenth finishes it.
    /// Summing in another order or precision would change these counts.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 13)]
    [InlineData(3, 14)]
    [InlineData(10, 29)]
    [InlineData(20, 49)]
    public void StageCompletesOnTheMergeWhereTheSinglePrecisionSumReachesOne(int stage, int merges)
    {
        using var scene = new ProfileScene();
        // Stage 1 is run with the key missing, which must load as stage 1.
        if (stage > 1) SmartPrefs.SetInt("mp_stage", stage);
        UserInfo info = scene.Start(GameMode.modePhysics);

        for (int i = 1; i < merges; i++) Assert.False(info.AddExperience(), $"merge {i}");
        Assert.True(info.AddExperience());

        // Progress starts again from exactly 0; what the last merge added beyond 1 is not carried
        // over.
        Assert.Equal((stage + 1, 0f), (info.MaxStage, info.Experience));
        Assert.Equal(1f / (2 * (stage + 1) + 8), info.ListUserData[GameMode.modePhysics].NextStageExperience);
        Assert.Equal((stage + 1, 0f), (SmartPrefs.GetInt("mp_stage", 0), SmartPrefs.GetFloat("mp_experience", -1f)));
    }

    [Fact]
    public void CurlingEarnsNoStagesAndItsSaveLeavesPhysicsAlone()
    {
        using var scene = new ProfileScene();
        SmartPrefs.SetFloat("mp_experience", 0.25f);
        UserInfo info = scene.Start(GameMode.modeCurling);

        // Twenty merges would be enough to finish the first stage in physics, which takes ten.
        for (int i = 0; i < 20; i++) Assert.False(info.AddExperience());
        info.CheckLevelUp(6, 128);

        Assert.Equal((1, 0.25f), (info.MaxStage, info.Experience));
        Assert.Equal((6, 128L), (SmartPrefs.GetInt("mc_level", 0), SmartPrefs.GetLong("mc_scoretotal", 0)));
        Assert.False(Prefs.HasKey("mp_scoretotal"));
        Assert.False(Prefs.HasKey("mp_level"));
        Assert.False(Prefs.HasKey("mc_stage"));
        Assert.Equal(0.25f, SmartPrefs.GetFloat("mp_experience", -1f));
    }

    [Fact]
    public void ScoreIsPostedOnlyWithAnAccountNameAndTheAnswerReportsTheRankChange()
    {
        using var scene = new ProfileScene();
        UserInfo info = scene.Start(GameMode.modePhysics);
        var notices = new List<(int now, int prev)>();

        Assert.False(info.PostCheckRank((now, prev) => notices.Add((now, prev))));
        // A refused post must not keep the callback, or a later answer would report to a caller
        // that was told no.
        Assert.Null(info.CallBackNotifyRankUpdate);

        RealTimeRankManager.IsSetAccountName = true;
        Assert.True(info.PostCheckRank((now, prev) => notices.Add((now, prev))));
        RealTimeRankManager.userRank = 40;
        info.onRequestPutRank(new System.Text.Json.Nodes.JsonObject());
        // A second answer with no request waiting updates the rank but tells no one.
        RealTimeRankManager.userRank = 35;
        info.onRequestPutRank(new System.Text.Json.Nodes.JsonObject());
        info.RequestPutRank((now, prev) => notices.Add((now, prev)));
        RealTimeRankManager.userRank = 12;
        info.onRequestPutRank(new System.Text.Json.Nodes.JsonObject());

        // The second notice has 35 as the previous rank, not 40, which proves that the answer
        // nobody waited for was still recorded. The first has 0 because no rank was known before
        // it.
        Assert.Equal([(40, 0), (12, 35)], notices);
    }
}

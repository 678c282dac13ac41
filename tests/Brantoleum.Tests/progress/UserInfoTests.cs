/*
 * Tests how the player profile UserInfo is loaded from the preference store, changed by play and
 * saved again. A test opens a ProfileScene, puts any stored entries it needs in place and only
 * then calls Start, because the profile takes its values from the store at that point. Properties
 * such as LevelMax and TotalScore reach the record of the mode in GameDefine.CurrentGameMode,
 * while crystals, skill points and items are shared by the modes. The draw tests sample
 * GetCubeLevel many times to see which range of levels is in force.
 */
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Progress;

namespace Brantoleum.Tests.Progress;

[Collection("Engine")]
public sealed class UserInfoTests
{
    [Fact]
    public void FirstStartHasDefaultsRecordsForBothPlayableModesAndABeginnersTables()
    {
        using var scene = new ProfileScene();
        UserInfo info = scene.Start();

        Assert.Equal((0, 0, 0, 4, 3f, 1f), (info.Crystal, info.SkillPoint, info.TotalSkillPoint, info.DropCubeLevelMax, info.AutoDropTime, info.ChargeRatio));
        Assert.Equal([GameMode.modePhysics, GameMode.modeCurling], info.ListUserData.Keys.Order());
        GameModeUserData physics = info.ListUserData[GameMode.modePhysics];
        Assert.Equal((0, 0L, 1, 0f, 0.1f), (physics.LevelMax, physics.TotalScore, physics.MaxStage, physics.Experience, physics.NextStageExperience));
        // The draw gives levels from 0 up to one below the table's count: six entries here for the
        // item's draw of 0 to 5, four in m_GenWR for the normal draw of 0 to 3.
        Assert.Equal(6, info.m_WR.tablecount);
        Assert.Equal(4, info.m_GenWR.tablecount);
        Assert.Equal(50, info.m_WR.table.Length);

        Assert.Equal("UserInfo", info.GameObject.Name);
        Assert.True(info.GameObject.PersistsAcrossScenes);
        // A second Init must keep the existing manager; replacing it would drop the loaded
        // profile.
        UserInfo.Init();
        Assert.Same(info, UserInfo.Manager);
    }

    [Fact]
    public void ModeRoutedValuesFollowTheCurrentMode()
    {
        using var scene = new ProfileScene();
        UserInfo info = scene.Start();
        info.ListUserData[GameMode.modePhysics].LevelMax = 9;
        info.ListUserData[GameMode.modeCurling].LevelMax = 4;

        // No play scene yet: everything reads 0 and writes go nowhere.
        info.TotalScore = 50;
        info.MaxStage = 7;
        Assert.Equal((0L, 0, 0, 0f), (info.TotalScore, info.LevelMax, info.MaxStage, info.Experience));

        GameDefine.CurrentGameMode = GameMode.modePhysics;
        info.TotalScore = 120;
        Assert.Equal((120L, 9, 1), (info.TotalScore, info.LevelMax, info.MaxStage));

        GameDefine.CurrentGameMode = GameMode.modeCurling;
        // Curling has its own record, so the 120 written under physics does not show here.
        Assert.Equal((0L, 4), (info.TotalScore, info.LevelMax));
        info.Experience = 0.5f;
        Assert.Equal(0f, info.ListUserData[GameMode.modePhysics].Experience);

        // This value has no record in ListUserData, so the lookup gives null and callers must
        // allow for that.
        GameDefine.CurrentGameMode = GameMode.max;
        Assert.Null(info.getUserData());
    }

    [Fact]
    public void SaveWithoutAModeWritesAZeroScoreAndNoRecord()
    {
        using var scene = new ProfileScene();
        UserInfo info = scene.Start();
        info.Save();

        // The default of -1 shows that a 0 was really written, not that the entry is missing.
        Assert.Equal(0L, SmartPrefs.GetLong("scoretotal", -1));
        // The prefix "mp_" marks the entries of the physics record and "mc_" those of the curling
        // record.
        Assert.False(Prefs.HasKey("mp_scoretotal"));
        Assert.False(Prefs.HasKey("mc_scoretotal"));
    }

    [Fact]
    public void ProgressComesBackFromTheFileAfterARestart()
    {
        string dir = Directory.CreateTempSubdirectory("brantoleum-profile-").FullName;
        try
        {
            string file = Path.Combine(dir, Prefs.FileName);
            // Each using block is one run of the game: the first scene is disposed before the
            // second opens the same file.
            using (var scene = new ProfileScene())
            {
                Prefs.Open(file);
                SmartPrefs.SetInt("crystal", 12);
                UserInfo info = scene.Start(GameMode.modePhysics);
                info.GainUpgradePoint(2);
                Assert.True(info.UseUpgradPoint(GameUpgradeType.autodropspeed));
                info.AddItemCount(GameItemType.quake, 4);
                // At stage 1 a step is 0.1, so ten calls fill it and open stage 2, where a step is
                // 1/12. The eleventh call is the first such step, hence the Experience of 1/12
                // after the restart.
                for (int i = 0; i < 10; i++) info.AddExperience();
                info.AddExperience();
                // Raises the best level to 3 and adds 16 to the total; the 5 added next makes the
                // 21 expected after the restart.
                info.CheckLevelUp(3, 16);
                info.TotalScore += 5;
                info.Save();

                GameDefine.CurrentGameMode = GameMode.modeCurling;
                // The test makes no Save call after this, yet the second run must find level 8 and
                // score 512.
                info.CheckLevelUp(8, 512);
            }

            using (var scene = new ProfileScene())
            {
                Prefs.Open(file);
                UserInfo info = scene.Start(GameMode.modePhysics);
                // Two points gained, one spent, and one for the curling best level of 8.
                Assert.Equal((12, 2, 3), (info.Crystal, info.SkillPoint, info.TotalSkillPoint));
                Assert.Equal((2.741625f, 4), (info.AutoDropTime, info.GetItemCount(GameItemType.quake)));
                Assert.Equal((3, 21L, 2), (info.LevelMax, info.TotalScore, info.MaxStage));
                Assert.Equal(1f / 12, info.Experience);
                Assert.Equal(1f / 12, info.ListUserData[GameMode.modePhysics].NextStageExperience);

                GameDefine.CurrentGameMode = GameMode.modeCurling;
                Assert.Equal((8, 512L, 1), (info.LevelMax, info.TotalScore, info.MaxStage));
                // This entry has no mode prefix and holds one mode's total, the last one written:
                // 512, not the sum 21 + 512 = 533.
                Assert.Equal(512L, SmartPrefs.GetLong("scoretotal", 0));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void EditedGuardedEntriesLoadAsDefaultsWhilePlainOnesAreTakenAsStored()
    {
        using var scene = new ProfileScene();
        // The checked writes come first so that digests for 3 and 9 exist; the plain writes below
        // then change the values under them.
        SmartPrefs.SetInt("skillpoint", 3);
        SmartPrefs.SetInt("mp_stage", 9);
        Prefs.SetInt("skillpoint", 30);
        Prefs.SetInt("mp_stage", 90);
        // This entry has no digest and is still accepted: 2 raises the starting limit of 4 to the
        // 6 expected below.
        Prefs.SetInt("usepoint_dropnumber", 2);

        UserInfo info = scene.Start(GameMode.modePhysics);

        Assert.Equal((0, 1, 6), (info.SkillPoint, info.MaxStage, info.DropCubeLevelMax));
    }

    [Fact]
    public void HighLevelDrawRunsBetweenStartAndEndOfTheItem()
    {
        using var scene = new ProfileScene();
        UserInfo info = scene.Start(GameMode.modePhysics);

        Assert.All(draws(info), level => Assert.InRange(level, 0, 3));
        info.StartHiLevelCubeDrop();
        int[] high = draws(info);
        Assert.All(high, level => Assert.InRange(level, 0, 5));
        // Levels 4 and 5 come only from the item's table, so one of them among the 400 draws shows
        // that it is in use.
        Assert.Contains(high, level => level >= 4);
        info.EndHiLevelCubeDrop();
        Assert.All(draws(info), level => Assert.InRange(level, 0, 3));
    }

    [Fact]
    public void HighLevelDrawFollowsTheBestLevelOfTheModeBeingPlayed()
    {
        // The table built at load knows no mode; a player with best level 20 must not get a beginner's draw.
        using var scene = new ProfileScene();
        SmartPrefs.SetInt("mp_level", 20);
        UserInfo info = scene.Start(GameMode.modePhysics);
        Assert.Equal(6, info.m_WR.tablecount);

        // Starting the item rebuilds the table from the current mode's best level, which takes the
        // count from 6 to 19.
        info.StartHiLevelCubeDrop();

        Assert.Equal(19, info.m_WR.tablecount);
        Assert.Contains(draws(info), level => level >= 6);
    }

    /// <summary>
    /// ToArray fixes the sample. A lazy sequence would draw again on each enumeration, perhaps
    /// after the item had started or ended.
    /// </summary>
    private static int[] draws(UserInfo info) => Enumerable.Range(0, 400).Select(_ => info.GetCubeLevel()).ToArray();
}

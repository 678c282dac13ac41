/*
 * Pins down the rules for items and upgrades: when they are offered, what a spent point does and
 * where the limits lie. A test writes entries into the empty store of a ProfileScene, calls Start
 * to load the profile from them, and then asks UserInfo. Entries written after Start would not
 * have been part of that load. The game mode is static and decides many of the answers, which is
 * why the tests share one collection.
 */
using System.Globalization;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Progress;

namespace Brantoleum.Tests.Progress;

[Collection("Engine")]
public sealed class ItemRulesTests
{
    /// <summary>
    /// The stage opens the items one at a time: nextcube at 2, probabilityup at 5, quake at 10,
    /// cube7x7set at 15 and allmerge at 20. The arrays follow the order of the enum, not the order
    /// of opening.
    /// </summary>
    [Theory]
    [InlineData(1, new GameItemType[0])]
    [InlineData(2, new[] { GameItemType.nextcube })]
    [InlineData(4, new[] { GameItemType.nextcube })]
    [InlineData(5, new[] { GameItemType.probabilityup, GameItemType.nextcube })]
    [InlineData(10, new[] { GameItemType.probabilityup, GameItemType.nextcube, GameItemType.quake })]
    [InlineData(15, new[] { GameItemType.probabilityup, GameItemType.cube7x7set, GameItemType.nextcube, GameItemType.quake })]
    [InlineData(20, new[] { GameItemType.probabilityup, GameItemType.cube7x7set, GameItemType.allmerge, GameItemType.nextcube, GameItemType.quake })]
    public void PhysicsOffersItemsByStage(int stage, GameItemType[] offered)
    {
        using var scene = new ProfileScene();
        SmartPrefs.SetInt("mp_stage", stage);
        // A high best level is stored to show that it opens nothing by itself in this mode.
        SmartPrefs.SetInt("mp_level", 30);
        Assert.Equal(offered, offeredItems(scene.Start(GameMode.modePhysics)));
    }

    [Theory]
    [InlineData(5, new GameItemType[0])]
    [InlineData(6, new[] { GameItemType.probabilityup })]
    [InlineData(7, new[] { GameItemType.probabilityup, GameItemType.cube7x7set })]
    [InlineData(30, new[] { GameItemType.probabilityup, GameItemType.cube7x7set, GameItemType.allmerge })]
    public void CurlingOffersItemsByBestLevel(int level, GameItemType[] offered)
    {
        using var scene = new ProfileScene();
        SmartPrefs.SetInt("mc_level", level);
        // A late stage and spare points are given on purpose: in curling they open neither
        // nextcube and quake nor dropnumber.
        SmartPrefs.SetInt("mc_stage", 25);
        SmartPrefs.SetInt("skillpoint", 5);
        Assert.Equal(offered, offeredItems(scene.Start(GameMode.modeCurling)));
    }

    [Fact]
    public void NothingIsOfferedBeforeAPlaySceneSetsTheMode()
    {
        using var scene = new ProfileScene();
        SmartPrefs.SetInt("mp_stage", 25);
        Assert.Empty(offeredItems(scene.Start()));
    }

    [Fact]
    public void DropNumberIsOfferedUntilTheSpentPointLeavesNoRoomBelowTheBestLevel()
    {
        using var scene = new ProfileScene();
        SmartPrefs.SetInt("mp_level", 6);
        UserInfo info = scene.Start(GameMode.modePhysics);
        Assert.False(info.IsShowItemType(GameItemType.dropnumber));
        info.GainUpgradePoint(1);

        // The drop limit starts at 4 and the best level is 6. One more point gives 5, still below
        // 6; the next would give 6 and is refused.
        Assert.True(info.IsShowItemType(GameItemType.dropnumber));
        // The caption is the number on a cube of the current limit, 2 to the power of level + 1:
        // level 4 shows 32 and level 5 shows 64.
        Assert.Equal("32", info.GetUpgradeInfoString(GameUpgradeType.dropnumber));
        Assert.True(info.UseUpgradPoint(GameUpgradeType.dropnumber));

        Assert.Equal((5, 5, 0), (info.DropCubeLevelMax, info.m_GenWR.tablecount, info.SkillPoint));
        Assert.Equal("64", info.GetUpgradeInfoString(GameUpgradeType.dropnumber));
        Assert.False(info.IsShowItemType(GameItemType.dropnumber));
        // The default of -1 tells a stored 0 from a key that was not written.
        Assert.Equal((1, 0), (Prefs.GetInt("usepoint_dropnumber"), SmartPrefs.GetInt("skillpoint", -1)));

        // With a point in hand again, the refusal can only come from the level limit, and a
        // refused point is not spent.
        info.GainUpgradePoint(1);
        Assert.False(info.UseUpgradPoint(GameUpgradeType.dropnumber));
        Assert.Equal(1, info.SkillPoint);
    }

    [Fact]
    public void DropNumberCaptionStaysRightPastThirtyTwoBits()
    {
        using var scene = new ProfileScene();
        // 36 spent points on top of the starting 4 give level 40. A 32-bit shift would use 41
        // modulo 32 and show 512.
        Prefs.SetInt("usepoint_dropnumber", 36);
        // 40 levels: a cube of level 40 shows 2^41.
        Assert.Equal("2199023255552", scene.Start().GetUpgradeInfoString(GameUpgradeType.dropnumber));
    }

    [Fact]
    public void ItemCountsNeverGoBelowZero()
    {
        using var scene = new ProfileScene();
        Prefs.SetInt("item_quake", 1);
        UserInfo info = scene.Start(GameMode.modePhysics);

        Assert.Equal(1, info.GetItemCount(GameItemType.quake));
        // 1 - 3 would be -2; the count stops at 0, and that 0 is what gets returned and stored.
        Assert.Equal(0, info.AddItemCount(GameItemType.quake, -3));
        Assert.Equal(0, Prefs.GetInt("item_quake", -1));
        // AddItemCount returns the new total, so starting from 0 this also shows that an advert is
        // worth 12 quakes.
        Assert.Equal(12, info.AddItemCount(GameItemType.quake, info.GetItemCountForAD(GameItemType.quake)));
        Assert.Equal(5, info.AddItemCount(GameItemType.nextcube, 5));
        Assert.Equal((12, 5), (Prefs.GetInt("item_quake"), Prefs.GetInt("item_nextcube")));
    }

    /// <summary>
    /// The time is 0.35 + 2.65 * (1 - points / 20) squared. At 10 points that is 0.35 + 2.65 * 0.25
    /// = 1.0125 seconds; from 20 points on it stays at 0.35.
    /// </summary>
    [Theory]
    [InlineData(0, 3.0f)]
    [InlineData(1, 2.741625f)]
    [InlineData(2, 2.4965f)]
    [InlineData(5, 1.840625f)]
    [InlineData(10, 1.0125f)]
    [InlineData(15, 0.515625f)]
    [InlineData(19, 0.356625f)]
    [InlineData(20, 0.35f)]
    [InlineData(31, 0.35f)]
    public void AutoDropSpeedEasesOutOverTwentyPoints(int points, float seconds)
    {
        using var scene = new ProfileScene();
        Prefs.SetInt("usepoint_autodropspeed", points);
        UserInfo info = scene.Start();
        // A point is in hand, so a refusal below is due to the limit and not to a lack of points.
        info.GainUpgradePoint(1);

        // Single-precision results, within a few units of the last place of the decimal values.
        Assert.Equal(seconds, info.AutoDropTime, 1e-6f);
        // The last point is the one that reaches the minimum; from there the point is kept.
        Assert.Equal(points < 20, info.UseUpgradPoint(GameUpgradeType.autodropspeed));
        Assert.Equal(points < 20 ? 0 : 1, info.SkillPoint);
    }

    [Fact]
    public void ChargeRatioTakesItsLastPointAtSixty()
    {
        using var scene = new ProfileScene();
        Prefs.SetInt("usepoint_chargecount", 59);
        UserInfo info = scene.Start();
        info.GainUpgradePoint(2);

        // The ratio grows by 0.1 a point from 1, so the sixtieth gives 7. Of the two points gained
        // one is spent here; the other survives both refusals below.
        Assert.True(info.UseUpgradPoint(GameUpgradeType.chargecount));
        Assert.Equal(7f, info.ChargeRatio);
        Assert.False(info.UseUpgradPoint(GameUpgradeType.chargecount));
        Assert.False(info.UseUpgradPoint(GameUpgradeType.none));
        Assert.Equal(1, info.SkillPoint);
    }

    [Fact]
    public void InfoTextsUseTheDeviceNumberFormatting()
    {
        using var scene = new ProfileScene();
        Prefs.SetInt("usepoint_chargecount", 5);
        UserInfo info = scene.Start();
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            // The culture is set by the test because the texts follow the current one: the same
            // three seconds read 3.00s here and 3,00s in German.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(("3.00s", "1.5%"), (info.GetUpgradeInfoString(GameUpgradeType.autodropspeed), info.GetUpgradeInfoString(GameUpgradeType.chargecount)));
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("3,00s", info.GetUpgradeInfoString(GameUpgradeType.autodropspeed));
            Assert.Equal("", info.GetUpgradeInfoString(GameUpgradeType.none));
        }
        finally
        {
            // Put back even after a failed check, so that later code on this thread does not
            // format numbers the German way.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData(GameMode.modePhysics, 2, false)]
    [InlineData(GameMode.modePhysics, 3, true)]
    [InlineData(GameMode.modeCurling, 30, false)]
    [InlineData(GameMode.none, 30, false)]
    public void AutomaticAdvertsStartAtStageThreeOfPhysics(GameMode mode, int stage, bool allowed)
    {
        using var scene = new ProfileScene();
        // Both modes get the stage, so the refusal in curling comes from the mode and not from a
        // low stage.
        SmartPrefs.SetInt("mp_stage", stage);
        SmartPrefs.SetInt("mc_stage", stage);
        Assert.Equal(allowed, scene.Start(mode).IsCanAutoAD());
    }

    [Fact]
    public void ItemTimesDependOnTheModeWhereTheRulesSaySo()
    {
        using var scene = new ProfileScene();
        UserInfo info = scene.Start(GameMode.modePhysics);
        Assert.Equal((120f, 3f, 30f), (info.GetUseItemTime(GameItemType.probabilityup), info.GetUseItemTime(GameItemType.allmerge), info.GetCoolItemTime(GameItemType.allmerge)));
        // Only the mode changes, on the same profile, so the times must be worked out at the call
        // and not kept from loading.
        GameDefine.CurrentGameMode = GameMode.modeCurling;
        Assert.Equal((90f, 10f, 30f), (info.GetUseItemTime(GameItemType.probabilityup), info.GetUseItemTime(GameItemType.allmerge), info.GetCoolItemTime(GameItemType.allmerge)));
    }

    /// <summary>
    /// Asks about the enum's values in order, so the expected arrays have to be written in that
    /// order too.
    /// </summary>
    private static GameItemType[] offeredItems(UserInfo info) =>
        Enum.GetValues<GameItemType>().Where(info.IsShowItemType).ToArray();
}

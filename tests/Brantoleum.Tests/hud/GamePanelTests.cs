/*
 * Exercises the game panel inside a complete HUD scene: score, combo notice, stage bar, item
 * buttons and next-cube preview. The callback given to HudScene writes the stored profile that the
 * scene then starts from, so progress has to be set there and not afterwards. Actions come in as
 * taps, watched adverts or direct calls, and results are read from both the user's data and the
 * labels, since the total changes at once while the shown score catches up over frames.
 */
using System.Globalization;
using Brantoleum.Game;
using Brantoleum.Hud;
using Brantoleum.Platform;
using Brantoleum.Progress;

namespace Brantoleum.Tests.Hud;

[Collection("Engine")]
public sealed class GamePanelTests
{
    [Theory]
    [InlineData("en-US", "1,234,567")]
    [InlineData("de-DE", "1.234.567")]
    public void ScoreShowsTheTotalWithTheGroupSeparatorsOfTheCulture(string culture, string shown)
    {
        // The culture belongs to the thread, so it is put back in the finally block even when an
        // assertion fails; otherwise later tests would format numbers differently.
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            using var s = new HudScene(GameMode.modePhysics, () => SmartPrefs.SetLong("mp_scoretotal", 1234567));
            Assert.Equal(1234567, s.User.TotalScore);
            Assert.Equal(shown, s.GP.ScoreLabel!.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData(0.02f, 1000L, 81L)]
    [InlineData(0.02f, 1L, 1L)]
    [InlineData(0f, 500L, 1L)]
    // A gap far beyond 32 bits still steps forward instead of wrapping negative.
    [InlineData(0.02f, 100_000_000_000L, 8_000_000_000L)]
    public void ScoreStepsAboutFourTimesItsGapPerSecond(float frameTime, long gap, long step)
    {
        // The rows fit 4 × frame time × gap, cut to a whole number, plus one: 0.08 × 1000 + 1 =
        // 81, and a zero frame time still gives 1. The tolerance is a millionth of the step, which
        // leaves 8000 for the huge gap but demands an exact match for the small ones.
        Assert.Equal(step, GamePanel.ScoreStep(frameTime, gap), (double)step * 1e-6);
    }

    [Fact]
    public void ComboBonusJoinsTheTotalIsAnnouncedAndTheLabelLandsExactlyOnIt()
    {
        using var s = new HudScene(GameMode.modePhysics, () => SmartPrefs.SetLong("mp_scoretotal", 500));
        s.GP.AddTargetScore(1000);
        Assert.Equal(1500, s.User.TotalScore);
        Assert.Equal(1500, s.GP.TargetScore);
        Assert.True(s.GP.ComboLabel!.GameObject.ActiveSelf);
        Assert.Equal("+1000 Combo Scores", s.GP.ComboLabel.Text);

        s.Game.Frames(1);
        // After one frame of 0.02 s the gap of 1000 has shrunk by 81, while TotalScore has held
        // the full 1500 since the call.
        Assert.Equal(500 + 81, s.GP.NowScore);
        s.Game.Seconds(3);
        // The step of at least one closes the last few points, so the label reaches the total
        // exactly instead of creeping towards it.
        Assert.Equal(1500, s.GP.NowScore);
        Assert.Equal(GamePanel.FormatScore(1500, CultureInfo.CurrentCulture), s.GP.ScoreLabel!.Text);
        Assert.False(s.GP.ComboLabel.GameObject.ActiveSelf);
    }

    [Fact]
    public void MergesReachThePanelThroughTheStagePresentation()
    {
        using var s = new HudScene(GameMode.modePhysics);
        s.Main._GSM!.MergeComplete(2, System.Numerics.Vector3.Zero, 8);
        Assert.True(s.GP._CL!.IsShow);
        s.Main._GSM.MergeComplete(2, System.Numerics.Vector3.Zero, 8);
        Assert.Equal(2, s.GP._CL.ComboCount);
        // When the combo closes its bonus is paid through the panel into the mode's total.
        long total = s.User.TotalScore;
        // The total is read after both merges, so the difference seen once the display time has
        // run out is the combo bonus alone.
        s.Game.Seconds(ComboLabel.DislayTime + 0.1f);
        Assert.Equal(total + 8, s.User.TotalScore);
        Assert.Equal("+8 Combo Scores", s.GP.ComboLabel!.Text);
    }

    [Fact]
    public void StageBarShowsStageNextStageAndAFillThatStopsWhenFull()
    {
        using var s = new HudScene(GameMode.modePhysics, () => SmartPrefs.SetInt("mp_stage", 4));
        StageBar sb = s.GP._SB!;
        Assert.Equal(("4", "5"), (sb.LabelNowStage!.Text, sb.LabelNextStage!.Text));
        sb.SetProgress(1.3f);
        Assert.Equal(1f, sb.ProgressBar!.FillAmount);
        // A lower value after the overfull one shows that the bar is not stuck at its limit.
        sb.SetProgress(0.25f);
        Assert.Equal(0.25f, sb.ProgressBar.FillAmount);
    }

    [Fact]
    public void StageCompleteInTheSlidingModeRefreshesTheItemsButNotTheStageBar()
    {
        using var s = new HudScene(GameMode.modeCurling, () => SmartPrefs.SetInt("mc_stage", 3));
        Assert.False(s.Item(GameItemType.cube7x7set).GameObject.ActiveSelf);
        // The user's values are changed without telling the panel, so the button can appear only
        // because StageComplete looks at them again. The bar still reads 3 although the highest
        // stage is now 9.
        s.User.LevelMax = 7;
        s.User.MaxStage = 9;
        s.GP.StageComplete();
        Assert.True(s.Item(GameItemType.cube7x7set).GameObject.ActiveSelf);
        Assert.Equal("3", s.GP._SB!.LabelNowStage!.Text);
    }

    [Fact]
    public void HighestDropCaptionFollowsTheDropNumberUpgrade()
    {
        using var s = new HudScene(GameMode.modePhysics, () =>
        {
            SmartPrefs.SetInt("mp_level", 8);
            SmartPrefs.SetInt("skillpoint", 1);
        });
        // A caption is 2 to the power of level + 1: 32 is level 4, and the upgrade paid with the
        // one seeded point raises it to level 5, 64.
        Assert.Equal("32", s.GP.MaxDropNumberLabel!.Text);
        Assert.True(s.Main.UseUpgradPoint(GameUpgradeType.dropnumber));
        Assert.Equal("64", s.GP.MaxDropNumberLabel.Text);
    }

    [Fact]
    public void QuestionMarkWithoutItemsPaysFiveForAVideoAndShowsTheNextCubeItsMaterialFollowsEveryDraw()
    {
        using var s = new HudScene(GameMode.modePhysics, () => SmartPrefs.SetInt("mp_stage", 2));
        // Taking away 99 empties the stock, and the count stops at zero: the video's five less the
        // one used at once make the 4 expected below.
        s.User.AddItemCount(GameItemType.nextcube, -99);
        Assert.True(s.GP.NextCubeRoot!.ActiveSelf);
        Assert.False(s.GP.NextCube!.ActiveSelf);

        s.Tap(s.GP.NextCubeQ!);
        s.WatchAdvert();
        Assert.True(s.GP.NextCube.ActiveSelf);
        Assert.False(s.GP.NextCubeQ!.GameObject.ActiveSelf);
        Assert.Equal(4, s.User.GetItemCount(GameItemType.nextcube));
        Assert.Empty(s.Rewards); // the question mark's video reports nothing of its own

        // While the preview shows, the question mark does nothing.
        s.GP.OnClickNextCube();
        // An unchanged count proves that the ignored click neither used another item nor paid out
        // again.
        Assert.Equal(4, s.User.GetItemCount(GameItemType.nextcube));

        MeshRenderer preview = s.GP.NextCube.GetComponent<MeshRenderer>()!;
        Assert.Same(GameStageManager.GetLevelMaterial(s.DC.NextDropLevel), preview.Material);
        // Calling the delegate by hand imitates a draw of level 6. Assert.Same compares
        // references, so the preview must use the level's shared material and not a copy.
        s.DC.SetNextCube!(6);
        Assert.Same(GameStageManager.GetLevelMaterial(6), preview.Material);
    }

    [Fact]
    public void QuestionMarkVideoTakesTheAdvertMarkerOffTheItemButtonItFilled()
    {
        using var s = new HudScene(GameMode.modePhysics, () => SmartPrefs.SetInt("mp_stage", 2));
        ItemButton next = s.GP.ItemButtonList.Single(b => b.SkillType == GameItemType.nextcube);
        s.User.AddItemCount(GameItemType.nextcube, -99);
        // With the stock empty, the free uses must go too before the button offers an advert, and
        // Init has to follow both changes to refresh its icon.
        next.GiveFree = 0;
        next.Init();
        Assert.True(next.ADIcon!.GameObject.ActiveSelf);

        s.Tap(s.GP.NextCubeQ!);
        s.WatchAdvert();
        // The video was started from the question mark, yet the item button must show the same
        // state: item in use, 4 left, no advert marker.
        Assert.True(next.IsUseIng);
        Assert.Equal("4", next.ItemCount!.Text);
        Assert.False(next.ADIcon.GameObject.ActiveSelf);
    }

    [Fact]
    public void TapsOnTheHudNeverDropTheHeldCubeButATapOnTheFieldDoes()
    {
        using var s = new HudScene(GameMode.modePhysics, () => SmartPrefs.SetInt("mp_stage", 2));
        // Both the held cube and the drop count are remembered, so a drop would be noticed even if
        // a new cube had already taken the old one's place.
        MergeCube held = s.DC.NowDropCube!;
        int drops = s.DC.DropCount;
        ItemButton next = s.Item(GameItemType.nextcube);

        s.Tap(next.Button!);
        // The label and the progress bar are no buttons, but a tap on them must still be kept from
        // the field.
        s.Tap(s.GP.ScoreLabel!);
        s.Tap(s.GP._SB!.ProgressBar!);
        Assert.Equal(drops, s.DC.DropCount);
        Assert.Same(held, s.DC.NowDropCube);
        // The tap on the item button was a click all the same.
        Assert.True(next.IsUseIng);

        // The same kind of tap on an open spot of the canvas does drop the cube, which proves that
        // the unchanged counts above were not due to taps being lost.
        s.Tap(new System.Numerics.Vector2(UiCanvas.ReferenceWidth / 2, 500));
        Assert.Equal(drops + 1, s.DC.DropCount);
    }
}

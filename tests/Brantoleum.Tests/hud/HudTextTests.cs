/*
 * Starts play scenes through HudScene and reads the built HUD back: label texts, start points,
 * sizes and colours. Item times go straight to the static formatter, while the other tests first
 * drive the stage manager, the upgrade panel or the stored profile. A profile a test needs is
 * written in the scene's prepare step, because the HUD is built from it. Labels collects the
 * captions under an object, and Near compares canvas points with a tolerance.
 */
using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Hud;
using Brantoleum.Platform;
using Brantoleum.Presentation;
using Brantoleum.Progress;

namespace Brantoleum.Tests.Hud;

/// <summary>HUD texts that must stay readable: timers alike, labels apart, captions that say what things are.</summary>
[Collection("Engine")]
public sealed class HudTextTests
{
    /// <summary>
    /// Seconds are padded to two digits and minutes are not: 89 splits into 1 and 29. Because of
    /// the rounding up, 0.3 still reads 0:01 and only a finished timer reads 0:00.
    /// </summary>
    [Theory]
    [InlineData(89f, "1:29")]
    [InlineData(49f, "0:49")]
    [InlineData(48.2f, "0:49")]   // whole seconds left, rounded up
    [InlineData(0.3f, "0:01")]
    [InlineData(0f, "0:00")]
    [InlineData(300f, "5:00")]
    public void ItemTimersAlwaysReadMinutesAndSeconds(float seconds, string text) =>
        Assert.Equal(text, ItemButton.RemainingText(seconds));

    [Fact]
    public void ScoreLabelsOfMergesInOnePlaceStartAboveEachOther()
    {
        using var s = new HudScene(GameMode.modePhysics);
        GameStageManager gsm = s.Main._GSM!;
        // No frame runs between the four merges, and they lie only 0.1 apart, so without stacking
        // their labels would start almost on top of each other.
        for (int i = 0; i < 4; i++) gsm.MergeComplete(3 + i, new Vector3(0.1f * i, 2, 0), 16);
        var starts = gsm.ScoreList.Where(l => l.IsUse).Select(l => GameStageManager.CanvasPoint(l.Label!)).ToList();
        Assert.Equal(4, starts.Count);
        // Compares each pair once; the 0.01 absorbs float error in the step.
        for (int i = 0; i < starts.Count; i++)
            for (int j = i + 1; j < starts.Count; j++)
                Assert.True(MathF.Abs(starts[i].Y - starts[j].Y) >= GameStageManager.ScoreLabelStackStep - 0.01f, $"{starts[i]} and {starts[j]}");

        // A merge elsewhere is not moved.
        Vector3 far = new(-3, 2, 0);
        gsm.MergeComplete(2, far, 8);
        Vector3 screen = s.DC.MainCamera!.WorldToScreenPoint(far);
        // ScoreListIndex is the slot the next label will take, so the newest is one before it.
        // Adding Count first keeps the index from going negative: index 0 in a list of 10 gives 9.
        GameScoreLabel last = gsm.ScoreList[(gsm.ScoreListIndex + gsm.ScoreList.Count - 1) % gsm.ScoreList.Count];
        Assert.Equal(UiCanvas.FromScreen(new Vector2(screen.X, screen.Y)), GameStageManager.CanvasPoint(last.Label!), new Near(0.5f));
    }

    [Theory]
    [InlineData(GameMode.modePhysics, StringIndex.HudStage)]
    [InlineData(GameMode.modeCurling, StringIndex.HudStageDropOnly)]
    public void StageBarCaptionIsLightAndSaysWhereStagesAdvance(GameMode mode, int captionId)
    {
        string caption = LangManager.GetString(captionId);
        using var s = new HudScene(mode);
        UiLabel label = Labels(s.GP._SB!.GameObject).Single(l => l.GameObject.Name == "Title");
        Assert.Equal(caption, label.Text);
        // Font sizes are canvas units, so the scale turns them into window pixels.
        Assert.True(label.FontSize * UiCanvas.Scale >= 18, $"caption {label.FontSize} units");
        // The three channels sum to 3 for white; above 2.4 means they average more than 0.8.
        Assert.True(label.Color.R + label.Color.G + label.Color.B > 2.4f, $"caption colour {label.Color}");
    }

    [Fact]
    public void NextCubePlaceSaysWhatItIsForUntilTheItemIsOffered()
    {
        using var s = new HudScene(GameMode.modePhysics, () => SmartPrefs.SetInt("mp_stage", 1));
        Assert.True(s.GP.NextCubeLocked!.ActiveInHierarchy);
        Assert.False(s.GP.NextCubeRoot!.ActiveSelf);
        Assert.Contains($"stage {UserInfo.NextCubeStage}", string.Join(" ", Labels(s.GP.NextCubeLocked).Select(l => l.Text)));

        // The stored stage alone changes nothing on screen: the profile has to be loaded again,
        // and then the panel told to look at it.
        SmartPrefs.SetInt("mp_stage", UserInfo.NextCubeStage);
        UserInfo.Reset();
        UserInfo.Init();
        s.GP.OnUserLevelUp();
        Assert.True(s.GP.NextCubeRoot.ActiveSelf);
        Assert.False(s.GP.NextCubeLocked.ActiveSelf);
    }

    [Fact]
    public void UpgradeButtonsTurnGreyWhenNoPointIsLeft()
    {
        using var s = new HudScene(GameMode.modeCurling, () =>
        {
            SmartPrefs.SetInt("mc_level", 12);
            SmartPrefs.SetInt("skillpoint", 1);
        }, seed: 3);
        Assert.True(s.UP.Show());
        UpgradeButton speed = s.Upgrade(GameUpgradeType.autodropspeed);
        Color usable = speed.Button!.Color;
        Assert.NotEqual(UpgradeButton.DisabledColor, usable);

        speed.Button.Click();
        // The wait is in unscaled time because the open panel holds the game clock at 0.
        s.RealSeconds(speed.Tweener.Duration + 0.1f);
        Assert.Equal(0, s.User.SkillPoint);
        foreach (UpgradeButton b in s.UP.UpButtonList)
        {
            Assert.False(b.Button!.Interactable);
            Assert.Equal(UpgradeButton.DisabledColor, b.Button.Color);
        }
        Time.TimeScale = 1;
    }

    private static List<UiLabel> Labels(GameObject go)
    {
        var list = new List<UiLabel>();
        go.GetComponentsInChildren(list, true);
        return list;
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Points that count as equal must share a hash, and a tolerance allows no hash built from
        /// the coordinates.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}

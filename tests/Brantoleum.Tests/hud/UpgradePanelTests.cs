/*
 * Follows the upgrade panel from opening to closing: it opens when there is a point, stops the
 * game clock, spends a point for each accepted click and closes itself after the last one, unless
 * it draws an offer of one more point for a video. Since the time scale is 0 meanwhile, the waits
 * run on real time. Points builds the usual profile, and stored spend counters bring an upgrade to
 * its limit.
 */
using Brantoleum.Screens;
using Brantoleum.Game;
using Brantoleum.Hud;
using Brantoleum.Platform;
using Brantoleum.Progress;

namespace Brantoleum.Tests.Hud;

[Collection("Engine")]
public sealed class UpgradePanelTests
{
    /// <summary>
    /// Returns an action instead of writing at once, because HudScene clears the preferences first
    /// and only then runs it. The default level 12 leaves room in the upgrades clicked here.
    /// </summary>
    private static Action Points(int points, int level = 12) => () =>
    {
        SmartPrefs.SetInt("mc_level", level);
        SmartPrefs.SetInt("skillpoint", points);
    };

    [Fact]
    public void WithoutPointsItDoesNotOpenAndTheGameRuns()
    {
        using var s = new HudScene(GameMode.modeCurling, Points(0));
        Assert.False(s.UP.Show());
        Assert.False(s.UP.IsShow);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void ClosesOneUnscaledSecondAfterTheLastPointWhileTheGameStandsStill()
    {
        // Seed 3 draws no offer at the first close.
        using var s = new HudScene(GameMode.modeCurling, Points(2), seed: 3);
        Assert.True(s.UP.Show());
        Assert.Equal(0f, Time.TimeScale);
        // Taken once the panel is open, so any later difference would mean the game clock moved.
        float gameTime = Time.GameTime;
        UpgradeButton speed = s.Upgrade(GameUpgradeType.autodropspeed);

        speed.Button!.Click();
        speed.Button.Click(); // ignored while the spend plays
        Assert.Equal(1, s.User.SkillPoint);
        // Runs past the moment of the closing check; the panel must stay, as one point is left.
        s.RealSeconds(speed.Tweener.Duration + UpgradePanel.CheckDelay + 0.1f);
        Assert.True(s.UP.IsShow);
        // The decimal sign follows the machine's culture, so a comma is accepted as well.
        Assert.Equal("2.74s", speed.Info!.Text.Replace(',', '.'));

        s.Upgrade(GameUpgradeType.chargecount).Button!.Click();
        Assert.Equal(0, s.User.SkillPoint);
        float start = Time.RealtimeSinceStartup;
        // RunUntil gives a negative number when the limit passes; a result above 0 also shows that
        // the panel did not close on the click itself.
        Assert.True(s.Game.RunUntil(() => !s.UP.IsShow, 200) > 0);
        float closedAfter = Time.RealtimeSinceStartup - start;

        Assert.Equal(speed.Tweener.Duration + UpgradePanel.CheckDelay, closedAfter, 0.05f);
        Assert.Equal(gameTime, Time.GameTime);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(s.UP.UseOneMore);
    }

    [Fact]
    public void OneOpeningInAboutFiveOffersAPointForAVideoOnlyOnce()
    {
        using var s = new HudScene(GameMode.modeCurling, Points(0));
        int offers = 0;
        for (int i = 0; i < 40; i++)
        {
            // Each round starts with no points, so this one is the only one to spend and the click
            // below always leads to the closing check.
            s.User.GainUpgradePoint(1);
            Assert.True(s.UP.Show());
            s.Upgrade(GameUpgradeType.chargecount).Button!.Click();
            s.RealSeconds(1.5f);
            // A closed panel means no offer was drawn this time.
            if (!s.UP.IsShow) continue;
            offers++;
            Assert.True(s.UP.OneMoreGroup!.GameObject.ActiveSelf);
            Assert.Equal(0f, Time.TimeScale);

            s.UP.OneMoreButton!.Click();
            s.WatchAdvert();
            Assert.Equal(1, s.User.SkillPoint);
            Assert.Equal("upgrade", s.Rewards[^1]);
            s.Upgrade(GameUpgradeType.chargecount).Button!.Click();
            s.RealSeconds(1.5f);
            Assert.False(s.UP.IsShow); // the offer was made: no second one
            Assert.Equal(1f, Time.TimeScale);
        }
        // One in five of 40 openings would be 8; the band leaves room for the spread of the draw.
        Assert.InRange(offers, 3, 15);
    }

    /// <summary>
    /// The values are points already spent, the best level and whether no room is left. Drop number
    /// at level 6 takes one point and automatic drop speed takes 20, so 0 and 19 are the last
    /// counts still open.
    /// </summary>
    [Theory]
    [InlineData(GameUpgradeType.dropnumber, 1, 6, true)]
    [InlineData(GameUpgradeType.dropnumber, 0, 6, false)]
    [InlineData(GameUpgradeType.autodropspeed, 20, 12, true)]
    [InlineData(GameUpgradeType.autodropspeed, 19, 12, false)]
    [InlineData(GameUpgradeType.chargecount, 60, 12, true)]
    public void UpgradeWithoutRoomShowsFullAndCannotBePressed(GameUpgradeType kind, int spent, int level, bool full)
    {
        using var s = new HudScene(GameMode.modeCurling, () =>
        {
            // The trailing call runs the returned action here. One point is given so the panel
            // opens and only missing room can disable the button.
            Points(1, level)();
            Prefs.SetInt("usepoint_" + kind, spent);
        });
        Assert.True(s.UP.Show());
        UpgradeButton b = s.Upgrade(kind);
        Assert.Equal(full, b.Full!.GameObject.ActiveSelf);
        Assert.Equal(!full, b.Button!.Interactable);
        Assert.Equal(!full, b.UpArraw!.GameObject.ActiveSelf);
    }

    [Fact]
    public void NewBestLevelInTheSlidingModeOpensThePanelWithItsPoint()
    {
        using var s = new HudScene(GameMode.modeCurling, () => SmartPrefs.SetInt("mc_level", 5));
        s.Main.PostStack.Push(6);
        // Pushed levels are handled at intervals and not at once, so a full interval has to pass.
        s.Game.Seconds(MainScript.PostCheckInterval + 0.1f);
        Assert.Equal(6, s.User.LevelMax);
        Assert.Equal(1, s.User.SkillPoint);
        // The level-up screen comes first; its continue opens the panel.
        Assert.True(s.Main._RP!.IsShow);
        Assert.False(s.UP.IsShow);
        s.Game.Seconds(ResultPanel.ContinueDelay + 0.1f);
        s.Main._RP.ButtonNextLevel();
        Assert.True(s.UP.IsShow);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void DropNumberSpentOnThePanelRaisesTheHighestDropCaption()
    {
        using var s = new HudScene(GameMode.modeCurling, Points(1));
        Assert.Equal("32", s.GP.MaxDropNumberLabel!.Text);
        Assert.True(s.UP.Show());

        s.Upgrade(GameUpgradeType.dropnumber).Button!.Click();
        // Checked without running a frame: the click spends the point and renews the caption
        // directly, from 32 to 64.
        Assert.Equal(5, s.User.DropCubeLevelMax);
        Assert.Equal("64", s.GP.MaxDropNumberLabel.Text);
    }
}

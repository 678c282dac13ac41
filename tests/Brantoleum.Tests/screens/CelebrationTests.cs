/*
 * Drives the level-up, rating and stage-clear panels in a headless scene and checks what opens,
 * when, and whether play stands still meanwhile. A ScreenScene loads the scene after running a
 * callback that stores preferences; the tests then let time pass and press keys or call the
 * panels' methods. The panels hold Time.TimeScale at 0 while open, so their delays have to run on
 * real time. The name-entry test also talks to a loopback ranking server, with Wait running frames
 * until the requests are answered.
 */
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;
using Brantoleum.Progress;
using Brantoleum.Ranking;
using Brantoleum.Screens;
using Brantoleum.Services;
using Brantoleum.Tests.Ranking;

namespace Brantoleum.Tests.Screens;

/// <summary>
/// Time, Prefs and RealTimeRankManager are static, so tests that use them must not overlap; xUnit
/// runs the tests of one collection one after another.
/// </summary>
[Collection("Engine")]
public class CelebrationTests
{
    /// <summary>
    /// Without stored consent the consent panel opens on loading and holds the game at time scale
    /// 0, in front of what is tested here.
    /// </summary>
    private static void Agreed() => Prefs.SetInt(AgreePanel.AgreeKey, 1);

    [Theory]
    [InlineData(5, 361)]
    [InlineData(22, 378)]
    [InlineData(23, -1)]
    [InlineData(40, -1)]
    public void NewBestLevelOpensTheLevelUpScreenWithItsLineAndOffersContinueAfterThreeRealSeconds(int level, int line)
    {
        using var s = new ScreenScene(GameScenes.Physics, Agreed);
        ResultPanel rp = s.Main._RP!;
        s.Main.PostStack.Push(level);
        // A pushed level waits on the stack until the next check, so the scene runs 0.05 seconds
        // past one interval.
        s.Game.Seconds(MainScript.PostCheckInterval + 0.05f);

        Assert.True(rp.IsShow);
        Assert.Equal(level, s.User.LevelMax);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(GameDefine.GetLevelString(level), rp.LevelLabel!.Text);
        Assert.Same(GameStageManager.GetLevelMaterial(level), rp.showCube!.Material);
        Assert.True(rp.panelMask!.ActiveSelf && rp.effectConfetti!.ActiveSelf && rp.showCube.GameObject.ActiveSelf);
        if (line > 0) Assert.Equal(LangManager.GetString(line), rp.MentLabel!.Text);
        else Assert.Contains(rp.MentLabel!.Text, Enumerable.Range(361, 18).Select(LangManager.GetString));
        Assert.Contains("levelup", s.Sounds);

        // Stops 0.1 seconds short of the delay; the 0.2 seconds further down then end 0.1 past it,
        // so the button must appear between the two.
        s.Game.Seconds(ResultPanel.ContinueDelay - 0.1f);
        Assert.False(rp.ContinueButton!.ActiveSelf);
        s.Key(Key.Escape); // nothing to continue with yet
        Assert.True(rp.IsShow);
        s.Game.Seconds(0.2f);
        Assert.True(rp.ContinueButton.ActiveSelf);
        Assert.Contains("celebrate", s.Sounds);

        s.Key(Key.Enter);
        Assert.False(rp.IsShow);
        Assert.False(rp.panelMask.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void InTheSlidingModeContinueOpensTheUpgradePanelInsteadOfTheCallback()
    {
        using var s = new ScreenScene(GameScenes.Curling, () =>
        {
            Agreed();
            // The stored skill point gives the upgrade panel something to spend.
            SmartPrefs.SetInt(UserInfo.SkillPointKey, 1);
        });
        int called = 0;
        Assert.True(s.Main._RP!.Show(7, _ => called++));
        // A second Show while the panel is open is refused. Both callbacks raise the same counter,
        // so the zero below covers the refused one too.
        Assert.False(s.Main._RP.Show(8, _ => called++));
        s.Game.Seconds(ResultPanel.ContinueDelay + 0.1f);
        s.Main._RP.ButtonNextLevel();
        Assert.Equal(0, called);
        Assert.True(s.Main._UP!.IsShow);
    }

    [Fact]
    public void TheRatingPromptShowsOnTheThirdLaunchOnlyAndOnlyOnce()
    {
        // Not a using declaration, because Relaunch puts a new scene into the variable; the
        // finally block disposes whichever is current.
        var s = new ScreenScene(GameScenes.Physics, Agreed);
        try
        {
            for (int launch = 1; launch <= 4; launch++)
            {
                Assert.Equal(launch, VeltoAnalytics.Manager.TotalPlayCount);
                ResultPanel rp = s.Main._RP!;
                // Two level-ups in each launch, levels 5 and 6, so a prompt that came back within
                // the third launch would be caught as well.
                for (int press = 0; press < 2; press++)
                {
                    Assert.True(rp.Show(5 + press, null));
                    s.Game.Seconds(ResultPanel.ContinueDelay + 0.1f);
                    // On launch 3 this first press opens the prompt and leaves the level-up screen
                    // open, so a second press is needed to close it.
                    rp.ButtonNextLevel();
                    bool prompt = launch == 3 && press == 0;
                    Assert.Equal(prompt, s.Main._RateP!.IsShow);
                    Assert.Equal(prompt, rp.IsShow); // the level-up screen waits under the prompt
                    if (!prompt) continue;
                    Assert.Equal(0f, Time.TimeScale);
                    s.Key(Key.Escape); // "later"
                    Assert.False(s.Main._RateP.IsShow);
                    rp.ButtonNextLevel();
                    Assert.False(rp.IsShow);
                }
                // The mark reaches the stored text on launch 3, even though the prompt was
                // answered with "later", and is still there on launch 4.
                Assert.Equal(launch >= 3, s.StoredText.Contains("\"israte\""));
                if (launch < 4) s = s.Relaunch(GameScenes.Physics);
            }
        }
        finally
        {
            s.Dispose();
        }
    }

    /// <summary>
    /// With no previous rank (0) the count starts at 100 and runs down to 37; from 45 it starts at
    /// 45; when both are 37 the label already shows the final number.
    /// </summary>
    [Theory]
    [InlineData(37, 0, 100)]
    [InlineData(37, 37, 37)]
    [InlineData(37, 45, 45)]
    public void TheStageClearRankCountsInRealTimeFromThePreviousRankOr100(int now, int prev, int first)
    {
        using var s = new ScreenScene(GameScenes.Physics, Agreed);
        StageClearPanel scp = s.Main._SCP!;
        // The rank is shown only to a named player here; the unnamed one further down finds the
        // same object hidden.
        RealTimeRankManager.IsSetAccountName = true;
        Assert.True(scp.Show());
        Assert.True(scp.RankObject!.ActiveSelf);
        Assert.Equal("", scp.RankLabel!.Text);

        scp.NotifyRankUpdate(now, prev);
        Assert.Equal(first.ToString(), scp.RankLabel.Text);
        var shown = new List<int>();
        // Notes the label only when it changes and stops once the new rank is reached. The cap of
        // 200 frames turns a count that gets stuck into a failed assertion instead of an endless
        // loop.
        for (int i = 0; i < 200 && (shown.Count == 0 || shown[^1] != now); i++)
        {
            s.Game.Frames(1);
            int v = int.Parse(scp.RankLabel.Text);
            if (shown.Count == 0 || shown[^1] != v) shown.Add(v);
        }
        Assert.Equal(now, shown[^1]);
        Assert.Equal(shown.OrderByDescending(v => v), shown); // only downwards
        Assert.Equal(0f, Time.TimeScale);
        scp.NotifyRankUpdate(0, 5); // no rank known: nothing changes
        Assert.Equal(now.ToString(), scp.RankLabel.Text);
    }

    [Fact]
    public async Task AnUnnamedPlayerIsAskedForANameAndTheScoreIsPostedOnContinue()
    {
        await using LoopbackRankServer server = await LoopbackRankServer.StartAsync();
        using var s = new ScreenScene(GameScenes.Physics, () =>
        {
            Agreed();
            Config.RankServerOrigin = server.Origin;
            Config.RankGameKey = LoopbackRankServer.Key;
            // The stored stage is 2 while the label checked below reads "1", one less than what is
            // stored.
            SmartPrefs.SetInt("mp_stage", 2);
            SmartPrefs.SetLong("mp_scoretotal", 5000);
        });
        try
        {
            // Lets requests already under way finish, so that the later Wait is about the posted
            // score.
            Wait(s);
            StageClearPanel scp = s.Main._SCP!;
            Assert.True(scp.Show());
            Assert.Equal("1", scp.LevelLabel!.Text);
            Assert.False(scp.RankObject!.ActiveSelf);
            s.Game.Seconds(StageClearPanel.ContinueDelay - 0.1f);
            Assert.False(s.Main._UIP!.IsShow);
            s.Game.Seconds(0.2f);
            Assert.True(s.Main._UIP.IsShow);
            Assert.True(scp.ContinueButton!.ActiveSelf);

            s.Main._UIP.nameInput!.Text = "cubefan";
            s.Main._UIP.OnButtonOK();
            Assert.True(RealTimeRankManager.IsSetAccountName);
            Assert.False(s.Main._RUP!.IsShow);

            // The name alone has not brought up the banner; the score goes out when the panel is
            // continued, and the answer needs another Wait.
            scp.ButtonNextLevel();
            Assert.Equal(1f, Time.TimeScale);
            Wait(s);
            Assert.True(s.Main._RUP.IsShow); // the posted score's rank on the banner
            Assert.Equal(1, RealTimeRankManager.userRank);
        }
        finally
        {
            // Config is static and outlives the test, so a later scene would otherwise try to
            // reach a server that has stopped.
            Config.RankServerOrigin = "";
            Config.RankGameKey = "brantoleum-dev-key";
        }
    }

    [Fact]
    public void ClosingTheNameEntryWithoutANamePostsNothingOnContinue()
    {
        using var s = new ScreenScene(GameScenes.Physics, Agreed);
        StageClearPanel scp = s.Main._SCP!;
        Assert.True(scp.Show());
        s.Game.Seconds(StageClearPanel.ContinueDelay + 0.1f);
        s.Main._UIP!.OnButtonClose();
        scp.ButtonNextLevel();
        Assert.False(scp.PostSetUserRank);
        // A few frames give a wrongly opened rank banner the chance to show itself.
        s.Game.Frames(5);
        Assert.False(s.Main._RUP!.IsShow);
    }

    [Fact]
    public void EnterConfirmsATypedNameWithoutAlsoContinuingTheStageClearUnderIt()
    {
        using var s = new ScreenScene(GameScenes.Physics, Agreed);
        StageClearPanel scp = s.Main._SCP!;
        Assert.True(scp.Show());
        s.Game.Seconds(StageClearPanel.ContinueDelay + 0.1f);
        Assert.True(s.Main._UIP!.IsShow);
        s.Game.Backend.Type("cubefan");
        s.Game.Frames(1);
        s.Key(Key.Enter);
        // Two more frames make sure the same key press does not reach the stage clear once the
        // name entry is gone.
        s.Game.Frames(2);
        Assert.False(s.Main._UIP.IsShow);
        Assert.True(scp.PostSetUserRank);
        Assert.True(scp.IsShow);
        s.Key(Key.Enter); // now it is the stage clear's turn
        Assert.False(scp.IsShow);
    }

    /// <summary>
    /// Runs frames until no request is pending. Each round waits up to 20 ms for an answer posted
    /// to the main thread, then runs a frame to handle it. The count is read after the frame, so a
    /// request begun in that frame is waited for too. After 15 real seconds the test fails.
    /// </summary>
    private static void Wait(ScreenScene s)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        do
        {
            Assert.True(clock.Elapsed.TotalSeconds < 15, "the ranking server did not answer in time");
            MainThread.WaitForPost(TimeSpan.FromMilliseconds(20));
            s.Game.Engine.RunFrame();
        } while (RealTimeRankManager.PendingRequests > 0);
    }
}

/*
 * Takes item buttons through ready, in use, cooling and ready again, checking held counts, sweep,
 * labels and sounds on the way. Tests press by OnUse or by the button's click, then move the
 * headless clock forward by seconds, often to just before and just after a phase should end.
 * Preferences written before the scene loads decide which items are offered. The restart test
 * differs in keeping one preference file across two scenes.
 */
using Brantoleum.Game;
using Brantoleum.Hud;
using Brantoleum.Platform;
using Brantoleum.Progress;

namespace Brantoleum.Tests.Hud;

[Collection("Engine")]
public sealed class ItemButtonTests
{
    /// <summary>
    /// Items are gated by stage, quake for one appearing at stage 10, so stage 20 offers those used
    /// here. It has to run as the scene's prepare step, before the buttons are set up.
    /// </summary>
    private static void AllItems() => SmartPrefs.SetInt("mp_stage", 20);

    /// <summary>
    /// The numbers are seconds of use and of cooling. The 0 for nextcube skips the cooling branch,
    /// so that item must be ready as soon as its 300 seconds are over.
    /// </summary>
    [Theory]
    [InlineData(GameItemType.cube7x7set, 1f, 60f)]
    [InlineData(GameItemType.quake, 1f, 3f)]
    [InlineData(GameItemType.nextcube, 300f, 0f)]
    public void PressRunsWhiteThenCoolsGreenAndIgnoresPressesUntilIdle(GameItemType kind, float use, float cool)
    {
        using var s = new HudScene(GameMode.modePhysics, AllItems);
        ItemButton b = s.Item(kind);
        s.User.AddItemCount(kind, 2);
        // Read back instead of taken as 2, since a shown item may already hold its free one. The
        // test needs at least two, one for each press that is accepted.
        int held = s.User.GetItemCount(kind);

        b.OnUse();
        Assert.True(b.IsUseIng);
        Assert.Equal(held - 1, s.User.GetItemCount(kind));
        Assert.Equal((held - 1).ToString(), b.ItemCount!.Text);
        // Alpha is forced to 1 on the copy, so only the hue of the phase is compared and not how
        // transparent the sweep is.
        Assert.Equal(b.UseColor, b.TimeStep!.Color with { A = 1 });
        Assert.Equal(1f, b.TimeStep.FillAmount);
        Assert.Contains("skilluse", s.Sounds);

        s.Game.Seconds(use / 2);
        // The sweep empties as time runs: for nextcube this is 150 of 300 seconds, with half the
        // fill left and 2:30 on the label.
        Assert.Equal(0.5f, b.TimeStep.FillAmount, 0.02f);
        // The face is darkened under the sweep while the time counts down.
        Assert.True(b.Shade!.GameObject.ActiveSelf);
        Assert.Equal(ItemButton.RemainingText(use / 2), b.TimeLabel!.Text);
        // The elapsed share is summed in single precision, so a long phase ends a few frames late.
        s.Game.Seconds(use / 2 + use * 0.002f + 0.05f);
        if (cool > 0)
        {
            Assert.True(b.IsCoolTimeIng);
            Assert.Equal(b.CoolColor, b.TimeStep.Color with { A = 1 });
            // Stops short of the end of cooling. For a use of 1 second the wait before already ran
            // about 0.05 into it, so a cooling of 60 stands near 59.85 here, and the 0.3 below
            // carries it to about 60.15.
            s.Game.Seconds(cool - 0.2f);
            // Both ways of pressing must be refused while cooling, and neither may cost an item.
            b.OnUse();
            b.Button!.Click();
            Assert.True(b.IsCoolTimeIng);
            Assert.Equal(held - 1, s.User.GetItemCount(kind));
            s.Game.Seconds(0.3f);
        }
        Assert.True(b.IsReady);
        Assert.False(b.TimeStep.GameObject.ActiveSelf);
        Assert.False(b.Shade.GameObject.ActiveSelf);
        b.OnUse();
        Assert.Equal(held - 2, s.User.GetItemCount(kind));
    }

    [Fact]
    public void WatchedVideoOnQuakeWithNoneHeldGrantsTwelveAndUsesOneAtOnce()
    {
        using var s = new HudScene(GameMode.modePhysics, AllItems);
        ItemButton quake = s.Item(GameItemType.quake);
        // Takes away far more than is held, so that Init finds the button with none.
        s.User.AddItemCount(GameItemType.quake, -99);
        quake.Init();
        // Shown with none held: GiveFree hands one out, so spend it first.
        quake.OnUse();
        // One second of use and three of cooling, plus a little slack, so the button is idle again
        // when it is clicked.
        s.Game.Seconds(4.1f);
        Assert.Equal(0, s.User.GetItemCount(GameItemType.quake));
        Assert.True(quake.ADIcon!.GameObject.ActiveSelf);

        // With none held the click asks for a rewarded video instead of starting the item. The
        // reward adds 12 and one is used straight away, which leaves 11.
        quake.Button!.Click();
        s.WatchAdvert();
        Assert.Equal(11, s.User.GetItemCount(GameItemType.quake));
        Assert.Equal("11", quake.ItemCount!.Text);
        Assert.False(quake.ADIcon.GameObject.ActiveSelf);
        Assert.True(quake.IsUseIng);
        Assert.Equal(["quake"], s.Rewards);
    }

    [Fact]
    public void ShownItemWithNoneHeldGetsItsFreeOneAndTheTipStaysUntilTheFirstPress()
    {
        using var s = new HudScene(GameMode.modePhysics, AllItems);
        ItemButton b = s.Item(GameItemType.probabilityup);
        Assert.Equal(1, s.User.GetItemCount(GameItemType.probabilityup));
        Assert.True(b.Tips!.GameObject.ActiveSelf);

        b.OnUse();
        Assert.False(b.Tips.GameObject.ActiveSelf);
        // The first press is remembered under a key made of the prefix and the item's name, which
        // is why the second Init below does not bring the tip back.
        Assert.Equal(1, Prefs.GetInt("tips_probabilityup"));
        s.User.StartHiLevelCubeDrop();
        // Brackets a run of 120 seconds: still in use at 119.5, over at 120.5.
        s.Game.Seconds(119.5f);
        Assert.True(b.IsUseIng);
        s.Game.Seconds(1f);
        Assert.False(s.User.IsHiLevelCubeDrop);
        Assert.True(b.IsReady); // no cooling after the higher draw
        b.Init();
        Assert.False(b.Tips.GameObject.ActiveSelf);
    }

    [Fact]
    public void ItemThatComesWithANewStageShowsItselfWithOneItemAndItsExplanation()
    {
        using var s = new HudScene(GameMode.modePhysics, () => SmartPrefs.SetInt("mp_stage", 9));
        ItemButton quake = s.Item(GameItemType.quake);
        Assert.False(quake.GameObject.ActiveSelf);
        // The stage is raised before the panel is told, because StageComplete decides from the
        // profile which items are new.
        s.User.MaxStage = 10;
        s.GP.StageComplete();
        Assert.True(quake.GameObject.ActiveSelf);
        Assert.True(quake.Explain!.GameObject.ActiveSelf);
        Assert.Equal(1, s.User.GetItemCount(GameItemType.quake));
        Assert.Contains("skillready", s.Sounds);
        // Delay and duration come from the tween itself, so a change to its timing does not break
        // the test.
        s.Game.Seconds(quake.ExplainTween.Delay + quake.ExplainTween.Duration + 0.1f);
        Assert.False(quake.Explain.GameObject.ActiveSelf);
    }

    [Fact]
    public void DropNumberSpendsThePointThenHidesAfterItsCoolingWhenNoRoomIsLeft()
    {
        using var s = new HudScene(GameMode.modePhysics, () =>
        {
            // Level 6 leaves room for just one more drop step, so the single point uses up both
            // the points and the room.
            SmartPrefs.SetInt("mp_level", 6);
            SmartPrefs.SetInt("skillpoint", 1);
        });
        ItemButton b = s.Item(GameItemType.dropnumber);
        Assert.True(b.GameObject.ActiveSelf);
        b.OnUse();
        Assert.Equal(5, s.User.DropCubeLevelMax);
        Assert.Equal(0, s.User.SkillPoint);
        // The caption is a power of two one above the level: level 5 reads 2 to the power 6, that
        // is 64.
        Assert.Equal("64", s.GP.MaxDropNumberLabel!.Text);
        // Use takes 1 second and cooling 180. At 180.5 the button is still there, and at 181.5 it
        // has gone.
        s.Game.Seconds(1f + 180f - 0.5f);
        Assert.True(b.GameObject.ActiveSelf);
        s.Game.Seconds(1f);
        Assert.False(b.GameObject.ActiveSelf);
    }

    [Fact]
    public void StartThatFailsPlaysErrorAndSpendsNothing()
    {
        using var s = new HudScene(GameMode.modePhysics, () =>
        {
            SmartPrefs.SetInt("mp_level", 6);
            SmartPrefs.SetInt("skillpoint", 1);
        });
        ItemButton b = s.Item(GameItemType.dropnumber);
        Assert.True(s.Main.UseUpgradPoint(GameUpgradeType.dropnumber)); // the point goes elsewhere first
        // Taken after the point is spent, so the comparison below covers the refused press alone.
        int held = s.User.GetItemCount(GameItemType.dropnumber);

        b.OnUse();
        Assert.Equal("error", s.Sounds[^1]);
        Assert.True(b.IsReady);
        Assert.Equal(held, s.User.GetItemCount(GameItemType.dropnumber));
    }

    [Fact]
    public void RunningAndCoolingItemsComeBackWithTheirTimeLeftAfterARestart()
    {
        string folder = Directory.CreateTempSubdirectory("brantoleum-items-").FullName;
        // HudScene resets the preferences before it calls this, so each of the two scenes has to
        // open the file again to see what the other left.
        void Prepare()
        {
            Prefs.Open(Path.Combine(folder, Prefs.FileName));
            AllItems();
        }
        int held;
        try
        {
            using (var s = new HudScene(GameMode.modePhysics, Prepare))
            {
                s.User.AddItemCount(GameItemType.nextcube, 2);
                s.Item(GameItemType.nextcube).OnUse();
                held = s.User.GetItemCount(GameItemType.nextcube);
                s.Item(GameItemType.cube7x7set).OnUse();
                s.Game.Seconds(2);
                // Quitting comes before the scene is disposed, because Dispose resets the
                // preferences and the times left must be in the file by then.
                s.Game.Engine.Quit();
            }

            using (var s = new HudScene(GameMode.modePhysics, Prepare))
            {
                ItemButton next = s.Item(GameItemType.nextcube);
                Assert.True(next.IsUseIng);
                // About 2 of the 300 seconds were used up before the quit; the range allows for
                // the frames each scene runs at its start.
                Assert.InRange(next.TimeLeft, 297f, 298.5f);
                Assert.True(s.GP.NextCube!.ActiveSelf, "the preview of the running item is not shown again");
                Assert.Equal(held, s.User.GetItemCount(GameItemType.nextcube));
                ItemButton row = s.Item(GameItemType.cube7x7set);
                Assert.True(row.IsCoolTimeIng);
                // The 2 seconds covered 1 of use and about 1 of cooling, so close to 59 of 60
                // remain.
                Assert.InRange(row.TimeLeft, 58f, 59.5f);
                Assert.Equal(ItemButton.RemainingText(row.TimeLeft), row.TimeLabel!.Text);
                // No free item is handed out for a kind that is still cooling down.
                Assert.Equal(0, s.User.GetItemCount(GameItemType.cube7x7set));

                s.Game.Seconds(60);
                Assert.True(row.IsReady);
            }
        }
        finally
        {
            // A scene whose constructor throws is never disposed, so the preferences are reset
            // here too, before the folder they were opened in is deleted.
            Prefs.Reset();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void LeavingThePlaySceneWhileTheHigherDrawRunsEndsIt()
    {
        using var s = new HudScene(GameMode.modePhysics, AllItems);
        ItemButton b = s.Item(GameItemType.probabilityup);
        b.OnUse();
        Assert.True(b.IsUseIng);
        Assert.True(s.User.IsHiLevelCubeDrop);

        // The button that would end the draw goes with the scene; the profile stays.
        s.Game.Load(GameScenes.Title, () => { });
        // No frames are run after the load, so the flag has to be cleared by the change of scene
        // and not by the item's timer.
        Assert.False(s.User.IsHiLevelCubeDrop);
    }
}

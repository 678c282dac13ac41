/*
 * Checks that the game waits for the player's consent, on the title and in a play scene, and that
 * a stored consent is not asked for again. The scenes here load without stored preferences, so the
 * consent panel is open from the start with time scale 0. Agreeing, by the button or by Enter,
 * stores the answer and lets time run.
 */
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Screens;

namespace Brantoleum.Tests.Screens;

[Collection("Engine")]
public class ConsentTests
{
    [Fact]
    public void FirstLaunchAsksOverTheTitleAgreeingStoresItAtOnceAndTheNextLaunchAsksNothing()
    {
        var s = new ScreenScene(GameScenes.Title);
        try
        {
            AgreePanel ap = s.Title._AP!;
            Assert.True(ap.IsShow);
            Assert.Equal(0f, Time.TimeScale);
            Assert.True(ap.Agree1 && ap.Agree2);
            Assert.True(ap.AgreeButton!.Interactable);
            Assert.All(ap.CheckObjectList, t => Assert.True(t!.ActiveSelf));

            s.Tap(ap.AgreeButton);
            Assert.False(ap.IsShow);
            Assert.Equal(1f, Time.TimeScale);
            Assert.Contains("\"agree\"", s.StoredText); // on disk before any quit

            // The relaunch keeps the stored preferences, so this shows that the consent is read
            // back.
            s = s.Relaunch(GameScenes.Title);
            Assert.False(s.Title._AP!.IsShow);
            Assert.Equal(1f, Time.TimeScale);
        }
        finally
        {
            s.Dispose();
        }
    }

    [Fact]
    public void AnUntickedBoxDisablesAgreeWhosePressOnlyPlaysTheErrorSound()
    {
        using var s = new ScreenScene(GameScenes.Title);
        AgreePanel ap = s.Title._AP!;
        // Both boxes start ticked, so one toggle unticks the second, which is index 1 in the list.
        ap.OnToggle2();
        Assert.False(ap.CheckObjectList[1]!.ActiveSelf);
        Assert.False(ap.AgreeButton!.Interactable);
        // Cleared so that the list compared below holds just the two presses, one sound from the
        // tap and one from Enter.
        s.Sounds.Clear();

        s.Tap(ap.AgreeButton);
        s.Key(Key.Enter);
        Assert.Equal(["error", "error"], s.Sounds);
        Assert.True(ap.IsShow);
        Assert.False(AgreePanel.IsAgreed);
        Assert.Equal(0f, Time.TimeScale);

        ap.OnToggle2();
        Assert.True(ap.AgreeButton.Interactable);
    }

    [Fact]
    public void APlaySceneStartedBeforeConsentWaitsPausedAndStartsTheGameOnlyAfterAgreeing()
    {
        using var s = new ScreenScene(GameScenes.Physics);
        Assert.Equal(MainScript.State.init, s.Main.CurrentState);
        Assert.True(s.Main._AP!.IsShow);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Null(s.Main._DC!.NowDropCube);
        // The wait shows that no cube drops later on, not merely that none is there in the first
        // frame.
        s.Game.Seconds(2f);
        Assert.Null(s.Main._DC.NowDropCube);

        s.Key(Key.Escape); // consent cannot be closed away, and the pause does not open under it
        Assert.True(s.Main._AP.IsShow);
        Assert.False(s.Main._PP!.IsShow);

        s.Key(Key.Enter);
        Assert.Equal(MainScript.State.game, s.Main.CurrentState);
        Assert.Equal(1f, Time.TimeScale);
        s.Game.Frames(2);
        Assert.NotNull(s.Main._DC.NowDropCube);
    }

    [Fact]
    public void InitPanelIsDoneAtOnceAfterConsentAndWaitsForItBefore()
    {
        using var s = new ScreenScene(GameScenes.Physics);
        // This InitPanel is built by hand around the scene's own consent panel. Hide closes that
        // panel without agreeing, so Show meets missing consent and stays at terms_agree until
        // OnAgreeOK.
        var init = new GameObject("InitPanel").AddComponent(new InitPanel { _AP = s.Main._AP });
        s.Main._AP!.Hide();
        Assert.True(init.Show());
        Assert.Equal(InitPanel.eInitStep.terms_agree, init.Step);
        s.Main._AP.OnAgreeOK();
        Assert.True(init.IsOk);

        // Consent is stored by now, so a second Show is finished at once.
        Assert.True(init.Show());
        Assert.True(init.IsOk);
    }
}

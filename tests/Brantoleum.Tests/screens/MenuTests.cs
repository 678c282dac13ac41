/*
 * Drives the options, pause screen, slide-in menu, language buttons and first-game hand guide in
 * real scenes, checking each panel together with the global state it changes: time scale, game
 * pause and stored preferences. Game time moves only when a test runs frames, seconds, keys or
 * taps, so states in mid-slide can be checked exactly. Tests that relaunch keep the scene in a
 * variable and dispose it in a finally block, because Relaunch returns a new scene over the same
 * store.
 */
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;
using Brantoleum.Progress;
using Brantoleum.Screens;

namespace Brantoleum.Tests.Screens;

[Collection("Engine")]
public class MenuTests
{
    /// <summary>
    /// Passed as the prepare step, which runs after the store is opened and before the scene is
    /// built, so the scene starts as for a player who has already agreed.
    /// </summary>
    private static void Agreed() => Prefs.SetInt(AgreePanel.AgreeKey, 1);

    /// <summary>
    /// Pairs a toggle's name with its preference key. The switches in the test send any name other
    /// than "sound" and "vibration" to the sensor, so a new row needs its own arms there.
    /// </summary>
    public static TheoryData<string, string> Toggles => new()
    {
        { "sound", "opt_sound" },
        { "vibration", "opt_vib" },
        { "sensor", "opt_accel" },
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void EachOptionToggleIsStoredAndWrittenToDiskAtOnceAndItsIconsFollow(string toggle, string key)
    {
        using var s = new ScreenScene(GameScenes.Title, Agreed);
        OptionPanel op = s.Title._OP!;
        s.Title.OnButtonOption();
        Assert.True(op.IsShow);
        GameObject?[] icons = toggle switch { "sound" => op.SoundOnOff, "vibration" => op.VibOnOff, _ => op.SensorOnOff };
        // On a fresh store sound and vibration start on and the sensor starts off. Icon 0 is the
        // "on" picture and icon 1 the "off" one.
        bool before = toggle == "sensor" ? false : true;
        Assert.Equal((before, !before), (icons[0]!.ActiveSelf, icons[1]!.ActiveSelf));

        s.Sounds.Clear();
        Action press = toggle switch { "sound" => op.ToggleSound, "vibration" => op.ToggleVibration, _ => op.ToggleSensor };
        press();
        // The default of -1 makes a missing key fail instead of passing as 0.
        Assert.Equal(before ? 0 : 1, Prefs.GetInt(key, -1));
        // Reads the file itself, not the values in memory. The replacements even out the spacing
        // after the colon, so both "key":0 and "key": 0 end up as "key": 0.
        Assert.Contains($"\"{key}\": {(before ? 0 : 1)}", s.StoredText.Replace("\":", "\": ").Replace(":  ", ": "));
        Assert.Equal((!before, before), (icons[0]!.ActiveSelf, icons[1]!.ActiveSelf));
        // Sound switched off plays no click; every other switch clicks.
        Assert.Equal(toggle == "sound" ? 0 : 1, s.Sounds.Count(x => x == "click"));
        press();
        Assert.Equal(before ? 1 : 0, Prefs.GetInt(key, -1));
    }

    [Fact]
    public void EscapeDuringPlayPausesAndClosingTheEmbeddedOptionsResumesWithTwoClicks()
    {
        using var s = new ScreenScene(GameScenes.Physics, Agreed);
        PausePanel pp = s.Main._PP!;
        s.Key(Key.Escape);
        Assert.True(pp.IsShow);
        Assert.True(pp._OP!.IsShow);
        Assert.Equal(0f, Time.TimeScale);
        s.Key(Key.Escape);
        Assert.False(pp.IsShow);
        Assert.Equal(1f, Time.TimeScale);

        s.Key(Key.Escape);
        Assert.True(pp.IsShow);
        // Clearing first leaves only the sounds of this one close, which also takes the pause
        // screen down and restarts time.
        s.Sounds.Clear();
        pp._OP.OnButtonClose();
        Assert.False(pp.IsShow);
        Assert.False(pp._OP.IsShow);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(["click", "click"], s.Sounds);

        // The HUD's pause button does the same as Escape.
        var button = SceneObject.FindObjectOfType<PauseKey>()!.GetComponent<UiButton>()!;
        s.Tap(button);
        Assert.True(pp.IsShow);
        pp.OnButtonClose();
    }

    [Fact]
    public void TheMenuTakesButtonsOnlyOnceFullyInAndItsOptionsAreaIgnoresPressesWhileMoving()
    {
        using var s = new ScreenScene(GameScenes.Physics, Agreed);
        MenuPanel mp = s.Main._MP!;
        // Show answers true only when it starts the slide. The game is paused from that moment,
        // not from when the menu has arrived, and a second Show during the slide is refused.
        Assert.True(mp.Show());
        Assert.Equal(MenuPanel.TweenState.showing, mp.State);
        Assert.True(GameDefine.GamePause);
        Assert.False(mp.Show());
        mp.MenuClose(); // still sliding in
        Assert.Equal(MenuPanel.TweenState.showing, mp.State);
        Assert.False(mp.NoTouch!.ActiveSelf);

        // Half a second is enough for a slide to finish.
        s.Game.Seconds(0.5f);
        Assert.Equal(MenuPanel.TweenState.show, mp.State);
        Assert.True(mp.NoTouch.ActiveSelf);

        mp.OpenOption();
        mp.OpenOption(); // ignored while the area slides
        Assert.Equal(MenuPanel.TweenState.showing, mp.OptionState);
        s.Game.Seconds(0.5f);
        Assert.Equal(MenuPanel.TweenState.show, mp.OptionState);
        Assert.True(mp.OptionObject!.ActiveSelf);

        s.Tap(new System.Numerics.Vector2(640, 900)); // a touch beside the menu closes it
        // The tap itself runs four frames, and the menu must still be sliding out after them. The
        // options area is already gone and the game already running again, so neither waits for
        // the slide to end.
        Assert.Equal(MenuPanel.TweenState.hideing, mp.State);
        Assert.False(mp.OptionObject.ActiveSelf);
        Assert.False(GameDefine.GamePause);
        s.Game.Seconds(0.5f);
        Assert.Equal(MenuPanel.TweenState.hide, mp.State);
        Assert.False(mp.IsShow);

        Assert.True(mp.Show());
        s.Game.Seconds(0.5f);
        // Called only once the menu is fully in again; it opens a further panel that Escape
        // closes.
        mp.GameForceClear();
        Assert.True(mp._SP!.IsShow);
        s.Key(Key.Escape);
        Assert.False(mp._SP.IsShow);
    }

    /// <summary>
    /// Restarts while a dropped cube is still pending, the moment when a late step of the old drop
    /// could put a cube on the new board.
    /// </summary>
    [Fact]
    public void RestartFromTheMenuWithADropPendingLeavesNoCubeOfTheOldBoard()
    {
        using var field = new Brantoleum.Tests.Game.PlayField().Start();
        field.Game.Seconds(1);
        Brantoleum.Tests.Game.MergeCubeTests.Drop(field, x: 1, powerSwipe: false);
        MenuPanel mp = field.Main._MP!;
        Assert.True(mp.Show());
        field.Game.Seconds(0.5f);
        mp.GameRestart();
        Assert.Equal(MenuPanel.TweenState.hideing, mp.State);
        // Long enough for the menu to slide out, the board to restart and anything left of the old
        // drop to show itself.
        field.Game.Seconds(4);

        // One held cube, the new one; whatever else is in the box rests (nothing of the old drop still on its way).
        var inUse = field.DC.PoolCubeList.Where(c => c.IsUse).ToList();
        // Fails on two held cubes as well as on none, and returns the match for the checks below.
        MergeCube held = Assert.Single(inUse, c => c.MergeState == MergeState.drag);
        Assert.Same(held, field.DC.NowDropCube);
        Assert.Equal(0, held.Level);
        Assert.All(inUse.Where(c => c != held), c => Assert.Equal(MergeState.none, c.MergeState));
        Assert.False(mp.IsShow);
        Assert.False(GameDefine.GamePause);
    }

    [Fact]
    public void TheLanguageButtonsSwitchEveryTextAtOnceAndKeepTheChoice()
    {
        // Not a using declaration, because such a variable cannot be assigned again after
        // Relaunch. The finally block disposes whichever scene is current.
        var s = new ScreenScene(GameScenes.Title, Agreed);
        try
        {
        s.Title.OnButtonOption();
        LanguageList list = s.Title._OP!.Languages!;
        Assert.Equal(LangManager.Languages.Count, list.Buttons.Count);
        string before = LangManager.GetString(StringIndex.Options);

        var korean = list.Buttons.Single(b => b.Code == eNATIONCODE.KO);
        Assert.Equal("한국어", korean.Caption.Text);
        s.Tap(korean.Button);
        Assert.Equal(eNATIONCODE.KO, LangManager.Current.NationCode);
        Assert.Contains("\"lang\"", s.StoredText);
        string after = LangManager.GetString(StringIndex.Options);
        // Without this, the label check below could pass on text that never changed.
        Assert.NotEqual(before, after);
        // An active label must already carry the new text, with no scene reload in between.
        Assert.Contains(Engine.Current.World.AllComponents.OfType<UiLabel>(), l => l.Text == after && l.IsActiveAndEnabled);
        Assert.Equal(Color.FromHex("#FFE27A"), korean.Button.Color);

        // Relaunch resets the language manager held in memory, so Korean can only come back from
        // the store.
        s = s.Relaunch(GameScenes.Title);
        Assert.Equal(eNATIONCODE.KO, LangManager.Current.NationCode);
        }
        finally
        {
            s.Dispose();
        }
    }

    [Fact]
    public void TheHandGuideShowsOnTheFirstGameOnlyAndTheFirstTouchEndsItForGood()
    {
        var s = new ScreenScene(GameScenes.Physics, Agreed);
        try
        {
            HandGuidePanel hp = s.Main._HP!;
            Assert.True(hp.GameObject.ActiveSelf);
            Assert.True(hp.IsAnimating);
            Assert.Equal(0, GameDefine.TutorialStep);
            s.Game.Seconds(1f);
            Assert.True(hp.GameObject.ActiveSelf);

            // The touch lands on the score label, not on the hand: a touch elsewhere ends the
            // guide too. The step is checked both in memory and in the store, as the next launch
            // depends on the stored one.
            s.Tap(s.Main._GP!.ScoreLabel!);
            Assert.False(hp.GameObject.ActiveSelf);
            Assert.Equal(2, GameDefine.TutorialStep);
            Assert.Equal(2, Prefs.GetInt(HandGuidePanel.StepKey));
            hp.Hide(); // hidden already: nothing changes
            Assert.False(hp.GameObject.ActiveSelf);

            s = s.Relaunch(GameScenes.Physics);
            Assert.False(s.Main._HP!.GameObject.ActiveSelf);
            Assert.Equal(2, GameDefine.TutorialStep);
        }
        finally
        {
            s.Dispose();
        }
    }
}

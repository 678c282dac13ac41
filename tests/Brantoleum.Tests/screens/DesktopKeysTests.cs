/*
 * Presses keys and pad buttons in a headless scene and checks pausing, button focus and the
 * reaction to a window in the background. A marked button, held in UiFocus.Current, takes the
 * confirm key; with none marked the key goes to the panel's default. Consent is stored before each
 * scene loads, or its panel would take the keys first.
 */
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Progress;
using Brantoleum.Screens;

namespace Brantoleum.Tests.Screens;

/// <summary>Pausing and confirming from the keyboard and the gamepad, and the pause on losing the window's focus.</summary>
[Collection("Engine")]
public sealed class DesktopKeysTests
{
    private static void Agreed() => Prefs.SetInt("agree", 1);

    [Theory]
    [InlineData(Key.Escape, Key.Escape)]
    [InlineData(Key.P, Key.P)]
    [InlineData(Key.PadStart, Key.PadB)]
    public void PauseKeysOpenThePausePanelAndCloseItAgain(Key open, Key close)
    {
        using var s = new ScreenScene(GameScenes.Physics, Agreed);
        PausePanel pp = s.Main._PP!;
        s.Key(open);
        Assert.True(pp.IsShow);
        Assert.Equal(0f, Time.TimeScale);
        s.Key(close);
        Assert.False(pp.IsShow);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void AMarkedButtonTakesEnterBeforeThePanelsDefault()
    {
        using var s = new ScreenScene(GameScenes.Physics, Agreed);
        PausePanel pp = s.Main._PP!;
        s.Key(Key.P);
        var pressed = new List<string>();
        var buttons = new List<UiButton>();
        // Collected after the pause has opened, so the list holds that panel's buttons in the
        // order the focus walks them.
        UiFocus.Collect(buttons);
        Assert.NotEmpty(buttons);
        // These handlers only note the name and are added to the buttons' own, which still run and
        // may close the pause.
        foreach (UiButton b in buttons) b.Clicked += () => pressed.Add(b.GameObject.Name);

        s.Key(Key.Tab);
        Assert.Same(buttons[0], UiFocus.Current);
        s.Key(Key.Down); // the game is paused: the arrows walk the buttons too
        // The remainder covers a panel with one button, where Down wraps to the same one: 1 % 1 is
        // 0, while 1 % 3 is 1.
        Assert.Same(buttons[1 % buttons.Count], UiFocus.Current);
        s.Key(Key.Enter);
        Assert.Equal([buttons[1 % buttons.Count].GameObject.Name], pressed);

        UiFocus.Clear();
        // The button pressed above may have closed the pause, so it is opened again when needed.
        if (!pp.IsShow) s.Key(Key.P);
        s.Key(Key.PadA); // nothing marked: the panel's default (close the pause)
        Assert.False(pp.IsShow);
    }

    [Fact]
    public void LosingTheFocusInPlaySavesAndWaitsPaused()
    {
        using var s = new ScreenScene(GameScenes.Physics, Agreed);
        s.Game.Frames(5);
        s.Game.Backend.InBackground = true;
        s.Game.Frames(2);
        // Read while the window is still in the background, so the save cannot be owed to the
        // return.
        Assert.Contains("mp_scoretotal", s.StoredText);
        s.Game.Backend.InBackground = false;
        s.Game.Frames(2);
        Assert.True(s.Main._PP!.IsShow);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void OnTheTitleThePadsArrowsWalkTheButtonsAndAPressesTheMarkedOne()
    {
        using var s = new ScreenScene(GameScenes.Title, Agreed);
        // With nothing marked, the first arrow only has to mark some button; the test does not
        // depend on which.
        s.Key(Key.PadDown);
        UiButton marked = UiFocus.Current ?? throw new InvalidOperationException("nothing marked");
        int clicks = 0;
        marked.Clicked += () => clicks++;
        // Right and then left must lead back to the same button, so the click below is counted on
        // the one that was marked first.
        s.Key(Key.PadRight);
        s.Key(Key.PadLeft);
        Assert.Same(marked, UiFocus.Current);
        s.Key(Key.PadA);
        Assert.Equal(1, clicks);
    }
}

using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Progress;
using Brantoleum.Screens;
using Brantoleum.Services;
using Brantoleum.Tests.Hud;

namespace Brantoleum.Tests.Screens;

/// <summary>Escape closes the open panel (the latest first) and, on the title with nothing open, asks to quit.</summary>
[Collection("Engine")]
public class BackKeyPanelTests
{
    [Fact]
    public void EscapeClosesTheRankingListTheNameEntryAndTheUpgradePanelLatestFirst()
    {
        BackKeyScript.ResetManager();
        using var s = new HudScene(GameMode.modeCurling, () =>
        {
            SmartPrefs.SetInt("mc_level", 12);
            SmartPrefs.SetInt("skillpoint", 2);
        });

        s.Main.OpenRankListPanel();
        s.Main._UIP!.Show(null);
        Escape(s.Game);
        Assert.False(s.Main._UIP.IsShow);
        Assert.True(s.Main._PLP!.IsShow);
        Escape(s.Game);
        Assert.False(s.Main._PLP.IsShow);
        Assert.Equal(1f, Time.TimeScale);

        Assert.True(s.UP.Show());
        Assert.Equal(0f, Time.TimeScale);
        Escape(s.Game);
        Assert.False(s.UP.IsShow);
        Assert.Equal(1f, Time.TimeScale);

        // Nothing open: the key pauses the game, and the pause screen is all that is registered over play.
        Escape(s.Game);
        Assert.True(s.Main._PP!.IsShow);
        Escape(s.Game);
        Assert.False(s.Main._PP.IsShow);
        Assert.Same(s.Main.PauseKey!.GameObject, BackKeyScript.GetManager.NowBackObject);
    }

    [Fact]
    public void EscapeOnTheTitleAsksToQuitAndClosesWhatIsOpenFirst()
    {
        BackKeyScript.ResetManager();
        GlobalData.Reset();
        UserInfo.Reset();
        GlobalAdManager.Reset();
        using var game = new HeadlessGame();
        Prefs.SetInt(AgreePanel.AgreeKey, 1); // the consent, asked on a first run, would take the key first
        game.Load(GameScenes.Title, TitleScene.Build);
        game.Frames(1);
        TitleScript title = SceneObject.FindObjectOfType<TitleScript>()!;
        QuitConfirmPanel confirm = title._QP!;
        Assert.False(confirm.IsShow);

        Escape(game);
        Assert.True(confirm.IsShow);
        Escape(game);
        Assert.False(confirm.IsShow);

        // An open ranking list closes first; the next Escape asks.
        Brantoleum.Ranking.RankListPanel list = SceneObject.FindObjectOfType<Brantoleum.Ranking.RankListPanel>(includeInactive: true)!;
        list.ShowList();
        Escape(game);
        Assert.False(list.IsShow);
        Assert.False(confirm.IsShow);
        Escape(game);
        Assert.True(confirm.IsShow);

        Assert.False(game.Engine.QuitRequested);
        confirm.OnButtonQuit();
        Assert.True(game.Engine.QuitRequested);
        game.Engine.Quit();
        Time.TimeScale = 1;
    }

    private static void Escape(HeadlessGame game)
    {
        game.Backend.PressKey(Key.Escape);
        game.Frames(1);
    }
}

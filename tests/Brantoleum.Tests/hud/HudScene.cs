using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Hud;
using Brantoleum.Platform;
using Brantoleum.Progress;
using Brantoleum.Ranking;
using Brantoleum.Services;

namespace Brantoleum.Tests.Hud;

/// <summary>
/// A real play scene with its HUD on a headless engine, started from a profile the test writes first
/// (<paramref name="prepare"/> runs against an empty store before the scene loads). The scene runs two frames,
/// so play has started and the first held cube hangs.
/// </summary>
internal sealed class HudScene : IDisposable
{
    public HudScene(GameMode mode, Action? prepare = null, int seed = 1)
    {
        ResetStatics();
        Game = new HeadlessGame(seed);
        prepare?.Invoke();
        Sounds = new List<string>();
        Rewards = new List<string>();
        FieldFx.SoundPlayed += Sounds.Add;
        RewardAnalytics.Reported += Rewards.Add;
        // These fields are about play, not the first-run consent: the player agreed before.
        if (!Prefs.HasKey(Brantoleum.Screens.AgreePanel.AgreeKey)) Prefs.SetInt(Brantoleum.Screens.AgreePanel.AgreeKey, 1);
        string scene = mode == GameMode.modeCurling ? GameScenes.Curling : GameScenes.Physics;
        Game.Load(scene, () => PlayScene.Build(mode));
        Game.Frames(2);
    }

    public HeadlessGame Game { get; }
    public List<string> Sounds { get; }
    public List<string> Rewards { get; }

    public MainScript Main => MainScript.Manager!;
    public GamePanel GP => Main._GP!;
    public UpgradePanel UP => Main._UP!;
    public DotController DC => Main._DC!;
    public UserInfo User => UserInfo.Manager!;

    public ItemButton Item(GameItemType kind) => GP.ItemButtonList.Single(b => b.SkillType == kind);

    public UpgradeButton Upgrade(GameUpgradeType kind) => UP.UpButtonList.Single(b => b.UpgradeType == kind);

    /// <summary>A press and release of the scripted pointer at the centre of <paramref name="e"/>, a frame each.</summary>
    public void Tap(UiElement e)
    {
        Vector4 r = e.CanvasRect;
        Tap(new Vector2(r.X + r.Z / 2, r.Y + r.W / 2));
    }

    /// <summary>A press and release of the scripted pointer at canvas point <paramref name="canvas"/>.</summary>
    public void Tap(Vector2 canvas)
    {
        Vector2 window = UiCanvas.ToWindow(canvas);
        var screen = new Vector2(window.X, Screen.Height - window.Y);
        Input.SetSyntheticPointer(screen, true);
        Game.Frames(2);
        Input.SetSyntheticPointer(screen, false);
        Game.Frames(2);
    }

    /// <summary>Plays the rewarded video just asked for to its end (the house adverts run fast in these scenes).</summary>
    public void WatchAdvert()
    {
        HouseAdService ads = GlobalAdManager.Manager.Service!;
        Assert.True(Game.RunUntil(() => ads.IsFullscreenShowing, 300) >= 0, "no advert came up");
        Assert.True(Game.RunUntil(() => !ads.IsFullscreenShowing, 300) >= 0, "the advert did not end");
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real (unscaled) time.</summary>
    public void RealSeconds(float seconds) => Game.Seconds(seconds);

    public void Dispose()
    {
        Input.ClearSyntheticPointer();
        Game.Dispose();
        ResetStatics();
    }

    /// <summary>Adverts that are ready at once and play for a second.</summary>
    public static readonly HouseAdSettings FastAdverts = new() { ReadySeconds = 0f, VideoSeconds = 1f };

    private static void ResetStatics()
    {
        Prefs.Reset();
        GameDefine.ResetFlags();
        UserInfo.Reset();
        GlobalAdManager.Reset();
        VeltoDefine.Reset();
        HouseAdService.Settings = FastAdverts;
        GlobalData.Reset();
        GameStageManager.Reset();
        MainScript.Reset();
        FieldFx.Reset();
        RewardAnalytics.Reset();
        RealTimeRankManager.IsSetAccountName = false;
        RealTimeRankManager.userRank = 0;
        Time.TimeScale = 1;
    }
}

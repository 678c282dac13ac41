using Brantoleum.Platform;
using Brantoleum.Progress;
using Brantoleum.Screens;
using Brantoleum.Services;

namespace Brantoleum.Tests.Services;

/// <summary>
/// A headless engine with an empty scene over an empty in-memory store, for the advertising facade and the play
/// counters. The wall clock is the test's own (<see cref="Now"/>), and the house adverts use <see cref="Ads"/>.
/// </summary>
internal sealed class ServicesScene : IDisposable
{
    public ServicesScene(HouseAdSettings? ads = null)
    {
        ResetStatics();
        HouseAdService.Settings = ads ?? new HouseAdSettings { ReadySeconds = 0.5f, VideoSeconds = 2f };
        WallClock.Source = () => Now;
        Game = new HeadlessGame();
        Game.Load("Empty", () => { });
    }

    public HeadlessGame Game { get; }

    /// <summary>The local date and time the game reads.</summary>
    public DateTime Now { get; set; } = new(2026, 3, 14, 15, 9, 26);

    /// <summary>Starts the advertising facade as the start-up sequence does.</summary>
    public GlobalAdManager StartAdverts()
    {
        VideoAdsMgr.UseCCPA = VideoAdsMgr.UseGDPR = true;
        VideoAdsMgr.UseBanner = false;
        GlobalAdManager.Init();
        Game.Frames(1);
        return GlobalAdManager.Manager;
    }

    public HouseAdService Service => GlobalAdManager.Manager.Service!;

    /// <summary>One launch of the game: a fresh analytics component over the store as the last launch left it.</summary>
    public VeltoAnalytics Launch()
    {
        VeltoAnalytics.Reset();
        var go = new GameObject("VeltoManager");
        VeltoAnalytics a = go.AddComponent<VeltoAnalytics>();
        Game.Frames(1);
        return a;
    }

    public void Dispose()
    {
        Game.Dispose();
        ResetStatics();
    }

    private static void ResetStatics()
    {
        Prefs.Reset();
        GlobalAdManager.Reset();
        VeltoDefine.Reset();
        GlobalData.Reset();
        BackKeyScript.ResetManager();
        WallClock.Reset();
        HouseAdService.Settings = new HouseAdSettings();
        Time.TimeScale = 1;
    }
}

using Brantoleum.Platform;

namespace Brantoleum.Services;

/// <summary>
/// The one advertising facade the game calls: it decides which of the two advert services serves a request
/// and hands back whether the request was accepted; rewards always come later, through the callback. Both
/// services are the game's own house adverts on this platform (see <see cref="HouseAdService"/>).
/// </summary>
public sealed class GlobalAdManager : Component
{
    private static GlobalAdManager? s_Manager;

    private bool m_bInit;

    /// <summary>The facade; throws when the start-up has not made it yet.</summary>
    public static GlobalAdManager Manager => s_Manager ?? throw new InvalidOperationException("GlobalAdManager has not been started (GlobalData.Init)");

    public static bool HasManager => s_Manager != null && !s_Manager.IsDestroyed;

    /// <summary>Finds or creates the persistent facade and starts it.</summary>
    public static void Init()
    {
        if (HasManager) return;
        s_Manager = FindObjectOfType<GlobalAdManager>(includeInactive: true)
                    ?? new GameObject(nameof(GlobalAdManager)).AddComponent<GlobalAdManager>();
        s_Manager.Startup();
    }

    public void Startup()
    {
        DontDestroyOnLoad(this);
        if (m_bInit) return;
        m_bInit = true;
        if (GetComponent<DisplayAdsMgr>() == null) AddComponent<DisplayAdsMgr>();
        if (GetComponent<VideoAdsMgr>() == null) AddComponent<VideoAdsMgr>();
        DisplayAdsMgr.Init();
        VideoAdsMgr.Init();
    }

    /// <summary>The game's own advert service behind both wrappers, once started.</summary>
    public HouseAdService? Service => GetComponent<HouseAdService>();

    /// <summary>An interstitial has loaded and can show at once.</summary>
    public bool IsReadyInterstitial() => m_bInit && DisplayAdsMgr.Manager.IsReadyInterstitial();

    /// <summary>Asks for an interstitial; <paramref name="callback"/> runs when one closes. True when it shows now.</summary>
    public bool ShowInterstitial(bool ForceShow, Action? callback) => m_bInit && DisplayAdsMgr.Manager.ShowInterstitial(ForceShow, callback);

    /// <summary>Asks for a rewarded video; <paramref name="callback"/> later tells whether the reward was earned.</summary>
    public bool ShowRewardedVideo(Action<bool> callback)
    {
        if (!m_bInit) return false;
        return VideoAdsMgr.Manager.ShowRewardedVideo(true, callback) || DisplayAdsMgr.Manager.ShowRewardedVideo(true, callback);
    }

    /// <summary>A rewarded video from either service, drawn at random.</summary>
    public bool ShowRewardedVideoRandom(Action<bool> callback)
    {
        if (!m_bInit) return false;
        return Rng.Range(0, 1000) >= 500
            ? VideoAdsMgr.Manager.ShowRewardedVideo(true, callback)
            : DisplayAdsMgr.Manager.ShowRewardedVideo(true, callback);
    }

    public bool ShowVideo()
    {
        if (!m_bInit) return false;
        return VideoAdsMgr.Manager.ShowVideo(false) || DisplayAdsMgr.Manager.ShowInterstitial(false, null);
    }

    public void ShowBanner()
    {
        if (!m_bInit) return;
        if (!DisplayAdsMgr.Manager.ShowBanner()) VideoAdsMgr.Manager.ShowBanner();
    }

    public void HideBanner()
    {
        if (!m_bInit) return;
        DisplayAdsMgr.Manager.HideBanner();
        VideoAdsMgr.Manager.HideBanner();
    }

    /// <summary>Canvas height the banner takes at the bottom of the screen now (0 while none shows).</summary>
    public static float BannerInset => HasManager && s_Manager!.Service is { IsBannerShowing: true } ? HouseAdScreens.BannerHeight : 0f;

    /// <summary>Forgets the facade and both services' switches (a new engine in a test).</summary>
    internal static void Reset()
    {
        s_Manager = null;
        DisplayAdsMgr.Reset();
        VideoAdsMgr.Reset();
    }
}

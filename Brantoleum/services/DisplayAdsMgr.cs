/*
 * Keeps one persistent component that requests three kinds of advert from a HouseAdService on its
 * own object and passes results back through stored callbacks. Start-up runs from Init through
 * Startup to postInit, which preloads a banner and an interstitial while UseAD is on; a rewarded
 * video is loaded when asked for. Each request puts a new Ad in its field before loading, and a
 * load callback is ignored unless its Ad is still in that field. Show calls answer at once whether
 * the request was taken, while rewards and closings arrive later through the callbacks.
 */
using Brantoleum.Platform;

namespace Brantoleum.Services;

/// <summary>
/// Wrapper of the display-ad service: a banner loaded at start and kept hidden until wanted, an interstitial
/// that reloads after every close, and rewarded videos loaded on request and shown as soon as they load.
/// </summary>
public sealed class DisplayAdsMgr : Component
{
    public static bool UseAD { get; internal set; } = true;
    public static bool UseBanner { get; private set; } = true;

    /// <summary>Ad unit ids of the three kinds; configuration values.</summary>
    public static string BannerID { get; private set; } = Config.AdBannerId;
    public static string InterstitialID { get; private set; } = Config.AdInterstitialId;
    public static string VideoID { get; private set; } = Config.AdVideoId;

    private static DisplayAdsMgr? s_Manager;

    /// <summary>
    /// One slot, not a queue: a later ShowInterstitial that gets past the UseAD check replaces the
    /// callback waiting here.
    /// </summary>
    public Action? RewardedInterstitialFinished { get; private set; }
    public Action<bool>? RewardedVideoFinished { get; private set; }

    private Ad? m_BannerView;
    private Ad? m_Interstitial;
    private Ad? m_Video;
    private bool m_bBannerInit;
    private bool m_bBannerShow;
    private bool m_bInit;
    private HouseAdService? m_Service;

    public static DisplayAdsMgr Manager => s_Manager ?? throw new InvalidOperationException("DisplayAdsMgr has not been started (GlobalAdManager.Init)");

    /// <summary>
    /// Stricter than Manager, which tests for null alone: a destroyed component counts as absent
    /// here, so Init finds or makes another.
    /// </summary>
    public static bool HasManager => s_Manager != null && !s_Manager.IsDestroyed;

    /// <summary>The banner has loaded.</summary>
    public bool IsBannerLoaded => m_bBannerInit;

    /// <summary>The banner is wanted on screen.</summary>
    public bool IsBannerWanted => m_bBannerShow;

    /// <summary>Banners made so far (one at start, one more each time a banner is requested again).</summary>
    internal int BannersCreated { get; private set; }

    /// <summary>Registers the component on the facade's object (or a new one) and starts it.</summary>
    public static void Init()
    {
        if (!HasManager)
            s_Manager = FindObjectOfType<DisplayAdsMgr>(includeInactive: true)
                        ?? new GameObject(nameof(DisplayAdsMgr)).AddComponent<DisplayAdsMgr>();
        Manager.Startup();
    }

    protected override void Start() => Init();

    public void Startup()
    {
        // Both Init and the component's own Start lead here, so the flag keeps the service from
        // being started twice.
        if (m_bInit) return;
        m_bInit = true;
        DontDestroyOnLoad(this);
        m_Service = GetComponent<HouseAdService>() ?? AddComponent<HouseAdService>();
        m_Service.StartDisplay(postInit);
    }

    public void postInit()
    {
        // With adverts off nothing is preloaded, so a first forced ShowInterstitial finds none,
        // starts a load and returns false.
        if (!UseAD) return;
        requestBanner();
        requestInterstitial();
    }

    public void requestBanner()
    {
        if (string.IsNullOrEmpty(BannerID))
        {
            Log.Warning("DisplayAdsMgr: no banner ad unit id is configured");
            return;
        }
        m_BannerView?.Cancel();
        // Until the new banner loads, show and hide calls change just the wanted flag;
        // OnBannerLoaded applies it afterwards.
        m_bBannerInit = false;
        var banner = new Ad();
        m_BannerView = banner;
        BannersCreated++;
        banner.Load(Service, (filled, _) =>
        {
            if (filled && banner == m_BannerView) OnBannerLoaded();
        });
    }

    public void OnBannerLoaded()
    {
        m_bBannerInit = true;
        // The wish may have changed during the load, so its current value is applied, false
        // included.
        Service.SetBannerVisible(m_bBannerShow);
    }

    public bool ShowBanner()
    {
        if (!UseAD || !UseBanner) return false;
        if (m_bBannerShow) return true;
        m_bBannerShow = true;
        // A banner still loading is cancelled and requested again: a show during the first load
        // takes BannersCreated from 1 to 2. The result is true even so, meaning accepted rather
        // than visible.
        if (m_bBannerInit) Service.SetBannerVisible(true);
        else requestBanner();
        return true;
    }

    public void HideBanner()
    {
        if (!m_bBannerShow) return;
        m_bBannerShow = false;
        if (m_bBannerInit) Service.SetBannerVisible(false);
    }

    public void requestInterstitial()
    {
        if (string.IsNullOrEmpty(InterstitialID))
        {
            Log.Warning("DisplayAdsMgr: no interstitial ad unit id is configured");
            return;
        }
        // A new request drops an interstitial that is still loading and starts over.
        m_Interstitial?.Cancel();
        var ad = new Ad();
        m_Interstitial = ad;
        ad.Load(Service, (filled, message) =>
        {
            if (ad != m_Interstitial) return;
            if (!filled) OnInterstitialLoadFailed(message);
        });
    }

    public void OnInterstitialLoadFailed(string message) => Log.Warning($"DisplayAdsMgr: interstitial failed to load: {message}");

    public void OnInterstitialClosed()
    {
        // The next interstitial starts loading before the callback runs. The slot is emptied
        // before the call, so a callback that asks for another interstitial can store its own
        // without losing it.
        requestInterstitial();
        Action? finished = RewardedInterstitialFinished;
        RewardedInterstitialFinished = null;
        finished?.Invoke();
    }

    public bool IsReadyInterstitial() => m_Interstitial is { Loaded: true };

    public bool ShowInterstitial(bool ForceShow, Action? callback)
    {
        if (!ForceShow && !UseAD) return false;
        RewardedInterstitialFinished = callback;
        if (m_Interstitial is { Loaded: true })
        {
            // Given up before showing, so the same advert cannot be shown twice and
            // IsReadyInterstitial is false until a new one loads.
            m_Interstitial = null;
            Service.ShowInterstitial(OnInterstitialClosed);
            return true;
        }
        // The callback stays stored after this false result and runs at the next close unless
        // another call replaces it.
        requestInterstitial();
        return false;
    }

    public bool ShowRewardedVideo(bool ForceShow, Action<bool> callback)
    {
        if (!ForceShow && !UseAD) return false;
        RewardedVideoFinished = callback;
        // True means that a load has begun; whether the reward was earned comes through the
        // callback.
        return requestVideo();
    }

    public bool requestVideo()
    {
        if (string.IsNullOrEmpty(VideoID))
        {
            Log.Warning("DisplayAdsMgr: no rewarded video ad unit id is configured");
            return false;
        }
        m_Video?.Cancel();
        var video = new Ad();
        m_Video = video;
        video.Load(Service, (filled, message) =>
        {
            if (video != m_Video) return;
            if (filled) OnVideoLoaded();
            else OnVideoFailedToLoad(message);
        });
        return true;
    }

    public void OnVideoLoaded()
    {
        Ad? video = m_Video;
        if (video == null) return;
        // Both callbacks act just while this video is the current one, so a replaced video can
        // neither pay out nor clear its successor. Closing empties the field, so the reward has to
        // be reported before the close to count.
        Service.ShowRewarded(earned: () => { if (video == m_Video) OnVideoEarnedReward(); }, closed: () => { if (video == m_Video) m_Video = null; });
    }

    public void OnVideoFailedToLoad(string message)
    {
        Log.Warning($"DisplayAdsMgr: rewarded video failed to load: {message}");
        m_Video = null;
        Answer(false);
    }

    public void OnVideoEarnedReward() => Answer(true);

    /// <summary>
    /// Empties the slot before calling, so one request is answered at most once and the callback
    /// may start a new request.
    /// </summary>
    private void Answer(bool result)
    {
        Action<bool>? finished = RewardedVideoFinished;
        RewardedVideoFinished = null;
        finished?.Invoke(result);
    }

    protected override void OnApplicationQuit()
    {
        m_BannerView?.Cancel();
        m_Interstitial?.Cancel();
        // With the fields empty, a load that finishes late fails its identity check and does
        // nothing.
        m_BannerView = m_Interstitial = m_Video = null;
    }

    private HouseAdService Service => m_Service ?? throw new InvalidOperationException("DisplayAdsMgr has not been started");

    /// <summary>
    /// Forgets the component without destroying it and restores the switches and ids to their
    /// starting values.
    /// </summary>
    internal static void Reset()
    {
        s_Manager = null;
        UseAD = true;
        UseBanner = true;
        BannerID = Config.AdBannerId;
        InterstitialID = Config.AdInterstitialId;
        VideoID = Config.AdVideoId;
    }

    /// <summary>One advert object of the service: loading, then loaded (or failed).</summary>
    private sealed class Ad
    {
        private HouseAdService.LoadHandle m_Handle;

        public bool Loaded { get; private set; }

        public void Load(HouseAdService service, Action<bool, string> done)
        {
            m_Handle = service.Load((filled, message) =>
            {
                // Set before the callback runs, so code reached from it already sees the new
                // state.
                Loaded = filled;
                done(filled, message);
            });
        }

        public void Cancel()
        {
            m_Handle.Cancel();
        }
    }
}

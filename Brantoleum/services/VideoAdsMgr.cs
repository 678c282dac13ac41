/*
 * Keeps one component alive across scenes that stands between the game and HouseAdService. Init
 * finds or creates it and runs Startup, which attaches the service and registers this object as
 * its listener. The Show methods check the switches and start coroutines that poll for readiness.
 * The service reports back through the OnVideo methods, and an error or a finish settles the
 * waiting rewarded-video callback through Answer. The switches and the game id are static, while
 * the banner flags and the pending callback belong to the instance.
 */
using System.Collections;
using Brantoleum.Platform;

namespace Brantoleum.Services;

/// <summary>
/// Wrapper of the video-ad service: placements for plain videos, rewarded videos and banners, shown once they
/// are ready, waiting up to <see cref="LoadWaitTime"/> seconds of real time for a video to become ready.
/// </summary>
public sealed class VideoAdsMgr : Component, IHouseVideoListener
{
    /// <summary>Longest wait for a video to become ready, seconds.</summary>
    public static float LoadWaitTime { get; private set; } = 3f;

    /// <summary>
    /// Switches adverts as a whole; ForceShow gets a video past it, but a banner has no such way
    /// round.
    /// </summary>
    public static bool UseAD { get; private set; } = true;
    public static bool UseBanner { get; internal set; }
    /// <summary>
    /// UseGDPR and UseCCPA are read in Startup only, so they must be set before Init; a later
    /// change does not reach the service.
    /// </summary>
    public static bool UseGDPR { get; internal set; }
    public static bool UseCCPA { get; internal set; }

    /// <summary>The service's game id; a configuration value.</summary>
    public static string AppID { get; private set; } = Config.AdVideoAppId;

    public string video_id { get; init; } = HouseAdService.PlacementVideo;
    public string banner_id { get; init; } = HouseAdService.PlacementBanner;
    public string rewardedVideo_id { get; init; } = HouseAdService.PlacementRewardedVideo;

    private static VideoAdsMgr? s_Manager;

    /// <summary>
    /// Held from the request until Answer takes it; null means that nobody is waiting.
    /// </summary>
    public Action<bool>? RewardedVideoFinished { get; private set; }

    private static readonly WaitForSecondsRealtime wait_0_25 = new(0.25f);
    private bool m_bBannerInit;
    private bool m_bBannerShow;
    private bool m_bInit;
    private HouseAdService? m_Service;

    public static VideoAdsMgr Manager => s_Manager ?? throw new InvalidOperationException("VideoAdsMgr has not been started (GlobalAdManager.Init)");

    /// <summary>
    /// A destroyed component counts as none, so Init replaces it instead of starting a dead one.
    /// </summary>
    public static bool HasManager => s_Manager != null && !s_Manager.IsDestroyed;

    public static void Init()
    {
        if (!HasManager)
            s_Manager = FindObjectOfType<VideoAdsMgr>(includeInactive: true)
                        ?? new GameObject(nameof(VideoAdsMgr)).AddComponent<VideoAdsMgr>();
        Manager.Startup();
    }

    protected override void Start() => Init();

    public void Startup()
    {
        if (m_bInit) return;
        // Set before the id is checked: without a game id m_Service stays null, later calls do not
        // try again and IsReadyVideo answers false.
        m_bInit = true;
        DontDestroyOnLoad(this);
        if (string.IsNullOrEmpty(AppID))
        {
            Log.Warning("VideoAdsMgr: no game id is configured; video adverts stay off");
            return;
        }
        m_Service = GetComponent<HouseAdService>() ?? AddComponent<HouseAdService>();
        m_Service.StartVideo(AppID, this);
        m_Service.SetMetadata("gdpr", "consent", UseGDPR ? "true" : "false");
        m_Service.SetMetadata("privacy", "consent", UseCCPA ? "true" : "false");
    }

    /// <summary>The rewarded (or plain) video placement is ready.</summary>
    public bool IsReadyVideo(bool rewardedVideo) => m_Service != null && m_Service.IsReady(rewardedVideo ? rewardedVideo_id : video_id);

    public bool ShowVideo(bool ForceShow)
    {
        if (!ForceShow && !UseAD) return false;
        StartCoroutine(ShowVideoWhenReady());
        return true;
    }

    /// <summary>
    /// True means only that the request was taken; the outcome comes through the callback. On false
    /// the callback is neither kept nor called.
    /// </summary>
    public bool ShowRewardedVideo(bool ForceShow, Action<bool> callback)
    {
        if (!ForceShow && !UseAD) return false;
        RewardedVideoFinished = callback;
        StartCoroutine(ShowRewardedVideoWhenReady());
        return true;
    }

    public IEnumerator ShowVideoWhenReady()
    {
        float waited = 0;
        while (!IsReadyVideo(false))
        {
            waited += 0.25f;
            // Counts before it waits: at 3 s the twelfth failed check makes waited 3.0 and ends
            // the loop, after eleven waits or about 2.75 s.
            if (waited >= LoadWaitTime) break;
            yield return wait_0_25;
        }
        if (IsReadyVideo(false)) m_Service!.ShowPlacement(video_id);
    }

    public IEnumerator ShowRewardedVideoWhenReady()
    {
        float waited = 0;
        while (!IsReadyVideo(true))
        {
            waited += 0.25f;
            if (waited >= LoadWaitTime) break;
            yield return wait_0_25;
        }
        // Checks again because the loop also ends on a time-out; then the caller is told false
        // instead of being left without an answer.
        if (IsReadyVideo(true)) m_Service!.ShowPlacement(rewardedVideo_id);
        else Answer(false);
    }

    public bool ShowBanner()
    {
        if (!UseAD || !UseBanner) return false;
        if (m_bBannerShow) return true;
        // Records that the banner is wanted, even while it is still loading; m_bBannerInit tells
        // whether it has been ready once.
        m_bBannerShow = true;
        if (m_bBannerInit) m_Service?.ShowPlacement(banner_id);
        else StartCoroutine(ShowBannerWhenReady());
        return true;
    }

    /// <summary>
    /// Has no time limit, unlike the videos. If HideBanner was called meanwhile, the banner is only
    /// marked ready and a later ShowBanner shows it at once.
    /// </summary>
    public IEnumerator ShowBannerWhenReady()
    {
        while (m_Service == null || !m_Service.IsReady(banner_id)) yield return wait_0_25;
        m_bBannerInit = true;
        if (m_bBannerShow) m_Service.ShowPlacement(banner_id);
    }

    public void HideBanner()
    {
        if (!m_bBannerShow) return;
        m_bBannerShow = false;
        if (m_bBannerInit) m_Service?.HidePlacementBanner();
    }

    public void OnVideoReady(string placement) { }

    public void OnVideoStart(string placement) { }

    public void OnVideoError(string message)
    {
        Log.Warning($"VideoAdsMgr: {message}");
        Answer(false);
    }

    public void OnVideoFinish(string placement, HouseAdResult result) => Answer(result == HouseAdResult.Finished);

    private void Answer(bool result)
    {
        Action<bool>? finished = RewardedVideoFinished;
        // Cleared before the call, so a callback that asks for another rewarded video does not
        // have its new callback wiped.
        RewardedVideoFinished = null;
        finished?.Invoke(result);
    }

    internal static void Reset()
    {
        s_Manager = null;
        LoadWaitTime = 3f;
        UseAD = true;
        UseBanner = false;
        UseGDPR = UseCCPA = false;
        AppID = Config.AdVideoAppId;
    }
}

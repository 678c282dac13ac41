using Brantoleum.Platform;

namespace Brantoleum.Services;

/// <summary>How a video placement ended.</summary>
public enum HouseAdResult { Finished, Skipped, Failed }

/// <summary>What the video side of <see cref="HouseAdService"/> tells its listener.</summary>
public interface IHouseVideoListener
{
    void OnVideoReady(string placement);
    void OnVideoStart(string placement);
    void OnVideoError(string message);
    void OnVideoFinish(string placement, HouseAdResult result);
}

/// <summary>
/// The game's own advert service, in the place of the advertising networks that this platform cannot have: it
/// "loads" adverts after a configurable time with a configurable fill rate, and shows them as the game's own
/// house adverts (the other mode, the ranking) in a banner strip, a full-window interstitial and a rewarded
/// video countdown. Nothing goes over the network and nothing is tracked. It serves both wrappers: the display
/// side (banner, interstitial, rewarded video objects that load and fire events) and the video side
/// (placements that become ready, shown through a listener). All of its timing runs on real time, as a real
/// service loads in the background whatever the game's time scale is.
/// </summary>
public sealed class HouseAdService : Component
{
    public const string PlacementVideo = "video";
    public const string PlacementRewardedVideo = "rewardedVideo";
    public const string PlacementBanner = "banner";

    /// <summary>The settings in force; tests replace them before the service starts.</summary>
    public static HouseAdSettings Settings { get; internal set; } = HouseAdSettings.FromEnvironment(Environment.GetEnvironmentVariable);

    private readonly List<PendingLoad> m_Loads = new();
    private readonly List<Action> m_Next = new();
    private readonly Dictionary<string, bool> m_Placements = new();
    private IHouseVideoListener? m_Listener;
    private HouseAdScreens? m_Screens;
    private uint m_Random = 0x9E3779B9u;

    /// <summary>An interstitial or a video covers the window now.</summary>
    public bool IsFullscreenShowing => m_Screens?.IsFullscreenShowing ?? false;

    /// <summary>The banner strip is on screen now.</summary>
    public bool IsBannerShowing => m_Screens?.IsBannerShowing ?? false;

    /// <summary>The overlays, made on first use.</summary>
    internal HouseAdScreens Screens => m_Screens ??= new HouseAdScreens(Transform);

    // Real time drives everything here, so adverts load and count down while the game is paused.
    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (m_Next.Count > 0)
        {
            Action[] due = m_Next.ToArray();
            m_Next.Clear();
            foreach (Action a in due) a();
        }
        for (int i = m_Loads.Count - 1; i >= 0; i--)
        {
            PendingLoad load = m_Loads[i];
            load.Remaining -= dt;
            if (load.Remaining > 0) continue;
            m_Loads.RemoveAt(i);
            bool filled = Settings.Enabled && NextUnit() < Settings.FillRate;
            load.Done(filled, filled ? "" : Settings.Enabled ? "no advert to fill the request" : "adverts are switched off");
        }
        m_Screens?.Update(dt);
    }

    /// <summary>Starts the display side; <paramref name="started"/> runs on the next frame, as a real service reports back later.</summary>
    public void StartDisplay(Action started) => m_Next.Add(started);

    /// <summary>Loads one advert; <paramref name="done"/> gets whether it was filled and, if not, why.</summary>
    public LoadHandle Load(Action<bool, string> done)
    {
        var load = new PendingLoad(Settings.ReadySeconds, done);
        m_Loads.Add(load);
        return new LoadHandle(this, load);
    }

    /// <summary>Shows or hides the banner strip.</summary>
    public void SetBannerVisible(bool visible) => Screens.SetBanner(visible);

    /// <summary>Shows a loaded interstitial; <paramref name="closed"/> runs when the player closes it.</summary>
    public void ShowInterstitial(Action closed) => Screens.ShowInterstitial(closed);

    /// <summary>
    /// Shows a rewarded video: <paramref name="earned"/> runs when it has played to the end, <paramref name="closed"/>
    /// when it goes away (after the reward, or skipped early without one).
    /// </summary>
    public void ShowRewarded(Action earned, Action closed) => Screens.ShowVideo(rewarded: true, Settings.VideoSeconds, earned, closed);

    /// <summary>Starts the video side for <paramref name="appId"/>: its placements start loading.</summary>
    public void StartVideo(string appId, IHouseVideoListener listener)
    {
        m_Listener = listener;
        Log.Debug($"adverts: video service started for {appId}");
        foreach (string p in new[] { PlacementVideo, PlacementRewardedVideo, PlacementBanner }) LoadPlacement(p);
    }

    /// <summary>Consent and other metadata the video side is told (logged: nothing is sent anywhere).</summary>
    public void SetMetadata(string category, string key, string value) =>
        Log.Debug($"adverts: metadata {category}.{key} = {value}");

    /// <summary>The placement has an advert ready to show.</summary>
    public bool IsReady(string placement) => m_Placements.TryGetValue(placement, out bool ready) && ready;

    /// <summary>Shows a ready placement; the result reaches the listener's finish callback.</summary>
    public void ShowPlacement(string placement)
    {
        if (!IsReady(placement))
        {
            m_Listener?.OnVideoError($"placement {placement} is not ready");
            return;
        }
        if (placement == PlacementBanner)
        {
            SetBannerVisible(true);
            return;
        }
        m_Placements[placement] = false;
        m_Listener?.OnVideoStart(placement);
        bool rewarded = placement == PlacementRewardedVideo;
        HouseAdResult result = HouseAdResult.Skipped;
        Screens.ShowVideo(rewarded, Settings.VideoSeconds,
            earned: () => result = HouseAdResult.Finished,
            closed: () =>
            {
                m_Listener?.OnVideoFinish(placement, result);
                LoadPlacement(placement);
            });
    }

    /// <summary>Hides the video side's banner.</summary>
    public void HidePlacementBanner() => SetBannerVisible(false);

    private void LoadPlacement(string placement)
    {
        m_Placements[placement] = false;
        Load((filled, _) =>
        {
            if (!filled)
            {
                // An unfilled placement tries again after another load time, as a real service keeps fetching.
                if (Settings.Enabled) LoadPlacement(placement);
                return;
            }
            m_Placements[placement] = true;
            m_Listener?.OnVideoReady(placement);
        });
    }

    // The fill draws come from a source of their own: adverts are timed from outside the game and must not
    // shift the game's random draws.
    private float NextUnit()
    {
        m_Random ^= m_Random << 13;
        m_Random ^= m_Random >> 17;
        m_Random ^= m_Random << 5;
        return (m_Random >> 8) / (float)(1 << 24);
    }

    internal sealed class PendingLoad(float seconds, Action<bool, string> done)
    {
        public float Remaining = seconds;
        public readonly Action<bool, string> Done = done;
    }

    /// <summary>A load in flight; cancelling drops it without an answer (a new request replaced it).</summary>
    public readonly struct LoadHandle
    {
        private readonly HouseAdService? m_Service;
        private readonly PendingLoad? m_Load;

        internal LoadHandle(HouseAdService service, PendingLoad load)
        {
            m_Service = service;
            m_Load = load;
        }

        public void Cancel()
        {
            if (m_Service != null && m_Load != null) m_Service.m_Loads.Remove(m_Load);
        }
    }
}

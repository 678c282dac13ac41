using Brantoleum.Platform;

namespace Brantoleum.Services;

/// <summary>
/// Facade of the advertising services, holding the requests the rest of the game makes; the advertising work
/// fills in the display-ad and video-ad services behind it. Until then no advert shows: banners and
/// interstitials are refused and a rewarded video is granted at once.
/// </summary>
public sealed class GlobalAdManager : Component
{
    public static GlobalAdManager? Manager;

    private bool m_bInit;

    /// <summary>Finds or creates the persistent facade and starts it.</summary>
    public static void Init()
    {
        if (Manager != null) return;
        Manager = FindObjectOfType<GlobalAdManager>() ?? new GameObject(nameof(GlobalAdManager)).AddComponent<GlobalAdManager>();
        Manager.Startup();
    }

    public void Startup()
    {
        DontDestroyOnLoad(this);
        if (m_bInit) return;
        m_bInit = true;
    }

    /// <summary>An interstitial has loaded and can show at once.</summary>
    public bool IsReadyInterstitial() => false;

    /// <summary>Asks for an interstitial; <paramref name="callback"/> runs when it closes. True when the request was accepted.</summary>
    public bool ShowInterstitial(bool ForceShow, Action? callback) => false;

    /// <summary>Asks for a rewarded video; <paramref name="callback"/> later tells whether the reward was earned.</summary>
    public bool ShowRewardedVideo(Action<bool> callback)
    {
        if (!m_bInit) return false;
        callback(true);
        return true;
    }

    public void ShowBanner()
    {
        if (!m_bInit) return;
        Log.Debug("GlobalAdManager: banner wanted (no advertising service yet)");
    }

    public void HideBanner()
    {
    }

    /// <summary>Forgets the facade (a new engine in a test).</summary>
    internal static void Reset() => Manager = null;
}

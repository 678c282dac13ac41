using Brantoleum.Platform;

namespace Brantoleum.Services;

/// <summary>
/// The persistent device profile: carries the analytics component and decides the hardware spec level from the
/// window's size in pixels, which picks the cheaper cube model on small screens.
/// </summary>
public sealed class VeltoManager : Component
{
    /// <summary>Full detail.</summary>
    public const int SpecLevelFull = 100;

    /// <summary>The longer side of the screen is below <see cref="FullDetailPixels"/>.</summary>
    public const int SpecLevelSmallScreen = 2;

    /// <summary>An Android system of API level <see cref="OldAndroidApiLevel"/> or lower.</summary>
    public const int SpecLevelOldAndroid = 3;

    /// <summary>The longer screen side, in pixels, from which the full detail is used.</summary>
    public const int FullDetailPixels = 1920;

    public const int OldAndroidApiLevel = 25;

    private static VeltoManager? s_Manager;

    private static int m_SpecLevel = SpecLevelFull;

    /// <summary>The hardware spec level, decided once at the first start-up.</summary>
    public static int SpecLevel => m_SpecLevel;

    private bool m_bInit;

    /// <summary>The device profile; throws when start-up has not made it yet.</summary>
    public static VeltoManager Manager => s_Manager ?? throw new InvalidOperationException("VeltoManager has not been started (VeltoDefine.Init)");

    public static bool HasManager => s_Manager != null && !s_Manager.IsDestroyed;

    /// <summary>Finds or creates the manager, then starts it.</summary>
    public static void Init()
    {
        if (!HasManager)
        {
            s_Manager = FindObjectOfType<VeltoManager>(includeInactive: true);
            if (s_Manager == null)
            {
                // The new component registers and starts itself as it wakes.
                new GameObject(nameof(VeltoManager)).AddComponent<VeltoManager>();
            }
        }
        Manager.Startup();
    }

    protected override void Awake()
    {
        if (HasManager && s_Manager != this) return;
        s_Manager = this;
        Startup();
    }

    /// <summary>First call only: kept across scenes, the analytics component, the hardware spec level.</summary>
    public void Startup()
    {
        if (m_bInit) return;
        m_bInit = true;
        DontDestroyOnLoad(this);
        if (GetComponent<VeltoAnalytics>() == null) AddComponent<VeltoAnalytics>();
        m_SpecLevel = SpecLevelFor(Screen.Width, Screen.Height, OperatingSystem.IsAndroid(), OperatingSystem.IsAndroid() ? GetAndroidSDKLevel : null);
        Log.Debug("HW SpecLevel : " + m_SpecLevel);
    }

    public static int GetHWSpecLevel() => m_SpecLevel;

    /// <summary>The operating system's API level; only meaningful on Android, where the game does not run today.</summary>
    public static int GetAndroidSDKLevel() => 0;

    /// <summary>
    /// The hardware spec level of a screen of <paramref name="width"/> × <paramref name="height"/> pixels; on Android the
    /// API level (read only there, through <paramref name="apiLevel"/>) of <see cref="OldAndroidApiLevel"/> or
    /// lower overrides the screen rule.
    /// </summary>
    public static int SpecLevelFor(int width, int height, bool android, Func<int>? apiLevel)
    {
        int level = SpecLevelFull;
        if (Math.Max(width, height) < FullDetailPixels) level = SpecLevelSmallScreen;
        if (android && apiLevel != null && apiLevel() <= OldAndroidApiLevel) level = SpecLevelOldAndroid;
        return level;
    }

    /// <summary>Forgets the manager and the level (a new engine in a test).</summary>
    internal static void Reset()
    {
        s_Manager = null;
        m_SpecLevel = SpecLevelFull;
    }
}

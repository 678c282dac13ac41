using Brantoleum.Platform;
using Brantoleum.Presentation;
using Brantoleum.Screens;
using Brantoleum.Services;

namespace Brantoleum.Progress;

/// <summary>
/// The first thing every scene runs: brings the process-wide services up once, in a fixed order, on a holder
/// object kept across scene loads. Also measures the frame rate once per second and keeps the tilt-sensor option.
/// </summary>
public sealed class GlobalData : Component
{
    public const string VersionKey = "version";
    public const int Version = 3;
    public const string OptAccelKey = "opt_accel";

    private static GlobalData? s_Manager;

    /// <summary>The holder of the process-wide services; throws until <see cref="Init"/> ran.</summary>
    public static GlobalData Manager => s_Manager ?? throw new InvalidOperationException("GlobalData has not been started (GlobalData.Init)");

    private bool m_bInit;

    /// <summary>The last stopwatch run ended normally and lasted under an hour.</summary>
    public bool IsLevelTimeOK { get; private set; }

    /// <summary>The stopwatch runs.</summary>
    public bool IsGameTimeStart { get; private set; }

    /// <summary>Real time since process start when the stopwatch started, seconds.</summary>
    public float GameLevelStartTime { get; private set; }

    /// <summary>Length of the last completed stopwatch run, seconds.</summary>
    public float GameLevelPlayTime { get; private set; }

    private float m_UpdateTime;
    private int m_FPS = 1;

    /// <summary>The last frame-rate reading, frames per second of game time; a test sets a low one.</summary>
    public static int FPS { get; internal set; } = 60;

    /// <summary>Tilt-sensor option (<see cref="SetOptionAccel"/> writes it).</summary>
    public static bool UseAccel { get; private set; }

    /// <summary>Finds or creates the holder and runs the start-up sequence (only the first time).</summary>
    public static void Init()
    {
        if (s_Manager == null || s_Manager.IsDestroyed)
            s_Manager = FindObjectOfType<GlobalData>(includeInactive: true)
                        ?? new GameObject(nameof(GlobalData)).AddComponent<GlobalData>();
        s_Manager.Startup();
    }

    protected override void Awake() => Init();

    protected override void OnEnable()
    {
        m_UpdateTime = 0;
        m_FPS = 1;
    }

    protected override void Update()
    {
        m_UpdateTime += Time.DeltaTime;
        if (m_UpdateTime >= 1f)
        {
            FPS = m_FPS;
            m_UpdateTime = 0;
            m_FPS = 1;
        }
        else
        {
            m_FPS++;
        }
    }

    /// <summary>Once per process: the process-wide services in their order.</summary>
    public void Startup()
    {
        if (m_bInit) return;
        m_bInit = true;
        DontDestroyOnLoad(this);
        Prefs.SetInt(VersionKey, Version);
        SmartPrefs.Init();
        StartDeviceProfile();
        StartProfile();
        StartSound();
        StartVibration();
        BackKeyScript.Init();
        DesktopKeys.Init();
        StartAdvertising();
        if (Prefs.HasKey(OptAccelKey)) UseAccel = Prefs.GetInt(OptAccelKey) > 0;
    }

    // Each step below starts one process-wide service; a step stays empty until its service exists.

    /// <summary>Screen, device spec level, analytics counters, nation code and string table.</summary>
    private static void StartDeviceProfile() => VeltoDefine.Init();

    /// <summary>The player profile with both mode records.</summary>
    private static void StartProfile() => UserInfo.Init();

    /// <summary>The sound manager and its options.</summary>
    private static void StartSound() => Presentation.SoundManager.Init();

    /// <summary>The vibration service reads its option from the store when first asked; nothing to start here.</summary>
    private static void StartVibration() { }

    /// <summary>The advert consent flags of the video-ad service, then the advertising facade.</summary>
    private static void StartAdvertising()
    {
        VideoAdsMgr.UseCCPA = true;
        VideoAdsMgr.UseGDPR = true;
        VideoAdsMgr.UseBanner = false;
        GlobalAdManager.Init();
    }

    /// <summary>Sets the tilt-sensor option and writes it to disk.</summary>
    public static void SetOptionAccel(bool b)
    {
        UseAccel = b;
        Prefs.SetInt(OptAccelKey, b ? 1 : 0);
        Prefs.Save();
    }

    public void TimeLevelStart()
    {
        IsLevelTimeOK = false;
        IsGameTimeStart = true;
        GameLevelStartTime = Time.RealtimeSinceStartup;
    }

    public void TimeLevelStop()
    {
        IsLevelTimeOK = false;
        IsGameTimeStart = false;
    }

    public void TimeLevelEnd()
    {
        if (IsGameTimeStart)
        {
            GameLevelPlayTime = Time.RealtimeSinceStartup - GameLevelStartTime;
            IsLevelTimeOK = GameLevelPlayTime < 3600f;
        }
        IsGameTimeStart = false;
    }

    public float GetLevelPlayTime() => GameLevelPlayTime;

    /// <summary>Forgets the holder and the options read at start-up (a new engine in a test).</summary>
    internal static void Reset()
    {
        s_Manager = null;
        FPS = 60;
        UseAccel = false;
    }
}

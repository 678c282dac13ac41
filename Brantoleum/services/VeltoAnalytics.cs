using System.Globalization;
using Brantoleum.Platform;
using Brantoleum.Progress;

namespace Brantoleum.Services;

/// <summary>
/// Lifetime counters of the player's use of the game (launches, days played, seconds played, rewarded adverts
/// watched) in the protected store, and the game's events handed to the two analytics sinks: the engine's own
/// events and the analytics service. On this platform both sinks are the local <see cref="AnalyticsLog"/>.
/// </summary>
public sealed class VeltoAnalytics : Component
{
    public const string PlayCountKey = "vk_tpc";
    public const string PlayDayCountKey = "vk_tpd";
    public const string DailyKey = "vk_daily";
    public const string PlayTimeKey = "vk_tpt";
    public const string ViewAdCountKey = "vk_vac";

    private static VeltoAnalytics? s_Manager;

    /// <summary>The analytics service's API key: a configuration value.</summary>
    public static string ANALYTICS_API_KEY { get; internal set; } = Config.AnalyticsApiKey;

    private int totalPlayCount;
    private int totalPlayDayCount;
    private int m_playtimetotal;
    private int viewADCount;
    private DateTime m_startgametime = WallClock.LocalNow;
    private bool m_ServiceStarted;

    public static VeltoAnalytics Manager => s_Manager ?? throw new InvalidOperationException("VeltoAnalytics has not been started (VeltoManager)");

    /// <summary>The counters are loaded and events are reported.</summary>
    public static bool IsInit() => s_Manager != null && !s_Manager.IsDestroyed;

    /// <summary>Launches, this one included.</summary>
    public int TotalPlayCount => totalPlayCount;

    /// <summary>Calendar days after the first recorded one on which the game was started.</summary>
    public int TotalPlayDayCount => totalPlayDayCount;

    /// <summary>Seconds of play in the foreground over all launches, up to the last fold.</summary>
    public int PlayTimeTotal => m_playtimetotal;

    /// <summary>Rewarded adverts watched to the end.</summary>
    public int ViewAdCount => viewADCount;

    protected override void Awake() => Init();

    /// <summary>Registers this instance, updates and loads the counters, starts the analytics service.</summary>
    public void Init()
    {
        if (IsInit()) return;
        s_Manager = this;
        m_startgametime = WallClock.LocalNow;
        totalPlayDayCount = SmartPrefs.GetInt(PlayDayCountKey, 0);
        GetTotalPlayDayCount();
        totalPlayCount = SmartPrefs.GetInt(PlayCountKey, 0) + 1;
        SmartPrefs.SetInt(PlayCountKey, totalPlayCount);
        m_playtimetotal = SmartPrefs.GetInt(PlayTimeKey, 0);
        viewADCount = SmartPrefs.GetInt(ViewAdCountKey, 0);
        if (string.IsNullOrEmpty(ANALYTICS_API_KEY))
        {
            Log.Error("VeltoAnalytics: the analytics API key must be set (BRANTOLEUM_ANALYTICS_KEY); events are still recorded locally");
            return;
        }
        StartService();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) GetTotalPlayTimeSec();
        else m_startgametime = WallClock.LocalNow;
    }

    // A desktop window closes without going to the background first: the last stretch of play counts too.
    protected override void OnApplicationQuit() => GetTotalPlayTimeSec();

    protected override void OnDestroy()
    {
        if (s_Manager == this) s_Manager = null;
        if (m_ServiceStarted) AppDomain.CurrentDomain.UnhandledException -= OnCrash;
    }

    /// <summary>Folds the time since the last fold into the total play time, stores it and returns the total.</summary>
    public int GetTotalPlayTimeSec()
    {
        DateTime now = WallClock.LocalNow;
        int elapsed = (int)(now - m_startgametime).TotalSeconds;
        m_startgametime = now;
        m_playtimetotal += elapsed;
        SmartPrefs.SetInt(PlayTimeKey, m_playtimetotal);
        return m_playtimetotal;
    }

    /// <summary>
    /// Counts today when the last recorded day is at least one day back, then records today. A clock set back or a
    /// record that does not parse counts no day; today replaces it either way.
    /// </summary>
    public int GetTotalPlayDayCount()
    {
        DateTime today = WallClock.LocalNow.Date;
        string daily = SmartPrefs.GetString(DailyKey, "");
        if (daily.Length > 0
            && DateTime.TryParse(daily, CultureInfo.CurrentCulture, DateTimeStyles.None, out DateTime last)
            && today >= last.AddDays(1))
        {
            totalPlayDayCount++;
            SmartPrefs.SetInt(PlayDayCountKey, totalPlayDayCount);
        }
        SmartPrefs.SetString(DailyKey, today.ToString(CultureInfo.CurrentCulture));
        return totalPlayDayCount;
    }

    public void AddCountViewAD()
    {
        viewADCount++;
        SmartPrefs.SetInt(ViewAdCountKey, viewADCount);
    }

    /// <summary>One event with one parameter, to both sinks.</summary>
    public static void LogEvent(string title, string subject, string msg)
    {
        if (!IsInit()) return;
        ReadOnlySpan<KeyValuePair<string, string>> data = [new(subject, msg)];
        AnalyticsLog.Write("engine", title, data);
        AnalyticsLog.Write("service", title, data, timed: true);
    }

    /// <summary>A new best level, in decimal.</summary>
    public static void LevelUp(string levelname) => LogEvent("LevelUp", "level", levelname);

    /// <summary>A completed stage, in decimal: the engine's level-complete event and the service's "StageComplete".</summary>
    public static void StageComplete(string stagename)
    {
        if (!IsInit()) return;
        AnalyticsLog.Write("engine", "LevelComplete", [new("name", stagename)]);
        AnalyticsLog.Write("service", "StageComplete", [new("level", stagename)]);
    }

    /// <summary>A rewarded advert watched to the end, named after what it paid for ("quake", "upgrade").</summary>
    public static void RewardADView(string adname)
    {
        if (!IsInit()) return;
        Manager.AddCountViewAD();
        LogEvent("RewardAD", adname, adname);
    }

    // The service starts with crash reporting on: a crash is written as an event before the process ends.
    private void StartService()
    {
        m_ServiceStarted = true;
        AppDomain.CurrentDomain.UnhandledException += OnCrash;
        Log.Info("VeltoAnalytics: events are recorded locally in " + (AnalyticsLog.FilePath ?? "(no data folder)"));
    }

    private static void OnCrash(object? sender, UnhandledExceptionEventArgs e) =>
        AnalyticsLog.Write("service", "crash", [new("message", (e.ExceptionObject as Exception)?.Message ?? "unknown")]);

    /// <summary>Forgets the instance (a new engine in a test).</summary>
    internal static void Reset()
    {
        s_Manager = null;
        ANALYTICS_API_KEY = Config.AnalyticsApiKey;
        AnalyticsLog.Reset();
    }
}

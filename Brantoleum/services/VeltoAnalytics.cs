using Brantoleum.Platform;
using Brantoleum.Progress;

namespace Brantoleum.Services;

/// <summary>
/// The play counters and game events. For now it keeps the launch counter ("vk_tpc", guarded), which decides when
/// the rating prompt may appear, and writes the level-up and stage-clear events to the log.
/// </summary>
public sealed class VeltoAnalytics : Component
{
    public const string PlayCountKey = "vk_tpc";

    public static VeltoAnalytics? Manager;

    /// <summary>Launches of the game, this one included.</summary>
    public int totalPlayCount;

    public static bool IsInit => Manager != null && !Manager.IsDestroyed;

    /// <summary>Launches so far, this one included; 0 before start-up.</summary>
    public static int TotalPlayCount => IsInit ? Manager!.totalPlayCount : 0;

    /// <summary>Creates the persistent counter holder once per process and counts this launch.</summary>
    public static void Init()
    {
        if (IsInit) return;
        Manager = new GameObject(nameof(VeltoAnalytics)).AddComponent<VeltoAnalytics>();
        DontDestroyOnLoad(Manager);
        Manager.totalPlayCount = SmartPrefs.GetInt(PlayCountKey, 0) + 1;
        SmartPrefs.SetInt(PlayCountKey, Manager.totalPlayCount);
    }

    /// <summary>A new best level (decimal).</summary>
    public static void LevelUp(string level)
    {
        if (IsInit) Log.Info($"event LevelUp level={level}");
    }

    /// <summary>A completed stage (decimal).</summary>
    public static void StageComplete(string stage)
    {
        if (IsInit) Log.Info($"event StageComplete stage={stage}");
    }

    /// <summary>Forgets the holder (a new engine in a test).</summary>
    internal static void Reset() => Manager = null;
}

using Brantoleum.Platform;

namespace Brantoleum.Hud;

/// <summary>
/// Rewarded views the HUD reports, named after what the video paid for ("quake", "upgrade" and so on). Until the
/// analytics service exists the report is a log line and an event that tests can listen to.
/// </summary>
internal static class RewardAnalytics
{
    public static event Action<string>? Reported;

    public static void Report(string name)
    {
        Log.Debug($"analytics: rewarded view {name}");
        Reported?.Invoke(name);
    }

    internal static void Reset() => Reported = null;
}

using Brantoleum.Services;

namespace Brantoleum.Hud;

/// <summary>
/// Rewarded views the HUD reports, named after what the video paid for ("quake", "upgrade" and so on): counted
/// and recorded by <see cref="VeltoAnalytics"/>, and raised as an event that tests can listen to.
/// </summary>
internal static class RewardAnalytics
{
    public static event Action<string>? Reported;

    public static void Report(string name)
    {
        VeltoAnalytics.RewardADView(name);
        Reported?.Invoke(name);
    }

    internal static void Reset() => Reported = null;
}

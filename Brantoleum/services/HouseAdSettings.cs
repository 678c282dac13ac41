using System.Globalization;

namespace Brantoleum.Services;

/// <summary>
/// How the game's own advert service behaves: whether it serves at all, how long an advert takes to become
/// ready, how often a request is filled, and how long a rewarded video runs. Read from the environment at start
/// (BRANTOLEUM_ADS = "off", BRANTOLEUM_AD_READY_SECONDS, BRANTOLEUM_AD_FILL_RATE, BRANTOLEUM_AD_VIDEO_SECONDS); tests set them.
/// </summary>
public sealed record HouseAdSettings
{
    /// <summary>Adverts are served; when off nothing ever becomes ready and every request goes unanswered or false.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>Real seconds from a load request until the advert is ready.</summary>
    public float ReadySeconds { get; init; } = 1.5f;

    /// <summary>Share of load requests that are filled (0 to 1); an unfilled one fails to load.</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>Real seconds a rewarded video runs before the reward is earned.</summary>
    public float VideoSeconds { get; init; } = 5f;

    /// <summary>The settings of this process: the defaults with the environment's overrides.</summary>
    public static HouseAdSettings FromEnvironment(Func<string, string?> env)
    {
        var s = new HouseAdSettings();
        if (env("BRANTOLEUM_ADS") is { } on) s = s with { Enabled = !(on.Equals("off", StringComparison.OrdinalIgnoreCase) || on == "0" || on.Equals("false", StringComparison.OrdinalIgnoreCase)) };
        if (Number(env("BRANTOLEUM_AD_READY_SECONDS")) is float ready && ready >= 0) s = s with { ReadySeconds = ready };
        if (Number(env("BRANTOLEUM_AD_FILL_RATE")) is float fill && fill is >= 0 and <= 1) s = s with { FillRate = fill };
        if (Number(env("BRANTOLEUM_AD_VIDEO_SECONDS")) is float video && video >= 0) s = s with { VideoSeconds = video };
        return s;
    }

    private static float? Number(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : null;
}

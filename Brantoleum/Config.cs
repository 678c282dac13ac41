namespace Brantoleum;

/// <summary>
/// Configuration values of the build: keys, salts, server origins and ids. Each has a default and can be
/// overridden by the environment (read once at start) and by the command line (applied by <see cref="Program"/>).
/// </summary>
public static class Config
{
    /// <summary>Private key mixed into every digest of the protected preferences (9 lowercase letters or digits).</summary>
    public static string PrefsPrivateKey = Env("BRANTOLEUM_PREFS_KEY", "brn7q2vx4");

    /// <summary>The three salts of the protected preferences (9 lowercase letters each).</summary>
    public static string[] PrefsSalts = Env("BRANTOLEUM_PREFS_SALTS", "kqzmwtrph,vbnlydcsa,fjgoeuxik").Split(',');

    /// <summary>Origin of the ranking server, for example "http://127.0.0.1:5080". Empty: start one in-process.</summary>
    public static string RankServerOrigin = Env("BRANTOLEUM_RANK_SERVER", "");

    /// <summary>Seconds a ranking request may take before it fails with a time-out.</summary>
    public static double RankRequestTimeoutSeconds = 10;

    /// <summary>Game code sent to the ranking server.</summary>
    public static string RankGameCode = "brantoleum";

    /// <summary>Game key sent on join; the server checks it against the key it holds for the game code.</summary>
    public static string RankGameKey = Env("BRANTOLEUM_RANK_KEY", "brantoleum-dev-key");

    /// <summary>
    /// Origin of the web server with the terms and privacy pages, for example "https://example.org". Empty: the
    /// ranking server's origin, which serves them too (the in-process one on loopback by default).
    /// </summary>
    public static string TermsOrigin = Env("BRANTOLEUM_TERMS_ORIGIN", "");

    /// <summary>The game's page in a store, opened by the rating prompt (an http or https address). Empty: none.</summary>
    public static string StorePageUrl = Env("BRANTOLEUM_STORE_URL", "");

    /// <summary>Folder of the player's data (preferences, log, ranking store). Empty: the platform default.</summary>
    public static string DataDir = Env("BRANTOLEUM_DATA_DIR", "");

    /// <summary>Ad unit ids of the display-ad service (banner, interstitial, rewarded video). Empty turns that kind off.</summary>
    public static string AdBannerId = Env("BRANTOLEUM_AD_BANNER_ID", "house-banner");
    public static string AdInterstitialId = Env("BRANTOLEUM_AD_INTERSTITIAL_ID", "house-interstitial");
    public static string AdVideoId = Env("BRANTOLEUM_AD_VIDEO_ID", "house-rewarded");

    /// <summary>Game id of the video-ad service. Empty turns its videos off.</summary>
    public static string AdVideoAppId = Env("BRANTOLEUM_AD_APP_ID", "brantoleum-house");

    /// <summary>Key of the analytics service (20 capital letters or digits). Empty: one error line, counters still kept.</summary>
    public static string AnalyticsApiKey = Env("BRANTOLEUM_ANALYTICS_KEY", "BRANTOLEUMLOCAL00001");

    /// <summary>True when <paramref name="origin"/> is an absolute http or https address with no path, query or user part.</summary>
    public static bool IsRankServerOrigin(string origin) =>
        Uri.TryCreate(origin, UriKind.Absolute, out Uri? uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.AbsolutePath == "/" && uri.Query.Length == 0 && uri.Fragment.Length == 0 && uri.UserInfo.Length == 0;

    private static string Env(string name, string fallback)
    {
        string? value = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrEmpty(value) ? fallback : value;
    }
}

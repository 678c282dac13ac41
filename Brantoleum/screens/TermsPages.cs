using Brantoleum.Platform;
using Brantoleum.Ranking;

namespace Brantoleum.Screens;

/// <summary>
/// The addresses of the terms-of-service and privacy pages, opened from the consent and options panels: the
/// configured origin (or the ranking server's, which serves them) over HTTPS, except on loopback, where the local
/// web server speaks plain HTTP; beside the in-process ranking, that web server starts when a page is first opened.
/// </summary>
public static class TermsPages
{
    public const string ServicePath = "/gameservices/terms/mobilegame.html?lang={0}";
    public const string PrivacyPath = "/gameservices/terms/mobilegame_pp.html?lang={0}";

    /// <summary>The terms-of-service page in the system language; empty when no origin is known.</summary>
    public static string ServiceUrl => Url(ServicePath);

    /// <summary>The privacy page in the system language; empty when no origin is known.</summary>
    public static string PrivacyUrl => Url(PrivacyPath);

    /// <summary>The origin the pages come from, with its scheme settled: https unless the host is a loopback address.</summary>
    public static string Origin
    {
        get
        {
            string configured = Config.TermsOrigin.Length > 0 ? Config.TermsOrigin
                : LocalRankServer.IsServing ? LocalRankServer.PagesOrigin
                : Config.RankServerOrigin;
            if (!Uri.TryCreate(configured.TrimEnd('/'), UriKind.Absolute, out Uri? uri)) return "";
            if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return "";
            var builder = new UriBuilder(uri) { Path = "", Query = "", Fragment = "" };
            if (!uri.IsLoopback && uri.Scheme == Uri.UriSchemeHttp)
            {
                // A consent page must not travel in the clear: the same host over HTTPS.
                builder.Scheme = Uri.UriSchemeHttps;
                if (uri.IsDefaultPort) builder.Port = -1;
            }
            return builder.Uri.GetLeftPart(UriPartial.Authority);
        }
    }

    /// <summary>Opens the terms-of-service page in the browser.</summary>
    public static void OpenService() => Open(ServicePath);

    /// <summary>Opens the privacy page in the browser.</summary>
    public static void OpenPrivacy() => Open(PrivacyPath);

    private static string Url(string path)
    {
        string origin = Origin;
        return origin.Length == 0 ? "" : origin + string.Format(System.Globalization.CultureInfo.InvariantCulture, path, Uri.EscapeDataString(Device.SystemLanguageName));
    }

    private static void Open(string path)
    {
        // Beside the local ranking, the pages' web server starts the first time a page is asked for.
        if (Config.TermsOrigin.Length == 0 && LocalRankServer.IsServing && LocalRankServer.PagesOrigin.Length == 0)
        {
            LocalRankServer.StartPages(serving => OpenAt(serving ? Url(path) : ""));
            return;
        }
        OpenAt(Url(path));
    }

    private static void OpenAt(string url)
    {
        if (url.Length == 0)
        {
            Log.Warning("terms: no web server origin is configured for the terms pages");
            return;
        }
        Browser.Open(url);
    }
}

using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Brantoleum.RankServer.Pages;

/// <summary>
/// The game's terms-of-service and privacy pages, which the game opens from its consent and options screens, in
/// the language named by "lang" (the English name of the player's system language; English for any other).
/// </summary>
public static class TermsPages
{
    public const string ServicePath = "/gameservices/terms/mobilegame.html";
    public const string PrivacyPath = "/gameservices/terms/mobilegame_pp.html";

    public static void MapTermsPages(this IEndpointRouteBuilder routes)
    {
        routes.MapGet(ServicePath, (HttpContext ctx) => Page(ctx, privacy: false));
        routes.MapGet(PrivacyPath, (HttpContext ctx) => Page(ctx, privacy: true));
    }

    /// <summary>The page's text in <paramref name="language"/>: its title and its paragraphs.</summary>
    public static (string Lang, string Title, string[] Paragraphs) Text(string? language, bool privacy)
    {
        (string lang, string[] service, string[] pp) = TermsTexts.For(language);
        string[] lines = privacy ? pp : service;
        return (lang, lines[0], lines[1..]);
    }

    private static IResult Page(HttpContext ctx, bool privacy)
    {
        (string lang, string title, string[] paragraphs) = Text(ctx.Request.Query["lang"].ToString(), privacy);
        var html = new System.Text.StringBuilder();
        html.Append("<!DOCTYPE html>\n<html lang=\"").Append(lang).Append("\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\"><title>")
            .Append(WebUtility.HtmlEncode(title)).Append(" · Brantoleum</title><style>")
            .Append("body{font-family:system-ui,sans-serif;max-width:46rem;margin:2rem auto;padding:0 1rem;line-height:1.55;")
            .Append("background:#10142a;color:#e6ebfa}h1{color:#ffe27a}p{margin:0 0 1rem}</style></head><body><h1>")
            .Append(WebUtility.HtmlEncode(title)).Append("</h1>\n");
        foreach (string p in paragraphs) html.Append("<p>").Append(WebUtility.HtmlEncode(p)).Append("</p>\n");
        html.Append("</body></html>\n");
        ctx.Response.Headers.CacheControl = "public, max-age=3600";
        ctx.Response.Headers["X-Content-Type-Options"] = "nosniff";
        return Results.Content(html.ToString(), "text/html; charset=utf-8");
    }
}

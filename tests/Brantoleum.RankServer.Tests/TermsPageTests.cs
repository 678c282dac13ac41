/*
 * Requests the terms and privacy pages from a running server over HTTP, then reads the page texts
 * directly to check each language. The first test covers the route, the language choice and the
 * HTML; the second needs no server and covers the texts behind it.
 */
using System.Net;
using Brantoleum.RankServer.Tests.Support;

namespace Brantoleum.RankServer.Tests;

/// <summary>The terms and privacy pages the game links to, served by the ranking server in the player's language.</summary>
public sealed class TermsPageTests
{
    /// <summary>
    /// An unknown, missing or markup-bearing language falls back to English with status 200. Plain
    /// Theory is enough because the SQLite backend never skips.
    /// </summary>
    [Theory]
    [InlineData("/gameservices/terms/mobilegame.html?lang=English", "en", "Terms of Service")]
    [InlineData("/gameservices/terms/mobilegame_pp.html?lang=English", "en", "Privacy Policy")]
    [InlineData("/gameservices/terms/mobilegame.html?lang=Korean", "ko", "서비스 이용약관")]
    [InlineData("/gameservices/terms/mobilegame_pp.html?lang=ChineseTraditional", "zh-Hant", "隱私權政策")]
    [InlineData("/gameservices/terms/mobilegame.html?lang=Klingon", "en", "Terms of Service")]
    [InlineData("/gameservices/terms/mobilegame.html", "en", "Terms of Service")]
    [InlineData("/gameservices/terms/mobilegame.html?lang=%3Cscript%3E", "en", "Terms of Service")]
    public async Task EachPageComesInTheAskedLanguageOrEnglish(string path, string lang, string title)
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite);
        HttpResponseMessage response = await server.Http.GetAsync(path);
        string html = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains($"<html lang=\"{lang}\">", html);
        Assert.Contains($"<h1>{title}</h1>", html);
        // The last case decodes to a script tag, so this also proves the query value is not echoed
        // into the page as markup.
        Assert.DoesNotContain("<script", html);
    }

    [Fact]
    public async Task EveryLanguageHasBothPagesInItsOwnText()
    {
        string[] languages = ["English", "Korean", "Japanese", "ChineseSimplified", "ChineseTraditional", "Russian", "Spanish", "French", "Turkish", "German", "Indonesian"];
        var titles = new HashSet<string>();
        foreach (string language in languages)
            foreach (bool privacy in new[] { false, true })
            {
                (string _, string title, string[] paragraphs) = Pages.TermsPages.Text(language, privacy);
                // Add returns false for a title already seen, so all 22 titles (11 languages, two
                // pages each) must differ; a language falling back to English text would fail
                // here.
                Assert.True(titles.Add(title), $"{language} repeats the title {title}");
                Assert.True(paragraphs.Length >= 4 && paragraphs.All(p => p.Length > 20), $"{language} {(privacy ? "privacy" : "terms")} is too short");
            }
    }
}

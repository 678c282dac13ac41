using Brantoleum.Platform;
using Brantoleum.Screens;

namespace Brantoleum.Tests.Platform;

/// <summary>The web-address opener: only http and https, the address as one argument of a directly started program.</summary>
[Collection("Engine")]
public class BrowserTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/a")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("/gameservices/terms/mobilegame.html")]
    [InlineData("--help")]
    [InlineData("http://user:secret@example.org/")]
    [InlineData("https://example.org/\nsecond")]
    [InlineData("")]
    [InlineData(null)]
    public void AnythingButAPlainWebAddressIsRefused(string? url)
    {
        Assert.Null(Browser.StartInfoFor(url));
        Assert.False(Browser.Open(url));
    }

    [Fact]
    public void TheOpenerGetsTheAddressAsOneArgumentAndNoShellRunsIt()
    {
        if (OperatingSystem.IsWindows()) return;
        string dir = Directory.CreateTempSubdirectory("brantoleum-opener-").FullName;
        try
        {
            // A recorder in place of the system's opener: it writes how many arguments it got and the first one.
            string recorder = Path.Combine(dir, "opener");
            string record = Path.Combine(dir, "record.txt");
            File.WriteAllText(recorder, $"#!/bin/sh\nprintf '%s\\n%s' \"$#\" \"$1\" > '{record}'\n");
            File.SetUnixFileMode(recorder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            string marker = Path.Combine(dir, "injected");
            string url = $"https://example.org/a b?q=1;touch {marker}&x=$(touch {marker})|`touch {marker}`";

            Browser.OpenerOverride = recorder;
            System.Diagnostics.ProcessStartInfo info = Browser.StartInfoFor(url)!;
            Assert.False(info.UseShellExecute);
            Assert.Single(info.ArgumentList);
            Assert.True(Browser.Open(url));
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!File.Exists(record) || File.ReadAllText(record).Length == 0)
            {
                Assert.True(clock.Elapsed.TotalSeconds < 20, "the opener did not run");
                Thread.Sleep(20);
            }
            Thread.Sleep(100);
            string[] lines = File.ReadAllText(record).Split('\n');
            Assert.Equal("1", lines[0]);
            Assert.Equal(new Uri(url).AbsoluteUri, lines[1]);
            Assert.False(File.Exists(marker), "a shell ran part of the address");
        }
        finally
        {
            Browser.OpenerOverride = null;
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TheSystemOpenerIsCalledDirectly()
    {
        System.Diagnostics.ProcessStartInfo info = Browser.StartInfoFor("https://example.org/terms")!;
        string expected = OperatingSystem.IsWindows() ? "rundll32.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Assert.Equal(expected, info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal("https://example.org/terms", info.ArgumentList[^1]);
    }

    [Theory]
    [InlineData("", "http://127.0.0.1:5080", "http://127.0.0.1:5080")]
    [InlineData("http://example.org", "", "https://example.org")]
    [InlineData("https://example.org:8443/", "", "https://example.org:8443")]
    [InlineData("http://example.org:8080", "", "https://example.org:8080")]
    [InlineData("", "https://rank.example.org", "https://rank.example.org")]
    [InlineData("file:///tmp", "", "")]
    public void TermsPagesTravelOverHttpsExceptToTheLocalServer(string terms, string rank, string origin)
    {
        string keepTerms = Brantoleum.Config.TermsOrigin, keepRank = Brantoleum.Config.RankServerOrigin;
        try
        {
            Brantoleum.Config.TermsOrigin = terms;
            Brantoleum.Config.RankServerOrigin = rank;
            Assert.Equal(origin, TermsPages.Origin);
            if (origin.Length == 0) return;
            Assert.StartsWith(origin + "/gameservices/terms/mobilegame.html?lang=", TermsPages.ServiceUrl);
            Assert.StartsWith(origin + "/gameservices/terms/mobilegame_pp.html?lang=", TermsPages.PrivacyUrl);
        }
        finally
        {
            Brantoleum.Config.TermsOrigin = keepTerms;
            Brantoleum.Config.RankServerOrigin = keepRank;
        }
    }
}

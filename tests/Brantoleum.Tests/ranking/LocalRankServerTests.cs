/*
 * Tests two services around the local ranking: the small web server that serves the terms pages,
 * and the store that must survive damage. The first test puts a script in the browser's place,
 * reads the address it was given and fetches that page over HTTP. The second starts the ranking
 * server on a folder whose store file is random bytes, sends it one request and then looks for the
 * old file. Both work in temp folders that are deleted at the end.
 */
using Brantoleum.RankProtocol;
using Brantoleum.Platform;
using Brantoleum.Ranking;

namespace Brantoleum.Tests.Ranking;

/// <summary>
/// The tests change static settings such as Config and Browser.OpenerOverride. Classes in one xUnit
/// collection do not run in parallel, so other engine tests do not see those values.
/// </summary>
[Collection("Engine")]
public class LocalRankServerTests
{
    // The local ranking has no address a browser could open, so the terms pages get a web server of their own
    // the first time one is asked for; the browser is handed an address that serves the page.
    [Fact]
    public async Task ATermsPageBesideTheLocalRankingIsServedFromAWebServerStartedForIt()
    {
        if (OperatingSystem.IsWindows()) return;
        string dir = Directory.CreateTempSubdirectory("brantoleum-terms-").FullName;
        string keepTerms = Config.TermsOrigin, keepRank = Config.RankServerOrigin;
        try
        {
            string recorder = Path.Combine(dir, "opener"), record = Path.Combine(dir, "record.txt");
            // The script writes to a second name and then renames it, so the wait below never sees
            // a half-written address. printf adds no newline, so the text can be used as a URL
            // unchanged.
            File.WriteAllText(recorder, $"#!/bin/sh\nprintf '%s' \"$1\" > '{record}.tmp' && mv '{record}.tmp' '{record}'\n");
            File.SetUnixFileMode(recorder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Browser.OpenerOverride = recorder;
            Config.TermsOrigin = "";
            Config.RankServerOrigin = LocalRankServer.Origin;
            Assert.Equal("", Brantoleum.Screens.TermsPages.Origin);

            Brantoleum.Screens.TermsPages.OpenPrivacy();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!File.Exists(record))
            {
                Assert.True(clock.Elapsed.TotalSeconds < 20, "the browser was not opened");
                // No game loop runs here, so the test thread does its part: it waits up to 20 ms
                // for posted work and then runs it, until the script has left its record.
                MainThread.WaitForPost(TimeSpan.FromMilliseconds(20));
                MainThread.Drain();
            }

            string url = File.ReadAllText(record);
            Assert.StartsWith("http://127.0.0.1:", url);
            Assert.Equal(LocalRankServer.PagesOrigin, Brantoleum.Screens.TermsPages.Origin);
            using var http = new HttpClient();
            using HttpResponseMessage page = await http.GetAsync(url);
            Assert.Equal(System.Net.HttpStatusCode.OK, page.StatusCode);
            Assert.Contains("<h1>", await page.Content.ReadAsStringAsync());
        }
        finally
        {
            LocalRankServer.StopPages();
            Browser.OpenerOverride = null;
            Config.TermsOrigin = keepTerms;
            Config.RankServerOrigin = keepRank;
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task ADamagedStoreIsKeptAsideAndAFreshOneServes()
    {
        string data = Directory.CreateTempSubdirectory("brantoleum-rankdb-").FullName;
        try
        {
            string store = Path.Combine(data, LocalRankServer.StoreFileName);
            byte[] garbage = new byte[40_000];
            // The fixed seed gives the same 40,000 bytes on each run.
            new Random(5).NextBytes(garbage);
            File.WriteAllBytes(store, garbage);

            var server = await LocalRankServer.StartAsync(data);
            Assert.NotNull(server);
            try
            {
                using var http = new HttpClient(server.CreateHandler());
                var answer = await http.PutAsync(LocalRankServer.Origin + ProtocolNames.BasePath + "autojoin", new StringContent("{}"));
                Assert.Equal(System.Net.HttpStatusCode.OK, answer.StatusCode);
                // The server reports its own errors in the body under status 200, so this text
                // shows that the request got as far as the ranking code on the fresh store.
                Assert.Equal("{\"error\":2}", await answer.Content.ReadAsStringAsync());
            }
            finally
            {
                LocalRankServer.Stop(server);
            }

            // The damaged file must have been moved to a new name, once and with its bytes
            // unchanged, so that its content can still be looked into.
            string aside = Assert.Single(Directory.GetFiles(data, LocalRankServer.StoreFileName + ".damaged-*"));
            Assert.Equal(garbage, File.ReadAllBytes(aside));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}

/*
 * Checks that the local ranking server still starts when its store file is unreadable: it moves
 * the damaged file aside with its bytes unchanged and answers requests from a new store.
 */
using Brantoleum.RankProtocol;
using Brantoleum.Ranking;

namespace Brantoleum.Tests.Ranking;

public class LocalRankServerTests
{
    [Fact]
    public async Task ADamagedStoreIsKeptAsideAndAFreshOneServes()
    {
        string data = Directory.CreateTempSubdirectory("brantoleum-rankdb-").FullName;
        try
        {
            string store = Path.Combine(data, LocalRankServer.StoreFileName);
            byte[] garbage = new byte[40_000];
            // The fixed seed gives the same bytes on each run, so a failure can be repeated.
            new Random(5).NextBytes(garbage);
            File.WriteAllBytes(store, garbage);

            var server = await LocalRankServer.StartAsync(data);
            Assert.NotNull(server);
            try
            {
                using var http = new HttpClient();
                // A join has to use the store, so an OK status shows that the fresh one works.
                var answer = await http.PutAsync(server.Origin + ProtocolNames.BasePath + "autojoin", new StringContent("{}"));
                Assert.Equal(System.Net.HttpStatusCode.OK, answer.StatusCode);
            }
            finally
            {
                // The server is stopped before the folder is inspected and deleted.
                LocalRankServer.Stop(server);
            }

            string aside = Assert.Single(Directory.GetFiles(data, LocalRankServer.StoreFileName + ".damaged-*"));
            Assert.Equal(garbage, File.ReadAllBytes(aside));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}

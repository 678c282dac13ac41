/*
 * Runs the server on SQLite files and checks what ends up on disk: journal mode, absence of plain
 * credentials, survival across a restart, and takeover of a file with an older token table. Each
 * test drives the server through a RankClient, then looks either at the raw bytes or at what the
 * server answers. Where a test picks its own folder, the servers and connections on it are
 * disposed before the finally block deletes it.
 */
using System.Text;
using Brantoleum.RankServer.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Brantoleum.RankServer.Tests;

/// <summary>The embedded store: one SQLite file in WAL mode that holds no token or secret in the clear.</summary>
public sealed class SqliteFileTests
{
    [Fact]
    public async Task FileIsInWalModeAndHoldsOnlyHashesOfCredentials()
    {
        string token, secret, file;
        await using (TestServer server = await TestServer.StartAsync(Backend.Sqlite))
        {
            RankClient player = server.NewClient();
            await player.JoinAsync();
            await player.PutAsync(1, 42);
            (token, secret, file) = (player.Token, player.Secret!, server.SqliteFile!);

            // A second, unpooled connection reads the mode while the server runs; WAL mode is
            // recorded in the database file, so any connection sees it.
            await using var c = new SqliteConnection($"Data Source={file};Pooling=False");
            await c.OpenAsync();
            await using var mode = new SqliteCommand("PRAGMA journal_mode", c);
            Assert.Equal("wal", (string?)await mode.ExecuteScalarAsync());

            // Recent commits may still sit only in the -wal file, so searching the main file alone
            // could miss a token or secret just written.
            byte[] everything = [.. File.ReadAllBytes(file), .. ReadIfThere(file + "-wal")];
            Assert.Equal(-1, everything.AsSpan().IndexOf(Encoding.UTF8.GetBytes(token)));
            Assert.Equal(-1, everything.AsSpan().IndexOf(Encoding.UTF8.GetBytes(secret)));
        }
    }

    [Fact]
    public async Task DataSurvivesRestartOnSameFile()
    {
        string folder = Directory.CreateTempSubdirectory("rankserver-restart-").FullName;
        try
        {
            // The "sub" folder is not created here, so the start succeeds only if the server makes
            // the missing directory itself.
            string file = Path.Combine(folder, "sub", "rank.db");
            long idx;
            string secret;
            await using (TestServer first = await TestServer.StartAsync(Backend.Sqlite, o => UseFile(o, file)))
            {
                RankClient player = first.NewClient();
                await player.JoinAsync();
                await player.PutAsync(1, 77);
                (idx, secret) = (player.Idx, player.Secret!);
            }

            await using TestServer second = await TestServer.StartAsync(Backend.Sqlite, o => UseFile(o, file));
            // The new client has no token yet. It joins with the saved index and secret, so
            // getting the same index back shows that the account was recognised rather than
            // created anew.
            RankClient back = second.NewClient();
            (back.Idx, back.Secret) = (idx, secret);
            await back.JoinAsync();

            Assert.Equal(idx, back.Idx);
            // Rank 1 on stage 1 can only come from the score of 77 put before the restart, as the
            // second server receives no put.
            Assert.Equal(1, (await back.GetAsync(1)).MyRank);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task StoreMadeBeforeTokenSuccessorsIsTakenOver()
    {
        string folder = Directory.CreateTempSubdirectory("rankserver-old-").FullName;
        try
        {
            string file = Path.Combine(folder, "rank.db");
            await using (var c = new SqliteConnection($"Data Source={file};Pooling=False"))
            {
                await c.OpenAsync();
                // This table has no column for a successor token, and it exists before the server
                // first opens the file.
                await using var old = new SqliteCommand(
                    "CREATE TABLE rank_tokens (hash BLOB PRIMARY KEY, account_id INTEGER NOT NULL, expires_at INTEGER NOT NULL) WITHOUT ROWID", c);
                await old.ExecuteNonQueryAsync();
            }
            var clock = new ManualClock();
            await using TestServer server = await TestServer.StartAsync(Backend.Sqlite, o =>
            {
                UseFile(o, file);
                o.TimeProvider = clock;
            });
            RankClient player = server.NewClient();
            await player.JoinAsync();
            string first = player.Token;
            // Thirteen hours takes the token past half its life, so the next get must renew it and
            // thereby store a successor in the taken-over table.
            clock.Advance(TimeSpan.FromHours(13));

            Assert.Equal(0, (await player.GetAsync(1)).Error);
            Assert.NotEqual(first, player.Token);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Fixes the game name and key as well as the path, because an account belongs to a game and
    /// both starts must serve the same one.
    /// </summary>
    private static void UseFile(RankServerOptions o, string file)
    {
        o.Connection = file;
        o.Games.Clear();
        o.Games["restart"] = "restart-key";
    }

    /// <summary>
    /// SQLite removes the -wal file when the last connection closes cleanly, so a missing one
    /// counts as empty.
    /// </summary>
    private static byte[] ReadIfThere(string path) => File.Exists(path) ? File.ReadAllBytes(path) : [];
}

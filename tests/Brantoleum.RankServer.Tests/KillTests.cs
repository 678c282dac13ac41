/*
 * Checks durability by running the server as a child process, loading it with puts from 40
 * players, killing it, and reading the same storage through an in-process TestServer. The load
 * tasks share a dictionary of the highest answered score per account and a counter that decides
 * when to kill. The order matters: kill under load, stop the tasks and wait for them, and only
 * then compare. ServerProcess starts the program and learns its address from its console output.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Brantoleum.RankServer.Storage;
using Brantoleum.RankServer.Tests.Support;

namespace Brantoleum.RankServer.Tests;

/// <summary>A server process killed outright while it commits groups of scores has lost no put it answered.</summary>
public abstract class KillTests(Backend backend)
{
    private const string Game = "killed";
    private const string GameKey = "killed-key";

    [SkippableFact]
    public async Task KillDuringGroupedWritesLosesNoAnsweredPut()
    {
        string folder = Directory.CreateTempSubdirectory("rankserver-kill-").FullName;
        try
        {
            // The SQLite file lies in the temporary folder, outside the child process, so it can
            // be opened again after the kill.
            string connection = backend == Backend.Sqlite ? Path.Combine(folder, "rank.db") : await TestServer.PostgresConnectionAsync();
            // A random suffix keeps this run's accounts apart from others in a database that is
            // used more than once.
            string game = Game + Guid.NewGuid().ToString("N")[..8];
            using var server = ServerProcess.Start(backend, connection, game);
            // Waiting for the origin is also the wait for readiness: no request goes out before
            // the server listens.
            using var http = new HttpClient { BaseAddress = new Uri(await server.OriginAsync()) };

            var players = new List<RankClient>();
            for (int i = 0; i < 40; i++)
            {
                var player = new RankClient(http, game, GameKey);
                await player.JoinAsync();
                players.Add(player);
            }

            // Every player posts ever higher scores; the highest answered one is what must survive.
            var answered = new ConcurrentDictionary<long, long>();
            int acknowledged = 0;
            using var stop = new CancellationTokenSource();
            // One task per player. Player i climbs in steps of 1 + i, so the first posts 1, 2, 3
            // and the last 40, 80, 120; each put beats the player's best and causes a real write.
            Task[] load = [.. players.Select((p, i) => Task.Run(async () =>
            {
                long score = 0;
                while (!stop.IsCancellationRequested)
                {
                    score += 1 + i;
                    try
                    {
                        if ((await p.PutAsync(1, score)).Error == 0)
                        {
                            // Reached only after a successful answer. Scores of one player rise
                            // and are sent one after another, so overwriting keeps the highest.
                            answered[p.Idx] = score;
                            Interlocked.Increment(ref acknowledged);
                        }
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
                    {
                        // The kill cuts connections or leaves an answer incomplete; that is the
                        // expected end of this player's load, not a failure.
                        return;
                    }
                }
            }))];

            var waited = Stopwatch.StartNew();
            // Ends at 2000 answered puts or after 60 seconds, whichever comes first; the counter
            // is changed by other threads, hence the volatile read.
            while (Volatile.Read(ref acknowledged) < 2000 && waited.Elapsed < TimeSpan.FromSeconds(60))
                await Task.Delay(10);
            // Killed before the load is told to stop, so that puts are still under way at that
            // moment.
            server.Kill();
            stop.Cancel();
            await Task.WhenAll(load);
            // Guards against a hollow pass: with few or no answered puts the comparison below
            // would prove little.
            Assert.True(acknowledged >= 2000, $"only {acknowledged} puts were answered before the kill");

            await using TestServer after = await TestServer.StartAsync(backend, o =>
            {
                o.Connection = connection;
                o.Games.Clear();
                o.Games[game] = GameKey;
            });
            var stored = new Dictionary<long, long>();
            await foreach (StoredBest b in after.Store.ReadBestsAsync(default))
            {
                // The store returns the bests of all games it holds, so others are left out.
                if (b.Game == game)
                    stored[b.AccountId] = b.Score;
            }
            // At least, not equal: a put can be committed without its answer arriving, which
            // leaves a higher score in the store. An account missing from the store counts as 0
            // and fails, since recorded scores start at 1.
            foreach ((long account, long score) in answered)
                Assert.True(stored.GetValueOrDefault(account) >= score, $"account {account}: answered {score}, stored {stored.GetValueOrDefault(account)}");
        }
        finally
        {
            // Both servers were declared inside the try block and are disposed before this runs,
            // so neither still holds the database file.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The standalone server program, run as a child process on a free loopback port.</summary>
    private sealed class ServerProcess : IDisposable
    {
        private readonly Process m_Process;
        /// <summary>
        /// Continuations run asynchronously so that the awaiting test does not go on inside the
        /// process's output event handler.
        /// </summary>
        private readonly TaskCompletionSource<string> m_Origin = new(TaskCreationOptions.RunContinuationsAsynchronously);

        private ServerProcess(Process process)
        {
            m_Process = process;
            // Takes what follows the marker as the address. Data is null when the output ends,
            // which gives -1 and is passed over; TrySetResult lets the first match win.
            m_Process.OutputDataReceived += (_, e) =>
            {
                const string Listening = "Now listening on: ";
                int at = e.Data?.IndexOf(Listening, StringComparison.Ordinal) ?? -1;
                if (at >= 0)
                    m_Origin.TrySetResult(e.Data![(at + Listening.Length)..].Trim());
            };
            // Standard error is redirected, so it must be read even though nobody looks at it, or
            // a full pipe would block the server.
            m_Process.ErrorDataReceived += (_, _) => { };
            // Makes a failed start show at once instead of after the timeout; once the address is
            // known, this has no effect.
            m_Process.Exited += (_, _) => m_Origin.TrySetException(new InvalidOperationException("the server exited before it listened"));
        }

        public static ServerProcess Start(Backend backend, string connection, string game)
        {
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Port 0 lets the system pick a free one, which is why the address must be read from
            // the output. The load comes from a single address, so the rate limit is passed as 0.
            foreach (string arg in new[]
            {
                Path.Combine(AppContext.BaseDirectory, "Brantoleum.RankServer.dll"),
                "--urls", "http://127.0.0.1:0", "--store", backend == Backend.Sqlite ? "sqlite" : "postgres",
                "--connection", connection, "--game", $"{game}={GameKey}", "--rate-limit", "0",
            })
            {
                info.ArgumentList.Add(arg);
            }
            var process = new Process { StartInfo = info, EnableRaisingEvents = true };
            // The handlers are attached before the process starts, so no early line or exit is
            // missed; Exited also needs EnableRaisingEvents.
            var server = new ServerProcess(process);
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return server;
        }

        public Task<string> OriginAsync() => m_Origin.Task.WaitAsync(TimeSpan.FromSeconds(60));

        /// <summary>SIGKILL: no shutdown path runs.</summary>
        public void Kill()
        {
            m_Process.Kill();
            // Kill only requests the end; the storage may be opened again once the process is
            // really gone.
            m_Process.WaitForExit();
        }

        public void Dispose()
        {
            // After the test's own Kill this does nothing more; it stops the child when the test
            // fails earlier.
            if (!m_Process.HasExited)
                Kill();
            m_Process.Dispose();
        }
    }

    public sealed class OnSqlite() : KillTests(Backend.Sqlite);

    public sealed class OnPostgres() : KillTests(Backend.Postgres);
}

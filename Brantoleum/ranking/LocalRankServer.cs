using System.Globalization;
using Brantoleum.Platform;
using Brantoleum.RankServer;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Brantoleum.Ranking;

/// <summary>
/// The ranking server the game hosts itself when no server origin is configured: on 127.0.0.1 at a free port,
/// with its SQLite file in the player's data folder, so that the ranking works out of the box.
/// </summary>
public static class LocalRankServer
{
    /// <summary>Name of the ranking store in the data folder.</summary>
    public const string StoreFileName = "ranking.db";

    /// <summary>Starts the server in the background; the task answers null (after one log line) when it cannot start.</summary>
    public static Task<RunningRankServer?> StartAsync(string dataDir)
    {
        var options = new RankServerOptions
        {
            Connection = Path.Combine(dataDir, StoreFileName),
            ConfigureLogging = l => l.ClearProviders().AddProvider(new LogForwarder()),
        };
        options.Games.Clear();
        options.Games[Config.RankGameCode] = Config.RankGameKey;
        return StartOrNullAsync(options);
    }

    // A store the database cannot read is kept aside and replaced by a fresh one: the ranking itself lives on the
    // server's boards, and without this every later start would play without ranking.
    private static async Task<RunningRankServer?> StartOrNullAsync(RankServerOptions options)
    {
        try
        {
            return await RankServerHost.StartAsync(options).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            if (DamagedStoreMessage(e) is not string problem || !KeepStoreAside(options.Connection, problem))
            {
                NotStarted(e);
                return null;
            }
        }
        return await StartOnceOrNullAsync(options).ConfigureAwait(false);
    }

    private static async Task<RunningRankServer?> StartOnceOrNullAsync(RankServerOptions options)
    {
        try
        {
            return await RankServerHost.StartAsync(options).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            NotStarted(e);
            return null;
        }
    }

    private static void NotStarted(Exception e) =>
        Log.Warning($"ranking: the local ranking server did not start, playing without ranking: {e.GetBaseException().Message}");

    /// <summary>The database's own words when <paramref name="e"/> says the store file is not a database or is corrupt; else null.</summary>
    private static string? DamagedStoreMessage(Exception e)
    {
        for (Exception? x = e; x != null; x = x.InnerException)
            if (x is SqliteException { SqliteErrorCode: sqlite_corrupt or sqlite_notadb } s) return s.Message;
        return null;
    }

    private const int sqlite_corrupt = 11;
    private const int sqlite_notadb = 26;

    /// <summary>Moves the store and its journal files aside under a dated name; true when the store file is gone from its place.</summary>
    private static bool KeepStoreAside(string path, string problem)
    {
        SqliteConnection.ClearAllPools();
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{path}.damaged-{stamp}";
        try
        {
            File.Move(path, aside);
            foreach (string journal in (ReadOnlySpan<string>)["-wal", "-shm"])
                if (File.Exists(path + journal)) File.Move(path + journal, aside + journal);
            Log.Warning($"ranking: the ranking store {Path.GetFileName(path)} is damaged ({problem}); kept as {Path.GetFileName(aside)}, starting a fresh one");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"ranking: the ranking store {Path.GetFileName(path)} is damaged ({problem}) and could not be kept aside: {e.Message}");
            return false;
        }
    }

    /// <summary>Stops <paramref name="server"/> and closes its store; a failure to stop is logged.</summary>
    public static void Stop(RunningRankServer server)
    {
        try
        {
            server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
        catch (Exception e)
        {
            Log.Warning($"ranking: the local ranking server did not stop cleanly: {e.GetBaseException().Message}");
        }
    }

    // The server's warnings and errors go to the game's log; its information lines are left out.
    private sealed class LogForwarder : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Forwarder();

        public void Dispose() { }

        private sealed class Forwarder : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                if (!IsEnabled(logLevel)) return;
                string line = "rank server: " + formatter(state, exception) + (exception == null ? "" : $" ({exception.GetType().Name}: {exception.Message})");
                if (logLevel >= LogLevel.Error) Platform.Log.Error(line);
                else Platform.Log.Warning(line);
            }
        }
    }
}

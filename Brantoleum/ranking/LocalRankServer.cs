using System.Globalization;
using Brantoleum.Platform;
using Brantoleum.RankServer;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Brantoleum.Ranking;

/// <summary>
/// The ranking the game serves itself when no server origin is configured, so that it works out of the box: the
/// ranking server's own services inside the game, with its SQLite file in the player's data folder, answering the
/// client's requests through a handler instead of a socket. Only a browser needs a real address, for the terms
/// pages: a web server with those pages starts on 127.0.0.1 the first time one is opened.
/// </summary>
public static class LocalRankServer
{
    /// <summary>Name of the ranking store in the data folder.</summary>
    public const string StoreFileName = "ranking.db";

    /// <summary>
    /// The origin the client addresses the local ranking at. No request to it leaves the process; the name is one
    /// that never resolves, so nothing could reach another machine with it.
    /// </summary>
    public const string Origin = "http://local-ranking.invalid";

    private static readonly object s_PagesLock = new();
    private static Task<RunningPagesServer?>? s_Pages;

    /// <summary>Starts the server in the background; the task answers null (after one log line) when it cannot start.</summary>
    public static Task<InProcessRankServer?> StartAsync(string dataDir)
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

    /// <summary>Points the ranking client at <paramref name="server"/>: its requests to <see cref="Origin"/> go to it.</summary>
    public static void Serve(InProcessRankServer server)
    {
        JsonRequest.ServeLocally(Origin, server.CreateHandler());
        Config.RankServerOrigin = Origin;
    }

    /// <summary>True when the ranking the client talks to is the local one.</summary>
    public static bool IsServing => Config.RankServerOrigin == Origin;

    /// <summary>The terms pages' origin once their web server runs; empty before (or when it could not start).</summary>
    public static string PagesOrigin
    {
        get
        {
            lock (s_PagesLock)
                return s_Pages is { IsCompletedSuccessfully: true, Result: RunningPagesServer p } ? p.Origin : "";
        }
    }

    /// <summary>
    /// Starts the terms pages' web server unless it runs or is starting; <paramref name="then"/> runs on the main
    /// thread once it is up (or has failed, with one log line), true when it serves.
    /// </summary>
    public static void StartPages(Action<bool> then)
    {
        Task<RunningPagesServer?> pages;
        lock (s_PagesLock)
            pages = s_Pages ??= Task.Run(StartPagesOrNullAsync);
        pages.ContinueWith(t => MainThread.Post(() => then(t.Result != null)), TaskScheduler.Default);
    }

    private static async Task<RunningPagesServer?> StartPagesOrNullAsync()
    {
        var options = new RankServerOptions { ConfigureLogging = l => l.ClearProviders().AddProvider(new LogForwarder()) };
        try
        {
            RunningPagesServer pages = await RankServerHost.StartPagesAsync(options).ConfigureAwait(false);
            Log.Info($"terms: pages served at {pages.Origin}");
            return pages;
        }
        catch (Exception e)
        {
            Log.Warning($"terms: the local web server for the terms pages did not start: {e.GetBaseException().Message}");
            return null;
        }
    }

    /// <summary>Stops the terms pages' web server when it runs (or once it has started).</summary>
    public static void StopPages()
    {
        Task<RunningPagesServer?>? pages;
        lock (s_PagesLock)
        {
            pages = s_Pages;
            s_Pages = null;
        }
        if (pages != null && pages.Wait(TimeSpan.FromSeconds(10)) && pages.Result is RunningPagesServer p)
            p.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
    }

    // A store the database cannot read is kept aside and replaced by a fresh one: the ranking itself lives on the
    // server's boards, and without this every later start would play without ranking.
    private static async Task<InProcessRankServer?> StartOrNullAsync(RankServerOptions options)
    {
        try
        {
            return await InProcessRankServer.StartAsync(options).ConfigureAwait(false);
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

    private static async Task<InProcessRankServer?> StartOnceOrNullAsync(RankServerOptions options)
    {
        try
        {
            return await InProcessRankServer.StartAsync(options).ConfigureAwait(false);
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

    /// <summary>
    /// Stops <paramref name="server"/> and closes its store (and the terms pages' web server when it runs); a
    /// failure to stop is logged.
    /// </summary>
    public static void Stop(InProcessRankServer server)
    {
        try
        {
            // The server first: it lets the requests on their way finish, which closing the client would cancel.
            server.DisposeAsync().AsTask().Wait(InProcessRankServer.DrainTime + TimeSpan.FromSeconds(5));
            StopPages();
        }
        catch (Exception e)
        {
            Log.Warning($"ranking: the local ranking server did not stop cleanly: {e.GetBaseException().Message}");
        }
        if (IsServing)
        {
            JsonRequest.ServeLocally(Origin, null);
            Config.RankServerOrigin = "";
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

namespace Brantoleum.Platform;

/// <summary>
/// The engine log: debug, information, warning and error lines to stderr and to a log file. Debug lines are left
/// out unless <see cref="DebugEnabled"/> is set (the environment variable <see cref="DebugVariable"/> = 1).
/// </summary>
/// <remarks>
/// Logging never ends the game: a write to the file that fails (a full disk) is reported once on stderr, and the
/// file is left alone for <see cref="PauseSeconds"/> before it is tried again; a failing stderr is dropped quietly.
/// </remarks>
public static class Log
{
    /// <summary>The environment variable that turns debug lines on.</summary>
    public const string DebugVariable = "BRANTOLEUM_LOG_DEBUG";

    /// <summary>Seconds the log file is left alone after a failed write.</summary>
    public const int PauseSeconds = 60;

    /// <summary>Whether debug lines are written.</summary>
    public static bool DebugEnabled = Environment.GetEnvironmentVariable(DebugVariable) == "1";

    /// <summary>Development detail, off by default.</summary>
    public static void Debug(string message)
    {
        if (DebugEnabled) Write("debug", message);
    }

    public static void Info(string message) => Write("info", message);
    public static void Warning(string message) => Write("warn", message);
    public static void Error(string message) => Write("error", message);

    private static readonly object s_lock = new();
    private static StreamWriter? s_file;
    private static string? s_path;
    private static long s_pausedUntil;
    private static int s_missed;
    private static bool s_stderrBroken;

    /// <summary>Also writes every further line to <paramref name="path"/> (appending).</summary>
    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            closeFile();
            s_path = path;
            s_pausedUntil = 0;
            s_missed = 0;
            if (tryOpen(out string? problem)) return;
            s_pausedUntil = Environment.TickCount64 + PauseSeconds * 1000L;
            writeStderr($"[warn] log file {path} not writable: {problem}");
        }
    }

    public static void CloseFile()
    {
        lock (s_lock)
        {
            closeFile();
            s_path = null;
        }
    }

    private static void Write(string level, string message)
    {
        string line = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}";
        lock (s_lock)
        {
            writeStderr(line);
            writeFile(line);
        }
    }

    private static void writeFile(string line)
    {
        if (s_path == null) return;
        if (s_file == null)
        {
            if (Environment.TickCount64 < s_pausedUntil || !tryOpen(out _))
            {
                s_missed++;
                return;
            }
            if (s_missed > 0)
            {
                int missed = s_missed;
                s_missed = 0;
                writeFile($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} [warn] log file resumed; {missed} lines were left out");
                if (s_file == null) return;
            }
        }

        try
        {
            s_file!.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            closeFile();
            s_missed++;
            bool first = s_pausedUntil == 0;
            s_pausedUntil = Environment.TickCount64 + PauseSeconds * 1000L;
            if (first) writeStderr($"[warn] log file {s_path} cannot be written ({e.Message}); the log goes to stderr only, the file is tried again every {PauseSeconds} s");
        }
    }

    private static bool tryOpen(out string? problem)
    {
        problem = null;
        try
        {
            // Unbuffered below the writer: a line that cannot be written is dropped with its error, not kept to fail again.
            s_file = new StreamWriter(new FileStream(s_path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0)) { AutoFlush = true };
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            s_file = null;
            problem = e.Message;
            return false;
        }
    }

    private static void closeFile()
    {
        StreamWriter? file = s_file;
        s_file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
        }
    }

    private static void writeStderr(string line)
    {
        if (s_stderrBroken) return;
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            s_stderrBroken = true;
        }
    }
}

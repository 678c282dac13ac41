namespace Brantoleum.Platform;

/// <summary>The engine log: information, warning and error lines to stderr and to a log file.</summary>
public static class Log
{
    public static void Info(string message) => Write("info", message);
    public static void Warning(string message) => Write("warn", message);
    public static void Error(string message) => Write("error", message);

    private static readonly object s_lock = new();
    private static StreamWriter? s_file;

    /// <summary>Also writes every further line to <paramref name="path"/> (appending).</summary>
    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            try
            {
                s_file?.Dispose();
                s_file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                s_file = null;
                Console.Error.WriteLine($"[warn] log file {path} not writable: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
        }
    }

    private static void Write(string level, string message)
    {
        string line = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}";
        lock (s_lock)
        {
            Console.Error.WriteLine(line);
            s_file?.WriteLine(line);
        }
    }
}

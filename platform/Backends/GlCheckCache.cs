namespace Brantoleum.Platform.Backends;

/// <summary>
/// Verdicts of checks made on the GL implementation, kept between runs in the user's cache folder
/// ($XDG_CACHE_HOME/brantoleum, else ~/.cache/brantoleum) and keyed by the implementation's own vendor, renderer and
/// version strings: a check that costs the software renderer a tenth of a second at every start is then made once per
/// driver version. A missing, unreadable or damaged entry, or one written for another implementation, only means the
/// check is made again; an entry that cannot be written is left unwritten.
/// </summary>
internal static class GlCheckCache
{
    private const string FolderName = "brantoleum";

    /// <summary>The verdict of <paramref name="check"/> kept for <paramref name="implementation"/>, if any.</summary>
    public static bool? Read(string check, string implementation) => Folder() is { } f ? Read(f, check, implementation) : null;

    /// <summary>Keeps the verdict of <paramref name="check"/> for <paramref name="implementation"/> (written atomically).</summary>
    public static void Write(string check, string implementation, bool verdict)
    {
        if (Folder() is { } f) Write(f, check, implementation, verdict);
    }

    internal static bool? Read(string folder, string check, string implementation)
    {
        try
        {
            string[] lines = File.ReadAllLines(Path.Combine(folder, FileName(check)));
            if (lines.Length != 2 || lines[0] != Flatten(implementation)) return null;
            return lines[1] switch { "1" => true, "0" => false, _ => null };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    internal static void Write(string folder, string check, string implementation, bool verdict)
    {
        string path = Path.Combine(folder, FileName(check));
        string temp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(temp, $"{Flatten(implementation)}\n{(verdict ? "1" : "0")}\n");
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }

    private static string FileName(string check) => $"gl-{check}.txt";

    // One line, whatever the driver put in its strings.
    private static string Flatten(string implementation) => implementation.ReplaceLineEndings(" ");

    // XDG_CACHE_HOME must be absolute; a relative value is ignored.
    private static string? Folder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Brantoleum", "cache");
        if (Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, FolderName);
        string home = Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 0 ? Path.Combine(home, ".cache", FolderName) : null;
    }
}

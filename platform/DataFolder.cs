namespace Brantoleum.Platform;

/// <summary>Finds and creates the folder that holds the player's data (preferences, log, local stores).</summary>
public static class DataFolder
{
    /// <summary>The environment variable that names the data folder when the command line does not.</summary>
    public const string EnvironmentVariable = "BRANTOLEUM_DATA_DIR";

    /// <summary>The file in the data folder that a running game holds locked.</summary>
    public const string LockFileName = "brantoleum.lock";

    private const string folder_name = "brantoleum";
    private const string folder_name_titled = "Brantoleum";

    /// <summary>
    /// The data folder, created if missing: <paramref name="explicitFolder"/> when given (the command line), else
    /// <see cref="EnvironmentVariable"/>, else the platform's per-user data folder (Linux: $XDG_DATA_HOME/brantoleum,
    /// or ~/.local/share/brantoleum; Windows and macOS: the user's application data folder). A folder that cannot
    /// be created is logged once and still answered; saving into it will then log its own failure.
    /// </summary>
    public static string Resolve(string? explicitFolder = null)
    {
        string folder = Path.GetFullPath(Locate(explicitFolder, Environment.GetEnvironmentVariable));

        try
        {
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(folder);
            else
                // Per-user data: XDG data folders are created private to the user (0700).
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Data folder {folder} could not be created: {e.Message}");
        }

        return folder;
    }

    /// <summary>The data folder's path by the rules of <see cref="Resolve"/>, reading the environment through <paramref name="getEnvironment"/>; creates nothing.</summary>
    internal static string Locate(string? explicitFolder, Func<string, string?> getEnvironment)
    {
        if (!string.IsNullOrEmpty(explicitFolder))
            return explicitFolder;

        string? fromEnvironment = getEnvironment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
            return fromEnvironment;

        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), folder_name_titled);

        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), folder_name_titled);

        // XDG_DATA_HOME must be absolute; a relative value is ignored.
        string? xdgDataHome = getEnvironment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, folder_name);

        string home = getEnvironment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", folder_name);
    }

    /// <summary>
    /// Takes the data folder for this process: holds <see cref="LockFileName"/> open with an exclusive lock until the
    /// answer is disposed, so a second game on the same folder cannot overwrite this one's progress. The operating
    /// system drops the lock when the process ends in any way, a kill included.
    /// </summary>
    /// <exception cref="DataFolderInUseException">Another process holds the folder.</exception>
    public static IDisposable Lock(string folder)
    {
        string path = Path.Combine(folder, LockFileName);
        FileStream stream;
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException && File.Exists(path))
        {
            throw new DataFolderInUseException(folder, e);
        }

        // The holder's process id, for a person who wonders which game it is; the lock does not depend on it.
        try
        {
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
        }
        catch (IOException)
        {
        }
        return stream;
    }
}

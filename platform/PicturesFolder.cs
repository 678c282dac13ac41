namespace Brantoleum.Platform;

/// <summary>
/// Where the player's screenshots go: the desktop's pictures folder (XDG_PICTURES_DIR from the environment or
/// from the user's "user-dirs.dirs"), else the folder given as fallback (the game's data folder).
/// </summary>
public static class PicturesFolder
{
    /// <summary>The folder, by the rules above, reading the environment and files through the given functions.</summary>
    public static string Locate(string fallback, Func<string, string?>? getEnvironment = null, Func<string, string?>? readFile = null)
    {
        getEnvironment ??= Environment.GetEnvironmentVariable;
        readFile ??= static path => File.Exists(path) ? File.ReadAllText(path) : null;
        string home = getEnvironment("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        if (getEnvironment("XDG_PICTURES_DIR") is { Length: > 0 } fromEnv && Path.IsPathRooted(fromEnv)) return fromEnv;

        string config = getEnvironment("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        if (readFile(Path.Combine(config, "user-dirs.dirs")) is { } dirs && FromUserDirs(dirs, home) is { } fromFile) return fromFile;

        if (!OperatingSystem.IsLinux() && Environment.GetFolderPath(Environment.SpecialFolder.MyPictures) is { Length: > 0 } pictures)
            return pictures;
        return fallback;
    }

    /// <summary>A name for a new screenshot taken at <paramref name="when"/>: "Brantoleum 2026-12-24 08-15-03.png".</summary>
    public static string NewFileName(DateTime when) =>
        "Brantoleum " + when.ToString("yyyy-MM-dd HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture) + ".png";

    // The line XDG_PICTURES_DIR="$HOME/Pictures" of the user's folder list; a folder equal to the home folder
    // means the desktop has none of its own.
    private static string? FromUserDirs(string text, string home)
    {
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            string value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
            if (!Path.IsPathRooted(value)) return null;
            string full = Path.TrimEndingDirectorySeparator(value);
            return full == Path.TrimEndingDirectorySeparator(home) ? null : full;
        }
        return null;
    }
}

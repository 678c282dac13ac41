namespace Brantoleum.Platform;

/// <summary>
/// Text resources shipped beside the game, found by name: the resource "lang/str_ko" is the file
/// "Resources/lang/str_ko.txt" under <see cref="Root"/>.
/// </summary>
public static class TextResources
{
    public const string Extension = ".txt";

    /// <summary>The folder the resources are read from; the "Resources" folder beside the program unless a test points elsewhere.</summary>
    public static string Root { get; set; } = DefaultRoot;

    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Whether a resource of that name exists.</summary>
    public static bool Exists(string name) => PathOf(name) is { } path && File.Exists(path);

    /// <summary>The resource's bytes, or null when it does not exist or cannot be read (one log line then).</summary>
    public static byte[]? Load(string name)
    {
        string? path = PathOf(name);
        if (path == null || !File.Exists(path)) return null;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"TextResources: cannot read {name}: {e.Message}");
            return null;
        }
    }

    // Names are relative, made of plain segments: nothing may climb out of the resource folder.
    private static string? PathOf(string name)
    {
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name)) return null;
        foreach (string part in name.Split('/'))
            if (part.Length == 0 || part == "." || part == ".." || part.Contains('\\')) return null;
        return Path.Combine(Root, name.Replace('/', Path.DirectorySeparatorChar) + Extension);
    }
}

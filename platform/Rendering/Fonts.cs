namespace Brantoleum.Platform.Rendering;

/// <summary>
/// The one font every text is drawn with, merged per codepoint from several font files so that all the game's
/// languages show. Glyphs are rasterised lazily: the drawing backend gathers the codepoints of every text it
/// draws, and <see cref="Require"/> asks for a text's glyphs ahead of time (a language switch, a name entry).
/// </summary>
public static class Fonts
{
    private static readonly HashSet<int> s_Wanted = new();

    /// <summary>
    /// Font files tried for each codepoint, first that has it wins. Relative names are looked up in the
    /// application's "assets/fonts" folder, then in the system font folders.
    /// </summary>
    public static IReadOnlyList<string> Files { get; set; } =
    [
        "DejaVuSans.ttf",
        "NanumGothic.ttf",
        "DroidSansFallbackFull.ttf",
    ];

    /// <summary>Font file of the numbers printed onto cube faces (<see cref="TextureFactory"/>).</summary>
    public static string BoldFile { get; set; } = "DejaVuSans-Bold.ttf";

    /// <summary>Folders searched for relative font file names, in order.</summary>
    public static IReadOnlyList<string> SearchFolders { get; set; } =
    [
        Path.Combine(AppContext.BaseDirectory, "assets", "fonts"),
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/truetype/nanum",
        "/usr/share/fonts/truetype/droid",
        "/usr/share/fonts/truetype",
        "/usr/share/fonts",
    ];

    /// <summary>Bumped when a codepoint is asked for the first time; the backend rebuilds its atlas then.</summary>
    public static int Version { get; private set; }

    /// <summary>Makes sure the glyphs of <paramref name="text"/> are in the atlas from the next drawn frame on.</summary>
    public static void Require(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp < 32) continue;
            if (s_Wanted.Add(cp)) Version++;
        }
    }

    /// <summary>Every codepoint asked for so far.</summary>
    public static IReadOnlyCollection<int> Wanted => s_Wanted;

    /// <summary>The full path of a font file by the search rules of <see cref="Files"/>, or null.</summary>
    public static string? Resolve(string file)
    {
        if (Path.IsPathRooted(file)) return File.Exists(file) ? file : null;
        foreach (string folder in SearchFolders)
        {
            string p = Path.Combine(folder, file);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}

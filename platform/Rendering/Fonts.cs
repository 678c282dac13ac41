namespace Brantoleum.Platform.Rendering;

/// <summary>
/// The one font every text is drawn with, merged per codepoint from several font files so that all the game's
/// languages show. <see cref="UseGlyphSet"/> starts a set for a language: its font files in order and the text
/// whose glyphs it needs, so the backend builds the atlas once from those. Texts drawn later with codepoints
/// outside the set (a player's name) add their glyphs before the frame that draws them.
/// </summary>
public static class Fonts
{
    /// <summary>Glyphs every set holds: printable ASCII (digits, Latin letters, signs).</summary>
    public static readonly string AlwaysSet = BuildAscii();

    private static readonly HashSet<int> s_Wanted = new();
    private static readonly HashSet<int> s_Missing = new();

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

    /// <summary>Debian packages of the font files above, named in the log line of a missing file.</summary>
    public static IReadOnlyDictionary<string, string> Packages { get; set; } = new Dictionary<string, string>
    {
        ["DejaVuSans.ttf"] = "fonts-dejavu-core",
        ["DejaVuSans-Bold.ttf"] = "fonts-dejavu-core",
        ["NanumGothic.ttf"] = "fonts-nanum",
        ["DroidSansFallbackFull.ttf"] = "fonts-droid-fallback",
    };

    /// <summary>Bumped when a codepoint is asked for the first time; the backend rebuilds its atlas then.</summary>
    public static int Version { get; private set; }

    /// <summary>Bumped by <see cref="UseGlyphSet"/>: the backend drops every glyph and reads the font files again.</summary>
    public static int Generation { get; private set; }

    /// <summary>
    /// Starts a new glyph set: <paramref name="files"/> in the order their glyphs are taken, and the glyphs of
    /// <paramref name="text"/> and of <see cref="AlwaysSet"/> only. Glyphs of the previous set are dropped.
    /// </summary>
    public static void UseGlyphSet(IReadOnlyList<string> files, string text)
    {
        Files = files;
        s_Wanted.Clear();
        s_Missing.Clear();
        Generation++;
        Version++;
        Require(AlwaysSet);
        Require(text);
    }

    /// <summary>Codepoints of the current set that no font file has; they are drawn with the fallback glyph.</summary>
    public static IReadOnlyCollection<int> Missing => s_Missing;

    internal static void ReportMissing(int codepoint) => s_Missing.Add(codepoint);

    /// <summary>Makes sure the glyphs of <paramref name="text"/> are in the atlas from the next drawn frame on.</summary>
    public static void Require(string? text) => Require(text.AsSpan());

    /// <summary>As <see cref="Require(string?)"/>, for characters held elsewhere.</summary>
    public static void Require(ReadOnlySpan<char> text)
    {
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

    /// <summary>The Debian package that ships <paramref name="file"/>, or null when it is not one of ours.</summary>
    public static string? PackageOf(string file) => Packages.TryGetValue(Path.GetFileName(file), out string? p) ? p : null;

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

    private static string BuildAscii()
    {
        var sb = new System.Text.StringBuilder();
        for (int c = 32; c < 127; c++) sb.Append((char)c);
        return sb.ToString();
    }
}

using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>
/// Which system font files each language draws from, in the order a codepoint is looked for, and the signs the
/// game draws besides its string table. Latin letters and digits come from one file in every language, so the
/// HUD's numbers look the same in all of them; Chinese and Japanese take their ideographs and kana from one
/// file, so a line never mixes two designs.
/// </summary>
public static class LangFonts
{
    public const string DejaVu = "DejaVuSans.ttf", Nanum = "NanumGothic.ttf", Droid = "DroidSansFallbackFull.ttf";

    /// <summary>Signs drawn on the HUD, the items and the title that are in no string.</summary>
    public const string Signs = "▲▼◆◉◷★☆∞≈≡✎✓✚⚙▶×·…–—←→↓↗⇧␣";

    private static readonly string[] s_Default = [DejaVu, Nanum, Droid];
    private static readonly string[] s_Hanzi = [DejaVu, Droid, Nanum];

    /// <summary>The font files of <paramref name="code"/>'s language, first that has a codepoint wins.</summary>
    public static IReadOnlyList<string> FilesFor(eNATIONCODE code) =>
        code is eNATIONCODE.JP or eNATIONCODE.CN or eNATIONCODE.TW ? s_Hanzi : s_Default;

    /// <summary>Starts the glyph set of a language: the codepoints of its whole table and the signs.</summary>
    public static void Apply(eNATIONCODE code, IReadOnlyList<string> table)
    {
        var text = new System.Text.StringBuilder(Signs);
        foreach (string s in table) text.Append(s);
        foreach ((eNATIONCODE _, string ownName) in LangManager.Languages) text.Append(ownName);
        Fonts.UseGlyphSet(FilesFor(code), text.ToString());
    }
}

using System.Globalization;
using System.Text;

namespace Brantoleum.Presentation;

public sealed partial class LangManager
{
    /// <summary>The resource name every string file starts with.</summary>
    public const string FilePrefix = "lang/str";

    private static readonly string[] s_Suffixes = ["_ko", "_en", "_jp", "_cn", "_tw", "_ru", "_sp", "_fr", "_tr", "_de", "_id"];

    /// <summary>
    /// The languages that have a string file of their own, each with its name in that language, in the order an
    /// options list shows them.
    /// </summary>
    public static readonly IReadOnlyList<(eNATIONCODE Code, string OwnName)> Languages =
    [
        (eNATIONCODE.EN, "English"),
        (eNATIONCODE.KO, "한국어"),
        (eNATIONCODE.JP, "日本語"),
        (eNATIONCODE.CN, "简体中文"),
        (eNATIONCODE.TW, "繁體中文"),
        (eNATIONCODE.RU, "Русский"),
        (eNATIONCODE.SP, "Español"),
        (eNATIONCODE.FR, "Français"),
        (eNATIONCODE.TR, "Türkçe"),
        (eNATIONCODE.DE, "Deutsch"),
        (eNATIONCODE.ID, "Bahasa Indonesia"),
    ];

    /// <summary>
    /// The resource name of <paramref name="code"/>'s string file: "lang/str" and the code's suffix; codes past
    /// <see cref="eNATIONCODE.ID"/> (the English-speaking ones, the special values, anything negative) have none.
    /// </summary>
    public string GetNationFile(eNATIONCODE code) => NationFile(code);

    /// <inheritdoc cref="GetNationFile"/>
    public static string NationFile(eNATIONCODE code) =>
        (uint)code <= (uint)eNATIONCODE.ID ? FilePrefix + s_Suffixes[(int)code] : FilePrefix;

    /// <summary>
    /// Reads a string file into <paramref name="into"/>: UTF-8 (a leading byte-order mark skipped), one string per
    /// line ending at LF, CR or CR LF, up to the end or the first empty line.
    /// </summary>
    public static void ReadTable(ReadOnlySpan<byte> bytes, List<string> into)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(bom)) bytes = bytes[bom.Length..];
        string text = Encoding.UTF8.GetString(bytes);

        int start = 0;
        while (start < text.Length)
        {
            int end = text.AsSpan(start).IndexOfAny('\r', '\n');
            end = end < 0 ? text.Length : start + end;
            if (end == start) return;
            into.Add(text[start..end]);
            if (end == text.Length) return;
            start = end + (text[end] == '\r' && end + 1 < text.Length && text[end + 1] == '\n' ? 2 : 1);
        }
    }

    /// <summary>
    /// The nation code of a locale name as the system reports it ("ko_KR.UTF-8", "zh-Hant", "fr-FR", "C"): Korean,
    /// Japanese, simplified and traditional Chinese, Spanish and French have their own; everything else, plain
    /// "zh" without a region or script among it, is <see cref="eNATIONCODE.EN"/>.
    /// </summary>
    public static eNATIONCODE NationCodeOfLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return eNATIONCODE.EN;
        // "language[_territory][.codeset][@modifier]" or a culture name "language-Script-REGION".
        int cut = locale.IndexOfAny(['.', '@']);
        string name = (cut < 0 ? locale : locale[..cut]).Replace('_', '-').ToLowerInvariant();
        string[] parts = name.Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return eNATIONCODE.EN;

        switch (parts[0])
        {
            case "ko": return eNATIONCODE.KO;
            case "ja": return eNATIONCODE.JP;
            case "es": return eNATIONCODE.SP;
            case "fr": return eNATIONCODE.FR;
            case "zh":
                foreach (string part in parts.AsSpan(1))
                {
                    if (part is "hant" or "tw" or "hk" or "mo" or "cht") return eNATIONCODE.TW;
                    if (part is "hans" or "cn" or "sg" or "chs") return eNATIONCODE.CN;
                }
                return eNATIONCODE.EN;
            default: return eNATIONCODE.EN;
        }
    }

    /// <summary>The culture of <paramref name="code"/>'s language; the invariant culture for the special values.</summary>
    public static CultureInfo CultureOf(eNATIONCODE code)
    {
        string name = code switch
        {
            eNATIONCODE.KO => "ko-KR",
            eNATIONCODE.EN => "en-US",
            eNATIONCODE.JP => "ja-JP",
            eNATIONCODE.CN => "zh-CN",
            eNATIONCODE.TW => "zh-TW",
            eNATIONCODE.RU => "ru-RU",
            eNATIONCODE.SP => "es-ES",
            eNATIONCODE.FR => "fr-FR",
            eNATIONCODE.TR => "tr-TR",
            eNATIONCODE.DE => "de-DE",
            eNATIONCODE.ID => "id-ID",
            eNATIONCODE.GB => "en-GB",
            eNATIONCODE.AU => "en-AU",
            eNATIONCODE.IE => "en-IE",
            eNATIONCODE.CA => "en-CA",
            eNATIONCODE.NZ => "en-NZ",
            _ => "",
        };
        return name.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(name);
    }

    /// <summary>
    /// The nation code named on a command line: a file suffix or code name ("ru", "jp", "KO", "gb"), case ignored;
    /// null for anything else.
    /// </summary>
    public static eNATIONCODE? ParseNationCode(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        string t = text.Trim().ToUpperInvariant();
        for (eNATIONCODE c = eNATIONCODE.KO; c < eNATIONCODE.MAX; c++)
            if (c.ToString() == t) return c;
        return null;
    }
}

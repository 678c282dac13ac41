using System.Buffers;
using System.Globalization;
using System.Text;

namespace Brantoleum.RankServer.Accounts;

/// <summary>Cleans a display name sent by a client before it is stored and shown to other players.</summary>
public static class PlayerNames
{
    /// <summary>
    /// UTF-16 units a name may take per text element of its limit. Four hold any script and the usual emoji
    /// (a skin-toned one is four); one letter under hundreds of combining marks counts as one text element,
    /// and this keeps it from filling every row of the board.
    /// </summary>
    public const int UnitsPerElement = 4;

    private const int ZeroWidthJoiner = 0x200D;
    private const int EmojiPresentation = 0xFE0F;
    private const string ZeroWidthJoinerText = "\u200D";

    /// <summary>
    /// The name with only what other players can see and read, trimmed of surrounding white space and cut to at
    /// most <paramref name="maxLength"/> text elements (what a reader sees as characters) and at most
    /// <see cref="UnitsPerElement"/> times as many UTF-16 units, always between two text elements. An empty
    /// result means the name holds nothing to show.
    /// </summary>
    /// <remarks>
    /// Dropped: control and format characters (direction overrides and isolates, zero-width spaces and joiners,
    /// the byte order mark, the soft hyphen, tag characters), line and paragraph separators, private use,
    /// unassigned code points and non-characters, unpaired surrogates, and the letters that draw as nothing
    /// (the Hangul fillers, the blank Braille pattern, the combining grapheme joiner). Letters, marks, digits,
    /// punctuation and symbols of every script stay; a zero-width joiner stays only between two emoji, where
    /// it joins them into one picture.
    /// </remarks>
    public static string Clean(string name, int maxLength)
    {
        int maxUnits = maxLength * UnitsPerElement;
        var sb = new StringBuilder(Math.Min(name.Length, maxUnits));
        ReadOnlySpan<char> rest = name;
        Rune? last = null;
        while (!rest.IsEmpty)
        {
            OperationStatus status = Rune.DecodeFromUtf16(rest, out Rune rune, out int used);
            rest = rest[used..];
            if (status != OperationStatus.Done)
                continue;
            if (rune.Value == ZeroWidthJoiner)
            {
                if (last is Rune before && IsEmojiPart(before) && Rune.DecodeFromUtf16(rest, out Rune after, out _) == OperationStatus.Done
                    && Rune.GetUnicodeCategory(after) == UnicodeCategory.OtherSymbol)
                {
                    sb.Append(ZeroWidthJoinerText);
                    last = rune;
                }
                continue;
            }
            if (!IsShown(rune))
                continue;
            sb.Append(rune.ToString());
            last = rune;
        }

        string clean = sb.ToString().Trim();
        var elements = StringInfo.GetTextElementEnumerator(clean);
        int count = 0;
        while (elements.MoveNext())
        {
            int end = elements.ElementIndex + ((string)elements.Current).Length;
            if (++count > maxLength || end > maxUnits)
                return clean[..elements.ElementIndex].TrimEnd();
        }
        return clean;
    }

    private static bool IsShown(Rune rune)
    {
        switch (rune.Value)
        {
            case 0x034F:          // combining grapheme joiner
            case 0x115F:          // Hangul choseong filler
            case 0x1160:          // Hangul jungseong filler
            case 0x17B4:          // Khmer inherent vowels, drawn as nothing
            case 0x17B5:
            case 0x2800:          // blank Braille pattern
            case 0x3164:          // Hangul filler
            case 0xFFA0:          // halfwidth Hangul filler
                return false;
        }
        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
                or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => false,
            _ => true,
        };
    }

    // What may come before a joiner inside an emoji sequence: a pictograph, a skin tone, or the emoji
    // presentation selector.
    private static bool IsEmojiPart(Rune rune) => rune.Value == EmojiPresentation
        || Rune.GetUnicodeCategory(rune) is UnicodeCategory.OtherSymbol or UnicodeCategory.ModifierSymbol;
}

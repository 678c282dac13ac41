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

    /// <summary>
    /// The name without control characters or unpaired surrogates, trimmed of surrounding white space and cut
    /// to at most <paramref name="maxLength"/> text elements (what a reader sees as characters) and at most
    /// <see cref="UnitsPerElement"/> times as many UTF-16 units, always between two text elements.
    /// </summary>
    public static string Clean(string name, int maxLength)
    {
        int maxUnits = maxLength * UnitsPerElement;
        var sb = new StringBuilder(Math.Min(name.Length, maxLength * 4));
        for (int i = 0; i < name.Length; i++)
        {
            char ch = name[i];
            if (char.IsHighSurrogate(ch) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                sb.Append(ch).Append(name[++i]);
                continue;
            }
            if (char.IsSurrogate(ch) || char.IsControl(ch))
                continue;
            sb.Append(ch);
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
}

using System.Globalization;
using System.Text;

namespace Brantoleum.RankServer.Accounts;

/// <summary>Cleans a display name sent by a client before it is stored and shown to other players.</summary>
public static class PlayerNames
{
    /// <summary>
    /// The name without control characters or unpaired surrogates, trimmed of surrounding white space and cut
    /// to at most <paramref name="maxLength"/> text elements (what a reader sees as characters).
    /// </summary>
    public static string Clean(string name, int maxLength)
    {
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
            if (++count > maxLength)
                return clean[..elements.ElementIndex].TrimEnd();
        }
        return clean;
    }
}

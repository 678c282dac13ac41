using System.Globalization;
using System.Text.Json.Nodes;
using Brantoleum.RankProtocol;

namespace Brantoleum.Ranking;

/// <summary>One row of a ranking list as the screens show it.</summary>
public sealed class RankerRecord
{
    /// <summary>Shown for the player's own row when no name is known.</summary>
    public const string NoNameMine = "★★★";

    /// <summary>Shown for another player's row without a name.</summary>
    public const string NoNameOther = "player***";

    /// <summary>Appended to a masked name.</summary>
    public const string MaskSuffix = "***";

    /// <summary>Position on the board.</summary>
    public int rank { get; private set; }

    /// <summary>This row is the player.</summary>
    public bool isme { get; private set; }

    /// <summary>The name to display.</summary>
    public string name { get; private set; } = "";

    public long score { get; private set; }

    /// <summary>
    /// Fills the row from one element of an answer's "rank" array. The player's own row shows the locally known
    /// name; other names are masked while <see cref="RealTimeRankManager.OptionNameHide"/> is set. Throws when a
    /// member is missing.
    /// </summary>
    public void Set(JsonNode? rankdata)
    {
        rank = JsonReader.ToInt(rankdata, ProtocolNames.Rank);
        isme = JsonReader.ToBool(rankdata, ProtocolNames.IsMe);
        name = JsonReader.ToString(rankdata, ProtocolNames.Name);
        if (isme)
        {
            name = RealTimeRankManager.GetAccountName(name);
            if (name.Length == 0) name = NoNameMine;
        }
        else if (name.Length == 0)
        {
            name = NoNameOther;
        }
        else if (RealTimeRankManager.OptionNameHide)
        {
            // Characters as a reader sees them, so a letter made of two UTF-16 units is never cut in half.
            var text = new StringInfo(name);
            name = text.SubstringByTextElements(0, text.LengthInTextElements >= 5 ? 4 : 1) + MaskSuffix;
        }
        score = JsonReader.ToLong(rankdata, ProtocolNames.Score);
    }
}

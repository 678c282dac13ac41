using System.Globalization;
using Brantoleum.Platform;

namespace Brantoleum.Ranking;

/// <summary>One row of the ranking list: rank, name and score over a background coloured by whose row it is and how high it ranks.</summary>
public sealed class RankSlot : Component
{
    /// <summary>Background of the player's own row.</summary>
    public static readonly Color ColorMine = Color.FromBytes(250, 65, 174, 255);

    /// <summary>Background of a row ranked 3 or better.</summary>
    public static readonly Color ColorTop = Color.FromBytes(47, 153, 179, 255);

    /// <summary>Background of a row ranked 4 or below.</summary>
    public static readonly Color ColorOther = Color.FromBytes(36, 69, 88, 255);

    public UiLabel? no { get; init; }
    public UiLabel? id { get; init; }
    public UiLabel? score { get; init; }
    private UiImage? m_spr;

    protected override void Awake() => m_spr = GetComponent<UiImage>();

    /// <summary>Shows <paramref name="info"/> in this row; with no row the slot stays hidden.</summary>
    public void SetSlot(RankerRecord? info)
    {
        if (info == null) return;
        GameObject.SetActive(true);
        if (no != null) no.Text = info.rank.ToString(CultureInfo.InvariantCulture);
        if (id != null) id.Text = info.name;
        if (score != null) score.Text = ConvertScore(info.score);
        if (m_spr != null) m_spr.Color = info.isme ? ColorMine : info.rank < 4 ? ColorTop : ColorOther;
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>The score as shown: up to 1000 in full, above that in K, M, G or T with two decimals.</summary>
    public static string ConvertScore(long _score)
    {
        if (_score <= 1000L) return _score.ToString(CultureInfo.InvariantCulture);
        if (_score <= 1000000L) return Scaled(_score, 1e3, "K");
        if (_score <= 1000000000L) return Scaled(_score, 1e6, "M");
        if (_score <= 1000000000000L) return Scaled(_score, 1e9, "G");
        return Scaled(_score, 1e12, "T");
    }

    // Dividing by a power of ten keeps exact cases exact (1500 / 1e3 is 1.5; 1500 * 1e-3 is not).
    private static string Scaled(long s, double unit, string suffix) =>
        (s / unit).ToString("0.00", CultureInfo.InvariantCulture) + suffix;
}

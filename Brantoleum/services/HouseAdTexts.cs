using System.Globalization;

namespace Brantoleum.Services;

/// <summary>The texts of the game's own adverts.</summary>
internal static class HouseAdTexts
{
    public static string AdBadge => "AD";
    public static string HouseAdvert => "Brantoleum advert";
    public static string Close => "Close";
    public static string Skip => "Skip (no reward)";

    public static string RewardIn(int seconds) => string.Format(CultureInfo.CurrentCulture, "Reward in {0} s", seconds);
    public static string EndsIn(int seconds) => string.Format(CultureInfo.CurrentCulture, "Ends in {0} s", seconds);

    /// <summary>What the house adverts promote: headline, body, and the number on the card's tile.</summary>
    public static readonly (string Headline, string Body, string Tile)[] Adverts =
    [
        ("Slide mode", "Shoot cubes along the floor and chain the merges", "512"),
        ("World ranking", "Post your total score and climb the board", "\u2605"),
        ("Drop mode", "Clear stages to unlock the items", "2048"),
    ];
}

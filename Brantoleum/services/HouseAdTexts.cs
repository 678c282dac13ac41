using System.Globalization;
using Brantoleum.Presentation;

namespace Brantoleum.Services;

/// <summary>The texts of the game's own adverts, in the current language.</summary>
internal static class HouseAdTexts
{
    public static string AdBadge => LangManager.GetString(StringIndex.AdTag);
    public static string HouseAdvert => LangManager.GetString(StringIndex.AdHouseNotice);
    public static string Close => LangManager.GetString(StringIndex.AdClose);
    public static string Skip => LangManager.GetString(StringIndex.AdVideoSkip);

    public static string RewardIn(int seconds) =>
        string.Format(CultureInfo.CurrentCulture, LangManager.GetString(StringIndex.AdVideoCountdown), seconds);

    /// <summary>How many house adverts there are.</summary>
    public const int Count = 3;

    /// <summary>House advert <paramref name="i"/>: its headline, its line, and the caption on the card's tile.</summary>
    public static (string Headline, string Body, string Tile) Advert(int i) => (i % Count) switch
    {
        0 => (LangManager.GetString(StringIndex.ModeSlide), LangManager.GetString(StringIndex.AdHouseSlide), "512"),
        1 => (LangManager.GetString(StringIndex.Ranking), LangManager.GetString(StringIndex.AdHouseRanking), "\u2605"),
        _ => (LangManager.GetString(StringIndex.ModeDrop), LangManager.GetString(StringIndex.AdHouseDrop), "2048"),
    };
}

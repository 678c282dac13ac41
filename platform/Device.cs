using System.Globalization;
using System.Runtime.InteropServices;

namespace Brantoleum.Platform;

/// <summary>What the device reports about itself: the operating system and the system language.</summary>
public static class Device
{
    /// <summary>The operating system's description, for example "Linux 6.1.0-18-amd64 #1 SMP Debian".</summary>
    public static string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>
    /// The device can give a short vibration: on a computer, a connected gamepad that can rumble.
    /// </summary>
    public static bool CanVibrate => Input.Input.CanRumble;

    /// <summary>
    /// The user's interface language as a locale name ("ko_KR.UTF-8", "zh-Hant-TW", "C"): on Linux the first set of
    /// LC_ALL, LC_MESSAGES and LANG, the order the C library reads them for messages; elsewhere .NET's UI culture.
    /// </summary>
    public static string UiLocaleName
    {
        get
        {
            if (System.OperatingSystem.IsLinux())
            {
                foreach (string variable in s_LocaleVariables)
                    if (Environment.GetEnvironmentVariable(variable) is { Length: > 0 } value) return value;
                return "C";
            }
            return CultureInfo.CurrentUICulture.Name;
        }
    }

    private static readonly string[] s_LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The English name of the system language in the phone engine's list ("English", "Korean", "ChineseTraditional", "Unknown").</summary>
    public static string SystemLanguageName => LanguageName(CultureInfo.CurrentUICulture);

    /// <summary>The English name of <paramref name="culture"/>'s language in the phone engine's list; "Unknown" when it is not in it.</summary>
    public static string LanguageName(CultureInfo culture)
    {
        string code = culture.TwoLetterISOLanguageName;
        if (code == "zh") return IsTraditionalChinese(culture) ? "ChineseTraditional" : "ChineseSimplified";
        return s_Languages.TryGetValue(code, out string? name) ? name : "Unknown";
    }

    private static bool IsTraditionalChinese(CultureInfo culture)
    {
        for (CultureInfo c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            if (c.Name is "zh-Hant" or "zh-TW" or "zh-HK" or "zh-MO" or "zh-CHT") return true;
            if (c.Name is "zh-Hans" or "zh-CN" or "zh-SG" or "zh-CHS") return false;
        }
        return false;
    }

    private static readonly Dictionary<string, string> s_Languages = new()
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["cs"] = "Czech", ["da"] = "Danish", ["nl"] = "Dutch", ["en"] = "English",
        ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French", ["de"] = "German",
        ["el"] = "Greek", ["he"] = "Hebrew", ["hu"] = "Hungarian", ["is"] = "Icelandic", ["id"] = "Indonesian",
        ["it"] = "Italian", ["ja"] = "Japanese", ["ko"] = "Korean", ["lv"] = "Latvian", ["lt"] = "Lithuanian",
        ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["no"] = "Norwegian", ["pl"] = "Polish", ["pt"] = "Portuguese",
        ["ro"] = "Romanian", ["ru"] = "Russian", ["sh"] = "SerboCroatian", ["hr"] = "SerboCroatian",
        ["sr"] = "SerboCroatian", ["bs"] = "SerboCroatian", ["sk"] = "Slovak", ["sl"] = "Slovenian",
        ["es"] = "Spanish", ["sv"] = "Swedish", ["th"] = "Thai", ["tr"] = "Turkish", ["uk"] = "Ukrainian",
        ["vi"] = "Vietnamese",
    };
}

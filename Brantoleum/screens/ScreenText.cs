using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;

namespace Brantoleum.Screens;

/// <summary>The screens' texts in the current language: lookups by string index, and labels that follow language changes.</summary>
public static class ScreenText
{
    public static string Get(int index) => LangManager.GetString(index);

    public static string Get(TextIndex index) => Get((int)index);

    /// <summary>Makes <paramref name="label"/> show string <paramref name="index"/>, now and after every language change.</summary>
    public static UiLabel Attach(UiLabel label, int index, bool upper = false)
    {
        GlobalTextScriptLabel.Attach(label, index, upper);
        return label;
    }
}

using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;

namespace Brantoleum.Screens;

/// <summary>
/// The options panel's language choice: a grid with one button per language that has a string file, each in its
/// own name; a press switches the game's language at once and keeps it for later runs.
/// </summary>
public sealed class LanguageList : Component
{
    public const int Columns = 3;
    public static readonly Vector2 ButtonSize = new(186, 48);
    public const float Gap = 8f;

    private static readonly Color s_Current = Color.FromHex("#FFE27A");
    private static readonly Color s_Other = Color.FromHex("#2E3A6A");

    /// <summary>The buttons in the order of <see cref="LangManager.Languages"/>.</summary>
    public readonly List<(eNATIONCODE Code, UiButton Button, UiLabel Caption)> Buttons = new();

    protected override void Awake()
    {
        var languages = LangManager.Languages;
        int rows = (languages.Count + Columns - 1) / Columns;
        for (int i = 0; i < languages.Count; i++)
        {
            (eNATIONCODE code, string ownName) = languages[i];
            int row = i / Columns, col = i % Columns;
            int inRow = Math.Min(Columns, languages.Count - row * Columns);
            float x = (col - (inRow - 1) / 2f) * (ButtonSize.X + Gap);
            float y = (row - (rows - 1) / 2f) * (ButtonSize.Y + Gap);
            var go = new GameObject($"Language {code}", Transform);
            var button = go.AddComponent(new UiButton
            {
                Position = new Vector2(x, y), Size = ButtonSize, Color = s_Other, CornerRadius = 16,
                OutlineColor = Color.White.WithAlpha(0.4f), OutlineWidth = 2, HoverTint = new Color(1.4f, 1.4f, 1.4f),
            });
            var caption = new GameObject("Caption", go.Transform).AddComponent(new UiLabel { Text = ownName, Size = ButtonSize - new Vector2(16, 10), FontSize = 28 });
            button.Clicked += () => Choose(code);
            Buttons.Add((code, button, caption));
        }
        Refresh();
    }

    /// <summary>Switches to <paramref name="code"/> (a click first) and marks it.</summary>
    public void Choose(eNATIONCODE code)
    {
        FieldFx.PlaySound("click");
        LangManager.Current.ChangeNationCode(code);
        Refresh();
    }

    /// <summary>Marks the current language.</summary>
    public void Refresh()
    {
        eNATIONCODE now = LangManager.Current.NationCode;
        foreach ((eNATIONCODE code, UiButton button, UiLabel caption) in Buttons)
        {
            bool current = code == now || (code == eNATIONCODE.EN && LangManager.NationFile(now) == LangManager.FilePrefix);
            button.Color = current ? s_Current : s_Other;
            caption.Color = current ? Color.FromHex("#10142A") : Color.White;
        }
    }
}

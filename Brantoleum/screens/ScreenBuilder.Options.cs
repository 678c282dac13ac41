using System.Numerics;
using Brantoleum.Platform;
using Brantoleum.Presentation;
using Brantoleum.Ranking;
using static Brantoleum.Screens.ScreenLook;

namespace Brantoleum.Screens;

public static partial class ScreenBuilder
{
    /// <summary>Height of the options window.</summary>
    public const float OptionsHeight = 1050f;

    /// <summary>
    /// The options window under <paramref name="parent"/> (inside the pause screen), or on a root of its own (the
    /// title), hidden at load when it has its own root.
    /// </summary>
    public static OptionPanel BuildOptions(Transform? parent, UsernameInputPanel? nameEntry, Vector2 position)
    {
        GameObject root;
        if (parent == null)
        {
            root = Root("OptionPanel", OptionsOrder, dim: true);
        }
        else
        {
            root = new GameObject("OptionPanel", parent);
            root.AddComponent(new UiElement { Size = CanvasSize });
        }
        var panel = root.AddComponent(new OptionPanel { _UIP = nameEntry, OwnBackTarget = parent == null });
        UiImage window = Window(root.Transform, new Vector2(650, OptionsHeight), position);
        Transform w = window.Transform;
        float top = -OptionsHeight / 2;

        Text(w, StringIndex.Options, new Vector2(0, top + 62), new Vector2(560, 76), 52, Gold, outline: true);
        SwitchRow(w, top + 150, StringIndex.SoundEffects, panel.ToggleSound, panel.SoundOnOff);
        SwitchRow(w, top + 230, StringIndex.Music, panel.ToggleBGM, panel.BgmOnOff);
        SwitchRow(w, top + 310, StringIndex.Vibration, panel.ToggleVibration, panel.VibOnOff);
        SwitchRow(w, top + 390, StringIndex.TiltSensor, panel.ToggleSensor, panel.SensorOnOff);
        Text(w, StringIndex.OptionsSmallPrint, new Vector2(0, top + 464), new Vector2(580, 60), 21, Muted, wrap: true);

        Text(w, StringIndex.Language, new Vector2(-280 + 150, top + 510), new Vector2(300, 40), 28, Color.White, TextAlign.Left);
        var list = new GameObject("LanguageList", w).AddComponent(new UiElement { Position = new Vector2(0, top + 650), Size = new Vector2(600, 220) });
        panel.Languages = list.GameObject.AddComponent<LanguageList>();

        Button(w, StringIndex.ChangeName, new Vector2(0, top + 818), new Vector2(420, 74), Secondary, panel.OnButtonChangeName, 34);
        Link(w, StringIndex.TermsOfService, new Vector2(-150, top + 894), new Vector2(290, 48), panel.OnViewService);
        Link(w, StringIndex.PrivacyPolicy, new Vector2(150, top + 894), new Vector2(290, 48), panel.OnViewPP);
        Button(w, StringIndex.Close, new Vector2(0, top + 980), new Vector2(320, 84), Primary, panel.OnButtonClose, 38);
        if (parent == null) HideAtLoad(root);
        return panel;
    }

    // A switch line: its caption on the left, the switch on the right.
    private static void SwitchRow(Transform window, float y, int caption, Action toggle, GameObject?[] onOff)
    {
        var line = new GameObject("SwitchRow", window).AddComponent(new UiImage
        {
            Position = new Vector2(0, y), Size = new Vector2(590, 70), Color = Color.White.WithAlpha(0.05f), CornerRadius = 18,
        });
        Text(line.Transform, caption, new Vector2(-90, 0), new Vector2(380, 56), 32, Color.White, TextAlign.Left);
        Switch(line.Transform, new Vector2(210, 0), toggle, out GameObject on, out GameObject off);
        onOff[0] = on;
        onOff[1] = off;
    }
}

/*
 * Builds the options window for two places: on a root of its own for the title, or as a child of
 * the pause screen. BuildOptions lays out the rows first, with buttons that have no handler yet,
 * then creates the OptionPanel and connects each button to it. SwitchRow and SwitchParts carry a
 * switch's button and its two state objects across that gap. OptionPanel.Show later picks which
 * state object is visible, so nothing here reads the stored settings.
 */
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
    public static OptionPanel BuildOptions(Transform? parent, UsernameInputPanel nameEntry, Vector2 position)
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
        UiImage window = Window(root.Transform, new Vector2(650, OptionsHeight), position);
        Transform w = window.Transform;
        // Rows are placed from the window's upper edge, -525, because positions count from its
        // centre and grow downward: the title lies at -525 + 62 = -463.
        float top = -OptionsHeight / 2;

        Text(w, StringIndex.Options, new Vector2(0, top + 62), new Vector2(560, 76), 52, Gold, outline: true);
        SwitchParts sound = SwitchRow(w, top + 150, StringIndex.SoundEffects);
        SwitchParts music = SwitchRow(w, top + 230, StringIndex.Music);
        SwitchParts vibration = SwitchRow(w, top + 310, StringIndex.Vibration);
        SwitchParts sensor = SwitchRow(w, top + 390, StringIndex.TiltSensor);
        Text(w, StringIndex.OptionsSmallPrint, new Vector2(0, top + 464), new Vector2(580, 60), 21, Muted, wrap: true);

        // Position is the centre of the label, so half its width of 300 is added to put the left
        // edge at -280, in line with the switch captions.
        Text(w, StringIndex.Language, new Vector2(-280 + 150, top + 510), new Vector2(300, 40), 28, Color.White, TextAlign.Left);
        var list = new GameObject("LanguageList", w).AddComponent(new UiElement { Position = new Vector2(0, top + 650), Size = new Vector2(600, 220) });
        LanguageList languages = list.GameObject.AddComponent<LanguageList>();

        UiButton changeName = Button(w, StringIndex.ChangeName, new Vector2(0, top + 818), new Vector2(420, 74), Secondary, null, 34);
        UiButton service = Link(w, StringIndex.TermsOfService, new Vector2(-150, top + 894), new Vector2(290, 48), null);
        UiButton privacy = Link(w, StringIndex.PrivacyPolicy, new Vector2(150, top + 894), new Vector2(290, 48), null);
        UiButton close = Button(w, StringIndex.Close, new Vector2(0, top + 980), new Vector2(320, 84), Primary, null, 38);

        // Created after the language list, which it takes as an init-only property. Under a parent
        // OwnBackTarget is false, because PausePanel registers itself with the back key.
        var panel = root.AddComponent(new OptionPanel { _UIP = nameEntry, OwnBackTarget = parent == null, Languages = languages });
        sound.Bind(panel.ToggleSound, panel.SoundOnOff);
        music.Bind(panel.ToggleBGM, panel.BgmOnOff);
        vibration.Bind(panel.ToggleVibration, panel.VibOnOff);
        sensor.Bind(panel.ToggleSensor, panel.SensorOnOff);
        changeName.Clicked += panel.OnButtonChangeName;
        service.Clicked += panel.OnViewService;
        privacy.Clicked += panel.OnViewPP;
        close.Clicked += panel.OnButtonClose;
        // Under a parent, the HideAtLoad of the pause screen's root covers these options, and
        // PausePanel.Show calls their Show each time.
        if (parent == null) HideAtLoad(root);
        return panel;
    }

    // A switch line: its caption on the left, the switch on the right.
    private static SwitchParts SwitchRow(Transform window, float y, int caption)
    {
        var line = new GameObject("SwitchRow", window).AddComponent(new UiImage
        {
            Position = new Vector2(0, y), Size = new Vector2(590, 70), Color = Color.White.WithAlpha(0.05f), CornerRadius = 18,
        });
        Text(line.Transform, caption, new Vector2(-90, 0), new Vector2(380, 56), 32, Color.White, TextAlign.Left);
        UiButton button = Switch(line.Transform, new Vector2(210, 0), null, out GameObject on, out GameObject off);
        return new SwitchParts(button, on, off);
    }

    /// <summary>A switch made before the panel it works for; <see cref="Bind"/> hands it to the panel.</summary>
    private readonly record struct SwitchParts(UiButton Button, GameObject On, GameObject Off)
    {
        /// <summary>
        /// Index 0 must be the on object and 1 the off object, since OptionPanel.SetPair relies on
        /// that order. Until this runs both entries are null and SetPair skips them.
        /// </summary>
        public void Bind(Action toggle, GameObject?[] onOff)
        {
            Button.Clicked += toggle;
            onOff[0] = On;
            onOff[1] = Off;
        }
    }
}

using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;
using Brantoleum.Ranking;
using static Brantoleum.Screens.ScreenLook;

namespace Brantoleum.Screens;

/// <summary>
/// Builds the screens of a scene and wires them: the consent and the options for the title, and for a play scene
/// the level-up, stage-clear and rating screens, the pause screen with its options, the slide-in menu with its
/// skip prompt, the tutorial hand, and the HUD's pause and menu buttons.
/// </summary>
public static partial class ScreenBuilder
{
    /// <summary>The consent panel, hidden.</summary>
    public static AgreePanel BuildAgree()
    {
        GameObject root = Root("AgreePanel", AgreeOrder, dim: true);
        UiImage window = Window(root.Transform, new Vector2(640, 820), new Vector2(0, 0));
        Transform w = window.Transform;

        Text(w, StringIndex.AgreeTitle, new Vector2(0, -335), new Vector2(560, 80), 54, Gold, outline: true);
        Text(w, StringIndex.AgreeBody, new Vector2(0, -225), new Vector2(560, 120), 30, Body, wrap: true);

        (UiButton toggle1, UiButton view1) = Row(w, -75, StringIndex.AgreeTermsBox, StringIndex.TermsOfService, out GameObject tick1);
        (UiButton toggle2, UiButton view2) = Row(w, 65, StringIndex.AgreePrivacyBox, StringIndex.PrivacyPolicy, out GameObject tick2);

        Text(w, StringIndex.AgreeNeedBoth, new Vector2(0, 185), new Vector2(560, 44), 24, Muted);
        UiButton agree = Button(w, StringIndex.AgreeButton, new Vector2(0, 300), new Vector2(440, 110), Primary, null, 44);
        var panel = root.AddComponent(new AgreePanel { AgreeButton = agree });
        toggle1.Clicked += panel.OnToggle1;
        view1.Clicked += panel.OnViewService;
        toggle2.Clicked += panel.OnToggle2;
        view2.Clicked += panel.OnViewPP;
        panel.CheckObjectList[0] = tick1;
        panel.CheckObjectList[1] = tick2;
        agree.Clicked += panel.OnAgreeOK;
        agree.ClickRefused += panel.OnAgreeOK;
        HideAtLoad(root);
        return panel;
    }

    // One consent line: the tick box, the statement, and the link to its page under it.
    private static (UiButton Toggle, UiButton View) Row(Transform window, float y, int statement, int page, out GameObject tick)
    {
        var line = new GameObject("ConsentRow", window).AddComponent(new UiImage
        {
            Position = new Vector2(0, y), Size = new Vector2(580, 120), Color = Color.White.WithAlpha(0.05f), CornerRadius = 20,
        });
        UiButton toggle = Checkbox(line.Transform, new Vector2(-235, -14), null, out tick);
        Text(line.Transform, statement, new Vector2(40, -16), new Vector2(460, 56), 30, Color.White, TextAlign.Left);
        return (toggle, Link(line.Transform, page, new Vector2(40, 32), new Vector2(460, 40), null));
    }
}

/*
 * Builds the screens of a play scene in code and stores each panel on the MainScript, from where
 * play opens them. BuildPlay sets the order; each panel builder here lays out one root, adds its
 * panel component, connects the buttons and finishes with HideAtLoad. Where a panel takes finished
 * controls as init properties, their buttons are made without a handler and connected once the
 * panel exists; otherwise the panel comes first and its methods go straight into the buttons.
 * Tweens and pulses run in unscaled time, so they move while Time.TimeScale is 0.
 */
using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;
using Brantoleum.Ranking;
using static Brantoleum.Screens.ScreenLook;

namespace Brantoleum.Screens;

public static partial class ScreenBuilder
{
    /// <summary>Size of the HUD's pause and menu buttons, at the left end of the band under the top bar.</summary>
    public static readonly Vector2 HudButtonSize = new(64, RankScreens.PlayButtonSize.Y);

    /// <summary>Every screen of a play scene, wired into <paramref name="main"/> (after the HUD and the ranking screens).</summary>
    public static void BuildPlay(MainScript main, GameMode mode)
    {
        main._AP = BuildAgree();
        main._RateP = BuildRate();
        // BuildResult takes main._RateP, so the rating prompt has to be built before it; main._UP,
        // and main._UIP for the next two calls, must already be set by the HUD and the ranking
        // screens.
        main._RP = BuildResult(main._RateP, main._UP);
        main._SCP = BuildStageClear(main._UIP);
        main._PP = BuildPause(main._UIP);
        main._MP = BuildMenu();
        main._HP = BuildHand(mode);
        BuildHudButtons(main);
    }

    /// <summary>The pause and menu buttons beside each other at the left end of the band under the top bar; the pause button is the play's back target.</summary>
    private static void BuildHudButtons(MainScript main)
    {
        float y = Hud.HudBuilder.TopBarHeight + Hud.HudBuilder.ComboBandInset;
        UiButton pause = IconButton(null, "PauseButton", new Vector2(0, 0), new Vector2(14, y), HudButtonSize, main.OpenPausePanel);
        Bar(pause.Transform, new Vector2(-9, 0), new Vector2(10, 30), Color.White);
        Bar(pause.Transform, new Vector2(9, 0), new Vector2(10, 30), Color.White);
        // The back key addresses a GameObject, so PauseKey rides on the pause button's object, and
        // Escape reaches MainScript.OpenPausePanel just as a click does.
        main.PauseKey = pause.GameObject.AddComponent<PauseKey>();

        // The menu button starts at 14 + 64 + 10 = 88, ten units right of the pause button. The
        // lambda reads main._MP at the click, not while the button is being built.
        UiButton menu = IconButton(null, "MenuButton", new Vector2(0, 0), new Vector2(14 + HudButtonSize.X + 10, y), HudButtonSize, () => main._MP.Show());
        for (int i = -1; i <= 1; i++) Bar(menu.Transform, new Vector2(0, i * 10), new Vector2(30, 6), Color.White);
    }

    private static ResultPanel BuildResult(RatePanel rate, Hud.UpgradePanel upgrade)
    {
        // Not dimmed by Root because this screen brings its own mask, which ResultPanel.SetDecor
        // switches together with the confetti, the glow and the cube.
        GameObject root = Root("ResultPanel", ResultOrder, dim: false);
        var mask = new GameObject("PanelMask", root.Transform);
        mask.AddComponent(new UiImage { FillWindow = true, Color = new Color(0.02f, 0.03f, 0.1f, 0.72f) });

        // A soft glow behind the cube that breathes while the screen is up.
        var center = new GameObject("EffectCenter", root.Transform);
        UiImage glow = center.AddComponent(new UiImage { Position = new Vector2(0, -120), Size = new Vector2(520, 520), Color = Gold.WithAlpha(0.16f), CornerRadius = 260 });
        new GameObject("Core", center.Transform).AddComponent(new UiImage { Size = new Vector2(340, 340), Color = Gold.WithAlpha(0.2f), CornerRadius = 170 });
        center.AddComponent(new Pulse { Target = glow, Amount = 0.06f, Period = 2.2f });

        var confetti = new GameObject("EffectConfetti", root.Transform);
        // Anchor and pivot at zero put the origin in the top left corner, so the burst's Origin at
        // half the reference width is the middle of the screen.
        confetti.AddComponent(new UiElement { Size = CanvasSize, Anchor = Vector2.Zero, Pivot = Vector2.Zero });
        confetti.AddComponent(new ConfettiBurst { Origin = new Vector2(UiCanvas.ReferenceWidth / 2, 520) }).MakeFlakes();

        Text(root.Transform, StringIndex.LevelUpTitle, new Vector2(0, -430), new Vector2(640, 96), 68, Gold, outline: true);

        var cubeObject = new GameObject("ShowCube", root.Transform);
        // The cube gets its material in ResultPanel.Show, which picks it by level, and its
        // rotation in Update.
        var cube = cubeObject.AddComponent(new UiMeshView
        {
            Position = new Vector2(0, -120), Size = new Vector2(440, 440), Mesh = MeshFactory.RoundedCube(1f, 0.12f, 4), MeshScale = 1.05f,
        });

        UiLabel level = Label(root.Transform, "LevelLabel", new Vector2(0, 150), new Vector2(600, 130), 120, Gold, outline: true);
        UiLabel ment = Label(root.Transform, "MentLabel", new Vector2(0, 262), new Vector2(620, 100), 38, Color.White, outline: true);
        ment.WordWrap = true;

        UiButton next = Button(root.Transform, StringIndex.Continue, new Vector2(0, 430), new Vector2(380, 110), Primary, null, 46);
        // Equal From and To positions hold an element in place while its scale and alpha run. The
        // entrances overlap: the cube from 0 to 0.6 s, the level from 0.25 to 0.7, the
        // congratulation line from 0.5 to 0.9, in unscaled time because Show sets Time.TimeScale
        // to 0.
        var panel = root.AddComponent(new ResultPanel
        {
            _RateP = rate, _UP = upgrade, panelMask = mask, effectCenter = center, effectConfetti = confetti,
            showCube = cube,
            showCubeTween = new PanelTween(cube) { FromPosition = cube.Position, ToPosition = cube.Position, FromScale = 0.2f, Duration = 0.6f, Ease = Ease.OutBack, Unscaled = true },
            LevelLabel = level,
            LevelTween = new PanelTween(level) { FromPosition = level.Position, ToPosition = level.Position, FromScale = 1.8f, FromAlpha = 0, Duration = 0.45f, Delay = 0.25f, Ease = Ease.OutBack, Unscaled = true },
            MentLabel = ment,
            MentTween = new PanelTween(ment) { FromPosition = ment.Position + new Vector2(0, 30), ToPosition = ment.Position, FromAlpha = 0, Duration = 0.4f, Delay = 0.5f, Unscaled = true },
            ContinueButton = next.GameObject,
        });
        // Connected only now because the panel had to receive the button's object first.
        // ResultPanel.Show deactivates that object and ShowContinue brings it back after
        // ContinueDelay.
        next.Clicked += panel.ButtonNextLevel;
        next.GameObject.AddComponent(new Pulse { Target = next, Amount = 0.035f, Period = 1.4f });
        HideAtLoad(root);
        return panel;
    }

    private static StageClearPanel BuildStageClear(UsernameInputPanel nameEntry)
    {
        // Shares ResultOrder with the level-up screen but lets Root do the dimming, so no separate
        // mask is made.
        GameObject root = Root("StageClearPanel", ResultOrder, dim: true);

        var confetti = new GameObject("EffectConfetti", root.Transform);
        confetti.AddComponent(new UiElement { Size = CanvasSize, Anchor = Vector2.Zero, Pivot = Vector2.Zero });
        confetti.AddComponent(new ConfettiBurst { Origin = new Vector2(UiCanvas.ReferenceWidth / 2, 380) }).MakeFlakes();

        UiImage window = Window(root.Transform, new Vector2(620, 760), new Vector2(0, 20));
        Transform w = window.Transform;
        UiLabel title = Text(w, StringIndex.StageClear, new Vector2(0, -300), new Vector2(560, 96), 70, Gold, outline: true);
        UiLabel ment = Text(w, StringIndex.StageClearMent, new Vector2(0, -205), new Vector2(540, 80), 30, Body, wrap: true);

        // The stage just cleared on a cube-like tile.
        var tile = new GameObject("StageTile", w).AddComponent(new UiImage
        {
            Position = new Vector2(0, -45), Size = new Vector2(220, 170), Color = Color.FromHex("#FFA53C"), CornerRadius = 30, OutlineColor = Color.White.WithAlpha(0.7f), OutlineWidth = 3,
        });
        Text(tile.Transform, StringIndex.HudStage, new Vector2(0, -52), new Vector2(200, 40), 28, Ink);
        UiLabel level = Label(tile.Transform, "LevelLabel", new Vector2(0, 18), new Vector2(200, 100), 88, Color.White, outline: true);

        var rankObject = new GameObject("RankObject", w);
        rankObject.AddComponent(new UiImage { Position = new Vector2(0, 120), Size = new Vector2(520, 110), Color = Color.White.WithAlpha(0.06f), CornerRadius = 22 });
        Text(rankObject.Transform, StringIndex.Rank, new Vector2(-140, 0), new Vector2(200, 60), 38, Body);
        UiLabel rank = Label(rankObject.Transform, "RankLabel", new Vector2(90, 0), new Vector2(280, 96), 78, Gold, outline: true);

        UiButton next = Button(w, StringIndex.Continue, new Vector2(0, 285), new Vector2(360, 106), Primary, null, 44);
        // MentTween moves the title, not the MentLabel line: the title starts at 1.6 times its
        // size and shrinks while fading in. RankLabelTW goes the other way and grows the rank from
        // 0.3.
        var panel = root.AddComponent(new StageClearPanel
        {
            _UIP = nameEntry, effectConfetti = confetti, MentLabel = ment,
            MentTween = new PanelTween(title) { FromPosition = title.Position, ToPosition = title.Position, FromScale = 1.6f, FromAlpha = 0, Duration = 0.45f, Ease = Ease.OutBack, Unscaled = true },
            LevelLabel = level, RankObject = rankObject, RankLabel = rank,
            RankLabelTW = new PanelTween(rank) { FromPosition = rank.Position, ToPosition = rank.Position, FromScale = 0.3f, FromAlpha = 0, Duration = 0.35f, Ease = Ease.OutBack, Unscaled = true },
            ContinueButton = next.GameObject,
        });
        next.Clicked += panel.ButtonNextLevel;
        HideAtLoad(root);
        return panel;
    }

    private static RatePanel BuildRate()
    {
        GameObject root = Root("RatePanel", RateOrder, dim: true);
        // RatePanel needs no init values, so it is added before the buttons and its methods can be
        // passed to them directly. ResultPanel.ButtonNextLevel opens it through IsCheckShow while
        // the level-up screen is still up, so RateOrder must lie above ResultOrder.
        var panel = root.AddComponent<RatePanel>();
        UiImage window = Window(root.Transform, new Vector2(600, 580), Vector2.Zero);
        Transform w = window.Transform;
        Text(w, StringIndex.RateTitle, new Vector2(0, -210), new Vector2(540, 80), 50, Gold, outline: true);
        // Label takes no string table index; the text, five star characters, is set here directly
        // and is the same in every language.
        Label(w, "Stars", new Vector2(0, -118), new Vector2(400, 80), 66, Gold, outline: true).Text = "\u2605\u2605\u2605\u2605\u2605";
        Text(w, StringIndex.RateBody, new Vector2(0, -8), new Vector2(520, 120), 30, Body, wrap: true);
        Button(w, StringIndex.RateOk, new Vector2(0, 128), new Vector2(400, 96), Primary, panel.ButtonOk, 40);
        Button(w, StringIndex.RateLater, new Vector2(0, 230), new Vector2(300, 76), Neutral, panel.ButtonCancel, 32);
        HideAtLoad(root);
        return panel;
    }

    private static PausePanel BuildPause(UsernameInputPanel nameEntry)
    {
        GameObject root = Root("PausePanel", PauseOrder, dim: true);
        Text(root.Transform, StringIndex.Paused, new Vector2(0, -596), new Vector2(500, 70), 50, Gold, outline: true);
        // The non-null parent leaves the back key to PausePanel. The window, shifted 14 up, spans
        // -539 to 511; the title above ends at -561, the key line starts at 511 and the buttons at
        // 534, so a change of OptionsHeight means moving these as well.
        OptionPanel options = BuildOptions(root.Transform, nameEntry, new Vector2(0, -14));
        UiLabel keys = new GameObject("Keys", root.Transform).AddComponent(new UiLabel { Position = new Vector2(0, 522), Size = new Vector2(660, 22), FontSize = 18, Color = Muted });
        // Built after the options because _OP is required, and Awake sets their post-close
        // callback: closing the options also closes the pause screen and lets time run again.
        var panel = root.AddComponent(new PausePanel { _OP = options, KeysLabel = keys });
        Button(root.Transform, StringIndex.Resume, new Vector2(-220, 580), new Vector2(220, 92), Primary, panel.OnButtonClose, 36);
        Button(root.Transform, StringIndex.Ranking, new Vector2(0, 580), new Vector2(200, 92), Secondary, panel.OnButtonRank, 34);
        Button(root.Transform, StringIndex.BackToTitle, new Vector2(220, 580), new Vector2(220, 92), Neutral, panel.OnButtonTitle, 32);
        HideAtLoad(root);
        return panel;
    }

    /// <summary>The slide-in menu from the left, opened by the HUD's menu button, with its skip prompt.</summary>
    private static MenuPanel BuildMenu()
    {
        GameObject root = Root("MenuPanel", MenuOrder, dim: false, modal: false);

        // A touch beside the open menu closes it.
        var noTouch = new GameObject("NoTouch", root.Transform);
        // White tints and a pressed scale of 1 leave its look unchanged under the pointer, so it
        // reads as a shade and not as a button. Root adds no dimming here; this object supplies
        // it.
        UiButton beside = noTouch.AddComponent(new UiButton { Size = CanvasSize, Color = new Color(0, 0, 0, 0.35f), HoverTint = Color.White, PressedTint = Color.White, PressedScale = 1f });

        const float width = 460f;
        // Hung on the left edge at full height. RaycastTarget makes the body itself take touches,
        // so one on its empty area does not reach NoTouch and close the menu.
        var body = new GameObject("Body", root.Transform).AddComponent(new UiImage
        {
            Anchor = new Vector2(0, 0.5f), Pivot = new Vector2(0, 0.5f), Size = new Vector2(width, UiCanvas.ReferenceHeight), Color = WindowColor,
            OutlineColor = WindowEdge, OutlineWidth = 3, RaycastTarget = true,
        });
        Transform b = body.Transform;
        float cx = width / 2;
        Text(b, StringIndex.MenuTitle, new Vector2(0, -540), new Vector2(400, 80), 54, Gold, outline: true);
        (UiButton sound, GameObject soundOn, GameObject soundOff) = MenuSwitch(b, -430, StringIndex.SoundEffects);
        (UiButton vibration, GameObject vibrationOn, GameObject vibrationOff) = MenuSwitch(b, -340, StringIndex.Vibration);
        UiButton restart = Button(b, StringIndex.Restart, new Vector2(0, -220), new Vector2(380, 88), Primary, null, 36);
        UiButton skip = Button(b, StringIndex.SkipStage, new Vector2(0, -116), new Vector2(380, 88), Secondary, null, 36);
        UiButton options = Button(b, StringIndex.Options, new Vector2(0, -12), new Vector2(380, 88), Neutral, null, 36);

        // The sliding options area under the options button.
        var area = new GameObject("OptionObject", b);
        UiImage areaImage = area.AddComponent(new UiImage { Position = new Vector2(0, 190), Size = new Vector2(400, 250), Color = Color.White.WithAlpha(0.06f), CornerRadius = 22 });
        Button(area.Transform, StringIndex.ChangeName, new Vector2(0, -70), new Vector2(340, 76), Secondary, () => MainScript.Manager._UIP.Show(null), 32);
        Link(area.Transform, StringIndex.TermsOfService, new Vector2(0, 20), new Vector2(340, 48), TermsPages.OpenService);
        Link(area.Transform, StringIndex.PrivacyPolicy, new Vector2(0, 82), new Vector2(340, 48), TermsPages.OpenPrivacy);
        // Starts inactive; the panel gets it as OptionObject, along with the tween that slides it
        // in.
        area.SetActive(false);

        UiButton home = Button(b, StringIndex.Home, new Vector2(-95, 520), new Vector2(180, 80), Neutral, null, 32);
        UiButton close = Button(b, StringIndex.Close, new Vector2(95, 520), new Vector2(180, 80), Primary, null, 32);

        // The body starts at -460 - 10 = -470, its whole width plus room for the outline beyond
        // the left edge. The options area starts centred at -230 - 220 = -450; at 400 wide its
        // right edge lies at -250, 20 units outside the body. BuildSkip runs inside the
        // initializer, so the skip prompt is built before the menu panel is attached.
        var panel = root.AddComponent(new MenuPanel
        {
            NoTouch = noTouch,
            BodyTween = new PanelTween(body) { FromPosition = new Vector2(-width - 10, 0), ToPosition = Vector2.Zero, Duration = 0.3f, Ease = Ease.OutCubic, Unscaled = true },
            OptionObject = area,
            OptionTween = new PanelTween(areaImage) { FromPosition = new Vector2(-cx - 220, 190), ToPosition = new Vector2(0, 190), FromAlpha = 0, Duration = 0.25f, Unscaled = true },
            _SP = BuildSkip(),
        });
        beside.Clicked += panel.OtherTouch;
        sound.Clicked += panel.ToggleSound;
        vibration.Clicked += panel.ToggleVibration;
        restart.Clicked += panel.GameRestart;
        skip.Clicked += panel.GameForceClear;
        options.Clicked += panel.OpenOption;
        home.Clicked += panel.GotoHome;
        close.Clicked += panel.MenuClose;
        (panel.SoundOnOff[0], panel.SoundOnOff[1]) = (soundOn, soundOff);
        (panel.VibOnOff[0], panel.VibOnOff[1]) = (vibrationOn, vibrationOff);
        HideAtLoad(root);
        return panel;
    }

    /// <summary>
    /// Passes no click handler because the MenuPanel does not exist yet; BuildMenu connects the
    /// button later and stores the two state objects, on at index 0 and off at 1.
    /// </summary>
    private static (UiButton Switch, GameObject On, GameObject Off) MenuSwitch(Transform body, float y, int caption)
    {
        Text(body, caption, new Vector2(-70, y), new Vector2(260, 56), 32, Color.White, TextAlign.Left);
        UiButton button = Switch(body, new Vector2(140, y), null, out GameObject on, out GameObject off);
        return (button, on, off);
    }

    private static SkipPanel BuildSkip()
    {
        // A separate root keeps the prompt out of the sliding menu body, so it stays centred on
        // the screen with a dimmed background of its own.
        GameObject root = Root("SkipPanel", SkipOrder, dim: true);
        var panel = root.AddComponent<SkipPanel>();
        UiImage window = Window(root.Transform, new Vector2(600, 470), Vector2.Zero);
        Transform w = window.Transform;
        Text(w, StringIndex.SkipTitle, new Vector2(0, -160), new Vector2(540, 76), 48, Gold, outline: true);
        Text(w, StringIndex.SkipBody, new Vector2(0, -50), new Vector2(520, 110), 30, Body, wrap: true);
        Button(w, StringIndex.Ok, new Vector2(-130, 130), new Vector2(230, 92), Primary, panel.ButtonOk, 38);
        Button(w, StringIndex.Cancel, new Vector2(130, 130), new Vector2(230, 92), Neutral, panel.ButtonCancel, 34);
        HideAtLoad(root);
        return panel;
    }
}

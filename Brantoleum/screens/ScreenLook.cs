using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Screens;

/// <summary>The screens' colours, sort orders and the small helpers that build their windows, buttons and switches.</summary>
internal static class ScreenLook
{
    public static readonly Color Dim = new(0.02f, 0.03f, 0.08f, 0.66f);
    public static readonly Color WindowColor = Color.FromHex("#1B2440");
    public static readonly Color WindowEdge = Color.FromHex("#7A8CB8").WithAlpha(0.55f);
    public static readonly Color Ink = Color.FromHex("#10142A");
    public static readonly Color Gold = Color.FromHex("#FFE27A");
    public static readonly Color Body = Color.FromHex("#C9D4F2");
    public static readonly Color Muted = Color.FromHex("#8E9CC4");
    public static readonly Color Primary = Color.FromHex("#F2A541");
    public static readonly Color Secondary = Color.FromHex("#4FB3BF");
    public static readonly Color Neutral = Color.FromHex("#2E3A6A");
    public static readonly Color SwitchOn = Color.FromHex("#4CD964");
    public static readonly Color SwitchOff = Color.FromHex("#4A5578");

    // Above the HUD (0) and under the rank banner (90) and the ranking screens (100, 110).
    public const int HandOrder = 20;
    public const int ResultOrder = 60;
    public const int MenuOrder = 65;
    public const int PauseOrder = 70;
    public const int SkipOrder = 75;
    public const int OptionsOrder = 80;
    // Over the ranking screens: the rating prompt over the level-up screen, the consent over everything.
    public const int RateOrder = 120;
    public const int AgreeOrder = 130;

    public static readonly Vector2 CanvasSize = new(UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight);

    /// <summary>A panel's root covering the canvas; <paramref name="dim"/> darkens the game under it. Modal roots block touches.</summary>
    public static GameObject Root(string name, int sortOrder, bool dim, bool modal = true)
    {
        var go = new GameObject(name);
        go.AddComponent(new UiElement { Size = CanvasSize, RaycastTarget = modal, SortOrder = sortOrder });
        // The shade reaches past a letterboxed canvas to the window's edges, and so does the touch blocker.
        if (dim || modal) go.AddComponent(new UiImage { FillWindow = true, Color = dim ? Dim : Color.Clear, RaycastTarget = modal });
        return go;
    }

    /// <summary>Built while the scene loads: the object starts inactive and the panel's first show activates it.</summary>
    public static void HideAtLoad(GameObject root) => root.SetActive(false);

    public static UiImage Window(Transform parent, Vector2 size, Vector2 position)
    {
        var go = new GameObject("Window", parent);
        return go.AddComponent(new UiImage
        {
            Size = size, Position = position, Color = WindowColor, CornerRadius = 32, OutlineColor = WindowEdge, OutlineWidth = 3,
        });
    }

    public static UiLabel Label(Transform parent, string name, Vector2 position, Vector2 size, float fontSize, Color color,
        TextAlign align = TextAlign.Center, bool outline = false)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent(new UiLabel
        {
            Position = position, Size = size, FontSize = fontSize, Color = color, Align = align, OutlineColor = outline ? Ink.WithAlpha(0.8f) : Color.Clear,
        });
    }

    /// <summary>A label showing string <paramref name="textId"/> in the current language.</summary>
    public static UiLabel Text(Transform parent, int textId, Vector2 position, Vector2 size, float fontSize, Color color,
        TextAlign align = TextAlign.Center, bool outline = false, bool wrap = false)
    {
        UiLabel label = Label(parent, $"Text {textId}", position, size, fontSize, color, align, outline);
        label.WordWrap = wrap;
        ScreenText.Attach(label, textId);
        return label;
    }

    /// <summary>
    /// A rounded button with a caption of string <paramref name="textId"/>; with no <paramref name="onClick"/>, the
    /// caller binds the press later (a panel built after its own buttons).
    /// </summary>
    public static UiButton Button(Transform parent, int textId, Vector2 position, Vector2 size, Color color, Action? onClick, float fontSize = 38)
    {
        var go = new GameObject($"Button {textId}", parent);
        var button = go.AddComponent(new UiButton
        {
            Position = position, Size = size, Color = color, CornerRadius = MathF.Min(28, size.Y / 2),
            OutlineColor = Color.White.WithAlpha(0.55f), OutlineWidth = 2.5f,
            HoverTint = color == Neutral ? new Color(1.4f, 1.4f, 1.4f) : new Color(1.12f, 1.12f, 1.12f),
        });
        if (onClick != null) button.Clicked += onClick;
        Text(go.Transform, textId, Vector2.Zero, size - new Vector2(28, 14), fontSize, Color.White, outline: color != Neutral);
        return button;
    }

    /// <summary>
    /// An on/off switch: a pill whose "on" face (green, knob right) and "off" face (grey, knob left) are the two
    /// objects returned, exactly one active at a time.
    /// </summary>
    public static UiButton Switch(Transform parent, Vector2 position, Action? onClick, out GameObject on, out GameObject off)
    {
        var size = new Vector2(132, 60);
        var go = new GameObject("Switch", parent);
        var button = go.AddComponent(new UiButton { Position = position, Size = size, Color = Color.Clear, PressedScale = 0.96f });
        if (onClick != null) button.Clicked += onClick;
        on = Face(go.Transform, "On", size, SwitchOn, knobRight: true, Presentation.StringIndex.On);
        off = Face(go.Transform, "Off", size, SwitchOff, knobRight: false, Presentation.StringIndex.Off);
        return button;
    }

    private static GameObject Face(Transform parent, string name, Vector2 size, Color color, bool knobRight, int textId)
    {
        var go = new GameObject(name, parent);
        go.AddComponent(new UiImage { Size = size, Color = color, CornerRadius = size.Y / 2, OutlineColor = Color.White.WithAlpha(0.35f), OutlineWidth = 2 });
        float knobX = (size.X - size.Y) / 2 * (knobRight ? 1 : -1);
        new GameObject("Knob", go.Transform).AddComponent(new UiImage
        {
            Position = new Vector2(knobX, 0), Size = new Vector2(size.Y - 10, size.Y - 10), Color = Color.White, CornerRadius = (size.Y - 10) / 2,
        });
        Text(go.Transform, textId, new Vector2(-knobX * 0.9f, 0), new Vector2(size.X - size.Y - 6, size.Y - 16), 24, Color.White);
        return go;
    }

    /// <summary>A tick box; the tick mark is the object returned.</summary>
    public static UiButton Checkbox(Transform parent, Vector2 position, Action? onClick, out GameObject tick)
    {
        var go = new GameObject("Checkbox", parent);
        var box = go.AddComponent(new UiButton
        {
            Position = position, Size = new Vector2(58, 58), Color = Color.White.WithAlpha(0.1f), CornerRadius = 12,
            OutlineColor = Body, OutlineWidth = 3, HoverTint = new Color(1.6f, 1.6f, 1.6f),
        });
        if (onClick != null) box.Clicked += onClick;
        tick = new GameObject("Tick", go.Transform);
        tick.AddComponent(new UiImage { Size = new Vector2(46, 46), Color = SwitchOn, CornerRadius = 9 });
        Label(tick.Transform, "Mark", Vector2.Zero, new Vector2(44, 44), 40, Color.White).Text = "\u2713";
        return box;
    }

    /// <summary>A text link: a caption of string <paramref name="textId"/> with an arrow, in the link colour, left aligned.</summary>
    public static UiButton Link(Transform parent, int textId, Vector2 position, Vector2 size, Action? onClick)
    {
        var go = new GameObject($"Link {textId}", parent);
        var button = go.AddComponent(new UiButton { Position = position, Size = size, Color = Color.Clear, PressedScale = 0.97f });
        if (onClick != null) button.Clicked += onClick;
        Label(go.Transform, "Arrow", new Vector2(-size.X / 2 + 16, 0), new Vector2(32, size.Y), 26, Secondary).Text = "\u2197";
        UiLabel caption = Text(go.Transform, textId, new Vector2(18, 0), size - new Vector2(36, 4), 26, Secondary, TextAlign.Left);
        caption.Size = size - new Vector2(36, 4);
        return button;
    }

    /// <summary>A round icon button of the HUD (pause, menu) with its glyph drawn from bars.</summary>
    public static UiButton IconButton(Transform? parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        var go = new GameObject(name, parent);
        var button = go.AddComponent(new UiButton
        {
            Anchor = anchor, Pivot = anchor, Position = position, Size = size, Color = Neutral, CornerRadius = size.Y / 2,
            OutlineColor = Color.White.WithAlpha(0.6f), OutlineWidth = 2, HoverTint = new Color(1.4f, 1.4f, 1.4f),
        });
        button.Clicked += onClick;
        return button;
    }

    public static void Bar(Transform parent, Vector2 position, Vector2 size, Color color) =>
        new GameObject("Bar", parent).AddComponent(new UiImage { Position = position, Size = size, Color = color, CornerRadius = MathF.Min(size.X, size.Y) / 2 });
}

/*
 * Builds HUD elements in code from one shared palette and set of anchor points. Image, Label and
 * Button each go through Add, which makes the object and places it, and then set only the look of
 * their own kind. The Label overload that takes a text id builds on the string one, and both
 * Caption overloads end in a Label sized to the parent. Nothing is cached here, so callers own
 * what they get back and wire up its behaviour themselves.
 */
using System.Numerics;
using Brantoleum.Platform;
using Brantoleum.Presentation;

namespace Brantoleum.Hud;

/// <summary>The HUD's colours and the small helpers that place its elements on the 720 × 1280 canvas.</summary>
internal static class HudLook
{
    public static readonly Color Panel = Color.FromHex("#0E1630").WithAlpha(0.78f);
    public static readonly Color Pill = Color.FromHex("#22305C");
    public static readonly Color Line = Color.FromHex("#7A8CB8");
    public static readonly Color Ink = Color.FromHex("#10142A");
    public static readonly Color Muted = Color.FromHex("#A9B8DD");
    public static readonly Color Gold = Color.FromHex("#FFE27A");
    public static readonly Color Green = Color.FromHex("#4CD964");
    public static readonly Color Red = Color.FromHex("#E5484D");
    public static readonly Color Orange = Color.FromHex("#FFA53C");

    /// <summary>
    /// Fractions of the parent: x runs from 0 at the left to 1 at the right, y from 0 at the top to
    /// 1 at the bottom.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    /// <summary>A new element on a new object under <paramref name="parent"/>, its pivot at the same point as its anchor.</summary>
    public static T Add<T>(Transform? parent, string name, Vector2 anchor, Vector2 position, Vector2 size) where T : UiElement, new()
    {
        // A null parent is allowed: ItemKeys creates its highlight that way and moves it under a
        // button afterwards.
        var go = new GameObject(name, parent);
        T e = go.AddComponent<T>();
        e.Anchor = anchor;
        // Sharing the anchor's point keeps edge elements inside the parent at zero offset. With
        // Right, a 100-wide element ends at the parent's right edge; a pivot x of 0.5 would push
        // 50 of it outside.
        e.Pivot = anchor;
        e.Position = position;
        // The size is a copied value, so a caption does not follow a later resize of its parent.
        e.Size = size;
        return e;
    }

    public static UiImage Image(Transform? parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float corner = 0)
    {
        UiImage img = Add<UiImage>(parent, name, anchor, position, size);
        img.Color = color;
        img.CornerRadius = corner;
        return img;
    }

    public static UiLabel Label(Transform? parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize,
        Color color, TextAlign align = TextAlign.Center, bool outline = false)
    {
        UiLabel label = Add<UiLabel>(parent, name, anchor, position, size);
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Align = align;
        // Without the flag the label keeps its own default outline colour.
        if (outline) label.OutlineColor = Ink;
        return label;
    }

    /// <summary>A label showing string <paramref name="textId"/> of the current language, following every language change.</summary>
    public static UiLabel Label(Transform? parent, string name, Vector2 anchor, Vector2 position, Vector2 size, int textId, float fontSize,
        Color color, TextAlign align = TextAlign.Center, bool outline = false)
    {
        // The empty string selects the string overload, so this does not call itself; the text
        // comes from the attached script.
        UiLabel label = Label(parent, name, anchor, position, size, "", fontSize, color, align, outline);
        GlobalTextScriptLabel.Attach(label, textId);
        return label;
    }

    /// <summary>
    /// The button comes back with no click handler; the caller subscribes to Clicked, as ItemButton
    /// does in Awake.
    /// </summary>
    public static UiButton Button(Transform? parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float corner)
    {
        UiButton b = Add<UiButton>(parent, name, anchor, position, size);
        b.Color = color;
        b.CornerRadius = corner;
        return b;
    }

    /// <summary>A label filling its parent, centred.</summary>
    public static UiLabel Caption(UiElement parent, string text, float fontSize, Color color, bool outline = false) =>
        Label(parent.Transform, "Caption", Center, Vector2.Zero, parent.Size, text, fontSize, color, TextAlign.Center, outline);

    /// <summary>A caption showing string <paramref name="textId"/> of the current language.</summary>
    public static UiLabel Caption(UiElement parent, int textId, float fontSize, Color color, bool outline = false) =>
        Label(parent.Transform, "Caption", Center, Vector2.Zero, parent.Size, textId, fontSize, color, TextAlign.Center, outline);
}

using System.Numerics;

namespace Brantoleum.Platform;

/// <summary>A rectangle on the reference canvas, placed relative to its parent element (or the canvas).</summary>
public class UiElement : Component
{
    /// <summary>Offset of the pivot from the anchor point, canvas units (x right, y down).</summary>
    public Vector2 Position { get; set; }

    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>
    /// Spans the parent's width (the canvas's, for a top-level element): the width is then the parent's width plus
    /// <see cref="Size"/>'s x (0 for the full width, negative to stop short of it). For bars and dimmed backgrounds
    /// that must reach the window's sides whatever its shape.
    /// </summary>
    public bool FillWidth { get; set; }

    /// <summary>As <see cref="FillWidth"/>, for the height.</summary>
    public bool FillHeight { get; set; }

    /// <summary>Point of the parent's rectangle the position is measured from, (0,0) top left to (1,1) bottom right.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>Point of this rectangle placed at the position, (0,0) top left to (1,1) bottom right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Uniform scale around the pivot (for pop and pulse tweens); children scale with it.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Opacity, multiplied down the hierarchy.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Blocks touches from reaching the field and receives clicks.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Among top-level elements, higher orders draw later (on top) and are hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Children are drawn only inside this element's rectangle (scroll views, masks).</summary>
    public bool ClipChildren { get; set; }

    /// <summary>The pointer is over this element (desktop hover).</summary>
    public bool IsHovered { get; internal set; }

    public UiElement? ParentElement
    {
        get
        {
            for (Transform? t = Transform.Parent; t != null; t = t.Parent)
            {
                UiElement? e = t.GameObject.GetComponent<UiElement>();
                if (e != null) return e;
            }
            return null;
        }
    }

    /// <summary>Accumulated scale from the canvas down to this element.</summary>
    public float WorldScale => (ParentElement?.WorldScale ?? 1f) * Scale;

    public float WorldAlpha => (ParentElement?.WorldAlpha ?? 1f) * Alpha;

    /// <summary>
    /// Covers the whole window, the bars beside a letterboxed canvas included, whatever its position and size (the
    /// dimming behind a modal screen).
    /// </summary>
    public bool FillWindow { get; set; }

    /// <summary>This element's rectangle in canvas units: x, y of the top left, width, height.</summary>
    public Vector4 CanvasRect
    {
        get
        {
            if (FillWindow) return UiCanvas.Rect;
            UiElement? parent = ParentElement;
            Vector4 pr = parent?.CanvasRect ?? UiCanvas.Rect;
            float ps = parent?.WorldScale ?? 1f;
            float s = ps * Scale;
            Vector2 anchor = new(pr.X + pr.Z * Anchor.X, pr.Y + pr.W * Anchor.Y);
            Vector2 pivot = anchor + Position * ps;
            Vector2 size = Size * s;
            if (FillWidth) size.X = pr.Z + Size.X * s;
            if (FillHeight) size.Y = pr.W + Size.Y * s;
            return new Vector4(pivot.X - size.X * Pivot.X, pivot.Y - size.Y * Pivot.Y, size.X, size.Y);
        }
    }

    public bool ContainsCanvasPoint(Vector2 p)
    {
        Vector4 r = CanvasRect;
        return p.X >= r.X && p.X <= r.X + r.Z && p.Y >= r.Y && p.Y <= r.Y + r.W;
    }

    /// <summary>Called by the UI system when the pointer clicks this element (press and release over it).</summary>
    protected virtual void OnPointerClick() { }

    protected virtual void OnPointerDown() { }
    protected virtual void OnPointerUp() { }

    internal void CallPointerClick() => OnPointerClick();
    internal void CallPointerDown() => OnPointerDown();
    internal void CallPointerUp() => OnPointerUp();
}

/// <summary>How a filled image shows only part of itself.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>A filled rectangle: colour, optional texture, rounded corners, partial fill.</summary>
public class UiImage : UiElement
{
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    public float CornerRadius { get; set; }
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0..1 of the image shown when <see cref="FillMethod"/> is set.</summary>
    public float FillAmount { get; set; } = 1f;
}

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or lines) of text on the canvas, fitted into the element's rectangle.</summary>
public class UiLabel : UiElement
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 32f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Shrinks the text to fit the rectangle's width instead of overflowing.</summary>
    public bool ShrinkToFit { get; set; } = true;

    /// <summary>Breaks the text into lines that fit the rectangle's width (at spaces, or between CJK characters).</summary>
    public bool WordWrap { get; set; }

    // The drawing backend's last wrap of this label, kept while the text, width and size stay the same.
    internal string? WrapSource, WrapResult;
    internal float WrapWidth, WrapSize, WrapDrawn;
}

/// <summary>A clickable image with normal, hover, pressed and disabled looks.</summary>
public class UiButton : UiImage
{
    public UiButton() => RaycastTarget = true;

    /// <summary>Refused clicks (while not interactable) still block the field but do nothing.</summary>
    public bool Interactable { get; set; } = true;

    public event Action? Clicked;

    /// <summary>A click while not interactable (a refused press, for an error sound).</summary>
    public event Action? ClickRefused;

    public bool IsPressed { get; internal set; }

    /// <summary>Colour multiplied in while hovered, pressed or disabled.</summary>
    public Color HoverTint { get; set; } = new(1.12f, 1.12f, 1.12f);
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.8f);

    /// <summary>
    /// While pressed the button and everything on it are drawn this much smaller around its centre; the hit area
    /// does not change, so a press that started near the edge still clicks where it is released.
    /// </summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>The colour drawn now, after the state's tint.</summary>
    public Color CurrentColor
    {
        get
        {
            Color tint = !Interactable ? DisabledTint : IsPressed ? PressedTint : IsHovered || ShowsFocus ? HoverTint : Color.White;
            return new Color(MathF.Min(1, Color.R * tint.R), MathF.Min(1, Color.G * tint.G), MathF.Min(1, Color.B * tint.B), Color.A * tint.A);
        }
    }

    /// <summary>The keyboard or gamepad focus is on this button and the last input was not the pointer.</summary>
    public bool ShowsFocus => UiFocus.Current == this && Input.LastDevice != InputDevice.Pointer;

    /// <summary>Clicks the button from code, as a player would.</summary>
    public void Click()
    {
        if (Interactable) Clicked?.Invoke();
        else ClickRefused?.Invoke();
    }

    protected override void OnPointerClick() => Click();
}

using System.Numerics;

namespace Brantoleum.Platform.Ui;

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

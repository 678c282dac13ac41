using System.Numerics;

namespace Brantoleum.Platform.Ui;

/// <summary>
/// The UI's canvas: canvas units, origin at the top left, y down, scaled uniformly so that the 720 × 1280
/// reference area always fits the window. The canvas itself covers the whole window: a window wider or taller
/// than 9 : 16 gives a canvas wider or taller than the reference, so elements anchored to its edges and corners
/// sit at the window's edges and corners, and elements anchored to its middle stay in the middle.
/// </summary>
public static class UiCanvas
{
    public const float ReferenceWidth = 720f;
    public const float ReferenceHeight = 1280f;

    /// <summary>Window pixels per canvas unit.</summary>
    public static float Scale => MathF.Min(Screen.Width / ReferenceWidth, Screen.Height / ReferenceHeight);

    /// <summary>Width of the canvas in canvas units: the window's width; at least <see cref="ReferenceWidth"/>.</summary>
    public static float Width => Scale > 0 ? MathF.Max(ReferenceWidth, Screen.Width / Scale) : ReferenceWidth;

    /// <summary>Height of the canvas in canvas units: the window's height; at least <see cref="ReferenceHeight"/>.</summary>
    public static float Height => Scale > 0 ? MathF.Max(ReferenceHeight, Screen.Height / Scale) : ReferenceHeight;

    /// <summary>The whole canvas: x, y of the top left (0, 0), width, height.</summary>
    public static Vector4 Rect => new(0, 0, Width, Height);

    /// <summary>Top left of the reference area centred on the canvas (zero in a 9 : 16 window).</summary>
    public static Vector2 ReferenceOrigin => new((Width - ReferenceWidth) * 0.5f, (Height - ReferenceHeight) * 0.5f);

    /// <summary>Canvas point → window pixels from the top left.</summary>
    public static Vector2 ToWindow(Vector2 canvas) => canvas * Scale;

    /// <summary>Screen point (pixels, origin bottom left, y up) → canvas point.</summary>
    public static Vector2 FromScreen(Vector2 screen)
    {
        Vector2 topLeft = new(screen.X, Screen.Height - screen.Y);
        float scale = Scale;
        return scale > 0 ? topLeft / scale : topLeft;
    }
}

using System.Numerics;

namespace Brantoleum.Platform;

/// <summary>
/// The UI's reference canvas: 720 × 1280 units, origin at the top left, y down, scaled uniformly to fit the
/// window and centred (letterboxed).
/// </summary>
public static class UiCanvas
{
    public const float ReferenceWidth = 720f;
    public const float ReferenceHeight = 1280f;

    /// <summary>Window pixels per canvas unit.</summary>
    public static float Scale => MathF.Min(Screen.Width / ReferenceWidth, Screen.Height / ReferenceHeight);

    /// <summary>Window pixels (from the top left) where the canvas's top-left corner sits.</summary>
    public static Vector2 Offset => new((Screen.Width - ReferenceWidth * Scale) * 0.5f, (Screen.Height - ReferenceHeight * Scale) * 0.5f);

    /// <summary>Canvas point → window pixels from the top left.</summary>
    public static Vector2 ToWindow(Vector2 canvas) => Offset + canvas * Scale;

    /// <summary>Screen point (pixels, origin bottom left, y up) → canvas point.</summary>
    public static Vector2 FromScreen(Vector2 screen)
    {
        Vector2 topLeft = new(screen.X, Screen.Height - screen.Y);
        return (topLeft - Offset) / Scale;
    }
}

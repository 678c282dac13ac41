using System.Numerics;

namespace Brantoleum.Platform.Input;

/// <summary>The window (or the headless screen) size in pixels.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 720;
    public static int Height { get; internal set; } = 1280;
}

using System.Numerics;
using Raylib_cs;
using Color = Brantoleum.Platform.Core.Color;

namespace Brantoleum.Platform.Backends;

/// <summary>Options of the window backend.</summary>
public sealed record RaylibOptions
{
    /// <summary>4× multisampling: smoother edges, about twice the frame time on software GL.</summary>
    public bool Msaa { get; init; }

    /// <summary>Frames per second the loop waits for; 0 for as fast as possible.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Frames per second while the window is minimised or unfocused (the game is paused then).</summary>
    public int IdleFps { get; init; } = 10;

    /// <summary>Wait for the display's refresh instead of (or on top of) the frame target.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Open where the player left the window (position, size, monitor, fullscreen) and keep it up to date.</summary>
    public bool RememberPlacement { get; init; } = true;

    /// <summary>Open the audio output (sound effects through <see cref="Audio"/>).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>The smallest window the window manager lets the player make.</summary>
    public int MinWidth { get; init; } = 360;
    public int MinHeight { get; init; } = 480;
}

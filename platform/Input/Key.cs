using System.Numerics;

namespace Brantoleum.Platform.Input;

/// <summary>
/// Keys the game reads besides the pointer, and the standard gamepad's controls as keys of their own (the left
/// stick reads as the pad's arrows, a pulled trigger as <see cref="PadTrigger"/>). New keys go at the end: their
/// numbers are written into replays.
/// </summary>
public enum Key
{
    Escape,
    Enter,
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Paste,
    Space,
    Up,
    Down,
    A,
    D,
    U,
    P,
    F3,
    F12,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Shift,
    PadLeft,
    PadRight,
    PadUp,
    PadDown,
    PadA,
    PadB,
    PadX,
    PadY,
    PadLeftShoulder,
    PadRightShoulder,
    PadTrigger,
    PadStart,
    Tab,
}

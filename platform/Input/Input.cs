using System.Numerics;

namespace Brantoleum.Platform;

/// <summary>Keys the game reads besides the pointer.</summary>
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
}

/// <summary>One frame's input as the backend read it.</summary>
public sealed class InputState
{
    /// <summary>Primary pointer (left mouse button or first touch) held down.</summary>
    public bool PointerDown;

    /// <summary>Pointer position in window pixels, origin at the bottom left, y growing upwards.</summary>
    public Vector2 PointerPosition;

    /// <summary>Mouse wheel movement this frame (positive = away from the user).</summary>
    public float Wheel;

    /// <summary>Keys that went down this frame (key repeat included for editing keys).</summary>
    public readonly HashSet<Key> KeysPressed = new();

    /// <summary>Text typed this frame, in order.</summary>
    public readonly List<int> Codepoints = new();

    /// <summary>Clipboard text when <see cref="Key.Paste"/> was pressed this frame.</summary>
    public string? PastedText;

    internal void BeginFrame()
    {
        Wheel = 0;
        KeysPressed.Clear();
        Codepoints.Clear();
        PastedText = null;
    }
}

/// <summary>The pointer, the back key and typed text, read once per frame.</summary>
public static class Input
{
    internal static InputState State = new();
    private static bool s_WasDown;
    private static bool s_IsDown;
    private static bool s_Synthetic;
    private static bool s_SyntheticDown;
    private static Vector2 s_SyntheticPosition;

    /// <summary>Primary pointer held down (left mouse button or first touch).</summary>
    public static bool PointerHeld => s_IsDown;

    /// <summary>The primary pointer went down this frame.</summary>
    public static bool PointerPressed => s_IsDown && !s_WasDown;

    /// <summary>The primary pointer went up this frame.</summary>
    public static bool PointerReleased => !s_IsDown && s_WasDown;

    /// <summary>Pointer position in window pixels, origin bottom left, y up.</summary>
    public static Vector2 PointerPosition => State.PointerPosition;

    public static float Wheel => State.Wheel;

    /// <summary>The back key (Escape) went down this frame.</summary>
    public static bool BackKeyDown => State.KeysPressed.Contains(Key.Escape);

    public static bool KeyPressed(Key key) => State.KeysPressed.Contains(key);

    public static IReadOnlyList<int> TypedCodepoints => State.Codepoints;

    public static string? PastedText => State.PastedText;

    /// <summary>
    /// A scripted pointer (the built-in player) that replaces the device's pointer from the next frame on, through
    /// the same path as the device's: the UI and the field see it exactly as a real press.
    /// </summary>
    public static void SetSyntheticPointer(Vector2 position, bool down)
    {
        s_Synthetic = true;
        s_SyntheticPosition = position;
        s_SyntheticDown = down;
    }

    /// <summary>Gives the pointer back to the device.</summary>
    public static void ClearSyntheticPointer() => s_Synthetic = false;

    internal static void Latch()
    {
        if (s_Synthetic)
        {
            State.PointerDown = s_SyntheticDown;
            State.PointerPosition = s_SyntheticPosition;
        }
        s_WasDown = s_IsDown;
        s_IsDown = State.PointerDown;
    }

    internal static void Reset()
    {
        State = new InputState();
        s_WasDown = s_IsDown = false;
        s_Synthetic = false;
    }
}

/// <summary>The window (or the headless screen) size in pixels.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 720;
    public static int Height { get; internal set; } = 1280;
}

using System.Numerics;

namespace Brantoleum.Platform;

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

/// <summary>What the player last played with.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }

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

    /// <summary>Keys held down now.</summary>
    public readonly HashSet<Key> KeysHeld = new();

    /// <summary>Text typed this frame, in order.</summary>
    public readonly List<int> Codepoints = new();

    /// <summary>Clipboard text when <see cref="Key.Paste"/> was pressed this frame.</summary>
    public string? PastedText;

    /// <summary>Screen size in pixels the game lays itself out for.</summary>
    public int Width, Height;

    /// <summary>The app is in the background (window unfocused or minimised).</summary>
    public bool InBackground;

    /// <summary>Actions posted from code (<see cref="Input.Post"/>) that run at this tick, in order.</summary>
    public readonly List<string> Commands = new();

    /// <summary>Anything that happens once (a key, text, the wheel, a command) rather than a held state.</summary>
    public bool HasEvents => Wheel != 0 || KeysPressed.Count > 0 || Codepoints.Count > 0 || PastedText != null || Commands.Count > 0;

    internal void BeginFrame()
    {
        Wheel = 0;
        KeysPressed.Clear();
        Codepoints.Clear();
        PastedText = null;
        Commands.Clear();
    }

    /// <summary>Makes this state an exact copy of <paramref name="other"/>.</summary>
    public void CopyFrom(InputState other)
    {
        BeginFrame();
        PointerDown = other.PointerDown;
        PointerPosition = other.PointerPosition;
        Width = other.Width;
        Height = other.Height;
        InBackground = other.InBackground;
        KeysHeld.Clear();
        KeysHeld.UnionWith(other.KeysHeld);
        Wheel = other.Wheel;
        PastedText = other.PastedText;
        KeysPressed.UnionWith(other.KeysPressed);
        Codepoints.AddRange(other.Codepoints);
        Commands.AddRange(other.Commands);
    }

    /// <summary>Adds one device frame: held states become the frame's, one-off events pile up until a tick takes them.</summary>
    internal void Accumulate(InputState frame)
    {
        PointerDown = frame.PointerDown;
        PointerPosition = frame.PointerPosition;
        Width = frame.Width;
        Height = frame.Height;
        InBackground = frame.InBackground;
        KeysHeld.Clear();
        KeysHeld.UnionWith(frame.KeysHeld);
        Wheel += frame.Wheel;
        PastedText = frame.PastedText ?? PastedText;
        KeysPressed.UnionWith(frame.KeysPressed);
        Codepoints.AddRange(frame.Codepoints);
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

    /// <summary>The key is held down in this tick.</summary>
    public static bool KeyHeld(Key key) => State.KeysHeld.Contains(key);

    /// <summary>The pointer, the keyboard or a gamepad: whichever was used last (the hints follow it).</summary>
    public static InputDevice LastDevice { get; private set; }

    /// <summary>Set by the window backend: rumbles a connected gamepad for the seconds given.</summary>
    internal static Action<float>? RumbleHandler { get; set; }

    /// <summary>Set by the window backend: a gamepad that can rumble is connected.</summary>
    internal static Func<bool>? RumbleAvailable { get; set; }

    /// <summary>A connected gamepad can rumble now.</summary>
    public static bool CanRumble => RumbleAvailable?.Invoke() ?? false;

    /// <summary>A short rumble of the gamepad, where there is one and the platform can; otherwise nothing.</summary>
    public static void Rumble(float seconds) => RumbleHandler?.Invoke(seconds);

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

    private static readonly List<string> s_Posted = new();

    /// <summary>
    /// Runs <paramref name="command"/> through <see cref="CommandHandler"/> at the start of the next tick, as part
    /// of that tick's input: a press made from code (the built-in player) is then recorded and replayed like a
    /// press of the pointer.
    /// </summary>
    public static void Post(string command) => s_Posted.Add(command);

    /// <summary>Runs each posted command at its tick, after the UI has seen the pointer.</summary>
    public static Action<string>? CommandHandler { get; set; }

    internal static void TakePosted(List<string> into)
    {
        into.AddRange(s_Posted);
        s_Posted.Clear();
    }

    /// <summary>The scripted pointer, when there is one, replaces the device's in this tick's input.</summary>
    internal static void ApplySynthetic(InputState state)
    {
        if (!s_Synthetic) return;
        state.PointerDown = s_SyntheticDown;
        state.PointerPosition = s_SyntheticPosition;
    }

    internal static void Latch()
    {
        s_WasDown = s_IsDown;
        s_IsDown = State.PointerDown;
        if (s_IsDown && !s_WasDown) LastDevice = InputDevice.Pointer;
        foreach (Key k in State.KeysPressed)
        {
            LastDevice = k >= Key.PadLeft ? InputDevice.Gamepad : InputDevice.Keyboard;
            break;
        }
    }

    /// <summary>Whether the pointer counts as held before the next tick (a replay starts where its recording did).</summary>
    public static void ResumeHeld(bool held) => s_IsDown = held;

    internal static void Reset()
    {
        State = new InputState();
        s_WasDown = s_IsDown = false;
        s_Synthetic = false;
        LastDevice = InputDevice.Pointer;
        s_Posted.Clear();
        CommandHandler = null;
    }
}

/// <summary>The window (or the headless screen) size in pixels.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 720;
    public static int Height { get; internal set; } = 1280;
}

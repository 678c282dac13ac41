using System.Numerics;

namespace Brantoleum.Platform.Input;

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

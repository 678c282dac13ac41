using System.Numerics;

namespace Brantoleum.Platform.Input;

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

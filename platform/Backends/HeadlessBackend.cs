using System.Numerics;

namespace Brantoleum.Platform.Backends;

/// <summary>
/// No window: frames advance by a fixed frame time, input comes from a script. Everything but drawing
/// behaves as in the window.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly Queue<Key> m_Keys = new();
    private readonly Queue<string> m_Text = new();

    public HeadlessBackend(int width = 720, int height = 1280)
    {
        Width = width;
        Height = height;
    }

    public bool IsHeadless => true;
    public int Width { get; set; }
    public int Height { get; set; }
    public bool CloseRequested { get; set; }

    /// <summary>Simulates focus loss or minimising (true) and return (false).</summary>
    public bool InBackground { get; set; }

    /// <summary>The scripted pointer, read at the start of every frame.</summary>
    public bool PointerDown { get; set; }

    /// <summary>Pointer position in window pixels, origin bottom left, y up.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Called at the start of every frame with the frame number, before input is read (tests script the pointer here).</summary>
    public Action<int>? Script { get; set; }

    public int FramesRendered { get; private set; }

    public void SetPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        PointerDown = down;
    }

    /// <summary>Presses a key in the next frame.</summary>
    public void PressKey(Key key) => m_Keys.Enqueue(key);

    /// <summary>Keys held down from the next frame on, until released.</summary>
    public HashSet<Key> HeldKeys { get; } = new();

    /// <summary>Presses <paramref name="key"/> and keeps it held until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key key)
    {
        if (HeldKeys.Add(key)) m_Keys.Enqueue(key);
    }

    public void ReleaseKey(Key key) => HeldKeys.Remove(key);

    /// <summary>Types text in the next frame.</summary>
    public void Type(string text) => m_Text.Enqueue(text);

    public void Open(string title, int width, int height) { }

    public float BeginFrame(InputState input)
    {
        Script?.Invoke(Time.FrameCount);
        input.BeginFrame();
        input.PointerDown = PointerDown;
        input.PointerPosition = PointerPosition;
        while (m_Keys.Count > 0) input.KeysPressed.Add(m_Keys.Dequeue());
        input.KeysHeld.Clear();
        input.KeysHeld.UnionWith(HeldKeys);
        while (m_Text.Count > 0)
        {
            string s = m_Text.Dequeue();
            for (int i = 0; i < s.Length; i += char.IsSurrogatePair(s, i) ? 2 : 1)
                input.Codepoints.Add(char.ConvertToUtf32(s, i));
        }
        return Time.FixedDeltaTime;
    }

    public void Render(World world) => FramesRendered++;

    public bool SaveScreenshot(string path) => false;

    public void Dispose() { }
}

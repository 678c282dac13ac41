using System.Numerics;
using Raylib_cs;
using Color = Brantoleum.Platform.Core.Color;

namespace Brantoleum.Platform.Backends;

/// <summary>
/// The desktop window over raylib: a resizable window, mouse and keyboard as the phone's touch and back key,
/// the 3D scene drawn with one lit shader, then the UI on top in window pixels.
/// </summary>
public sealed partial class RaylibBackend : IBackend
{
    private const float MaxFrameTime = 0.1f;
    private static readonly KeyboardKey[] s_RepeatKeys = [KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Tab];
    private static readonly Key[] s_RepeatMapped = [Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Tab];

    private readonly RaylibOptions m_Options;
    private bool m_Open;
    private bool m_HadFocus;
    private World? m_LastWorld;
    private RaylibGpu? m_Gpu;
    private RaylibFont? m_Font;
    private RaylibLabelCache? m_Labels;
    private RaylibTextPictures? m_TextPictures;
    private RaylibAudioDevice? m_Audio;
    private WindowPlacement m_Windowed;
    private bool m_Fullscreen;
    private bool m_Idle;

    public RaylibBackend() : this(new RaylibOptions()) { }

    public RaylibBackend(RaylibOptions options) => m_Options = options;

    public bool IsHeadless => false;
    public int Width => m_Open ? Raylib.GetScreenWidth() : 0;
    public int Height => m_Open ? Raylib.GetScreenHeight() : 0;
    public bool CloseRequested => m_Open && Raylib.WindowShouldClose();

    /// <summary>
    /// Minimised, or unfocused after having had the focus once (a virtual screen without a window manager
    /// never gives focus, and must not read as paused).
    /// </summary>
    public bool InBackground
    {
        get
        {
            if (!m_Open) return false;
            if (Raylib.IsWindowMinimized()) return true;
            bool focused = Raylib.IsWindowFocused();
            if (focused) m_HadFocus = true;
            return m_HadFocus && !focused;
        }
    }

    /// <summary>Real seconds of the last drawn frame, measured around the drawing itself (for timing tests).</summary>
    public double LastDrawSeconds { get; private set; }

    /// <summary>Real seconds the last frame spent showing itself: the buffer swap, which waits for the rasteriser.</summary>
    public double LastPresentSeconds { get; private set; }

    /// <summary>
    /// For measuring what a part of the picture costs: objects for which this answers true are left out of the cameras'
    /// drawing. Null (always, in play) draws everything.
    /// </summary>
    public Predicate<GameObject>? LeaveOut { get; set; }

    /// <summary>For measuring, as <see cref="LeaveOut"/>: the UI is not drawn.</summary>
    public bool LeaveOutUi { get; set; }

    /// <summary>Outlined labels the last frame showed from the picture kept of them (for tests).</summary>
    internal int LabelPicturesShown => m_Labels?.Shown ?? 0;

    /// <summary>Outlined 3D texts the last frame showed from the picture kept of them (for tests).</summary>
    internal int TextPicturesShown => m_TextPictures?.Shown ?? 0;

    public void Open(string title, int width, int height)
    {
        if (m_Open) return;
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (m_Options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (m_Options.VSync) flags |= ConfigFlags.VSyncHint;
        // Before the renderer's first allocation: its large blocks then go back to the system when freed.
        NativeHeap.Configure();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        // Opened at the remembered size at once, so the first frames are laid out for it.
        if (m_Options.RememberPlacement && WindowPlacement.Load() is { } last && last.Width > 0 && last.Height > 0)
            (width, height) = (last.Width, last.Height);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is a display set?)");
        m_Open = true;
        ShaderCompilerPages.Find(); // the GL context has loaded its shader compiler by now
        Raylib.SetWindowMinSize(m_Options.MinWidth, m_Options.MinHeight);
        if (m_Options.RememberPlacement) Place(width, height);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        ScreenSaver.WindowId = WindowId;
        Input.Input.RumbleHandler = Rumble;
        Input.Input.RumbleAvailable = static () => Raylib.IsGamepadAvailable(Pad);
        if (m_Options.TargetFps > 0) Raylib.SetTargetFPS(m_Options.TargetFps);
        StartTimeline.Mark("window");
        m_Gpu = new RaylibGpu();
        StartTimeline.Mark("shaders");
        m_Font = new RaylibFont();
        m_Labels = new RaylibLabelCache();
        m_TextPictures = new RaylibTextPictures();
        TextureFactory.Rasterizer = new RaylibTextRasterizer(m_Font);
        StartTimeline.Mark("font");
        if (m_Options.Audio)
        {
            m_Audio = new RaylibAudioDevice();
            Platform.Audio.Audio.Device = m_Audio;
            StartTimeline.Mark("audio");
        }
    }

    public float BeginFrame(InputState input)
    {
        input.BeginFrame();
        if (!m_Open) return Time.FixedDeltaTime;
        int touches = Raylib.GetTouchPointCount();
        Vector2 p = touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        input.PointerDown = touches > 0 || Raylib.IsMouseButtonDown(MouseButton.Left);
        input.PointerPosition = new Vector2(p.X, Raylib.GetScreenHeight() - p.Y);
        input.Wheel = Raylib.GetMouseWheelMove();

        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool enter = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        // F11 and Alt + Enter belong to the window: they never reach the game as keys.
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && enter))
        {
            ToggleFullscreen();
            enter = false;
        }
        TrackPlacement();
        PaceIdle();

        ReadPlayKeys(input);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) input.KeysPressed.Add(Key.Escape);
        if (enter) input.KeysPressed.Add(Key.Enter);
        if (Raylib.IsKeyPressed(KeyboardKey.Home)) input.KeysPressed.Add(Key.Home);
        if (Raylib.IsKeyPressed(KeyboardKey.End)) input.KeysPressed.Add(Key.End);
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) input.KeysPressed.Add(Key.Space);
        for (int i = 0; i < s_RepeatKeys.Length; i++)
            if (Raylib.IsKeyPressed(s_RepeatKeys[i]) || Raylib.IsKeyPressedRepeat(s_RepeatKeys[i])) input.KeysPressed.Add(s_RepeatMapped[i]);

        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
                    || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if ((ctrl && Raylib.IsKeyPressed(KeyboardKey.V)) || (shift && Raylib.IsKeyPressed(KeyboardKey.Insert)))
        {
            input.KeysPressed.Add(Key.Paste);
            input.PastedText = Raylib.GetClipboardText_();
        }
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (!ctrl) input.Codepoints.Add(cp);

        float dt = Raylib.GetFrameTime();
        if (dt <= 0f) dt = m_Options.TargetFps > 0 ? 1f / m_Options.TargetFps : Time.FixedDeltaTime;
        return MathF.Min(dt, MaxFrameTime);
    }

    public void Render(World world)
    {
        if (!m_Open) return;
        m_LastWorld = world;
        Raylib.BeginDrawing();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawFrame(world);
        Rlgl.DrawRenderBatchActive();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        LastDrawSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalSeconds;
        Raylib.EndDrawing();
        LastPresentSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(t1).TotalSeconds;
    }

    /// <summary>
    /// Draws the last frame again into the back buffer and writes it as a PNG (the buffer shown on screen
    /// cannot be read back after the swap).
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (!m_Open || m_LastWorld == null) return false;
        try
        {
            DrawFrame(m_LastWorld);
            Rlgl.DrawRenderBatchActive();
            Image img = Raylib.LoadImageFromScreen();
            try
            {
                byte[]? png = EncodePng(img);
                if (png == null) return false;
                string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.WriteAllBytes(path, png);
                return true;
            }
            finally
            {
                Raylib.UnloadImage(img);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"screenshot {path} not written: {e.Message}");
            return false;
        }
    }

    private static unsafe byte[]? EncodePng(Image img)
    {
        int size = 0;
        byte* data;
        fixed (byte* ext = ".png\0"u8) data = Raylib.ExportImageToMemory(img, (sbyte*)ext, &size);
        if (data == null || size <= 0) return null;
        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    public void Dispose()
    {
        if (!m_Open) return;
        TrackPlacement(now: true); // a move in the last moments before closing is kept too
        ScreenSaver.Release();
        ScreenSaver.WindowId = null;
        Input.Input.RumbleHandler = null;
        Input.Input.RumbleAvailable = null;
        if (Platform.Audio.Audio.Device == m_Audio) Platform.Audio.Audio.Device = null;
        m_Audio?.Dispose();
        m_Audio = null;
        if (TextureFactory.Rasterizer is RaylibTextRasterizer) TextureFactory.Rasterizer = null;
        m_Labels?.Dispose();
        m_Labels = null;
        m_TextPictures?.Dispose();
        m_TextPictures = null;
        m_Font?.Dispose();
        m_Gpu?.Dispose();
        m_Font = null;
        m_Gpu = null;
        m_LastWorld = null;
        // Closing the context may unload the compiler, and its addresses may then hold other mappings.
        ShaderCompilerPages.Forget();
        Raylib.CloseWindow();
        m_Open = false;
    }

    // Keys of play, read as held and as pressed this frame.
    private static readonly (KeyboardKey Device, Key Key)[] s_PlayKeys =
    [
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.U, Key.U), (KeyboardKey.P, Key.P),
        (KeyboardKey.F3, Key.F3), (KeyboardKey.F12, Key.F12), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.One, Key.Digit1), (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4), (KeyboardKey.Five, Key.Digit5), (KeyboardKey.Six, Key.Digit6),
        (KeyboardKey.Kp1, Key.Digit1), (KeyboardKey.Kp2, Key.Digit2), (KeyboardKey.Kp3, Key.Digit3),
        (KeyboardKey.Kp4, Key.Digit4), (KeyboardKey.Kp5, Key.Digit5), (KeyboardKey.Kp6, Key.Digit6),
        (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift),
    ];

    private static readonly (GamepadButton Button, Key Key)[] s_PadButtons =
    [
        (GamepadButton.LeftFaceLeft, Key.PadLeft), (GamepadButton.LeftFaceRight, Key.PadRight),
        (GamepadButton.LeftFaceUp, Key.PadUp), (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.RightFaceDown, Key.PadA), (GamepadButton.RightFaceRight, Key.PadB),
        (GamepadButton.RightFaceLeft, Key.PadX), (GamepadButton.RightFaceUp, Key.PadY),
        (GamepadButton.LeftTrigger1, Key.PadLeftShoulder), (GamepadButton.RightTrigger1, Key.PadRightShoulder),
        (GamepadButton.LeftTrigger2, Key.PadTrigger), (GamepadButton.RightTrigger2, Key.PadTrigger),
        (GamepadButton.MiddleRight, Key.PadStart),
    ];

    private const int Pad = 0;
    private const float StickThreshold = 0.5f, TriggerThreshold = 0.3f;
    private readonly HashSet<Key> m_PadHeldBefore = new();

    private void ReadPlayKeys(InputState input)
    {
        input.KeysHeld.Clear();
        foreach ((KeyboardKey device, Key key) in s_PlayKeys)
        {
            if (Raylib.IsKeyDown(device)) input.KeysHeld.Add(key);
            if (Raylib.IsKeyPressed(device) && key != Key.Enter) input.KeysPressed.Add(key);
        }
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            m_PadHeldBefore.Clear();
            return;
        }
        foreach ((GamepadButton button, Key key) in s_PadButtons)
            if (Raylib.IsGamepadButtonDown(Pad, button)) input.KeysHeld.Add(key);
        // The left stick steers like the pad's arrows; the analogue triggers pull like their buttons.
        float sx = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), sy = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY);
        if (sx <= -StickThreshold) input.KeysHeld.Add(Key.PadLeft);
        if (sx >= StickThreshold) input.KeysHeld.Add(Key.PadRight);
        if (sy <= -StickThreshold) input.KeysHeld.Add(Key.PadUp);
        if (sy >= StickThreshold) input.KeysHeld.Add(Key.PadDown);
        if (Raylib.GetGamepadAxisCount(Pad) > 5
            && (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) > TriggerThreshold * 2 - 1
                || Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) > TriggerThreshold * 2 - 1))
            input.KeysHeld.Add(Key.PadTrigger);
        foreach (Key key in input.KeysHeld)
            if (key >= Key.PadLeft && !m_PadHeldBefore.Contains(key)) input.KeysPressed.Add(key);
        m_PadHeldBefore.Clear();
        foreach (Key key in input.KeysHeld)
            if (key >= Key.PadLeft) m_PadHeldBefore.Add(key);
    }

    private static void Rumble(float seconds)
    {
        if (Raylib.IsGamepadAvailable(Pad)) Raylib.SetGamepadVibration(Pad, 0.6f, 0.6f, seconds);
    }

    /// <summary>The window is in fullscreen (borderless, over the whole monitor).</summary>
    public bool IsFullscreen => m_Fullscreen;

    /// <summary>Fullscreen on or off; the windowed place is kept for the way back.</summary>
    public void ToggleFullscreen()
    {
        if (!m_Open) return;
        Raylib.ToggleBorderlessWindowed();
        m_Fullscreen = !m_Fullscreen;
        if (m_Options.RememberPlacement) (m_Windowed with { Fullscreen = m_Fullscreen }).Store();
    }

    // Opens where the player left the window, if that place is still on a monitor.
    private void Place(int width, int height)
    {
        var monitors = new List<Vector4>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            monitors.Add(new Vector4(at.X, at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        WindowPlacement place = WindowPlacement.Fit(WindowPlacement.Load(), monitors, new Vector2(width, height),
            new Vector2(m_Options.MinWidth, m_Options.MinHeight));
        if (place.Width != Raylib.GetScreenWidth() || place.Height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        m_Windowed = place with { Fullscreen = false };
        place.Store();
        if (place.Fullscreen) ToggleFullscreen();
    }

    /// <summary>Frames between two readings of the window's position while its size stays the same.</summary>
    private const int PlacementPollFrames = 15;

    private int m_PlacementPoll;

    // While windowed, the place the player moves or sizes the window to is the one to come back to. The size is known
    // without asking the X server; the position costs a round trip to it and the monitor several, so the position is
    // read a few times a second (at once when the size changed, and on closing) and the monitor only when the place
    // changed.
    private void TrackPlacement(bool now = false)
    {
        if (!m_Options.RememberPlacement || m_Fullscreen) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        bool resized = w != m_Windowed.Width || h != m_Windowed.Height;
        if (!now && !resized && ++m_PlacementPoll < PlacementPollFrames) return;
        m_PlacementPoll = 0;
        Vector2 at = Raylib.GetWindowPosition();
        if (!resized && (int)at.X == m_Windowed.X && (int)at.Y == m_Windowed.Y) return;
        var place = new WindowPlacement((int)at.X, (int)at.Y, w, h, Raylib.GetCurrentMonitor(), false);
        if (place == m_Windowed) return;
        m_Windowed = place;
        place.Store();
    }

    // A minimised or unfocused window draws a few frames a second instead of a full rate.
    private void PaceIdle()
    {
        bool idle = InBackground;
        if (idle == m_Idle) return;
        m_Idle = idle;
        Raylib.SetTargetFPS(idle ? m_Options.IdleFps : m_Options.TargetFps);
    }

    // On Linux the window handle raylib hands out is the X11 window id itself.
    private static unsafe ulong WindowId() => (ulong)Raylib.GetWindowHandle();

    private static Raylib_cs.Color ToRl(Color c) => new(
        (byte)MathF.Round(MathUtil.Clamp01(c.R) * 255), (byte)MathF.Round(MathUtil.Clamp01(c.G) * 255),
        (byte)MathF.Round(MathUtil.Clamp01(c.B) * 255), (byte)MathF.Round(MathUtil.Clamp01(c.A) * 255));
}

using System.Numerics;
using Raylib_cs;

namespace Brantoleum.Platform;

/// <summary>Options of the window backend.</summary>
public sealed record RaylibOptions
{
    /// <summary>4× multisampling: smoother edges, about twice the frame time on software GL.</summary>
    public bool Msaa { get; init; }

    /// <summary>Frames per second the loop waits for; 0 for as fast as possible.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Wait for the display's refresh instead of (or on top of) the frame target.</summary>
    public bool VSync { get; init; }

    /// <summary>Open the audio output (sound effects through <see cref="Audio"/>).</summary>
    public bool Audio { get; init; } = true;

    public int MinWidth { get; init; } = 270;
    public int MinHeight { get; init; } = 480;
}

/// <summary>
/// The desktop window over raylib: a resizable window, mouse and keyboard as the phone's touch and back key,
/// the 3D scene drawn with one lit shader, then the UI on top in window pixels.
/// </summary>
public sealed partial class RaylibBackend : IBackend
{
    private const float MaxFrameTime = 0.1f;
    private static readonly KeyboardKey[] s_RepeatKeys = [KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right];
    private static readonly Key[] s_RepeatMapped = [Key.Backspace, Key.Delete, Key.Left, Key.Right];

    private readonly RaylibOptions m_Options;
    private bool m_Open;
    private bool m_HadFocus;
    private World? m_LastWorld;
    private RaylibGpu? m_Gpu;
    private RaylibFont? m_Font;
    private RaylibAudioDevice? m_Audio;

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

    public void Open(string title, int width, int height)
    {
        if (m_Open) return;
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (m_Options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (m_Options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is a display set?)");
        m_Open = true;
        Raylib.SetWindowMinSize(m_Options.MinWidth, m_Options.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        ScreenSaver.WindowId = WindowId;
        if (m_Options.TargetFps > 0) Raylib.SetTargetFPS(m_Options.TargetFps);
        m_Gpu = new RaylibGpu();
        m_Font = new RaylibFont();
        TextureFactory.Rasterizer = new RaylibTextRasterizer(m_Font);
        if (m_Options.Audio)
        {
            m_Audio = new RaylibAudioDevice();
            Platform.Audio.Device = m_Audio;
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

        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) input.KeysPressed.Add(Key.Escape);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) input.KeysPressed.Add(Key.Enter);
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
        LastDrawSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
        Raylib.EndDrawing();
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
        ScreenSaver.Release();
        ScreenSaver.WindowId = null;
        if (Platform.Audio.Device == m_Audio) Platform.Audio.Device = null;
        m_Audio?.Dispose();
        m_Audio = null;
        if (TextureFactory.Rasterizer is RaylibTextRasterizer) TextureFactory.Rasterizer = null;
        m_Font?.Dispose();
        m_Gpu?.Dispose();
        m_Font = null;
        m_Gpu = null;
        m_LastWorld = null;
        Raylib.CloseWindow();
        m_Open = false;
    }

    // On Linux the window handle raylib hands out is the X11 window id itself.
    private static unsafe ulong WindowId() => (ulong)Raylib.GetWindowHandle();

    private static Raylib_cs.Color ToRl(Color c) => new(
        (byte)MathF.Round(MathUtil.Clamp01(c.R) * 255), (byte)MathF.Round(MathUtil.Clamp01(c.G) * 255),
        (byte)MathF.Round(MathUtil.Clamp01(c.B) * 255), (byte)MathF.Round(MathUtil.Clamp01(c.A) * 255));
}

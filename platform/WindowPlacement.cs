using System.Numerics;

namespace Brantoleum.Platform;

/// <summary>
/// Where the game's window was when the player last left it: position, size, monitor and fullscreen, kept in the
/// plain preferences store. A stored place that no longer lies on any monitor (a monitor unplugged, a smaller
/// desktop) is not used: the window opens centred on the first monitor instead.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, int Monitor, bool Fullscreen)
{
    public const string XKey = "win_x";
    public const string YKey = "win_y";
    public const string WidthKey = "win_w";
    public const string HeightKey = "win_h";
    public const string MonitorKey = "win_monitor";
    public const string FullscreenKey = "win_fullscreen";

    /// <summary>How much of the window's top strip must lie on a monitor to count as reachable (title bar and some).</summary>
    private const int MinVisibleWidth = 120, MinVisibleHeight = 40;

    /// <summary>The stored placement, or null when none was stored.</summary>
    public static WindowPlacement? Load()
    {
        if (!Prefs.HasKey(WidthKey) || !Prefs.HasKey(HeightKey)) return null;
        return new WindowPlacement(Prefs.GetInt(XKey), Prefs.GetInt(YKey), Prefs.GetInt(WidthKey), Prefs.GetInt(HeightKey),
            Prefs.GetInt(MonitorKey), Prefs.GetInt(FullscreenKey) > 0);
    }

    /// <summary>Writes this placement into the store (it reaches the disk at the store's next save).</summary>
    public void Store()
    {
        if (Load() == this) return;
        Prefs.SetInt(XKey, X);
        Prefs.SetInt(YKey, Y);
        Prefs.SetInt(WidthKey, Width);
        Prefs.SetInt(HeightKey, Height);
        Prefs.SetInt(MonitorKey, Monitor);
        Prefs.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
    }

    /// <summary>
    /// The place to open a window at: <paramref name="stored"/> when its top strip lies on one of
    /// <paramref name="monitors"/> (each x, y, width, height in desktop pixels), its size clamped between
    /// <paramref name="minSize"/> and that monitor; else a window of <paramref name="defaultSize"/> (or the stored
    /// size, if it fits) centred on the first monitor.
    /// </summary>
    public static WindowPlacement Fit(WindowPlacement? stored, IReadOnlyList<Vector4> monitors, Vector2 defaultSize, Vector2 minSize)
    {
        Vector4 primary = monitors.Count > 0 ? monitors[0] : new Vector4(0, 0, defaultSize.X, defaultSize.Y);
        if (stored is { } s)
        {
            for (int i = 0; i < monitors.Count; i++)
            {
                Vector4 m = monitors[i];
                int w = Clamp(s.Width, (int)minSize.X, (int)m.Z), h = Clamp(s.Height, (int)minSize.Y, (int)m.W);
                if (!Reachable(s.X, s.Y, w, m)) continue;
                return s with { Width = w, Height = h, Monitor = i };
            }
        }
        Vector2 size = stored is { } t ? new Vector2(t.Width, t.Height) : defaultSize;
        int width = Clamp((int)size.X, (int)minSize.X, (int)primary.Z), height = Clamp((int)size.Y, (int)minSize.Y, (int)primary.W);
        return new WindowPlacement((int)(primary.X + (primary.Z - width) / 2), (int)(primary.Y + (primary.W - height) / 2), width, height, 0,
            stored?.Fullscreen ?? false);
    }

    private static bool Reachable(int x, int y, int width, Vector4 m)
    {
        float left = MathF.Max(x, m.X), right = MathF.Min(x + width, m.X + m.Z);
        float top = MathF.Max(y, m.Y), bottom = MathF.Min(y + MinVisibleHeight, m.Y + m.W);
        return right - left >= MathF.Min(MinVisibleWidth, width) && bottom - top >= MinVisibleHeight;
    }

    private static int Clamp(int v, int min, int max) => max < min ? max : Math.Clamp(v, min, max);
}

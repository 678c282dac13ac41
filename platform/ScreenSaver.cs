using System.Diagnostics;

namespace Brantoleum.Platform;

/// <summary>
/// Keeps the desktop's screen saver and screen blanking away while the game runs. On X11 this asks
/// <c>xdg-screensaver suspend</c> for the game's window, which lifts the inhibition by itself when the window
/// goes; elsewhere (or without the tool, or without a window) it only says that it cannot.
/// </summary>
public static class ScreenSaver
{
    private static Process? s_Suspender;

    /// <summary>The native id of the game's window (an X11 window id), set by the window backend; null headless.</summary>
    internal static Func<ulong>? WindowId { get; set; }

    /// <summary>The screen never sleeps while the game's window is open. Once per process; later calls do nothing.</summary>
    public static void NeverSleep()
    {
        if (s_Suspender != null) return;
        // Without a window (headless runs) there is no screen to keep awake.
        if (WindowId == null) return;
        string? tool = OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }
            ? FindOnPath("xdg-screensaver")
            : null;
        if (tool == null)
        {
            Log.Info("screen saver: this desktop offers no way to keep the screen awake; it may dim during play");
            return;
        }
        try
        {
            var start = new ProcessStartInfo(tool)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add("suspend");
            start.ArgumentList.Add("0x" + WindowId().ToString("x"));
            s_Suspender = Process.Start(start);
            if (s_Suspender == null) return;
            // Its output is of no use to the player; drain it so the tool never blocks on a full pipe.
            s_Suspender.OutputDataReceived += static (_, _) => { };
            s_Suspender.ErrorDataReceived += static (_, _) => { };
            s_Suspender.BeginOutputReadLine();
            s_Suspender.BeginErrorReadLine();
            Log.Info("screen saver: suspended while the game runs");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Info($"screen saver: could not be suspended ({e.Message})");
        }
    }

    /// <summary>Lets the screen saver back (the window closes, or the engine stops).</summary>
    public static void Release()
    {
        Process? p = s_Suspender;
        s_Suspender = null;
        if (p == null) return;
        try
        {
            if (!p.HasExited) p.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        p.Dispose();
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

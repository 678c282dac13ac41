namespace Brantoleum.Platform.Backends;

/// <summary>Creates the backend a run asked for.</summary>
public static class Backends
{
    /// <summary>A headless backend, or the window with <paramref name="fps"/> as its frame cap (0: no cap, no vsync; null: the default).</summary>
    public static IBackend Create(bool headless, int? fps = null) => headless ? new HeadlessBackend() : CreateWindow(fps);

    private static IBackend CreateWindow(int? fps) => fps switch
    {
        null => new RaylibBackend(),
        0 => new RaylibBackend(new RaylibOptions { TargetFps = 0, VSync = false }),
        int n => new RaylibBackend(new RaylibOptions { TargetFps = n }),
    };
}

namespace Brantoleum.Platform;

/// <summary>Creates the backend a run asked for.</summary>
public static class Backends
{
    public static IBackend Create(bool headless) => headless ? new HeadlessBackend() : CreateWindow();

    private static IBackend CreateWindow() => new RaylibBackend();
}

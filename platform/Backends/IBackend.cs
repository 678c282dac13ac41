namespace Brantoleum.Platform.Backends;

/// <summary>What the engine needs from a window (or from no window): time, input, drawing, screenshots.</summary>
public interface IBackend : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>Opens the window (or prepares the headless screen).</summary>
    void Open(string title, int width, int height);

    /// <summary>Polls events, fills <paramref name="input"/>, and returns the real seconds since the last frame.</summary>
    float BeginFrame(InputState input);

    /// <summary>Draws the frame: the 3D scene seen by every camera, then the UI.</summary>
    void Render(World world);

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>The app is in the background: window unfocused or minimised.</summary>
    bool InBackground { get; }

    int Width { get; }
    int Height { get; }

    /// <summary>Writes the last drawn frame as a PNG; false when there is nothing to write.</summary>
    bool SaveScreenshot(string path);
}

using Brantoleum.Platform;
using Raylib_cs;

namespace Brantoleum.Tests.Platform;

/// <summary>
/// The window's place is read a few times a second, not every frame: a move must still reach the store, and so must
/// one made just before the window closes.
/// </summary>
[Collection("Engine")]
public class WindowPlaceTrackingTests
{
    [DisplayFact]
    public void AMoveReachesTheStoreAndSoDoesOneJustBeforeClosing()
    {
        Prefs.Reset();
        Engine.RethrowErrors = true;
        try
        {
            using (var engine = new Engine(new RaylibBackend(new RaylibOptions { TargetFps = 0, Audio = false }), new EngineOptions { Width = 480, Height = 640 }))
            {
                SceneManager.Register("empty", static () => { });
                engine.LoadFirstScene("empty");
                for (int i = 0; i < 3; i++) engine.RunFrame();
                Raylib.SetWindowPosition(137, 61);
                for (int i = 0; i < 40; i++) engine.RunFrame();
                Assert.True(WindowPlacement.Load() is { X: 137, Y: 61, Width: 480, Height: 640 }, $"stored {WindowPlacement.Load()}");

                Raylib.SetWindowPosition(201, 75);
                engine.RunFrame();
            }
            Assert.True(WindowPlacement.Load() is { X: 201, Y: 75 }, $"stored on closing {WindowPlacement.Load()}");
        }
        finally
        {
            Engine.RethrowErrors = false;
            Prefs.Reset();
        }
    }
}

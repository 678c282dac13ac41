using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;
using Brantoleum.Progress;
using Brantoleum.Ranking;
using Brantoleum.Screens;
using Brantoleum.Services;
using Brantoleum.Tests.Platform;

namespace Brantoleum.Tests.Screens;

/// <summary>
/// The play scene in a real window at the desktop's common shapes, with the items and the key legend shown, kept
/// beside the other screen pictures for a person to look at; the check catches a window left partly undrawn. The
/// shapes fit the tests' virtual screen: a window wider than the screen brought Mesa down at the next window.
/// </summary>
[Collection("Engine")]
public sealed class DesktopShapeShotTests
{
    // One window a test: each runs in a process of its own.
    [DisplayFact]
    public void Upright() => PlaySceneFillsTheWindow(720, 1280);

    [DisplayFact]
    public void Landscape() => PlaySceneFillsTheWindow(1280, 720);

    [DisplayFact]
    public void FourByThree() => PlaySceneFillsTheWindow(800, 600);

    private static void PlaySceneFillsTheWindow(int width, int height)
    {
        ScreenshotTests.Reset();
        Engine.RethrowErrors = true;
        try
        {
            using var engine = new Engine(new RaylibBackend(new RaylibOptions { TargetFps = 0, Audio = false, RememberPlacement = false }),
                new EngineOptions { Width = width, Height = height });
            Prefs.SetInt("agree", 1);
            Prefs.SetInt(HandGuidePanel.StepKey, 2);
            SmartPrefs.Init();
            SmartPrefs.SetInt("mp_stage", 10);
            SmartPrefs.SetInt("mp_level", 8);
            GameScenes.Register();
            engine.LoadFirstScene(GameScenes.Physics);
            for (int i = 0; i < 20; i++) engine.RunFrame();
            Assert.Equal((width, height), (Screen.Width, Screen.Height));

            string path = Path.Combine(ScreenshotTests.ArtefactFolder(), $"play_{width}x{height}.png");
            Assert.True(engine.Backend.SaveScreenshot(path));
            using var shot = new Shot(path);
            Assert.Equal((width, height), (shot.Width, shot.Height));
            // Every corner strip of the window is drawn (the sky or the HUD), none left black.
            foreach ((int x, int y) in new[] { (2, height / 2), (width - 3, height / 2), (width / 2, 2), (width / 2, height - 3) })
            {
                Raylib_cs.Color c = shot.At(x, y);
                Assert.True(c.R + c.G + c.B > 30, $"black at ({x}, {y}) in {width}x{height}");
            }
        }
        finally
        {
            Engine.RethrowErrors = false;
            ScreenshotTests.Reset();
        }
    }
}

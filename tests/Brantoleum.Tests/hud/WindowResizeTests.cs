/*
 * Opens a window through the Raylib backend, builds the physics scene in it and, after each of two
 * resizes, saves a screenshot and examines its pixels. HudScene brings its own headless engine, so
 * the shared statics are reset here by hand before the engine starts. The finally block restores
 * the settings that would reach later tests.
 */
using Brantoleum.Game;
using Brantoleum.Hud;
using Brantoleum.Platform;
using Brantoleum.Progress;
using Brantoleum.Tests.Platform;
using Raylib = Raylib_cs.Raylib;

namespace Brantoleum.Tests.Hud;

/// <summary>A real window resized under the play scene: the picture fills the new size, bar and sky to its edges.</summary>
[Collection("Engine")]
public sealed class WindowResizeTests
{
    [DisplayFact]
    public void PictureFillsTheWindowAfterAResize()
    {
        // The process id keeps test runs going on at the same time out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "brantoleum-resize-test-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        Prefs.Reset();
        GameDefine.ResetFlags();
        GlobalData.Reset();
        UserInfo.Reset();
        MainScript.Reset();
        GameStageManager.Reset();
        // Errors thrown inside a frame then reach the test and fail it.
        Engine.RethrowErrors = true;
        try
        {
            using var engine = new Engine(new RaylibBackend(new RaylibOptions { TargetFps = 0, Audio = false }));
            SceneManager.Register(GameScenes.Physics, () => PlayScene.Build(GameMode.modePhysics));
            engine.LoadFirstScene(GameScenes.Physics);
            for (int i = 0; i < 3; i++) engine.RunFrame();
            foreach ((int w, int h) in (ReadOnlySpan<(int, int)>)[(1100, 800), (480, 700)])
            {
                Raylib.SetWindowSize(w, h);
                // Several frames pass so that the new size arrives and the layout follows before
                // the picture is taken.
                for (int i = 0; i < 5; i++) engine.RunFrame();
                string path = Path.Combine(dir, $"play-{w}x{h}.png");
                Assert.True(engine.Backend.SaveScreenshot(path));
                using var shot = new Shot(path);
                Assert.Equal((w, h), (shot.Width, shot.Height));
                // Nothing of the window is left black (the old picture kept its first size in a corner).
                int black = shot.Count(0, 0, w, h, c => c.R < 8 && c.G < 8 && c.B < 8);
                // Allows half a percent of dark pixels, 4400 of the 880000 at 1100x800.
                Assert.True(black < w * h / 200, $"{black} black pixels at {w}x{h}");
                // The top bar's shade reaches both sides of the window.
                int barY = (int)(HudBuilder.TopBarHeight * UiCanvas.Scale / 2);
                Assert.True(Near(shot.At(2, barY), HudLook.Panel), $"bar at the left edge, got {shot.At(2, barY)}");
                // Samples 10 units to the left of the preview strip, which takes up the right end
                // of the bar.
                Assert.True(Near(shot.At(w - (int)((HudBuilder.PreviewStripWidth + 10) * UiCanvas.Scale), barY), HudLook.Panel), "bar toward the right edge");
            }
        }
        finally
        {
            Engine.RethrowErrors = false;
            Prefs.Reset();
        }
    }

    /// <summary>
    /// The panel colour has channels from 0 to 1 and an alpha, so each is scaled to 255 and
    /// weighted by the alpha. The wide limit of 60 allows for the scene showing through: a channel
    /// of 0.2 at alpha 0.5 expects 25.5 and accepts anything below 85.5.
    /// </summary>
    private static bool Near(Raylib_cs.Color a, Color b) =>
        Math.Abs(a.R - b.R * 255 * b.A - 0) < 60 && Math.Abs(a.G - b.G * 255 * b.A) < 60 && Math.Abs(a.B - b.B * 255 * b.A) < 60;
}

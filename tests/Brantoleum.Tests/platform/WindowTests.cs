/*
 * Renders a fixed scene of a lit box, a floor, a marker and two UI elements, then judges the saved
 * picture by sampling it. BuildScene places each object so that it lands in a known part of the
 * window, and the test reads single pixels or counts matching ones there. The sample coordinates
 * therefore depend on the camera, the positions and the window size: a change to one of these
 * means working out the others again. The picture is read from disk after the engine has been
 * disposed.
 */
using System.Numerics;
using Brantoleum.Platform;
using Image = Raylib_cs.Image;
using Raylib = Raylib_cs.Raylib;

namespace Brantoleum.Tests.Platform;

/// <summary>Draws a small scene in a real window (a virtual screen in CI) and reads the screenshot back.</summary>
[Collection("Engine")]
public class WindowTests
{
    private static readonly Color BoxColor = Color.FromBytes(220, 40, 40);
    private static readonly Color Sky = Color.FromBytes(30, 60, 110);

    [DisplayFact]
    public void LitBoxFloorAndUiShowInTheScreenshot()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brantoleum-window-test");
        string path = Path.Combine(dir, "scene.png");
        // The path is the same on each run, so an old picture is removed lest it pass for the new
        // one.
        if (File.Exists(path)) File.Delete(path);

        Engine.RethrowErrors = true;
        try
        {
            using var engine = new Engine(new RaylibBackend(new RaylibOptions { TargetFps = 0, Audio = false }));
            SceneManager.Register("window", BuildScene);
            engine.LoadFirstScene("window");
            for (int i = 0; i < 5; i++) engine.RunFrame();
            Assert.True(engine.Backend.SaveScreenshot(path));
        }
        finally
        {
            Engine.RethrowErrors = false;
        }

        using var shot = new Shot(path);
        // No size is asked for, so this is the default window, and the coordinates below hold for
        // it alone.
        Assert.Equal((720, 1280), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() >= 6, "the picture is nearly blank");

        // The box fills the middle of the screen; its front face is lit, so it is red but not black.
        Raylib_cs.Color mid = shot.At(360, 640);
        // Ratios allow for shading: the material's red is 220 against 40, so it stays more than
        // twice the others when light scales all three.
        Assert.True(mid.R > 100 && mid.R > 2 * mid.G && mid.R > 2 * mid.B, $"box colour at the centre, got {mid}");

        // Upright: the sky is at the top, the floor (grey) at the bottom, not the other way round.
        Raylib_cs.Color top = shot.At(30, 300), bottom = shot.At(30, 1100);
        Assert.True(Near(top, Sky, 12), $"sky at the top, got {top}");
        // Red and green lie 30 apart in the sky (30 and 60) but are equal in the grey floor, so a
        // gap under 20 tells them apart.
        Assert.True(Math.Abs(bottom.R - bottom.G) < 20 && bottom.R > 60 && !Near(bottom, Sky, 30), $"floor at the bottom, got {bottom}");

        // The x axis is not mirrored: the small green marker box at +x is right of the centre.
        Assert.True(shot.Count(560, 600, 720, 700, c => c.G > 120 && c.R < 100) > 50, "marker box at +x shows on the right");

        // The label (white text) and the button (yellow) show in their regions of the canvas.
        Assert.True(shot.Count(60, 60, 660, 160, c => c.R > 200 && c.G > 200 && c.B > 200) > 200, "label text at the top");
        // Anchored at the bottom centre and raised by 130, the button is placed at (360, 1150),
        // the middle of this region. The region has 200 * 100 = 20000 pixels; asking for a tenth
        // leaves room for the black caption.
        Assert.True(shot.Count(260, 1100, 460, 1200, c => c.R > 200 && c.G > 170 && c.B < 80) > 2000, "button at the bottom");
    }

    private static void BuildScene()
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 3, -8);
        // From height 3 and 8 units back, a tilt of 15 degrees meets z = 0 at about 3 - 8 * 0.268
        // = 0.86, near the box's centre at height 1. That is why the middle pixel falls on the
        // box.
        camGo.Transform.LocalEulerAngles = new Vector3(15, 0, 0);
        Camera cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = Sky;

        var light = new GameObject("Light");
        light.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
        light.AddComponent<DirectionalLight>();

        var floor = new GameObject("Floor");
        floor.AddComponent<MeshRenderer>().Mesh = MeshFactory.Plane(20, 20);
        floor.GetComponent<MeshRenderer>()!.Material = new Material(Color.FromBytes(150, 150, 150)) { Specular = 0 };

        var box = new GameObject("Box");
        box.Transform.Position = new Vector3(0, 1, 0);
        MeshRenderer r = box.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Box(new Vector3(2, 2, 2));
        r.Material = new Material(BoxColor);

        var marker = new GameObject("Marker");
        marker.Transform.Position = new Vector3(3, 0.5f, 0);
        MeshRenderer m = marker.AddComponent<MeshRenderer>();
        m.Mesh = MeshFactory.RoundedCube(1, 0.15f, 4);
        // Unlit, so its green does not depend on the angle of the light and the fixed limits of
        // the count hold.
        m.Material = new Material(Color.FromBytes(40, 200, 60)) { Lit = false };

        var label = new GameObject("Title").AddComponent<UiLabel>();
        label.Anchor = new Vector2(0.5f, 0);
        label.Position = new Vector2(0, 110);
        label.Size = new Vector2(600, 100);
        label.FontSize = 72;
        label.Text = "Brantoleum";
        label.OutlineColor = Color.Black;

        var button = new GameObject("Play").AddComponent<UiButton>();
        button.Anchor = new Vector2(0.5f, 1);
        button.Position = new Vector2(0, -130);
        button.Size = new Vector2(300, 110);
        button.CornerRadius = 24;
        button.Color = Color.FromBytes(250, 200, 30);
        // A child of the button with the same size, so the caption shares its rectangle.
        var caption = new GameObject("Caption", button.Transform).AddComponent<UiLabel>();
        caption.Size = new Vector2(300, 110);
        caption.Text = "Play";
        caption.Color = Color.Black;
        caption.FontSize = 48;
    }

    /// <summary>
    /// Scales b from the 0 to 1 range to bytes and compares channel by channel: a sky red of 30
    /// with tolerance 12 accepts 18 to 42.
    /// </summary>
    private static bool Near(Raylib_cs.Color a, Color b, int tol) =>
        Math.Abs(a.R - b.R * 255) <= tol && Math.Abs(a.G - b.G * 255) <= tol && Math.Abs(a.B - b.B * 255) <= tol;
}

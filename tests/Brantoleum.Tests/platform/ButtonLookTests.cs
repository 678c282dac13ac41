using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Tests.Platform;

/// <summary>A button's pressed look in a real window: drawn smaller and darker, its hit area unchanged.</summary>
[Collection("Engine")]
public class ButtonLookTests
{
    private static readonly Color Sky = Color.FromBytes(20, 30, 60);
    private static readonly Color Face = Color.FromBytes(240, 170, 60);

    [DisplayFact]
    public void PressedButtonShrinksWithItsCaptionDarkensAndStillClicksAtItsEdge()
    {
        string dir = Directory.CreateTempSubdirectory("brantoleum-button-").FullName;
        Engine.RethrowErrors = true;
        try
        {
            using var engine = new Engine(new RaylibBackend(new RaylibOptions { TargetFps = 0, Audio = false }));
            UiButton? button = null;
            int clicks = 0;
            SceneManager.Register("button", () =>
            {
                new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent(new Camera { BackgroundColor = Sky });
                var go = new GameObject("Button");
                button = go.AddComponent(new UiButton { Size = new Vector2(400, 200), Color = Face, CornerRadius = 0 });
                button.Clicked += () => clicks++;
                new GameObject("Bar", go.Transform).AddComponent(new UiImage { Size = new Vector2(400, 20), Color = Color.White });
            });
            engine.LoadFirstScene("button");

            // Just inside the button's right edge, on the white bar through its middle.
            Vector2 edge = UiCanvas.ToWindow(new Vector2(UiCanvas.ReferenceWidth / 2 + 195, UiCanvas.ReferenceHeight / 2));
            Vector2 centre = UiCanvas.ToWindow(new Vector2(UiCanvas.ReferenceWidth / 2, UiCanvas.ReferenceHeight / 2 + 60));
            var pointer = new Vector2(edge.X, Screen.Height - edge.Y);

            Raylib_cs.Color[] Probe(string name)
            {
                string path = Path.Combine(dir, name);
                Assert.True(engine.Backend.SaveScreenshot(path));
                using var shot = new Shot(path);
                return [shot.At((int)edge.X, (int)edge.Y), shot.At((int)centre.X, (int)centre.Y)];
            }

            Input.SetSyntheticPointer(pointer, false);
            for (int i = 0; i < 3; i++) engine.RunFrame();
            Raylib_cs.Color[] idle = Probe("idle.png");
            Input.SetSyntheticPointer(pointer, true);
            for (int i = 0; i < 3; i++) engine.RunFrame();
            Assert.True(button!.IsPressed);
            Raylib_cs.Color[] pressed = Probe("pressed.png");
            Input.SetSyntheticPointer(pointer, false);
            for (int i = 0; i < 2; i++) engine.RunFrame();

            Assert.True(idle[0].R > 200 && idle[0].G > 200 && idle[0].B > 200, $"bar at the edge before the press, got {idle[0]}");
            // The bar (a child) moved in with the face: the edge shows the sky.
            Assert.True(pressed[0].B < 90 && pressed[0].R < 60, $"sky at the edge while pressed, got {pressed[0]}");
            Assert.True(pressed[1].R < idle[1].R - 20, $"face darker while pressed: {idle[1]} then {pressed[1]}");
            Assert.Equal(1, clicks);
        }
        finally
        {
            Engine.RethrowErrors = false;
            Input.ClearSyntheticPointer();
            Directory.Delete(dir, recursive: true);
        }
    }
}

using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Tests.Platform;

/// <summary>
/// An outlined 3D text that stands still is shown from a picture of it: it must look as the text drawn layer by layer
/// does, turned in perspective and with the scene in front still hiding it.
/// </summary>
[Collection("Engine")]
public class TextPictureTests
{
    private static readonly Color Sky = Color.FromBytes(90, 140, 200);

    [DisplayFact]
    public void KeptPictureLooksAsTheTextDrawnDirectlyAndStaysBehindTheScene()
    {
        string dir = Directory.CreateTempSubdirectory("brantoleum-text-pictures-").FullName;
        string kept = Path.Combine(dir, "kept.png"), direct = Path.Combine(dir, "direct.png");
        Engine.RethrowErrors = true;
        try
        {
            var backend = new RaylibBackend(new RaylibOptions { TargetFps = 0, Audio = false, RememberPlacement = false });
            using var engine = new Engine(backend, new EngineOptions { Width = 720, Height = 1280 });
            var texts = new List<TextMesh>();
            SceneManager.Register("texts", () =>
            {
                var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
                cam.Transform.LocalPosition = new Vector3(0, 2, -12);
                cam.Transform.LocalRotation = MathUtil.FromEuler(8f, 0, 0);
                cam.AddComponent(new Camera { FieldOfView = 50f, BackgroundColor = Sky });
                new GameObject("Light").AddComponent(new DirectionalLight { Intensity = 0.8f, Color = Color.White });
                // Facing the camera, turned away in perspective, and one half hidden behind a box in front of it.
                (string Text, Vector3 At, float Yaw, float Size)[] cases =
                [
                    ("2E", new Vector3(-1.5f, 4.2f, 0), 0f, 1.6f), ("64K", new Vector3(1.2f, 0.8f, 2), 35f, 1.1f), ("512", new Vector3(-0.5f, -2.6f, 0), -10f, 1.4f),
                ];
                foreach ((string text, Vector3 at, float yaw, float size) in cases)
                {
                    var go = new GameObject("Text");
                    go.Transform.LocalPosition = at;
                    go.Transform.LocalRotation = MathUtil.FromEuler(0, yaw, 0);
                    texts.Add(go.AddComponent(new TextMesh
                    {
                        Text = text, CharacterSize = size, Anchor = TextAnchor.LowerCenter, Color = Color.FromHex("#FF7AB0"), Outline = Color.FromHex("#10142A"),
                    }));
                }
                var box = new GameObject("Box");
                box.Transform.LocalPosition = new Vector3(0.2f, -2.0f, -1.5f);
                box.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(new Vector3(1.2f, 1.4f, 0.5f)), Material = new Material(Color.FromHex("#E4E1F0")) });
            });
            engine.LoadFirstScene("texts");
            // A text gets its picture once its look has held through a tick.
            long until = engine.TickCount + 3;
            for (int frames = 0; frames < 3 || engine.TickCount < until; frames++) engine.RunFrame();
            Assert.True(engine.Backend.SaveScreenshot(kept));
            Assert.Equal(texts.Count, backend.TextPicturesShown);

            // A hair short of opaque: drawn directly, with the same colours.
            foreach (TextMesh t in texts) t.Color = t.Color.WithAlpha(0.99999f);
            for (int i = 0; i < 3; i++) engine.RunFrame();
            Assert.True(engine.Backend.SaveScreenshot(direct));
            Assert.Equal(0, backend.TextPicturesShown);
        }
        finally
        {
            Engine.RethrowErrors = false;
        }

        using var a = new Shot(kept);
        using var b = new Shot(direct);
        int ink = 0, worst = 0, off = 0, near = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                Raylib_cs.Color p = a.At(x, y), q = b.At(x, y);
                if (Math.Abs(q.R - Sky.R * 255) + Math.Abs(q.G - Sky.G * 255) + Math.Abs(q.B - Sky.B * 255) > 30) ink++;
                int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                worst = Math.Max(worst, d);
                if (d > 12) off++;
                else if (d > 3) near++;
            }
        }
        Assert.True(ink > 5000, $"only {ink} pixels drawn");
        // As with the label pictures: a few steps of eight-bit rounding where half-transparent layers overlap; a
        // picture out of place, cut short, drawn over the box or composed wrongly differs by far more.
        Assert.True(off == 0, $"{off} pixels differ by more than twelve steps (worst {worst})");
        Assert.True(near * 100 < ink, $"{near} of {ink} pixels differ by more than three steps");
    }
}

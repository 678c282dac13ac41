using System.Globalization;
using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Tests.Platform;

/// <summary>
/// An outlined label that stays the same is shown from a picture of it: it must look as the label drawn layer by
/// layer does, and follow a change of its text, a number written into its characters included.
/// </summary>
[Collection("Engine")]
public class LabelPictureTests
{
    private static readonly Color Sky = Color.FromBytes(90, 140, 200);

    // Twin labels side by side, 360 pixels apart: the left one opaque (kept as a picture), the right one a hair
    // short of opaque, which keeps it drawn directly with the same colours.
    private static readonly (string Text, float Size, Color Fill, Color Outline, TextAlign Align)[] s_Cases =
    [
        ("528", 56, Color.FromHex("#FFF3B8"), Color.FromHex("#10142A"), TextAlign.Center),
        ("5 Combos", 31, Color.White, Color.FromHex("#3A2A00"), TextAlign.Left),
        ("STAGE", 11.5f, Color.White.WithAlpha(0.6f), Color.Black.WithAlpha(0.5f), TextAlign.Right),
        ("two\nlines", 40.3f, Color.FromHex("#FFC94A"), Color.FromHex("#5A1A00"), TextAlign.Center),
    ];

    [DisplayFact]
    public void KeptPictureLooksAsTheLabelDrawnDirectlyAndFollowsItsText()
    {
        string dir = Directory.CreateTempSubdirectory("brantoleum-labels-").FullName;
        Engine.RethrowErrors = true;
        try
        {
            var backend = new RaylibBackend(new RaylibOptions { TargetFps = 0, Audio = false });
            using var engine = new Engine(backend, new EngineOptions { Width = 720, Height = 1280 });
            var labels = new List<(UiLabel Kept, UiLabel Direct)>();
            SceneManager.Register("labels", () =>
            {
                new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent(new Camera { BackgroundColor = Sky });
                for (int i = 0; i < s_Cases.Length; i++)
                {
                    (string text, float size, Color fill, Color outline, TextAlign align) = s_Cases[i];
                    UiLabel Add(float x, float alpha) => new GameObject("Label").AddComponent(new UiLabel
                    {
                        Text = text, FontSize = size, Color = fill, OutlineColor = outline, Align = align, Alpha = alpha,
                        Anchor = Vector2.Zero, Pivot = Vector2.Zero, Position = new Vector2(x, 100.37f + 150 * i), Size = new Vector2(300, 120),
                    });
                    labels.Add((Add(20.25f, 1f), Add(380.25f, 0.99999f)));
                }
            });
            engine.LoadFirstScene("labels");
            RunTicks(engine, 3);
            Compare(engine, backend, Path.Combine(dir, "first.png"), labels.Count);

            foreach ((UiLabel kept, UiLabel direct) in labels) kept.Text = direct.Text = kept.Text + "7";
            RunTicks(engine, 3);
            Compare(engine, backend, Path.Combine(dir, "changed.png"), labels.Count);

            // A number written into the label's own characters: the picture follows it, also when the next number
            // overwrites the same characters in place.
            (UiLabel number, UiLabel twin) = labels[0];
            foreach (long n in (long[])[1234567, 1234568])
            {
                number.SetNumber(n, "N0", CultureInfo.InvariantCulture);
                twin.Text = n.ToString("N0", CultureInfo.InvariantCulture);
                RunTicks(engine, 3);
                Assert.Equal(twin.Text, number.Text);
                Compare(engine, backend, Path.Combine(dir, $"number-{n}.png"), labels.Count);
            }
        }
        finally
        {
            Engine.RethrowErrors = false;
            Directory.Delete(dir, recursive: true);
        }
    }

    // A label gets its picture once its look has held through a tick: frames run
    // until a few ticks have gone by, however quick the frames.
    private static void RunTicks(Engine engine, int ticks)
    {
        long until = engine.TickCount + ticks;
        for (int frames = 0; frames < 3 || engine.TickCount < until; frames++) engine.RunFrame();
    }

    private static void Compare(Engine engine, RaylibBackend backend, string path, int kept)
    {
        Assert.True(engine.Backend.SaveScreenshot(path));
        Assert.Equal(kept, backend.LabelPicturesShown);
        using var shot = new Shot(path);
        int ink = 0, worst = 0, off = 0, near = 0;
        for (int y = 60; y < 60 + 150 * s_Cases.Length; y++)
        {
            for (int x = 0; x < 360; x++)
            {
                Raylib_cs.Color a = shot.At(x, y), b = shot.At(x + 360, y);
                if (Math.Abs(a.R - Sky.R * 255) + Math.Abs(a.G - Sky.G * 255) + Math.Abs(a.B - Sky.B * 255) > 30) ink++;
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                worst = Math.Max(worst, d);
                if (d > 12) off++;
                else if (d > 3) near++;
            }
        }
        Assert.True(ink > 2000, $"only {ink} pixels of text drawn");
        // Rounding differs by a few steps here and there where half-transparent layers overlap (composed into the picture
        // first, at eight bits); a picture out of place, cut short or composed wrongly differs by far more, all along
        // the glyphs' edges.
        Assert.True(off == 0, $"{off} pixels differ by more than twelve steps (worst {worst})");
        Assert.True(near * 100 < ink, $"{near} of {ink} pixels of text differ by more than three steps");
    }
}

/*
 * Follows one painted texture through its life on the GPU: drawn, hidden until the backend drops
 * its copy, then drawn again. The painter counts its own calls, and that count with BackendData
 * shows at which step the texture was uploaded, released and repainted. Nothing in the scene
 * moves, so the screenshots taken before and after can be compared pixel for pixel once the engine
 * is closed.
 */
using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Tests.Platform;

/// <summary>
/// A painted texture left undrawn for a while gives its GPU copy back; drawn again it is painted and uploaded anew,
/// and the picture must be the one it was.
/// </summary>
[Collection("Engine")]
public class TextureReleaseTests
{
    [DisplayFact]
    public void AnUndrawnPaintedTextureIsReleasedAndComesBackTheSame()
    {
        string dir = Directory.CreateTempSubdirectory("brantoleum-texture-release-").FullName;
        string before = Path.Combine(dir, "before.png"), after = Path.Combine(dir, "after.png");
        int paints = 0;
        var face = new Texture(64, 64, px =>
        {
            paints++;
            for (int i = 0; i < px.Length; i += 4)
            {
                int x = i / 4 % 64, y = i / 4 / 64;
                // Tiles of 8 by 8 pixels: (0, 0) sums to 0 and is dark, (8, 0) sums to 1 and is
                // light, (8, 8) sums to 2 and is dark again.
                bool dark = (x / 8 + y / 8) % 2 == 0;
                px[i] = (byte)(dark ? 40 : 230);
                px[i + 1] = (byte)(dark ? 90 : 200);
                // Blue rises across the face, up to 63 * 4 = 252, which still fits a byte.
                px[i + 2] = (byte)(x * 4);
                px[i + 3] = 255;
            }
        });
        GameObject? box = null;

        Engine.RethrowErrors = true;
        try
        {
            using var engine = new Engine(new RaylibBackend(new RaylibOptions { TargetFps = 0, Audio = false }));
            SceneManager.Register("texture-release", () => box = BuildScene(face));
            engine.LoadFirstScene("texture-release");
            for (int i = 0; i < 3; i++) engine.RunFrame();
            Assert.True(engine.Backend.SaveScreenshot(before));
            Assert.Equal(1, paints);

            // Sweeps come every 600 frames: a few of them with the box hidden.
            box!.SetActive(false);
            // One interval more than the limit, since the first sweep may still find the texture
            // used by the frames drawn before the hiding.
            for (int i = 0; i < 600 * (RaylibGpu.UnusedSweepsBeforeRelease + 1); i++) engine.RunFrame();
            Assert.Null(face.BackendData);
            Assert.Equal(1, paints);

            box.SetActive(true);
            for (int i = 0; i < 3; i++) engine.RunFrame();
            Assert.True(engine.Backend.SaveScreenshot(after));
            // A second paint shows that the pixels were gone as well as the GPU copy.
            Assert.Equal(2, paints);
        }
        finally
        {
            Engine.RethrowErrors = false;
        }

        using var a = new Shot(before);
        using var b = new Shot(after);
        // Two blank pictures would also be equal, so the first must show something.
        Assert.True(a.DistinctColours() >= 5, "the picture is nearly blank");
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2)
                Assert.Equal(a.At(x, y), b.At(x, y));
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Hands back the box so that the test can hide and show it; camera and light stay as they are.
    /// </summary>
    private static GameObject BuildScene(Texture face)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 1, -5);
        camGo.AddComponent<Camera>().BackgroundColor = Color.FromBytes(20, 20, 30);

        var light = new GameObject("Light");
        light.Transform.LocalEulerAngles = new Vector3(40, -25, 0);
        light.AddComponent<DirectionalLight>().Intensity = 0.9f;

        var go = new GameObject("Box");
        go.Transform.Position = new Vector3(0, 1, 0);
        go.Transform.LocalEulerAngles = new Vector3(20, 30, 0);
        go.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(new Vector3(2f)), Material = new Material(Color.White) { Texture = face } });
        return go;
    }
}

/*
 * Runs small scenes in a real engine on the raylib backend, saves screenshots and judges them by
 * the pixels that Shot reads back. One test draws the same scene without textures and then with a
 * white one, and compares the two pictures; the other checks fixed pixels against blended colours
 * worked out by hand. Both register a scene, load it, run frames and take their pictures before
 * the engine is disposed. Add records materials in a static list, through which the first test
 * reaches them once the scene is built.
 */
using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Tests.Platform;

/// <summary>
/// Surfaces without a texture are drawn by shader programs that skip the texture fetch, and unlit ones by programs
/// that skip the lighting: the picture must be the one the full shader gives with a plain white texture.
/// </summary>
[Collection("Engine")]
public class ShaderProgramTests
{
    [DisplayFact]
    public void UntexturedSurfacesLookAsWithAWhiteTexture()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brantoleum-shader-test");
        Directory.CreateDirectory(dir);
        string plain = Path.Combine(dir, "plain.png"), white = Path.Combine(dir, "white.png");
        // The list outlives a test, so materials left from another scene have to go before this
        // one is built.
        Materials.Clear();

        // A static switch: the finally has to put it back, or later tests in the process would
        // inherit it.
        Engine.RethrowErrors = true;
        try
        {
            using var engine = new Engine(new RaylibBackend(new RaylibOptions { TargetFps = 0, Audio = false }));
            SceneManager.Register("shaders", BuildScene);
            engine.LoadFirstScene("shaders");
            for (int i = 0; i < 3; i++) engine.RunFrame();
            Assert.True(engine.Backend.SaveScreenshot(plain));

            // One opaque white texel multiplies a colour by 1, so only the shader path changes,
            // not the expected picture.
            var whiteTexture = new Texture(1, 1, [255, 255, 255, 255]);
            foreach (Material m in Materials) m.Texture = whiteTexture;
            engine.RunFrame();
            Assert.True(engine.Backend.SaveScreenshot(white));
        }
        finally
        {
            Engine.RethrowErrors = false;
        }

        using var a = new Shot(plain);
        using var b = new Shot(white);
        // Two blank pictures would also match, so the scene must first prove that it was drawn.
        Assert.True(a.DistinctColours() >= 5, "the picture is nearly blank");
        int differing = 0, worst = 0;
        // Every second pixel of every second row, a quarter of the picture, is compared.
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2)
            {
                Raylib_cs.Color p = a.At(x, y), q = b.At(x, y);
                // The largest difference in one channel, alpha left out: (200, 80, 60) against
                // (201, 80, 58) gives 2 and counts as differing, while 1 passes as rounding.
                int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                worst = Math.Max(worst, d);
                if (d > 1) differing++;
            }
        Assert.True(differing == 0, $"{differing} sampled pixels differ by more than one step (worst {worst})");
    }

    /// <summary>
    /// Opaque surfaces are drawn without blending, which is only the same picture at full alpha: a surface whose
    /// colour, vertex colours or texture fall short of it must still show what lies behind.
    /// </summary>
    [DisplayFact]
    public void SurfacesShortOfFullAlphaStillBlend()
    {
        string path = Path.Combine(Directory.CreateTempSubdirectory("brantoleum-blend-").FullName, "blend.png");
        Color sky = Color.FromBytes(20, 40, 200), red = Color.FromBytes(240, 40, 20);
        Engine.RethrowErrors = true;
        try
        {
            // The window size fixes the pixel positions probed below: an orthographic size of 5 is
            // half the height, so 10 units span 1280 pixels.
            using var engine = new Engine(new RaylibBackend(new RaylibOptions { TargetFps = 0, Audio = false }), new EngineOptions { Width = 720, Height = 1280 });
            SceneManager.Register("blend", () =>
            {
                var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
                camGo.Transform.Position = new Vector3(0, 0, -5);
                camGo.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5, BackgroundColor = sky });
                Mesh faded = MeshFactory.Quad(1f, 1f);
                faded.Colors = [.. faded.Vertices.Select(_ => Color.White.WithAlpha(0.5f))];
                faded.MarkDirty();
                // Four RGBA texels of white at alpha 128, which is 128 / 255 or about 0.502.
                byte[] half = [255, 255, 255, 128, 255, 255, 255, 128, 255, 255, 255, 128, 255, 255, 255, 128];
                // The control, at full alpha throughout. Each quad after it falls short in one
                // place only, so a failure names the check that missed it. All are unlit, so that
                // lighting cannot shift the colours.
                Add("Solid", new Vector3(-1.95f, 0, 0), MeshFactory.Quad(1f, 1f), new Material(red) { Lit = false });
                Add("Faded colour", new Vector3(-0.65f, 0, 0), MeshFactory.Quad(1f, 1f), new Material(red.WithAlpha(0.5f)) { Lit = false });
                Add("Faded vertices", new Vector3(0.65f, 0, 0), faded, new Material(red) { Lit = false });
                Add("Faded texture", new Vector3(1.95f, 0, 0), MeshFactory.Quad(1f, 1f), new Material(red) { Lit = false, Texture = new Texture(2, 2, half) });
            });
            engine.LoadFirstScene("blend");
            for (int i = 0; i < 3; i++) engine.RunFrame();
            Assert.True(engine.Backend.SaveScreenshot(path));
        }
        finally
        {
            Engine.RethrowErrors = false;
            Materials.Clear();
        }

        using var shot = new Shot(path);
        // One world unit is 128 pixels: the quads' centres on the window's middle row.
        Raylib_cs.Color solid = shot.At(110, 640);
        // Exact, unlike the check below: any blending would mix in some of the sky.
        Assert.True(solid.R == 240 && solid.G == 40 && solid.B == 20, $"the opaque quad is {solid}");
        // A centre lies at 360 + 128 * x: -0.65 gives 276.8, 0.65 gives 443.2 and 1.95 gives
        // 609.6.
        foreach (int x in (int[])[277, 443, 610])
        {
            Raylib_cs.Color c = shot.At(x, 640);
            // Half red over half sky is (240 + 20) / 2 = 130, (40 + 40) / 2 = 40 and (20 + 200) /
            // 2 = 110; the margin of 3 covers rounding and the texture's 0.502.
            Assert.True(Math.Abs(c.R - 130) <= 3 && Math.Abs(c.G - 40) <= 3 && Math.Abs(c.B - 110) <= 3, $"half-alpha quad at {x} is {c}, not half over the sky");
        }
    }

    private static readonly List<Material> Materials = [];

    // A lit box with a highlight and a glow, an unlit box, and a vertex-coloured unlit quad behind them.
    private static void BuildScene()
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 2, -7);
        camGo.Transform.LocalEulerAngles = new Vector3(12, 0, 0);
        camGo.AddComponent<Camera>().BackgroundColor = Color.FromBytes(20, 20, 30);

        var light = new GameObject("Light");
        light.Transform.LocalEulerAngles = new Vector3(40, -25, 0);
        light.AddComponent<DirectionalLight>().Intensity = 0.9f;

        Add("Lit", new Vector3(-1.3f, 1, 0), MeshFactory.RoundedCube(1.6f, 0.2f, 4),
            new Material(Color.FromBytes(200, 80, 60)) { Specular = 0.6f, Emission = new Color(0.05f, 0.02f, 0f) });
        Add("Unlit", new Vector3(1.3f, 1, 0), MeshFactory.Box(new Vector3(1.4f)),
            new Material(Color.FromBytes(60, 170, 90)) { Lit = false, Emission = new Color(0.1f, 0f, 0.1f) });

        Mesh quad = MeshFactory.Quad(12, 8);
        quad.Colors = new Color[quad.Vertices.Length];
        // Vertices above the middle are blue and the others cream, so the colour runs between them
        // across the quad and a shader that ignored vertex colours would show.
        for (int i = 0; i < quad.Colors.Length; i++) quad.Colors[i] = quad.Vertices[i].Y > 0 ? Color.FromBytes(90, 140, 230) : Color.FromBytes(250, 230, 180);
        quad.MarkDirty();
        Add("Backdrop", new Vector3(0, 2, 3), quad, new Material(Color.White) { Lit = false });
    }

    /// <summary>
    /// Called from the scene builders; each material must pass through here, or the white texture
    /// would never reach it.
    /// </summary>
    private static void Add(string name, Vector3 position, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        Materials.Add(material);
    }
}

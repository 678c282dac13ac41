using System.Numerics;
using Raylib_cs;
using Brantoleum.Platform;

namespace Brantoleum.Tests.Platform;

/// <summary>
/// Textures get their smaller levels made by GL in a scratch texture and uploaded from memory: drawn small enough to
/// sample those levels, they must give the very pixels of a texture whose levels GL made in place.
/// </summary>
[Collection("Engine")]
public unsafe class MipmapUploadTests
{
    // Odd sizes, so the small levels have rows of odd widths, and both formats GL is asked to mipmap (painted faces,
    // particles and the font atlas in RGBA; grey and alpha, as raylib makes a font atlas); and colour in powers of
    // two, whose levels are made in memory, down to levels one texel high.
    private static readonly (PixelFormat Format, int Width, int Height)[] s_Cases =
    [
        (PixelFormat.UncompressedR8G8B8A8, 93, 57),
        (PixelFormat.UncompressedGrayAlpha, 75, 31),
        (PixelFormat.UncompressedR8G8B8A8, 128, 16),
    ];

    [DisplayFact]
    public void LevelsFromMemoryDrawAsLevelsMadeInPlace()
    {
        string dir = Directory.CreateTempSubdirectory("brantoleum-mipmaps-").FullName;
        string fromMemory = Path.Combine(dir, "memory.png"), inPlace = Path.Combine(dir, "in-place.png");
        using var engine = new Engine(new RaylibBackend(new RaylibOptions { TargetFps = 0, Audio = false, RememberPlacement = false }),
            new EngineOptions { Width = 720, Height = 1280 });
        var uploaded = new List<Texture2D>();
        var made = new List<Texture2D>();
        // The software renderer the tests draw with halves a level as the averaging in memory does; were it to stop,
        // those textures would quietly go back to GL's levels, and this says so (the check itself, not a kept verdict).
        Assert.True(RaylibMipmaps.CheckAveraging(), "the renderer's levels differ from the ones made in memory");
        try
        {
            foreach ((PixelFormat format, int width, int height) in s_Cases)
            {
                Image img = Noise(width, height);
                Raylib.ImageFormat(ref img, format);
                Texture2D a = RaylibMipmaps.Load(img);
                Texture2D b = Raylib.LoadTextureFromImage(img);
                Raylib.GenTextureMipmaps(ref b);
                Raylib.UnloadImage(img);
                uploaded.Add(a);
                made.Add(b);
                Assert.Equal(b.Mipmaps, a.Mipmaps);
                Assert.True(a.Mipmaps > 4);
                Raylib.SetTextureFilter(a, TextureFilter.Trilinear);
                Raylib.SetTextureFilter(b, TextureFilter.Trilinear);
            }
            // The same places in two frames: where a quad lies changes the sampling by a step here and there.
            Draw(uploaded, fromMemory);
            Draw(made, inPlace);
        }
        finally
        {
            foreach (Texture2D t in uploaded.Concat(made)) Raylib.UnloadTexture(t);
        }

        AssertSamePixels(fromMemory, inPlace);
    }

    /// <summary>
    /// The font atlas is made grey and alpha and uploaded in RGBA (the renderer then makes the levels of one format
    /// only): drawn tinted like text at every size, it must give the pixels the grey-and-alpha texture gives.
    /// </summary>
    [DisplayFact]
    public void GreyAlphaAtlasUploadedAsRgbaDrawsTheSamePixels()
    {
        string dir = Directory.CreateTempSubdirectory("brantoleum-atlas-").FullName;
        string rgba = Path.Combine(dir, "rgba.png"), grey = Path.Combine(dir, "grey.png");
        using var engine = new Engine(new RaylibBackend(new RaylibOptions { TargetFps = 0, Audio = false, RememberPlacement = false }),
            new EngineOptions { Width = 720, Height = 1280 });
        var greys = new List<Texture2D>();
        var colours = new List<Texture2D>();
        try
        {
            // An odd size, whose levels GL makes, and a power of two like the atlas itself, whose levels are made in memory.
            foreach ((int width, int height) in (ReadOnlySpan<(int, int)>)[(131, 45), (128, 32)])
            {
                Image img = Noise(width, height);
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedGrayAlpha);
                greys.Add(RaylibMipmaps.Load(img));
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                colours.Add(RaylibMipmaps.Load(img));
                Raylib.UnloadImage(img);
                Assert.Equal(greys[^1].Mipmaps, colours[^1].Mipmaps);
                Raylib.SetTextureFilter(greys[^1], TextureFilter.Trilinear);
                Raylib.SetTextureFilter(colours[^1], TextureFilter.Trilinear);
            }
            var tint = new Raylib_cs.Color(250, 190, 60, 200);
            Draw(colours, rgba, tint);
            Draw(greys, grey, tint);
        }
        finally
        {
            foreach (Texture2D t in greys.Concat(colours)) Raylib.UnloadTexture(t);
        }
        AssertSamePixels(rgba, grey);
    }

    private static void AssertSamePixels(string first, string second)
    {
        using var x = new Shot(first);
        using var y = new Shot(second);
        int differ = 0, drawn = 0;
        for (int j = 0; j < x.Height; j++)
        {
            for (int i = 0; i < x.Width; i++)
            {
                Raylib_cs.Color a = x.At(i, j), b = y.At(i, j);
                if (a.R != Background.R || a.G != Background.G || a.B != Background.B) drawn++;
                if (a.R != b.R || a.G != b.G || a.B != b.B) differ++;
            }
        }
        Assert.True(drawn > 5000, $"only {drawn} pixels drawn");
        Assert.Equal(0, differ);
    }

    private static readonly Raylib_cs.Color Background = new(20, 40, 90, 255);

    // Each texture drawn smaller and smaller (and squeezed), so every level is sampled and blended with the next.
    private static void Draw(List<Texture2D> textures, string path, Raylib_cs.Color? tint = null)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        float y = 10;
        foreach (Texture2D t in textures)
        {
            foreach (float scale in (ReadOnlySpan<float>)[1.3f, 0.8f, 0.55f, 0.37f, 0.23f, 0.13f, 0.07f, 0.03f])
            {
                Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(10, y, t.Width * scale * 2.1f, t.Height * scale),
                    Vector2.Zero, 0, tint ?? Raylib_cs.Color.White);
                y += t.Height * scale + 8;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Image screen = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(screen, path);
        Raylib.UnloadImage(screen);
        Raylib.EndDrawing();
    }

    // Seeded noise with every alpha, so each level holds its own values.
    private static Image Noise(int width, int height)
    {
        Image img = Raylib.GenImageColor(width, height, Raylib_cs.Color.Blank);
        var rng = new Random(7);
        var px = (Raylib_cs.Color*)img.Data;
        for (int i = 0; i < width * height; i++)
            px[i] = new Raylib_cs.Color((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256));
        return img;
    }
}

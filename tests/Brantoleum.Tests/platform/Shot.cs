/*
 * Loads a screenshot through raylib and serves its pixels to tests that compare pictures. The
 * constructor fails the test if the file is missing or unreadable. Image and colours are native
 * memory that only Dispose releases, so no probe may follow it.
 */
using Image = Raylib_cs.Image;
using Raylib = Raylib_cs.Raylib;

namespace Brantoleum.Tests.Platform;

/// <summary>A PNG read back into memory, with pixel probes in window coordinates (top left origin).</summary>
internal sealed unsafe class Shot : IDisposable
{
    private readonly Image m_Image;
    private readonly Raylib_cs.Color* m_Pixels;

    public Shot(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        m_Image = Raylib.LoadImage(path);
        Assert.True(m_Image.Width > 0, "screenshot unreadable");
        m_Pixels = Raylib.LoadImageColors(m_Image);
    }

    public int Width => m_Image.Width;
    public int Height => m_Image.Height;

    /// <summary>
    /// Rows lie one after another. The pointer has no range check, so callers must keep x below
    /// Width and y below Height.
    /// </summary>
    public Raylib_cs.Color At(int x, int y) => m_Pixels[y * Width + x];

    /// <summary>
    /// x1 and y1 are exclusive: (0, 0, 2, 2) tests four pixels.
    /// </summary>
    public int Count(int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(At(x, y))) n++;
        return n;
    }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        // Samples every seventh pixel and packs its RGB into one int, so the result is a lower
        // bound.
        for (int i = 0; i < Width * Height; i += 7) seen.Add(m_Pixels[i].R << 16 | m_Pixels[i].G << 8 | m_Pixels[i].B);
        return seen.Count;
    }

    public void Dispose()
    {
        Raylib.UnloadImageColors(m_Pixels);
        Raylib.UnloadImage(m_Image);
    }
}

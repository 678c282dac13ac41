using Brantoleum.Platform;

namespace Brantoleum.Tests.Platform;

/// <summary>Cube numbers are drawn into their textures on the CPU, from the bold face's glyph images.</summary>
[Collection("Engine")]
public class CaptionTests
{
    // The bold face's atlas texture is let go after loading; raylib measures a font without a texture as empty, which
    // would leave every cube blank or its number off centre.
    [DisplayFact]
    public void CaptionsAreInkedAtTheAskedHeightAndCentred()
    {
        using var engine = new Engine(new RaylibBackend(new RaylibOptions { TargetFps = 0, Audio = false }));
        const int side = 256;
        int narrow = 0;
        foreach (string text in new[] { "2", "1024" })
        {
            var t = new Texture(side, side, new byte[side * side * 4]);
            TextureFactory.Rasterizer!.DrawCentred(t, text, new Color(1, 1, 1, 1), 100, 230);
            int x0 = side, x1 = -1, y0 = side, y1 = -1;
            for (int y = 0; y < side; y++)
                for (int x = 0; x < side; x++)
                    if (t.Pixels[(y * side + x) * 4 + 3] > 128)
                        (x0, x1, y0, y1) = (Math.Min(x0, x), Math.Max(x1, x), Math.Min(y0, y), Math.Max(y1, y));
            Assert.True(x1 >= 0, $"'{text}' left no ink");
            Assert.InRange(y1 - y0 + 1, 50, 110);
            Assert.InRange((x0 + x1) / 2.0, side / 2.0 - 12, side / 2.0 + 12);
            Assert.InRange((y0 + y1) / 2.0, side / 2.0 - 12, side / 2.0 + 12);
            if (text == "2") narrow = x1 - x0;
            else Assert.True(x1 - x0 > 2 * narrow, "'1024' is not wider than '2'");
        }
    }
}

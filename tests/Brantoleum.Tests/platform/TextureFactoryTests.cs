using Brantoleum.Platform;

namespace Brantoleum.Tests.Platform;

/// <summary>Captions drawn into textures without a window (the built-in bitmap font).</summary>
[Collection("Engine")]
public class TextureFactoryTests
{
    [Theory]
    [InlineData("2")]
    [InlineData("2048")]
    [InlineData("512Y")]
    [InlineData("+16K")]
    public void CaptionIsCentredAndFitsTheFace(string text)
    {
        Texture t = TextureFactory.Caption(text, 128, Color.Black, Color.White);
        Assert.Equal(128 * 128 * 4, t.Pixels.Length);
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                if (t.Pixels[(y * 128 + x) * 4] > 128) continue;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        Assert.True(maxX >= 0, "no text drawn");
        Assert.InRange((minX + maxX) / 2f, 60f, 68f);
        Assert.InRange((minY + maxY) / 2f, 60f, 68f);
        Assert.True(maxX - minX + 1 <= 128 * 0.8f + 1, "wider than the fill");
        Assert.True(maxY - minY > 10, "text too small to read");
        Assert.Equal(255, t.Pixels[3]); // background stays opaque
    }

    [Fact]
    public void FontsRequireCountsEachNewCodepointOnce()
    {
        int before = Fonts.Version;
        Fonts.Require("\U0001F600 가나 가");
        int after = Fonts.Version;
        Assert.True(after > before);
        Assert.Contains(0x1F600, Fonts.Wanted);
        Assert.DoesNotContain(0xD83D, Fonts.Wanted); // a surrogate half is no codepoint
        Fonts.Require("가나");
        Assert.Equal(after, Fonts.Version);
    }
}

/*
 * Checks caption painting and the font's wanted glyphs with no window open. The font state is
 * static and shared, so the tests compare its counters before and after a call instead of
 * expecting fixed values, and the one that swaps the glyph set puts the earlier file list back.
 */
using Brantoleum.Platform;

namespace Brantoleum.Tests.Platform;

/// <summary>Captions without a window, and the glyph sets of the font (the window draws them in the glyph window test).</summary>
[Collection("Engine")]
public class TextureFactoryTests
{
    [Fact]
    public void WithoutAWindowACaptionLeavesTheBackground()
    {
        Assert.Null(TextureFactory.Rasterizer);
        Texture t = TextureFactory.Caption("2048", 64, Color.Black, Color.White);
        // Opaque white is 255 in all four channels, so one value covers colour and alpha alike.
        Assert.All(t.Pixels, b => Assert.Equal(255, b));
    }

    [Fact]
    public void AGlyphSetStartsAfreshWithTheAsciiSetAndItsText()
    {
        IReadOnlyList<string> files = Fonts.Files;
        try
        {
            // Wanted beforehand, so that its absence later shows the set was replaced and not
            // added to.
            Fonts.Require("Ж");
            int generation = Fonts.Generation;
            Fonts.UseGlyphSet(["a.ttf", "b.ttf"], "한국어 ğ");
            Assert.Equal(generation + 1, Fonts.Generation);
            Assert.Equal(["a.ttf", "b.ttf"], Fonts.Files);
            Assert.Contains('한', Fonts.Wanted);
            Assert.Contains('ğ', Fonts.Wanted);
            Assert.Contains('7', Fonts.Wanted);
            Assert.DoesNotContain('Ж', Fonts.Wanted);
        }
        finally
        {
            Fonts.UseGlyphSet(files, "");
        }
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
        // Both syllables are wanted already, so the version must stand still.
        Fonts.Require("가나");
        Assert.Equal(after, Fonts.Version);
    }
}

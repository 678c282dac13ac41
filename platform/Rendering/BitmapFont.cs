/*
 * Renders short captions straight into a texture from a glyph table in code, so no font file or
 * glyph atlas is involved. DrawCentred picks one whole-number scale for the whole string, centres
 * the resulting box on the texture, then looks up each character's rows and passes every set pixel
 * to TextureFactory.Blend as a square. Nothing is kept between calls; the table is only read.
 */
namespace Brantoleum.Platform.Rendering;

/// <summary>A 5 × 7 pixel font of digits, the capitals of the level captions and a few signs, for runs without a window.</summary>
internal static class BitmapFont
{
    /// <summary>
    /// The drawing loops index every glyph by these sizes, so a table entry with fewer rows or
    /// columns would throw when drawn.
    /// </summary>
    private const int GlyphWidth = 5, GlyphHeight = 7;

    // Seven rows of five columns per glyph, '#' set.
    private static readonly Dictionary<char, string[]> s_Glyphs = new()
    {
        ['0'] = [".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###."],
        ['1'] = ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['2'] = [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"],
        ['3'] = ["#####", "...#.", "..#..", "...#.", "....#", "#...#", ".###."],
        ['4'] = ["...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#."],
        ['5'] = ["#####", "#....", "####.", "....#", "....#", "#...#", ".###."],
        ['6'] = ["..##.", ".#...", "#....", "####.", "#...#", "#...#", ".###."],
        ['7'] = ["#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..."],
        ['8'] = [".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###."],
        ['9'] = [".###.", "#...#", "#...#", ".####", "....#", "...#.", ".##.."],
        ['K'] = ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
        ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
        ['G'] = [".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".####"],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['Z'] = ["#####", "....#", "...#.", "..#..", ".#...", "#....", "#####"],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
        ['+'] = [".....", "..#..", "..#..", "#####", "..#..", "..#..", "....."],
        ['-'] = [".....", ".....", ".....", "#####", ".....", ".....", "....."],
        ['?'] = [".###.", "#...#", "....#", "...#.", "..#..", ".....", "..#.."],
        ['.'] = [".....", ".....", ".....", ".....", ".....", ".##..", ".##.."],
    };

    /// <summary>Draws <paramref name="text"/> centred, each font pixel a square block; unknown characters as '?'.</summary>
    public static void DrawCentred(Texture t, string text, Color color, float height, float maxWidth)
    {
        if (text.Length == 0) return;
        // Each character takes six columns, the sixth a gap that the last one drops: four
        // characters give 4 * 6 - 1 = 23.
        int cols = text.Length * (GlyphWidth + 1) - 1;
        float px = MathF.Min(height / GlyphHeight, maxWidth / cols);
        // Rounding down keeps blocks whole and inside both limits: height 70 and maxWidth 100 with
        // 23 columns give min(10, 4.35), so 4. Below 1 the floor of 1 wins, and the text may then
        // exceed the limits.
        int block = Math.Max(1, (int)px);
        int x0 = (t.Width - cols * block) / 2, y0 = (t.Height - GlyphHeight * block) / 2;
        for (int c = 0; c < text.Length; c++)
        {
            // A space has no glyph and would come out as '?'; skipping it still leaves its six
            // columns blank, since positions come from c.
            if (text[c] == ' ') continue;
            // Lower-case letters share the capitals' glyphs. The '?' entry must stay in the table,
            // or an unknown character throws here.
            string[] g = s_Glyphs.TryGetValue(char.ToUpperInvariant(text[c]), out string[]? rows) ? rows : s_Glyphs['?'];
            for (int r = 0; r < GlyphHeight; r++)
            for (int k = 0; k < GlyphWidth; k++)
            {
                if (g[r][k] != '#') continue;
                int bx = x0 + (c * (GlyphWidth + 1) + k) * block, by = y0 + r * block;
                for (int yy = 0; yy < block; yy++)
                for (int xx = 0; xx < block; xx++)
                    TextureFactory.Blend(t, bx + xx, by + yy, color, 1f);
            }
        }
    }
}

/*
 * Turns a caption into anti-aliased strokes on an RGBA byte image. The glyph table is built once,
 * when the class is first used, and is only read after that. Drawing measures the text to find a
 * scale, walks the characters from left to right, and rasterises each pair of neighbouring
 * polyline points into a coverage buffer of one float per pixel. Only when the whole text is in
 * that buffer is the colour blended into the image. Measuring and drawing must skip unknown
 * characters and add gaps in the same way, or the text goes off centre.
 */
using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Game;

/// <summary>
/// A small stroke font for the cube captions: the digits, the suffix letters of the abbreviated captions and "+",
/// each a set of polylines drawn with round ends and anti-aliased edges, so it stays clean at any texture size.
/// Glyph coordinates are in line heights, x to the right and y down.
/// </summary>
internal static class GlyphFont
{
    private const float Gap = 0.2f;
    private const float StrokeWidth = 0.15f;

    /// <summary>
    /// Strokes are centre lines, so the ink reaches half a stroke width beyond Width on either
    /// side.
    /// </summary>
    private sealed record Glyph(float Width, Vector2[][] Strokes);

    private static readonly Dictionary<char, Glyph> s_Glyphs = BuildGlyphs();

    public static bool HasGlyph(char c) => s_Glyphs.ContainsKey(c);

    /// <summary>Width of <paramref name="text"/> in line heights.</summary>
    public static float Measure(string text)
    {
        float w = 0;
        int n = 0;
        foreach (char c in text)
        {
            if (!s_Glyphs.TryGetValue(c, out Glyph? g)) continue;
            w += g.Width;
            n++;
        }
        // Gaps stand only between known glyphs: "16K" gives 3 × 0.6 + 2 × 0.2 = 2.2.
        return n == 0 ? 0 : w + Gap * (n - 1);
    }

    /// <summary>
    /// Draws <paramref name="text"/> centred on a square RGBA image of <paramref name="size"/> pixels, as large as
    /// fits in about four fifths of its width and half its height.
    /// </summary>
    public static void Draw(byte[] pixels, int size, string text, Color color)
    {
        // The added stroke width covers the outer halves of the first and last strokes; with no
        // known glyph nothing else is left, and the next line returns.
        float width = Measure(text) + StrokeWidth;
        if (width <= StrokeWidth) return;
        // Height limits short texts and width long ones: at size 128, "16K" is 2.35 wide, so 102.4
        // / 2.35 ≈ 43.6 wins over 58.9.
        float scale = MathF.Min(size * 0.46f, size * 0.8f / width);
        float stroke = StrokeWidth * scale;
        float x = (size - (width - StrokeWidth) * scale) * 0.5f;
        float y = (size - scale) * 0.5f;
        var coverage = new float[size * size];
        foreach (char c in text)
        {
            if (!s_Glyphs.TryGetValue(c, out Glyph? g)) continue;
            foreach (Vector2[] line in g.Strokes)
                for (int i = 0; i + 1 < line.Length; i++)
                    Segment(coverage, size, new Vector2(x, y) + line[i] * scale, new Vector2(x, y) + line[i + 1] * scale, stroke * 0.5f);
            x += (g.Width + Gap) * scale;
        }
        Blend(pixels, coverage, color);
    }

    private static void Segment(float[] coverage, int size, Vector2 a, Vector2 b, float radius)
    {
        // The box is padded for the soft edge and clamped to the image, so parts of a stroke
        // outside it are dropped.
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - radius - 1));
        int x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + radius + 1));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - radius - 1));
        int y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + radius + 1));
        Vector2 ab = b - a;
        // The floor avoids a division by zero when two points coincide, as where the stem of 'P'
        // meets its arc; such a segment draws a dot.
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (int py = y0; py <= y1; py++)
        {
            for (int px = x0; px <= x1; px++)
            {
                Vector2 p = new(px + 0.5f, py + 0.5f);
                // Clamping to the segment's ends is what makes the caps and joints round.
                float t = MathUtil.Clamp01(Vector2.Dot(p - a, ab) / len2);
                float d = Vector2.Distance(p, a + ab * t);
                // Coverage falls from 1 to 0 over one pixel, and is 0.5 exactly at the radius.
                float k = MathUtil.Clamp01(radius + 0.5f - d);
                int i = py * size + px;
                // Keeping the maximum stops overlapping segments from darkening their joints.
                if (k > coverage[i]) coverage[i] = k;
            }
        }
    }

    /// <summary>
    /// Mixes the colour over the existing RGB by coverage times its alpha; the image's own alpha
    /// byte stays as it was.
    /// </summary>
    private static void Blend(byte[] pixels, float[] coverage, Color color)
    {
        for (int i = 0; i < coverage.Length; i++)
        {
            float k = coverage[i] * color.A;
            if (k <= 0) continue;
            int j = i * 4;
            pixels[j] = CubeLook.ToByte(pixels[j] / 255f + (color.R - pixels[j] / 255f) * k);
            pixels[j + 1] = CubeLook.ToByte(pixels[j + 1] / 255f + (color.G - pixels[j + 1] / 255f) * k);
            pixels[j + 2] = CubeLook.ToByte(pixels[j + 2] / 255f + (color.B - pixels[j + 2] / 255f) * k);
        }
    }

    private static Dictionary<char, Glyph> BuildGlyphs()
    {
        const float w = 0.6f;
        var g = new Dictionary<char, Glyph>
        {
            ['0'] = new(w, [Join(Arc(0.3f, 0.3f, 0.3f, 0.3f, 180, 360), Arc(0.3f, 0.7f, 0.3f, 0.3f, 0, 180), [new(0, 0.3f)])]),
            ['1'] = new(w, [[new(0.1f, 0.2f), new(0.34f, 0), new(0.34f, 1)], [new(0.08f, 1), new(0.56f, 1)]]),
            ['2'] = new(w, [Join(Arc(0.3f, 0.3f, 0.3f, 0.3f, 190, 380), [new(0, 1), new(0.6f, 1)])]),
            ['3'] = new(w, [Arc(0.3f, 0.25f, 0.27f, 0.25f, 200, 450), Arc(0.3f, 0.73f, 0.3f, 0.27f, 270, 520)]),
            ['4'] = new(w, [[new(0.46f, 1), new(0.46f, 0), new(0, 0.7f), new(0.62f, 0.7f)]]),
            ['5'] = new(w, [Join([new(0.56f, 0), new(0.06f, 0), new(0.03f, 0.45f)], Arc(0.29f, 0.68f, 0.31f, 0.32f, 235, 505))]),
            ['6'] = new(w, [Arc(0.3f, 0.7f, 0.3f, 0.3f, 0, 360), Arc(0.62f, 0.7f, 0.62f, 0.7f, 180, 262)]),
            ['7'] = new(w, [[new(0, 0), new(0.6f, 0), new(0.2f, 1)]]),
            ['8'] = new(w, [Arc(0.3f, 0.24f, 0.25f, 0.24f, 0, 360), Arc(0.3f, 0.74f, 0.3f, 0.26f, 0, 360)]),
            ['K'] = new(w, [[new(0, 0), new(0, 1)], [new(0.58f, 0), new(0, 0.62f)], [new(0.2f, 0.42f), new(0.6f, 1)]]),
            ['M'] = new(0.72f, [[new(0, 1), new(0, 0), new(0.36f, 0.62f), new(0.72f, 0), new(0.72f, 1)]]),
            ['G'] = new(0.64f, [Join(Arc(0.32f, 0.5f, 0.32f, 0.5f, -40, -360), [new(0.36f, 0.5f)])]),
            ['T'] = new(w, [[new(0, 0), new(0.6f, 0)], [new(0.3f, 0), new(0.3f, 1)]]),
            ['P'] = new(w, [Join([new(0, 1), new(0, 0), new(0.32f, 0)], Arc(0.32f, 0.27f, 0.28f, 0.27f, -90, 90), [new(0, 0.54f)])]),
            ['E'] = new(0.56f, [[new(0.56f, 0), new(0, 0), new(0, 1), new(0.56f, 1)], [new(0, 0.5f), new(0.46f, 0.5f)]]),
            ['Z'] = new(w, [[new(0, 0), new(0.6f, 0), new(0, 1), new(0.6f, 1)]]),
            ['Y'] = new(0.64f, [[new(0, 0), new(0.32f, 0.5f), new(0.64f, 0)], [new(0.32f, 0.5f), new(0.32f, 1)]]),
            ['+'] = new(w, [[new(0.3f, 0.22f), new(0.3f, 0.78f)], [new(0.02f, 0.5f), new(0.58f, 0.5f)]]),
        };
        Glyph six = g['6'];
        // '9' is '6' turned by half a turn, so (0, 0.7) becomes (0.6, 0.3); '6' must already be in
        // the table.
        g['9'] = new(w, six.Strokes.Select(s => s.Select(p => new Vector2(w - p.X, 1 - p.Y)).ToArray()).ToArray());
        return g;
    }

    /// <summary>Points along an ellipse from angle <paramref name="from"/> to <paramref name="to"/> (degrees, 0 right, 90 down).</summary>
    private static Vector2[] Arc(float cx, float cy, float rx, float ry, float from, float to)
    {
        // One step per 10 degrees, at least 4: a half circle gets 19 points. A falling angle, as
        // in 'G', runs the other way round.
        int steps = Math.Max(4, (int)(MathF.Abs(to - from) / 10f));
        var points = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (from + (to - from) * i / steps) * MathUtil.Deg2Rad;
            points[i] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return points;
    }

    /// <summary>
    /// Consecutive points get connected, so a straight line bridges each part to the next: the
    /// sides of '0' come from this.
    /// </summary>
    private static Vector2[] Join(params Vector2[][] parts) => parts.SelectMany(p => p).ToArray();
}

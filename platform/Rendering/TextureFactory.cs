namespace Brantoleum.Platform.Rendering;

/// <summary>
/// Textures made in code: plain colours and centred captions (the number on each face of a cube). Captions are
/// drawn with the window's fonts; without a window nothing is drawn, and no font is loaded.
/// </summary>
public static class TextureFactory
{
    private static ITextRasterizer? s_Rasterizer;

    /// <summary>Set by the window backend while it is open.</summary>
    public static ITextRasterizer? Rasterizer
    {
        get => s_Rasterizer;
        internal set
        {
            if (s_Rasterizer == value) return;
            s_Rasterizer = value;
            RasterizerVersion++;
        }
    }

    /// <summary>Bumped whenever <see cref="Rasterizer"/> changes: captions drawn before can be drawn again.</summary>
    public static int RasterizerVersion { get; private set; }

    public static Texture Solid(int width, int height, Color color)
    {
        var px = new byte[width * height * 4];
        (byte r, byte g, byte b, byte a) = ToBytes(color);
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return new Texture(width, height, px);
    }

    /// <summary>
    /// A square texture of <paramref name="background"/> with <paramref name="text"/> centred on it, filling
    /// <paramref name="fill"/> of the width at most (longer captions get smaller). Row 0 is the top.
    /// </summary>
    public static Texture Caption(string text, int size, Color textColor, Color background, float fill = 0.8f)
    {
        Texture t = Solid(size, size, background);
        DrawCaption(t, text, textColor, fill);
        return t;
    }

    /// <summary>Draws <paramref name="text"/> centred onto an existing texture and marks it changed.</summary>
    public static void DrawCaption(Texture target, string text, Color textColor, float fill = 0.8f)
    {
        float maxWidth = target.Width * fill;
        float height = target.Height * fill * 0.6f;
        Rasterizer?.DrawCentred(target, text, textColor, height, maxWidth);
        target.MarkDirty();
    }

    internal static (byte R, byte G, byte B, byte A) ToBytes(Color c) =>
        ((byte)MathF.Round(MathUtil.Clamp01(c.R) * 255), (byte)MathF.Round(MathUtil.Clamp01(c.G) * 255),
         (byte)MathF.Round(MathUtil.Clamp01(c.B) * 255), (byte)MathF.Round(MathUtil.Clamp01(c.A) * 255));

    /// <summary>Alpha-blends one pixel of <paramref name="c"/> with coverage <paramref name="cover"/> (0..1) onto <paramref name="t"/>.</summary>
    internal static void Blend(Texture t, int x, int y, Color c, float cover)
    {
        if ((uint)x >= (uint)t.Width || (uint)y >= (uint)t.Height) return;
        int i = (y * t.Width + x) * 4;
        float a = MathUtil.Clamp01(c.A * cover);
        byte[] p = t.Pixels;
        float da = p[i + 3] / 255f;
        float oa = a + da * (1 - a);
        if (oa <= 0) return;
        p[i] = (byte)MathF.Round((c.R * a * 255 + p[i] * da * (1 - a)) / oa);
        p[i + 1] = (byte)MathF.Round((c.G * a * 255 + p[i + 1] * da * (1 - a)) / oa);
        p[i + 2] = (byte)MathF.Round((c.B * a * 255 + p[i + 2] * da * (1 - a)) / oa);
        p[i + 3] = (byte)MathF.Round(oa * 255);
    }
}

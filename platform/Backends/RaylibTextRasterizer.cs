using System.Numerics;
using Raylib_cs;
using Color = Brantoleum.Platform.Core.Color;

namespace Brantoleum.Platform.Backends;

/// <summary>Draws captions into textures with a bold font rasterised large (cube numbers stay sharp up close).</summary>
internal sealed unsafe class RaylibTextRasterizer : ITextRasterizer, IDisposable
{
    private const int BoldSize = 160;
    private readonly RaylibFont m_Fallback;
    private Font m_Bold;
    private bool m_HasBold;

    public RaylibTextRasterizer(RaylibFont fallback)
    {
        m_Fallback = fallback;
        string? path = Fonts.Resolve(Fonts.BoldFile);
        if (path == null) return;
        int[] cps = new int[95];
        for (int i = 0; i < cps.Length; i++) cps[i] = 32 + i;
        m_Bold = Raylib.LoadFontEx(path, BoldSize, cps, cps.Length);
        m_HasBold = m_Bold.GlyphCount > 0 && m_Bold.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        if (m_HasBold) ReleaseAtlas();
    }

    // Captions are drawn on the CPU from the glyph images; the font's atlas texture (4 MB in the renderer at this
    // size) is never sampled. raylib's measuring treats a font without a texture as empty, so a 1x1 one stands in.
    private void ReleaseAtlas()
    {
        Raylib.UnloadTexture(m_Bold.Texture);
        Image one = Raylib.GenImageColor(1, 1, new Raylib_cs.Color(0, 0, 0, 0));
        m_Bold.Texture = Raylib.LoadTextureFromImage(one);
        Raylib.UnloadImage(one);
    }

    public void DrawCentred(Texture target, string text, Color color, float height, float maxWidth)
    {
        if (text.Length == 0) return;
        bool ascii = true;
        foreach (char ch in text) ascii &= ch is >= ' ' and <= '~';
        Font font = m_HasBold && ascii ? m_Bold : m_Fallback.Font;
        if (font.GlyphCount == 0) return;
        if (!ascii)
        {
            Fonts.Require(text);
            m_Fallback.Update();
            font = m_Fallback.Font;
        }
        // Size the text by its digits' height: a font's size is its line box, the digits fill about 0.73 of it.
        float size = height / 0.73f;
        Vector2 m = Raylib.MeasureTextEx(font, text, size, 0);
        if (m.X > maxWidth && m.X > 0)
        {
            size *= maxWidth / m.X;
            m = Raylib.MeasureTextEx(font, text, size, 0);
        }
        fixed (byte* px = target.Pixels)
        {
            Image img = Raylib.ImageCopy(new Image { Data = px, Width = target.Width, Height = target.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            var pos = new Vector2((target.Width - m.X) * 0.5f, (target.Height - m.Y) * 0.5f);
            byte[] utf8 = System.Text.Encoding.UTF8.GetBytes(text + "\0");
            fixed (byte* t = utf8) Raylib.ImageDrawTextEx(&img, font, (sbyte*)t, pos, size, 0, ToRl(color));
            new ReadOnlySpan<byte>(img.Data, target.Pixels.Length).CopyTo(target.Pixels);
            Raylib.UnloadImage(img);
        }
    }

    public void Dispose()
    {
        if (m_HasBold) Raylib.UnloadFont(m_Bold);
        m_HasBold = false;
    }

    private static Raylib_cs.Color ToRl(Color c) => new(
        (byte)MathF.Round(MathUtil.Clamp01(c.R) * 255), (byte)MathF.Round(MathUtil.Clamp01(c.G) * 255),
        (byte)MathF.Round(MathUtil.Clamp01(c.B) * 255), (byte)MathF.Round(MathUtil.Clamp01(c.A) * 255));
}

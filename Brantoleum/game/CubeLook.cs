using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Game;

/// <summary>
/// The look of a cube of each level: a colour per level and a texture with the level's caption centred on a
/// rounded tile, used on every face of the cube. Materials are made once per process and shared by every scene.
/// </summary>
public static class CubeLook
{
    /// <summary>Width and height of a level texture, pixels.</summary>
    public const int TextureSize = 256;

    /// <summary>Share of the face's width the caption may take; a long caption gets smaller.</summary>
    private const float CaptionFill = 0.8f;

    /// <summary>Levels with a material of their own; every level from here on shares <see cref="LastMaterial"/>.</summary>
    public static int LevelCount => GameDefine.LevelTable.Length;

    /// <summary>
    /// The first levels, picked by hand: bright, with neighbouring levels far apart in hue so a pair that can merge
    /// is told apart from its neighbours at a glance. Later levels continue with generated colours.
    /// </summary>
    private static readonly Color[] s_Palette =
    [
        Color.FromHex("#FFE08A"), // 2
        Color.FromHex("#FF9F5A"), // 4
        Color.FromHex("#7FD3FF"), // 8
        Color.FromHex("#FF7F8E"), // 16
        Color.FromHex("#A6E878"), // 32
        Color.FromHex("#C79BFF"), // 64
        Color.FromHex("#FFC93C"), // 128
        Color.FromHex("#5FE0C0"), // 256
        Color.FromHex("#FF8FD0"), // 512
        Color.FromHex("#8FA8FF"), // 1024
        Color.FromHex("#FFB347"), // 2048
        Color.FromHex("#62C9F5"), // 4096
        Color.FromHex("#E8EE6E"), // 8192
        Color.FromHex("#F07167"), // 16K
        Color.FromHex("#9BE7A0"), // 32K
        Color.FromHex("#B388EB"), // 64K
    ];

    private static readonly Color s_LastColor = Color.FromHex("#2E3350");
    private static readonly Color s_DarkText = Color.FromHex("#23263A");
    private static readonly Color s_LightText = Color.FromHex("#FFFFFF");

    private static Material[]? s_Materials;
    private static Material? s_LastMaterial;

    // The text rasteriser the captions were drawn with: a window opening (or closing) draws them again.
    private static int s_CaptionsDrawnWith = -1;

    /// <summary>The material of every level below <see cref="LevelCount"/>, at its level's index.</summary>
    public static IReadOnlyList<Material> LevelMaterials
    {
        get
        {
            if (s_Materials == null)
            {
                s_CaptionsDrawnWith = TextureFactory.RasterizerVersion;
                s_Materials = BuildMaterials();
            }
            else if (s_CaptionsDrawnWith != TextureFactory.RasterizerVersion)
            {
                Repaint();
            }
            return s_Materials;
        }
    }

    /// <summary>The material of every level at or above <see cref="LevelCount"/>.</summary>
    public static Material LastMaterial
    {
        get
        {
            _ = LevelMaterials;
            return s_LastMaterial ??= CreateMaterial(LevelCount, "levellast");
        }
    }

    /// <summary>The shared material of <paramref name="level"/> (negative levels read as level 0).</summary>
    public static Material GetLevelMaterial(int level)
    {
        if (level < 0) level = 0;
        return level < LevelCount ? LevelMaterials[level] : LastMaterial;
    }

    /// <summary>The tile colour of <paramref name="level"/>.</summary>
    public static Color LevelColor(int level)
    {
        if (level < 0) level = 0;
        if (level >= LevelCount) return s_LastColor;
        if (level < s_Palette.Length) return s_Palette[level];
        // Golden-angle hue steps keep every later neighbour far apart; saturation alternates so a hue that comes
        // round again looks different from its earlier turn.
        int k = level - s_Palette.Length;
        float hue = (0.11f + k * 0.381966f) % 1f;
        float saturation = k % 2 == 0 ? 0.55f : 0.72f;
        float value = k % 3 == 0 ? 1f : 0.95f;
        return FromHsv(hue, saturation, value);
    }

    /// <summary>Dark text on a light tile, white text on a dark one.</summary>
    public static Color TextColor(Color tile) => Luminance(tile) > 0.4f ? s_DarkText : s_LightText;

    /// <summary>
    /// Draws the tile of <paramref name="level"/> with its caption into a new RGBA texture. The caption needs the
    /// window's fonts: without a window the face is the bare tile.
    /// </summary>
    public static Texture CreateTexture(int level, int size = TextureSize)
    {
        var pixels = new byte[size * size * 4];
        Paint(pixels, level, size);
        return new Texture(size, size, pixels);
    }

    private static void Paint(byte[] pixels, int level, int size)
    {
        Color tile = LevelColor(level);
        PaintTile(pixels, size, tile);
        TextureFactory.DrawCaption(new Texture(size, size, pixels), GameDefine.GetLevelString(level), TextColor(tile), CaptionFill);
    }

    // A window opened or closed: the faces get new textures, painted (with or without captions) when next drawn.
    private static void Repaint()
    {
        s_CaptionsDrawnWith = TextureFactory.RasterizerVersion;
        for (int i = 0; i < s_Materials!.Length; i++) s_Materials[i].Texture = LazyTexture(i);
        if (s_LastMaterial != null) s_LastMaterial.Texture = LazyTexture(LevelCount);
    }

    // Painted into an array lent by the texture: a new level first drawn in play costs no new array.
    private static Texture LazyTexture(int level) => new(TextureSize, TextureSize, pixels => Paint(pixels, level, TextureSize));

    private static Material[] BuildMaterials()
    {
        var list = new Material[LevelCount];
        for (int i = 0; i < list.Length; i++) list[i] = CreateMaterial(i, "level" + i);
        return list;
    }

    // The caption textures are painted when a cube of the level is first drawn: a run meets few of the levels.
    private static Material CreateMaterial(int level, string name) => new(Color.White)
    {
        Name = name,
        Texture = LazyTexture(level),
        Specular = 0.3f,
    };

    /// <summary>
    /// The face: a rim a little darker than the tile and a rounded inner tile a little lighter, so cubes side by
    /// side read as separate blocks even on a plain box mesh.
    /// </summary>
    private static void PaintTile(byte[] pixels, int size, Color tile)
    {
        Color rim = Color.Lerp(tile, Color.Black, 0.18f);
        Color face = Color.Lerp(tile, Color.White, 0.12f);
        float inset = size * 0.055f;
        float radius = size * 0.16f;
        float half = size * 0.5f - inset;
        float center = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = MathF.Abs(x + 0.5f - center) - (half - radius);
                float py = MathF.Abs(y + 0.5f - center) - (half - radius);
                float outside = new Vector2(MathF.Max(px, 0), MathF.Max(py, 0)).Length() + MathF.Min(MathF.Max(px, py), 0) - radius;
                float k = MathUtil.Clamp01(0.5f - outside);
                // A soft shade towards the bottom of the inner tile gives it some depth.
                float shade = 1f - 0.08f * (y / (float)size);
                Color c = Color.Lerp(rim, face, k);
                int i = (y * size + x) * 4;
                pixels[i] = ToByte(c.R * shade);
                pixels[i + 1] = ToByte(c.G * shade);
                pixels[i + 2] = ToByte(c.B * shade);
                pixels[i + 3] = 255;
            }
        }
    }

    internal static byte ToByte(float v) => (byte)MathF.Round(MathUtil.Clamp01(v) * 255f);

    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    private static Color FromHsv(float h, float s, float v)
    {
        float r = HsvChannel(5, h, s, v), g = HsvChannel(3, h, s, v), b = HsvChannel(1, h, s, v);
        return new Color(r, g, b);
    }

    private static float HsvChannel(int n, float h, float s, float v)
    {
        float k = (n + h * 6f) % 6f;
        return v - v * s * MathF.Max(0, MathF.Min(MathF.Min(k, 4 - k), 1));
    }
}

using Brantoleum.Platform;

namespace Brantoleum.Game;

/// <summary>
/// The look of the play field around the cubes: the backdrop, the box's floor, walls and trims, the drop marker and
/// the level text. The box keeps to muted blues so the bright cube colours and their dark numbers stand out; the
/// marker is the one warm colour in the box. Materials and textures are made once per process and shared by both
/// play scenes.
/// </summary>
public static class FieldLook
{
    public static readonly Color SkyTop = Color.FromHex("#31407F");
    public static readonly Color SkyBottom = Color.FromHex("#0F1530");

    /// <summary>The soft light behind the box's middle.</summary>
    public static readonly Color SkyGlow = Color.FromHex("#5C70C4");

    public static readonly Color Floor = Color.FromHex("#E4E1F0");
    public static readonly Color Wall = Color.FromHex("#5567A3");
    public static readonly Color BackWall = Color.FromHex("#3B4A80");
    public static readonly Color Trim = Color.FromHex("#C9D4F5");

    /// <summary>The faint lines between the columns (lanes) a cube can be aimed at.</summary>
    public static readonly Color Guide = Color.FromHex("#FFFFFF").WithAlpha(0.09f);

    public static readonly Color Marker = Color.FromHex("#FFC94A");
    public static readonly Color MarkerBeam = Color.FromHex("#FFE08A");

    public static readonly Color LevelTextOutline = Color.FromHex("#10142A");

    /// <summary>Colour of a score label's text and its outline.</summary>
    public static readonly Color ScoreText = Color.FromHex("#FFF3B8");

    public static readonly Color ScoreOutline = Color.FromHex("#3A2608");

    private static Material? s_Backdrop, s_Floor, s_CurlingFloor, s_Wall, s_BackWall, s_Trim, s_Marker, s_MarkerLane, s_MarkerBeam;

    /// <summary>The gradient behind everything; unlit.</summary>
    public static Material BackdropMaterial => s_Backdrop ??= new Material(Color.White)
    {
        Name = "backdrop", Lit = false, Specular = 0, Texture = CreateBackdropTexture(64, 128),
    };

    public static Material FloorMaterial => s_Floor ??= new Material(Floor) { Name = "floor", Specular = 0.05f };

    /// <summary>The sliding floor, with the lane lines running along it (the floor's outer width is 6).</summary>
    public static Material CurlingFloorMaterial => s_CurlingFloor ??= new Material(Color.White)
    {
        Name = "floor lanes", Specular = 0.05f, Texture = CreateGuideTexture(Floor, Color.FromHex("#9AA3D0").WithAlpha(0.35f), 6f, 0f),
    };

    public static Material WallMaterial => s_Wall ??= new Material(Wall) { Name = "wall", Specular = 0.15f };

    /// <summary>The falling mode's back wall, with the column lines (its width is 7.2) and a shade towards the floor.</summary>
    public static Material BackWallMaterial => s_BackWall ??= new Material(Color.White)
    {
        Name = "back wall", Specular = 0.05f, Texture = CreateGuideTexture(BackWall, Guide, 7.2f, 0.22f),
    };

    public static Material TrimMaterial => s_Trim ??= new Material(Trim) { Name = "trim", Specular = 0.35f };

    public static Material MarkerMaterial => s_Marker ??= new Material(Marker.WithAlpha(0.8f))
    {
        Name = "marker", Transparent = true, Lit = false, Emission = new Color(0.2f, 0.15f, 0f),
    };

    /// <summary>The sliding mode's lane along the floor.</summary>
    public static Material MarkerLaneMaterial => s_MarkerLane ??= new Material(Marker.WithAlpha(0.42f)) { Name = "marker lane", Transparent = true, Lit = false };

    public static Material MarkerBeamMaterial => s_MarkerBeam ??= new Material(MarkerBeam.WithAlpha(0.55f))
    {
        Name = "marker beam", Transparent = true, Lit = false,
    };

    /// <summary>
    /// A vertical gradient from <see cref="SkyTop"/> to <see cref="SkyBottom"/> with a wide soft glow a little above
    /// the middle, where the box stands. Row 0 is the top.
    /// </summary>
    public static Texture CreateBackdropTexture(int width, int height)
    {
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            float v = y / (float)(height - 1);
            Color row = Color.Lerp(SkyTop, SkyBottom, v * v * (3 - 2 * v));
            for (int x = 0; x < width; x++)
            {
                float dx = (x + 0.5f) / width - 0.5f, dy = v - 0.45f;
                float glow = MathF.Exp(-(dx * dx * 6f + dy * dy * 9f)) * 0.55f;
                Put(px, (y * width + x) * 4, Color.Lerp(row, SkyGlow, glow));
            }
        }
        return new Texture(width, height, px);
    }

    /// <summary>
    /// A surface of <paramref name="background"/> with thin lines of <paramref name="line"/> half-way between the
    /// whole-unit positions of a span <paramref name="span"/> units wide centred on 0 (the borders of the columns
    /// the cubes are aimed at), and a shade of <paramref name="shade"/> towards the bottom row.
    /// </summary>
    public static Texture CreateGuideTexture(Color background, Color line, float span, float shade, int width = 512, int height = 32)
    {
        var px = new byte[width * height * 4];
        float lineHalf = 0.025f;
        for (int x = 0; x < width; x++)
        {
            float wx = ((x + 0.5f) / width - 0.5f) * span;
            float d = MathF.Abs(wx - (MathF.Floor(wx) + 0.5f));
            float cover = MathUtil.Clamp01((lineHalf - d) / (span / width) + 0.5f) * line.A;
            Color c = Color.Lerp(background, line with { A = 1 }, cover);
            for (int y = 0; y < height; y++)
            {
                float k = 1f - shade * (y / (float)(height - 1));
                Put(px, (y * width + x) * 4, new Color(c.R * k, c.G * k, c.B * k));
            }
        }
        return new Texture(width, height, px);
    }

    private static void Put(byte[] px, int i, Color c)
    {
        px[i] = CubeLook.ToByte(c.R);
        px[i + 1] = CubeLook.ToByte(c.G);
        px[i + 2] = CubeLook.ToByte(c.B);
        px[i + 3] = 255;
    }
}

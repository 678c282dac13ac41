using System.Numerics;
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

    /// <summary>The background's slow drift through the play (20 s a pass): night blue, violet, teal, plum and back.</summary>
    public static readonly Gradient SkyDrift = new(
        (0f, SkyBottom), (0.25f, Color.FromHex("#1B1240")), (0.5f, Color.FromHex("#0C2434")), (0.75f, Color.FromHex("#241434")), (1f, SkyBottom));

    /// <summary>The same drift as a tint of the sky backdrop's colours (white leaves them as they are).</summary>
    public static readonly Gradient SkyTintDrift = new(
        (0f, Color.White), (0.25f, new Color(0.96f, 0.82f, 1f)), (0.5f, new Color(0.78f, 1f, 0.96f)), (0.75f, new Color(1f, 0.84f, 0.9f)), (1f, Color.White));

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

    /// <summary>The backdrop's colours are its mesh's vertex colours; unlit.</summary>
    public static Material BackdropMaterial => s_Backdrop ??= new Material(Color.White) { Name = "backdrop", Lit = false, Specular = 0 };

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
    /// A unit quad facing −z (towards a camera looking +z) as a grid of <paramref name="columns"/> ×
    /// <paramref name="rows"/> cells coloured per vertex: a vertical gradient from <see cref="SkyTop"/> to
    /// <see cref="SkyBottom"/> with a wide soft glow a little above the middle, where the box stands. Vertex colours
    /// rather than a texture: the backdrop covers the whole view, and sampling a texture over every pixel costs a
    /// software renderer more than the rest of the box.
    /// </summary>
    public static Mesh CreateBackdropMesh(int columns = 8, int rows = 12)
    {
        int row = columns + 1;
        var vertices = new Vector3[row * (rows + 1)];
        var colors = new Color[vertices.Length];
        var normals = new Vector3[vertices.Length];
        var uvs = new Vector2[vertices.Length];
        for (int j = 0; j <= rows; j++)
        {
            for (int i = 0; i <= columns; i++)
            {
                float u = i / (float)columns, v = j / (float)rows;
                int k = j * row + i;
                vertices[k] = new Vector3(u - 0.5f, v - 0.5f, 0);
                normals[k] = -Vector3.UnitZ;
                colors[k] = SkyColor(u, 1f - v);
            }
        }
        var indices = new ushort[columns * rows * 6];
        int t = 0;
        for (int j = 0; j < rows; j++)
        {
            for (int i = 0; i < columns; i++)
            {
                int bl = j * row + i, br = bl + 1, tl = bl + row, tr = tl + 1;
                // Clockwise seen from the camera, as the mesh factory's faces.
                indices[t++] = (ushort)bl; indices[t++] = (ushort)tl; indices[t++] = (ushort)tr;
                indices[t++] = (ushort)bl; indices[t++] = (ushort)tr; indices[t++] = (ushort)br;
            }
        }
        var mesh = new Mesh { Vertices = vertices, Normals = normals, Uvs = uvs, Colors = colors, Indices = indices };
        mesh.MarkDirty();
        return mesh;
    }

    /// <summary>The backdrop's colour at <paramref name="u"/> across and <paramref name="down"/> from the top, both 0..1.</summary>
    public static Color SkyColor(float u, float down)
    {
        Color row = Color.Lerp(SkyTop, SkyBottom, down * down * (3 - 2 * down));
        float dx = u - 0.5f, dy = down - 0.45f;
        return Color.Lerp(row, SkyGlow, MathF.Exp(-(dx * dx * 6f + dy * dy * 9f)) * 0.55f);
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

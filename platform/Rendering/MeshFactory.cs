using System.Numerics;

namespace Brantoleum.Platform.Rendering;

/// <summary>
/// Ready-made meshes for the left-handed world: triangles wind clockwise seen from outside, normals point
/// outwards, and each face's UVs run 0..1 with (0, 0) at the face's lower left as seen from outside, so a
/// texture reads upright on every face.
/// </summary>
public static class MeshFactory
{
    /// <summary>The six faces: outward normal and the face's up direction seen from outside.</summary>
    private static readonly (Vector3 Normal, Vector3 Up)[] s_Faces =
    [
        (-Vector3.UnitZ, Vector3.UnitY), // front, towards a camera looking +z
        (Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ),
        (-Vector3.UnitY, -Vector3.UnitZ),
    ];

    /// <summary>A box centred on the origin: 24 vertices, flat normals per face.</summary>
    public static Mesh Box(Vector3 size) => FaceGrids(size, 1, Vector3.Zero, 0f);

    /// <summary>
    /// A cube of edge <paramref name="size"/> with rounded edges of <paramref name="radius"/>: each face is a grid
    /// of <paramref name="segments"/> × <paramref name="segments"/> quads with smooth normals, so the mesh bends
    /// softly when its vertices are moved one by one.
    /// </summary>
    public static Mesh RoundedCube(float size, float radius, int segments)
    {
        if (segments < 1) throw new ArgumentOutOfRangeException(nameof(segments), "at least one segment per face");
        float half = size * 0.5f;
        radius = MathUtil.Clamp(radius, 0f, half);
        return FaceGrids(new Vector3(size), segments, new Vector3(half - radius), radius);
    }

    /// <summary>A flat rectangle on the XZ plane facing +y, centred on the origin.</summary>
    public static Mesh Plane(float width, float depth)
    {
        var m = new Mesh();
        AddFace(m, Vector3.UnitY, Vector3.UnitZ, new Vector3(width, 0, depth), 1, Vector3.Zero, 0f);
        return m;
    }

    /// <summary>A flat rectangle on the XY plane facing −z (towards a camera looking +z), centred on the origin.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var m = new Mesh();
        AddFace(m, -Vector3.UnitZ, Vector3.UnitY, new Vector3(width, height, 0), 1, Vector3.Zero, 0f);
        return m;
    }

    /// <summary>A copy with its own arrays (for meshes deformed per object).</summary>
    public static Mesh Clone(Mesh source) => new()
    {
        Vertices = (Vector3[])source.Vertices.Clone(),
        Normals = (Vector3[])source.Normals.Clone(),
        Uvs = (Vector2[])source.Uvs.Clone(),
        Colors = (Color[])source.Colors.Clone(),
        Indices = (ushort[])source.Indices.Clone(),
    };

    private static Mesh FaceGrids(Vector3 size, int segments, Vector3 inner, float radius)
    {
        int perFace = (segments + 1) * (segments + 1);
        if (perFace * 6 > ushort.MaxValue) throw new ArgumentOutOfRangeException(nameof(segments), "too many vertices for 16-bit indices");
        var m = new Mesh();
        foreach ((Vector3 n, Vector3 up) in s_Faces) AddFace(m, n, up, size, segments, inner, radius);
        return m;
    }

    /// <summary>
    /// Appends one face as a grid. With a radius, each grid point is pulled onto the rounded box: the nearest
    /// point of the inner box plus the radius along the direction towards the flat point.
    /// </summary>
    private static void AddFace(Mesh m, Vector3 n, Vector3 up, Vector3 size, int segments, Vector3 inner, float radius)
    {
        Vector3 right = Vector3.Cross(n, up);
        Vector3 half = size * 0.5f;
        int first = m.Vertices.Length;
        int row = segments + 1;
        var verts = new Vector3[row * row];
        var normals = new Vector3[row * row];
        var uvs = new Vector2[row * row];
        for (int j = 0; j <= segments; j++)
        {
            for (int i = 0; i <= segments; i++)
            {
                float u = (float)i / segments, v = (float)j / segments;
                Vector3 p = (n + right * (u * 2 - 1) + up * (v * 2 - 1)) * half;
                Vector3 normal = n;
                if (radius > 0)
                {
                    Vector3 core = Vector3.Clamp(p, -inner, inner);
                    Vector3 d = p - core;
                    normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                    p = core + normal * radius;
                }
                int k = j * row + i;
                verts[k] = p;
                normals[k] = normal;
                uvs[k] = new Vector2(u, v);
            }
        }
        var indices = new ushort[segments * segments * 6];
        int t = 0;
        for (int j = 0; j < segments; j++)
        {
            for (int i = 0; i < segments; i++)
            {
                int bl = first + j * row + i, br = bl + 1, tl = bl + row, tr = tl + 1;
                // Clockwise seen from outside: lower left, upper left, upper right; lower left, upper right, lower right.
                indices[t++] = (ushort)bl; indices[t++] = (ushort)tl; indices[t++] = (ushort)tr;
                indices[t++] = (ushort)bl; indices[t++] = (ushort)tr; indices[t++] = (ushort)br;
            }
        }
        m.Vertices = [.. m.Vertices, .. verts];
        m.Normals = [.. m.Normals, .. normals];
        m.Uvs = [.. m.Uvs, .. uvs];
        m.Indices = [.. m.Indices, .. indices];
        m.MarkDirty();
    }
}

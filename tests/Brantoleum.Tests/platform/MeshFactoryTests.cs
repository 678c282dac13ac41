using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Tests.Platform;

/// <summary>Meshes made in code: solid from outside in the left-handed world, textures upright and unmirrored on every face.</summary>
public class MeshFactoryTests
{
    public static TheoryData<string> Shapes => ["box", "rounded", "plane", "quad"];

    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshFactory.Box(new Vector3(2, 1, 3)),
        "rounded" => MeshFactory.RoundedCube(1f, 0.2f, 5),
        "plane" => MeshFactory.Plane(4, 2),
        _ => MeshFactory.Quad(2, 1),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TrianglesWindClockwiseFromOutsideAndTexturesAreNotMirrored(string shape)
    {
        Mesh m = Make(shape);
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.Uvs.Length);
        Assert.True(m.Indices.Length > 0 && m.Indices.Length % 3 == 0);
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            int a = m.Indices[i], b = m.Indices[i + 1], c = m.Indices[i + 2];
            Vector3 pa = m.Vertices[a], pb = m.Vertices[b], pc = m.Vertices[c];
            Vector3 face = Vector3.Cross(pb - pa, pc - pa);
            Vector3 n = m.Normals[a] + m.Normals[b] + m.Normals[c];
            // The same rule as Mesh.RecalculateNormals: clockwise seen from outside gives the outward normal.
            Assert.True(Vector3.Dot(face, n) > 0, $"{shape}: triangle {i / 3} winds the wrong way");
            Vector3 centre = (pa + pb + pc) / 3;
            if (shape is "box" or "rounded") Assert.True(Vector3.Dot(centre, n) > 0, $"{shape}: normal of triangle {i / 3} points inwards");

            // Texture axes: u runs right and v up as seen from outside (left-handed: u × v points into the surface).
            Vector2 ta = m.Uvs[a], tb = m.Uvs[b], tc = m.Uvs[c];
            Vector2 d1 = tb - ta, d2 = tc - ta;
            float det = d1.X * d2.Y - d2.X * d1.Y;
            Vector3 dPdu = ((pb - pa) * d2.Y - (pc - pa) * d1.Y) / det;
            Vector3 dPdv = ((pc - pa) * d1.X - (pb - pa) * d2.X) / det;
            Assert.True(Vector3.Dot(Vector3.Cross(dPdu, dPdv), n) < 0, $"{shape}: texture mirrored on triangle {i / 3}");
        }
    }

    [Fact]
    public void BoxHasTwentyFourVerticesAndFlatFaces()
    {
        Mesh m = MeshFactory.Box(new Vector3(2, 1, 3));
        Assert.Equal(24, m.Vertices.Length);
        Assert.Equal(36, m.Indices.Length);
        foreach (Vector3 v in m.Vertices) Assert.Equal(new Vector3(1, 0.5f, 1.5f), Vector3.Abs(v));
        Assert.All(m.Uvs, uv => Assert.True(uv.X is 0 or 1 && uv.Y is 0 or 1));
    }

    [Theory]
    [InlineData(1f, 0.2f, 5)]
    [InlineData(1f, 0f, 3)]
    [InlineData(2f, 5f, 8)] // radius larger than half the size is cut to a sphere-like cube
    public void RoundedCubeStaysInsideItsSizeWithRoundedEdges(float size, float radius, int segments)
    {
        Mesh m = MeshFactory.RoundedCube(size, radius, segments);
        Assert.Equal(6 * (segments + 1) * (segments + 1), m.Vertices.Length);
        float half = size / 2, r = MathF.Min(radius, half);
        Vector3 inner = new(half - r);
        foreach (Vector3 v in m.Vertices)
        {
            Assert.True(MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z))) <= half + 1e-5f);
            if (r > 0) Assert.Equal(r, Vector3.Distance(v, Vector3.Clamp(v, -inner, inner)), 1e-4f);
        }
        // Every face's UVs span the whole texture, so a caption shows whole on each side.
        for (int f = 0; f < 6; f++)
        {
            var uvs = m.Uvs.Skip(f * (segments + 1) * (segments + 1)).Take((segments + 1) * (segments + 1)).ToArray();
            Assert.Equal(0f, uvs.Min(u => u.X));
            Assert.Equal(1f, uvs.Max(u => u.Y));
        }
    }

    [Fact]
    public void CloneOwnsItsArrays()
    {
        Mesh a = MeshFactory.RoundedCube(1, 0.1f, 2);
        Mesh b = MeshFactory.Clone(a);
        b.Vertices[0] = new Vector3(9, 9, 9);
        Assert.NotEqual(a.Vertices[0], b.Vertices[0]);
    }
}

using System.Numerics;

namespace Brantoleum.Platform;

/// <summary>Ready-made meshes.</summary>
public static class MeshFactory
{
    /// <summary>A box of <paramref name="size"/> centred on the origin: 24 vertices, flat normals, UVs 0..1 per face.</summary>
    public static Mesh Box(Vector3 size)
    {
        Vector3 h = size / 2;
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var mesh = new Mesh { Vertices = new Vector3[24], Normals = new Vector3[24], Uvs = new Vector2[24], Colors = new Color[24], Indices = new ushort[36] };
        for (int f = 0; f < 6; f++)
        {
            Vector3 n = normals[f];
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            Vector3 v = Vector3.Cross(n, u);
            for (int k = 0; k < 4; k++)
            {
                float su = k is 1 or 2 ? 1 : -1, sv = k >= 2 ? 1 : -1;
                int i = f * 4 + k;
                mesh.Vertices[i] = (n + u * su + v * sv) * h;
                mesh.Normals[i] = n;
                mesh.Uvs[i] = new Vector2((su + 1) / 2, (1 - sv) / 2);
                mesh.Colors[i] = Color.White;
            }
            ushort b = (ushort)(f * 4);
            int j = f * 6;
            mesh.Indices[j] = b; mesh.Indices[j + 1] = (ushort)(b + 1); mesh.Indices[j + 2] = (ushort)(b + 2);
            mesh.Indices[j + 3] = b; mesh.Indices[j + 4] = (ushort)(b + 2); mesh.Indices[j + 5] = (ushort)(b + 3);
        }
        return mesh;
    }
}

using System.Numerics;

namespace Brantoleum.Platform.Rendering;

/// <summary>
/// Triangles with writable vertex positions and colours. After writing <see cref="Vertices"/> or
/// <see cref="Colors"/> call <see cref="MarkDirty"/> so the next frame uploads them.
/// </summary>
public sealed class Mesh
{
    public Vector3[] Vertices = [];
    public Vector3[] Normals = [];
    public Vector2[] Uvs = [];
    public Color[] Colors = [];
    public ushort[] Indices = [];

    /// <summary>Bumped by <see cref="MarkDirty"/>; the drawing backend re-uploads when it changes.</summary>
    public int Revision { get; private set; }

    /// <summary>Backend data (the uploaded GPU mesh); owned by the drawing backend.</summary>
    internal object? BackendData;

    public void MarkDirty() => Revision++;

    /// <summary>Bumped by <see cref="MarkVerticesDirty"/>; the backend then re-uploads the positions only.</summary>
    public int VertexRevision { get; private set; }

    /// <summary>Only <see cref="Vertices"/> changed (same count): the next frame uploads the positions alone.</summary>
    public void MarkVerticesDirty() => VertexRevision++;

    /// <summary>Recomputes smooth normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            Vector3 face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(n[i]);
        Normals = n;
        MarkDirty();
    }
}

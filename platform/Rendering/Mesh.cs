using System.Numerics;

namespace Brantoleum.Platform;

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

/// <summary>How a surface looks: colour, optional texture, lit or flat.</summary>
public sealed class Material
{
    public Material(Color color) => Color = color;

    public string Name { get; set; } = "";
    public Color Color { get; set; }

    /// <summary>Texture multiplied with <see cref="Color"/>; null for plain colour.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Colour added regardless of light.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Shaded by the scene's light (false: flat colour, for effects and UI-like objects).</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Strength of the specular highlight, 0 for none.</summary>
    public float Specular { get; set; } = 0.25f;

    /// <summary>Drawn with alpha blending, after the opaque objects.</summary>
    public bool Transparent { get; set; }
}

/// <summary>An image in memory (RGBA8), uploaded by the drawing backend when first drawn.</summary>
public sealed class Texture
{
    private byte[]? m_Pixels;
    private readonly Func<byte[]>? m_Paint;

    public Texture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        m_Pixels = rgba;
    }

    /// <summary>
    /// An image painted by <paramref name="paint"/> (a <paramref name="width"/> × <paramref name="height"/> RGBA
    /// array) when its pixels are first read: a set of many images of which a run shows a few costs neither the
    /// start-up nor the memory of the rest. Once the drawing backend holds its copy the pixels are let go, and
    /// painted again if read later, so write into them only through a texture made from an array.
    /// </summary>
    public Texture(int width, int height, Func<byte[]> paint)
    {
        Width = width;
        Height = height;
        m_Paint = paint;
    }

    public int Width { get; }
    public int Height { get; }

    public byte[] Pixels
    {
        get
        {
            return m_Pixels ??= m_Paint!();
        }
    }
    public int Revision { get; private set; }

    /// <summary>Called by the drawing backend after its upload: a painted image's pixels can be painted again, so they go.</summary>
    internal void UploadedByBackend()
    {
        if (m_Paint != null) m_Pixels = null;
    }
    internal object? BackendData;

    public void MarkDirty() => Revision++;
}

/// <summary>Draws a <see cref="Mesh"/> with a <see cref="Material"/> at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
}

/// <summary>The scene's one directional light; its object's forward is the light direction.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface.</summary>
    public static Color Ambient { get; set; } = new(0.35f, 0.35f, 0.4f);
}

using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Mesh = Brantoleum.Platform.Rendering.Mesh;
using Material = Brantoleum.Platform.Rendering.Material;
using Color = Brantoleum.Platform.Core.Color;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Brantoleum.Platform.Backends;

/// <summary>
/// The GPU side of meshes and textures, and the shared lit shader. Meshes are uploaded when first drawn and
/// updated in place when their revision changes; data of a window closed earlier is never reused.
/// </summary>
internal sealed unsafe class RaylibGpu : IDisposable
{
    // One source, four programs: surfaces without a texture skip the texture fetch and unlit ones the lighting. On a
    // software renderer every pixel pays for the whole fragment shader, and the backdrop, the walls and the HUD-sized
    // surfaces behind the cubes are mostly untextured or unlit. The results are those of the full shader: an
    // untextured surface used to sample the 1 × 1 white texture, and an unlit one returned before the lighting.
    private const string VertexShader = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
        #ifdef LIT
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #endif
        #ifdef TEXTURED
            // Mesh UVs have v = 0 at the bottom of the image; texture rows start at the top.
            fragTexCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
        #endif
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform float specular;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
        #ifdef LIT
            vec3 n = normalize(fragNormal);
            vec3 l = toLight;
            float diffuse = max(dot(n, l), 0.0);
            vec3 v = normalize(viewPos - fragPosition);
            vec3 h = normalize(l + v);
            // The highlight's power of 24 as products: a software renderer computes pow() through log and exp.
            float c = max(dot(n, h), 0.0);
            float c2 = c * c, c4 = c2 * c2, c8 = c4 * c4;
            float highlight = diffuse > 0.0 ? specular * (c8 * c8 * c8) : 0.0;
            vec3 rgb = base.rgb * (ambient + lightColor * diffuse) + lightColor * highlight + emission;
            finalColor = vec4(rgb, base.a);
        #else
            finalColor = vec4(base.rgb + emission, base.a);
        #endif
        }
        """;

    private static int s_Generation;

    private readonly int m_Generation = Interlocked.Increment(ref s_Generation);
    private readonly List<(WeakReference<Mesh> Owner, GpuMesh Data)> m_Meshes = new();
    private readonly List<(WeakReference<Texture> Owner, GpuTexture Data)> m_Textures = new();
    private readonly LitShader[] m_Shaders = new LitShader[4];
    private RlMaterial m_Material;
    private readonly Texture2D m_White;
    private bool m_BlendOff;

    public RaylibGpu()
    {
        for (int i = 0; i < m_Shaders.Length; i++) m_Shaders[i] = new LitShader(textured: (i & 1) != 0, lit: (i & 2) != 0);
        m_Material = Raylib.LoadMaterialDefault();
        m_White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>The 1 × 1 white texture (untextured surfaces).</summary>
    public Texture2D White => m_White;

    public void SetFrameUniforms(DirectionalLight? light, Vector3 viewPos)
    {
        Vector3 dir = light != null ? light.Transform.Forward : new Vector3(0, -1, 0);
        Color c = light != null ? light.Color : Color.Black;
        float k = light?.Intensity ?? 0f;
        Color amb = DirectionalLight.Ambient;
        // Normalised once here rather than in every pixel.
        Vector3 toLight = dir.LengthSquared() > 0 ? -Vector3.Normalize(dir) : Vector3.Zero;
        foreach (LitShader shader in m_Shaders) shader.SetFrame(toLight, new Vector3(c.R, c.G, c.B) * k, new Vector3(amb.R, amb.G, amb.B), viewPos);
    }

    /// <summary>Draws one renderer with the current camera matrices.</summary>
    public void Draw(MeshRenderer r)
    {
        if (r.Mesh != null) Draw(r.Mesh, r.Material, r.Transform.LocalToWorldMatrix);
    }

    /// <summary>
    /// Draws one renderer of the opaque pass: a surface that is wholly opaque (its colour, its texture and its vertex
    /// colours all of full alpha) goes without blending, which gives the same pixels at full alpha and spares the
    /// software renderer reading back what lies beneath. <see cref="EndOpaque"/> turns blending back on.
    /// </summary>
    public void DrawOpaque(MeshRenderer r)
    {
        if (r.Mesh == null || !TryGetMesh(r.Mesh, out _)) return;
        Material? mat = r.Material;
        bool solid = r.Mesh.BackendData is GpuMesh { SolidColors: true } && ToRl(mat?.Color ?? Color.White).A == 255
                     && (mat?.Texture is not { } tex || (GetTexture(tex).Id != 0 && tex.BackendData is GpuTexture { Opaque: true }));
        if (solid != m_BlendOff)
        {
            if (solid) Rlgl.DisableColorBlend();
            else Rlgl.EnableColorBlend();
            m_BlendOff = solid;
        }
        Draw(r.Mesh, mat, r.Transform.LocalToWorldMatrix);
    }

    /// <summary>Blending on again after <see cref="DrawOpaque"/>.</summary>
    public void EndOpaque()
    {
        if (!m_BlendOff) return;
        Rlgl.EnableColorBlend();
        m_BlendOff = false;
    }

    /// <summary>Draws <paramref name="source"/> with <paramref name="mat"/> at <paramref name="model"/> with the current camera matrices.</summary>
    public void Draw(Mesh source, Material? mat, Matrix4x4 model)
    {
        if (!TryGetMesh(source, out RlMesh mesh)) return;
        Color color = mat?.Color ?? Color.White;
        Color emission = mat?.Emission ?? Color.Black;
        bool textured = mat?.Texture != null, lit = mat == null || mat.Lit;
        LitShader shader = m_Shaders[(textured ? 1 : 0) | (lit ? 2 : 0)];
        m_Material.Shader = shader.Shader;
        m_Material.Maps[(int)MaterialMapIndex.Diffuse].Texture = textured ? GetTexture(mat!.Texture!) : m_White;
        m_Material.Maps[(int)MaterialMapIndex.Diffuse].Color = ToRl(color);
        shader.SetMaterial(new Vector3(emission.R, emission.G, emission.B), mat?.Specular ?? 0f);
        Raylib.DrawMesh(mesh, m_Material, Matrix4x4.Transpose(model));
    }

    /// <summary>The uploaded form of <paramref name="mesh"/>, uploading or updating it first; false for an empty or broken mesh.</summary>
    public bool TryGetMesh(Mesh mesh, out RlMesh result)
    {
        result = default;
        if (mesh.BackendData is GpuMesh g && g.Generation == m_Generation)
        {
            if (g.Revision != mesh.Revision) Update(mesh, g);
            else if (g.VertexRevision != mesh.VertexRevision) UpdateVertices(mesh, g);
            result = g.Mesh;
            return g.Valid;
        }
        g = new GpuMesh { Generation = m_Generation };
        mesh.BackendData = g;
        m_Meshes.Add((new WeakReference<Mesh>(mesh), g));
        Update(mesh, g);
        result = g.Mesh;
        return g.Valid;
    }

    // Moved vertices of an unchanged shape (deformed meshes): one buffer upload instead of five.
    private static void UpdateVertices(Mesh src, GpuMesh g)
    {
        g.VertexRevision = src.VertexRevision;
        if (!g.Valid || src.Vertices.Length != g.VertexCount)
        {
            Update(src, g);
            return;
        }
        int n = g.VertexCount;
        // Straight from the managed array: the driver copies it, and the mesh's own copy is only read at a full upload.
        fixed (Vector3* p = src.Vertices) Raylib.UpdateMeshBuffer(g.Mesh, 0, p, n * 3 * sizeof(float), 0);
    }

    private static void Update(Mesh src, GpuMesh g)
    {
        g.Revision = src.Revision;
        g.VertexRevision = src.VertexRevision;
        int n = src.Vertices.Length;
        int ni = src.Indices.Length / 3 * 3;
        bool colors = src.Colors.Length == n;
        bool valid = n > 0 && ni > 0;
        for (int i = 0; valid && i < ni; i++) valid = src.Indices[i] < n;
        if (!valid)
        {
            if (n > 0 && ni > 0 && !g.Reported)
            {
                g.Reported = true;
                Log.Error($"render: a mesh of {n} vertices has indices out of range; not drawn");
            }
            g.Valid = false;
            return;
        }
        bool sameShape = g.Uploaded && g.VertexCount == n && g.IndexCount == ni && g.HasColors == colors;
        if (!sameShape)
        {
            g.Release();
            g.Mesh = new RlMesh
            {
                VertexCount = n,
                TriangleCount = ni / 3,
                Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
                TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
                Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
                Colors = colors ? (byte*)Raylib.MemAlloc((uint)(n * 4)) : null,
                Indices = (ushort*)Raylib.MemAlloc((uint)(ni * sizeof(ushort))),
            };
            g.VertexCount = n;
            g.IndexCount = ni;
            g.HasColors = colors;
        }
        Fill(src, ref g.Mesh, n, ni, colors, out g.SolidColors);
        if (!sameShape)
        {
            Raylib.UploadMesh(ref g.Mesh, true);
            g.Uploaded = true;
        }
        else
        {
            RlMesh m = g.Mesh;
            Raylib.UpdateMeshBuffer(m, 0, m.Vertices, n * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, n * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, 2, m.Normals, n * 3 * sizeof(float), 0);
            if (colors) Raylib.UpdateMeshBuffer(m, 3, m.Colors, n * 4, 0);
            Rlgl.UpdateVertexBufferElements(m.VboId[6], m.Indices, ni * sizeof(ushort), 0);
        }
        g.Valid = true;
    }

    private static void Fill(Mesh src, ref RlMesh m, int n, int ni, bool colors, out bool solid)
    {
        MemoryMarshal.Cast<Vector3, float>(src.Vertices.AsSpan(0, n)).CopyTo(new Span<float>(m.Vertices, n * 3));
        var normals = new Span<float>(m.Normals, n * 3);
        if (src.Normals.Length == n) MemoryMarshal.Cast<Vector3, float>(src.Normals.AsSpan()).CopyTo(normals);
        else for (int i = 0; i < n; i++) { normals[i * 3] = 0; normals[i * 3 + 1] = 1; normals[i * 3 + 2] = 0; }
        var uvs = new Span<float>(m.TexCoords, n * 2);
        if (src.Uvs.Length == n) MemoryMarshal.Cast<Vector2, float>(src.Uvs.AsSpan()).CopyTo(uvs);
        else uvs.Clear();
        solid = true;
        if (colors)
        {
            byte* c = m.Colors;
            for (int i = 0; i < n; i++)
            {
                Raylib_cs.Color k = ToRl(src.Colors[i]);
                c[i * 4] = k.R; c[i * 4 + 1] = k.G; c[i * 4 + 2] = k.B; c[i * 4 + 3] = k.A;
                solid &= k.A == 255;
            }
        }
        src.Indices.AsSpan(0, ni).CopyTo(new Span<ushort>(m.Indices, ni));
    }

    private static bool AllOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    /// <summary>The uploaded form of <paramref name="tex"/>, uploading or refreshing it first.</summary>
    public Texture2D GetTexture(Texture tex)
    {
        if (tex.BackendData is GpuTexture g && g.Generation == m_Generation)
        {
            g.LastSweep = m_Sweeps;
            if (g.Revision != tex.Revision && tex.Width > 0 && tex.Height > 0 && tex.Pixels.Length >= tex.Width * tex.Height * 4)
            {
                // Painted anew: a new texture with all its levels from memory (see RaylibMipmaps), not levels drawn into this one.
                g.Revision = tex.Revision;
                g.Opaque = AllOpaque(tex.Pixels);
                Raylib.UnloadTexture(g.Texture);
                g.Texture = Upload(tex);
            }
            return g.Texture;
        }
        if (tex.Width <= 0 || tex.Height <= 0 || tex.Pixels.Length < tex.Width * tex.Height * 4) return m_White;
        g = new GpuTexture { Generation = m_Generation, Revision = tex.Revision, LastSweep = m_Sweeps, Opaque = AllOpaque(tex.Pixels) };
        g.Texture = Upload(tex);
        tex.BackendData = g;
        tex.UploadedByBackend();
        m_Textures.Add((new WeakReference<Texture>(tex), g));
        return g.Texture;
    }

    /// <summary>
    /// Draws with the texture from the next frame on: uploads it now, before the frame's drawing starts, if it is new or
    /// was painted anew (making its levels mid-frame would cut the frame's drawing in two).
    /// </summary>
    public void Prepare(Texture? tex)
    {
        if (tex != null && (tex.BackendData is not GpuTexture g || g.Generation != m_Generation || g.Revision != tex.Revision)) GetTexture(tex);
    }

    private static Texture2D Upload(Texture tex)
    {
        Texture2D t;
        fixed (byte* p = tex.Pixels)
            t = RaylibMipmaps.Load(new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    /// <summary>
    /// Sweeps (one every few seconds) a texture that can be painted again may go undrawn before its GPU copy is let
    /// go: the level faces reached over a long game would otherwise pile up there (a third of a megabyte each with
    /// their mipmaps). Drawn again, it is painted and uploaded anew, the same picture.
    /// </summary>
    public const int UnusedSweepsBeforeRelease = 3;

    private int m_Sweeps;

    /// <summary>
    /// Frees the GPU data of meshes and textures that are no longer referenced, and of textures that can be painted
    /// again and were not drawn for <see cref="UnusedSweepsBeforeRelease"/> sweeps.
    /// </summary>
    public void Sweep()
    {
        m_Sweeps++;
        for (int i = m_Meshes.Count - 1; i >= 0; i--)
        {
            if (m_Meshes[i].Owner.TryGetTarget(out _)) continue;
            m_Meshes[i].Data.Release();
            m_Meshes.RemoveAt(i);
        }
        for (int i = m_Textures.Count - 1; i >= 0; i--)
        {
            (WeakReference<Texture> owner, GpuTexture g) = m_Textures[i];
            if (owner.TryGetTarget(out Texture? tex))
            {
                if (!tex.CanPaintAgain || m_Sweeps - g.LastSweep < UnusedSweepsBeforeRelease) continue;
                tex.BackendData = null;
            }
            Raylib.UnloadTexture(g.Texture);
            m_Textures.RemoveAt(i);
        }
        // The managed heap's young generation (now and then the whole heap, in the background) first, then the shader
        // compiler's code pages that no compile has run since the last sweep; the C heap is trimmed at the next
        // frame's clear (AfterClear).
        ManagedHeap.CollectAtSweep();
        ShaderCompilerPages.Release();
        m_TrimDue = true;
    }

    private bool m_TrimDue;

    /// <summary>
    /// Called right after the frame's screen clear. After a sweep it returns the C heap's free pages to the system
    /// (<see cref="NativeHeap.Trim"/>): at this point the software renderer has just let go of the last frame's
    /// record of draws (a 64 kB block for each draw that changed the drawing state, every cube among them) and has
    /// not yet recorded this frame's, so those blocks are free and their pages go back too. The frame then writes
    /// only the part of each block it uses; trimmed at the end of a frame, when the blocks are in use, the unused
    /// rest of each stays resident once anything has written there. The pages the frame writes again are faulted
    /// back in, about a millisecond once a sweep.
    /// </summary>
    public void AfterClear()
    {
        if (!m_TrimDue) return;
        m_TrimDue = false;
        NativeHeap.Trim();
    }

    public void Dispose()
    {
        foreach ((WeakReference<Mesh> _, GpuMesh g) in m_Meshes) g.Release();
        foreach ((WeakReference<Texture> _, GpuTexture g) in m_Textures) Raylib.UnloadTexture(g.Texture);
        m_Meshes.Clear();
        m_Textures.Clear();
        // The material's maps array is raylib's; its shaders are ours and unloaded here.
        Raylib.MemFree(m_Material.Maps);
        foreach (LitShader shader in m_Shaders) Raylib.UnloadShader(shader.Shader);
    }

    private static Raylib_cs.Color ToRl(Color c) => new(
        (byte)MathF.Round(MathUtil.Clamp01(c.R) * 255), (byte)MathF.Round(MathUtil.Clamp01(c.G) * 255),
        (byte)MathF.Round(MathUtil.Clamp01(c.B) * 255), (byte)MathF.Round(MathUtil.Clamp01(c.A) * 255));

    /// <summary>
    /// One program of the shared shader with its uniform locations. The per-material uniforms last handed to GL are
    /// kept: each change costs the software renderer a state update at the next draw, and most draws in a row (the
    /// cubes) share them, so only changes are sent.
    /// </summary>
    private sealed class LitShader
    {
        private readonly int m_LocToLight, m_LocLightColor, m_LocAmbient, m_LocViewPos, m_LocEmission, m_LocSpecular;
        private Vector3 m_Emission;
        private float m_Specular;
        private bool m_Known;

        public LitShader(bool textured, bool lit)
        {
            string defines = "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (lit ? "#define LIT\n" : "");
            Shader = Raylib.LoadShaderFromMemory(defines + VertexShader, defines + FragmentShader);
            if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault()) Log.Error("render: the lit shader did not compile; drawing flat");
            m_LocToLight = Raylib.GetShaderLocation(Shader, "toLight");
            m_LocLightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            m_LocAmbient = Raylib.GetShaderLocation(Shader, "ambient");
            m_LocViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            m_LocEmission = Raylib.GetShaderLocation(Shader, "emission");
            m_LocSpecular = Raylib.GetShaderLocation(Shader, "specular");
        }

        public Shader Shader { get; }

        /// <summary>The frame's light and eye; <paramref name="toLight"/> is the unit vector towards the light.</summary>
        public void SetFrame(Vector3 toLight, Vector3 lightColor, Vector3 ambient, Vector3 viewPos)
        {
            Set(m_LocToLight, toLight);
            Set(m_LocLightColor, lightColor);
            Set(m_LocAmbient, ambient);
            Set(m_LocViewPos, viewPos);
            m_Known = false;
        }

        public void SetMaterial(Vector3 emission, float specular)
        {
            if (!m_Known || emission != m_Emission) Set(m_LocEmission, emission);
            if ((!m_Known || specular != m_Specular) && m_LocSpecular >= 0) Raylib.SetShaderValue(Shader, m_LocSpecular, specular, ShaderUniformDataType.Float);
            (m_Emission, m_Specular, m_Known) = (emission, specular, true);
        }

        // A uniform the compiler dropped (unused in this program) has no location and is skipped.
        private void Set(int location, Vector3 value)
        {
            if (location >= 0) Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
        }
    }

    private sealed class GpuMesh
    {
        public RlMesh Mesh;
        public int Generation, Revision, VertexRevision, VertexCount, IndexCount;
        public bool HasColors, Uploaded, Valid, Reported;

        /// <summary>No vertex colour below full alpha.</summary>
        public bool SolidColors;

        public void Release()
        {
            if (Uploaded) Raylib.UnloadMesh(Mesh);
            Mesh = default;
            Uploaded = false;
            Valid = false;
        }
    }

    private sealed class GpuTexture
    {
        public Texture2D Texture;
        public int Generation, Revision, LastSweep;
        public bool Opaque;
    }
}

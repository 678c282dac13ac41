using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Color;

namespace Brantoleum.Platform.Backends;

/// <summary>
/// Outlined 3D texts kept as pictures, as <see cref="RaylibLabelCache"/> keeps outlined labels: an outline is the text
/// drawn eight times around the fill. A text that stands still in view with opaque colours through a tick is drawn
/// once, through the camera, into a texture covering the window pixels it falls on, and from then on shown with one
/// quad on the text's own plane (so the scene in front still hides it) that takes, pixel for pixel, the texel drawn for
/// that window pixel. Texts that move, fade or change are drawn directly.
/// </summary>
internal sealed class RaylibTextPictures : IDisposable
{
    private const int KeepFrames = 120;
    private const int MaxSide = 2048;

    // Frames a look that saw no tick must stay the same before it gets a picture all the same.
    private const int StillFrames = 120;

    private const string FetchVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // The picture's texel of this window pixel; nothing outside the picture.
    private const string FetchFragment = """
        #version 330
        uniform sampler2D texture0;
        uniform ivec2 origin;
        out vec4 finalColor;
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy) - origin;
            ivec2 size = textureSize(texture0, 0);
            finalColor = p.x < 0 || p.y < 0 || p.x >= size.x || p.y >= size.y ? vec4(0.0) : texelFetch(texture0, p, 0);
        }
        """;

    private readonly Dictionary<TextMesh, Entry> m_Entries = new();
    private readonly List<TextMesh> m_Stale = new();
    private Shader m_Fetch;
    private int m_LocOrigin = -1;
    private bool m_Loaded;
    private int m_Frame;

    /// <summary>What decides the picture: the text and its look, where it stands, the camera and its viewport, the font's atlas.</summary>
    internal readonly record struct Look(string Text, float Size, TextAnchor Anchor, Rl Fill, Rl Outline, Matrix4x4 World, Matrix4x4 View,
        Matrix4x4 Projection, int X, int Y, int Width, int Height, int Atlas)
    {
        public bool Equals(Look o) =>
            string.Equals(Text, o.Text, StringComparison.Ordinal) && Size.Equals(o.Size) && Anchor == o.Anchor && Pack(Fill) == Pack(o.Fill)
            && Pack(Outline) == Pack(o.Outline) && World.Equals(o.World) && View.Equals(o.View) && Projection.Equals(o.Projection)
            && X == o.X && Y == o.Y && Width == o.Width && Height == o.Height && Atlas == o.Atlas;

        public override int GetHashCode() => HashCode.Combine(Text, World, View, X, Y, Pack(Fill), Pack(Outline));

        private static int Pack(Rl c) => c.R | c.G << 8 | c.B << 16 | c.A << 24;
    }

    /// <summary>Texts shown from their picture in the frame drawn last.</summary>
    public int Shown { get; private set; }

    /// <summary>Whether a text can be kept as a picture at all: outlined, fill and outline opaque.</summary>
    public static bool Keepable(TextMesh t) => t.Outline.A >= 1f && t.Color.A >= 1f && t.Text.Length > 0;

    /// <summary>Counts a frame and frees the textures of texts not drawn for a while.</summary>
    public void NextFrame()
    {
        Shown = 0;
        if (++m_Frame % 60 != 0) return;
        foreach ((TextMesh t, Entry e) in m_Entries)
            if (m_Frame - e.LastDrawn > KeepFrames) m_Stale.Add(t);
        foreach (TextMesh t in m_Stale)
        {
            m_Entries[t].Release();
            m_Entries.Remove(t);
        }
        m_Stale.Clear();
    }

    /// <summary>
    /// Before the frame's drawing: draws the picture of <paramref name="t"/> if its look has held through a tick
    /// (<paramref name="tick"/> counts the ticks run so far; a rolling text changes once a tick, and a picture of each
    /// step would be shown once or twice) and no picture shows it yet. The look holds the text's matrix, the camera's
    /// matrices and viewport (window framebuffer pixels, from the bottom left) as the frame will draw it.
    /// </summary>
    public void Prepare(TextMesh t, in Look look, RaylibFont font, long tick)
    {
        if (!m_Entries.TryGetValue(t, out Entry? e))
        {
            e = new Entry();
            m_Entries.Add(t, e);
        }
        e.LastDrawn = m_Frame;
        if (e.HasCopy && e.Drawn == look) return;
        if (e.Seen == look && e.SeenFrame == m_Frame - 1)
        {
            e.SeenFrame = m_Frame;
            if (tick != e.SeenTick || m_Frame - e.SeenSince >= StillFrames) Draw(t, e, look, font);
            return;
        }
        e.Seen = look;
        e.SeenFrame = e.SeenSince = m_Frame;
        e.SeenTick = tick;
    }

    /// <summary>Whether the text's picture shows <paramref name="look"/> (then <see cref="Show"/> draws it).</summary>
    public bool Shows(TextMesh t, in Look look) => m_Entries.TryGetValue(t, out Entry? e) && e.HasCopy && e.Drawn == look;

    /// <summary>
    /// Draws the text's picture on its plane with the current camera matrices, depth test and blending as the direct
    /// drawing has them (depth tested, not written); the caller has flushed the batch.
    /// </summary>
    public void Show(TextMesh t)
    {
        Entry e = m_Entries[t];
        Shown++;
        Raylib.BeginShaderMode(m_Fetch);
        Raylib.SetShaderValue(m_Fetch, m_LocOrigin, e.Origin, ShaderUniformDataType.IVec2);
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.SetTexture(e.Copy.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Vector3 a = Vector3.Transform(new Vector3(e.Min.X, e.Min.Y, 0), e.Drawn.World), b = Vector3.Transform(new Vector3(e.Min.X, e.Max.Y, 0), e.Drawn.World);
        Vector3 c = Vector3.Transform(new Vector3(e.Max.X, e.Max.Y, 0), e.Drawn.World), d = Vector3.Transform(new Vector3(e.Max.X, e.Min.Y, 0), e.Drawn.World);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    // The text drawn layer by layer, through the camera, into a texture whose texels are the window pixels it covers.
    private void Draw(TextMesh t, Entry e, in Look look, RaylibFont font)
    {
        if (font.Bounds3D(t) is not { } bounds) return;
        Matrix4x4 clip = look.World * look.View * look.Projection;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (Vector2 corner in (ReadOnlySpan<Vector2>)[bounds.Min, new(bounds.Min.X, bounds.Max.Y), bounds.Max, new(bounds.Max.X, bounds.Min.Y)])
        {
            Vector4 p = Vector4.Transform(new Vector4(corner.X, corner.Y, 0, 1), clip);
            if (p.W <= 1e-4f) return; // behind the eye: drawn directly
            float wx = look.X + (p.X / p.W * 0.5f + 0.5f) * look.Width, wy = look.Y + (p.Y / p.W * 0.5f + 0.5f) * look.Height;
            x0 = MathF.Min(x0, wx); x1 = MathF.Max(x1, wx);
            y0 = MathF.Min(y0, wy); y1 = MathF.Max(y1, wy);
        }
        int fx0 = Math.Max(look.X, (int)MathF.Floor(x0) - 1), fy0 = Math.Max(look.Y, (int)MathF.Floor(y0) - 1);
        int fx1 = Math.Min(look.X + look.Width, (int)MathF.Ceiling(x1) + 1), fy1 = Math.Min(look.Y + look.Height, (int)MathF.Ceiling(y1) + 1);
        int w = fx1 - fx0, h = fy1 - fy0;
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) return;
        if (!m_Loaded)
        {
            m_Loaded = true;
            m_Fetch = Raylib.LoadShaderFromMemory(FetchVertex, FetchFragment);
            m_LocOrigin = Raylib.GetShaderLocation(m_Fetch, "origin");
        }
        if (m_Fetch.Id == 0 || m_Fetch.Id == Rlgl.GetShaderIdDefault() || m_LocOrigin < 0) return;

        Rlgl.DrawRenderBatchActive();
        RenderTexture2D target = Raylib.LoadRenderTexture(w, h);
        if (target.Id == 0) return;
        Rlgl.DisableScissorTest();
        Rlgl.EnableFramebuffer(target.Id);
        // The camera's viewport moved so that the texture's first texel is window pixel (fx0, fy0).
        Rlgl.Viewport(look.X - fx0, look.Y - fy0, look.Width, look.Height);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(look.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(look.View));
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        RaylibPicture.ComposePremultiplied();
        font.Draw3D(t, look.World);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableFramebuffer();
        Rlgl.EnableBackfaceCulling();

        // Shown from a copy uploaded from memory, as the label pictures are (see RaylibLabelCache).
        e.Release();
        e.HasCopy = RaylibPicture.TryCopy(target.Texture, out e.Copy);
        Raylib.UnloadRenderTexture(target);
        if (!e.HasCopy) return;
        e.Drawn = look;
        e.Origin = [fx0, fy0];
        e.Min = bounds.Min;
        e.Max = bounds.Max;
    }

    public void Dispose()
    {
        foreach (Entry e in m_Entries.Values) e.Release();
        m_Entries.Clear();
        if (m_Loaded && m_Fetch.Id != 0 && m_Fetch.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(m_Fetch);
        m_Loaded = false;
    }

    private sealed class Entry
    {
        public Texture2D Copy;
        public bool HasCopy;
        public Look Drawn, Seen;
        public int SeenFrame = int.MinValue, SeenSince, LastDrawn;
        public long SeenTick;
        public int[] Origin = [0, 0];
        public Vector2 Min, Max;

        public void Release()
        {
            if (HasCopy) Raylib.UnloadTexture(Copy);
            Copy = default;
            HasCopy = false;
        }
    }
}

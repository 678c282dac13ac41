using System.Numerics;
using Raylib_cs;

namespace Brantoleum.Platform.Backends;

public sealed partial class RaylibBackend
{
    private const int CullFront = 0, CullBack = 1;

    private readonly List<Camera> m_Cameras = new(4);
    private readonly List<MeshRenderer> m_Renderers = new(512);
    private readonly List<TextMesh> m_Texts = new(64);
    private readonly List<ParticleSystem> m_ParticleSystems = new(32);
    private readonly List<UiElement> m_UiScratch = new(8);
    private readonly List<(float Depth, Component Item)> m_Blended = new(128);
    private DirectionalLight? m_Light;
    private int m_FrameNumber;

    private readonly List<(float Depth, MeshRenderer Item)> m_Opaque = new(512);

    private static readonly Comparison<(float Depth, Component Item)> s_FarFirst = static (a, b) => b.Depth.CompareTo(a.Depth);
    private static readonly Comparison<(float Depth, MeshRenderer Item)> s_NearFirst = static (a, b) => a.Depth.CompareTo(b.Depth);

    /// <summary>The whole frame: every camera's view, then the UI. Leaves the batch unflushed.</summary>
    private void DrawFrame(World world)
    {
        RaylibGpu gpu = m_Gpu!;
        RaylibFont font = m_Font!;
        Gather(world);
        font.Update();
        PrepareTextures(gpu);
        m_Labels!.NextFrame();
        DrawLabelPictures(font);
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        SortByDepth(m_Cameras);
        DrawTextPictures(font, sw, sh);

        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        gpu.AfterClear();

        foreach (Camera cam in m_Cameras) DrawCamera(cam, gpu, font, sw, sh);

        if (!LeaveOutUi) DrawUi(gpu, font, sw, sh);
        if (++m_FrameNumber % 600 == 0) gpu.Sweep();
    }

    /// <summary>One pass over the components: cameras, renderers, 3D texts, the light; texts ask for their glyphs.</summary>
    private void Gather(World world)
    {
        m_Cameras.Clear();
        m_Renderers.Clear();
        m_Texts.Clear();
        m_ParticleSystems.Clear();
        m_Light = null;
        IReadOnlyList<Component> all = world.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            Component c = all[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case MeshRenderer r when r.Mesh != null && LeaveOut?.Invoke(r.GameObject) != true: m_Renderers.Add(r); break;
                case Camera cam: m_Cameras.Add(cam); break;
                case TextMesh t: m_Texts.Add(t); Fonts.Require(t.Text); break;
                case ParticleSystem ps when ps.ParticleCount > 0: m_ParticleSystems.Add(ps); break;
                case DirectionalLight l: m_Light ??= l; break;
                case UiTextInput ti: Fonts.Require(ti.Text); Fonts.Require(ti.Placeholder); break;
                case UiLabel label: Fonts.Require(label.TextChars.Span); break;
            }
        }
    }

    /// <summary>
    /// Uploads the textures this frame draws with that are new or painted anew, before its drawing starts: making a
    /// texture's levels mid-frame would have the software renderer finish the frame drawn so far first.
    /// </summary>
    private void PrepareTextures(RaylibGpu gpu)
    {
        foreach (MeshRenderer r in m_Renderers) gpu.Prepare(r.Material?.Texture);
        foreach (ParticleSystem ps in m_ParticleSystems) gpu.Prepare(ps.Texture);
        IReadOnlyList<UiElement> order = Ui.Ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] is UiImage img) gpu.Prepare(img.Texture);
            else if (order[i] is UiMeshView view) gpu.Prepare(view.Material?.Texture);
        }
    }

    /// <summary>The camera's viewport in window framebuffer pixels (GL's, from the bottom left); false when empty.</summary>
    private static bool ViewportOf(Camera cam, int sw, int sh, out int x, out int y, out int w, out int h)
    {
        Vector4 vr = cam.ViewportRect;
        int fbw = Raylib.GetRenderWidth(), fbh = Raylib.GetRenderHeight();
        float kx = sw > 0 ? fbw / (float)sw : 1f, ky = sh > 0 ? fbh / (float)sh : 1f;
        x = (int)MathF.Round(MathUtil.Clamp01(vr.X) * sw * kx);
        y = (int)MathF.Round(MathUtil.Clamp01(vr.Y) * sh * ky);
        w = (int)MathF.Round(MathUtil.Clamp01(vr.Z) * sw * kx);
        h = (int)MathF.Round(MathUtil.Clamp01(vr.W) * sh * ky);
        w = Math.Min(w, fbw - x);
        h = Math.Min(h, fbh - y);
        return w > 0 && h > 0;
    }

    private static RaylibTextPictures.Look TextLook(TextMesh t, Camera cam, int x, int y, int w, int h, RaylibFont font) =>
        new(t.Text, t.CharacterSize, t.Anchor, ToRl(t.Color), ToRl(t.Outline), TextMatrix(t, cam), cam.ViewMatrix, cam.ProjectionMatrix,
            x, y, w, h, font.AtlasVersion);

    /// <summary>Before the frame's first pixel: the pictures due to outlined 3D texts (<see cref="RaylibTextPictures"/>).</summary>
    private void DrawTextPictures(RaylibFont font, int sw, int sh)
    {
        RaylibTextPictures pictures = m_TextPictures!;
        pictures.NextFrame();
        foreach (Camera cam in m_Cameras)
        {
            if (!ViewportOf(cam, sw, sh, out int x, out int y, out int w, out int h)) continue;
            int mask = cam.CullingMask;
            foreach (TextMesh t in m_Texts)
            {
                if ((mask & (1 << (t.GameObject.Layer & 31))) == 0 || !RaylibTextPictures.Keepable(t)) continue;
                pictures.Prepare(t, TextLook(t, cam, x, y, w, h, font), font, Time.TickCount);
            }
        }
    }

    private void DrawCamera(Camera cam, RaylibGpu gpu, RaylibFont font, int sw, int sh)
    {
        if (!ViewportOf(cam, sw, sh, out int x, out int y, out int w, out int h)) return;
        // A camera over the picture (no colour of its own) with nothing in view leaves every pixel as it is: its depth
        // clear, a pass over the whole depth buffer, would serve nothing (the UI after it draws without depth).
        if (!cam.ClearColor && !HasAnythingFor(cam.CullingMask)) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (cam.ClearColor)
        {
            Raylib_cs.Color bg = ToRl(cam.BackgroundColor);
            Rlgl.ClearColor(bg.R, bg.G, bg.B, 255);
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Rlgl.DisableScissorTest();

        // System.Numerics matrices are row-vector; raylib's are column-vector: hand over the transposes.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // The view mirrors z (left-handed world), so faces clockwise on screen are the front ones.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        Vector3 camPos = cam.Transform.Position;
        Vector3 camFwd = cam.Transform.Forward;
        gpu.SetFrameUniforms(m_Light, camPos);

        int mask = cam.CullingMask;
        m_Blended.Clear();
        m_Opaque.Clear();
        foreach (MeshRenderer r in m_Renderers)
        {
            if ((mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            float depth = Vector3.Dot(r.Transform.Position - camPos, camFwd);
            if (r.Material is { Transparent: true }) m_Blended.Add((depth, r));
            else m_Opaque.Add((depth, r));
        }
        // Near first: the depth test then rejects the hidden parts of what lies behind before they are shaded, which
        // a software renderer would otherwise pay for pixel by pixel (the walls and the backdrop behind the cubes).
        m_Opaque.Sort(s_NearFirst);
        foreach ((float _, MeshRenderer r) in m_Opaque) gpu.DrawOpaque(r);
        gpu.EndOpaque();
        foreach (TextMesh t in m_Texts)
        {
            if ((mask & (1 << (t.GameObject.Layer & 31))) == 0 || t.Text.Length == 0) continue;
            m_Blended.Add((Vector3.Dot(t.Transform.Position - camPos, camFwd), t));
        }

        if (m_Blended.Count > 0)
        {
            m_Blended.Sort(s_FarFirst);
            Rlgl.DisableDepthMask();
            foreach ((float _, Component item) in m_Blended)
            {
                if (item is MeshRenderer r)
                {
                    gpu.Draw(r);
                    continue;
                }
                var t = (TextMesh)item;
                Rlgl.DisableBackfaceCulling();
                if (RaylibTextPictures.Keepable(t) && m_TextPictures!.Shows(t, TextLook(t, cam, x, y, w, h, font)))
                {
                    Rlgl.DrawRenderBatchActive();
                    m_TextPictures.Show(t);
                }
                else font.Draw3D(t, TextMatrix(t, cam));
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
            }
            Rlgl.EnableDepthMask();
        }
        if (m_ParticleSystems.Count > 0) DrawParticles(cam, gpu, mask);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
    }

    // Whether a camera of this culling mask draws anything this frame: a renderer, a 3D text or particles.
    private bool HasAnythingFor(int mask)
    {
        foreach (MeshRenderer r in m_Renderers)
            if ((mask & (1 << (r.GameObject.Layer & 31))) != 0) return true;
        foreach (TextMesh t in m_Texts)
            if ((mask & (1 << (t.GameObject.Layer & 31))) != 0 && t.Text.Length > 0) return true;
        foreach (ParticleSystem ps in m_ParticleSystems)
            if ((mask & (1 << (ps.GameObject.Layer & 31))) != 0) return true;
        return false;
    }

    /// <summary>
    /// Every particle as a camera-facing quad in one batch per system, after the transparent objects: depth-tested
    /// against the scene but not writing depth, glowing systems added onto what is behind them.
    /// </summary>
    private void DrawParticles(Camera cam, RaylibGpu gpu, int mask)
    {
        Vector3 camPos = cam.Transform.Position, right = cam.Transform.Right, up = cam.Transform.Up;
        SortByLook(m_ParticleSystems, gpu);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        bool? additive = null;
        uint texture = uint.MaxValue;
        foreach (ParticleSystem ps in m_ParticleSystems)
        {
            if ((mask & (1 << (ps.GameObject.Layer & 31))) == 0) continue;
            // Systems of one look share one draw call: every change of blending or texture costs one.
            uint id = LookTexture(ps, gpu).Id;
            if (additive != ps.Additive)
            {
                additive = ps.Additive;
                Rlgl.SetBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            }
            if (texture != id)
            {
                texture = id;
                Rlgl.SetTexture(id);
            }
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < ps.ParticleCount; i++)
            {
                ref readonly ParticleSystem.Particle p = ref ps[i];
                float t = p.Progress;
                float half = 0.5f * p.Size * (1f + (ps.EndSize - 1f) * t);
                float alpha = p.Color.A * (ps.FadeOut ? 1f - t : 1f);
                Vector3 pos = p.Position;
                if (ps.TowardCamera != 0f)
                {
                    Vector3 toCam = camPos - pos;
                    float len = toCam.Length();
                    if (len > 1e-4f) pos += toCam * (MathF.Min(ps.TowardCamera, len * 0.5f) / len);
                }
                (float sin, float cos) = MathF.SinCos(p.Spin * 2f * MathF.PI);
                Vector3 r = (right * cos + up * sin) * half, u = (up * cos - right * sin) * half;
                Rlgl.Color4ub(ToByte(p.Color.R), ToByte(p.Color.G), ToByte(p.Color.B), ToByte(alpha));
                if (ps.RingInner > 0f)
                {
                    RingBand(pos, r, u, ps.RingInner);
                    continue;
                }
                Rlgl.TexCoord2f(0, 0); Vertex(pos - r + u);
                Rlgl.TexCoord2f(0, 1); Vertex(pos - r - u);
                Rlgl.TexCoord2f(1, 1); Vertex(pos + r - u);
                Rlgl.TexCoord2f(1, 0); Vertex(pos + r + u);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private static Texture2D LookTexture(ParticleSystem ps, RaylibGpu gpu) => ps.Texture != null ? gpu.GetTexture(ps.Texture) : gpu.White;

    // Covering (alpha-blended) systems first, glowing ones over them; within each, by texture. Stable, in place.
    private static void SortByLook(List<ParticleSystem> list, RaylibGpu gpu)
    {
        for (int i = 1; i < list.Count; i++)
        {
            ParticleSystem p = list[i];
            long key = LookKey(p, gpu);
            int j = i - 1;
            while (j >= 0 && LookKey(list[j], gpu) > key) { list[j + 1] = list[j]; j--; }
            list[j + 1] = p;
        }
    }

    private static long LookKey(ParticleSystem ps, RaylibGpu gpu) => ((ps.Additive ? 1L : 0L) << 32) | LookTexture(ps, gpu).Id;

    private const int RingSegments = 32;
    private static readonly Vector2[] s_RingDirs = BuildRingDirs();

    private static Vector2[] BuildRingDirs()
    {
        var d = new Vector2[RingSegments + 1];
        for (int i = 0; i <= RingSegments; i++)
        {
            (float s, float c) = MathF.SinCos(i * 2f * MathF.PI / RingSegments);
            d[i] = new Vector2(c, s);
        }
        return d;
    }

    /// <summary>The band of a ring sprite from <paramref name="inner"/> of its radius to the rim, textured as the whole square would be.</summary>
    private static void RingBand(Vector3 centre, Vector3 r, Vector3 u, float inner)
    {
        for (int i = 0; i < RingSegments; i++)
        {
            Vector2 a = s_RingDirs[i], b = s_RingDirs[i + 1];
            RingVertex(centre, r, u, a * inner);
            RingVertex(centre, r, u, a);
            RingVertex(centre, r, u, b);
            RingVertex(centre, r, u, b * inner);
        }
    }

    // A point of the sprite's square at (x, y) in −1..1, with the texture coordinate it has there.
    private static void RingVertex(Vector3 centre, Vector3 r, Vector3 u, Vector2 p)
    {
        Rlgl.TexCoord2f(0.5f + 0.5f * p.X, 0.5f - 0.5f * p.Y);
        Vertex(centre + r * p.X + u * p.Y);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(MathUtil.Clamp01(v) * 255f);

    /// <summary>Stable: cameras of equal depth draw in creation order.</summary>
    private static void SortByDepth(List<Camera> cams)
    {
        for (int i = 1; i < cams.Count; i++)
        {
            Camera c = cams[i];
            int j = i - 1;
            while (j >= 0 && cams[j].Depth > c.Depth) { cams[j + 1] = cams[j]; j--; }
            cams[j + 1] = c;
        }
    }

    /// <summary>The text's object matrix; a billboard takes the camera's rotation instead of its own.</summary>
    private static Matrix4x4 TextMatrix(TextMesh t, Camera cam)
    {
        if (!t.Billboard) return t.Transform.LocalToWorldMatrix;
        return Matrix4x4.CreateScale(t.Transform.LocalScale) * Matrix4x4.CreateFromQuaternion(cam.Transform.Rotation)
               * Matrix4x4.CreateTranslation(t.Transform.Position);
    }
}

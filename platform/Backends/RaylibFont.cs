using System.IO.MemoryMappedFiles;
using System.Numerics;
using Raylib_cs;
using Color = Brantoleum.Platform.Core.Color;

namespace Brantoleum.Platform.Backends;

/// <summary>
/// The merged font: each codepoint's glyph comes from the first of <see cref="Fonts.Files"/> that has it,
/// rasterised once; the atlas is rebuilt when new codepoints are asked for, and built anew from the files when a
/// new glyph set starts (<see cref="Fonts.UseGlyphSet"/>). Without any font file it falls back to raylib's
/// built-in font (ASCII only).
/// </summary>
internal sealed unsafe class RaylibFont : IDisposable
{
    /// <summary>Pixel height the glyphs are rasterised at; larger text is scaled up from it.</summary>
    public const int BaseSize = 64;
    private const int Padding = 4;
    private const float LineSpacing = 1.15f;

    private readonly List<MappedFile> m_Files = new();
    private readonly Dictionary<int, GlyphInfo> m_Glyphs = new();
    private readonly HashSet<int> m_Tried = new();
    private readonly Dictionary<int, int> m_Index = new();
    private readonly HashSet<string> m_Reported = new();
    private bool m_Builtin;
    private Font m_Font;
    private GlyphInfo* m_Array;
    private int m_Version = -1;
    private int m_Generation;
    private int m_Fallback;

    public RaylibFont()
    {
        Fonts.Require(Fonts.AlwaysSet);
        m_Generation = Fonts.Generation;
        LoadFiles();
        Update();
    }

    public Font Font => m_Font;

    /// <summary>Changes whenever the glyph atlas is made anew (glyphs drawn earlier may now look different).</summary>
    public int AtlasVersion { get; private set; }

    /// <summary>Reads <see cref="Fonts.Files"/>; a missing file gets one log line, none at all the built-in font.</summary>
    private void LoadFiles()
    {
        ReleaseFiles();
        foreach (string name in Fonts.Files)
        {
            string? path = Fonts.Resolve(name);
            if (path == null)
            {
                if (m_Reported.Add(name))
                    Log.Warning($"font: {name} not found{(Fonts.PackageOf(name) is string package ? $" (Debian package {package})" : "")}; its scripts come from the other font files or show as '?'");
                continue;
            }
            try
            {
                m_Files.Add(MappedFile.Open(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Warning($"font: {path} not readable: {e.Message}");
            }
        }
        m_Builtin = m_Files.Count == 0;
        if (!m_Builtin) return;
        if (m_Reported.Add(""))
            Log.Warning($"font: none of {string.Join(", ", Fonts.Files)} found; using the built-in font (ASCII only)");
        m_Font = Raylib.GetFontDefault();
        Index();
    }

    /// <summary>Starts over from the font files when a new glyph set began, then rasterises what is new.</summary>
    public void Update()
    {
        if (m_Generation != Fonts.Generation)
        {
            m_Generation = Fonts.Generation;
            ReleaseAtlas();
            ReleaseGlyphs();
            LoadFiles();
            m_Version = -1;
        }
        if (m_Builtin || m_Version == Fonts.Version) return;
        m_Version = Fonts.Version;
        var fresh = new List<int>();
        foreach (int cp in Fonts.Wanted)
            if (m_Tried.Add(cp)) fresh.Add(cp);
        if (fresh.Count == 0) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Rasterise(fresh);
        Rebuild();
        if (fresh.Count > 64)
            Log.Info($"font: {fresh.Count} glyphs added, {m_Glyphs.Count} in the atlas, {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:F0} ms");
    }

    private void Rasterise(List<int> codepoints)
    {
        List<int> missing = codepoints;
        foreach (MappedFile file in m_Files)
        {
            if (missing.Count == 0) break;
            int[] cps = missing.ToArray();
            GlyphInfo* glyphs;
            fixed (int* cp = cps)
                glyphs = Raylib.LoadFontData(file.Data, file.Length, BaseSize, cp, cps.Length, FontType.Default);
            if (glyphs == null) continue;
            var still = new List<int>();
            for (int i = 0; i < cps.Length; i++)
            {
                GlyphInfo g = glyphs[i];
                if (g.Image.Data != null || g.AdvanceX > 0) m_Glyphs[cps[i]] = g;
                else still.Add(cps[i]);
            }
            Raylib.MemFree(glyphs); // the glyph images now belong to m_Glyphs
            missing = still;
        }
        // Spaces other than U+0020 often have no outline: give them the advance of a plain space.
        var unknown = new List<int>();
        foreach (int cp in missing)
        {
            if (char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF)) && m_Glyphs.TryGetValue(' ', out GlyphInfo sp))
            {
                Image blank = Raylib.GenImageColor(1, 1, new Raylib_cs.Color(0, 0, 0, 0));
                Raylib.ImageFormat(ref blank, PixelFormat.UncompressedGrayscale);
                m_Glyphs[cp] = new GlyphInfo { Value = cp, AdvanceX = sp.AdvanceX, Image = blank };
            }
            else unknown.Add(cp);
        }
        foreach (int cp in unknown) Fonts.ReportMissing(cp);
        if (unknown.Count > 0)
            Log.Info($"font: no glyph for {string.Join(" ", unknown.Take(12).Select(c => $"U+{c:X4}"))}{(unknown.Count > 12 ? $" and {unknown.Count - 12} more" : "")}");
    }

    private void Rebuild()
    {
        ReleaseAtlas();
        int n = m_Glyphs.Count;
        if (n == 0)
        {
            // The files had not one glyph asked for: the built-in font still draws ASCII.
            m_Builtin = true;
            m_Font = Raylib.GetFontDefault();
            Index();
            return;
        }
        m_Array = (GlyphInfo*)Raylib.MemAlloc((uint)(n * sizeof(GlyphInfo)));
        int k = 0;
        foreach (GlyphInfo g in m_Glyphs.Values) m_Array[k++] = g;
        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(m_Array, &recs, n, BaseSize, Padding, 1);
        // Uploaded in RGBA, the format of every other mipmapped texture: the software renderer builds its level-making
        // code once per format, about 0.1 s at start, and the grey-and-alpha atlas draws exactly the same pixels as RGBA.
        Image rgba = ToRgba(atlas);
        if (rgba.Data != atlas.Data) Raylib.UnloadImage(atlas);
        atlas = rgba;
        Texture2D tex = RaylibMipmaps.Load(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        m_Font = new Font { BaseSize = BaseSize, GlyphCount = n, GlyphPadding = Padding, Texture = tex, Recs = recs, Glyphs = m_Array };
        Index();
        AtlasVersion++;
    }

    /// <summary>
    /// A grey-and-alpha image in RGBA, byte for byte as <see cref="Raylib.ImageFormat"/> makes it (the grey into red,
    /// green and blue), without raylib's trip through floating-point colours; any other image is converted by raylib in
    /// place and returned.
    /// </summary>
    internal static Image ToRgba(Image img)
    {
        int n = img.Width * img.Height;
        byte* dst = img.Format == PixelFormat.UncompressedGrayAlpha && n > 0 ? (byte*)Raylib.MemAlloc((uint)(n * 4)) : null;
        if (dst == null)
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            return img;
        }
        byte* src = (byte*)img.Data;
        for (int i = 0; i < n; i++)
        {
            byte grey = src[2 * i];
            dst[4 * i] = grey;
            dst[4 * i + 1] = grey;
            dst[4 * i + 2] = grey;
            dst[4 * i + 3] = src[2 * i + 1];
        }
        return new Image { Data = dst, Width = img.Width, Height = img.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private void Index()
    {
        if (m_Builtin) AtlasVersion++;
        m_Index.Clear();
        m_Fallback = 0;
        for (int i = 0; i < m_Font.GlyphCount; i++)
        {
            m_Index[m_Font.Glyphs[i].Value] = i;
            if (m_Font.Glyphs[i].Value == '?') m_Fallback = i;
        }
    }

    private void ReleaseAtlas()
    {
        if (m_Builtin || m_Array == null) return;
        Raylib.UnloadTexture(m_Font.Texture);
        Raylib.MemFree(m_Font.Recs);
        Raylib.MemFree(m_Array);
        m_Array = null;
        m_Font = default;
    }

    /// <summary>The glyph of a codepoint: its metrics and atlas rectangle (the '?' glyph when there is none).</summary>
    private int GlyphIndex(int cp) => m_Index.TryGetValue(cp, out int i) ? i : m_Fallback;

    private float Advance(int i) => m_Font.Glyphs[i].AdvanceX != 0 ? m_Font.Glyphs[i].AdvanceX : m_Font.Recs[i].Width;

    private float Spacing => m_Builtin ? 1f : 0f;

    /// <summary>Width in pixels at <paramref name="size"/> of text[start..end) (one line).</summary>
    public float MeasureLine(ReadOnlySpan<char> text, int start, int end, float size)
    {
        if (m_Font.GlyphCount == 0) return 0;
        float w = 0;
        for (int i = start; i < end; i++)
        {
            int cp = NextCodepoint(text, ref i);
            w += Advance(GlyphIndex(cp)) + Spacing;
        }
        return w * size / m_Font.BaseSize;
    }

    /// <summary>Height of one line of text at <paramref name="size"/>.</summary>
    public static float LineHeight(float size) => size * LineSpacing;

    /// <summary>Number of lines and the widest line's width, in pixels at <paramref name="size"/>.</summary>
    public (int Lines, float Width) Measure(ReadOnlySpan<char> text, float size)
    {
        int lines = 0;
        float width = 0;
        for (int start = 0; start <= text.Length; lines++)
        {
            int end = LineEnd(text, start);
            width = MathF.Max(width, MeasureLine(text, start, end, size));
            start = end + 1;
        }
        return (lines, width);
    }

    /// <summary>Index of the '\n' ending the line that starts at <paramref name="start"/>, or the text's length.</summary>
    public static int LineEnd(ReadOnlySpan<char> text, int start)
    {
        int e = text[start..].IndexOf('\n');
        return e < 0 ? text.Length : start + e;
    }

    /// <summary>Queues one line in window pixels, its top left at <paramref name="pos"/>.</summary>
    public void DrawLine2D(ReadOnlySpan<char> text, int start, int end, Vector2 pos, float size, Raylib_cs.Color tint)
    {
        var quads = new LineQuadWalk(this, text, start, end, size, pos);
        while (quads.Next(out Rectangle src, out Rectangle dst))
            Raylib.DrawTexturePro(m_Font.Texture, src, dst, Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// The rectangle covered by the quads <see cref="DrawLine2D"/> queues for text[start..end), relative to its
    /// <c>pos</c>; null when it draws none.
    /// </summary>
    public Rectangle? LineQuads(ReadOnlySpan<char> text, int start, int end, float size)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var quads = new LineQuadWalk(this, text, start, end, size, Vector2.Zero);
        while (quads.Next(out _, out Rectangle q))
        {
            x0 = MathF.Min(x0, q.X);
            y0 = MathF.Min(y0, q.Y);
            x1 = MathF.Max(x1, q.X + q.Width);
            y1 = MathF.Max(y1, q.Y + q.Height);
        }
        return x1 > x0 ? new Rectangle(x0, y0, x1 - x0, y1 - y0) : null;
    }

    // The glyph quads of one line, left to right: each drawn glyph's padded atlas rectangle and its quad, the line's
    // top left at pos. Blanks and empty glyphs only advance. A struct, so walking a line allocates nothing.
    private ref struct LineQuadWalk
    {
        private readonly RaylibFont m_Font;
        private readonly ReadOnlySpan<char> m_Text;
        private readonly int m_End;
        private readonly float m_Scale, m_Y;
        private int m_Index;
        private float m_X;

        public LineQuadWalk(RaylibFont font, ReadOnlySpan<char> text, int start, int end, float size, Vector2 pos)
        {
            m_Font = font;
            m_Text = text;
            m_End = end;
            m_Scale = font.m_Font.GlyphCount == 0 ? 0 : size / font.m_Font.BaseSize;
            m_Index = font.m_Font.GlyphCount == 0 ? end : start;
            m_X = pos.X;
            m_Y = pos.Y;
        }

        public bool Next(out Rectangle src, out Rectangle quad)
        {
            RaylibFont font = m_Font;
            float s = m_Scale;
            while (m_Index < m_End)
            {
                int cp = NextCodepoint(m_Text, ref m_Index);
                m_Index++;
                int gi = font.GlyphIndex(cp);
                GlyphInfo g = font.m_Font.Glyphs[gi];
                Rectangle r = font.m_Font.Recs[gi];
                float x = m_X;
                m_X += (font.Advance(gi) + font.Spacing) * s;
                if (cp == ' ' || cp == '\t' || r.Width <= 0) continue;
                src = new Rectangle(r.X - Padding, r.Y - Padding, r.Width + 2 * Padding, r.Height + 2 * Padding);
                quad = new Rectangle(x + (g.OffsetX - Padding) * s, m_Y + (g.OffsetY - Padding) * s, src.Width * s, src.Height * s);
                return true;
            }
            src = quad = default;
            return false;
        }
    }

    /// <summary>Queues a 3D text as textured quads on its object's XY plane (x right, y up), world matrix given.</summary>
    public void Draw3D(TextMesh t, Matrix4x4 world)
    {
        if (m_Font.GlyphCount == 0) return;
        float s = t.CharacterSize / m_Font.BaseSize;
        (float top, int col) = Block3D(t);
        if (t.Outline.A > 0)
        {
            float o = m_Font.BaseSize * 0.06f;
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4;
                Emit3D(t.Text, world, s, top, col, new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o), ToRl(t.Outline));
            }
        }
        Emit3D(t.Text, world, s, top, col, Vector2.Zero, ToRl(t.Color));
    }

    /// <summary>
    /// The rectangle on the text's XY plane (object units, y up) that holds every quad <see cref="Draw3D"/> queues for
    /// it, outline included; null when it queues none.
    /// </summary>
    public (Vector2 Min, Vector2 Max)? Bounds3D(TextMesh t)
    {
        if (m_Font.GlyphCount == 0) return null;
        float s = t.CharacterSize / m_Font.BaseSize;
        (float top, int col) = Block3D(t);
        float o = t.Outline.A > 0 ? m_Font.BaseSize * 0.06f : 0f;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var quads = new BlockQuadWalk(this, t.Text, top, col, Vector2.Zero);
        while (quads.Next(out _, out float x0, out float y0, out float x1, out float y1))
        {
            minX = MathF.Min(minX, x0 - o);
            maxX = MathF.Max(maxX, x1 + o);
            minY = MathF.Min(minY, y0 - o);
            maxY = MathF.Max(maxY, y1 + o);
        }
        if (maxX <= minX || maxY <= minY) return null;
        return (new Vector2(minX * s, -maxY * s), new Vector2(maxX * s, -minY * s));
    }

    // The font pixels above the text's origin and the anchor's column (0 left, 1 centre, 2 right).
    private (float Top, int Col) Block3D(TextMesh t)
    {
        float size = m_Font.BaseSize;
        (int lines, _) = Measure(t.Text, size);
        float blockH = lines * LineHeight(size);
        int col = (int)t.Anchor % 3, row = (int)t.Anchor / 3;
        return (row == 0 ? 0 : row == 1 ? blockH * 0.5f : blockH, col);
    }

    private void Emit3D(string text, Matrix4x4 world, float s, float top, int col, Vector2 nudge, Raylib_cs.Color tint)
    {
        float tw = m_Font.Texture.Width, th = m_Font.Texture.Height;
        Rlgl.SetTexture(m_Font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var quads = new BlockQuadWalk(this, text, top, col, nudge);
        while (quads.Next(out Rectangle r, out float x0, out float y0, out float x1, out float y1))
        {
            if (Rlgl.CheckRenderBatchLimit(4))
            {
                Rlgl.SetTexture(m_Font.Texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            }
            float u0 = (r.X - Padding) / tw, u1 = (r.X + r.Width + Padding) / tw;
            float v0 = (r.Y - Padding) / th, v1 = (r.Y + r.Height + Padding) / th;
            Vertex(world, x0 * s, -y0 * s, u0, v0);
            Vertex(world, x0 * s, -y1 * s, u0, v1);
            Vertex(world, x1 * s, -y1 * s, u1, v1);
            Vertex(world, x1 * s, -y0 * s, u1, v0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // The glyph quads of a 3D text, line after line, in font pixels (x right, y down from the block's top, which is
    // top pixels above the origin): each drawn glyph's atlas rectangle and its padded corners, all moved by nudge (an
    // outline layer). Blanks and empty glyphs only advance. A struct, so walking a text allocates nothing.
    private ref struct BlockQuadWalk
    {
        private readonly RaylibFont m_Font;
        private readonly string m_Text;
        private readonly int m_Col;
        private readonly Vector2 m_Nudge;
        private int m_Start, m_End, m_Index;
        private float m_X, m_LineY;

        public BlockQuadWalk(RaylibFont font, string text, float top, int col, Vector2 nudge)
        {
            m_Font = font;
            m_Text = text;
            m_Col = col;
            m_Nudge = nudge;
            m_LineY = -top;
            m_Start = 0;
            BeginLine();
        }

        private void BeginLine()
        {
            m_End = LineEnd(m_Text, m_Start);
            float w = m_Font.MeasureLine(m_Text, m_Start, m_End, m_Font.m_Font.BaseSize);
            m_X = (m_Col == 0 ? 0 : m_Col == 1 ? -w * 0.5f : -w) + m_Nudge.X;
            m_Index = m_Start;
        }

        public bool Next(out Rectangle rec, out float x0, out float y0, out float x1, out float y1)
        {
            RaylibFont font = m_Font;
            while (true)
            {
                while (m_Index < m_End)
                {
                    int cp = NextCodepoint(m_Text, ref m_Index);
                    m_Index++;
                    int gi = font.GlyphIndex(cp);
                    GlyphInfo g = font.m_Font.Glyphs[gi];
                    Rectangle r = font.m_Font.Recs[gi];
                    float x = m_X;
                    m_X += font.Advance(gi) + font.Spacing;
                    if (cp == ' ' || cp == '\t' || r.Width <= 0) continue;
                    rec = r;
                    x0 = x + g.OffsetX - Padding;
                    x1 = x0 + r.Width + 2 * Padding;
                    y0 = m_LineY + g.OffsetY - Padding + m_Nudge.Y;
                    y1 = y0 + r.Height + 2 * Padding;
                    return true;
                }
                m_LineY += LineHeight(m_Font.m_Font.BaseSize);
                m_Start = m_End + 1;
                if (m_Start > m_Text.Length)
                {
                    rec = default;
                    x0 = y0 = x1 = y1 = 0;
                    return false;
                }
                BeginLine();
            }
        }
    }

    private static void Vertex(Matrix4x4 world, float x, float y, float u, float v)
    {
        Vector3 p = Vector3.Transform(new Vector3(x, y, 0), world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(c, text[++i]);
        return c;
    }

    private static Raylib_cs.Color ToRl(Color c) => new(
        (byte)MathF.Round(MathUtil.Clamp01(c.R) * 255), (byte)MathF.Round(MathUtil.Clamp01(c.G) * 255),
        (byte)MathF.Round(MathUtil.Clamp01(c.B) * 255), (byte)MathF.Round(MathUtil.Clamp01(c.A) * 255));

    private void ReleaseGlyphs()
    {
        foreach (GlyphInfo g in m_Glyphs.Values) Raylib.UnloadImage(g.Image);
        m_Glyphs.Clear();
        m_Tried.Clear();
    }

    private void ReleaseFiles()
    {
        foreach (MappedFile file in m_Files) file.Dispose();
        m_Files.Clear();
    }

    public void Dispose()
    {
        ReleaseAtlas();
        ReleaseGlyphs();
        ReleaseFiles();
    }

    /// <summary>
    /// A font file mapped read-only. Glyphs are rasterised from it whenever new text needs them, and the files run to
    /// several megabytes (the CJK faces): mapped, only the pages the rasteriser reads are resident, and they are the
    /// page cache's, where read into arrays they would be the GC heap's, whole, for the life of the game.
    /// </summary>
    internal sealed class MappedFile : IDisposable
    {
        private readonly MemoryMappedFile m_Map;
        private readonly MemoryMappedViewAccessor m_View;
        private bool m_Disposed;

        private MappedFile(MemoryMappedFile map, MemoryMappedViewAccessor view, int length)
        {
            m_Map = map;
            m_View = view;
            Length = length;
            byte* p = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
            Data = p + view.PointerOffset;
        }

        public byte* Data { get; }
        public int Length { get; }

        /// <summary>Maps <paramref name="path"/>; an empty or unreadable file throws (ArgumentException, IOException).</summary>
        public static MappedFile Open(string path)
        {
            long length = new FileInfo(path).Length;
            if (length is <= 0 or > int.MaxValue) throw new IOException($"{length} bytes is no font file");
            var map = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            try
            {
                return new MappedFile(map, map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read), (int)length);
            }
            catch
            {
                map.Dispose();
                throw;
            }
        }

        public void Dispose()
        {
            if (m_Disposed) return;
            m_Disposed = true;
            m_View.SafeMemoryMappedViewHandle.ReleasePointer();
            m_View.Dispose();
            m_Map.Dispose();
        }
    }
}

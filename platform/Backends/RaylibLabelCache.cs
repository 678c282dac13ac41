using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Color;

namespace Brantoleum.Platform.Backends;

/// <summary>
/// Outlined labels kept as pictures: an outline is the text drawn eight times around the fill, and a software
/// renderer pays for every one of those glyph pixels each frame. A label that keeps its look through a tick (the game
/// moves only in ticks, and a window frame rate above the tick rate draws each tick's look two or three times) is
/// drawn once into a texture of its own, in window pixels at the same sub-pixel place, and shown from it with one
/// quad until its text, size, colours, place or the font change. Labels that change from tick to tick (a rolling
/// score, a growing combo) are drawn directly: a picture of them would be shown once or twice and thrown away, and
/// its read-back (below) waits for the renderer's threads, milliseconds on a busy machine.
/// The pictures are drawn before the frame (<see cref="Prepare"/>, <see cref="BeginPicture"/>), and shown in it
/// (<see cref="Shows"/>, <see cref="Show"/>).
/// A picture is shown from a copy uploaded from memory, not from the texture it was drawn into: the software
/// renderer remembers which textures its recent passes drew into, and binding one of those to draw with makes it
/// finish the frame drawn so far first (and again at every frame, for as long as it remembers), which cut a fifth of
/// the play frames in two. Reading the small picture back once costs less.
/// </summary>
internal sealed class RaylibLabelCache : IDisposable
{
    // Frames a label may go undrawn before its texture is freed.
    private const int KeepFrames = 120;

    // Frames a look that saw no tick must stay the same before it gets a picture all the same (a game stopped between
    // ticks, as a replay at its end).
    private const int StillFrames = 120;
    private const int MaxSide = 4096;

    private readonly Dictionary<UiLabel, Entry> m_Entries = new();
    private Entry? m_Drawing;
    private readonly List<UiLabel> m_Stale = new();
    // Entries of labels gone stale, kept for the next labels to come: a label shown again after a pause (a panel
    // opened once more) makes no new entry.
    private readonly Stack<Entry> m_Free = new();
    private int m_Frame;

    /// <summary>
    /// What decides the picture: the lines, their size and place, the colours and the font's atlas. The text is the
    /// label's characters as they are this frame; a look kept past the frame holds a copy (<see cref="Keep"/>).
    /// </summary>
    internal readonly record struct Look(ReadOnlyMemory<char> Text, float Size, TextAlign Align, float X, float Width, float Top, Rl Tint, Rl Outline, int Atlas)
    {
        // Compared for every label every frame: field by field, since the generated comparison boxes the two
        // raylib colours (they are not equatable) each time.
        public bool Equals(Look other) =>
            Text.Span.SequenceEqual(other.Text.Span) && Size.Equals(other.Size) && Align == other.Align
            && X.Equals(other.X) && Width.Equals(other.Width) && Top.Equals(other.Top)
            && Same(Tint, other.Tint) && Same(Outline, other.Outline) && Atlas == other.Atlas;

        public override int GetHashCode() => HashCode.Combine(string.GetHashCode(Text.Span), Size, Align, X, Width, Top, Pack(Tint), Pack(Outline));

        private static bool Same(Rl a, Rl b) => Pack(a) == Pack(b);

        private static int Pack(Rl c) => c.R | c.G << 8 | c.B << 16 | c.A << 24;
    }

    /// <summary>Labels shown from their texture in the frame drawn last.</summary>
    public int Shown { get; private set; }

    /// <summary>Counts a frame and frees the textures of labels not drawn for a while.</summary>
    public void NextFrame()
    {
        Shown = 0;
        if (++m_Frame % 60 != 0) return;
        foreach ((UiLabel label, Entry e) in m_Entries)
            if (m_Frame - e.LastDrawn > KeepFrames) m_Stale.Add(label);
        foreach (UiLabel label in m_Stale)
        {
            Entry e = m_Entries[label];
            e.Release();
            m_Entries.Remove(label);
            m_Free.Push(e.Cleared());
        }
        m_Stale.Clear();
    }

    /// <summary>What to do with a label this frame.</summary>
    public enum Step
    {
        /// <summary>Draw the text directly (a look seen for the first time may be one frame of a tween).</summary>
        Direct,

        /// <summary>Draw the text into the label's texture (<see cref="BeginPicture"/>, <see cref="EndPicture"/>), to show from it.</summary>
        Picture,

        /// <summary>The texture shows this look already: <see cref="Show"/>.</summary>
        Show,
    }

    /// <summary>
    /// Decides how <paramref name="label"/> is drawn as <paramref name="look"/> this frame; <paramref name="tick"/>
    /// counts the ticks run so far.
    /// </summary>
    public Step Prepare(UiLabel label, in Look look, long tick)
    {
        if (!m_Entries.TryGetValue(label, out Entry? e))
        {
            e = m_Free.Count > 0 ? m_Free.Pop() : new Entry();
            m_Entries.Add(label, e);
        }
        e.LastDrawn = m_Frame;
        if (e.HasPicture && e.Drawn == look) return Step.Show;
        if (e.Seen == look && e.SeenFrame == m_Frame - 1)
        {
            e.SeenFrame = m_Frame;
            return tick != e.SeenTick || m_Frame - e.SeenSince >= StillFrames ? Step.Picture : Step.Direct;
        }
        e.Seen = Keep(look, ref e.SeenChars);
        e.SeenFrame = e.SeenSince = m_Frame;
        e.SeenTick = tick;
        return Step.Direct;
    }

    /// <summary>
    /// Points drawing at the label's texture, cleared, in window pixels, composing premultiplied colour; false (and
    /// nothing changed) when there is nothing to draw or no texture could be made. The scissor is off afterwards.
    /// </summary>
    public bool BeginPicture(UiLabel label, in Look look, RaylibFont font)
    {
        Entry e = m_Entries[label];
        Rectangle b = Bounds(look, font);
        Vector2 k = FramebufferScale();
        int x0 = (int)MathF.Floor(b.X * k.X), y0 = (int)MathF.Floor(b.Y * k.Y);
        int w = (int)MathF.Ceiling((b.X + b.Width) * k.X) - x0, h = (int)MathF.Ceiling((b.Y + b.Height) * k.Y) - y0;
        if (b.Width <= 0 || w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) return false;
        Rlgl.DrawRenderBatchActive();
        if (!e.HasPicture || e.Target.Texture.Width != w || e.Target.Texture.Height != h)
        {
            e.Release();
            e.Target = Raylib.LoadRenderTexture(w, h);
            if (e.Target.Id == 0) return false;
            Raylib.SetTextureFilter(e.Target.Texture, TextureFilter.Point);
            e.HasPicture = true;
        }
        e.Drawn = Keep(look, ref e.DrawnChars);
        m_Drawing = e;
        // Whole framebuffer pixels: each texel lands on one screen pixel, and the glyphs keep their sub-pixel place.
        e.Place = new Rectangle(x0 / k.X, y0 / k.Y, w / k.X, h / k.Y);

        Rlgl.DisableScissorTest();
        Rlgl.EnableFramebuffer(e.Target.Id);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(e.Place.X, e.Place.X + e.Place.Width, e.Place.Y + e.Place.Height, e.Place.Y, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        RaylibPicture.ComposePremultiplied();
        return true;
    }

    /// <summary>The label's texture shows <paramref name="look"/>.</summary>
    public bool Shows(UiLabel label, in Look look) => m_Entries.TryGetValue(label, out Entry? e) && e.HasPicture && e.Drawn == look;

    /// <summary>Back to the window's framebuffer; the caller sets its viewport and projection again.</summary>
    public void EndPicture()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableFramebuffer();
        if (m_Drawing is not { } e) return;
        m_Drawing = null;
        // The copy to show from: the same texels, rows in the same order as the render target's.
        e.ReleaseCopy();
        e.HasCopy = RaylibPicture.TryCopy(e.Target.Texture, out e.Copy);
    }

    /// <summary>Draws the label's texture where its text goes.</summary>
    public void Show(UiLabel label)
    {
        Entry e = m_Entries[label];
        Shown++;
        Texture2D t = e.HasCopy ? e.Copy : e.Target.Texture;
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        // Render targets (and so their copies) are stored bottom row first.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), e.Place, Vector2.Zero, 0f, Rl.White);
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Window pixels covered by the label's glyph quads, outline included.</summary>
    private static Rectangle Bounds(in Look look, RaylibFont font)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        float o = RaylibBackend.OutlineOffset(look.Size);
        ReadOnlySpan<char> text = look.Text.Span;
        float lineH = RaylibFont.LineHeight(look.Size);
        float y = RaylibBackend.FirstLineY(look.Top, look.Size);
        for (int start = 0; start <= text.Length;)
        {
            int end = RaylibFont.LineEnd(text, start);
            float x = RaylibBackend.LineX(look.Align, look.X, look.Width, font.MeasureLine(text, start, end, look.Size));
            if (font.LineQuads(text, start, end, look.Size) is { } q)
            {
                x0 = MathF.Min(x0, x + q.X - o);
                y0 = MathF.Min(y0, y + q.Y - o);
                x1 = MathF.Max(x1, x + q.X + q.Width + o);
                y1 = MathF.Max(y1, y + q.Y + q.Height + o);
            }
            y += lineH;
            start = end + 1;
        }
        return x1 > x0 && y1 > y0 ? new Rectangle(x0, y0, x1 - x0, y1 - y0) : default;
    }

    /// <summary>
    /// <paramref name="look"/> with text that stays as it is: a string's characters already do; characters a label
    /// writes over (a number counting up) are copied into <paramref name="buffer"/>, kept for the next copy.
    /// </summary>
    private static Look Keep(in Look look, ref char[]? buffer)
    {
        if (MemoryMarshal.TryGetString(look.Text, out _, out _, out _)) return look;
        ReadOnlySpan<char> text = look.Text.Span;
        if (buffer == null || buffer.Length < text.Length) buffer = new char[Math.Max(text.Length, 32)];
        text.CopyTo(buffer);
        return look with { Text = buffer.AsMemory(0, text.Length) };
    }

    private static Vector2 FramebufferScale()
    {
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        return new Vector2(sw > 0 ? Raylib.GetRenderWidth() / (float)sw : 1f, sh > 0 ? Raylib.GetRenderHeight() / (float)sh : 1f);
    }

    public void Dispose()
    {
        foreach (Entry e in m_Entries.Values) e.Release();
        m_Entries.Clear();
    }

    private sealed class Entry
    {
        public RenderTexture2D Target;
        public bool HasPicture;
        public Look Drawn, Seen;
        public char[]? DrawnChars, SeenChars;
        public int SeenFrame = int.MinValue, SeenSince, LastDrawn;
        public long SeenTick;
        public Rectangle Place;

        /// <summary>The picture uploaded from memory, shown instead of the render target itself.</summary>
        public Texture2D Copy;
        public bool HasCopy;

        public void ReleaseCopy()
        {
            if (HasCopy) Raylib.UnloadTexture(Copy);
            Copy = default;
            HasCopy = false;
        }

        public void Release()
        {
            if (HasPicture) Raylib.UnloadRenderTexture(Target);
            Target = default;
            HasPicture = false;
            ReleaseCopy();
        }

        /// <summary>As a new entry, its texture released; the character buffers stay for the next label.</summary>
        public Entry Cleared()
        {
            Drawn = Seen = default;
            SeenFrame = int.MinValue;
            SeenSince = LastDrawn = 0;
            SeenTick = 0;
            Place = default;
            return this;
        }
    }
}

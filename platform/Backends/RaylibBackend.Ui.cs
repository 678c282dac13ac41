using System.Numerics;
using Raylib_cs;
using Color = Brantoleum.Platform.Core.Color;

namespace Brantoleum.Platform.Backends;

public sealed partial class RaylibBackend
{
    private const int CornerSegments = 8;
    private const float CaretBlinkSeconds = 0.5f;
    private const float InputPadding = 14f;

    /// <summary>Scissor currently applied, window pixels from the top left; null for none.</summary>
    private Rectangle? m_Scissor;

    /// <summary>The UI, back to front, in window pixels over everything the cameras drew.</summary>
    private void DrawUi(RaylibGpu gpu, RaylibFont font, int sw, int sh)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, sw, sh, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        m_Scissor = null;

        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        IReadOnlyList<UiElement> order = Ui.Ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            UiElement e = order[i];
            if (e is not UiImage && e is not UiLabel && e is not UiMeshView) continue;
            float alpha = e.WorldAlpha;
            if (alpha <= 0.001f) continue;
            Rectangle? clip = ClipOf(e);
            if (clip is { Width: <= 0 } or { Height: <= 0 }) continue;
            SetScissor(clip, sh);
            Rectangle rect = ToWindow(e.CanvasRect);
            float press = PressOf(e, ref rect);
            switch (e)
            {
                case UiTextInput input: DrawTextInput(input, rect, alpha, gpu, font, clip, sh); break;
                case UiImage img: DrawImage(img, rect, img is UiButton b ? b.CurrentColor : img.Color, alpha, gpu, clip, sh, press); break;
                case UiLabel label: DrawLabel(label, rect, alpha, font, press); break;
                case UiMeshView view: DrawMeshView(view, rect, gpu, sw, sh); break;
            }
        }
        SetScissor(null, sh);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// A mesh inside its UI rectangle: its own viewport and perspective, a depth buffer cleared under it, the
    /// scene's light; then the UI's flat projection comes back for the elements after it.
    /// </summary>
    private void DrawMeshView(UiMeshView view, Rectangle rect, RaylibGpu gpu, int sw, int sh)
    {
        if (view.Mesh == null || rect.Width < 1 || rect.Height < 1) return;
        Rlgl.DrawRenderBatchActive();
        Vector2 k = FramebufferScale();
        int x = (int)MathF.Round(rect.X * k.X), y = (int)MathF.Round((sh - (rect.Y + rect.Height)) * k.Y);
        int w = (int)MathF.Round(rect.Width * k.X), h = (int)MathF.Round(rect.Height * k.Y);
        Rectangle? scissor = m_Scissor;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.Viewport(x, y, w, h);

        // System.Numerics matrices are row-vector; raylib's are column-vector: hand over the transposes.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.ProjectionMatrix(rect.Width / rect.Height)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        gpu.SetFrameUniforms(m_Light, new Vector3(0, 0, -view.Distance));
        gpu.Draw(view.Mesh, view.Material, view.ModelMatrix);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();

        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, sw, sh, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        m_Scissor = null;
        SetScissor(scissor, sh);
        if (scissor == null) Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// A pressed button is drawn smaller with everything on it, around its centre: <paramref name="rect"/> is moved
    /// in, and the factor returned scales corner radii, outlines and text. Only the drawing changes; the button's
    /// hit area stays, so a press near its edge still clicks.
    /// </summary>
    private static float PressOf(UiElement e, ref Rectangle rect)
    {
        for (UiElement? p = e; p != null; p = p.ParentElement)
        {
            if (p is not UiButton { IsPressed: true } b || b.PressedScale == 1f) continue;
            Rectangle r = ToWindow(b.CanvasRect);
            float k = b.PressedScale;
            float cx = r.X + r.Width * 0.5f, cy = r.Y + r.Height * 0.5f;
            rect = new Rectangle(cx + (rect.X - cx) * k, cy + (rect.Y - cy) * k, rect.Width * k, rect.Height * k);
            return k;
        }
        return 1f;
    }

    private static Rectangle ToWindow(Vector4 canvasRect)
    {
        Vector2 p = UiCanvas.ToWindow(new Vector2(canvasRect.X, canvasRect.Y));
        float s = UiCanvas.Scale;
        return new Rectangle(p.X, p.Y, canvasRect.Z * s, canvasRect.W * s);
    }

    /// <summary>The intersection of the rectangles of every ancestor that clips its children; null when none does.</summary>
    private Rectangle? ClipOf(UiElement e)
    {
        Rectangle? clip = null;
        for (UiElement? p = e.ParentElement; p != null; p = p.ParentElement)
        {
            if (!p.ClipChildren) continue;
            Rectangle r = ToWindow(p.CanvasRect);
            clip = clip is { } c ? Intersect(c, r) : r;
        }
        return clip;
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Applies a scissor rectangle (window pixels, top left origin), flushing what was queued under the old one.</summary>
    private void SetScissor(Rectangle? r, int sh)
    {
        if (Nullable.Equals(r, m_Scissor)) return;
        Rlgl.DrawRenderBatchActive();
        m_Scissor = r;
        if (r is not { } c)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        Vector2 k = FramebufferScale();
        int x = (int)MathF.Floor(c.X * k.X), y = (int)MathF.Floor((sh - (c.Y + c.Height)) * k.Y);
        int w = (int)MathF.Ceiling(c.Width * k.X), h = (int)MathF.Ceiling(c.Height * k.Y);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, Math.Max(0, w), Math.Max(0, h));
    }

    private static Vector2 FramebufferScale()
    {
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        return new Vector2(sw > 0 ? Raylib.GetRenderWidth() / (float)sw : 1f, sh > 0 ? Raylib.GetRenderHeight() / (float)sh : 1f);
    }

    private void DrawImage(UiImage img, Rectangle rect, Color color, float alpha, RaylibGpu gpu, Rectangle? clip, int sh, float press = 1f)
    {
        Raylib_cs.Color tint = ToRl(color.WithAlpha(color.A * alpha));
        float amount = MathUtil.Clamp01(img.FillAmount);
        if (img.FillMethod != FillMethod.None && amount <= 0f) return;
        Texture2D? tex = img.Texture != null ? gpu.GetTexture(img.Texture) : null;
        float roundness = RoundnessOf(img.CornerRadius * UiCanvas.Scale * img.WorldScale * press, rect);

        if (img.FillMethod == FillMethod.Radial && amount < 1f)
        {
            DrawRadial(rect, amount, tex ?? gpu.White, tint);
            return;
        }
        bool partial = img.FillMethod is FillMethod.Horizontal or FillMethod.Vertical && amount < 1f;
        if (partial)
        {
            // The fill cuts the whole shape, so a rounded bar keeps its rounded ends.
            Rectangle cut = img.FillMethod == FillMethod.Horizontal
                ? new Rectangle(rect.X, rect.Y, rect.Width * amount, rect.Height)
                : new Rectangle(rect.X, rect.Y + rect.Height * (1 - amount), rect.Width, rect.Height * amount);
            SetScissor(clip is { } c ? Intersect(c, cut) : cut, sh);
        }
        if (tex is { } t)
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), rect, Vector2.Zero, 0f, tint);
        else if (roundness > 0f)
            Raylib.DrawRectangleRounded(rect, roundness, CornerSegments, tint);
        else
            Raylib.DrawRectangleRec(rect, tint);
        if (partial) SetScissor(clip, sh);

        if (img.OutlineWidth > 0f && img.OutlineColor.A > 0f)
        {
            Raylib_cs.Color oc = ToRl(img.OutlineColor.WithAlpha(img.OutlineColor.A * alpha));
            float thick = MathF.Max(1f, img.OutlineWidth * UiCanvas.Scale * img.WorldScale * press);
            if (roundness > 0f) Raylib.DrawRectangleRoundedLinesEx(rect, roundness, CornerSegments, thick, oc);
            else Raylib.DrawRectangleLinesEx(rect, thick, oc);
        }
        if (img is UiButton { ShowsFocus: true })
        {
            // The focus ring: a bright line just outside the face, so it reads on any colour.
            float ring = MathF.Max(2f, 4f * UiCanvas.Scale);
            var outer = new Rectangle(rect.X - ring * 1.5f, rect.Y - ring * 1.5f, rect.Width + ring * 3f, rect.Height + ring * 3f);
            Raylib.DrawRectangleRoundedLinesEx(outer, RoundnessOf(img.CornerRadius * UiCanvas.Scale + ring, outer), CornerSegments, ring,
                new Raylib_cs.Color((byte)255, (byte)226, (byte)122, (byte)(255 * alpha)));
        }
    }

    private static float RoundnessOf(float radiusPixels, Rectangle rect)
    {
        float m = MathF.Min(rect.Width, rect.Height);
        return radiusPixels <= 0f || m <= 0f ? 0f : MathF.Min(1f, radiusPixels * 2f / m);
    }

    /// <summary>A clockwise sweep from twelve o'clock covering <paramref name="amount"/> of the rectangle.</summary>
    private static void DrawRadial(Rectangle rect, float amount, Texture2D tex, Raylib_cs.Color tint)
    {
        Vector2 c = new(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        float hw = rect.Width * 0.5f, hh = rect.Height * 0.5f;
        // Angles in screen space (y down): −90° is up and angles grow clockwise.
        float start = -90f, end = start + 360f * amount;
        Span<float> angles = stackalloc float[7];
        int n = 0;
        angles[n++] = start;
        float corner = MathF.Atan2(hh, hw) * MathUtil.Rad2Deg;
        ReadOnlySpan<float> corners = [-90f + (90f - corner), corner, 180f - corner, 180f + corner];
        foreach (float a in corners)
            if (a > start && a < end) angles[n++] = a;
        angles[n++] = end;

        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i + 1 < n; i++)
        {
            Vector2 a = EdgePoint(c, hw, hh, angles[i]), b = EdgePoint(c, hw, hh, angles[i + 1]);
            RadialVertex(rect, c);
            RadialVertex(rect, b);
            RadialVertex(rect, a);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 EdgePoint(Vector2 c, float hw, float hh, float degrees)
    {
        float r = degrees * MathUtil.Deg2Rad;
        float dx = MathF.Cos(r), dy = MathF.Sin(r);
        float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }

    private static void RadialVertex(Rectangle rect, Vector2 p)
    {
        Rlgl.TexCoord2f(rect.Width > 0 ? (p.X - rect.X) / rect.Width : 0, rect.Height > 0 ? (p.Y - rect.Y) / rect.Height : 0);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Before the frame's first pixel: the pictures due to outlined labels (<see cref="RaylibLabelCache"/>), so that
    /// each goes to the renderer ahead of the frame instead of cutting the frame's drawing in two.
    /// </summary>
    private void DrawLabelPictures(RaylibFont font)
    {
        RaylibLabelCache labels = m_Labels!;
        IReadOnlyList<UiElement> order = Ui.Ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] is not UiLabel label || label.OutlineColor.A <= 0) continue;
            // A fading label is drawn layer by layer, as it always was: the fade then shows the outline through the fill.
            float alpha = label.WorldAlpha;
            if (alpha < 1f) continue;
            if (ClipOf(label) is { Width: <= 0 } or { Height: <= 0 }) continue;
            Rectangle rect = ToWindow(label.CanvasRect);
            float press = PressOf(label, ref rect);
            if (Layout(label, rect, alpha, font, press) is not { } look) continue;
            if (labels.Prepare(label, look, Time.TickCount) != RaylibLabelCache.Step.Picture || !labels.BeginPicture(label, look, font)) continue;
            DrawLines(font, look.Text.Span, look.X, look.Width, look.Top, look.Size, look.Align, look.Tint, look.Outline);
            labels.EndPicture();
        }
    }

    private void DrawLabel(UiLabel label, Rectangle rect, float alpha, RaylibFont font, float press)
    {
        if (Layout(label, rect, alpha, font, press) is not { } look) return;
        bool outlined = label.OutlineColor.A > 0;
        if (outlined && alpha >= 1f && m_Labels!.Shows(label, look)) m_Labels.Show(label);
        else DrawLines(font, look.Text.Span, look.X, look.Width, look.Top, look.Size, look.Align, look.Tint, outlined ? look.Outline : null);
    }

    /// <summary>Where and how the label's text is drawn this frame; null when there is nothing to draw.</summary>
    private static RaylibLabelCache.Look? Layout(UiLabel label, Rectangle rect, float alpha, RaylibFont font, float press)
    {
        ReadOnlyMemory<char> text = label.TextChars;
        if (text.IsEmpty) return null;
        float size = label.FontSize * UiCanvas.Scale * label.WorldScale * press;
        if (size < 1f) return null;
        if (label.WordWrap)
        {
            (string wrapped, size) = Wrapped(label, rect, size, font);
            text = wrapped.AsMemory();
        }
        (int lines, float width) = font.Measure(text.Span, size);
        float height = lines * RaylibFont.LineHeight(size);
        if (label.ShrinkToFit && (width > rect.Width || height > rect.Height) && width > 0 && height > 0)
        {
            float k = MathF.Min(rect.Width / width, rect.Height / height);
            size *= k;
            height *= k;
        }
        Raylib_cs.Color tint = ToRl(label.Color.WithAlpha(label.Color.A * alpha));
        Raylib_cs.Color outline = ToRl(label.OutlineColor.WithAlpha(label.OutlineColor.A * alpha));
        float top = rect.Y + (rect.Height - height) * 0.5f;
        return new RaylibLabelCache.Look(text, size, label.Align, rect.X, rect.Width, top, tint, outline, font.AtlasVersion);
    }

    /// <summary>
    /// The label's text broken into lines of the rectangle's width, and the size it is drawn at: smaller, step by
    /// step, while the lines are taller than the rectangle. Kept on the label until its text or rectangle changes.
    /// </summary>
    private static (string Text, float Size) Wrapped(UiLabel label, Rectangle rect, float size, RaylibFont font)
    {
        if (label.WrapSource == label.Text && label.WrapWidth == rect.Width && label.WrapSize == size && label.WrapResult != null)
            return (label.WrapResult, label.WrapDrawn);
        string source = label.Text;
        ReadOnlySpan<char> wrapped = source;
        float drawn = size;
        for (int step = 0; step < 8; step++)
        {
            wrapped = WrapInto(source, rect.Width, drawn, font);
            (int lines, _) = font.Measure(wrapped, drawn);
            if (lines * RaylibFont.LineHeight(drawn) <= rect.Height || !label.ShrinkToFit) break;
            drawn *= 0.9f;
        }
        // A label resized every frame (a panel's entrance) mostly breaks into the same lines: the last string is kept.
        string text = label.WrapResult is { } last && wrapped.SequenceEqual(last) ? last : new string(wrapped);
        label.WrapSource = source;
        label.WrapWidth = rect.Width;
        label.WrapSize = size;
        label.WrapResult = text;
        label.WrapDrawn = drawn;
        return (text, drawn);
    }

    /// <summary>
    /// Greedy line breaking at spaces, and between characters of scripts written without spaces.
    /// </summary>
    internal static string WrapText(string text, float width, float size, RaylibFont font) => new(WrapInto(text, width, size, font));

    // The lines are put together in buffers the thread keeps (valid until its next wrap): a label that grows or
    // shrinks is wrapped anew every frame, and a string is made only for lines that differ from the last ones.
    private static ReadOnlySpan<char> WrapInto(string text, float width, float size, RaylibFont font)
    {
        char[] output = t_WrapText ??= new char[256];
        int written = 0;
        char[] line = t_WrapLine ??= new char[256];
        int n = 0, i = 0;
        while (i <= text.Length)
        {
            if (i == text.Length || text[i] == '\n')
            {
                Append(ref output, ref written, line.AsSpan(0, n));
                if (i < text.Length) Append(ref output, ref written, "\n");
                n = 0;
                i++;
                if (i > text.Length) break;
                continue;
            }
            int start = i;
            if (IsCjk(text[i])) i++;
            else if (text[i] == ' ') { i++; }
            else while (i < text.Length && text[i] != ' ' && text[i] != '\n' && !IsCjk(text[i])) i++;
            int length = i - start;
            bool space = length == 1 && text[start] == ' ';
            if (line.Length < n + length) Array.Resize(ref line, Math.Max(line.Length * 2, n + length));
            t_WrapLine = line;
            // The token goes after the line; measured together, they are the candidate line.
            text.AsSpan(start, length).CopyTo(line.AsSpan(n));
            if (n > 0 && !space && font.MeasureLine(line, 0, n + length, size) > width)
            {
                Append(ref output, ref written, line.AsSpan(0, n).TrimEnd());
                Append(ref output, ref written, "\n");
                text.AsSpan(start, length).CopyTo(line);
                n = 0;
            }
            if (n == 0 && space) continue;
            n += length;
        }
        t_WrapText = output;
        return output.AsSpan(0, written);
    }

    private static void Append(ref char[] output, ref int written, ReadOnlySpan<char> chars)
    {
        if (output.Length < written + chars.Length) Array.Resize(ref output, Math.Max(output.Length * 2, written + chars.Length));
        chars.CopyTo(output.AsSpan(written));
        written += chars.Length;
    }

    [ThreadStatic] private static char[]? t_WrapText;
    [ThreadStatic] private static char[]? t_WrapLine;

    private static bool IsCjk(char c) => c >= 0x2E80 && !(c >= 0xAC00 && c <= 0xD7A3);

    /// <summary>Offset of each of the eight outline copies around the fill, in pixels, for text of <paramref name="size"/>.</summary>
    internal static float OutlineOffset(float size) => MathF.Max(1f, size * 0.06f);

    /// <summary>
    /// Top of the first line's glyph box for a block of lines starting at <paramref name="top"/>: the font's line box
    /// is one size high, centred in the taller spaced line.
    /// </summary>
    internal static float FirstLineY(float top, float size) => top + (RaylibFont.LineHeight(size) - size) * 0.5f;

    /// <summary>Left end of a line <paramref name="width"/> wide, aligned in the span from <paramref name="x"/>, <paramref name="spanWidth"/> wide.</summary>
    internal static float LineX(TextAlign align, float x, float spanWidth, float width) => align switch
    {
        TextAlign.Left => x,
        TextAlign.Right => x + spanWidth - width,
        _ => x + (spanWidth - width) * 0.5f,
    };

    private static void DrawLines(RaylibFont font, ReadOnlySpan<char> text, float x0, float spanWidth, float top, float size, TextAlign align, Raylib_cs.Color tint, Raylib_cs.Color? outline)
    {
        float lineH = RaylibFont.LineHeight(size);
        float y = FirstLineY(top, size);
        for (int start = 0; start <= text.Length;)
        {
            int end = RaylibFont.LineEnd(text, start);
            float x = LineX(align, x0, spanWidth, font.MeasureLine(text, start, end, size));
            if (outline is { } oc)
            {
                float o = OutlineOffset(size);
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4;
                    font.DrawLine2D(text, start, end, new Vector2(x + MathF.Cos(a) * o, y + MathF.Sin(a) * o), size, oc);
                }
            }
            font.DrawLine2D(text, start, end, new Vector2(x, y), size, tint);
            y += lineH;
            start = end + 1;
        }
    }

    private void DrawTextInput(UiTextInput input, Rectangle rect, float alpha, RaylibGpu gpu, RaylibFont font, Rectangle? clip, int sh)
    {
        DrawImage(input, rect, input.Color, alpha, gpu, clip, sh);
        float scale = UiCanvas.Scale * input.WorldScale;
        float size = input.FontSize * scale;
        float pad = InputPadding * scale;
        var inner = new Rectangle(rect.X + pad, rect.Y, MathF.Max(0, rect.Width - 2 * pad), rect.Height);
        bool empty = input.Text.Length == 0;
        string text = empty ? input.Placeholder : input.Text;
        float width = font.MeasureLine(text, 0, RaylibFont.LineEnd(text, 0), size);
        // Long text scrolls left so its end (where the caret is) stays visible.
        float x = inner.X - (!empty && width > inner.Width ? width - inner.Width : 0);
        float y = rect.Y + (rect.Height - size) * 0.5f;
        Color c = empty ? input.TextColor.WithAlpha(input.TextColor.A * 0.45f) : input.TextColor;
        SetScissor(clip is { } cl ? Intersect(cl, rect) : rect, sh);
        if (text.Length > 0) font.DrawLine2D(text, 0, RaylibFont.LineEnd(text, 0), new Vector2(x, y), size, ToRl(c.WithAlpha(c.A * alpha)));
        if (input.IsFocused && (int)(Time.RealtimeSinceStartup / CaretBlinkSeconds) % 2 == 0)
        {
            float cx = empty ? inner.X : x + width;
            float thick = MathF.Max(1f, 3f * scale);
            Raylib.DrawRectangleRec(new Rectangle(cx + thick * 0.5f, y, thick, size), ToRl(input.TextColor.WithAlpha(input.TextColor.A * alpha)));
        }
        SetScissor(clip, sh);
    }
}

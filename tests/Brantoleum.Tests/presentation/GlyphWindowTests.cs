/*
 * Runs all text drawing through a single engine and window, in a fixed order: cube faces made
 * before the window, caption textures, the game's HUD in several languages, then a grid that pages
 * through the glyphs of each language. The check methods add a line to a shared failure list
 * instead of asserting, so one run reports every bad glyph or label. That list is asserted last,
 * after the static game state has been reset. Pictures are judged by counting pixels in rectangles
 * that Rect converts from canvas to window coordinates.
 */
using System.Numerics;
using System.Text;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;
using Brantoleum.Progress;
using Brantoleum.Services;
using Brantoleum.Tests.Platform;

namespace Brantoleum.Tests.Presentation;

/// <summary>
/// Every text path drawn in one real window (raylib cannot open a second window in a process reliably): the cube
/// captions, every glyph of every string table against the fallback glyph a missing one is drawn with, and the
/// HUD with a panel in the scripts that need other fonts, the language switched at run time in between.
/// </summary>
[Collection("Engine")]
public sealed class GlyphWindowTests
{
    /// <summary>
    /// The grid measures 17 * 40 = 680 by 30 * 40 = 1200 canvas units and has 510 cells.
    /// </summary>
    private const int Cell = 40, Columns = 17, Rows = 30, FontSize = 28;

    private static readonly eNATIONCODE[] s_HudLanguages = [eNATIONCODE.KO, eNATIONCODE.JP, eNATIONCODE.CN, eNATIONCODE.RU, eNATIONCODE.TR];

    /// <summary>Screenshots kept for a person to look at.</summary>
    public static string ArtefactFolder => Path.Combine(AppContext.BaseDirectory, "artefacts");

    [DisplayFact]
    public void CaptionsHudPanelsAndEveryGlyphOfEveryLanguageDraw()
    {
        // Flags, user data and managers are static and outlive a test, so they are cleared here
        // and again at the end.
        ResetGameStatics();
        Engine.RethrowErrors = true;
        SceneManager.Reset();
        Prefs.DeleteAll();
        LangManager.Reset();
        // Cube faces made without a window are bare; they get their captions once a window is there.
        Material material = CubeLook.GetLevelMaterial(3);
        // Must run before the engine exists: the face is painted without its caption, which gives
        // the later check something to tell apart.
        Assert.Equal(0, CaptionInk(material.Texture!, 3));
        var failures = new List<string>();
        try
        {
            using var engine = new Engine(new RaylibBackend(new RaylibOptions { TargetFps = 0, Audio = false }));
            // The cached material has to remain the same object, since cubes may already hold it;
            // just its texture gains the caption.
            Assert.Same(material, CubeLook.GetLevelMaterial(3));
            CheckCubeCaptions(material.Texture!, failures);
            CheckCaptionTextures(failures);

            Prefs.SetInt("agree", 1);
            LangManager.RunNationCode = eNATIONCODE.EN;
            GameScenes.Register();
            engine.LoadFirstScene(GameScenes.Physics);
            Frames(engine, 10);
            UserInfo.Manager!.GainUpgradePoint(2);
            Assert.True(MainScript.Manager!._UP!.Show(), "upgrade panel did not open");
            foreach (eNATIONCODE code in s_HudLanguages)
            {
                LangManager.Current.ChangeNationCode(code);
                // Gives labels and fonts some frames to follow the switch before the picture is
                // taken.
                Frames(engine, 30);
                CheckHud(engine, code, failures);
            }

            var cells = new List<UiLabel>();
            // The scene builder fills this list, so the cells can be used only after the load and
            // the frames below.
            SceneManager.Register("glyphs", () => BuildGrid(cells));
            SceneManager.LoadScene("glyphs");
            Frames(engine, 2);
            // The scene stays loaded for all languages; only the language and the texts of the
            // cells change.
            foreach ((eNATIONCODE code, string _) in LangManager.Languages)
            {
                LangManager.Current.ChangeNationCode(code);
                CheckGlyphs(engine, code, cells, failures);
            }
        }
        finally
        {
            Engine.RethrowErrors = false;
            LangManager.Reset();
            ResetGameStatics();
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static void CheckCubeCaptions(Texture face, List<string> failures)
    {
        // The caption must cover more than a fiftieth of the face; for 128 by 128 pixels that is
        // more than 327.
        int ink = CaptionInk(face, 3);
        if (ink <= face.Width * face.Height / 50) failures.Add($"cube caption after the window opened: {ink} pixels");
        foreach (int level in new[] { 0, 10, 13, 40, 88, 89 })
        {
            Texture t = CubeLook.CreateTexture(level, 128);
            Color tile = CubeLook.LevelColor(level), text = CubeLook.TextColor(tile);
            // Distance runs from 0 to about 1.73 (black to white), so 0.6 asks for roughly a third
            // of the full range.
            if (Distance(tile, text) <= 0.6f) failures.Add($"level {level} caption contrast");
            if (CaptionInk(t, level) <= 128 * 128 / 50) failures.Add($"level {level} caption too small");
        }
    }

    private static void CheckCaptionTextures(List<string> failures)
    {
        foreach (string text in new[] { "2", "2048", "512Y", "+16K" })
        {
            Texture t = TextureFactory.Caption(text, 128, Color.Black, Color.White);
            // Starts inverted, so the first dark pixel sets all four bounds; a maxX still at -1
            // means no ink.
            int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
            for (int y = 0; y < 128; y++)
                for (int x = 0; x < 128; x++)
                {
                    // Black text on white: the red byte alone tells ink from ground.
                    if (t.Pixels[(y * 128 + x) * 4] > 128) continue;
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
            // Ink from x 20 to 107 has its middle at 63.5, within 4 of the centre, and is 88 wide,
            // under the limit of 103.4. The last term wants the corner pixel opaque.
            bool ok = maxX >= 0 && Math.Abs((minX + maxX) / 2f - 64) <= 4 && Math.Abs((minY + maxY) / 2f - 64) <= 4
                      && maxX - minX + 1 <= 128 * 0.8f + 1 && maxY - minY > 10 && t.Pixels[3] == 255;
            if (!ok) failures.Add($"caption \"{text}\" spans x {minX}..{maxX}, y {minY}..{maxY}");
        }
    }

    private static void CheckHud(Engine engine, eNATIONCODE code, List<string> failures)
    {
        using Shot shot = Screenshot(engine, $"hud-{code}");
        Transform panel = MainScript.Manager!._UP!.Transform;
        // Gathers the text of every visible label, HUD and panel alike, for the language checks
        // after the loop.
        var shown = new StringBuilder();
        foreach (UiLabel label in engine.World.AllComponents.OfType<UiLabel>().Where(l => l.IsActiveAndEnabled && l.Text.Length > 0))
        {
            shown.Append(label.Text);
            // The HUD lies dimmed under the panel: the labels of the panel itself are checked for ink.
            if (!IsUnder(label.Transform, panel) || label.Text.Trim().Length == 0) continue;
            Vector4 r = Rect(label);
            // Clipped to the picture, so a label that is partly outside is judged by what shows,
            // and one wholly outside is skipped.
            int x0 = Math.Max(0, (int)r.X), y0 = Math.Max(0, (int)r.Y);
            int x1 = Math.Min(shot.Width, (int)(r.X + r.Z)), y1 = Math.Min(shot.Height, (int)(r.Y + r.W));
            if (x1 > x0 && y1 > y0 && Contrast(shot, x0, y0, x1, y1) <= 10) failures.Add($"{code}: {label.GameObject.Name} \"{label.Text}\" left no ink");
        }
        // GetString answers in the language just chosen, so a label that kept its old text does
        // not match.
        if (!shown.ToString().Contains(LangManager.GetString(StringIndex.UpgradeTitle))) failures.Add($"{code}: the panel's title is not in its language");
        // This text is put together from a value and a unit, so its label must be built again when
        // the language changes.
        if (!shown.ToString().Contains(UserInfo.Manager!.GetUpgradeInfoString(GameUpgradeType.autodropspeed))) failures.Add($"{code}: the auto-drop time kept the old language's unit");
        if (Fonts.Missing.Count > 0) failures.Add($"{code}: no font has {string.Join(" ", Fonts.Missing.Select(c => $"U+{c:X4}"))}");
    }

    private static void CheckGlyphs(Engine engine, eNATIONCODE code, List<UiLabel> cells, List<string> failures)
    {
        List<string> glyphs = Glyphs(LangManager.Current.Strings);
        var missing = new List<string>();
        // One cell is kept for the fallback, which leaves 509 glyphs a page. A table of 1200 fills
        // two pages and puts 182 on a third.
        int perPage = cells.Count - 1;
        // The first cell holds the fallback glyph itself; the others the table's glyphs, a page at a time.
        for (int page = 0; page * perPage < glyphs.Count; page++)
        {
            cells[0].Text = "?";
            for (int i = 1; i < cells.Count; i++)
            {
                // Cell 1 of page 1 shows glyph 1 * 509 + 1 - 1 = 509, the one after the last of
                // page 0.
                int g = page * perPage + i - 1;
                // Cells past the end are emptied, or they would still show the previous page.
                cells[i].Text = g < glyphs.Count ? glyphs[g] : "";
            }
            using Shot shot = Screenshot(engine, $"glyphs-{code}-{page}");
            Vector4 reference = Rect(cells[0]);
            for (int i = 1; i < cells.Count && page * perPage + i - 1 < glyphs.Count; i++)
            {
                Vector4 r = Rect(cells[i]);
                // White on black, so red above 96 counts as ink and the faintest edge pixels do
                // not.
                int ink = shot.Count((int)r.X, (int)r.Y, (int)(r.X + r.Z), (int)(r.Y + r.W), c => c.R > 96);
                // Too little ink means nothing was drawn; too few differences from the first cell
                // mean the fallback was drawn. The loop ends with the table, so the text converted
                // here is never empty.
                if (ink < 4 || Differing(shot, reference, r) < 6) missing.Add($"{cells[i].Text} U+{char.ConvertToUtf32(cells[i].Text, 0):X4}");
            }
        }
        if (missing.Count > 0) failures.Add($"{code}: drawn as the fallback or not at all: {string.Join(", ", missing)}");
        if (Fonts.Missing.Count > 0) failures.Add($"{code}: no font has {string.Join(" ", Fonts.Missing.Select(c => $"U+{c:X4}"))}");
    }

    private static void BuildGrid(List<UiLabel> cells)
    {
        // Emptied first, so that building the scene again does not leave labels of the old one in
        // the list.
        cells.Clear();
        // A black ground over the whole canvas, on which the ink counts rely.
        new GameObject("Backdrop").AddComponent(new UiImage { FillWidth = true, FillHeight = true, Size = Vector2.Zero, Color = Color.Black });
        // Cells run row by row: cell 18 is in column 1, row 1, at (40, 40). Shrinking is off so
        // that all glyphs keep one font size and can be compared with the fallback.
        for (int i = 0; i < Columns * Rows; i++)
            cells.Add(new GameObject("Cell " + i).AddComponent(new UiLabel
            {
                Anchor = Vector2.Zero, Pivot = Vector2.Zero, Position = new Vector2(i % Columns * Cell, i / Columns * Cell),
                Size = new Vector2(Cell, Cell), FontSize = FontSize, Color = Color.White, ShrinkToFit = false,
            }));
    }

    /// <summary>The distinct codepoints of a table that draw ink: no spaces, no line breaks, not the fallback sign, no specks.</summary>
    private static List<string> Glyphs(IReadOnlyList<string> table)
    {
        // Sorted and without repeats, so a given table yields the same pages each time.
        var seen = new SortedSet<int>();
        foreach (string s in table.Append(LangFonts.Signs))
            for (int i = 0; i < s.Length; i++)
            {
                int cp = char.ConvertToUtf32(s, i);
                // A pair of surrogates is one codepoint, so its second half is stepped over;
                // ConvertToUtf32 would throw on it.
                if (char.IsSurrogatePair(s, i)) i++;
                // The clamp keeps a high codepoint from wrapping in the cast: 0x12000 would become
                // 0x2000, which is a space, and the glyph would be left out unnoticed.
                if (cp is '?' or '？' or '\\' or '.' or ',' or '\'' or '·' or '-' or '_' || char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF))) continue;
                seen.Add(cp);
            }
        return [.. seen.Select(char.ConvertFromUtf32)];
    }

    /// <summary>
    /// Counts pixels within 0.05 of the level's text colour. The level must be the one the texture
    /// was painted for, as the colour follows from it; blended edge pixels further off are not
    /// counted.
    /// </summary>
    private static int CaptionInk(Texture t, int level)
    {
        Color text = CubeLook.TextColor(CubeLook.LevelColor(level));
        int n = 0;
        for (int p = 0; p < t.Pixels.Length; p += 4)
            if (Distance(Color.FromBytes(t.Pixels[p], t.Pixels[p + 1], t.Pixels[p + 2]), text) < 0.05f) n++;
        return n;
    }

    private static float Distance(Color a, Color b) => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    /// <summary>Pixels far brighter or darker than the average of the rectangle: the strokes of a text on its ground.</summary>
    private static int Contrast(Shot shot, int x0, int y0, int x1, int y1)
    {
        static int Luma(Raylib_cs.Color c) => (c.R * 3 + c.G * 6 + c.B) / 10;
        long sum = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) sum += Luma(shot.At(x, y));
        // The divisor is at least 1, so an empty rectangle gives a mean of 0 and no division by
        // zero.
        int mean = (int)(sum / Math.Max(1, (x1 - x0) * (y1 - y0)));
        return shot.Count(x0, y0, x1, y1, c => Math.Abs(Luma(c) - mean) > 60);
    }

    /// <summary>Pixels that differ clearly between two cells of the same size.</summary>
    private static int Differing(Shot shot, Vector4 a, Vector4 b)
    {
        // Walks both cells by the same offsets, with the size of the first. Red is enough because
        // the grid is white on black.
        int n = 0;
        for (int y = 0; y < (int)a.W; y++)
            for (int x = 0; x < (int)a.Z; x++)
                if (Math.Abs(shot.At((int)a.X + x, (int)a.Y + y).R - shot.At((int)b.X + x, (int)b.Y + y).R) > 60) n++;
        return n;
    }

    /// <summary>
    /// Climbs the parents and counts the root as under itself; a null start gives false.
    /// </summary>
    private static bool IsUnder(Transform? t, Transform root)
    {
        for (; t != null; t = t.Parent)
            if (t == root) return true;
        return false;
    }

    /// <summary>
    /// Z and W of the result are width and height, not the far corner, so callers add them to X and
    /// Y.
    /// </summary>
    private static Vector4 Rect(UiElement e)
    {
        Vector4 r = e.CanvasRect;
        Vector2 a = UiCanvas.ToWindow(new Vector2(r.X, r.Y)), size = UiCanvas.ToWindow(new Vector2(r.Z, r.W));
        return new Vector4(a.X, a.Y, size.X, size.Y);
    }

    private static void Frames(Engine engine, int n)
    {
        for (int i = 0; i < n; i++) engine.RunFrame();
    }

    private static Shot Screenshot(Engine engine, string name)
    {
        // A text set just before the call needs to be drawn before the window is read.
        Frames(engine, 2);
        Directory.CreateDirectory(ArtefactFolder);
        // Names carry language and page, so pictures of one run do not overwrite each other, while
        // the next run replaces them.
        string path = Path.Combine(ArtefactFolder, name + ".png");
        Assert.True(engine.Backend.SaveScreenshot(path), $"screenshot {path}");
        return new Shot(path);
    }

    private static void ResetGameStatics()
    {
        GameDefine.ResetFlags();
        GlobalData.Reset();
        UserInfo.Reset();
        GlobalAdManager.Reset();
        MainScript.Reset();
        GameStageManager.Reset();
        FieldFx.Reset();
    }
}

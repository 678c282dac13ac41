/*
 * Gives the headless backend new window sizes and checks where the visible UI elements and the
 * corners of the box end up. Resize sets the size and runs frames so the layout follows,
 * WindowRect turns an element's canvas rectangle into window pixels, and AssertAllInside walks the
 * draw order with it. Named picks a single shown element by its object name. Rectangles are
 * vectors of left, top, width and height, in that order.
 */
using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Hud;
using Brantoleum.Platform;
using Brantoleum.Progress;
using Brantoleum.Screens;
using Brantoleum.Services;

namespace Brantoleum.Tests.Hud;

/// <summary>
/// The play scenes and the title fit any window shape: after a resize every element shown lies inside the window,
/// the top bar spans it, the corner elements sit in its corners and the whole box is in view between the HUD's
/// bars, centred.
/// </summary>
[Collection("Engine")]
public sealed class WindowShapeTests
{
    public static readonly TheoryData<GameMode, int, int> Shapes = new()
    {
        { GameMode.modePhysics, 720, 1280 }, { GameMode.modePhysics, 1100, 800 }, { GameMode.modePhysics, 480, 700 },
        { GameMode.modeCurling, 720, 1280 }, { GameMode.modeCurling, 1100, 800 }, { GameMode.modeCurling, 480, 700 },
        // The extremes a window may take: 9 : 21 portrait and 4 : 3 landscape.
        { GameMode.modePhysics, 540, 1260 }, { GameMode.modeCurling, 1024, 768 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void HudAndBoxFitTheWindowAfterAResize(GameMode mode, int width, int height)
    {
        using var s = new HudScene(mode, () =>
        {
            // Offers the items, so their row is shown.
            SmartPrefs.SetInt(mode == GameMode.modePhysics ? "mp_stage" : "mc_stage", 10);
            SmartPrefs.SetInt(mode == GameMode.modePhysics ? "mp_level" : "mc_level", 8);
        });
        // The scene is built at the first size and resized afterwards, so what is tested is the
        // new layout and not the first one.
        Resize(s.Game, width, height);

        AssertAllInside(width, height);
        UiElement bar = Named("TopBar");
        Vector4 barRect = WindowRect(bar);
        Assert.Equal(0f, barRect.X, 1f);
        Assert.Equal(width, barRect.Z, 1f);
        // The crystals keep to the top left corner, the ranking button to the right edge.
        Assert.InRange(WindowRect(Named("Crystal")).X, 0, 20 * UiCanvas.Scale);
        // The gap on the right is the width less the element's left edge and its own width: 720 -
        // (600 + 100) leaves 20. The limit is in canvas units, hence the scale.
        Assert.InRange(width - (WindowRect(Named("RankButton")).X + WindowRect(Named("RankButton")).Z), 0, 20 * UiCanvas.Scale);

        // Every corner of the box is on screen, under the top band and over the bottom one, and the box is centred.
        Camera camera = s.DC.MainCamera!;
        Vector3 inner = PlayScene.BoxInnerSize(mode);
        // Half the outer size: the box is centred on the origin, and its walls stand outside the
        // inner space.
        float x = inner.X / 2 + PlayScene.WallThickness, z = inner.Z / 2 + PlayScene.WallThickness;
        float left = float.MaxValue, right = float.MinValue;
        foreach (float px in (ReadOnlySpan<float>)[-x, x])
            foreach (float py in (ReadOnlySpan<float>)[-PlayScene.WallThickness, inner.Y])
                foreach (float pz in (ReadOnlySpan<float>)[-z, z])
                {
                    Vector3 p = camera.WorldToScreenPoint(new Vector3(px, py, pz));
                    // Screen points count upward from the bottom edge while the HUD bands are
                    // measured from the top. In a window 800 high, a point at 700 lies 100 below
                    // the top.
                    float top = height - p.Y;
                    Assert.InRange(p.X, 0, width);
                    Assert.InRange(top, BoxFraming.HudTop * UiCanvas.Scale, height - BoxFraming.HudBottom * UiCanvas.Scale);
                    left = MathF.Min(left, p.X);
                    right = MathF.Max(right, p.X);
                }
        // Compares the middle of the outermost projected corners with the middle of the window,
        // within 2 percent of its width, or 22 pixels at 1100.
        Assert.Equal(width / 2f, (left + right) / 2, width * 0.02f);
    }

    /// <summary>Desktop window shapes from a small landscape one to full HD, the box and the HUD laid out for each.</summary>
    public static readonly TheoryData<GameMode, int, int> DesktopShapes = new()
    {
        { GameMode.modePhysics, 720, 1280 }, { GameMode.modePhysics, 1280, 720 }, { GameMode.modePhysics, 1920, 1080 },
        { GameMode.modePhysics, 800, 600 }, { GameMode.modeCurling, 1280, 720 }, { GameMode.modeCurling, 800, 600 },
    };

    [Theory]
    [MemberData(nameof(DesktopShapes))]
    public void HudControlsStayApartAtDesktopShapes(GameMode mode, int width, int height)
    {
        using var s = new HudScene(mode, () =>
        {
            SmartPrefs.SetInt(mode == GameMode.modePhysics ? "mp_stage" : "mc_stage", 10);
            SmartPrefs.SetInt(mode == GameMode.modePhysics ? "mp_level" : "mc_level", 8);
        });
        Resize(s.Game, width, height);
        s.RealSeconds(2f); // the start's pops have settled
        AssertAllInside(width, height);

        var controls = new List<(string Name, Vector4 Rect)>();
        // Elements that are not shown in this mode are left out instead of failing; the count
        // checked below keeps that from emptying the comparison.
        foreach (string name in (string[])["Crystal", "MaxDropNumber", "ScoreLabel", "StageBar", "NextCubeRoot", "RankButton", "KeyLegend"])
            if (Ui.DrawOrder.FirstOrDefault(e => e.GameObject.Name == name && e.GameObject.ActiveInHierarchy) is { } e) controls.Add((name, WindowRect(e)));
        foreach (ItemButton b in s.GP.ItemButtonList.Where(b => b.GameObject.ActiveInHierarchy))
            controls.Add((b.GameObject.Name, WindowRect(b.GetComponent<UiElement>()!)));
        Assert.True(controls.Count >= 8, $"only {controls.Count} controls shown");
        // Starting j after i takes each pair once and never sets a control against itself.
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
                Assert.False(Overlap(controls[i].Rect, controls[j].Rect), $"{controls[i].Name} {controls[i].Rect} overlaps {controls[j].Name} {controls[j].Rect} in {width}x{height}");
    }

    /// <summary>
    /// Two rectangles overlap only if they do so on both axes by more than half a pixel. With one
    /// ending at 100, a neighbour starting at 99.6 passes and one starting at 99 does not.
    /// </summary>
    private static bool Overlap(Vector4 a, Vector4 b) =>
        a.X < b.X + b.Z - 0.5f && b.X < a.X + a.Z - 0.5f && a.Y < b.Y + b.W - 0.5f && b.Y < a.Y + a.W - 0.5f;

    [Theory]
    [InlineData(1100, 800)]
    [InlineData(480, 700)]
    public void OpenPanelsFitTheWindowAndTheirDimCoversIt(int width, int height)
    {
        using var s = new HudScene(GameMode.modeCurling, () =>
        {
            SmartPrefs.SetInt("mc_level", 12);
            SmartPrefs.SetInt("skillpoint", 2);
        });
        // Unlike the HUD, these panels are opened after the resize, so they must take the current
        // size when shown.
        Resize(s.Game, width, height);
        s.Main.OpenRankListPanel();
        s.Main._UIP!.Show(null);
        // Opening needs a point, which is why the profile holds some.
        Assert.True(s.UP.Show());
        s.Game.Frames(2);
        AssertAllInside(width, height);
        foreach (string dim in (string[])["RankListPanel", "UsernameInputPanel", "UpgradePanel"])
        {
            Vector4 r = WindowRect(Named(dim));
            Assert.Equal(new Vector4(0, 0, width, height), r, new Near(1f));
        }
        // The open upgrade panel has set the time scale to 0, and that value is static.
        Time.TimeScale = 1;
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1100, 800)]
    [InlineData(480, 700)]
    public void TitleFitsTheWindowCentred(int width, int height)
    {
        // This test does without HudScene, so it clears the managers an earlier test may have left
        // before it builds the title.
        BackKeyScript.ResetManager();
        GlobalData.Reset();
        UserInfo.Reset();
        GlobalAdManager.Reset();
        using var game = new HeadlessGame(width: 720, height: 1280);
        game.Load(GameScenes.Title, TitleScene.Build);
        Resize(game, width, height);
        AssertAllInside(width, height);
        Vector4 drop = WindowRect(Named("Button gamePhysics"));
        Assert.Equal(width / 2f, drop.X + drop.Z / 2, 1f);
        // There is no HudScene here whose Dispose would do this.
        Prefs.Reset();
    }

    private static void Resize(HeadlessGame game, int width, int height)
    {
        game.Backend.Width = width;
        game.Backend.Height = height;
        game.Frames(2);
        // Makes sure the new size has reached Screen, since a resize that did not take would leave
        // the later checks measuring the old layout.
        Assert.Equal((width, height), (Screen.Width, Screen.Height));
    }

    private static void AssertAllInside(int width, int height)
    {
        // Counts what was really tested, so a scene that shows almost nothing cannot pass.
        int checkedCount = 0;
        foreach (UiElement e in Ui.DrawOrder)
        {
            if (!e.GameObject.ActiveInHierarchy || InsideClip(e)) continue;
            Vector4 r = WindowRect(e);
            // An element without width or height covers no pixels, so its position does not
            // matter.
            if (r.Z <= 0 || r.W <= 0) continue;
            string what = $"{Path(e)} at {r} in {width}x{height}";
            // Half a pixel of slack on each side takes up rounding in the scaling.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Z <= width + 0.5f && r.Y + r.W <= height + 0.5f, what);
            checkedCount++;
        }
        Assert.True(checkedCount > 10, $"only {checkedCount} elements shown");
    }

    // Rows of a scroll view may run past it: only what its clip shows counts.
    private static bool InsideClip(UiElement e)
    {
        // Starts at the parent, because an element's clip applies to its children and not to
        // itself.
        for (UiElement? p = e.ParentElement; p != null; p = p.ParentElement)
            if (p.ClipChildren) return true;
        return false;
    }

    private static Vector4 WindowRect(UiElement e)
    {
        Vector4 r = e.CanvasRect;
        // Only the corner goes through the full mapping. Width and height take just the scale,
        // since a shift moves a point but not a length.
        Vector2 p = UiCanvas.ToWindow(new Vector2(r.X, r.Y));
        return new Vector4(p.X, p.Y, r.Z * UiCanvas.Scale, r.W * UiCanvas.Scale);
    }

    /// <summary>
    /// Hidden elements of the same name are passed over, and a missing one throws with its name
    /// instead of ending in a null reference.
    /// </summary>
    private static UiElement Named(string name) =>
        Ui.DrawOrder.FirstOrDefault(e => e.GameObject.Name == name && e.GameObject.ActiveInHierarchy)
        ?? throw new InvalidOperationException($"no element '{name}' shown");

    private static string Path(UiElement e)
    {
        string path = e.GameObject.Name;
        // Climbs from the element to the root and puts each parent in front, so a failure message
        // reads root first.
        for (Transform? t = e.Transform.Parent; t != null; t = t.Parent) path = t.GameObject.Name + "/" + path;
        return path;
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= tolerance;
        /// <summary>
        /// Constant for the same reason as any tolerance comparer: rectangles judged equal must not
        /// differ in hash.
        /// </summary>
        public int GetHashCode(Vector4 v) => 0;
    }
}

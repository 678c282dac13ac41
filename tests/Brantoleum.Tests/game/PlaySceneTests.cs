/*
 * Checks how the play scene is laid out in the two modes, and how its score labels and level text
 * behave. The first test projects world points through the main camera and converts them to canvas
 * units, so one set of HUD limits serves three window shapes. The second drives a started field
 * through its stage manager: a merge takes a label from the pool, then a level-up rolls the text
 * column, whose end state AssertShows verifies. Both classes of engine state, the camera and the
 * sounds, are process-wide, so the tests share the Engine collection and do not run in parallel
 * with it.
 */
using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;

namespace Brantoleum.Tests.Game;

[Collection("Engine")]
public class PlaySceneTests
{
    [Theory]
    [InlineData(GameMode.modePhysics, 720, 1280)]
    [InlineData(GameMode.modePhysics, 1000, 1000)]
    [InlineData(GameMode.modePhysics, 600, 1400)]
    [InlineData(GameMode.modeCurling, 720, 1280)]
    [InlineData(GameMode.modeCurling, 1000, 1000)]
    [InlineData(GameMode.modeCurling, 600, 1400)]
    public void BoxHeldCubeAndLevelTextFillTheBandBetweenTheHudBars(GameMode mode, int width, int height)
    {
        using var field = new PlayField(width: width, height: height).Start(mode);
        Camera camera = field.DC.MainCamera!;
        Vector3 inner = PlayScene.BoxInnerSize(mode);
        // Half the inner size plus one wall gives the outer faces, so the corners collected below
        // are those of the walls themselves and not of the space inside them.
        float x = inner.X / 2 + PlayScene.WallThickness, z = inner.Z / 2 + PlayScene.WallThickness;
        Vector3 text = PlayScene.LevelTextPosition(mode) + new Vector3(0, PlayScene.LevelTextSize(mode), 0);
        var points = new List<Vector3> { field.DC.NowDropCube!.Pos, text };
        foreach (float px in new[] { -x, x })
            foreach (float pz in new[] { -z, z })
                points.AddRange([new Vector3(px, -PlayScene.WallThickness, pz), new Vector3(px, inner.Y, pz)]);

        // The extremes start inverted so that the first point sets both ends. Top and bottom are
        // kept in canvas units but left and right in window pixels, which is why height is
        // compared with the band and width with the window.
        float top = float.MaxValue, bottom = float.MinValue, left = float.MaxValue, right = float.MinValue;
        foreach (Vector3 p in points)
        {
            Vector3 s = camera.WorldToScreenPoint(p);
            Vector2 c = UiCanvas.FromScreen(new Vector2(s.X, s.Y));
            // The canvas covers the window: its bottom band sits at the window's bottom edge.
            Assert.InRange(c.Y, BoxFraming.HudTop, UiCanvas.Height - BoxFraming.HudBottom);
            Assert.InRange(s.X, 0, width);
            top = MathF.Min(top, c.Y);
            bottom = MathF.Max(bottom, c.Y);
            left = MathF.Min(left, s.X);
            right = MathF.Max(right, s.X);
        }
        // Framed, not merely inside: the box and its level text take most of the band, or (in a window narrower
        // than the band's shape) most of the width.
        bool fillsBand = bottom - top > 0.75f * (UiCanvas.Height - BoxFraming.HudTop - BoxFraming.HudBottom);
        Assert.True(fillsBand || right - left > 0.75f * width, $"spans {top:F0}..{bottom:F0} high, {left:F0}..{right:F0} wide");

        // The level text stands clear of the walls: nothing of the box lies between it and the camera.
        Vector3 middle = PlayScene.LevelTextPosition(mode) + new Vector3(0, PlayScene.LevelTextSize(mode) * 0.4f, 0);
        Vector3 eye = camera.Transform.Position;
        // The ray stops at the text, so box parts behind it do not count as hiding it, and the
        // mask limits hits to layer 0. It aims 0.4 of the text size above the foot, at the body of
        // the digits.
        Assert.False(Physics.Raycast(new Ray(eye, Vector3.Normalize(middle - eye)), out _, Vector3.Distance(eye, middle), 1 << 0), "level text hidden by the box");
    }

    [Theory]
    [InlineData(GameMode.modePhysics)]
    [InlineData(GameMode.modeCurling)]
    public void ScoreLabelsArePooledAndTheLevelTextRollsToItsFoot(GameMode mode)
    {
        using var field = new PlayField().Start(mode);
        var sounds = new List<string>();
        FieldFx.SoundPlayed += sounds.Add;
        GameStageManager gsm = field.Main._GSM!;

        Assert.Equal(PlayScene.ScoreLabelCount, gsm.ScoreList.Count);
        Assert.All(gsm.ScoreList, l => Assert.True(l.Label != null && !l.IsUse && !l.GameObject.ActiveSelf));
        MergeCube cube = field.Place(5, new Vector3(1, 0.5f, 0));
        gsm.MergeComplete(cube, 64);
        // Assert.Single also proves that one merge takes exactly one label out of the pool.
        Assert.Equal("+64", Assert.Single(gsm.ScoreList, l => l.IsUse).Text);

        // A fresh profile's best level is 0: its text shows at the column's foot, then level 4's after the roll.
        LevelText lt = gsm.LT!;
        Assert.Equal(CubeLook.LevelCount, lt.TextList.Count);
        float foot = PlayScene.LevelTextPosition(mode).Y;
        AssertShows(lt, 0, "2", foot);
        gsm.TextScrollLevelUp(4);
        // The extra 0.1 s lets the roll finish, so the resting height is measured and not a moment
        // of the movement.
        field.Game.Seconds(LevelText.RollTime + 0.1f);
        AssertShows(lt, 4, "32", foot);
        Assert.Equal(1, sounds.Count(s => s == PlayScene.LevelScrollSound));
    }

    /// <summary>
    /// Exactly one text may be active, and it must be the given level's. The whole column moves
    /// during a roll, so the height is read in world space: level 4 must end where level 0 stood,
    /// to three decimals.
    /// </summary>
    private static void AssertShows(LevelText lt, int level, string caption, float footY)
    {
        int[] shown = lt.TextList.Select((t, i) => (t, i)).Where(p => p.t.GameObject.ActiveSelf).Select(p => p.i).ToArray();
        Assert.Equal([level], shown);
        Assert.Equal(caption, lt.TextList[level].Text);
        Assert.Equal(footY, lt.TextList[level].Transform.Position.Y, 3);
    }
}

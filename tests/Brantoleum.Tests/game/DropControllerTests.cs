/*
 * Drives the drop controller through a simulated pointer and checks the held cube's life: when it
 * appears, how it follows a touch, when a lift becomes a power drop, and how the cube pool grows.
 * Input set on the backend takes effect only when frames run, so each pointer change is followed
 * by Frames before anything is asserted.
 */
using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;

namespace Brantoleum.Tests.Game;

[Collection("Engine")]
public class DropControllerTests
{
    [Fact]
    public void NextCubeComesOnePointTwoSecondsAfterFirstContact()
    {
        using var field = new PlayField().Start();
        Assert.Equal(DotController.MaxCount, field.DC.PoolCubeList.Count);
        MergeCube first = field.DC.NowDropCube!;
        Assert.Equal(0, first.Level);
        MergeCubeTests.Drop(field, x: 1, powerSwipe: false);
        Assert.Null(field.DC.NowDropCube);
        Assert.Equal(MergeState.drop, first.MergeState);

        Assert.True(field.Game.RunUntil(() => first.MergeState == MergeState.none, 200) >= 0);
        float contact = Time.GameTime;
        Assert.True(field.Game.RunUntil(() => field.DC.NowDropCube != null, 200) >= 0);
        // The delay counts from the first contact, not from the drop. Time moves in whole physics
        // steps, and contact is seen only after its step, so the measured delay may fall short by
        // about one step.
        Assert.InRange(Time.GameTime - contact, 1.2f - 0.021f, 1.2f + 0.001f);
        Assert.Equal(MergeState.drag, field.DC.NowDropCube!.MergeState);
        Assert.Equal(1f, field.DC.NowDropCube.Pos.X, 2); // placed at the last touch's x
    }

    [Fact]
    public void HudTouchesAreIgnoredAndTheHeldCubeStaysWithinTheArea()
    {
        using var field = new PlayField().Start();
        MergeCube held = field.DC.NowDropCube!;
        Camera camera = field.DC.MainCamera!;

        // A press and lift on a HUD element neither moves nor drops the cube.
        var hud = new GameObject("HudButton");
        // The button covers the whole reference canvas, so the press surely lands on it. Were the
        // touch not ignored, the cube would leave x 0 for -2.
        hud.AddComponent(new UiButton { Size = new Vector2(UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight) });
        field.Game.Backend.SetPointer(PlayField.ScreenPointOver(camera, new Vector3(-2, 9, 0)), true);
        field.Game.Frames(2);
        field.Game.Backend.SetPointer(default, false);
        field.Game.Frames(2);
        Assert.Equal(0f, held.Pos.X, 4);
        Assert.Equal(MergeState.drag, held.MergeState);
        Assert.Same(held, field.DC.NowDropCube);

        // The button must go first or it would take this press too. The press over x 9 is then
        // limited to 3, the edge of the area.
        SceneObject.Destroy(hud);
        field.Game.Backend.SetPointer(PlayField.ScreenPointOver(camera, new Vector3(9, 9, 0)), true);
        field.Game.Frames(2);
        Assert.Equal(3f, held.Pos.X, 4);
        Assert.Equal(MergeState.drag, held.MergeState);
    }

    /// <summary>
    /// The unit is the window height divided by 80: 1920 gives 24 and 1280 gives 16, so a swipe
    /// needs the same share of the screen at each size.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 24f)]
    [InlineData(720, 1280, 16f)]
    public void PowerDropThresholdFollowsTheWindowHeight(int width, int height, float unit)
    {
        using var field = new PlayField(width: width, height: height).Start();
        Assert.Equal(unit, field.DC.OneTouchUnit, 3);
    }

    // Pointer moves per physics step (screen pixels, y up) after the press, then the lift.
    [Theory]
    [InlineData(new[] { 0f, 0f, 0f, -30f }, true)]               // a quick downward swipe
    [InlineData(new[] { 0f, -30f, 0f, -30f, 40f, 0f }, false)]   // ends with a sideways movement
    [InlineData(new[] { 0f, -30f, 0f, 12f }, false)]             // ends moving up
    [InlineData(new[] { 0f, -10f, 0f, -10f, 0f, -10f }, false)]  // too slow
    [InlineData(new[] { 0f, 0f, 25f, -30f }, true)]              // steeper than 45 degrees
    [InlineData(new[] { 0f, 0f, 35f, -30f }, false)]             // flatter than 45 degrees
    public void PowerDropIsArmedByAQuickSteepDownwardSwipe(float[] moves, bool powerDrop)
    {
        using var field = new PlayField().Start();
        MergeCube held = field.DC.NowDropCube!;
        Vector2 p = PlayField.ScreenPointOver(field.DC.MainCamera!, new Vector3(0, 6, 0));
        field.Game.Backend.SetPointer(p, true);
        field.Game.Frames(1);
        // The moves come in x, y pairs, with one frame per pair, so each pair is the movement of a
        // single step. The lift afterwards uses the same point and adds no movement of its own.
        for (int i = 0; i < moves.Length; i += 2)
        {
            p += new Vector2(moves[i], moves[i + 1]);
            field.Game.Backend.SetPointer(p, true);
            field.Game.Frames(1);
        }
        field.Game.Backend.SetPointer(p, false);
        field.Game.Frames(1);
        Assert.Equal(MergeState.drop, held.MergeState);
        Assert.Equal(powerDrop, held.IsPowerDrop);
    }

    /// <summary>
    /// The loop marks every pooled cube as used, which is also what ends it. The next request then
    /// finds none free, and must add a single cube at the end of the list and return it.
    /// </summary>
    [Fact]
    public void ExhaustedPoolGrowsByOnePerRequest()
    {
        using var field = new PlayField().Start();
        while (field.DC.PoolCubeList.Any(c => !c.IsUse)) field.DC.getEmptyCube().IsUse = true;
        MergeCube extra = field.DC.getEmptyCube();
        Assert.Equal(DotController.MaxCount + 1, field.DC.PoolCubeList.Count);
        Assert.Same(extra, field.DC.PoolCubeList[^1]);
    }
}

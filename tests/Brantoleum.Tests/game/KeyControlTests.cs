/*
 * Scripts keys on the backend, runs a few frames so that the drop controller reads them, then
 * inspects the held cube. A move changes the cube's position and keeps it in NowDropCube, while a
 * drop or a shot empties NowDropCube and changes the cube's MergeState. Tests that release the
 * cube therefore keep their own reference to it from before the key press.
 */
using Brantoleum.Game;
using Brantoleum.Platform;

namespace Brantoleum.Tests.Game;

/// <summary>Playing with the keyboard and a gamepad through the headless backend's scripted keys.</summary>
[Collection("Engine")]
public sealed class KeyControlTests
{
    [Theory]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.PadRight, 1f)]
    [InlineData(Key.Left, -1f)]
    [InlineData(Key.A, -1f)]
    [InlineData(Key.PadLeft, -1f)]
    public void APressMovesTheHeldCubeOneColumn(Key key, float dx)
    {
        using var field = new PlayField().Start();
        MergeCube held = field.DC.NowDropCube!;
        // The move is measured from the starting column, so the case holds wherever the cube
        // begins.
        float x = held.Pos.X;
        field.Game.Backend.PressKey(key);
        field.Game.Frames(2);
        Assert.Equal(x + dx, held.Pos.X, 3);
        Assert.Same(held, field.DC.NowDropCube);
    }

    [Fact]
    public void AHeldKeyRepeatsAfterAShortDelayAndStopsAtTheWall()
    {
        using var field = new PlayField().Start();
        MergeCube held = field.DC.NowDropCube!;
        field.Game.Backend.HoldKey(Key.Right);
        // At 0.2 seconds only the first step has happened, and by 0.5 seconds the repeat has added
        // one or two more. Another second is enough to reach AreaHalfSize, where the cube stops
        // although the key is still down.
        field.Game.Seconds(0.2f);
        Assert.Equal(1f, held.Pos.X, 3); // the first step only
        field.Game.Seconds(0.3f);
        Assert.InRange(held.Pos.X, 2f, 3f);
        field.Game.Seconds(1f);
        Assert.Equal(field.DC.AreaHalfSize, held.Pos.X, 3);
        field.Game.Backend.ReleaseKey(Key.Right);
    }

    [Theory]
    [InlineData(false, Key.Space, false)]
    [InlineData(false, Key.Down, false)]
    [InlineData(false, Key.PadA, false)]
    [InlineData(true, Key.Down, true)]
    [InlineData(false, Key.PadTrigger, true)]
    public void DropKeysReleaseTheCubeAndShiftDownIsAPowerDrop(bool shift, Key key, bool power)
    {
        using var field = new PlayField().Start();
        MergeCube held = field.DC.NowDropCube!;
        // Shift has to be down before the drop key arrives. The pad trigger gives a power drop
        // without it.
        if (shift) field.Game.Backend.HoldKey(Key.Shift);
        field.Game.Backend.PressKey(key);
        field.Game.Frames(2);
        Assert.Null(field.DC.NowDropCube);
        Assert.Equal(MergeState.drop, held.MergeState);
        Assert.Equal(power, held.IsPowerDrop);
        Assert.Equal(1, field.DC.DropCount);
    }

    [Fact]
    public void SlideAimsInHalfStepsAndSpaceShoots()
    {
        using var field = new PlayField().Start(GameMode.modeCurling);
        MergeCube held = field.DC.NowDropCube!;
        field.Game.Backend.PressKey(Key.Left);
        field.Game.Frames(2);
        // The aim starts at x = 0, so one press to the left leaves the cube at exactly minus one
        // key step, not a whole column.
        Assert.Equal(-DotController.CurlingKeyStep, held.Pos.X, 3);
        field.Game.Backend.PressKey(Key.Space);
        field.Game.Frames(2);
        Assert.Equal(MergeState.shot, held.MergeState);
        Assert.Null(field.DC.NowDropCube);
        float z = held.Pos.Z;
        field.Game.Frames(5);
        Assert.True(held.Pos.Z > z + 1f, "the shot cube flies forward");
    }

    [Fact]
    public void KeysDoNothingWhileATextBoxHasTheKeyboard()
    {
        using var field = new PlayField().Start();
        var box = new GameObject("Name").AddComponent<UiTextInput>();
        field.Game.Frames(1);
        // Focus decides who gets the keys: with the box focused, Space must leave the cube held.
        // It is cleared at the end because it is not part of the field.
        Ui.Focused = box;
        field.Game.Backend.PressKey(Key.Space);
        field.Game.Frames(2);
        Assert.NotNull(field.DC.NowDropCube);
        Ui.Focused = null;
    }
}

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
        Assert.Equal(MergeState.drop, first.m_MergeState);

        Assert.True(field.Game.RunUntil(() => first.m_MergeState == MergeState.none, 200) >= 0);
        float contact = Time.GameTime;
        Assert.True(field.Game.RunUntil(() => field.DC.NowDropCube != null, 200) >= 0);
        Assert.InRange(Time.GameTime - contact, 1.2f - 0.021f, 1.2f + 0.001f);
        Assert.Equal(MergeState.drag, field.DC.NowDropCube!.m_MergeState);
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
        hud.AddComponent(new UiButton { Size = new Vector2(UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight) });
        field.Game.Backend.SetPointer(PlayField.ScreenPointOver(camera, new Vector3(-2, 9, 0)), true);
        field.Game.Frames(2);
        field.Game.Backend.SetPointer(default, false);
        field.Game.Frames(2);
        Assert.Equal(0f, held.Pos.X, 4);
        Assert.Equal(MergeState.drag, held.m_MergeState);
        Assert.Same(held, field.DC.NowDropCube);

        Brantoleum.Platform.Object.Destroy(hud);
        field.Game.Backend.SetPointer(PlayField.ScreenPointOver(camera, new Vector3(9, 9, 0)), true);
        field.Game.Frames(2);
        Assert.Equal(3f, held.Pos.X, 4);
        Assert.Equal(MergeState.drag, held.m_MergeState);
    }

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

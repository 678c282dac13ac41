using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;

namespace Brantoleum.Tests.Game;

/// <summary>Cubes that leave the box come back to the pool, and a shot or drop that goes astray never stops play.</summary>
[Collection("Engine")]
public class LostCubeTests
{
    [Theory]
    [InlineData(GameMode.modePhysics, 6f, 3f, 0f)]     // beside the box, over nothing
    [InlineData(GameMode.modePhysics, 0f, 3f, -3f)]    // in front of it
    [InlineData(GameMode.modeCurling, 0f, 1f, 9f)]     // beyond the back wall
    public void RestingCubeOutsideTheBoxFallsIntoTheHoleAndReturnsToThePool(GameMode mode, float x, float y, float z)
    {
        using var field = new PlayField().Start(mode);
        MergeCube inside = field.Place(2, new Vector3(0, 0.5f, 0));
        MergeCube outside = field.Place(3, new Vector3(x, y, z));
        Assert.False(PlayScene.IsInsideBox(mode, outside.Pos));

        Assert.True(field.Game.RunUntil(() => !outside.IsUse, 250) >= 0, $"cube still at {outside.Pos}");
        Assert.Equal(MergeState.notuse, outside.MergeState);
        Assert.False(outside.GameObject.ActiveSelf);
        // The cube in the box stays, and the held cube is not touched.
        Assert.True(inside.IsUse);
        Assert.True(field.DC.NowDropCube is { IsUse: true });
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(-0.8f)]
    [InlineData(0.85f)]
    public void ShotCubeGlancingOffARestingCubeLandsAtThatHit(float offset)
    {
        // Such a hit throws the two cubes apart within one step: the contact is gone again when the step ends.
        using var field = new PlayField().Start(GameMode.modeCurling);
        field.Place(3, new Vector3(offset, 0.5f, 3));
        field.Game.Frames(30);
        MergeCube shot = Shoot(field);
        Vector3 before = shot.RB!.Velocity;
        for (int i = 0; i < 60 && shot.MergeState == MergeState.shot; i++)
        {
            field.Game.Frames(1);
            Vector3 now = shot.RB.Velocity;
            Assert.False(Vector3.Distance(before, now) > 0.5f && shot.MergeState == MergeState.shot,
                $"velocity {before} -> {now} from a hit, but the cube was told of no contact");
            before = now;
        }
        Assert.Equal(MergeState.none, shot.MergeState);
        Assert.True(shot.RB.UseGravity);
    }

    [Fact]
    public void ShotCubeThatTouchesNothingLandsAndTheNextCubeComes()
    {
        using var field = new PlayField().Start(GameMode.modeCurling);
        MergeCube shot = Shoot(field);
        float shotTime = Time.GameTime;
        // Knocked up and over the side wall before any contact: it glides away without gravity.
        shot.Pos = new Vector3(2f, 2.2f, -3f);
        shot.RB!.Velocity = new Vector3(6f, 0, 4f);

        Assert.True(field.Game.RunUntil(() => !shot.IsUse, 250) >= 0, $"lost cube still in use at {shot.Pos}");
        Assert.True(field.Game.RunUntil(() => field.DC.NowDropCube != null, 250) >= 0, "no next cube");
        Assert.InRange(Time.GameTime - shotTime, MergeCube.ShotLandTime + MergeCube.NextCubeDelay - 0.1f, MergeCube.ShotLandTime + MergeCube.NextCubeDelay + 0.1f);
        Assert.Equal(1, field.DC.PoolCubeList.Count(c => c.IsUse));
    }

    [Fact]
    public void FallingCubeTakenByTheHoleBringsTheNextCube()
    {
        using var field = new PlayField().Start();
        MergeCube first = field.DC.NowDropCube!;
        MergeCubeTests.Drop(field, x: 0, powerSwipe: false);
        Assert.Equal(MergeState.drop, first.MergeState);
        first.Pos = new Vector3(7f, 4f, 0);

        Assert.True(field.Game.RunUntil(() => !first.IsUse, 250) >= 0);
        Assert.True(field.Game.RunUntil(() => field.DC.NowDropCube != null, 100) >= 0, "no next cube");
        Assert.Equal(1, field.DC.PoolCubeList.Count(c => c.MergeState == MergeState.drag));
    }

    private static MergeCube Shoot(PlayField field)
    {
        MergeCube shot = field.DC.NowDropCube!;
        field.DC.NowDropCube = null;
        shot.Shot(new Vector3(0, 0, DotController.FastDropSpeed));
        return shot;
    }
}

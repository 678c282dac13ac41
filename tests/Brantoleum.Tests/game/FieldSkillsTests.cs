/*
 * Checks the three field skills, each started through field.DC: the automatic merge of equal cubes
 * anywhere in the box, the row of seven cubes, and the quake. Cubes are placed by hand, frames are
 * run, and the tests read cube states, positions and forces along with field.Main.MergeCount.
 * Several checks depend on exact timing, so the order of Frames calls and assertions matters: a
 * force, for example, has to be read before the next step uses it.
 */
using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;

namespace Brantoleum.Tests.Game;

[Collection("Engine")]
public class FieldSkillsTests
{
    /// <summary>
    /// The lower cube is the mover and the upper one the keeper: the mover targets it, flies over
    /// and returns to the pool, while the keeper rises from level 2 to 3 and stays in its corner.
    /// The column's own cubes differ in level from their neighbours, so contact merges nothing in
    /// the first ten frames, and the one merge counted later comes from the skill.
    /// </summary>
    [Fact]
    public void AllMergeJoinsEqualCubesInOppositeCornersAtItsFirstStepAndRefusesASecondStart()
    {
        using var field = new PlayField().Start();
        MergeCube lower = field.Place(2, new Vector3(-3, 0.5f, 0));
        // A column in the right corner with the other level-2 cube on top; its neighbours differ from it.
        MergeCube column0 = field.Place(0, new Vector3(3, 0.5f, 0));
        MergeCube column1 = field.Place(1, new Vector3(3, 1.5f, 0));
        MergeCube upper = field.Place(2, new Vector3(3, 2.5f, 0));
        field.Game.Frames(10);
        Assert.Equal(0, field.Main.MergeCount);

        Assert.True(field.DC.StartAutoAllMerge());
        Assert.False(field.DC.StartAutoAllMerge());
        field.Game.Frames(1);
        Assert.Equal(MergeState.start, lower.MergeState);
        Assert.Same(upper, lower.Target);
        Assert.Equal(MergeState.start, upper.MergeState);

        Assert.True(field.Game.RunUntil(() => field.Main.MergeCount == 1, 20) >= 0);
        Assert.False(lower.IsUse);
        Assert.Equal(3, upper.Level);
        Assert.True(upper.Pos.X > 2.5f, $"the keeper moved to {upper.Pos}");
        Assert.Equal((0, 1), (column0.Level, column1.Level));
        Assert.True(column0.IsUse && column1.IsUse);
    }

    [Fact]
    public void AllMergeWithoutAPairKeepsSearchingEveryHalfSecondUntilStopped()
    {
        using var field = new PlayField().Start();
        Assert.True(field.DC.StartAutoAllMerge());
        field.Game.Frames(1); // the first search finds nothing

        MergeCube a = field.Place(3, new Vector3(-3, 0.5f, 0));
        MergeCube b = field.Place(3, new Vector3(3, 0.5f, 0));
        int frames = field.Game.RunUntil(() => a.MergeState == MergeState.start || b.MergeState == MergeState.start, 60);
        // The pair arrives just after a fruitless search, so it has to wait for the next one half
        // a second later, which is 25 steps of 0.02 seconds; 24 allows for rounding.
        Assert.InRange(frames, 24, 25);
        Assert.True(field.Game.RunUntil(() => field.Main.MergeCount == 1, 20) >= 0);

        field.DC.StopAutoAllMerge();
        MergeCube c = field.Place(5, new Vector3(-3, 0.5f, 0));
        MergeCube d = field.Place(5, new Vector3(2, 0.5f, 0));
        // Two seconds would hold four more searches, so an unmerged pair shows that the stop took
        // effect.
        field.Game.Seconds(2);
        Assert.Equal(1, field.Main.MergeCount);
        Assert.Equal((5, 5), (c.Level, d.Level));
        Assert.Equal((MergeState.none, MergeState.none), (c.MergeState, d.MergeState));
    }

    [Theory]
    [InlineData(GameMode.modePhysics, false)]
    [InlineData(GameMode.modePhysics, true)] // a cube landed just before and has asked for the next held cube
    [InlineData(GameMode.modeCurling, false)]
    [InlineData(GameMode.modeCurling, true)]
    public void RowLandsSevenCubesWithDifferentNeighboursAndTheNextHeldCubeComesTwoSecondsLater(GameMode mode, bool afterLanding)
    {
        using var field = new PlayField().Start(mode);
        bool curling = mode == GameMode.modeCurling;
        MergeState heldState = curling ? MergeState.shot : MergeState.drag;
        if (afterLanding)
        {
            MergeCube first = field.DC.NowDropCube!;
            if (curling) first.Shot(new Vector3(0, 0, DotController.FastDropSpeed));
            else first.FastDrop(DotController.FastDropSpeed, false);
            // The cube was launched directly and not by a touch, so the test has to clear the held
            // cube itself.
            field.DC.NowDropCube = null;
            Assert.True(field.Game.RunUntil(() => first.MergeState == MergeState.none, 200) >= 0);
            // Five frames are well short of the delay after a landing, so the request for the next
            // held cube is still pending when the row starts, and no cube is held.
            field.Game.Frames(5);
        }
        MergeCube? held = field.DC.NowDropCube;

        float start = Time.GameTime;
        Assert.True(field.DC.AddDropOne7x7Set());
        Assert.Null(field.DC.NowDropCube);
        List<int> levels = field.DC.ProbabilityTable.ToList();
        Assert.Equal(DotController.MaxWidth, levels.Count);
        // Equal neighbours would merge on the way or on landing, so no two adjacent levels may
        // match.
        for (int i = 1; i < levels.Count; i++) Assert.NotEqual(levels[i - 1], levels[i]);
        // In curling mode a waiting cube and a gliding one are both in state shot. This filter
        // finds just the row because the cube held before has already been released.
        List<MergeCube> row = field.DC.PoolCubeList.Where(c => c.IsUse && c.MergeState == (curling ? MergeState.shot : MergeState.drop)).ToList();
        Assert.Equal(levels, row.Select(c => c.Level));
        if (held != null) Assert.True(!held.IsUse || row.Contains(held)); // back to the pool, perhaps taken again for the row
        Vector3[] starts = row.Select(c => c.Pos).ToArray();
        // Seven cubes centred on x 0: from -3 to 3 in steps of 1 when dropping, and from -2.04 to
        // 2.04 in steps of 0.68 when curling.
        Assert.Equal(curling ? Enumerable.Range(0, 7).Select(i => (i - 3) * 0.68f) : Enumerable.Range(-3, 7).Select(i => (float)i),
            starts.Select(p => p.X), new FloatEq(1e-4f));

        // Touches during the row take no effect.
        Camera camera = field.DC.MainCamera!;
        field.Game.Backend.SetPointer(PlayField.ScreenPointOver(camera, curling ? new Vector3(1, 0.53f, 0) : new Vector3(2, 9, 0)), true);
        field.Game.Frames(3);
        if (!curling) Assert.False(field.DC.EffectDropPos!.ActiveSelf);
        field.Game.Backend.SetPointer(default, false);

        // Not blocked at the start: the cubes glide or fall apart from each other.
        Assert.All(row, c => Assert.NotEqual(MergeState.none, c.MergeState));
        if (curling) Assert.All(row, c => Assert.True(c.RB!.Velocity.Z > 20f, $"{c.Name} at {c.Pos} moves at {c.RB.Velocity}"));

        Assert.True(field.Game.RunUntil(() => field.DC.NowDropCube != null, 200) >= 0);
        Assert.Equal(2f, Time.GameTime - start, 0.021f);
        Assert.False(field.DC.IsOneSet);
        MergeCube next = field.DC.NowDropCube!;
        // Row cubes still in the box (a merged mover may come back as the next held cube) have all come to rest.
        List<MergeCube> landed = row.Where(c => c.IsUse && c != next).ToList();
        Assert.All(landed, c => Assert.True(c.MergeState is MergeState.none or MergeState.start, $"{c.Name} is still {c.MergeState}"));
        Assert.All(landed, c => Assert.InRange(c.Pos.Y, 0f, 3f));
        if (curling) Assert.All(landed, c => Assert.True(c.Pos.Z > DotController.CurlingDropPos.Z + 2, $"{c.Name} stopped at {c.Pos}"));

        // The landing cubes asked for nothing: one held cube, and it stays the only one.
        Assert.Equal(heldState, next.MergeState);
        // Two seconds is longer than the 1.2 second delay after a landing, so a request left over
        // from a row cube, or from the cube that landed before, would show up here as a second
        // held cube.
        field.Game.Seconds(2);
        Assert.Same(next, field.DC.NowDropCube);
        Assert.Single(field.DC.PoolCubeList, c => c.IsUse && c.MergeState == heldState);
    }

    /// <summary>
    /// The count of seven shows that the refused call took no cubes from the pool, and that the
    /// held cube had gone back to it. Just after two seconds the row is over and a new one is
    /// accepted.
    /// </summary>
    [Fact]
    public void CurlingRowIsRefusedWhileOneIsOnItsWay()
    {
        using var field = new PlayField().Start(GameMode.modeCurling);
        Assert.True(field.DC.AddDropOne7x7Set());
        Assert.False(field.DC.AddDropOne7x7Set());
        Assert.Equal(7, field.DC.PoolCubeList.Count(c => c.IsUse));
        field.Game.Seconds(2.1f);
        Assert.True(field.DC.AddDropOne7x7Set());
    }

    [Fact]
    public void QuakeKicksOnlyRestingCubesAndShakesTheBoxOnce()
    {
        using var field = new PlayField().Start();
        MergeCube held = field.DC.NowDropCube!;
        MergeCube[] resting = [field.Place(1, new Vector3(-2, 0.5f, 0)), field.Place(2, new Vector3(-1, 0.5f, 0)), field.Place(4, new Vector3(1, 0.5f, 0))];
        field.Game.Frames(20);
        // Gives the quake a cube in free fall next to the resting and the held ones, so that each
        // of the three states is present when it starts.
        MergeCube falling = field.DC.getEmptyCube();
        falling.RespawnForDrop(3, 0, new Vector3(3, 8, 0));
        falling.FastDrop(0, false);
        field.Game.Frames(2);
        Vector3 heldBefore = held.Pos, fallingVelocity = falling.RB!.Velocity;
        Transform look = field.DC.BottomAni!.Transform;
        Transform floor = look.Parent!.Children.First(t => t.GameObject.Name == "Floor");
        Vector3 floorBefore = floor.Position;

        field.DC.StartQuake();
        // The forces are read before a frame runs, while they are still pending. Each is random
        // within its limits sideways and always points down, with nothing along z.
        foreach (MergeCube cube in resting)
        {
            Vector3 f = cube.RB!.PendingForce;
            Assert.InRange(f.X, -DotController.QuakeSideForce, DotController.QuakeSideForce);
            Assert.InRange(-f.Y, DotController.QuakeDownForceMin, DotController.QuakeDownForceMax);
            Assert.Equal(0f, f.Z);
        }
        Assert.Equal(Vector3.Zero, held.RB!.PendingForce);
        Assert.Equal(Vector3.Zero, falling.RB.PendingForce);
        Assert.NotEqual(resting[0].RB!.PendingForce, resting[1].RB!.PendingForce); // fresh numbers per cube

        // One step later the held cube still sinks at DropSpeed, and the falling one has gained
        // only gravity, 9.81 * 0.02 = about 0.2, so the quake gave neither a push.
        field.Game.Frames(1);
        Assert.Equal(heldBefore.X, held.Pos.X);
        Assert.Equal(0f, held.RB.Velocity.X);
        Assert.Equal(-field.DC.DropSpeed, held.RB.Velocity.Y, 0.01f);
        Assert.Equal(0f, falling.RB.Velocity.X);
        Assert.Equal(fallingVelocity.Y - 9.81f * Time.FixedDeltaTime, falling.RB.Velocity.Y, 0.01f);

        // The box's look shakes; its colliders stay where they are, and the look comes back exactly to rest.
        bool shaken = false;
        // The floor is a sibling of the shaken look, not its child, so moving the look must leave
        // it in place. The offset may be zero in some frames, so one nonzero reading in ten is
        // enough.
        for (int i = 0; i < 10; i++)
        {
            shaken |= look.LocalPosition != Vector3.Zero;
            Assert.Equal(floorBefore, floor.Position);
            field.Game.Frames(1);
        }
        Assert.True(shaken);
        field.Game.Seconds(1);
        Assert.False(field.DC.BottomAni.IsPlaying);
        Assert.Equal(Vector3.Zero, look.LocalPosition);
        Assert.Equal(1, field.DC.BottomAni.PlayCount);
    }

    /// <summary>
    /// Compares x positions with a tolerance, as values such as 3 * 0.68 are not exact in floats.
    /// </summary>
    private sealed class FloatEq(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Two values within the tolerance count as equal and must share a hash code, which only a
        /// constant can promise.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}

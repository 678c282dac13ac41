/*
 * Runs cubes through the real physics of a PlayField to check when they merge, what a merge leaves
 * behind, and what a power drop does to its neighbours. Two cubes merge when their levels are
 * equal and they are close enough; one goes back to the pool and the other rises a level.
 * MergeCount on the main flow tells the tests how many merges have finished. Most boards are set
 * up with Place, and Drop plays the pointer gesture that releases the held cube.
 */
using System.Numerics;
using Brantoleum.Game;

namespace Brantoleum.Tests.Game;

[Collection("Engine")]
public class MergeCubeTests
{
    [Fact]
    public void LowerCubeFliesIntoUpperOneWhichRisesALevelAndMovesUp()
    {
        using var field = new PlayField().Start();
        MergeCube lower = field.Place(3, new Vector3(0, 0.5f, 0));
        MergeCube upper = field.Place(3, new Vector3(0, 1.5f, 0));

        // RunUntil gives the number of frames it took, or a negative number if the condition never
        // held within the limit.
        Assert.True(field.Game.RunUntil(() => field.Main.MergeCount == 1, 100) >= 0);
        Assert.False(lower.IsUse);
        Assert.Equal(MergeState.notuse, lower.MergeState);
        Assert.Equal(4, upper.Level);
        Assert.Equal(MergeState.none, upper.MergeState);
        Assert.True(upper.Dir.Y > 0.999f, $"push direction {upper.Dir}");
        // The stack holds the new level, 4, not the level of the two cubes that merged.
        Assert.Equal(4, Assert.Single(field.Main.PostStack));

        // The push acts in the next physics step: the merged cube then moves up.
        float startY = upper.Pos.Y;
        field.Game.Frames(1);
        Assert.True(upper.RB!.Velocity.Y > 1f, $"vertical speed after the push {upper.RB.Velocity.Y}");
        field.Game.Frames(5);
        Assert.True(upper.Pos.Y > startY, $"the merged cube went from {startY} down to {upper.Pos.Y}");
    }

    [Theory]
    [InlineData(1.0f, 2, 2, 1)]  // face to face, same level
    [InlineData(1.0f, 2, 3, 0)]  // face to face, different levels
    [InlineData(1.4f, 2, 2, 0)]  // same level, beyond the merge distance
    public void SideBySideCubesMergeOnlyWhenEqualAndClose(float gap, int levelA, int levelB, int merges)
    {
        using var field = new PlayField().Start();
        // Centres lie half the gap either side of zero. A gap of 1.0 makes the unit cubes touch;
        // 1.4 is past the merge distance of about 1.336, so equal levels alone are not enough.
        field.Place(levelA, new Vector3(-gap / 2, 0.5f, 0));
        field.Place(levelB, new Vector3(gap / 2, 0.5f, 0));
        field.Game.Seconds(1.5f);
        Assert.Equal(merges, field.Main.MergeCount);
    }

    [Theory]
    [InlineData(1.33f, true)]
    [InlineData(1.34f, false)]
    public void MergeDistanceIsAboutOnePointThreeThreeSix(float distance, bool canMerge)
    {
        using var field = new PlayField().Start();
        MergeCube a = field.Place(1, new Vector3(0, 0.5f, 0));
        MergeCube b = field.Place(1, new Vector3(distance, 0.5f, 0));
        // A non-zero result means the pair may merge. The two cases sit just either side of the
        // limit.
        Assert.Equal(canMerge, a.IsCanMergeWithDistance(b) != 0);
    }

    [Fact]
    public void ThreeEqualCubesInARowMergeOnlyOnePair()
    {
        using var field = new PlayField().Start();
        field.Place(1, new Vector3(-1, 0.5f, 0));
        field.Place(1, new Vector3(0, 0.5f, 0));
        field.Place(1, new Vector3(1, 0.5f, 0));
        field.Game.Seconds(3);
        Assert.Equal(1, field.Main.MergeCount);
        // Once two of the cubes have made a 2, the remaining 1 has no equal, so play stops there.
        // Sorting keeps the check independent of the order of the pool.
        Assert.Equal([1, 2], field.BoxCubes().Select(c => c.Level).Order());
    }

    [Fact]
    public void MergesEndingWithinHalfASecondOfTheFirstPlayTheSecondSound()
    {
        using var field = new PlayField().Start();
        // Three separate pairs, far enough apart that each merges on its own.
        field.Place(1, new Vector3(-3, 0.5f, 0));
        field.Place(2, new Vector3(0, 0.5f, 0));
        field.Place(3, new Vector3(3, 0.5f, 0));
        // Lets the bottom cubes settle before listening, so that only the merges made below are
        // recorded.
        field.Game.Seconds(1);
        var sounds = new List<string>();
        FieldFx.SoundPlayed += s => { if (s.StartsWith("merge", StringComparison.Ordinal)) sounds.Add(s); };
        field.Place(1, new Vector3(-3, 1.5f, 0));
        field.Place(2, new Vector3(0, 1.5f, 0));
        field.Game.Seconds(0.3f);
        // The first two pairs finish close together, so the second merge gets the other sound.
        // After a pause of a second the third pair starts again with merge1.
        Assert.Equal(["merge1", "merge2"], sounds);

        field.Game.Seconds(1);
        field.Place(3, new Vector3(3, 1.5f, 0));
        field.Game.Seconds(0.3f);
        Assert.Equal(["merge1", "merge2", "merge1"], sounds);
    }

    [Fact]
    public void OneDropMakesAChainOfThreeMerges()
    {
        using var field = new PlayField().Start();
        // A column of 2, 1, 0: the dropped 0 makes a 1 that pops up and falls back onto the 1, and so on down.
        field.Place(2, new Vector3(0, 0.5f, 0));
        field.Place(1, new Vector3(0, 1.5f, 0));
        field.Place(0, new Vector3(0, 2.5f, 0));
        // Neighbours in the column all differ, so nothing may merge before the drop. Then 0 and 0
        // make 1, 1 and 1 make 2, and 2 and 2 make 3, which leaves a single cube.
        field.Game.Seconds(0.5f);
        Assert.Equal(0, field.Main.MergeCount);

        // The first held cube is always level 0: drop it onto the column.
        Drop(field, x: 0, powerSwipe: false);
        field.Game.Seconds(6);
        Assert.Equal(3, field.Main.MergeCount);
        Assert.Equal([3], field.BoxCubes().Select(c => c.Level));
    }

    [Fact]
    public void PowerDropKicksRestingCubesWithinTwoAndAHalf()
    {
        using var field = new PlayField().Start();
        // The near cube's closest face is 1.5 from the landing column, inside the reach of 2.5;
        // the far cube's is 2.6, just outside.
        MergeCube near = field.Place(5, new Vector3(2, 0.5f, 0));
        MergeCube far = field.Place(6, new Vector3(-3.1f, 0.5f, 0)); // its near face 2.6 from the landing spot
        field.Game.Seconds(1);
        var sounds = new List<string>();
        FieldFx.SoundPlayed += sounds.Add;

        MergeCube dropped = field.DC.NowDropCube!;
        Drop(field, x: 0, powerSwipe: true);
        Assert.True(dropped.IsPowerDrop);
        // Stops on the very frame of the landing. One more frame would use up the pending force
        // that the next checks read.
        int frames = field.Game.RunUntil(() => dropped.MergeState == MergeState.none, 200);
        Assert.True(frames >= 0);

        // The kick is a force for the next physics step: pending on the near cube only.
        Assert.True(near.RB!.HasPendingForce);
        Assert.True(near.RB.PendingForce.Y is <= -800 and >= -1500);
        Assert.False(far.RB!.HasPendingForce);
        // A power drop lands dead, without a bounce, and plays its own sound in place of the
        // normal landing one.
        Assert.Equal(Vector3.Zero, dropped.RB!.Velocity);
        Assert.Contains("cubeexp", sounds);
        Assert.DoesNotContain("cubedrop", sounds);
    }

    /// <summary>Presses over column <paramref name="x"/>, holds, optionally swipes down fast, and lets go.</summary>
    internal static void Drop(PlayField field, float x, bool powerSwipe)
    {
        var camera = field.DC.MainCamera!;
        // Projects a point high above the wanted column to the screen, so the gesture works with
        // whatever camera the scene has.
        Vector2 p = PlayField.ScreenPointOver(camera, new Vector3(x, 9, 0));
        field.Game.Backend.SetPointer(p, true);
        // The pointer stays down for a few frames so that the controller sees a press and moves
        // the cube over the column before the release.
        field.Game.Frames(3);
        if (powerSwipe)
        {
            // Two frames of 60 pixels each make a fast downward swipe; screen y grows upwards,
            // hence the subtraction.
            for (int i = 0; i < 2; i++)
            {
                p.Y -= 60;
                field.Game.Backend.SetPointer(p, true);
                field.Game.Frames(1);
            }
        }
        // Lets go at the last position, so the release adds no movement of its own, and runs one
        // frame so that the controller acts on it before the caller looks.
        field.Game.Backend.SetPointer(p, false);
        field.Game.Frames(1);
    }
}

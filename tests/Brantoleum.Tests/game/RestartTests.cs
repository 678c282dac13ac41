/*
 * Restarts a running field at awkward moments and checks that the board comes back once, with a
 * single held cube. The theory puts two resting cubes in the box, starts one kind of unfinished
 * work, restarts, and then lets time pass so that leftover work would show. The second test
 * carries a saved board into a new field and restarts twice, where loading it on top of the
 * existing cubes would give duplicates.
 */
using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;

namespace Brantoleum.Tests.Game;

[Collection("Engine")]
public class RestartTests
{
    public enum Pending { Landed, Falling, Row, Merging }

    [Theory]
    [InlineData(Pending.Landed)]    // the next cube is scheduled
    [InlineData(Pending.Falling)]   // a released cube has not landed yet
    [InlineData(Pending.Row)]       // a 7-cube row is on its way, its next cube scheduled
    [InlineData(Pending.Merging)]   // a merge is in flight
    public void RestartDropsWhatWasPendingAndPutsTheBoardBackOnce(Pending pending)
    {
        using var field = new PlayField().Start();
        field.Place(4, new Vector3(-3, 0.5f, 0));
        field.Place(6, new Vector3(3, 0.5f, 0));
        field.Game.Seconds(1);
        // Counts the cubes expected at rest afterwards. The two placed above remain; a landed cube
        // makes three, while a cube still falling or a row on its way is dropped and leaves two.
        int resting = 2;
        switch (pending)
        {
            case Pending.Landed:
                MergeCube dropped = field.DC.NowDropCube!;
                MergeCubeTests.Drop(field, x: 0, powerSwipe: false);
                // Waits until the released cube has come to rest, because a restart before that
                // would test the Falling case instead.
                Assert.True(field.Game.RunUntil(() => dropped.MergeState == MergeState.none, 200) >= 0);
                resting = 3;
                break;
            case Pending.Falling:
                MergeCubeTests.Drop(field, x: 0, powerSwipe: false);
                break;
            case Pending.Row:
                Assert.True(field.DC.AddDropOne7x7Set());
                field.Game.Frames(5);
                break;
            case Pending.Merging:
                MergeCube a = field.Place(1, new Vector3(0, 0.5f, 0));
                MergeCube b = field.Place(1, new Vector3(0, 1.5f, 0));
                a.MergeWithStart(b);
                resting = 3; // the merge finishes into one cube
                break;
        }

        field.Main.Restart();
        // Four seconds give a surviving schedule time to deliver its cube, which would then appear
        // as a second dragged cube or an extra resting one.
        field.Game.Seconds(4);

        var inUse = field.DC.PoolCubeList.Where(c => c.IsUse).ToList();
        MergeCube held = Assert.Single(inUse, c => c.MergeState == MergeState.drag);
        Assert.Same(held, field.DC.NowDropCube);
        Assert.Equal(0, held.Level);
        Assert.Equal(resting, inUse.Count(c => c.MergeState == MergeState.none));
        Assert.False(field.DC.IsOneSet);
        Assert.Equal(ControlState.play, field.DC.State);
    }

    [Fact]
    public void RestartWithASavedBoardDoesNotStackItOnTheCubesInTheBox()
    {
        string text;
        using (var first = new PlayField().Start())
        {
            first.Place(2, new Vector3(-1, 0.5f, 0));
            first.Place(3, new Vector3(1, 0.5f, 0));
            first.Game.Seconds(1);
            first.DC.Save();
            text = Prefs.GetString(BoardRecord.PrefsKey);
        }
        using var field = new PlayField();
        // The saved text must be in place before Start, which loads the board from it.
        Prefs.SetString(BoardRecord.PrefsKey, text);
        field.Start();
        Assert.Equal(2, field.BoxCubes().Count);

        field.Main.Restart();
        field.Game.Seconds(2);
        field.Main.Restart();
        field.Game.Seconds(2);
        // Sorting makes the check independent of pool order; a stacked board would list 2 and 3
        // more than once.
        Assert.Equal([2, 3], field.BoxCubes().Select(c => c.Level).Order());
        Assert.Single(field.DC.PoolCubeList, c => c.MergeState == MergeState.drag);
    }
}

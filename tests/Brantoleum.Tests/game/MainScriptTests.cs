/*
 * Tests the main flow around a merge: MergeComplete queues the merge, and the score reaches the
 * user's total about a second later. Waiting merges are credited one at a time, the newest first.
 * The class also checks that a play scene lacking a required part fails when it wakes, and that a
 * score too big for an int is held at int.MaxValue.
 */
using Brantoleum.Game;

namespace Brantoleum.Tests.Game;

[Collection("Engine")]
public class MainScriptTests
{
    [Fact]
    public void TwoMergesInOneFrameAreCreditedOneSecondApartLatestFirst()
    {
        using var field = new PlayField().Start();
        Assert.Equal(MainScript.State.game, field.Main.CurrentState);
        MergeCube a = field.Place(1, new System.Numerics.Vector3(-3, 0.5f, 0));
        MergeCube b = field.Place(3, new System.Numerics.Vector3(3, 0.5f, 0));
        field.Main.MergeComplete(a); // scores 4
        field.Main.MergeComplete(b); // scores 16, credited first

        // The checks bracket each credit: nothing at 0.98 seconds, 16 by 1.02, still 16 at 1.96,
        // and 16 + 4 = 20 by 2.04. LevelMax rises with the credit of the level 3 merge.
        field.Game.Seconds(0.98f);
        Assert.Equal(0, field.User.TotalScore);
        field.Game.Seconds(0.04f);
        Assert.Equal(16, field.User.TotalScore);
        Assert.Equal(3, field.User.LevelMax);
        field.Game.Seconds(0.94f);
        Assert.Equal(16, field.User.TotalScore);
        field.Game.Seconds(0.08f);
        Assert.Equal(20, field.User.TotalScore);
        Assert.Equal(1f, field.Main.PostCheckTime);
    }

    // Every part a play scene must wire, each with the way a scene could leave it out.
    private static readonly Dictionary<string, Action<MainScript>> s_LeaveOut = new()
    {
        [nameof(MainScript._GSM)] = m => m._GSM = null!,
        [nameof(MainScript._DC)] = m => m._DC = null!,
        [nameof(MainScript._HP)] = m => m._HP = null!,
        [nameof(MainScript._GP)] = m => m._GP = null!,
        [nameof(MainScript._RP)] = m => m._RP = null!,
        [nameof(MainScript._SCP)] = m => m._SCP = null!,
        [nameof(MainScript._PP)] = m => m._PP = null!,
        [nameof(MainScript._RUP)] = m => m._RUP = null!,
        [nameof(MainScript._PLP)] = m => m._PLP = null!,
        [nameof(MainScript._UIP)] = m => m._UIP = null!,
        [nameof(MainScript._RateP)] = m => m._RateP = null!,
        [nameof(MainScript._AP)] = m => m._AP = null!,
        [nameof(MainScript._MP)] = m => m._MP = null!,
        [nameof(MainScript.PauseKey)] = m => m.PauseKey = null!,
        [nameof(MainScript._UP)] = m => m._UP = null!,
    };

    /// <summary>
    /// Only the names go to the runner, so each case shows up by its part; the test looks the
    /// action up again in the table.
    /// </summary>
    public static TheoryData<string> RequiredParts => [.. s_LeaveOut.Keys];

    [Theory]
    [MemberData(nameof(RequiredParts))]
    public void APlaySceneWithoutARequiredPartFailsAtWakeNamingIt(string part)
    {
        using var field = new PlayField();
        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            field.Game.Load("broken", () =>
            {
                PlayScene.Build(GameMode.modePhysics);
                // The part is removed inside the scene builder, before the frame that wakes the
                // scene. Taken away later, it would already have passed the check.
                s_LeaveOut[part](SceneObject.FindObjectOfType<MainScript>(includeInactive: true)!);
            });
            field.Game.Frames(1);
        });
        // The comma after the name makes the match cover the whole name, not just the start of a
        // longer one.
        Assert.Contains($"needs {part},", error.Message);
        // Failing at wake: the flow never became the scene's.
        Assert.False(MainScript.HasManager);
    }

    /// <summary>
    /// A cube's number is 2 to the power level + 1. Level 29 gives 1073741824, which fits an int;
    /// level 30 gives 2147483648, one more than int.MaxValue, so the credit stays at that maximum
    /// from there on.
    /// </summary>
    [Theory]
    [InlineData(29, 1L << 30)]
    [InlineData(30, int.MaxValue)]
    [InlineData(31, int.MaxValue)]
    [InlineData(40, int.MaxValue)]
    public void MergeScoreSaturatesWhereTheCubesNumberNoLongerFitsThirtyTwoBits(int level, long credited)
    {
        using var field = new PlayField().Start();
        var scores = new List<int>();
        // Takes the place of the scene's own score callback, so the list holds exactly the values
        // passed on.
        field.Main._GSM!.UpdateScore = scores.Add;
        field.Main.MergeComplete(field.Place(level, new System.Numerics.Vector3(0, 0.5f, 0)));
        field.Game.Seconds(1.02f);
        Assert.Equal([(int)credited], scores);
        Assert.Equal(credited, field.User.TotalScore);
    }
}

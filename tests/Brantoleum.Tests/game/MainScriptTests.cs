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

        field.Game.Seconds(0.98f);
        Assert.Equal(0, field.User.TotalScore);
        field.Game.Seconds(0.04f);
        Assert.Equal(16, field.User.TotalScore);
        Assert.Equal(3, field.User.LevelMax);
        field.Game.Seconds(0.94f);
        Assert.Equal(16, field.User.TotalScore);
        field.Game.Seconds(0.08f);
        Assert.Equal(20, field.User.TotalScore);
        Assert.Equal(1f, field.Main.m_PostCheckTime);
    }

    [Theory]
    [InlineData(nameof(MainScript._GSM))]
    [InlineData(nameof(MainScript._DC))]
    public void APlaySceneWithoutARequiredPartFailsAtWakeNamingIt(string part)
    {
        using var field = new PlayField();
        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            field.Game.Load("broken", () =>
            {
                PlayScene.Build(GameMode.modePhysics);
                MainScript main = SceneObject.FindObjectOfType<MainScript>(includeInactive: true)!;
                if (part == nameof(MainScript._GSM)) main._GSM = null;
                else main._DC = null;
            });
            field.Game.Frames(1);
        });
        Assert.Contains($"needs {part}", error.Message);
        Assert.False(MainScript.HasManager);
    }

    [Theory]
    [InlineData(29, 1L << 30)]
    [InlineData(30, int.MaxValue)]
    [InlineData(31, int.MaxValue)]
    [InlineData(40, int.MaxValue)]
    public void MergeScoreSaturatesWhereTheCubesNumberNoLongerFitsThirtyTwoBits(int level, long credited)
    {
        using var field = new PlayField().Start();
        var scores = new List<int>();
        field.Main._GSM!.UpdateScore = scores.Add;
        field.Main.MergeComplete(field.Place(level, new System.Numerics.Vector3(0, 0.5f, 0)));
        field.Game.Seconds(1.02f);
        Assert.Equal([(int)credited], scores);
        Assert.Equal(credited, field.User.TotalScore);
    }
}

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
}

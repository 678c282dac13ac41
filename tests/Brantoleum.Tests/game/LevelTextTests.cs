/*
 * Checks the column of level texts, which shows one text at a time and moves to a height of 1 plus
 * DefUpHeightUnit per level. Init places it at once, whereas LevelUp plays a sound, switches the
 * text immediately and lets the height follow over about two seconds. Levels past the last text
 * are cut to it.
 */
using Brantoleum.Game;

namespace Brantoleum.Tests.Game;

[Collection("Engine")]
public class LevelTextTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(9, StageScene.TextCount - 1)]
    public void InitShowsTheBestLevelAtItsHeight(int best, int shown)
    {
        using var game = new HeadlessGame();
        StageScene s = StageScene.Load(game);
        s.LT.Init(best);
        Assert.Equal([shown], s.ShownTexts());
        Assert.Equal(1 + s.LT.DefUpHeightUnit * shown, s.LT.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void RollsOnlyUpwardsAndStopsAtTheLastText()
    {
        using var game = new HeadlessGame();
        StageScene s = StageScene.Load(game);
        s.GSM.GameInit(); // no profile: the best level reads as 0
        // Must come after GameInit, which sets the text from the best level, here 0.
        s.LT.Init(2);
        float y = s.LT.Transform.LocalPosition.Y;

        // Levels 1 and 2 are not above the current 2, so neither starts a roll or a sound.
        s.GSM.TextScrollLevelUp(1);
        s.GSM.TextScrollLevelUp(2);
        game.Frames(5);
        Assert.Equal(0, s.ScrollSounds);
        Assert.False(s.LT.IsRolling);
        Assert.Equal(y, s.LT.Transform.LocalPosition.Y);

        s.GSM.TextScrollLevelUp(30);
        Assert.Equal(1, s.ScrollSounds);
        Assert.Equal(StageScene.TextCount - 1, s.LT.NowLevel);
        Assert.Equal([StageScene.TextCount - 1], s.ShownTexts());
        game.Seconds(1);
        Assert.True(s.LT.IsRolling);
        game.Seconds(1.05f);
        Assert.False(s.LT.IsRolling);
        Assert.Equal(1 + s.LT.DefUpHeightUnit * (StageScene.TextCount - 1), s.LT.Transform.LocalPosition.Y, 4);

        // Already at the last text, so no second sound. From level 0 the same call does start a
        // roll, as the next test uses.
        s.LT.LevelUp(-1);
        Assert.Equal(1, s.ScrollSounds);
    }

    [Fact]
    public void ANewRollReplacesTheRunningOne()
    {
        using var game = new HeadlessGame();
        StageScene s = StageScene.Load(game);
        s.LT.Init(0);
        s.LT.LevelUp(-1);
        game.Seconds(0.5f);
        s.LT.LevelUp(3);
        Assert.Equal(2, s.ScrollSounds);
        Assert.Equal([3], s.ShownTexts());
        // The first roll's target must not win: the height ends at text 3, the one asked for last.
        game.Seconds(2.05f);
        Assert.False(s.LT.IsRolling);
        Assert.Equal(1 + s.LT.DefUpHeightUnit * 3, s.LT.Transform.LocalPosition.Y, 4);
    }
}

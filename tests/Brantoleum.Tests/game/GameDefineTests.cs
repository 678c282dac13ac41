/*
 * Pins the captions of sampled levels: level n reads as 2 to the power n + 1, with a unit suffix
 * from level 13 on.
 */
using Brantoleum.Game;

namespace Brantoleum.Tests.Game;

public class GameDefineTests
{
    [Theory]
    [InlineData(0, "2")]
    [InlineData(1, "4")]
    [InlineData(9, "1024")]
    [InlineData(10, "2048")]
    [InlineData(12, "8192")]
    [InlineData(13, "16K")]
    [InlineData(18, "512K")]
    [InlineData(19, "1M")]
    [InlineData(29, "1G")]
    [InlineData(88, "512Y")]
    public void LevelCaptions(int level, string caption) => Assert.Equal(caption, GameDefine.GetLevelString(level));

    [Fact]
    public void TableHasEightyNineDistinctCaptions()
    {
        // With 89 entries the last index is 88, the highest level tried above.
        Assert.Equal(89, GameDefine.LevelTable.Length);
        Assert.Equal(89, GameDefine.LevelTable.Distinct().Count());
    }
}

/*
 * Checks which material a cube level gets: its own while the table lasts, then one shared last
 * material. The first tests read CubeLook's static list directly, and the final one loads a scene
 * whose stage manager has a short list of its own, to show that the same rule holds there.
 */
using Brantoleum.Game;
using Brantoleum.Platform;

namespace Brantoleum.Tests.Game;

[Collection("Engine")]
public class CubeLookTests
{
    [Fact]
    public void EveryLevelHasItsOwnMaterialTextureAndColourUntilTheLastMaterial()
    {
        IReadOnlyList<Material> list = CubeLook.LevelMaterials;
        Assert.Equal(GameDefine.LevelTable.Length, list.Count);
        Assert.Equal(list.Count, list.Distinct().Count());
        Assert.Equal(list.Count, list.Select(m => m.Texture).Distinct().Count());
        Assert.DoesNotContain(CubeLook.LastMaterial, list);

        var colours = Enumerable.Range(0, list.Count).Select(CubeLook.LevelColor).ToArray();
        Assert.Equal(colours.Length, colours.Distinct().Count());
        // Only neighbouring levels must differ clearly; for levels further apart, the check above
        // asks just that the colours are not identical.
        for (int i = 1; i < colours.Length; i++)
            Assert.True(Distance(colours[i - 1], colours[i]) > 0.15f, $"levels {i - 1} and {i} look alike");
        // The face around the caption carries the level's colour.
        for (int i = 0; i < list.Count; i++)
        {
            Texture t = list[i].Texture!;
            // Byte index of the pixel a fifth in from the left and from the top, at 4 bytes per
            // pixel. In a 100 by 100 texture that is (20 * 100 + 20) * 4 = 8080. The point lies
            // off centre to miss the caption.
            int p = (t.Height / 5 * t.Width + t.Width / 5) * 4;
            Color sample = Color.FromBytes(t.Pixels[p], t.Pixels[p + 1], t.Pixels[p + 2]);
            Assert.True(Distance(sample, colours[i]) < 0.2f, $"level {i} face colour");
        }
    }

    /// <summary>
    /// A negative level is treated as 0. Index 88 is the last in the table, so 89 in the next test
    /// is the first to get the shared material.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(10, 10)]
    [InlineData(88, 88)]
    public void LevelsInTheTableGetTheirMaterialEveryTime(int level, int index)
    {
        Assert.Same(CubeLook.LevelMaterials[index], CubeLook.GetLevelMaterial(level));
        Assert.Same(CubeLook.GetLevelMaterial(level), CubeLook.GetLevelMaterial(level));
    }

    [Theory]
    [InlineData(89)]
    [InlineData(500)]
    public void LevelsPastTheTableShareTheLastMaterial(int level) => Assert.Same(CubeLook.LastMaterial, CubeLook.GetLevelMaterial(level));

    [Fact]
    public void StageManagerHandsOutItsListThenItsLastMaterial()
    {
        using var game = new HeadlessGame();
        var a = new Material(Color.Red);
        var b = new Material(Color.Green);
        var last = new Material(Color.Black);
        // The callback puts two materials in the manager's list, so levels 0 and 1 find theirs,
        // and level 2, the first past the end, already gets lastMat.
        StageScene.Load(game, extra: s => s.GSM.MatList.AddRange([a, b]), lastMat: last);
        Assert.Same(a, GameStageManager.GetLevelMaterial(0));
        Assert.Same(b, GameStageManager.GetLevelMaterial(1));
        Assert.Same(last, GameStageManager.GetLevelMaterial(2));
        Assert.Same(last, GameStageManager.GetLevelMaterial(40));
    }

    private static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
}

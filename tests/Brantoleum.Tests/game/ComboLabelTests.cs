/*
 * Checks the combo counter that opens on a merge, counts further merges and pays one bonus when it
 * closes. Each test loads a StageScene, feeds scores to AddCombo, lets game time pass and reads
 * the payments from s.Bonuses.
 */
using Brantoleum.Game;

namespace Brantoleum.Tests.Game;

[Collection("Engine")]
public class ComboLabelTests
{
    /// <summary>
    /// Each merge restarts the five seconds: the gaps of 4.5 add up to far more, yet the combo
    /// stays open until 4.5 + 0.6 = 5.1 seconds after the last one. The first score, 4, is not
    /// paid, so the bonus is 8 + 16 + 32 = 56, and the further six seconds show that it is paid
    /// once.
    /// </summary>
    [Fact]
    public void MergesWithinFiveSecondsCountUpAndTheLaterOnesArePaidOnceWhenItCloses()
    {
        using var game = new HeadlessGame();
        StageScene s = StageScene.Load(game);
        ComboLabel combo = s.Combo;
        var seen = new List<(string, float)>();
        foreach (int score in new[] { 4, 8, 16, 32 })
        {
            combo.AddCombo(score);
            seen.Add((combo.Label!.Text, combo.Label.FontSize));
            game.Seconds(4.5f);
        }
        Assert.Equal([("", 59f), ("2 Combos", 60f), ("3 Combos", 61f), ("4 Combos", 62f)], seen);
        Assert.True(combo.IsShow);
        Assert.Empty(s.Bonuses);

        game.Seconds(0.6f);
        Assert.Equal([8 + 16 + 32], s.Bonuses);
        Assert.False(combo.IsShow);
        Assert.False(combo.GameObject.ActiveSelf);
        game.Seconds(6);
        Assert.Single(s.Bonuses);
    }

    [Fact]
    public void SingleMergeOpensAnEmptyComboAndPaysNothing()
    {
        using var game = new HeadlessGame();
        StageScene s = StageScene.Load(game);
        s.Combo.AddCombo(1024);
        Assert.True(s.Combo.GameObject.ActiveSelf);
        Assert.Equal("", s.Combo.Label!.Text);
        game.Seconds(5.1f);
        Assert.False(s.Combo.IsShow);
        Assert.Empty(s.Bonuses);

        // The next merge opens a new combo from the start.
        s.Combo.AddCombo(2);
        Assert.Equal(1, s.Combo.ComboCount);
        Assert.Equal(0, s.Combo.AddScore);
    }

    /// <summary>
    /// The font size is 58 plus the count, so 102 merges give 160. The line break first appears at
    /// 103.
    /// </summary>
    [Fact]
    public void LongCombosPutTheNumberOnItsOwnLine()
    {
        using var game = new HeadlessGame();
        StageScene s = StageScene.Load(game);
        for (int i = 0; i < 102; i++) s.Combo.AddCombo(2);
        Assert.Equal(160, s.Combo.FontSize);
        Assert.Equal("102 Combos", s.Combo.Label!.Text);
        s.Combo.AddCombo(2);
        Assert.Equal("103\n Combos", s.Combo.Label.Text);
    }

    /// <summary>
    /// The three scores after the first sum to 3 * 2^30 = 3221225472, above the int maximum of
    /// 2147483647; a plain int sum would wrap.
    /// </summary>
    [Fact]
    public void HugeBonusSaturatesInsteadOfTurningNegative()
    {
        using var game = new HeadlessGame();
        StageScene s = StageScene.Load(game);
        s.Combo.AddCombo(1 << 30);
        for (int i = 0; i < 3; i++) s.Combo.AddCombo(1 << 30);
        Assert.Equal(int.MaxValue, s.Combo.AddScore);
        game.Seconds(5.1f);
        Assert.Equal([int.MaxValue], s.Bonuses);
    }
}

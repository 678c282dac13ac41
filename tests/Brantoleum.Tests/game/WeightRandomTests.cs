/*
 * Pins down the weight tables from which random levels are drawn, and the draws themselves. A
 * builder fills table with running sums, sets tablecount to the number of levels in use and total
 * to the last sum; Range then picks a level from them. The tests turn the sums back into single
 * weights with weightsOf, compare them with known curve values, and check draws by their
 * frequencies under a fixed seed.
 */
using Brantoleum.Game;

namespace Brantoleum.Tests.Game;

// Range draws from the process-wide random source, which must not be shared between parallel tests.
[Collection("Engine")]
public sealed class WeightRandomTests
{
    /// <summary>
    /// A level's weight is one minus the curve at level / count. Linear with 4 levels gives 1 - 1/4
    /// = 0.75 for level 1; the in-back curve dips below zero early on, so level 1 of 6 gets 1 +
    /// 0.0348.
    /// </summary>
    public static TheoryData<string, int, float[]> Curves => new()
    {
        // A new player's general table, and the one after a dropnumber point.
        { nameof(WeightRandom.CreateLinear), 4, [1f, 0.75f, 0.5f, 0.25f] },
        { nameof(WeightRandom.CreateLinear), 5, [1f, 0.8f, 0.6f, 0.4f, 0.2f] },
        // A beginner's high-level table: the middle levels slightly more often than level 0.
        { nameof(WeightRandom.CreateInBack), 6, [1f, 1.0348f, 1.0890f, 1.0877f, 0.9558f, 0.6182f] },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void CurveGivesTheWeightsOfItsLevels(string create, int count, float[] weights)
    {
        var wr = new WeightRandom();
        wr.Init(50);
        build(wr, create, count);

        Assert.Equal(count, wr.tablecount);
        Assert.Equal(weights, weightsOf(wr), (a, b) => MathF.Abs(a - b) < 1e-4f);
        // The last used entry is at count - 1 and not at the array's end, since the table may be
        // longer than the curve.
        Assert.Equal(wr.table[count - 1], wr.total);
    }

    [Fact]
    public void LinearTableOfFourIsExactInSinglePrecision()
    {
        var wr = new WeightRandom();
        wr.CreateLinear(4, 0.0001f);

        // Running sums of 1, 0.75, 0.5 and 0.25. These are all exact in binary, so no tolerance is
        // needed.
        Assert.Equal([1f, 1.75f, 2.25f, 2.5f], wr.table[..4]);
        Assert.Equal(2.5f, wr.total);
    }

    [Fact]
    public void LongerCurvesKeepHighLevelsRareButPossible()
    {
        var wr = new WeightRandom();
        wr.CreateInBack(12, 0.0001f);
        float[] w = weightsOf(wr);
        Assert.All(w[1..8], x => Assert.True(x > 1f));
        // The curve is lowest near 0.42, and 5/12 is the closest sample, so level 5 is the
        // likeliest with a weight of about 1.1.
        Assert.Equal(5, Array.IndexOf(w, w.Max()));
        Assert.Equal(1.1f, w[5], 0.01f);
        Assert.Equal(0.3489f, w[11], 0.0001f);

        wr.CreateOutSine(28, 0.0001f);
        Assert.Equal(0.0016f, weightsOf(wr)[27], 0.0001f);
    }

    [Fact]
    public void TableGrowsForMoreLevelsAndKeepsItsRoomForFewer()
    {
        var wr = new WeightRandom();
        wr.Init(50);
        wr.CreateOutSine(60, 0.0001f);
        Assert.Equal(60, wr.table.Length);

        wr.CreateSame(3);
        Assert.Equal(60, wr.table.Length);
        Assert.Equal(3, wr.tablecount);
        Assert.Equal(1f, wr.total, 1e-6f);
        // The array keeps 60 places while three are in use, so a draw has to be bounded by
        // tablecount and not by the array's length.
        for (int i = 0; i < 1000; i++) Assert.InRange(wr.Range(), 0, 2);
    }

    [Fact]
    public void DrawsFollowTheWeights()
    {
        using var game = new HeadlessGame(seed: 7);
        var wr = new WeightRandom();
        wr.CreateLinear(4, 0.0001f);
        var counts = new int[4];
        const int draws = 20000;
        for (int i = 0; i < draws; i++) counts[wr.Range()]++;

        // Each share is weight / total, such as 1 / 2.5 = 0.4. With 20000 draws the standard
        // deviation stays below 0.004, so 0.015 leaves ample room.
        float[] expected = [0.4f, 0.3f, 0.2f, 0.1f];
        for (int level = 0; level < 4; level++) Assert.Equal(expected[level], counts[level] / (float)draws, 0.015f);
    }

    [Fact]
    public void DrawAboveEveryEntryFallsBackToAnyLevel()
    {
        using var game = new HeadlessGame(seed: 3);
        // A total beyond the last entry (not reachable through the builders) makes most draws miss every entry.
        var wr = new WeightRandom { table = [1f, 2f, 3f], tablecount = 3, total = 100f };
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++) seen.Add(wr.Range());
        Assert.Equal([0, 1, 2], seen.Order());
    }

    [Fact]
    public void CurvesAtTheirEnds()
    {
        Assert.Equal(0f, WeightRandom.SimpleEaseInExpo(0f));
        // This curve ends at 0.999, the others at 1. Tables sample only up to (count - 1) / count,
        // which keeps the last level's weight above zero.
        Assert.Equal(1f - 0.001f, WeightRandom.SimpleEaseInExpo(1f), 1e-6f);
        Assert.Equal(1f, WeightRandom.SimpleEaseOutSine(1f), 1e-6f);
        Assert.Equal(1f, WeightRandom.SimpleEaseOutCirc(1f), 1e-6f);
        Assert.Equal(1f, WeightRandom.SimpleEaseOutQuad(1f), 1e-6f);
        Assert.Equal(1f, WeightRandom.SimpleEaseInBack(1f), 1e-5f);
    }

    /// <summary>
    /// A new builder name in Curves needs its own case here, or the theory throws.
    /// </summary>
    private static void build(WeightRandom wr, string create, int count)
    {
        switch (create)
        {
            case nameof(WeightRandom.CreateLinear): wr.CreateLinear(count, 0.0001f); break;
            case nameof(WeightRandom.CreateInBack): wr.CreateInBack(count, 0.0001f); break;
            default: throw new ArgumentException(create);
        }
    }

    /// <summary>
    /// Undoes the running sum: 1, 1.75, 2.25 becomes 1, 0.75, 0.5. The subtraction can add rounding
    /// error, hence the tolerances of its callers.
    /// </summary>
    private static float[] weightsOf(WeightRandom wr)
    {
        var w = new float[wr.tablecount];
        for (int i = 0; i < w.Length; i++) w[i] = wr.table[i] - (i == 0 ? 0f : wr.table[i - 1]);
        return w;
    }
}

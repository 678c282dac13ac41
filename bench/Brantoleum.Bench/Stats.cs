/*
 * Picks a measured sample by rank from a sorted copy, never interpolating, and gives NaN without
 * samples.
 */
namespace Brantoleum.Bench;

/// <summary>Order statistics of timing samples.</summary>
internal static class Stats
{
    public static double Percentile(IReadOnlyCollection<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        double[] sorted = [.. values];
        Array.Sort(sorted);
        // Midpoints round to even: at 0.5, four samples (1.5) and six (2.5) both pick index 2.
        return sorted[Math.Clamp((int)Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }

    public static double Median(IReadOnlyCollection<double> values) => Percentile(values, 0.5);

    public static string Verdict(bool holds) => holds ? "holds" : "MISSED";
}

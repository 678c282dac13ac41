/*
 * Condenses one phase's raw latencies into rate and percentiles; an empty phase gives NaN
 * latencies.
 */
namespace Brantoleum.RankBench;

/// <summary>What one load phase measured.</summary>
public sealed record LoadResult(string Operation, int Requests, int Failures, double Seconds, double P50Ms, double P99Ms, double MaxMs)
{
    public double PerSecond => Requests / Seconds;

    /// <summary>Summarises the latencies (milliseconds) of one phase.</summary>
    public static LoadResult From(string operation, List<double> latencies, int failures, double seconds)
    {
        latencies.Sort();
        return new LoadResult(operation, latencies.Count, failures, seconds, Percentile(latencies, 0.50), Percentile(latencies, 0.99),
            latencies.Count == 0 ? double.NaN : latencies[^1]);
    }

    /// <summary>
    /// Takes the nearest-rank value from an ascending list: with 10 samples, 0.50 picks index 4 and
    /// 0.99 picks index 9. The list must be sorted first.
    /// </summary>
    private static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
}

using System.Numerics;

namespace Brantoleum.RankServer.Storage;

/// <summary>
/// Maps a score to order-preserving buckets on two levels, so that a rank can be counted from a few small
/// counter rows and a short index range instead of a count over every row above the player.
/// </summary>
/// <remarks>
/// Scores below 256 get a fine bucket each and share coarse bucket 0. From 256 on, each power of two is one
/// coarse bucket, split into 256 fine buckets by the eight bits after the leading one (like a float's exponent
/// and top mantissa bits). A fine bucket therefore spans at most 0.4 % of its scores' value, a rank needs at
/// most 55 coarse and 255 fine counters, and the whole 64-bit range fits in <see cref="Count"/> fine buckets.
/// A fine bucket's coarse bucket is its number divided by <see cref="PerCoarse"/>.
/// </remarks>
public static class ScoreBuckets
{
    /// <summary>Fine buckets per coarse bucket.</summary>
    public const int PerCoarse = 256;

    private const int MantissaBits = 8;
    private const int FirstOctave = MantissaBits;

    /// <summary>Number of coarse buckets over all non-negative 64-bit scores.</summary>
    public const int CoarseCount = 62 - FirstOctave + 2;

    /// <summary>Number of fine buckets over all non-negative 64-bit scores.</summary>
    public const int Count = CoarseCount * PerCoarse;

    /// <summary>The fine bucket of a non-negative score; larger scores never get a smaller bucket.</summary>
    public static int Of(long score)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(score);
        if (score < PerCoarse)
            return (int)score;

        int octave = 63 - BitOperations.LeadingZeroCount((ulong)score);
        int mantissa = (int)(score >> (octave - MantissaBits)) & (PerCoarse - 1);
        return (octave - FirstOctave + 1) * PerCoarse + mantissa;
    }

    /// <summary>The coarse bucket that holds fine bucket <paramref name="bucket"/>.</summary>
    public static int CoarseOf(int bucket) => bucket / PerCoarse;
}

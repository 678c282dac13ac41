using System.Numerics;

namespace Brantoleum.RankServer.Storage;

/// <summary>
/// Maps a score to a coarse, order-preserving bucket so that a rank can be counted as "players in higher
/// buckets" (a sum over at most <see cref="Count"/> small counter rows) plus "players above me in my own
/// bucket" (a short index range), instead of a count over every row above the player.
/// </summary>
/// <remarks>
/// Scores below 64 get a bucket each. From 64 on, a bucket is 1/32 of a power of two wide (the leading bit
/// and the five bits after it), like the exponent and top mantissa bits of a float, so a bucket never spans
/// more than about 3 % of its scores' value and the whole 64-bit range needs only 1888 buckets.
/// </remarks>
public static class ScoreBuckets
{
    private const int ExactBelow = 64;
    private const int MantissaBits = 5;
    private const int PerOctave = 1 << MantissaBits;
    private const int FirstOctave = 6;

    /// <summary>Number of distinct buckets over all non-negative 64-bit scores.</summary>
    public const int Count = ExactBelow + (62 - FirstOctave + 1) * PerOctave;

    /// <summary>The bucket of a non-negative score; larger scores never get a smaller bucket.</summary>
    public static int Of(long score)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(score);
        if (score < ExactBelow)
            return (int)score;

        int octave = 63 - BitOperations.LeadingZeroCount((ulong)score);
        int mantissa = (int)(score >> (octave - MantissaBits)) & (PerOctave - 1);
        return ExactBelow + (octave - FirstOctave) * PerOctave + mantissa;
    }
}

using System.Globalization;
using Brantoleum.Platform;

namespace Brantoleum.Game;

/// <summary>
/// A weighted table of cube levels 0 to <see cref="tablecount"/> − 1, built from an easing curve so that low levels
/// are likely and high ones rare; <see cref="Range"/> draws a level by the cumulative weights.
/// All arithmetic is single precision: the tables must come out bit for bit the same on every device.
/// </summary>
public sealed class WeightRandom
{
    /// <summary>A curve over t in [0, 1) whose complement is a level's weight.</summary>
    public delegate float EaseDelegate(float t);

    public const float PIHALF = 1.5707964f;

    /// <summary>Cumulative weights; only the first <see cref="tablecount"/> entries count, the rest is spare room.</summary>
    public float[] table { get; internal set; } = [];

    /// <summary>The sum of all weights, the last counted entry of <see cref="table"/>.</summary>
    public float total { get; internal set; }

    /// <summary>Number of levels in the table.</summary>
    public int tablecount { get; internal set; }

    /// <summary>Gives the table room for <paramref name="size"/> levels (all zero).</summary>
    public void Init(int size) => table = new float[size];

    /// <summary>Builds the table over <paramref name="count"/> levels: level i weighs max(1 − curve(i/count), datamin).</summary>
    public void CreateCustom(int count, float datamin, EaseDelegate curve)
    {
        grow(count);
        total = 0f;
        tablecount = count;
        float step = 1f / count;
        float t = 0f;
        for (int i = 0; i < count; i++)
        {
            float w = 1f - curve(t);
            if (w < datamin) w = datamin;
            total += w;
            table[i] = total;
            // Accumulated rather than i / count: the stored weights depend on the rounding of the running sum.
            t += step;
        }
    }

    public void CreateLinear(int count, float datamin) => CreateCustom(count, datamin, SimpleEaseLinear);
    public void CreateOutCirc(int count, float datamin) => CreateCustom(count, datamin, SimpleEaseOutCirc);
    public void CreateOutQuad(int count, float datamin) => CreateCustom(count, datamin, SimpleEaseOutQuad);
    public void CreateOutSine(int count, float datamin) => CreateCustom(count, datamin, SimpleEaseOutSine);
    public void CreateInBack(int count, float datamin) => CreateCustom(count, datamin, SimpleEaseInBack);
    public void CreateInExpo(int count, float datamin) => CreateCustom(count, datamin, SimpleEaseInExpo);

    /// <summary>Builds the table over <paramref name="count"/> levels of equal weight.</summary>
    public void CreateSame(int count)
    {
        grow(count);
        total = 0f;
        tablecount = count;
        for (int i = 0; i < count; i++)
        {
            total += 1f / count;
            table[i] = total;
        }
    }

    /// <summary>Draws a level: the first whose cumulative weight reaches a uniform draw in [0, <see cref="total"/>].</summary>
    public int Range()
    {
        float r = Rng.Range(0f, total);
        for (int i = 0; i < tablecount; i++)
        {
            if (table[i] >= r) return i;
        }
        Log.Warning("Check Range : " + r.ToString(CultureInfo.InvariantCulture));
        return Rng.Range(0, tablecount);
    }

    public static float SimpleEaseLinear(float t) => t;

    public static float SimpleEaseOutCirc(float t) => MathF.Sqrt(1f - (t - 1f) * (t - 1f));

    public static float SimpleEaseOutQuad(float t) => -(t - 2f) * t;

    public static float SimpleEaseOutSine(float t) => MathF.Sin(t * PIHALF);

    public static float SimpleEaseInBack(float t) => t * t * (2.70158f * t - 1.70158f);

    public static float SimpleEaseInExpo(float t) => t == 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f)) - 0.001f;

    private void grow(int count)
    {
        if (table.Length < count) table = new float[count];
    }
}

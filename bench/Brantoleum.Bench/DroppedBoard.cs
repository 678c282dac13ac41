using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;

namespace Brantoleum.Bench;

/// <summary>
/// A board record of cubes dropped as in play: each over one of the seven columns the held cube is aimed at, off by a
/// little, turned at random, in layers one above the other (four on alternate columns, then three between them, so no
/// two overlap at the start) that fall onto each other. Levels are spread so that few neighbours match and the pile
/// stays full; those that match merge through the game's own rules.
/// </summary>
internal static class DroppedBoard
{
    /// <summary>
    /// A little more than the box holds (seven columns of ten, one deep): the box fills to its rim and a few cubes
    /// spill over. Started from higher up, the last layers would hit the pile at several times the speed of a drop in
    /// play and throw cubes out of the box.
    /// </summary>
    public const int Cubes = 80;

    /// <summary>Height between two layers: a unit cube turned any way fits in 1.73.</summary>
    public const float LayerSpacing = 1.8f;

    /// <summary>Height of the lowest layer's centres, just over the floor.</summary>
    public const float FirstLayer = 1f;

    public static string Record(int count, int seed)
    {
        var rng = new Random(seed);
        var w = new BoardRecordWriter();
        w.WriteByte(BoardRecord.Version);
        int layer = 0, inLayer = 0;
        for (int i = 0; i < count; i++)
        {
            int perLayer = layer % 2 == 0 ? 4 : 3;
            float column = -3 + 2 * inLayer + layer % 2;
            w.WriteByte((byte)rng.Next(0, TopLevel));
            w.WriteVector3(new Vector3(
                column + (float)(rng.NextDouble() - 0.5) * 0.2f,
                FirstLayer + LayerSpacing * layer,
                (float)(rng.NextDouble() - 0.5) * 0.2f));
            w.WriteQuaternion(Quaternion.Normalize(new Quaternion(
                (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f)));
            if (++inLayer == perLayer)
            {
                inLayer = 0;
                layer++;
            }
        }
        w.WriteByte(BoardRecord.EndMarker);
        return Convert.ToBase64String(w.Buffer[..w.Length]);
    }

    /// <summary>Highest level the dropped board holds (levels are drawn below it).</summary>
    public const int TopLevel = 60;

    /// <summary>
    /// A returning player: the consent was given on an earlier run, so play starts at once, and the best level is above
    /// every level of the board, so a merge in it does not open the level-up screen, which stops the game.
    /// </summary>
    public static void ReturningPlayer()
    {
        Prefs.SetInt(Screens.AgreePanel.AgreeKey, 1);
        Progress.SmartPrefs.SetInt("mp_level", TopLevel);
    }

    /// <summary>Puts the record where the drop controller reads the saved board at the start of play.</summary>
    public static void Store(int count, int seed) => Prefs.SetString(BoardRecord.PrefsKey, Record(count, seed));

    /// <summary>Cubes taken from the pool now, in the box or on their way out of it: the cubes drawn.</summary>
    public static int InPlay(DotController dc)
    {
        int n = 0;
        foreach (MergeCube c in dc.PoolCubeList)
            if (c.IsUse) n++;
        return n;
    }

    /// <summary>Cubes at rest inside the box walls (not held, not merging, not fallen out).</summary>
    public static void Resting(DotController dc, List<MergeCube> into)
    {
        into.Clear();
        Vector3 inner = PlayScene.BoxInnerSize(GameMode.modePhysics);
        foreach (MergeCube c in dc.PoolCubeList)
        {
            if (!c.IsUse || c.MergeState != MergeState.none) continue;
            Vector3 p = c.Pos;
            if (MathF.Abs(p.X) > inner.X / 2 || MathF.Abs(p.Z) > inner.Z / 2 || p.Y < 0 || p.Y > inner.Y + 1) continue;
            into.Add(c);
        }
    }
}

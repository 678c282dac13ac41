using System.Numerics;
using Brantoleum.Platform;
using Brantoleum.Progress;

namespace Brantoleum.Game;

// The field items: what the controller does on the play field when an item button starts or ends an item.
public sealed partial class DotController
{
    /// <summary>Seconds from the start of a 7-cube row to the next held cube.</summary>
    public const float OneSetNextDelay = 2f;

    /// <summary>Seconds between two searches of the all-merge.</summary>
    public const float AutoMergeInterval = 0.5f;

    /// <summary>Draws of <see cref="findBestCubeLevel"/> before it settles for a level equal to a neighbour.</summary>
    public const int BestLevelDraws = 10;

    /// <summary>Sideways force of the quake on each resting cube: uniform in ±this.</summary>
    public const float QuakeSideForce = 1000f;

    /// <summary>Downward force of the quake on each resting cube: uniform in [min, max].</summary>
    public const float QuakeDownForceMin = 1000f;

    public const float QuakeDownForceMax = 2500f;

    /// <summary>
    /// The curling row: seven lanes 0.68 apart across the 5.2-wide box (outer cubes 0.06 clear of the walls), every
    /// other cube <see cref="CurlingRowStagger"/> further forward. Cubes next to each other in the row are then
    /// 1.38 apart, beyond the merge distance, and no two touch when they are shot.
    /// </summary>
    public const float CurlingRowSpacing = 0.68f;

    public const float CurlingRowStagger = 1.2f;

    private Action? m_WillDropNext;

    private Action WillDropNextAction => m_WillDropNext ??= WillDropNext;

    /// <summary>
    /// Starts the 7-cube row: the held cube is taken back and seven cubes of levels that differ from their left
    /// neighbour drop side by side (<see cref="GameMode.modePhysics"/>) or are shot forward along the floor
    /// (<see cref="GameMode.modeCurling"/>); <see cref="WillDropNext"/> makes the next held cube
    /// <see cref="OneSetNextDelay"/> s later. While the row is on its way touches move nothing and landing cubes
    /// ask for no cube. False when the item is not used (a curling row already on its way).
    /// </summary>
    public bool AddDropOne7x7Set()
    {
        bool curling = Mode == GameMode.modeCurling;
        if (curling && m_bOneSet) return false;
        m_bMousePress = false;
        EffectDropPos.SetActive(false);
        if (NowDropCube != null)
        {
            // A held cube that already came to rest against the pile belongs to the box now and stays there.
            if (NowDropCube.MergeState is MergeState.drag or MergeState.shot) NowDropCube.Release();
            NowDropCube = null;
        }
        m_bOneSet = true;
        // A cube that landed just before asked for the next held cube; the row makes it instead, so that one
        // held cube comes, 2 s after the row.
        CancelInvoke();

        ProbabilityTable.Clear();
        UserInfo? info = m_UserInfo ?? UserInfo.Manager;
        for (int x = 0; x < MaxWidth; x++) ProbabilityTable.Add(info == null ? 0 : findBestCubeLevel(info, x));

        for (int i = 0; i < MaxWidth; i++)
        {
            MergeCube cube = getEmptyCube();
            if (curling)
            {
                cube.RespawnForShot(ProbabilityTable[i], CurlingRowPos(i));
                cube.Shot(new Vector3(0, 0, FastDropSpeed));
            }
            else
            {
                cube.RespawnForDrop(ProbabilityTable[i], m_DropSpeed, new Vector3(i - 3, CubeDropPos.Y, 0));
                cube.FastDrop(0, false);
            }
        }
        Invoke(WillDropNextAction, OneSetNextDelay);
        return true;
    }

    /// <summary>Start of cube <paramref name="i"/> of the curling row, left to right.</summary>
    public Vector3 CurlingRowPos(int i) =>
        new((i - 3) * CurlingRowSpacing, CubeDropPos.Y, CubeDropPos.Z + (i % 2 == 1 ? CurlingRowStagger : 0));

    /// <summary>Ends the 7-cube row and makes the next held cube with the level already shown as the next one.</summary>
    public void WillDropNext()
    {
        m_bOneSet = false;
        CubeDrop();
    }

    /// <summary>
    /// Starts merging equal resting cubes anywhere in the box, one pair every <see cref="AutoMergeInterval"/> s from
    /// the next physics step on, until <see cref="StopAutoAllMerge"/>. False when it is already running.
    /// </summary>
    public bool StartAutoAllMerge()
    {
        if (m_bAutoAllMerge) return false;
        m_AutoMergeTime = 0;
        m_bAutoAllMerge = true;
        return true;
    }

    /// <summary>Ends the all-merge; merges already started finish normally.</summary>
    public void StopAutoAllMerge() => m_bAutoAllMerge = false;

    /// <summary>
    /// Kicks every resting cube sideways and down (held, flying, merging and pooled cubes ignore it) and shakes the
    /// box (<see cref="BottomAni"/>).
    /// </summary>
    public void StartQuake()
    {
        foreach (MergeCube cube in PoolCubeList)
        {
            float r1 = Rng.Range(-QuakeSideForce, QuakeSideForce);
            float r2 = Rng.Range(QuakeDownForceMin, QuakeDownForceMax);
            cube.SetQuake(new Vector3(r1, -r2, 0));
        }
        BottomAni?.Play();
    }

    /// <summary>Draws every next level from the higher-level table until the item ends; always true.</summary>
    public bool HiLevelCubeDrop()
    {
        (m_UserInfo ?? UserInfo.Manager)?.StartHiLevelCubeDrop();
        return true;
    }

    /// <summary>
    /// The all-merge step, run every physics step while it runs: when the countdown is over, the first resting cube
    /// in pool order with an equal resting partner anywhere in the box starts a merge with it.
    /// </summary>
    public void checkNextAutoMerge(float step)
    {
        m_AutoMergeTime -= step;
        if (m_AutoMergeTime > 0) return;
        m_AutoMergeTime = AutoMergeInterval;
        foreach (MergeCube cube in PoolCubeList)
            if (cube.MergeState == MergeState.none && checkNextAutoMergeSubOther(cube, true)) return;
    }

    /// <summary>
    /// Whether <paramref name="cube"/> has an equal resting partner (the first in pool order); with
    /// <paramref name="alsoAction"/> the lower of the two flies into the other, through whatever lies between.
    /// </summary>
    public bool checkNextAutoMergeSubOther(MergeCube cube, bool alsoAction)
    {
        foreach (MergeCube target in PoolCubeList)
        {
            int a = target.IsCanMergeNoDistance(cube);
            if (a == 0) continue;
            if (!alsoAction) return true;
            if (a < 0) target.MergeWithStart(cube);
            else cube.MergeWithStart(target);
            return true;
        }
        return false;
    }

    /// <summary>
    /// A level for column <paramref name="x"/> of the 7-cube row that differs from its neighbours in row 0: drawn
    /// again while it equals one, at most <see cref="BestLevelDraws"/> draws in all (the last one stands).
    /// </summary>
    public int findBestCubeLevel(UserInfo info, int x)
    {
        int level = info.GetCubeLevel();
        for (int draw = 1; draw < BestLevelDraws; draw++)
        {
            if (level != getCubeLevel(x - 1, 0) && level != getCubeLevel(x + 1, 0)) break;
            level = info.GetCubeLevel();
        }
        return level;
    }

    /// <summary>The row level at (x, y), or −1 outside the grid or the table.</summary>
    public int getCubeLevel(int x, int y)
    {
        if (x is < 0 or >= MaxWidth || y is < 0 or >= MaxHeight) return -1;
        int i = x + MaxWidth * y;
        return i < ProbabilityTable.Count ? ProbabilityTable[i] : -1;
    }
}

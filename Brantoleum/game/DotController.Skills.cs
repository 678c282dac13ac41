namespace Brantoleum.Game;

// The field items act through these; until the items arrive they keep their state and do nothing.
public sealed partial class DotController
{
    /// <summary>Shakes every resting cube and plays the box animation.</summary>
    public void StartQuake() { }

    /// <summary>Drops a row of seven cubes; false when the item is not used.</summary>
    public bool AddDropOne7x7Set() => false;

    /// <summary>Ends the 7-cube row and makes the next held cube.</summary>
    public void WillDropNext()
    {
        m_bOneSet = false;
        CubeDrop();
    }

    /// <summary>Starts merging equal resting cubes anywhere in the box; false when already running.</summary>
    public bool StartAutoAllMerge() => false;

    public void StopAutoAllMerge() => m_bAutoAllMerge = false;

    /// <summary>Draws the next levels from the higher-level table until the item ends.</summary>
    public bool HiLevelCubeDrop() => true;

    /// <summary>The all-merge step, run every physics step while it runs.</summary>
    public void checkNextAutoMerge(float step) { }

    /// <summary>A level for column <paramref name="x"/> of the 7-cube row that differs from its neighbours.</summary>
    public int findBestCubeLevel(Progress.UserInfo info, int x) => info.GetCubeLevel();

    /// <summary>The row level at (x, y), or −1 outside the grid or the table.</summary>
    public int getCubeLevel(int x, int y)
    {
        if (x is < 0 or >= MaxWidth || y is < 0 or >= MaxHeight) return -1;
        int i = x + MaxWidth * y;
        return i < ProbabilityTable.Count ? ProbabilityTable[i] : -1;
    }
}

namespace Brantoleum.Game;

/// <summary>The rule set of a play scene.</summary>
public enum GameMode
{
    modePhysics = 0,
    modeOriginal = 1,
    modeCurling = 2,
    modeShake = 3,
    modeCircle = 4,
    max = 5,
    none = 6,
}

/// <summary>The kinds of items (called skills in places). The value names are part of stored keys.</summary>
public enum GameItemType
{
    autodrop = 0,
    cubeshower = 1,
    probabilityup = 2,
    cube7x7set = 3,
    allmerge = 4,
    autopress = 5,
    nextcube = 6,
    quake = 7,
    dropnumber = 8,
    itemmax = 9,
    none = 255,
}

/// <summary>The kinds of upgrades. The value names are part of stored keys.</summary>
public enum GameUpgradeType
{
    dropnumber = 0,
    autodropspeed = 1,
    chargecount = 2,
    none = 3,
}

/// <summary>Named positions in the localized string table.</summary>
public enum TextIndex
{
    YourRank = 41,
    ClearTime = 65,
    Rank = 66,
    StatSlotUnlockMsg = 120,
    BestTime = 129,
    NowTime = 130,
}

/// <summary>What every part of the game shares about the game itself: modes, flags, tuning constants, level captions.</summary>
public static class GameDefine
{
    public const float AutoDropTimeDef = 3.0f;
    public const float AutoDropTimeUpgradeMin = 0.35f;
    public const int CanHiLevelCubeDrop = 6;
    public const int DefResultPanelCubeLevel = 5;
    public const int DefGainPointCubeLevel = 6;
    public const int DefProbabilityChangeLinear = 13;
    public const int DefProbabilityChangeOutSine = 29;

    /// <summary>The back key is honoured.</summary>
    public static bool InputEnable { get; internal set; } = true;

    /// <summary>True while the in-game menu is open.</summary>
    public static bool GamePause;

    /// <summary>Step of the tutorial hand guide; non-zero delays the first cube of a game by 1 s.</summary>
    public static int TutorialStep;

    /// <summary>The mode of the play scene now running (or last run); <see cref="GameMode.none"/> before any.</summary>
    public static GameMode CurrentGameMode = GameMode.none;

    /// <summary>Caption of each cube level 0–88: the number 2^(level+1), abbreviated from 16384 on.</summary>
    public static readonly string[] LevelTable = BuildLevelTable();

    /// <summary>The caption of a cube of <paramref name="level"/>; levels past the table show the last caption's form with "+".</summary>
    public static string GetLevelString(int level)
    {
        if (level < 0) return LevelTable[0];
        return level < LevelTable.Length ? LevelTable[level] : LevelTable[^1] + "+";
    }

    /// <summary>Puts the process-wide flags back to their start values (a new process, or a test).</summary>
    internal static void ResetFlags()
    {
        InputEnable = true;
        GamePause = false;
        TutorialStep = 0;
        CurrentGameMode = GameMode.none;
    }

    private static string[] BuildLevelTable()
    {
        const string letters = "KMGTPEZY";
        var table = new string[89];
        for (int i = 0; i < table.Length; i++)
        {
            int e = i + 1;
            table[i] = e <= 13
                ? (1L << e).ToString(System.Globalization.CultureInfo.InvariantCulture)
                : (1 << (e % 10)).ToString(System.Globalization.CultureInfo.InvariantCulture) + letters[e / 10 - 1];
        }
        return table;
    }
}

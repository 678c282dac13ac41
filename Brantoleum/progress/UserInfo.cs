using Brantoleum.Game;
using Brantoleum.Platform;

namespace Brantoleum.Progress;

/// <summary>
/// The player's profile for the whole process: the per-mode records, crystals, upgrade points and what they buy,
/// items, the rank notice, and the two weighted tables the next cube's level is drawn from.
/// Reached through <see cref="Manager"/>; its holder object is kept across scene loads.
/// </summary>
public sealed partial class UserInfo : Component
{
    private static UserInfo? s_Manager;

    /// <summary>The profile; throws until <see cref="Init"/> made it (<see cref="HasManager"/> asks first).</summary>
    public static UserInfo Manager => s_Manager ?? throw new InvalidOperationException("UserInfo has not been started (UserInfo.Init)");

    /// <summary>True once <see cref="Init"/> made the profile; for the few callers that may run before start-up.</summary>
    public static bool HasManager => s_Manager != null;

    /// <summary>The per-mode records: one for <see cref="GameMode.modePhysics"/> and one for <see cref="GameMode.modeCurling"/>.</summary>
    public readonly Dictionary<GameMode, GameModeUserData> ListUserData = new();

    /// <summary>Crystals: loaded, saved and shown, changed by nothing in the game.</summary>
    public int Crystal { get; private set; }

    /// <summary>Size of the normal draw: ordinary drops have levels 0 to this − 1.</summary>
    public int DropCubeLevelMax { get; private set; } = 4;

    /// <summary>Unspent upgrade points.</summary>
    public int SkillPoint { get; private set; }

    /// <summary>Upgrade points ever gained.</summary>
    public int TotalSkillPoint { get; private set; }

    /// <summary>Auto-drop interval in seconds, from the points spent on <see cref="GameUpgradeType.autodropspeed"/>.</summary>
    public float AutoDropTime { get; private set; } = GameDefine.AutoDropTimeDef;

    /// <summary>Charge multiplier, from the points spent on <see cref="GameUpgradeType.chargecount"/>.</summary>
    public float ChargeRatio { get; private set; } = 1f;

    /// <summary>The player's rank after the last successful score post.</summary>
    public int userRankNow { get; private set; }

    /// <summary>Receiver (nowRank, prevRank) of the next rank notice.</summary>
    public Action<int, int>? CallBackNotifyRankUpdate { get; private set; }

    /// <summary>Table of the high-level draw, rebuilt from the best level.</summary>
    internal readonly WeightRandom m_WR = new();

    /// <summary>Table of the normal draw, rebuilt from <see cref="DropCubeLevelMax"/>.</summary>
    internal readonly WeightRandom m_GenWR = new();

    private readonly Dictionary<GameItemType, int> ItemList = new();
    private readonly Dictionary<GameUpgradeType, int> UsePointList = new();

    /// <summary>The <see cref="GameItemType.probabilityup"/> item runs: next levels come from the high-level table.</summary>
    public bool IsHiLevelCubeDrop { get; private set; }

    /// <summary>Makes the profile once per process (finding a holder already in the scene, or creating one) and loads it.</summary>
    public static void Init()
    {
        if (s_Manager != null) return;
        s_Manager = FindObjectOfType<UserInfo>() ?? new GameObject(nameof(UserInfo)).AddComponent<UserInfo>();
        DontDestroyOnLoad(s_Manager);
        s_Manager.Load();
    }

    /// <summary>Reads the whole profile from the store; runs before any play scene has made a mode current.</summary>
    public void Load()
    {
        m_WR.Init(50);
        m_GenWR.Init(50);
        Crystal = SmartPrefs.GetInt("crystal", 0);
        foreach (GameMode mode in (ReadOnlySpan<GameMode>)[GameMode.modePhysics, GameMode.modeCurling])
        {
            var record = new GameModeUserData { mode = mode };
            record.Load();
            ListUserData[mode] = record;
        }
        SkillPoint = SmartPrefs.GetInt(SkillPointKey, 0);
        TotalSkillPoint = SmartPrefs.GetInt(TotalSkillPointKey, 0);
        applyUpgradePoint(GameUpgradeType.dropnumber);
        applyUpgradePoint(GameUpgradeType.autodropspeed);
        applyUpgradePoint(GameUpgradeType.chargecount);
        ChangeProbability();
    }

    /// <summary>Writes crystals, the score and the current mode's record, then flushes the store to disk.</summary>
    public void Save()
    {
        WriteRecords();
        Prefs.Save();
    }

    /// <summary>Crystals, the score and the current mode's record into the store, without flushing it.</summary>
    public void WriteRecords()
    {
        SmartPrefs.SetInt("crystal", Crystal);
        GameModeUserData? record = getUserData();
        SmartPrefs.SetLong("scoretotal", record?.TotalScore ?? 0);
        record?.Save();
    }

    /// <summary>
    /// Puts every value <see cref="Load"/> reads into the store (not flushed to disk): crystals, both mode records
    /// and the upgrade points; item counts and spent points are written when they change.
    /// </summary>
    public void WriteToStore()
    {
        SmartPrefs.SetInt("crystal", Crystal);
        foreach (GameModeUserData record in ListUserData.Values) record.Save();
        SmartPrefs.SetInt(SkillPointKey, SkillPoint);
        SmartPrefs.SetInt(TotalSkillPointKey, TotalSkillPoint);
    }

    /// <summary>The record of <see cref="GameDefine.CurrentGameMode"/>, or null when no playable mode is current.</summary>
    public GameModeUserData? getUserData()
    {
        GameMode mode = GameDefine.CurrentGameMode;
        if (mode is GameMode.max or GameMode.none) return null;
        return ListUserData.GetValueOrDefault(mode);
    }

    // The setters of the current mode's record are for tests that seed progress; play changes it only through
    // the operations (CheckLevelUp, AddComboBonus, AddExperience), so each saved value has one writer.
    public long TotalScore
    {
        get => getUserData()?.TotalScore ?? 0;
        internal set
        {
            if (getUserData() is { } record) record.TotalScore = value;
        }
    }

    public int LevelMax
    {
        get => getUserData()?.LevelMax ?? 0;
        internal set
        {
            if (getUserData() is { } record) record.LevelMax = value;
        }
    }

    public int MaxStage
    {
        get => getUserData()?.MaxStage ?? 0;
        internal set
        {
            if (getUserData() is { } record) record.MaxStage = value;
        }
    }

    public float Experience
    {
        get => getUserData()?.Experience ?? 0f;
        internal set
        {
            if (getUserData() is { } record) record.Experience = value;
        }
    }

    /// <summary>The level of the next cube, from the high-level table while the item runs, else from the normal one.</summary>
    public int GetCubeLevel() => IsHiLevelCubeDrop ? m_WR.Range() : m_GenWR.Range();

    /// <summary>
    /// Starts the high-level draw. The table is rebuilt here for the current mode's best level: at load no mode
    /// was current yet, so without this a returning player would draw from a beginner's table.
    /// </summary>
    public void StartHiLevelCubeDrop()
    {
        ChangeProbability();
        IsHiLevelCubeDrop = true;
    }

    public void EndHiLevelCubeDrop() => IsHiLevelCubeDrop = false;

    /// <summary>Forgets the profile (a new engine in a test).</summary>
    internal static void Reset() => s_Manager = null;
}

using System.Globalization;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Progress;

namespace Brantoleum.Screens;

/// <summary>
/// One entry of a level list: locked, open or cleared by the player's best level and the level's records, with the
/// best clear time, the best rank and a medal for ranks 1 to 3.
/// </summary>
public sealed class LevelSlot : Component
{
    public enum LevelState
    {
        close = 0,
        open = 1,
        clear = 2,
    }

    /// <summary>Best times from this many seconds on are not shown.</summary>
    public const float NoClearTime = 3600f;

    public const float DefaultClearTime = 3601f;

    public int LevelNum { get; private set; }
    public UiImage? LevelSpr { get; init; }
    public UiLabel? LevelName { get; init; }
    public GameObject? LockIcon { get; init; }
    public GameObject? OpenIcon { get; init; }
    public GameObject? ClearIcon { get; init; }
    public UiLabel? Title { get; init; }
    public UiLabel? ClearTime { get; init; }
    public UiLabel? RankText { get; init; }

    /// <summary>Medals for ranks 1, 2 and 3, in this order.</summary>
    public readonly List<GameObject> RankIconList = new();

    private LevelState m_State;

    public LevelState State => m_State;

    /// <summary>Scrolls the list to centre this entry when switched on; optional (a list without scrolling has none).</summary>
    public Component? CenterOnChild { get; init; }

    public static string ClearedKey(int level) => "level_" + level.ToString(CultureInfo.InvariantCulture);
    public static string TimeKey(int level) => "level_t_" + level.ToString(CultureInfo.InvariantCulture);
    public static string RankKey(int level) => "level_r_" + level.ToString(CultureInfo.InvariantCulture);

    public void Init(int _level)
    {
        LevelNum = _level;
        if (LevelName != null) LevelName.Text = string.Format(CultureInfo.InvariantCulture, ScreenText.Get(Presentation.StringIndex.LevelName), _level);
        m_State = getState();
        SetIcons();
        if (CenterOnChild != null) CenterOnChild.Enabled = false;
    }

    public void Refresh()
    {
        LevelState state = getState();
        if (state != m_State)
        {
            m_State = state;
            SetIcons();
        }
        else if (state == LevelState.clear)
        {
            LoadRecord();
        }
    }

    /// <summary>Switches the centring on, which scrolls the list to this entry (it switches itself off when done).</summary>
    public void SetShowMove()
    {
        if (CenterOnChild != null) CenterOnChild.Enabled = true;
    }

    public void BtnSelect()
    {
        if (m_State is LevelState.open or LevelState.clear) FieldFx.PlaySound("click");
    }

    public bool loadStage() => true;

    private LevelState getState()
    {
        int best = UserInfo.Manager.LevelMax;
        if (best < LevelNum) return LevelState.close;
        return Prefs.HasKey(ClearedKey(LevelNum)) ? LevelState.clear : LevelState.open;
    }

    private void SetIcons()
    {
        ClearIcon?.SetActive(m_State == LevelState.clear);
        OpenIcon?.SetActive(m_State == LevelState.open);
        LockIcon?.SetActive(m_State == LevelState.close);
        if (m_State == LevelState.clear) LoadRecord();
    }

    private void LoadRecord()
    {
        foreach (GameObject medal in RankIconList) medal.SetActive(false);

        float t = Prefs.GetFloat(TimeKey(LevelNum), DefaultClearTime);
        if (ClearTime != null) ClearTime.Text = FormatClearTime(t);

        int r = Prefs.GetInt(RankKey(LevelNum), 0);
        if (RankText != null) RankText.Text = FormatRank(r);
        if (r is >= 1 and <= 3 && r <= RankIconList.Count) RankIconList[r - 1].SetActive(true);
    }

    /// <summary>"Clear time : 59m 59s" below an hour; empty from an hour on.</summary>
    public static string FormatClearTime(float seconds)
    {
        if (!(seconds < NoClearTime)) return "";
        int minutes = (int)(seconds / 60f);
        int secs = (int)seconds % 60;
        return string.Format(CultureInfo.InvariantCulture, "{0} : {1}m {2}s", ScreenText.Get(TextIndex.ClearTime), minutes, secs);
    }

    /// <summary>"Rank 4"; empty for no rank.</summary>
    public static string FormatRank(int rank) =>
        rank < 1 ? "" : string.Format(CultureInfo.InvariantCulture, "{0} {1}", ScreenText.Get(TextIndex.Rank), rank);
}

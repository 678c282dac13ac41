using System.Globalization;
using System.Text.Json.Nodes;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;
using Brantoleum.Progress;
using Brantoleum.Screens;

namespace Brantoleum.Ranking;

/// <summary>
/// The ranking list of one mode's board, named on the list: in a play scene the scene's mode, on the title the
/// board the player picks (Drop or Slide). Fetches at most once every <see cref="RefreshTime"/> seconds per board,
/// shows a busy mark while a fetch runs, and stops the game clock while it is open.
/// </summary>
public sealed class RankListPanel : PanelBase
{
    /// <summary>Seconds a fetched list stays fresh.</summary>
    public const float RefreshTime = 10.0f;

    /// <summary>The row slots, top to bottom; their number is the list length asked for.</summary>
    public readonly List<RankSlot> SlotList = new();

    public required UiScrollView ScrollCtrlView { get; init; }

    /// <summary>Busy mark shown while a fetch runs.</summary>
    public GameObject? RefreshIcon { get; init; }

    public UiLabel? myRankLabel { get; init; }

    /// <summary>Unscaled time until which the list is fresh.</summary>
    private float m_LastUpdateTime;

    /// <summary>No list has been received yet.</summary>
    private bool m_bInit = true;

    /// <summary>The name of the board shown.</summary>
    public UiLabel? BoardLabel { get; init; }

    /// <summary>The text of <see cref="BoardLabel"/>, which follows the language.</summary>
    public GlobalTextScriptLabel? BoardText { get; init; }

    /// <summary>The title's board switch (absent in a play scene, where the list shows the scene's mode).</summary>
    public UiButton? DropTab { get; init; }
    public UiButton? SlideTab { get; init; }

    /// <summary>The mode whose board the list shows.</summary>
    public GameMode BoardMode { get; private set; } = GameMode.modePhysics;

    /// <summary>Opens the list; fetches it unless the last one is still fresh.</summary>
    public void ShowList()
    {
        Show();
        FieldFx.PlaySound("click");
        // Nothing is ever posted to the overall board: outside a play scene the list shows a mode's board too.
        GameMode mode = GameDefine.CurrentGameMode;
        if (mode is GameMode.modePhysics or GameMode.modeCurling && mode != BoardMode) SetBoard(mode);
        ShowBoardName();
        ShowMyRank();
        if (m_bInit)
            foreach (RankSlot slot in SlotList) slot.Hide();
        ScrollCtrlView.ResetToTop();
        if (m_LastUpdateTime < Time.RealtimeSinceStartup)
        {
            RefreshIcon?.SetActive(true);
            long total = UserInfo.Manager.ListUserData.GetValueOrDefault(BoardMode)?.TotalScore ?? 0;
            RealTimeRankManager.RequestListRankWithScore((int)BoardMode + 1, total, SlotList.Count, true, onSuccess, onFailed);
        }
        else
        {
            RefreshIcon?.SetActive(false);
        }
        Time.TimeScale = 0f;
    }

    /// <summary>The title's board switch: shows the board of <paramref name="mode"/>, fetched afresh.</summary>
    public void SelectBoard(GameMode mode)
    {
        if (mode == BoardMode) return;
        SetBoard(mode);
        if (IsShow) ShowList();
    }

    public void OnButtonDropBoard() => SelectBoard(GameMode.modePhysics);

    public void OnButtonSlideBoard() => SelectBoard(GameMode.modeCurling);

    // Another board's rows and freshness are not this one's.
    private void SetBoard(GameMode mode)
    {
        BoardMode = mode;
        m_LastUpdateTime = 0;
        m_bInit = true;
    }

    private void ShowBoardName()
    {
        BoardText?.SetTextID(BoardTextId(BoardMode));
        if (DropTab != null) DropTab.Color = BoardMode == GameMode.modePhysics ? TabOn : TabOff;
        if (SlideTab != null) SlideTab.Color = BoardMode == GameMode.modeCurling ? TabOn : TabOff;
    }

    /// <summary>The string of a mode's board name.</summary>
    public static int BoardTextId(GameMode mode) => mode == GameMode.modeCurling ? StringIndex.RankBoardSlide : StringIndex.RankBoardDrop;

    private static readonly Color TabOn = Color.FromHex("#4FB3BF"), TabOff = Color.FromHex("#2E3A6A");

    /// <summary>The list arrived: fills the slots from the client's rows.</summary>
    public void onSuccess(JsonNode json)
    {
        m_bInit = false;
        m_LastUpdateTime = Time.RealtimeSinceStartup + RefreshTime;
        ShowMyRank();
        foreach (RankSlot slot in SlotList) slot.Hide();
        RankerList rows = RealTimeRankManager.GetRankList();
        for (int i = 0; i < rows.Count && i < SlotList.Count; i++) SlotList[i].SetSlot(rows.Get(i));
        RefreshIcon?.SetActive(false);
    }

    /// <summary>The fetch failed: the rows shown stay, and the next opening fetches again.</summary>
    public void onFailed(string errormessage)
    {
        RefreshIcon?.SetActive(false);
        Log.Error(errormessage);
    }

    protected override bool ClosesWithBackKey => true;

    protected override void OnBack() => OnButtonClose();

    protected override void OnEnter() => OnButtonClose();

    public void OnButtonClose()
    {
        Time.TimeScale = 1f;
        FieldFx.PlaySound("click");
        Hide();
    }

    private void ShowMyRank()
    {
        if (myRankLabel != null)
            myRankLabel.Text = RealTimeRankManager.userRank > 0 ? RealTimeRankManager.userRank.ToString(CultureInfo.InvariantCulture) : "";
    }
}

using System.Globalization;
using System.Text.Json.Nodes;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Progress;
using Brantoleum.Screens;

namespace Brantoleum.Ranking;

/// <summary>
/// The ranking list of the current mode's board: fetches at most once every <see cref="RefreshTime"/> seconds,
/// shows a busy mark while a fetch runs, and stops the game clock while it is open.
/// </summary>
public sealed class RankListPanel : PanelBase
{
    /// <summary>Seconds a fetched list stays fresh.</summary>
    public const float RefreshTime = 10.0f;

    /// <summary>The row slots, top to bottom; their number is the list length asked for.</summary>
    public readonly List<RankSlot> SlotList = new();

    public UiScrollView? ScrollCtrlView;

    /// <summary>Busy mark shown while a fetch runs.</summary>
    public GameObject? RefreshIcon;

    public UiLabel? myRankLabel;

    /// <summary>Unscaled time until which the list is fresh.</summary>
    public float m_LastUpdateTime;

    /// <summary>No list has been received yet.</summary>
    public bool m_bInit = true;

    /// <summary>Opens the list; fetches it unless the last one is still fresh.</summary>
    public void ShowList()
    {
        Show();
        FieldFx.PlaySound("click");
        ShowMyRank();
        if (m_bInit)
            foreach (RankSlot slot in SlotList) slot.Hide();
        ScrollCtrlView?.ResetToTop();
        if (m_LastUpdateTime < Time.RealtimeSinceStartup)
        {
            RefreshIcon?.SetActive(true);
            GameMode mode = GameDefine.CurrentGameMode;
            int stage = mode == GameMode.none ? 0 : (int)mode + 1;
            long total = UserInfo.Manager?.TotalScore ?? 0;
            RealTimeRankManager.RequestListRankWithScore(stage, total, SlotList.Count, true, onSuccess, onFailed);
        }
        else
        {
            RefreshIcon?.SetActive(false);
        }
        Time.TimeScale = 0f;
    }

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

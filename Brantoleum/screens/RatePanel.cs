using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Services;

namespace Brantoleum.Screens;

/// <summary>The prompt to rate the game: from the third launch on, at most once per installation.</summary>
public sealed class RatePanel : PanelBase, IAutoContinue
{
    protected override bool ClosesWithBackKey => true;

    /// <summary>Plain store key, present once the prompt was shown.</summary>
    public const string RateKey = "israte";

    /// <summary>The prompt shows only after this many launches.</summary>
    public const int MinLaunches = 2;

    private bool m_bAlreadyShow;

    /// <summary>Shows the prompt when it is due; true when it was shown now.</summary>
    public bool IsCheckShow()
    {
        if (!VeltoAnalytics.IsInit() || VeltoAnalytics.Manager.TotalPlayCount <= MinLaunches) return false;
        if (m_bAlreadyShow || Prefs.HasKey(RateKey))
        {
            m_bAlreadyShow = true;
            return false;
        }
        m_bAlreadyShow = true;
        Prefs.SetInt(RateKey, 1);
        Prefs.Save();
        Show();
        return true;
    }

    /// <summary>Rate now: the game's store page in the browser.</summary>
    public void ButtonOk()
    {
        FieldFx.PlaySound("click");
        Hide();
        if (Config.StorePageUrl.Length == 0) Log.Info("rate: no store page is configured");
        else Browser.Open(Config.StorePageUrl);
    }

    public void ButtonCancel()
    {
        FieldFx.PlaySound("click");
        Hide();
    }


    protected override void OnBack() => ButtonCancel();

    protected override void OnEnter() => ButtonOk();

    public bool AutoContinue()
    {
        if (!IsShow) return false;
        ButtonCancel();
        return true;
    }
}

using Brantoleum.Game;
using Brantoleum.Platform;

namespace Brantoleum.Screens;

/// <summary>
/// The consent to the terms of service and the privacy policy, asked until the player agreed once: two ticked
/// boxes, an agree button enabled only while both are ticked, and links to the two pages. Play waits under it.
/// </summary>
public sealed class AgreePanel : PanelBase, IAutoContinue
{
    protected override bool ClosesWithBackKey => true;

    /// <summary>Plain store key: 1 once the player agreed; any value above 0 counts.</summary>
    public const string AgreeKey = "agree";

    private bool m_Agree1 = true;
    private bool m_Agree2 = true;

    public bool Agree1 => m_Agree1;
    public bool Agree2 => m_Agree2;

    /// <summary>Tick marks of box 1 and box 2.</summary>
    public readonly GameObject?[] CheckObjectList = new GameObject?[2];

    public UiButton? AgreeButton { get; init; }

    /// <summary>Runs after the player agreed; may be absent.</summary>
    public Action? PostAgreeCallback { get; private set; }

    /// <summary>The player agreed on this installation.</summary>
    public static bool IsAgreed => Prefs.GetInt(AgreeKey, 0) > 0;

    /// <summary>Opens the consent unless the player agreed before; true when it opened.</summary>
    public bool Show(Action? _callback)
    {
        if (IsAgreed) return false;
        PostAgreeCallback = _callback;
        Refresh();
        Time.TimeScale = 0f;
        base.Show();
        return true;
    }


    public void OnToggle1()
    {
        FieldFx.PlaySound("click");
        m_Agree1 = !m_Agree1;
        Refresh();
    }

    public void OnToggle2()
    {
        FieldFx.PlaySound("click");
        m_Agree2 = !m_Agree2;
        Refresh();
    }

    public void OnAgreeOK()
    {
        if (!m_Agree1 || !m_Agree2)
        {
            FieldFx.PlaySound("error");
            return;
        }
        Time.TimeScale = 1f;
        FieldFx.PlaySound("click");
        Prefs.SetInt(AgreeKey, 1);
        Prefs.Save();
        Hide();
        Action? callback = PostAgreeCallback;
        PostAgreeCallback = null;
        callback?.Invoke();
    }

    public void OnViewService() => TermsPages.OpenService();

    public void OnViewPP() => TermsPages.OpenPrivacy();

    /// <summary>Enter agrees; the agreement cannot be closed away (there is no play without it).</summary>
    protected override void OnEnter() => OnAgreeOK();

    private void Refresh()
    {
        CheckObjectList[0]?.SetActive(m_Agree1);
        CheckObjectList[1]?.SetActive(m_Agree2);
        if (AgreeButton != null) AgreeButton.Interactable = m_Agree1 && m_Agree2;
    }

    public bool AutoContinue()
    {
        if (!IsShow) return false;
        OnAgreeOK();
        return true;
    }
}

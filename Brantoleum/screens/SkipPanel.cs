using Brantoleum.Game;

namespace Brantoleum.Screens;

/// <summary>The confirmation asked before skipping a level.</summary>
public sealed class SkipPanel : PanelBase
{
    public bool m_bSkipOK;

    public override bool Show()
    {
        m_bSkipOK = false;
        bool shown = base.Show();
        if (shown) BackKeyScript.GetManager.SetBack(GameObject);
        return shown;
    }

    public void ButtonOk()
    {
        FieldFx.PlaySound("click");
        Hide();
    }

    public void ButtonCancel() => Hide();

    public void RewardAdOk(bool bOK)
    {
        if (!m_bSkipOK) MainScript.Manager?.SkipLevel();
    }

    public override bool Hide()
    {
        BackKeyScript.Manager?.Remove(GameObject);
        return base.Hide();
    }

    public void OnEscFunc() => ButtonCancel();

    public void OnEnterFunc() => ButtonOk();
}

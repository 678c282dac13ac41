/*
 * Confirms a level skip: back and Enter run the same handlers as the cancel and OK buttons, both
 * of which close the panel, while the skip itself is started from RewardAdOk.
 */
using Brantoleum.Game;

namespace Brantoleum.Screens;

/// <summary>The confirmation asked before skipping a level.</summary>
public sealed class SkipPanel : PanelBase
{
    protected override bool ClosesWithBackKey => true;

    private bool m_bSkipOK;

    public override bool Show()
    {
        // Cleared on every show, before the base call, because RewardAdOk skips the level only
        // while this is false.
        m_bSkipOK = false;
        bool shown = base.Show();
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
        if (!m_bSkipOK) MainScript.Manager.SkipLevel();
    }


    protected override void OnBack() => ButtonCancel();

    protected override void OnEnter() => ButtonOk();
}

namespace Brantoleum.Screens;

/// <summary>A start-up step panel that asks for consent first and reports when every step is done.</summary>
public sealed class InitPanel : PanelBase
{
    public enum eInitStep
    {
        init = 0,
        terms_agree = 1,
        end = 2,
    }

    public AgreePanel? _AP { get; init; }

    private eInitStep m_step = eInitStep.init;

    public eInitStep Step => m_step;

    public bool IsOk => m_step == eInitStep.end;

    public override bool Show()
    {
        base.Show();
        bool opened = _AP != null && _AP.Show(PostAgreeCallback);
        m_step = opened ? eInitStep.terms_agree : eInitStep.end;
        return true;
    }

    public void PostAgreeCallback() => m_step = eInitStep.end;
}

using Brantoleum.Game;
using Brantoleum.Platform;

namespace Brantoleum.Screens;

/// <summary>The pause screen: stops play and carries the options, the ranking list and the way back to the title.</summary>
public sealed class PausePanel : PanelBase, IAutoContinue
{
    protected override bool ClosesWithBackKey => true;

    public required OptionPanel _OP { get; init; }

    /// <summary>The line of the controls: the keys or the gamepad, whichever was used last (the pointer: the keys).</summary>
    public UiLabel? KeysLabel { get; init; }

    protected override void Awake()
    {
        base.Awake();
        _OP.SetCallbackPostClose(OnButtonClose);
    }

    public override bool Show()
    {
        base.Show();
        Time.TimeScale = 0f;
        _OP.Show();
        if (KeysLabel != null)
            KeysLabel.Text = Hud.KeyLegend.Text(Input.LastDevice == InputDevice.Gamepad ? InputDevice.Gamepad : InputDevice.Keyboard, GameDefine.CurrentGameMode);
        return true;
    }

    public void OnButtonClose()
    {
        Time.TimeScale = 1f;
        FieldFx.PlaySound("click");
        Hide();
    }

    public void OnButtonTitle()
    {
        OnButtonClose();
        MainScript.Manager.GotoTitle();
    }

    public void OnButtonRank() => MainScript.Manager.OpenRankListPanel();


    protected override void OnBack() => OnButtonClose();

    protected override void OnEnter() => OnButtonClose();

    public bool AutoContinue()
    {
        if (!IsShow) return false;
        OnButtonClose();
        return true;
    }
}

using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Progress;
using Brantoleum.Ranking;

namespace Brantoleum.Screens;

/// <summary>
/// The options: sound effects, music, vibration and tilt-sensor switches (each stored and written to disk at once), the
/// ranking name, the language, and the terms and privacy pages. Shown on the title and inside the pause screen.
/// </summary>
public sealed class OptionPanel : PanelBase
{
    protected override bool ClosesWithBackKey => OwnBackTarget;

    public required UsernameInputPanel _UIP { get; init; }

    /// <summary>[0] shown while on, [1] while off.</summary>
    public readonly GameObject?[] SoundOnOff = new GameObject?[2];
    public readonly GameObject?[] BgmOnOff = new GameObject?[2];
    public readonly GameObject?[] VibOnOff = new GameObject?[2];
    public readonly GameObject?[] SensorOnOff = new GameObject?[2];

    /// <summary>Runs after the panel closed through its close button; may be absent.</summary>
    public Action? PostClose { get; private set; }

    /// <summary>The language list, refreshed at each show; may be absent.</summary>
    public LanguageList? Languages { get; init; }

    /// <summary>This panel registers with the back key itself (on the title); inside the pause screen that one does.</summary>
    public bool OwnBackTarget { get; init; }

    public void SetCallbackPostClose(Action? callback) => PostClose = callback;

    public override bool Show()
    {
        bool opened = base.Show();
        _UIP.Hide();
        SetPair(SoundOnOff, GameOptions.SoundOn);
        SetPair(BgmOnOff, GameOptions.MusicOn);
        SetPair(VibOnOff, GameOptions.VibrationOn);
        if (GameDefine.CurrentGameMode is not (GameMode.modePhysics or GameMode.modeCurling)) SetPair(SensorOnOff, GlobalData.UseAccel);
        Languages?.Refresh();
        return true;
    }

    public void ToggleSound()
    {
        GameOptions.SetSound(!GameOptions.SoundOn);
        FieldFx.PlaySound("click");
        SetPair(SoundOnOff, GameOptions.SoundOn);
    }

    /// <summary>The music switch; the click follows the switch, as for the sound effects.</summary>
    public void ToggleBGM()
    {
        GameOptions.SetMusic(!GameOptions.MusicOn);
        FieldFx.PlaySound("click");
        SetPair(BgmOnOff, GameOptions.MusicOn);
    }

    public void ToggleVibration()
    {
        FieldFx.PlaySound("click");
        GameOptions.SetVibration(!GameOptions.VibrationOn);
        SetPair(VibOnOff, GameOptions.VibrationOn);
    }

    public void ToggleSensor()
    {
        FieldFx.PlaySound("click");
        GlobalData.SetOptionAccel(!GlobalData.UseAccel);
        SetPair(SensorOnOff, GlobalData.UseAccel);
    }

    public void OnButtonClose()
    {
        FieldFx.PlaySound("click");
        Hide();
        PostClose?.Invoke();
    }

    public void OnButtonChangeName()
    {
        FieldFx.PlaySound("click");
        _UIP.Show(null);
    }

    public void OnViewService() => TermsPages.OpenService();

    public void OnViewPP() => TermsPages.OpenPrivacy();


    protected override void OnBack() => OnButtonClose();

    protected override void OnEnter() => OnButtonClose();

    private static void SetPair(GameObject?[] pair, bool on)
    {
        pair[0]?.SetActive(on);
        pair[1]?.SetActive(!on);
    }
}

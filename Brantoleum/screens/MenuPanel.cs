using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Ranking;

namespace Brantoleum.Screens;

/// <summary>
/// The slide-in menu: a body that slides in and out with sound and vibration switches, restart, skip and a second
/// sliding options area. It takes a closing button only once fully in, and <see cref="Show"/> only once fully out.
/// </summary>
public sealed class MenuPanel : PanelBase
{
    protected override bool ClosesWithBackKey => true;

    public enum TweenState
    {
        hide = 0,
        showing = 1,
        show = 2,
        hideing = 3,
    }

    /// <summary>Touch blocker, active only while the menu is fully open.</summary>
    public GameObject? NoTouch { get; init; }

    /// <summary>Slides the body in (forward) and out (backward); its end calls <see cref="TweenEnd"/>.</summary>
    public PanelTween? BodyTween { get; init; }

    public GameObject? OptionObject { get; init; }

    /// <summary>Slides the options area; its end calls <see cref="OptionTweenEnd"/>.</summary>
    public PanelTween? OptionTween { get; init; }

    public readonly GameObject?[] SoundOnOff = new GameObject?[2];
    public readonly GameObject?[] VibOnOff = new GameObject?[2];
    public required SkipPanel _SP { get; init; }

    private TweenState m_State = TweenState.hide;
    private TweenState m_optionState = TweenState.hide;

    public TweenState State => m_State;
    public TweenState OptionState => m_optionState;

    public void Init() => _SP.Hide();

    public override bool Show()
    {
        if (!base.Show() || m_State is TweenState.showing or TweenState.show) return false;
        FieldFx.PlaySound("click");
        GameDefine.GamePause = true;
        m_State = TweenState.showing;
        NoTouch?.SetActive(false);
        if (BodyTween != null)
        {
            BodyTween.OnFinished = TweenEnd;
            BodyTween.PlayForward();
        }
        m_optionState = TweenState.hide;
        OptionObject?.SetActive(false);
        RefreshIcons();
        if (BodyTween == null) TweenEnd();
        return true;
    }


    /// <summary>Starts sliding out; only from fully in.</summary>
    public bool HideTween()
    {
        if (m_State != TweenState.show) return false;
        GameDefine.GamePause = false;
        m_State = TweenState.hideing;
        NoTouch?.SetActive(false);
        m_optionState = TweenState.hide;
        OptionObject?.SetActive(false);
        if (BodyTween != null)
        {
            BodyTween.OnFinished = TweenEnd;
            BodyTween.PlayReverse();
        }
        else
        {
            TweenEnd();
        }
        return true;
    }

    /// <summary>End of the body's slide.</summary>
    public void TweenEnd()
    {
        if (m_State == TweenState.hideing)
        {
            m_State = TweenState.hide;
            Hide();
        }
        else if (m_State == TweenState.showing)
        {
            m_State = TweenState.show;
            NoTouch?.SetActive(true);
        }
    }

    /// <summary>Closes the menu (the game is where it was).</summary>
    public void GotoHome()
    {
        if (HideTween()) FieldFx.PlaySound("click");
    }

    public void GameRestart()
    {
        if (!HideTween()) return;
        FieldFx.PlaySound("click");
        MainScript.Manager.GoRestartLevel();
    }

    public void GameForceClear()
    {
        if (!HideTween()) return;
        FieldFx.PlaySound("click");
        _SP.Show();
    }

    public void MenuClose()
    {
        if (HideTween()) FieldFx.PlaySound("click");
    }

    /// <summary>A touch outside the menu closes it, silently.</summary>
    public void OtherTouch() => HideTween();

    public void OpenOption()
    {
        if (m_optionState is TweenState.showing or TweenState.hideing) return;
        FieldFx.PlaySound("click");
        if (m_optionState == TweenState.show)
        {
            m_optionState = TweenState.hideing;
            if (OptionTween != null)
            {
                OptionTween.OnFinished = OptionTweenEnd;
                OptionTween.PlayReverse();
            }
            else
            {
                OptionTweenEnd();
            }
            return;
        }
        m_optionState = TweenState.showing;
        OptionObject?.SetActive(true);
        if (OptionTween != null)
        {
            OptionTween.OnFinished = OptionTweenEnd;
            OptionTween.PlayForward();
        }
        else
        {
            OptionTweenEnd();
        }
    }

    public void OptionTweenEnd()
    {
        if (m_optionState == TweenState.hideing)
        {
            m_optionState = TweenState.hide;
            OptionObject?.SetActive(false);
        }
        else if (m_optionState == TweenState.showing)
        {
            m_optionState = TweenState.show;
        }
    }

    public void ToggleSound()
    {
        GameOptions.SetSound(!GameOptions.SoundOn);
        FieldFx.PlaySound("click");
        RefreshIcons();
    }

    public void ToggleVibration()
    {
        FieldFx.PlaySound("click");
        GameOptions.SetVibration(!GameOptions.VibrationOn);
        RefreshIcons();
    }

    protected override void OnBack() => MenuClose();

    private void RefreshIcons()
    {
        SoundOnOff[0]?.SetActive(GameOptions.SoundOn);
        SoundOnOff[1]?.SetActive(!GameOptions.SoundOn);
        VibOnOff[0]?.SetActive(GameOptions.VibrationOn);
        VibOnOff[1]?.SetActive(!GameOptions.VibrationOn);
    }
}

using System.Globalization;
using Brantoleum.Platform;
using Brantoleum.Progress;
using Brantoleum.Screens;

namespace Brantoleum.Hud;

/// <summary>The stage bar of the game panel: the current stage, the next one and the experience toward it.</summary>
public sealed class StageBar : PanelBase
{

    public UiLabel? LabelNowStage { get; init; }
    public UiLabel? LabelNextStage { get; init; }

    /// <summary>Filled from 0 to 1 with the stage's experience.</summary>
    public UiImage? ProgressBar { get; init; }

    public override bool Show()
    {
        base.Show();
        SetStage();
        return true;
    }

    public void SetStage()
    {
        UserInfo user = UserInfo.Manager;
        int stage = user.MaxStage;
        if (LabelNowStage != null) LabelNowStage.Text = stage.ToString(CultureInfo.InvariantCulture);
        if (LabelNextStage != null) LabelNextStage.Text = (stage + 1).ToString(CultureInfo.InvariantCulture);
        SetProgress(user.Experience);
    }

    public void SetProgress(float target)
    {
        if (ProgressBar != null) ProgressBar.FillAmount = MathF.Min(target, 1f);
    }
}

using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;

namespace Brantoleum.Screens;

/// <summary>
/// The title's small question before the game ends: opened by the back key on the title; "Quit" ends the game
/// through the normal quit path (progress saved), "Cancel" or the back key again closes it.
/// </summary>
public sealed class QuitConfirmPanel : PanelBase
{
    public const int QuestionText = StringIndex.QuitQuestion;
    public const int QuitText = StringIndex.Quit;
    public const int CancelText = StringIndex.Cancel;

    protected override bool ClosesWithBackKey => true;

    protected override void OnBack() => OnButtonCancel();

    protected override void OnEnter() => OnButtonQuit();

    public void OnButtonQuit()
    {
        FieldFx.PlaySound("click");
        Hide();
        Engine.Current.RequestQuit();
    }

    public void OnButtonCancel()
    {
        FieldFx.PlaySound("click");
        Hide();
    }
}

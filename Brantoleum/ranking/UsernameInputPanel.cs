using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Screens;

namespace Brantoleum.Ranking;

/// <summary>The name entry: suggests a random name and keeps the player's choice as the ranking account name.</summary>
public sealed class UsernameInputPanel : PanelBase, IAutoContinue
{
    /// <summary>
    /// Longest name the ranking server keeps, in characters as a reader sees them; it cuts longer ones, so the
    /// box takes no more.
    /// </summary>
    public const int NameMaxLength = 20;

    public UiTextInput? nameInput { get; init; }

    /// <summary>Entrance of the panel's body.</summary>
    public PanelTween? twGroup { get; init; }

    /// <summary>The suggested name of this opening.</summary>
    public string defname { get; private set; } = "";

    /// <summary>Runs after a confirmed name; may be absent.</summary>
    public Action? CallBackEndFunc { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (nameInput != null) nameInput.MaxLength = NameMaxLength;
    }

    /// <summary>Opens the entry with a new suggestion; <paramref name="_callback"/> runs after OK or submit.</summary>
    public bool Show(Action? _callback)
    {
        CallBackEndFunc = _callback;
        Show();
        int draw = SideRng.Range(0, 10);
        string prefix = draw == 1 ? "player" : draw == 0 ? "merger" : "bouncer";
        defname = RealTimeRankManager.GetRandomName(prefix);
        if (nameInput != null)
        {
            nameInput.MaxLength = NameMaxLength;
            nameInput.Placeholder = RealTimeRankManager.GetAccountName(defname);
            nameInput.Focus();
        }
        twGroup?.PlayForward();
        return true;
    }

    /// <summary>Enter in the box: confirms a name that is not blank, else does nothing.</summary>
    public void OnSumit()
    {
        if (InputName().Length > 0) OnButtonOK();
    }

    /// <summary>Keeps the typed name, or this opening's suggestion when the box is blank.</summary>
    public void OnButtonOK()
    {
        string name = InputName();
        if (name.Length == 0) name = defname;
        RealTimeRankManager.SetAccountName(name);
        Hide();
        CallBackEndFunc?.Invoke();
    }

    /// <summary>Closes without a new name: a player without one gets the suggestion.</summary>
    protected override bool ClosesWithBackKey => true;

    protected override void OnBack() => OnButtonClose();

    protected override void OnEnter() => OnButtonOK();

    public void OnButtonClose()
    {
        RealTimeRankManager.SetAccountName(RealTimeRankManager.GetAccountName(defname));
        Hide();
    }

    private string InputName() => nameInput?.Text.Trim() ?? "";

    /// <summary>The built-in player closes the entry, keeping the suggested name.</summary>
    public bool AutoContinue()
    {
        if (!IsShow) return false;
        OnButtonClose();
        return true;
    }
}

using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;
using Brantoleum.Progress;

namespace Brantoleum.Hud;

/// <summary>One upgrade kind on the upgrade panel: its info text, and a press that spends one point on it.</summary>
public sealed class UpgradeButton : Component
{
    public GameUpgradeType UpgradeType { get; init; } = GameUpgradeType.none;

    /// <summary>The pop played when a point is spent; its end is <see cref="OnTweenEnd"/>. Runs on real time (the panel stops the game).</summary>
    public readonly LabelTween Tweener = new() { From = 1.15f, To = 1f, Duration = 0.3f, Ease = Ease.OutBack };

    public UiLabel? Info { get; init; }
    public UiButton? Button { get; init; }

    /// <summary>Shown while a point can be spent here.</summary>
    public UiElement? UpArraw { get; init; }

    /// <summary>Shown when the upgrade has no more room.</summary>
    public UiElement? Full { get; init; }

    private bool m_bUsing;

    /// <summary>The face of the +1 button while no point can be spent on it (a plain tint still read as green).</summary>
    public static readonly Color DisabledColor = Color.FromHex("#59607A");

    private Color? m_EnabledColor;

    /// <summary>The panel's <see cref="UpgradePanel.OnUpdateSkillPoint"/>, given at set-up.</summary>
    public Action? PostUpgrade { get; private set; }

    private bool m_bBound;

    /// <summary>A spend is playing its tween; presses are ignored.</summary>
    public bool IsUsing => m_bUsing;

    // The info text carries a unit of the language: write it again when the language changes.
    protected override void Start()
    {
        LangManager.AddLangChangeEvent(RefreshInfo);
        RefreshInfo();
    }

    private void RefreshInfo()
    {
        if (!IsDestroyed && Info != null) Info.Text = UserInfo.Manager.GetUpgradeInfoString(UpgradeType) ?? "";
    }

    protected override void Update()
    {
        if (Tweener.Advance(Time.UnscaledDeltaTime) && Button != null) Button.Scale = Tweener.Value;
    }

    public void Init(int point, Action callback)
    {
        PostUpgrade = callback;
        Tweener.ResetToIdle();
        Tweener.Finished = OnTweenEnd;
        if (Button != null && !m_bBound)
        {
            m_bBound = true;
            Button.Clicked += OnUse;
        }
        CheckUserPoint(point);
    }

    public void CheckUserPoint(int point)
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        RefreshInfo();
        if (UserInfo.Manager.IsCanUpgrade(UpgradeType))
        {
            Full?.GameObject.SetActive(false);
            bool can = point > 0;
            SetUsable(can);
            UpArraw?.GameObject.SetActive(can);
            return;
        }
        SetUsable(false);
        Full?.GameObject.SetActive(true);
        UpArraw?.GameObject.SetActive(false);
    }

    private void SetUsable(bool usable)
    {
        if (Button == null) return;
        m_EnabledColor ??= Button.Color;
        Button.Interactable = usable;
        Button.Color = usable ? m_EnabledColor.Value : DisabledColor;
    }

    public void OnUse()
    {
        if (m_bUsing) return;
        if (UserInfo.Manager.UseUpgradPoint(UpgradeType))
        {
            m_bUsing = true;
            // The game panel's highest-drop caption follows the spend at once, as it does when the item spends a point.
            if (UpgradeType == GameUpgradeType.dropnumber) MainScript.Manager._GP.ShowMaxDropNumber();
            FieldFx.PlaySound("upgrade");
            Tweener.PlayFromStart();
            if (Button != null) Button.Scale = Tweener.Value;
            return;
        }
        FieldFx.PlaySound("error");
        CheckUserPoint(UserInfo.Manager.SkillPoint);
    }

    public void OnTweenEnd()
    {
        m_bUsing = false;
        PostUpgrade?.Invoke();
    }

    public void Hide() => GameObject.SetActive(false);
}

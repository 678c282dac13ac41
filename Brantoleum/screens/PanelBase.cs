using Brantoleum.Platform;

namespace Brantoleum.Screens;

/// <summary>
/// Base of every screen: a panel is shown by activating its object and hidden by deactivating it.
/// <see cref="Show"/> and <see cref="Hide"/> are idempotent and tell whether anything changed.
/// </summary>
public class PanelBase : Component
{
    private bool m_bShow;

    /// <summary>The panel is shown.</summary>
    public bool IsShow => m_bShow;

    // A panel whose object is active when the scene loads counts as shown from its creation.
    protected override void Awake() => m_bShow = true;

    /// <summary>
    /// Whether the back key closes this panel: such a panel becomes the <see cref="BackKeyScript"/> target when it
    /// is shown and withdraws when it is hidden, and the back key then runs <see cref="OnBack"/>.
    /// </summary>
    protected virtual bool ClosesWithBackKey => false;

    /// <summary>Shows the panel; false when it was shown already.</summary>
    public virtual bool Show()
    {
        if (m_bShow) return false;
        m_bShow = true;
        GameObject.SetActive(true);
        if (ClosesWithBackKey) BackKeyScript.GetManager.SetBack(GameObject);
        return true;
    }

    /// <summary>Hides the panel; false when it was hidden already.</summary>
    public virtual bool Hide()
    {
        if (!m_bShow) return false;
        m_bShow = false;
        GameObject.SetActive(false);
        // No back key manager means nothing was ever registered.
        if (ClosesWithBackKey && BackKeyScript.HasManager) BackKeyScript.Manager.Remove(GameObject);
        return true;
    }

    /// <summary>The back key's message while this panel is the back target: <see cref="OnBack"/> if shown.</summary>
    public void OnEscFunc()
    {
        if (m_bShow) OnBack();
    }

    /// <summary>What the back key does on this panel, usually what its close button does.</summary>
    protected virtual void OnBack() { }

    /// <summary>The Enter key's message while this panel is the back target: <see cref="OnEnter"/> if shown.</summary>
    public void OnEnterFunc()
    {
        if (m_bShow) OnEnter();
    }

    /// <summary>What Enter does on this panel: press its main button; nothing by default.</summary>
    protected virtual void OnEnter() { }
}

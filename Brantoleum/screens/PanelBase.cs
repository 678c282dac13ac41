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

    /// <summary>Shows the panel; false when it was shown already.</summary>
    public virtual bool Show()
    {
        if (m_bShow) return false;
        m_bShow = true;
        GameObject.SetActive(true);
        return true;
    }

    /// <summary>Hides the panel; false when it was hidden already.</summary>
    public virtual bool Hide()
    {
        if (!m_bShow) return false;
        m_bShow = false;
        GameObject.SetActive(false);
        return true;
    }
}

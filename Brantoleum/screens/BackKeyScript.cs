using Brantoleum.Game;
using Brantoleum.Platform;

namespace Brantoleum.Screens;

/// <summary>
/// Turns the back key (Escape) into an "OnEscFunc" message to the current back target, with a stack of earlier
/// targets. One per process.
/// </summary>
public sealed class BackKeyScript : Component
{
    /// <summary>Name of the message sent to the back target.</summary>
    public const string EscMessage = "OnEscFunc";

    /// <summary>Name of the message sent to the back target when Enter goes down (its default button).</summary>
    public const string EnterMessage = "OnEnterFunc";

    private static BackKeyScript? s_Manager;

    /// <summary>The one instance; throws until <see cref="Init"/> made it (<see cref="GetManager"/> makes it when needed).</summary>
    public static BackKeyScript Manager => s_Manager ?? throw new InvalidOperationException("BackKeyScript has not been started (BackKeyScript.Init)");

    /// <summary>True once <see cref="Init"/> made the instance: before that, nothing can have been registered.</summary>
    public static bool HasManager => s_Manager != null && !s_Manager.IsDestroyed;

    private GameObject? nowBackObject;
    private readonly Stack<GameObject> backList = new();
    private bool m_TextBoxFocused;

    /// <summary>The current back target, if any.</summary>
    public GameObject? NowBackObject => nowBackObject;

    /// <summary>Creates (or finds) the one instance and keeps it across scene loads.</summary>
    public static void Init()
    {
        if (HasManager) return;
        s_Manager = FindObjectOfType<BackKeyScript>(includeInactive: true)
                    ?? new GameObject(nameof(BackKeyScript)).AddComponent<BackKeyScript>();
        s_Manager.Startup();
    }

    /// <summary><see cref="Manager"/>, creating it first when needed.</summary>
    public static BackKeyScript GetManager
    {
        get
        {
            if (!HasManager) Init();
            return Manager;
        }
    }

    public void Startup() => DontDestroyOnLoad(this);

    protected override void Update()
    {
        bool back = Input.BackKeyDown;
        // Enter belongs to a focused text box (it submits it), not to the panel around it, also in the frame the
        // submit closed the box's panel; a pad's A confirms where no cube is in play; a button marked by the keys or
        // the pad takes the press before the panel's default.
        bool focused = Ui.Focused != null || m_TextBoxFocused;
        m_TextBoxFocused = Ui.Focused != null;
        bool enter = !focused && (Input.KeyPressed(Key.Enter) || (Input.KeyPressed(Key.PadA) && DesktopKeys.Navigating));
        if (enter && GameDefine.InputEnable && UiFocus.Press()) enter = false;
        if ((!back && !enter) || !GameDefine.InputEnable) return;
        // Targets left behind by a scene change, or hidden without withdrawing, give way to the one before them.
        while (nowBackObject != null && (nowBackObject.IsDestroyed || !nowBackObject.ActiveInHierarchy))
            nowBackObject = backList.Count > 0 ? backList.Pop() : null;
        nowBackObject?.SendMessage(back ? EscMessage : EnterMessage);
    }

    /// <summary>Makes <paramref name="obj"/> the back target; the earlier target waits on the stack.</summary>
    public void SetBack(GameObject obj, bool bReset = false)
    {
        if (bReset) Reset();
        if (obj == nowBackObject) return;
        if (nowBackObject != null) backList.Push(nowBackObject);
        nowBackObject = obj;
    }

    /// <summary>Withdraws <paramref name="obj"/> if it is the current target; the previous one takes over.</summary>
    public void Remove(GameObject obj)
    {
        if (obj != nowBackObject) return;
        nowBackObject = backList.Count > 0 ? backList.Pop() : null;
    }

    /// <summary>The back key pressed by another control (P, a gamepad's B or Start): the current target gets its message.</summary>
    public void Back()
    {
        if (!GameDefine.InputEnable) return;
        while (nowBackObject != null && (nowBackObject.IsDestroyed || !nowBackObject.ActiveInHierarchy))
            nowBackObject = backList.Count > 0 ? backList.Pop() : null;
        nowBackObject?.SendMessage(EscMessage);
    }

    /// <summary>Drops every target.</summary>
    public void Reset()
    {
        nowBackObject = null;
        backList.Clear();
    }

    /// <summary>Forgets the instance (a new engine in a test); <see cref="Reset"/> is the back stack's own.</summary>
    internal static void ResetManager() => s_Manager = null;
}

using Brantoleum.Platform;

namespace Brantoleum.Ranking;

/// <summary>
/// Base of a component that exists once per process: <see cref="InitInstance"/> finds it in the loaded scenes or
/// creates an object named after <typeparamref name="T"/> for it, and runs its <see cref="Startup"/> once.
/// </summary>
public abstract class csSingleton<T> : Component where T : csSingleton<T>, new()
{
    private static T? inst;

    /// <summary>Set when the app quits; afterwards no instance is handed out.</summary>
    protected static bool applicationIsQuitting;

    private bool m_bStartup;

    /// <summary>The instance, created on first use; null once the app has started quitting.</summary>
    public static T? InitInstance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Warning($"{typeof(T).Name} [Singleton] is already destroyed. Returning null. Please check HasInstance first before accessing instance in destructor.");
                return null;
            }
            if (!HasInstance)
            {
                inst = FindObjectOfType<T>(includeInactive: true)
                       ?? new GameObject(typeof(T).Name).AddComponent<T>();
                inst.Startup();
            }
            return inst;
        }
    }

    /// <summary>An instance exists.</summary>
    public static bool HasInstance => inst != null && !((SceneObject)inst).IsDestroyed;

    /// <summary>No instance exists.</summary>
    public static new bool IsDestroyed => !HasInstance;

    /// <summary>The instance without creating one, or null.</summary>
    protected static T? Instance => HasInstance ? inst : null;

    /// <summary><see cref="Startup"/> has run for this instance.</summary>
    public bool IsStartup => m_bStartup;

    // A component placed in a scene takes the instance's place and starts itself when created.
    protected override void Awake()
    {
        if (!HasInstance) inst = (T)this;
        Startup();
    }

    /// <summary>Runs <see cref="OnStartup"/> once for this instance.</summary>
    public void Startup()
    {
        if (m_bStartup) return;
        m_bStartup = true;
        OnStartup();
    }

    /// <summary>The instance's own start-up work, run once.</summary>
    protected virtual void OnStartup() { }

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }

    protected override void OnApplicationQuit()
    {
        inst = null;
        applicationIsQuitting = true;
    }

    /// <summary>Forgets the instance and the quitting flag, so that a new engine (a test) starts afresh.</summary>
    internal static void ResetSingleton()
    {
        inst = null;
        applicationIsQuitting = false;
    }
}

namespace Brantoleum.Platform.Core;

/// <summary>
/// Base of the behaviour attached to a <see cref="GameObject"/>. The engine calls the lifecycle methods:
/// <see cref="Awake"/> when created (or first activated), <see cref="OnEnable"/>/<see cref="OnDisable"/>,
/// <see cref="Start"/> before the first step or frame, <see cref="FixedUpdate"/> every physics step,
/// <see cref="Update"/> every frame, contact reports, pause and quit notices.
/// </summary>
public abstract class Component : SceneObject
{
    private bool m_Enabled = true;
    private GameObject? m_GameObject;

    public GameObject GameObject => m_GameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    public Transform Transform => GameObject.Transform;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;

    /// <summary>The step, frame and contact methods this component's class overrides; the others are never called.</summary>
    internal readonly Handlers Handles;

    protected Component() => Handles = HandlerTable.Of(GetType());

    /// <summary>
    /// Per-frame and per-step work on or off. Contact reports, pause and quit notices still arrive while disabled,
    /// as they did on the phone engine.
    /// </summary>
    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            Engine.Current.World.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => m_Enabled && !IsDestroyed && m_GameObject != null && m_GameObject.ActiveInHierarchy;

    internal void Attach(GameObject go)
    {
        if (m_GameObject != null) throw new InvalidOperationException($"{GetType().Name} is already attached to {m_GameObject.Name}");
        m_GameObject = go;
        Name = go.Name;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>First physics step in which this object's collider touches <paramref name="collision"/>'s other object.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Every later physics step in which the two still touch.</summary>
    protected virtual void OnCollisionStay(Collision collision) { }

    /// <summary>This object's trigger collider began to overlap another collider (or the reverse).</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>The app lost (true) or regained (false) the foreground: window focus lost or minimised.</summary>
    protected virtual void OnApplicationPause(bool pause) { }

    /// <summary>The app is quitting: window closed, SIGTERM, Ctrl+C or the frame budget of a run is spent.</summary>
    protected virtual void OnApplicationQuit() { }

    /// <summary>
    /// A part this component cannot work without, checked when it wakes: answers <paramref name="part"/>, or throws
    /// naming the component, its object and the missing part.
    /// </summary>
    protected T Require<T>(T? part, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(part))] string name = "") where T : class =>
        part ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs {name}, which the scene did not set");

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void CallCollisionStay(Collision c) => OnCollisionStay(c);
    internal void CallTriggerEnter(Collider c) => OnTriggerEnter(c);
    internal void CallApplicationPause(bool pause) => OnApplicationPause(pause);
    internal void CallApplicationQuit() => OnApplicationQuit();

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of scaled game time.</summary>
    public void Invoke(Action action, float seconds) => Engine.Current.Scheduler.Schedule(this, action, seconds);

    /// <summary>Cancels every pending <see cref="Invoke"/> of this component.</summary>
    public void CancelInvoke() => Engine.Current.Scheduler.CancelAll(this);

    /// <summary>Starts a routine that yields <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/> or null (next frame).</summary>
    public Routine StartCoroutine(System.Collections.IEnumerator routine) => Engine.Current.Scheduler.StartRoutine(this, routine);

    public void StopCoroutine(Routine routine) => routine.Stop();
    public void StopAllCoroutines() => Engine.Current.Scheduler.StopRoutines(this);
}

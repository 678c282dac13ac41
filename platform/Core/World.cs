namespace Brantoleum.Platform.Core;

/// <summary>Every live object and component of the running game, and the lifecycle calls between them.</summary>
public sealed class World
{
    private readonly List<GameObject> m_Objects = new(512);
    private readonly List<Component> m_Components = new(1024);
    private readonly List<Component> m_PendingStart = new(256);
    private readonly List<Component> m_DeferredAwake = new(256);
    private readonly List<SceneObject> m_DestroyQueue = new();
    private Component[] m_Snapshot = new Component[1024];
    private int m_BuildDepth;

    /// <summary>Bumped whenever a component is added or removed; lets callers cache typed lists.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<GameObject> Objects => m_Objects;
    public IReadOnlyList<Component> AllComponents => m_Components;

    internal void Register(GameObject go) => m_Objects.Add(go);

    /// <summary>
    /// Moves <paramref name="go"/> with its components and descendants to the end of the scene's lists, in the
    /// order making them now would give: an object made ahead of its use then updates and draws where a new one would.
    /// </summary>
    public void MoveToEnd(GameObject go)
    {
        if (go.IsDestroyed) throw new InvalidOperationException($"'{go.Name}' is destroyed");
        m_Objects.Remove(go);
        m_Objects.Add(go);
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            m_Components.Remove(components[i]);
            m_Components.Add(components[i]);
        }
        Version++;
        IReadOnlyList<Transform> children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) MoveToEnd(children[i].GameObject);
    }

    /// <summary>While a scene is being built, Awake waits until every object of the scene exists and its references are set.</summary>
    internal void BeginBuild() => m_BuildDepth++;

    /// <summary>
    /// Runs <paramref name="work"/> as if no scene were being built: what it creates wakes at once, before the
    /// scene's own objects (process-wide managers that a scene's first objects already rely on).
    /// </summary>
    public void OutsideBuild(Action work)
    {
        int depth = m_BuildDepth;
        m_BuildDepth = 0;
        try
        {
            work();
        }
        finally
        {
            m_BuildDepth = depth;
        }
    }

    internal void EndBuild()
    {
        if (--m_BuildDepth > 0) return;
        // Awake can create more objects; those awake at once (the build is over).
        for (int i = 0; i < m_DeferredAwake.Count; i++)
        {
            Component c = m_DeferredAwake[i];
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) Activate(c);
        }
        m_DeferredAwake.Clear();
    }

    internal void ComponentAdded(Component c)
    {
        m_Components.Add(c);
        Version++;
        if (m_BuildDepth > 0) { m_DeferredAwake.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) Activate(c);
    }

    private void Activate(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, static x => x.CallAwake());
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Guard(c, static x => x.CallOnEnable());
            if (!c.Started && !m_PendingStart.Contains(c)) m_PendingStart.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Guard(c, static x => x.CallOnDisable());
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (c.IsDestroyed || !c.Awoken || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) Activate(c);
        else Deactivate(c);
    }

    internal void HierarchyActiveChanged(GameObject go, bool active)
    {
        if (m_BuildDepth > 0 && active) return; // handled when the build ends
        ApplyActive(go, active);
    }

    private void ApplyActive(GameObject go, bool active)
    {
        // The calls may add or remove components and children, so they walk copies; effects turn objects on and
        // off all through play, so the copies live in pooled arrays.
        Component[] components = Copy(go.Components, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                Component c = components[i];
                if (c.IsDestroyed) continue;
                if (active) Activate(c);
                else Deactivate(c);
            }
        }
        finally
        {
            Return(components, n);
        }
        Transform[] children = Copy(go.Transform.Children, out int m);
        try
        {
            for (int i = 0; i < m; i++)
                if (children[i].GameObject.ActiveSelf) ApplyActive(children[i].GameObject, active);
        }
        finally
        {
            Return(children, m);
        }
    }

    private static T[] Copy<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        T[] copy = System.Buffers.ArrayPool<T>.Shared.Rent(count);
        for (int i = 0; i < count; i++) copy[i] = list[i];
        return copy;
    }

    private static void Return<T>(T[] copy, int count)
    {
        if (copy.Length == 0) return;
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(copy);
    }

    /// <summary>Runs Start for components that became active since the last call.</summary>
    internal void RunPendingStarts()
    {
        for (int i = 0; i < m_PendingStart.Count; i++)
        {
            Component c = m_PendingStart[i];
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Guard(c, static x => x.CallStart());
        }
        m_PendingStart.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    /// <summary>
    /// Calls <paramref name="call"/> on every started, active and enabled component (a snapshot: additions wait)
    /// whose class overrides one of <paramref name="handlers"/>; for the others the call would do nothing.
    /// </summary>
    internal void ForEachActive(Handlers handlers, Action<Component> call)
    {
        int n = TakeSnapshot();
        for (int i = 0; i < n; i++)
        {
            Component c = m_Snapshot[i];
            if (c.Started && (c.Handles & handlers) != 0 && c.IsActiveAndEnabled) Guard(c, call);
        }
        Array.Clear(m_Snapshot, 0, n);
    }

    /// <summary>Calls <paramref name="call"/> on every component of an active object, enabled or not.</summary>
    internal void ForEachOnActiveObjects(Action<Component> call)
    {
        int n = TakeSnapshot();
        for (int i = 0; i < n; i++)
        {
            Component c = m_Snapshot[i];
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) Guard(c, call);
        }
        Array.Clear(m_Snapshot, 0, n);
    }

    private int TakeSnapshot()
    {
        int n = m_Components.Count;
        if (m_Snapshot.Length < n) m_Snapshot = new Component[n * 2];
        m_Components.CopyTo(m_Snapshot);
        return n;
    }

    /// <summary>Appends every live component of type T (active only unless asked) to <paramref name="into"/>.</summary>
    public void Collect<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (Component c in m_Components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) into.Add(t);
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        foreach (Component c in m_Components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.IsActiveAndEnabled)) return t;
        return null;
    }

    internal void RequestDestroy(SceneObject obj)
    {
        if (!obj.IsDestroyed && !m_DestroyQueue.Contains(obj)) m_DestroyQueue.Add(obj);
    }

    /// <summary>Destroys what was asked for during the frame.</summary>
    internal void FlushDestroyed()
    {
        while (m_DestroyQueue.Count > 0)
        {
            SceneObject[] batch = m_DestroyQueue.ToArray();
            m_DestroyQueue.Clear();
            foreach (SceneObject o in batch) DestroyNow(o);
        }
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj is Component c)
        {
            Deactivate(c);
            c.IsDestroyed = true;
            Guard(c, static x => x.CallOnDestroy());
            c.GameObject.RemoveComponent(c);
            m_Components.Remove(c);
            Version++;
            Engine.Current.Scheduler.CancelAll(c);
            Engine.Current.Scheduler.StopRoutines(c);
            return;
        }
        var go = (GameObject)obj;
        foreach (Transform child in go.Transform.Children.ToArray()) DestroyNow(child.GameObject);
        foreach (Component comp in go.Components.ToArray()) DestroyNow(comp);
        go.IsDestroyed = true;
        go.Transform.SetParentRaw(null);
        m_Objects.Remove(go);
    }

    /// <summary>Destroys every object not kept across scene loads.</summary>
    internal void DestroySceneObjects()
    {
        foreach (GameObject go in m_Objects.ToArray())
            if (go.Transform.Parent == null && !go.PersistsAcrossScenes) DestroyNow(go);
        m_PendingStart.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>A bug in one component is logged and the game goes on.</summary>
    internal static void Guard(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e) when (!Engine.RethrowErrors)
        {
            Log.Error($"{c.GetType().Name} on '{c.GameObject.Name}': {e}");
        }
    }
}

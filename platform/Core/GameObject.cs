namespace Brantoleum.Platform.Core;

/// <summary>A scene object: a transform, components, a tag and a physics layer, active or not.</summary>
public sealed class GameObject : SceneObject
{
    private readonly List<Component> m_Components = new(4);
    private bool m_ActiveSelf = true;

    /// <summary>Creates an active object in the current scene (or under <paramref name="parent"/>).</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        Engine.Current.World.Register(this);
        if (parent != null) Transform.SetParent(parent);
    }

    public Transform Transform { get; }

    /// <summary>Scene tag, compared by <see cref="CompareTag"/>.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer 0–31 (collision matrix and query masks use it).</summary>
    public int Layer
    {
        get => m_Layer;
        set
        {
            if (m_Layer == value) return;
            m_Layer = value;
            LayerChanged?.Invoke();
        }
    }
    private int m_Layer;
    internal event Action? LayerChanged;

    /// <summary>Kept across scene loads (set through <see cref="Object.DontDestroyOnLoad"/>).</summary>
    public bool PersistsAcrossScenes { get; internal set; }

    public bool ActiveSelf => m_ActiveSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (Transform? t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.m_ActiveSelf || t.GameObject.IsDestroyed) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => m_Components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Activates or deactivates the object; components get OnEnable/OnDisable as the hierarchy's state changes.</summary>
    public void SetActive(bool value)
    {
        if (m_ActiveSelf == value || IsDestroyed) return;
        bool before = ActiveInHierarchy;
        m_ActiveSelf = value;
        bool after = ActiveInHierarchy;
        if (before != after) Engine.Current.World.HierarchyActiveChanged(this, after);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches an already constructed component (it must not belong to another object).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        m_Components.Add(component);
        Engine.Current.World.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in m_Components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (Component c in m_Components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>First component of type T on this object or any descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !m_ActiveSelf) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            T? found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !m_ActiveSelf) return;
        GetComponents(into);
        foreach (Transform child in Transform.Children)
            child.GameObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>
    /// Runs the method named <paramref name="method"/> (no arguments) on every component of this object that has one.
    /// An object without such a method is no error.
    /// </summary>
    public void SendMessage(string method)
    {
        foreach (Component c in m_Components.ToArray())
        {
            var info = c.GetType().GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
            info?.Invoke(c, null);
        }
    }

    /// <summary>
    /// Runs the method named <paramref name="method"/> taking one <typeparamref name="T"/> on every component of this
    /// object that has one; with <paramref name="dontRequireReceiver"/> false, finding none writes one warning.
    /// </summary>
    public void SendMessage<T>(string method, T argument, bool dontRequireReceiver = true)
    {
        bool received = false;
        foreach (Component c in m_Components.ToArray())
        {
            var info = c.GetType().GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, [typeof(T)]);
            if (info == null) continue;
            received = true;
            info.Invoke(c, [argument]);
        }
        if (!received && !dontRequireReceiver) Log.Warning($"{Name}: no receiver for {method}");
    }

    internal void RemoveComponent(Component c) => m_Components.Remove(c);
}

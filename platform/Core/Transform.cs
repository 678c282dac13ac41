/*
 * Holds one node of the object tree as a local pose and works out world values from it on each
 * read by climbing the parents, with nothing cached. Setting a world value converts it to the
 * parent's space and goes through the local setter, which raises Moved. SetParent relinks the node
 * and reports a changed active state to the World, while SetParentRaw only relinks.
 */
using System.Numerics;

namespace Brantoleum.Platform.Core;

/// <summary>Position, rotation and scale of a <see cref="GameObject"/>, relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> m_Children = new();
    private Vector3 m_LocalPosition;
    private Quaternion m_LocalRotation = Quaternion.Identity;
    private Vector3 m_LocalScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => m_Children;

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    /// <summary>Raised when a script moves the object (not when physics writes the pose back).</summary>
    internal Action? Moved;

    public Vector3 LocalPosition
    {
        get => m_LocalPosition;
        set { m_LocalPosition = value; Moved?.Invoke(); }
    }

    public Quaternion LocalRotation
    {
        get => m_LocalRotation;
        set { m_LocalRotation = Quaternion.Normalize(value); Moved?.Invoke(); }
    }

    public Vector3 LocalScale
    {
        get => m_LocalScale;
        set => m_LocalScale = value;
    }

    /// <summary>Euler angles in degrees (applied Z, then X, then Y, as on the phone engine).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(m_LocalRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    /// <summary>
    /// System.Numerics multiplies row vectors, so the product applies left to right: with scale 2
    /// and position (1,0,0), the local point (1,0,0) lands at (3,0,0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(m_LocalScale) * Matrix4x4.CreateFromQuaternion(m_LocalRotation) * Matrix4x4.CreateTranslation(m_LocalPosition);

    public Matrix4x4 LocalToWorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorldMatrix;

    public Vector3 Position
    {
        get => Parent == null ? m_LocalPosition : Vector3.Transform(m_LocalPosition, Parent.LocalToWorldMatrix);
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            // Brings the world point into the parent's space: under an unrotated, unscaled parent
            // at (5,0,0), world (7,0,0) is stored as (2,0,0).
            Matrix4x4.Invert(Parent.LocalToWorldMatrix, out Matrix4x4 inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right operand first, the reverse of the matrix order
        // above.
        get => Parent == null ? m_LocalRotation : Parent.Rotation * m_LocalRotation;
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetParent(Transform? parent, bool keepWorld = false)
    {
        if (parent == Parent) return;
        // Runs before any link changes, so a throw leaves the tree as it was; passing this
        // transform itself is caught on the first pass.
        for (Transform? p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        // Read before relinking, because the world pose depends on the old parent.
        Vector3 world = Position;
        Quaternion worldRot = Rotation;
        bool wasActive = GameObject.ActiveInHierarchy;
        Parent?.m_Children.Remove(this);
        Parent = parent;
        parent?.m_Children.Add(this);
        // Otherwise the local pose stays and the object shifts in the world. Scale is not
        // compensated either way.
        if (keepWorld) { Position = world; Rotation = worldRot; }
        bool nowActive = GameObject.ActiveInHierarchy;
        if (wasActive != nowActive) Engine.Current.World.HierarchyActiveChanged(GameObject, nowActive);
    }

    /// <summary>
    /// Searches direct children only; the first match in child order wins.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (Transform c in m_Children)
            if (c.GameObject.Name == name) return c;
        return null;
    }

    /// <summary>
    /// Skips the ancestor check and the active-state callbacks; World detaches destroyed objects
    /// through it.
    /// </summary>
    internal void SetParentRaw(Transform? parent)
    {
        Parent?.m_Children.Remove(this);
        Parent = parent;
        parent?.m_Children.Add(this);
    }

    /// <summary>Written by physics after a step; does not raise <see cref="Moved"/>.</summary>
    internal void SetPoseFromPhysics(Vector3 localPosition, Quaternion localRotation)
    {
        m_LocalPosition = localPosition;
        m_LocalRotation = localRotation;
    }
}

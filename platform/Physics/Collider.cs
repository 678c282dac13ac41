using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Brantoleum.Platform.Physics;

/// <summary>
/// A collision shape on an object. Without a <see cref="Rigidbody"/> on the same object it is static.
/// A trigger collider reports overlaps (<see cref="Component.OnTriggerEnter"/>) and never pushes.
/// The collider is in the physics world while it is enabled on an active object.
/// </summary>
public abstract class Collider : Component
{
    private bool m_IsTrigger;
    private float m_Friction = 0.4f;
    private float m_Restitution = 0.1f;

    protected Collider()
    {
        OnMoved = Teleport;
        OnLayerChanged = LayerChanged;
    }

    /// <summary>Overlaps report instead of colliding.</summary>
    public bool IsTrigger
    {
        get => m_IsTrigger;
        set
        {
            if (m_IsTrigger == value) return;
            m_IsTrigger = value;
            if (Body != null) Engine.Current.Physics.Revalidate(this);
        }
    }

    /// <summary>Friction coefficient; a touching pair uses the larger of its two values.</summary>
    public float Friction
    {
        get => m_Friction;
        set
        {
            m_Friction = value;
            if (Body != null) Body.Friction = value;
        }
    }

    /// <summary>Bounciness 0–1; a touching pair uses the larger of its two values (see <see cref="Physics.BounceThreshold"/>).</summary>
    public float Restitution
    {
        get => m_Restitution;
        set
        {
            m_Restitution = value;
            if (Body != null) Body.Restitution = value;
        }
    }

    /// <summary>The body this collider belongs to, if it has one.</summary>
    public Rigidbody? AttachedRigidbody => GetComponent<Rigidbody>();

    /// <summary>Ray cast against this collider alone (a trigger too); false while the collider is not in the world.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance) => Engine.Current.Physics.RaycastOne(this, ray, out hit, maxDistance);

    /// <summary>The Jitter2 body while the collider is in the world.</summary>
    internal RigidBody? Body;

    internal RigidBodyShape? Shape;

    /// <summary>The rigid body driving <see cref="Body"/>, or null for a static collider.</summary>
    internal Rigidbody? Driver;

    /// <summary>New for every entry into the world, so a collider that leaves and comes back starts its contacts afresh.</summary>
    internal int Id;

    /// <summary>Index in the physics world's list of moving colliders, or −1.</summary>
    internal int MovingIndex = -1;

    /// <summary>Velocity at the start of the last step (what a contact report calls the impact velocity).</summary>
    internal Vector3 StepStartVelocity;

    internal readonly Action OnMoved;
    internal readonly Action OnLayerChanged;

    private Vector3 m_Center;

    /// <summary>Where the shape sits in the object's local units (scaled by the object).</summary>
    public Vector3 Center
    {
        get => m_Center;
        set { m_Center = value; ShapeChanged(); }
    }

    /// <summary>The Jitter2 shape for the object's current scale, moved to <see cref="Center"/>.</summary>
    internal RigidBodyShape CreateShape(Vector3 scale)
    {
        RigidBodyShape shape = CreateCentredShape(scale);
        return m_Center == Vector3.Zero ? shape : new TransformedShape(shape, (m_Center * scale).ToJ());
    }

    /// <summary>The shape for the object's current scale, centred on the object.</summary>
    private protected abstract RigidBodyShape CreateCentredShape(Vector3 scale);

    protected sealed override void OnEnable() => Engine.Current.Physics.Add(this);
    protected sealed override void OnDisable() => Engine.Current.Physics.Remove(this);

    /// <summary>Shape parameters changed: rebuild the body if it is in the world.</summary>
    protected void ShapeChanged()
    {
        if (Body != null) Engine.Current.Physics.Rebuild(this);
    }

    private void Teleport() => Engine.Current.Physics.Teleport(this);
    private void LayerChanged()
    {
        if (Body != null) Engine.Current.Physics.Revalidate(this);
    }
}

using System.Numerics;
using Jitter2.Dynamics;

namespace Brantoleum.Platform.Physics;

/// <summary>
/// A rigid body moved by physics; its object needs a <see cref="Collider"/>. Settings made while the object is
/// inactive are kept and applied when it becomes active; deactivation brings the body to rest.
/// </summary>
public sealed class Rigidbody : Component
{
    private float m_Mass = 1f;
    private Vector3 m_Velocity;
    private Vector3 m_AngularVelocity;
    private bool m_UseGravity = true;
    private bool m_IsKinematic;
    private bool m_DetectCollisions = true;

    /// <summary>Force still to be applied at the next step (see <see cref="AddForce"/>).</summary>
    internal Vector3 PendingForce;
    internal bool HasPendingForce;

    /// <summary>The collider whose body this drives, while it is in the world.</summary>
    internal Collider? Collider;

    private RigidBody? Body => Collider?.Body;

    public float Mass
    {
        get => m_Mass;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            m_Mass = value;
            if (Body != null && !m_IsKinematic) Body.SetMassInertia(value);
        }
    }

    /// <summary>Linear velocity, units per second; writing wakes the body.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToNumerics() : m_Velocity;
        set
        {
            m_Velocity = value;
            if (Body == null) return;
            Body.Velocity = value.ToJ();
            Body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity, radians per second about each world axis; writing wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToNumerics() : m_AngularVelocity;
        set
        {
            m_AngularVelocity = value;
            if (Body == null) return;
            Body.AngularVelocity = value.ToJ();
            Body.SetActivationState(true);
        }
    }

    public bool UseGravity
    {
        get => m_UseGravity;
        set
        {
            if (m_UseGravity == value) return;
            m_UseGravity = value;
            if (Body == null) return;
            Body.AffectedByGravity = value;
            Body.SetActivationState(true);
        }
    }

    /// <summary>Kinematic bodies move only by script (pose or velocity), ignore forces and gravity and push dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => m_IsKinematic;
        set
        {
            if (m_IsKinematic == value) return;
            m_IsKinematic = value;
            if (Collider != null) Engine.Current.Physics.MotionChanged(Collider);
        }
    }

    /// <summary>
    /// Collisions on or off; off, the body passes through everything, reports nothing, and its current contacts are
    /// dropped at once. Queries (ray casts, overlap tests) still find it.
    /// </summary>
    public bool DetectCollisions
    {
        get => m_DetectCollisions;
        set
        {
            if (m_DetectCollisions == value) return;
            m_DetectCollisions = value;
            if (Collider != null) Engine.Current.Physics.Revalidate(Collider);
        }
    }

    /// <summary>
    /// Adds a force applied over the next physics step only: the velocity after that step has changed by
    /// force / mass × step time. Ignored by kinematic bodies and while the object is inactive.
    /// </summary>
    public void AddForce(Vector3 force)
    {
        if (Body == null || m_IsKinematic) return;
        PendingForce += force;
        if (!HasPendingForce)
        {
            HasPendingForce = true;
            Engine.Current.Physics.QueueForce(this);
        }
        Body.SetActivationState(true);
    }

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Body == null || m_IsKinematic) return;
        Body.ApplyImpulse(impulse.ToJ(), true);
    }

    /// <summary>At rest and taken out of the simulation until something touches, moves or pushes it.</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

    protected override void OnEnable()
    {
        // The collider may have entered the world first, as a static body.
        Collider? c = GetComponent<Collider>();
        if (c != null && c.Body != null && c.Driver != this) Engine.Current.Physics.Rebuild(c);
    }

    protected override void OnDisable()
    {
        // Deactivating the object removes its collider anyway.
        if (!GameObject.ActiveInHierarchy || Collider == null) return;
        Engine.Current.Physics.Rebuild(Collider);
    }

    /// <summary>Settings onto a body just created for this object.</summary>
    internal void ApplyTo(RigidBody body)
    {
        body.SetMassInertia(m_Mass);
        body.MotionType = m_IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = m_UseGravity;
        body.Velocity = m_Velocity.ToJ();
        body.AngularVelocity = m_AngularVelocity.ToJ();
    }

    /// <summary>The body left the world: the next activation starts at rest.</summary>
    internal void Detached()
    {
        m_Velocity = m_AngularVelocity = Vector3.Zero;
        PendingForce = Vector3.Zero;
        Collider = null;
    }

    internal bool CollisionsOn => m_DetectCollisions;
}

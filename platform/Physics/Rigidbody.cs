using System.Numerics;

namespace Brantoleum.Platform;

/// <summary>A rigid body moved by physics; its object needs a <see cref="Collider"/>.</summary>
public sealed class Rigidbody : Component
{
    public float Mass { get; set; } = 1f;
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }

    /// <summary>Collisions on or off; off, the body passes through everything and reports nothing.</summary>
    public bool DetectCollisions { get; set; } = true;

    /// <summary>Adds a force applied over the next physics step (then gone).</summary>
    public void AddForce(Vector3 force) { }

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse) { }

    public bool IsSleeping => false;
    public void WakeUp() { }
}

using System.Numerics;

namespace Brantoleum.Platform;

/// <summary>
/// A collision shape on an object. Without a <see cref="Rigidbody"/> on the same object it is static.
/// A trigger collider reports overlaps (<see cref="Component.OnTriggerEnter"/>) and never pushes.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Overlaps report instead of colliding.</summary>
    public bool IsTrigger { get; set; }

    public float Friction { get; set; } = 0.4f;
    public float Restitution { get; set; } = 0.1f;

    /// <summary>The body this collider belongs to, if it has one.</summary>
    public Rigidbody? AttachedRigidbody => GetComponent<Rigidbody>();

    /// <summary>Ray cast against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance) => Engine.Current.Physics.RaycastOne(this, ray, out hit, maxDistance);
}

/// <summary>A box collider of <see cref="Size"/> around <see cref="Center"/> (local units, scaled by the object).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Center { get; set; } = Vector3.Zero;
}

using System.Numerics;

namespace Brantoleum.Platform.Physics;

/// <summary>A contact report: the other object of a touching pair and where they touch.</summary>
public readonly struct Collision(Collider collider, Vector3 point, Vector3 relativeVelocity)
{
    public Collider Collider { get; } = collider;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.GameObject.Transform;
    public Vector3 Point { get; } = point;
    public Vector3 RelativeVelocity { get; } = relativeVelocity;
}

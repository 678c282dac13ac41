using System.Numerics;

namespace Brantoleum.Platform;

/// <summary>A ray: origin and unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public readonly GameObject GameObject => Collider.GameObject;
}

/// <summary>A contact report: the other object of a touching pair and where they touch.</summary>
public readonly struct Collision(Collider collider, Vector3 point, Vector3 relativeVelocity)
{
    public Collider Collider { get; } = collider;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.GameObject.Transform;
    public Vector3 Point { get; } = point;
    public Vector3 RelativeVelocity { get; } = relativeVelocity;
}

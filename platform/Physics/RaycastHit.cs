/*
 * Holds one ray hit as plain values; GameObject is read through Collider, which must be set.
 */
using System.Numerics;

namespace Brantoleum.Platform.Physics;

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public readonly GameObject GameObject => Collider.GameObject;
}

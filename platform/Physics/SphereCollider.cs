using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Brantoleum.Platform.Physics;

/// <summary>A sphere collider of <see cref="Radius"/> around <see cref="Center"/>, scaled by the object's largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private float m_Radius = 0.5f;

    public float Radius
    {
        get => m_Radius;
        set { m_Radius = value; ShapeChanged(); }
    }

    private protected override RigidBodyShape CreateCentredShape(Vector3 scale)
    {
        Vector3 s = Vector3.Abs(scale);
        float r = MathF.Max(m_Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-3f);
        return new SphereShape(r);
    }
}

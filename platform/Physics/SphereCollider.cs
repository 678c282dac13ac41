using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Brantoleum.Platform;

/// <summary>A sphere collider of <see cref="Radius"/> around <see cref="Center"/>, scaled by the object's largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private float m_Radius = 0.5f;
    private Vector3 m_Center;

    public float Radius
    {
        get => m_Radius;
        set { m_Radius = value; ShapeChanged(); }
    }

    public Vector3 Center
    {
        get => m_Center;
        set { m_Center = value; ShapeChanged(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        Vector3 s = Vector3.Abs(scale);
        float r = MathF.Max(m_Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-3f);
        var sphere = new SphereShape(r);
        if (m_Center == Vector3.Zero) return sphere;
        return new TransformedShape(sphere, (m_Center * scale).ToJ());
    }
}

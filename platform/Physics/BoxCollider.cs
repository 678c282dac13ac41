using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Brantoleum.Platform.Physics;

/// <summary>A box collider of <see cref="Size"/> around <see cref="Center"/> (local units, scaled by the object).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 m_Size = Vector3.One;

    public Vector3 Size
    {
        get => m_Size;
        set { m_Size = value; ShapeChanged(); }
    }

    private protected override RigidBodyShape CreateCentredShape(Vector3 scale)
    {
        Vector3 size = Vector3.Abs(m_Size * scale);
        return new BoxShape(MathF.Max(size.X, 1e-3f), MathF.Max(size.Y, 1e-3f), MathF.Max(size.Z, 1e-3f));
    }
}

using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brantoleum.Platform.Physics;

internal sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> m_QueryHits = new(64);

    // The tree hands candidates back in its internal order, which differs from process to process.
    // A span sorted with a kept delegate: List.Sort with a comparer makes a delegate of it at every call.
    private static readonly Comparison<Collider> s_ByCreation = static (a, b) => a.Id.CompareTo(b.Id);
    private DynamicTree.RayCastFilterPre? m_RayPre;
    private int m_RayMask;

    /// <summary>
    /// Every collider on a layer of <paramref name="layerMask"/> whose shape overlaps the sphere (an exact test),
    /// triggers included; appended to <paramref name="into"/> in the order the colliders entered the world.
    /// </summary>
    public void OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> into)
    {
        if (!(radius >= 0)) return;
        JVector c = center.ToJ();
        var r = new JVector(radius, radius, radius);
        var box = new JBoundingBox(c - r, c + r);
        m_QueryHits.Clear();
        m_World.DynamicTree.Query(m_QueryHits, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        int first = into.Count;
        foreach (IDynamicTreeProxy proxy in m_QueryHits)
        {
            if (proxy is not RigidBodyShape shape || shape.RigidBody.Tag is not Collider collider) continue;
            if ((layerMask & (1 << collider.GameObject.Layer)) == 0) continue;
            JVector position = shape.RigidBody.Position - c;
            JQuaternion orientation = shape.RigidBody.Orientation;
            if (NarrowPhase.Overlap(sphere, shape, orientation, position)) into.Add(collider);
        }
        m_QueryHits.Clear();
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(into)[first..].Sort(s_ByCreation);
    }

    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> hit within <paramref name="maxDistance"/>.
    /// Triggers are hit like any other collider when their layer is in the mask.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        if (!TryDirection(ray, out JVector dir) || !(maxDistance > 0)) return false;
        m_RayMask = layerMask;
        m_RayPre ??= RayPre;
        if (!m_World.DynamicTree.RayCast(ray.Origin.ToJ(), dir, maxDistance, m_RayPre, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda))
            return false;
        if (proxy is not RigidBodyShape shape || shape.RigidBody.Tag is not Collider collider || lambda > maxDistance) return false;
        hit = MakeHit(collider, ray, dir, normal, lambda);
        return true;
    }

    /// <summary>A ray cast against one collider only, trigger or not, whatever its layer.</summary>
    public bool RaycastOne(Collider collider, Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        RigidBodyShape? shape = collider.Shape;
        if (shape == null || !TryDirection(ray, out JVector dir) || !(maxDistance > 0)) return false;
        JVector origin = ray.Origin.ToJ();
        if (!shape.RayCast(origin, dir, out JVector normal, out float lambda) || lambda > maxDistance) return false;
        hit = MakeHit(collider, ray, dir, normal, lambda);
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && shape.RigidBody.Tag is Collider c && (m_RayMask & (1 << c.GameObject.Layer)) != 0;

    private static bool TryDirection(Ray ray, out JVector dir)
    {
        float length = ray.Direction.Length();
        dir = (ray.Direction / length).ToJ();
        return length > 1e-12f && float.IsFinite(length);
    }

    private static RaycastHit MakeHit(Collider collider, Ray ray, JVector dir, JVector normal, float lambda)
    {
        Vector3 d = dir.ToNumerics();
        return new RaycastHit
        {
            Collider = collider,
            Distance = lambda,
            Point = ray.Origin + d * lambda,
            Normal = Vector3.Normalize(normal.ToNumerics()),
        };
    }
}

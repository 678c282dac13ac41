using System.Numerics;

namespace Brantoleum.Platform;

/// <summary>The physics world of one engine run.</summary>
internal sealed class PhysicsWorld : IDisposable
{
    private readonly bool[,] m_Collide = new bool[32, 32];

    public PhysicsWorld()
    {
        for (int a = 0; a < 32; a++)
            for (int b = 0; b < 32; b++)
                m_Collide[a, b] = true;
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    public float BounceThreshold { get; set; } = 1f;

    public void SetLayerCollision(int a, int b, bool collide) => m_Collide[a, b] = m_Collide[b, a] = collide;
    public bool GetLayerCollision(int a, int b) => m_Collide[a, b];

    public void Step(float dt) { }
    public void DeliverContacts() { }

    public void OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> into) { }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        return false;
    }

    public bool RaycastOne(Collider collider, Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        return false;
    }

    public void Dispose() { }
}

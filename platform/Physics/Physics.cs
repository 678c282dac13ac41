using System.Numerics;

namespace Brantoleum.Platform.Physics;

/// <summary>The physics scene: gravity, bounce threshold, the layer collision matrix and queries.</summary>
public static class Physics
{
    /// <summary>Layer of UI hit surfaces.</summary>
    public const int UiLayer = 5;

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Contacts slower than this (units per second) do not bounce.</summary>
    public static float BounceThreshold
    {
        get => World.BounceThreshold;
        set => World.BounceThreshold = value;
    }

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> collide (both ways).</summary>
    public static void SetLayerCollision(int a, int b, bool collide) => World.SetLayerCollision(a, b, collide);

    public static bool GetLayerCollision(int a, int b) => World.GetLayerCollision(a, b);

    /// <summary>Every collider on a layer of <paramref name="layerMask"/> overlapping the sphere; appended to <paramref name="into"/>.</summary>
    public static void OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> into) =>
        World.OverlapSphere(center, radius, layerMask, into);

    /// <summary>The nearest collider on a layer of <paramref name="layerMask"/> hit by the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask = ~0) =>
        World.Raycast(ray, out hit, maxDistance, layerMask);

    /// <summary>Wall-clock seconds the last physics step took (for benchmarks and diagnostics).</summary>
    public static double LastStepSeconds => World.LastStepSeconds;

    /// <summary>Milliseconds each stage of the last physics engine step took (for benchmarks), named by <see cref="StepPhaseNames"/>.</summary>
    public static ReadOnlySpan<double> StepPhaseMilliseconds => World.StepPhaseMilliseconds;

    /// <summary>Names of the stages in <see cref="StepPhaseMilliseconds"/>.</summary>
    public static IReadOnlyList<string> StepPhaseNames => PhysicsWorld.StepPhaseNames;

    /// <summary>Touching pairs the solver works on now (both bodies not asleep) and their contact points, for benchmarks.</summary>
    public static (int Pairs, int Points) ActiveContacts => World.ActiveContacts;

    /// <summary>Rigid bodies awake now; the rest sleep until something touches, moves or pushes them.</summary>
    public static int AwakeBodyCount => World.AwakeBodyCount;

    private static PhysicsWorld World => Engine.Current.Physics;
}

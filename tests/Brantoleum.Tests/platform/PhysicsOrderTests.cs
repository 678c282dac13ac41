using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Tests.Platform;

/// <summary>
/// Contact reports and query results come in an order of their own (the order colliders entered the world), not
/// the physics engine's internal order, which changes with whatever the engine held before.
/// </summary>
[Collection("Engine")]
public sealed class PhysicsOrderTests
{
    private const int LayerCube = 8;

    [Fact]
    public void ContactReportsAndSphereHitsKeepTheirOrderWhateverTheWorldHeldBefore()
    {
        (List<string> reports, List<string> hits) fresh = Run(junk: 0);
        (List<string> reports, List<string> hits) used = Run(junk: 41);

        Assert.True(fresh.reports.Count > 40, $"only {fresh.reports.Count} reports");
        Assert.Equal(fresh.reports, used.reports);
        Assert.Equal(fresh.hits, used.hits);
        // Hits in creation order: c0 before c1 before c2 …
        Assert.Equal(fresh.hits.OrderBy(n => int.Parse(n[1..])), fresh.hits);
    }

    [Fact]
    public void ReportsOfAStepComeInPairOrderWithTriggersLast()
    {
        using var game = new HeadlessGame(seed: 5);
        var steps = new List<(long Tick, bool Trigger, long Pair)>();
        game.Load("pile", () =>
        {
            Box();
            // A trigger over the lower half of the box: cubes fall into it while others already touch.
            var zone = new GameObject("zone");
            zone.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
            zone.AddComponent(new BoxCollider { Size = new Vector3(4, 3, 4), IsTrigger = true });
            for (int i = 0; i < 24; i++)
                Cube("c" + i, new Vector3((i * 7 % 5 - 2) * 0.6f, 1 + i * 0.9f, (i * 3 % 5 - 2) * 0.5f)).GameObject.AddComponent(new PairLog { Into = steps });
        });
        game.Frames(150);

        Assert.Contains(steps, s => s.Trigger);
        int mixedTicks = 0;
        foreach (IGrouping<long, (long Tick, bool Trigger, long Pair)> tick in steps.GroupBy(s => s.Tick))
        {
            // Each report reaches both colliders of the pair one after the other; the cube side logs it once or twice.
            List<(bool Trigger, long Pair)> order = tick.Select(s => (s.Trigger, s.Pair)).ToList();
            Assert.Equal(order.OrderBy(s => s.Trigger).ThenBy(s => s.Pair), order);
            if (order.Any(s => s.Trigger) && order.Any(s => !s.Trigger)) mixedTicks++;
        }
        Assert.True(mixedTicks > 0, "no step had contact and trigger reports together");
    }

    // A pile of cubes dropped in a small box; before it, a scene of junk bodies that came and went, so the engine's
    // ids, hash sets and tree hold another history.
    private static (List<string> Reports, List<string> Hits) Run(int junk)
    {
        using var game = new HeadlessGame(seed: 3);
        if (junk > 0)
        {
            game.Load("junk", () =>
            {
                for (int i = 0; i < junk; i++) Cube("j" + i, new Vector3(i % 5 * 1.1f, 3 + i / 5 * 1.1f, 0));
                Box();
            });
            game.Frames(30);
        }
        var log = new List<string>();
        game.Load("pile", () =>
        {
            Box();
            for (int i = 0; i < 24; i++)
                Cube("c" + i, new Vector3((i * 7 % 5 - 2) * 0.6f, 1 + i * 0.9f, (i * 3 % 5 - 2) * 0.5f)).GameObject.AddComponent(new Log { Into = log });
        });
        game.Engine.RestartClocks();
        game.Frames(150);
        var found = new List<Collider>();
        Physics.OverlapSphere(new Vector3(0, 1, 0), 2f, 1 << LayerCube, found);
        return (log, found.Select(c => c.GameObject.Name).ToList());
    }

    private static void Box()
    {
        Static(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        Static(new Vector3(-2.2f, 4, 0), new Vector3(0.4f, 10, 4));
        Static(new Vector3(2.2f, 4, 0), new Vector3(0.4f, 10, 4));
        Static(new Vector3(0, 4, -2.2f), new Vector3(4, 10, 0.4f));
        Static(new Vector3(0, 4, 2.2f), new Vector3(4, 10, 0.4f));
    }

    private static void Static(Vector3 position, Vector3 size)
    {
        var go = new GameObject("wall");
        go.Transform.LocalPosition = position;
        go.AddComponent<BoxCollider>().Size = size;
    }

    private static Rigidbody Cube(string name, Vector3 position)
    {
        var go = new GameObject(name) { Layer = LayerCube };
        go.Transform.LocalPosition = position;
        go.AddComponent<BoxCollider>();
        return go.AddComponent<Rigidbody>();
    }

    // The pair of each report as the physics world keys it: the earlier collider's entry number, then the later one's.
    private sealed class PairLog : Component
    {
        public List<(long, bool, long)> Into = [];

        private void Add(Collider other, bool trigger)
        {
            int a = GetComponent<Collider>()!.Id, b = other.Id;
            Into.Add((Engine.Current.TickCount, trigger, a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a));
        }

        protected override void OnCollisionEnter(Collision collision) => Add(collision.Collider, false);
        protected override void OnCollisionStay(Collision collision) => Add(collision.Collider, false);
        protected override void OnTriggerEnter(Collider other) => Add(other, true);
    }

    private sealed class Log : Component
    {
        public List<string> Into = [];

        protected override void OnCollisionEnter(Collision collision) =>
            Into.Add($"{Engine.Current.TickCount} {GameObject.Name} enter {collision.GameObject.Name} {collision.RelativeVelocity}");

        protected override void OnCollisionStay(Collision collision) =>
            Into.Add($"{Engine.Current.TickCount} {GameObject.Name} stay {collision.GameObject.Name}");
    }
}

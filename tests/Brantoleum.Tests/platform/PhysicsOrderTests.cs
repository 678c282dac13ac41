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

    private sealed class Log : Component
    {
        public List<string> Into = [];

        protected override void OnCollisionEnter(Collision collision) =>
            Into.Add($"{Engine.Current.TickCount} {GameObject.Name} enter {collision.GameObject.Name} {collision.RelativeVelocity}");

        protected override void OnCollisionStay(Collision collision) =>
            Into.Add($"{Engine.Current.TickCount} {GameObject.Name} stay {collision.GameObject.Name}");
    }
}

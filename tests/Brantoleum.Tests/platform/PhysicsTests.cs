/*
 * Runs the physics through a HeadlessGame and checks what scripts can observe: where bodies rest,
 * which contact and trigger reports arrive, and what sphere and ray queries find. A test builds
 * its scene in the callback given to Load, advances the game by frames or seconds, then reads
 * transforms, velocities or the counts of small recording components. The expected numbers rest on
 * a floor whose top is at height 0 and on one step of 0.02 s per frame. The pile test also calls
 * the physics step directly, to measure allocation and time.
 */
using System.Diagnostics;
using System.Numerics;
using Brantoleum.Platform;
using Xunit.Abstractions;

namespace Brantoleum.Tests.Platform;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because Time,
/// Physics and Rng are static, so a test running alongside would share their settings.
/// </summary>
[Collection("Engine")]
public class PhysicsTests(ITestOutputHelper output)
{
    /// <summary>
    /// Layer numbers are bit positions: a query mask for layer 9 is 1 &lt;&lt; 9. The query scene
    /// also uses layer 10, written as a bare number, for its trigger.
    /// </summary>
    private const int LayerBox = 0, LayerCube = 8, LayerDropCube = 9;

    /// <summary>
    /// The resting unit cube spans heights 0 to 1. A faller that collides with it stops with its
    /// centre at 1.5; one whose layer pair is off passes through and ends at 0.5 on the floor, in
    /// the same place as the resting cube.
    /// </summary>
    [Theory]
    [InlineData(LayerDropCube, LayerDropCube, false)]
    [InlineData(LayerDropCube, LayerCube, true)]
    [InlineData(LayerCube, LayerCube, true)]
    public void LayerMatrixDecidesWhichCubesLandOnWhich(int fallingLayer, int restingLayer, bool lands)
    {
        using var game = new HeadlessGame();
        Rigidbody? falling = null;
        game.Load("s", () =>
        {
            Physics.SetLayerCollision(LayerDropCube, LayerDropCube, false);
            Floor();
            Cube("resting", new Vector3(0, 0.5f, 0), restingLayer);
            falling = Cube("falling", new Vector3(0, 3f, 0), fallingLayer);
        });
        game.Seconds(2);
        float y = falling!.Transform.LocalPosition.Y;
        Assert.Equal(lands ? 1.5f : 0.5f, y, 0.05f);
    }

    /// <summary>
    /// Turning off drop cubes against each other must leave them colliding with the floor's layer.
    /// At 22 units/s the cube starts at 0.44 units per 0.02 s step, so the one-unit-thick floor has
    /// to stop a fast body.
    /// </summary>
    [Fact]
    public void DropCubeLandsOnTheBoxFloor()
    {
        using var game = new HeadlessGame();
        Rigidbody? cube = null;
        game.Load("s", () =>
        {
            Physics.SetLayerCollision(LayerDropCube, LayerDropCube, false);
            Floor();
            cube = Cube("cube", new Vector3(0, 9f, 0), LayerDropCube);
            cube.Velocity = new Vector3(0, -22, 0);
        });
        game.Seconds(2);
        Assert.Equal(0.5f, cube!.Transform.LocalPosition.Y, 0.05f);
    }

    /// <summary>
    /// Follows one contact through its life: one enter on the first touching step, one stay for
    /// each later step, silence after the lift, then a second enter. Both colliders must count the
    /// same reports.
    /// </summary>
    [Fact]
    public void ContactBeginsOnceContinuesWhileRestingAndBeginsAgainAfterALift()
    {
        using var game = new HeadlessGame();
        Recorder? cube = null, floor = null;
        game.Load("s", () =>
        {
            floor = Floor().AddComponent<Recorder>();
            cube = Cube("cube", new Vector3(0, 1.2f, 0), LayerCube).AddComponent<Recorder>();
        });
        Assert.True(game.RunUntil(() => cube!.Enters > 0, 100) > 0);
        // The run stops on the frame of the first touch, so no stay may have been counted yet: the
        // step that begins a contact reports an enter and not a stay as well.
        Assert.Equal((1, 0), (cube!.Enters, cube.Stays));
        Assert.Equal((1, 0), (floor!.Enters, floor.Stays));
        Assert.Same(floor.GameObject, cube.LastOther);
        Assert.True(cube.LastVelocity.Y > 1f, "the impact velocity is the floor's relative to the cube");

        // Ten frames are ten steps, so each side gains exactly ten stays while the enter count
        // holds at one.
        game.Frames(10);
        Assert.Equal((1, 10), (cube.Enters, cube.Stays));
        Assert.Equal((1, 10), (floor.Enters, floor.Stays));

        // Writing the transform moves the body itself. The five frames are too short for it to
        // fall back from 4 to its resting height of 0.5, so both counts must stand still.
        cube.Transform.LocalPosition = new Vector3(0, 4f, 0);
        int staysAtLift = cube.Stays;
        game.Frames(5);
        Assert.Equal((1, staysAtLift), (cube.Enters, cube.Stays));

        Assert.True(game.RunUntil(() => cube.Enters > 1, 200) > 0);
        // The second landing again ends the run on its enter step, so the stay count is still the
        // one saved at the lift.
        Assert.Equal(staysAtLift, cube.Stays);
        Assert.Equal(2, floor.Enters);
    }

    /// <summary>
    /// A sleeping body is not simulated, so switching its collisions off has to wake it as well;
    /// otherwise it would hang at its resting height.
    /// </summary>
    [Fact]
    public void RestingBodyFallsThroughOnceCollisionsAreOffAndReportsNothing()
    {
        using var game = new HeadlessGame();
        Rigidbody? cube = null;
        game.Load("s", () =>
        {
            Floor();
            cube = Cube("cube", new Vector3(0, 0.5f, 0), LayerCube);
        });
        game.Seconds(3);
        Assert.True(cube!.IsSleeping, "a resting cube goes to sleep");
        // The recorder is added once the cube is asleep, so the landing and resting contacts are
        // not counted and any report seen comes from after the switch.
        var recorder = cube.GameObject.AddComponent<Recorder>();
        cube.DetectCollisions = false;
        game.Seconds(1);
        Assert.True(cube.Transform.LocalPosition.Y < -2f, $"y = {cube.Transform.LocalPosition.Y}");
        Assert.Equal((0, 0), (recorder.Enters, recorder.Stays));
    }

    /// <summary>
    /// A force is gathered and used up by the next step, whereas an impulse changes the velocity at
    /// once. Kinematic bodies take no part in the force.
    /// </summary>
    [Fact]
    public void ForceActsOverOneStepOnlyAndNotOnKinematicBodies()
    {
        using var game = new HeadlessGame();
        Rigidbody? free = null, kinematic = null;
        game.Load("s", () =>
        {
            free = Cube("free", new Vector3(0, 0, 0), LayerCube);
            free.UseGravity = false;
            free.Mass = 2f;
            kinematic = Cube("kinematic", new Vector3(5, 0, 0), LayerCube);
            kinematic.IsKinematic = true;
        });
        game.Frames(1);
        free!.AddForce(new Vector3(10, 0, 0));
        kinematic!.AddForce(new Vector3(10, 0, 0));
        game.Frames(1);
        // Force over mass times step: 10 / 2 * 0.02 = 0.1. A force kept for the next three steps
        // as well would bring the speed to 0.4, which the second check would show.
        Assert.Equal(10f / 2f * Time.FixedDeltaTime, free.Velocity.X, 0.002f);
        game.Frames(3);
        Assert.Equal(0.1f, free.Velocity.X, 0.002f);
        Assert.Equal(Vector3.Zero, kinematic.Velocity);
        Assert.Equal(new Vector3(5, 0, 0), kinematic.Transform.LocalPosition);

        // No frame runs between the impulse and the check: 4 / 2 = 2 must be readable straight
        // away.
        free.AddImpulse(new Vector3(0, 0, 4));
        Assert.Equal(2f, free.Velocity.Z, 0.001f);
    }

    /// <summary>
    /// Uses the row of unit boxes from QueryScene. The list is cleared after each query that found
    /// something, so an assertion sees the results of its own query alone.
    /// </summary>
    [Fact]
    public void OverlapSphereIsExactAndHonoursTheMask()
    {
        using var game = new HeadlessGame();
        Collider? a = null, b = null, t = null;
        game.Load("s", () => (a, b, t) = QueryScene());
        game.Frames(1);
        var found = new List<Collider>();

        // The nearest edge of box a is at (0.5, 0.5), 0.3 away on each axis but about 0.424 in a
        // straight line, just beyond the radius of 0.4.
        Physics.OverlapSphere(new Vector3(0.8f, 0.8f, 0), 0.4f, ~0, found);
        Assert.Empty(found); // inside the box's bounds, outside the box

        Physics.OverlapSphere(new Vector3(0.8f, 0, 0), 0.4f, ~0, found);
        Assert.Equal([a!], found);

        found.Clear();
        // The faces of a at 0.5 and of b at 2.5 both lie 1.0 from the centre, within the radius of
        // 1.2. The next query keeps the same sphere and lets the mask alone drop a.
        Physics.OverlapSphere(new Vector3(1.5f, 0, 0), 1.2f, ~0, found);
        Assert.Equal(2, found.Count);
        found.Clear();
        Physics.OverlapSphere(new Vector3(1.5f, 0, 0), 1.2f, 1 << LayerDropCube, found);
        Assert.Equal([b!], found);

        // The sphere lies wholly inside the trigger, which shows that overlap queries report
        // triggers and count a centre inside a box as a hit.
        found.Clear();
        Physics.OverlapSphere(new Vector3(-3, 0, 0), 0.2f, 1 << 10, found);
        Assert.Equal([t!], found);
    }

    /// <summary>
    /// The ray starts at x = -10 and meets near faces half a unit before each centre: -3.5, -0.5
    /// and 2.5, giving distances 6.5, 9.5 and 12.5. Masking out layer 10 skips the trigger, and a
    /// limit of 5 ends before the first face.
    /// </summary>
    [Theory]
    [InlineData(~0, 100f, "trigger", 6.5f)]
    [InlineData(~(1 << 10), 100f, "a", 9.5f)]
    [InlineData(1 << LayerDropCube, 100f, "b", 12.5f)]
    [InlineData(~0, 5f, null, 0f)]
    public void RaycastFindsTheNearestColliderOnTheMask(int mask, float maxDistance, string? expected, float distance)
    {
        using var game = new HeadlessGame();
        game.Load("s", () => QueryScene());
        game.Frames(1);
        bool hit = Physics.Raycast(new Ray(new Vector3(-10, 0, 0), Vector3.UnitX), out RaycastHit h, maxDistance, mask);
        Assert.Equal(expected != null, hit);
        // The row that expects a miss ends here, as there is no hit to describe.
        if (!hit) return;
        Assert.Equal(expected, h.GameObject.Name);
        Assert.Equal(distance, h.Distance, 0.01f);
        Assert.Equal(-1f, h.Normal.X, 0.01f);
    }

    /// <summary>
    /// Collider.Raycast tests a single collider whatever stands in the way, and both kinds of ray
    /// must see a script's move without a frame in between.
    /// </summary>
    [Fact]
    public void RaycastOnOneColliderSeesOnlyItAndFollowsScriptMoves()
    {
        using var game = new HeadlessGame();
        Collider? a = null, b = null, t = null;
        game.Load("s", () => (a, b, t) = QueryScene());
        game.Frames(1);
        // This ray starts inside b and crosses a before it reaches the trigger's face at x = -2.5.
        // That is 5.5 units away, so the later limit of 5 must miss.
        var ray = new Ray(new Vector3(3, 0, 0), -Vector3.UnitX);
        Assert.True(t!.Raycast(ray, out RaycastHit hit, 100f));
        Assert.Same(t, hit.Collider);
        Assert.Equal(new Vector3(-2.5f, 0, 0), hit.Point);
        Assert.False(t.Raycast(ray, out _, 5f));

        // A static collider moved by script is found at its new place at once.
        b!.Transform.LocalPosition = new Vector3(3, 5, 0);
        // No frame has run since the move. The ray at height 5 must find b in its new place, and
        // the one at height 0 must no longer find it in the old.
        Assert.True(Physics.Raycast(new Ray(new Vector3(-10, 5, 0), Vector3.UnitX), out hit, 100f));
        Assert.Same(b, hit.Collider);
        Assert.False(b.Raycast(new Ray(new Vector3(-10, 0, 0), Vector3.UnitX), out _, 100f));
    }

    /// <summary>
    /// The cube falls through a trigger spanning heights -4 to -2, with no floor below. Ending
    /// under -4 shows that it was not held up, and the zero contact count that a trigger raises no
    /// collision reports.
    /// </summary>
    [Fact]
    public void TriggerReportsOneEnterToBothSidesAndDoesNotPush()
    {
        using var game = new HeadlessGame();
        Recorder? cube = null, hole = null;
        game.Load("s", () =>
        {
            var h = new GameObject("hole");
            h.Transform.LocalPosition = new Vector3(0, -3, 0);
            var col = h.AddComponent<BoxCollider>();
            col.Size = new Vector3(4, 2, 4);
            col.IsTrigger = true;
            hole = h.AddComponent<Recorder>();
            cube = Cube("cube", new Vector3(0, 0, 0), LayerCube).AddComponent<Recorder>();
        });
        game.Seconds(1);
        Assert.Equal(1, cube!.Triggers);
        Assert.Equal(1, hole!.Triggers);
        Assert.Same(hole.GameObject, cube.LastOther);
        Assert.Equal(0, cube.Enters + cube.Stays);
        Assert.True(cube.Transform.LocalPosition.Y < -4f);
    }

    /// <summary>
    /// The component declares no handler of its own, so a search limited to the methods of its own
    /// type would leave these counts at zero.
    /// </summary>
    [Fact]
    public void HandlersOverriddenInABaseClassHearStepsFramesAndContacts()
    {
        using var game = new HeadlessGame();
        Inherited? cube = null;
        game.Load("s", () =>
        {
            Floor();
            var zone = new GameObject("zone");
            zone.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            // The zone fills heights 0 to 1 above the floor, so the cube enters it first and then
            // comes to rest inside it: one trigger enter, one contact enter and then stays.
            zone.AddComponent(new BoxCollider { Size = new Vector3(4, 1, 4), IsTrigger = true });
            cube = Cube("cube", new Vector3(0, 2, 0), LayerCube).AddComponent<Inherited>();
        });
        game.Seconds(1);
        // One second at 0.02 s a step is 50 steps, and the headless game runs one frame for each.
        Assert.Equal(50, cube!.Steps);
        Assert.Equal(50, cube.Frames);
        Assert.Equal(1, cube.Enters);
        Assert.True(cube.Stays > 10, $"{cube.Stays} continuing contacts");
        Assert.Equal(1, cube.Triggers);
    }

    /// <summary>
    /// Both cubes are asleep in a stack when the lower one is taken away, so its removal must wake
    /// the upper one, which then drops from 1.5 to 0.5.
    /// </summary>
    [Fact]
    public void DeactivationRemovesTheBodyAndActivationPutsItBackAtTheTransform()
    {
        using var game = new HeadlessGame();
        Rigidbody? lower = null, upper = null;
        game.Load("s", () =>
        {
            Floor();
            lower = Cube("lower", new Vector3(0, 0.5f, 0), LayerCube);
            upper = Cube("upper", new Vector3(0, 1.5f, 0), LayerCube);
        });
        game.Seconds(3);
        Assert.True(upper!.IsSleeping);

        lower!.GameObject.SetActive(false);
        game.Seconds(1);
        Assert.Equal(0.5f, upper.Transform.LocalPosition.Y, 0.05f);

        // Moved while inactive, the cube must re-enter the world at its current transform and not
        // where its body was removed. It then lands on the other cube, so the two have swapped
        // places.
        lower.Transform.LocalPosition = new Vector3(0, 3f, 0);
        lower.GameObject.SetActive(true);
        game.Seconds(2);
        Assert.Equal(1.5f, lower.Transform.LocalPosition.Y, 0.05f);
    }

    /// <summary>
    /// SetParent keeps the local position, so floor and cube both shift to x = 10 in the world. The
    /// simulated pose must be turned back into the parent's frame: local x stays 0 while world x is
    /// 10.
    /// </summary>
    [Fact]
    public void BodyUnderAParentMovesInTheParentsFrame()
    {
        using var game = new HeadlessGame();
        Rigidbody? cube = null;
        game.Load("s", () =>
        {
            var box = new GameObject("box");
            box.Transform.LocalPosition = new Vector3(10, 0, 0);
            Floor().Transform.SetParent(box.Transform);
            cube = Cube("cube", new Vector3(0, 2f, 0), LayerCube);
            cube.Transform.SetParent(box.Transform);
        });
        game.Seconds(2);
        Assert.Equal(new Vector3(0, 0.5f, 0), cube!.Transform.LocalPosition, new Vec3Tolerance(0.05f));
        Assert.Equal(10f, cube.Transform.Position.X, 0.05f);
    }

    /// <summary>
    /// The parent and its children are all bodies, so a child's local position depends on whether
    /// the parent's new pose has been written yet. The children sit two units to either side, clear
    /// of the parent's collider.
    /// </summary>
    [Fact]
    public void ABodyWrittenAfterItsFallingParentFollowsTheParentsNewPose()
    {
        using var game = new HeadlessGame();
        Rigidbody? carrier = null, after = null;
        game.Load("s", () =>
        {
            // One child enters the world before its parent's body, so a pose is written under the parent's old pose
            // first; the other enters after it and is written once the parent has moved.
            var go = new GameObject("carrier");
            go.Transform.LocalPosition = new Vector3(0, 5, 0);
            Cube("before", new Vector3(2, 0, 0), LayerCube).Transform.SetParent(go.Transform);
            go.AddComponent<BoxCollider>();
            carrier = go.AddComponent<Rigidbody>();
            after = Cube("after", new Vector3(-2, 0, 0), LayerCube);
            after.Transform.SetParent(go.Transform);
        });
        for (int i = 0; i < 30; i++)
        {
            // Checked after every frame, because a child converted with the parent's old pose
            // would be off by one step's fall, which a single check at the end could miss.
            game.Frames(1);
            // The two fall freely side by side: their world heights stay equal.
            Assert.Equal(carrier!.Transform.Position.Y, after!.Transform.Position.Y, 1e-4f);
        }
        // Equal heights would also hold if nothing moved, so this makes sure that the carrier
        // really fell.
        Assert.True(carrier!.Transform.Position.Y < 4.5f);
    }

    /// <summary>
    /// With gravity of about 9.81, a drop of 0.1 lands at roughly 1.4 units/s, below the threshold
    /// of 2, and a drop of 2 at roughly 6.3, above it. Both surfaces have full restitution, so the
    /// threshold decides.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(2f, true)]
    public void OnlyContactsFasterThanTheBounceThresholdBounce(float dropHeight, bool bounces)
    {
        using var game = new HeadlessGame();
        Rigidbody? ball = null;
        game.Load("s", () =>
        {
            Physics.BounceThreshold = 2f;
            Floor().GetComponent<Collider>()!.Restitution = 1f;
            var go = new GameObject("ball");
            go.Transform.LocalPosition = new Vector3(0, 0.5f + dropHeight, 0);
            go.AddComponent<SphereCollider>().Restitution = 1f;
            ball = go.AddComponent<Rigidbody>();
        });
        // The greatest upward speed over two seconds is kept, since a bounce is brief and the
        // final velocity would not show it.
        float maxUp = 0;
        for (int i = 0; i < 100; i++)
        {
            game.Frames(1);
            maxUp = MathF.Max(maxUp, ball!.Velocity.Y);
        }
        Assert.Equal(bounces, maxUp > 1f);
    }

    /// <summary>
    /// Time is stopped after loading, and the comparison is exact: even one step of gravity would
    /// move the cube.
    /// </summary>
    [Fact]
    public void NoPhysicsStepsWhileTimeIsStopped()
    {
        using var game = new HeadlessGame();
        Rigidbody? cube = null;
        game.Load("s", () => cube = Cube("cube", new Vector3(0, 5, 0), LayerCube));
        Time.TimeScale = 0;
        game.Frames(20);
        Assert.Equal(new Vector3(0, 5, 0), cube!.Transform.LocalPosition);
    }

    /// <summary>The play field's worst case: a pile of 147 cubes dropped at 22 units/s into a 7-wide box.</summary>
    [Fact]
    public void PileOfCubesSettlesInsideTheBoxWithoutJitter()
    {
        using var game = new HeadlessGame(seed: 7);
        var cubes = new List<Rigidbody>();
        game.Load("s", () =>
        {
            // The walls are one unit thick and centred 4 from the middle, so their inner faces
            // stand at 3.5 and the space is 7 wide. They reach up to 12.5, above the drop height
            // of 9.
            Floor(new Vector3(9, 1, 9));
            Wall(new Vector3(4, 6, 0), new Vector3(1, 13, 9));
            Wall(new Vector3(-4, 6, 0), new Vector3(1, 13, 9));
            Wall(new Vector3(0, 6, 4), new Vector3(9, 13, 1));
            Wall(new Vector3(0, 6, -4), new Vector3(9, 13, 1));
        });
        for (int i = 0; i < 147; i++)
        {
            // Centres within 3 of the middle keep half a cube clear of the walls. Four frames at
            // 22 units/s carry a cube at least 1.76 units down, so in free fall it has cleared the
            // spot before the next appears.
            var cube = Cube("c" + i, new Vector3(Rng.Range(-3f, 3f), 9f, Rng.Range(-3f, 3f)), LayerCube);
            cube.Velocity = new Vector3(0, -22, 0);
            cubes.Add(cube);
            game.Frames(4);
        }
        // The pile comes to rest within a few seconds; allow up to ten for the last cube to settle. The pile is the
        // same in every process (the deterministic solver, bodies added in one order): the window measured below
        // must hold no contact that begins or ends, since the physics engine allocates for a new contact, and with
        // a pile that differed from run to run such a contact fell into the window now and then.
        game.Seconds(4);
        // Starting from the largest float lets the loop run at least once. The first pass measures
        // without waiting, and each later pass, five at most, first adds a second.
        float maxSpeed = float.MaxValue, maxAngular = 0;
        for (int waited = 0; waited < 6 && maxSpeed >= 0.1f; waited++)
        {
            if (waited > 0) game.Seconds(1);
            maxSpeed = 0;
            maxAngular = 0;
            foreach (Rigidbody c in cubes)
            {
                Vector3 p = c.Transform.LocalPosition;
                // A centre beyond 3.5 would be inside a wall, and one below 0.4 would have sunk
                // into the floor, where a flat cube rests at 0.5.
                Assert.True(MathF.Abs(p.X) < 3.5f && MathF.Abs(p.Z) < 3.5f && p.Y > 0.4f, $"{c.Name} escaped to {p}");
                maxSpeed = MathF.Max(maxSpeed, c.Velocity.Length());
                maxAngular = MathF.Max(maxAngular, c.AngularVelocity.Length());
            }
        }
        Assert.True(maxSpeed < 0.1f, $"pile still moving: {maxSpeed}");

        int sleeping = cubes.Count(c => c.IsSleeping);
        // Timed before any cube is woken, because the awake measurements below would spoil the
        // sleeping state.
        double asleep = MedianStepMs(game, 100, null);

        // Steady state allocates nothing, even with the whole pile awake and touching.
        StepAwake(game, cubes, 50);
        // The 50 steps just run are a warm-up, so buffers that grow on first use do so before this
        // reading. The counter covers the current thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        StepAwake(game, cubes, 50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Being woken at each step must not stir the pile: the limit is half the speed accepted
        // above as settled.
        float awakeSpeed = cubes.Max(c => c.Velocity.Length());
        Assert.True(awakeSpeed < 0.05f, $"awake pile jitters: {awakeSpeed}");

        double awake = MedianStepMs(game, 100, cubes);
        float top = cubes.Max(c => c.Transform.LocalPosition.Y);
        output.WriteLine($"147 cubes: {sleeping} asleep, top y {top:0.00}, max speed {maxSpeed:0.0000}, max angular {maxAngular:0.0000}, kept awake {awakeSpeed:0.0000}");
        output.WriteLine($"median step: {asleep:0.000} ms with the pile asleep, {awake:0.000} ms with the pile kept awake");
    }

    /// <summary>
    /// Wakes each cube before each step, since a settled pile would otherwise fall asleep again.
    /// Calling the physics directly keeps the rest of the frame out of the allocation count, while
    /// contact delivery stays in it.
    /// </summary>
    private static void StepAwake(HeadlessGame game, List<Rigidbody> cubes, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            foreach (Rigidbody c in cubes) c.WakeUp();
            game.Engine.Physics.Step(Time.FixedDeltaTime);
            game.Engine.Physics.DeliverContacts();
        }
    }

    /// <summary>
    /// Times the step and contact delivery together and returns the median, which a few slow steps
    /// hardly move. A null list leaves sleeping bodies alone; frames must be at least 1. The result
    /// is printed and not asserted, so a slow machine cannot fail the test.
    /// </summary>
    private static double MedianStepMs(HeadlessGame game, int frames, List<Rigidbody>? wake)
    {
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            // Waking comes before the clock starts, so its cost is not part of the time.
            if (wake != null) foreach (Rigidbody c in wake) c.WakeUp();
            long t0 = Stopwatch.GetTimestamp();
            game.Engine.Physics.Step(Time.FixedDeltaTime);
            game.Engine.Physics.DeliverContacts();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        // For an even count this is the upper of the two middle values: index 50 of 100.
        return times[frames / 2];
    }

    /// <summary>
    /// Three unit boxes in a row along x, centred at -3, 0 and 3 with gaps of two units, each on a
    /// layer of its own so that a mask can pick out any one.
    /// </summary>
    private static (Collider A, Collider B, Collider Trigger) QueryScene()
    {
        Collider a = Static("a", new Vector3(0, 0, 0), LayerCube);
        Collider b = Static("b", new Vector3(3, 0, 0), LayerDropCube);
        Collider t = Static("trigger", new Vector3(-3, 0, 0), 10);
        t.IsTrigger = true;
        return (a, b, t);
    }

    /// <summary>
    /// Without a Rigidbody the collider is static, so gravity leaves the query scene where it was
    /// built.
    /// </summary>
    private static Collider Static(string name, Vector3 position, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.LocalPosition = position;
        return go.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The centre at -0.5 puts the top at height 0 only for a height of 1, so a caller's own size
    /// must keep Y at 1. The tests' resting height of 0.5 depends on it.
    /// </summary>
    private static GameObject Floor(Vector3? size = null)
    {
        var go = new GameObject("floor") { Layer = LayerBox };
        go.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        go.AddComponent<BoxCollider>().Size = size ?? new Vector3(20, 1, 20);
        return go;
    }

    private static void Wall(Vector3 position, Vector3 size)
    {
        var go = new GameObject("wall") { Layer = LayerBox };
        go.Transform.LocalPosition = position;
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// Layer and position are set before the components are added, so collider and body start out
    /// with the final values. The collider keeps its default size, a cube of side 1.
    /// </summary>
    private static Rigidbody Cube(string name, Vector3 position, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.LocalPosition = position;
        go.AddComponent<BoxCollider>();
        return go.AddComponent<Rigidbody>();
    }

    // Every handler on an abstract base; the component itself declares none.
    private abstract class CountingBase : Component
    {
        public int Steps, Frames, Enters, Stays, Triggers;

        protected override void FixedUpdate() => Steps++;
        protected sealed override void Update() => Frames++;
        protected override void OnCollisionEnter(Collision collision) => Enters++;
        protected override void OnCollisionStay(Collision collision) => Stays++;
        protected override void OnTriggerEnter(Collider other) => Triggers++;
    }

    private sealed class Inherited : CountingBase;

    /// <summary>
    /// Counts reports without telling partners apart. Stays leave LastOther and LastVelocity alone,
    /// so after a landing these still describe the impact; a trigger enter replaces LastOther but
    /// not the velocity.
    /// </summary>
    private sealed class Recorder : Component
    {
        public int Enters, Stays, Triggers;
        public GameObject? LastOther;
        public Vector3 LastVelocity;

        protected override void OnCollisionEnter(Collision collision)
        {
            Enters++;
            LastOther = collision.GameObject;
            LastVelocity = collision.RelativeVelocity;
        }

        protected override void OnCollisionStay(Collision collision) => Stays++;

        protected override void OnTriggerEnter(Collider other)
        {
            Triggers++;
            LastOther = other.GameObject;
        }
    }

    /// <summary>
    /// Compares whole vectors by distance, so the error on all three axes together must stay within
    /// the tolerance.
    /// </summary>
    private sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and nearness gives no finer value
        /// that would hold for each such pair, hence a constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

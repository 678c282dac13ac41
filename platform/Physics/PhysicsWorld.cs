using System.Numerics;
using JWorld = Jitter2.World;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brantoleum.Platform.Physics;

/// <summary>
/// The physics world of one engine run, over a Jitter2 world: colliders enter and leave it with their object's
/// active state, script moves teleport their bodies, and each step writes the moving bodies' poses back.
/// </summary>
internal sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Solver sub-steps per 0.02 s step: a pile of about 150 unit cubes then rests without jitter.</summary>
    public const int SubstepCount = 2;

    /// <summary>Velocity and relaxation iterations per sub-step.</summary>
    public const int SolverIterations = 8, RelaxIterations = 2;

    private readonly JWorld m_World;
    private readonly uint[] m_CollideMask = new uint[32];
    private readonly List<Collider> m_Moving = new(256);
    private readonly List<Rigidbody> m_Forces = new(16);
    private Vector3 m_Gravity = new(0, -9.81f, 0);
    private int m_NextId;

    /// <summary>Steps run on the thread pool as well (the deterministic solver gives the same result either way).</summary>
    public bool MultiThreaded { get; set; }

    public PhysicsWorld(bool deterministic = true)
    {
        Array.Fill(m_CollideMask, uint.MaxValue);
        m_World = new JWorld
        {
            SubstepCount = SubstepCount,
            SolverIterations = (SolverIterations, RelaxIterations),
            AllowDeactivation = true,
            Gravity = m_Gravity.ToJ(),
            // The same start and the same input give the same result in every process (bodies are added in the
            // order the game activates them, which the game keeps repeatable).
            SolveMode = deterministic ? Jitter2.SolveMode.Deterministic : Jitter2.SolveMode.Regular,
        };
        m_World.BroadPhaseFilter = new PairFilter(this);
        m_World.NarrowPhaseFilter = new ContactFilter(this);
        m_World.PreSubStep += OnPreSubStep;
    }

    public Vector3 Gravity
    {
        get => m_Gravity;
        set
        {
            m_Gravity = value;
            m_World.Gravity = value.ToJ();
            foreach (Collider c in m_Moving) c.Body!.SetActivationState(true);
        }
    }

    /// <summary>Contacts whose approach speed along the normal is below this (units per second) do not bounce.</summary>
    public float BounceThreshold { get; set; } = 1f;

    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            m_CollideMask[a] |= 1u << b;
            m_CollideMask[b] |= 1u << a;
            return;
        }
        m_CollideMask[a] &= ~(1u << b);
        m_CollideMask[b] &= ~(1u << a);
        foreach (Collider c in m_Moving) Revalidate(c);
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (m_CollideMask[a] & (1u << b)) != 0;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0–31");
    }

    /// <summary>One fixed step: pending forces, the Jitter2 step, pose write-back, then the step's contacts are gathered.</summary>
    public void Step(float dt)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        ApplyPendingForces(dt);
        foreach (Collider c in m_Moving)
            c.StepStartVelocity = c.Body!.IsActive ? c.Body.Velocity.ToNumerics() : Vector3.Zero;

        m_FirstSubStep = true;
        m_World.Step(dt, MultiThreaded);

        m_PoseParent = null;
        foreach (Collider c in m_Moving)
            if (c.Body!.IsActive) WritePose(c);
        m_PoseParent = null;
        GatherContacts();
        LastStepSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>Wall-clock seconds the last <see cref="Step"/> took, from the pending forces to the gathered contacts.</summary>
    public double LastStepSeconds { get; private set; }

    /// <summary>Milliseconds each stage of the last Jitter2 step took, named by <see cref="StepPhaseNames"/>.</summary>
    public ReadOnlySpan<double> StepPhaseMilliseconds => m_World.DebugTimings;

    /// <summary>The stages of a Jitter2 step, in the order of <see cref="StepPhaseMilliseconds"/>.</summary>
    public static readonly string[] StepPhaseNames = Enum.GetNames<JWorld.Timings>()[..(int)JWorld.Timings.Last];

    /// <summary>Touching pairs the solver works on now, and their contact points (for benchmarks).</summary>
    public (int Pairs, int Points) ActiveContacts
    {
        get
        {
            Span<ContactData> contacts = m_World.RawData.ActiveContacts;
            int points = 0;
            for (int i = 0; i < contacts.Length; i++)
                points += System.Numerics.BitOperations.PopCount(contacts[i].UsageMask & ContactData.MaskContactAll);
            return (contacts.Length, points);
        }
    }

    /// <summary>Moving bodies that are awake, the ones a step simulates.</summary>
    public int AwakeBodyCount
    {
        get
        {
            int n = 0;
            foreach (Collider c in m_Moving)
                if (c.Body!.IsActive) n++;
            return n;
        }
    }

    private void ApplyPendingForces(float dt)
    {
        foreach (Rigidbody rb in m_Forces)
        {
            RigidBody? body = rb.Collider?.Body;
            if (body != null && !rb.IsKinematic)
            {
                // The force acts over this step: the velocity after it has changed by F/m·dt.
                body.Velocity += (rb.PendingForce * (dt / rb.Mass)).ToJ();
                body.SetActivationState(true);
            }
            rb.PendingForce = Vector3.Zero;
            rb.HasPendingForce = false;
        }
        m_Forces.Clear();
    }

    internal void QueueForce(Rigidbody rb) => m_Forces.Add(rb);

    /// <summary>The collider's object became active (or the collider enabled): a body at the transform's pose.</summary>
    internal void Add(Collider c)
    {
        if (c.Body != null) return;
        Transform t = c.Transform;
        Matrix4x4.Decompose(t.LocalToWorldMatrix, out Vector3 scale, out _, out Vector3 position);

        RigidBody body = m_World.CreateRigidBody();
        c.Shape = c.CreateShape(scale);
        body.AddShape(c.Shape);
        body.Tag = c;
        body.Friction = c.Friction;
        body.Restitution = c.Restitution;
        body.Position = position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        c.Body = body;
        c.Id = ++m_NextId;

        Rigidbody? rb = c.GetComponent<Rigidbody>();
        if (rb != null && rb.Enabled && !rb.IsDestroyed)
        {
            c.Driver = rb;
            rb.Collider = c;
            rb.ApplyTo(body);
            c.MovingIndex = m_Moving.Count;
            m_Moving.Add(c);
        }
        else
        {
            body.MotionType = MotionType.Static;
        }

        t.Moved += c.OnMoved;
        c.GameObject.LayerChanged += c.OnLayerChanged;
    }

    /// <summary>The collider's object became inactive (or the collider disabled): its body leaves the world.</summary>
    internal void Remove(Collider c)
    {
        if (c.Body == null) return;
        c.Transform.Moved -= c.OnMoved;
        c.GameObject.LayerChanged -= c.OnLayerChanged;
        WakeTouching(c.Body);
        m_World.Remove(c.Body);
        c.Body = null;
        c.Shape = null;
        if (c.MovingIndex >= 0)
        {
            // Swap-remove keeps removal cheap with a pool of cubes coming and going.
            int last = m_Moving.Count - 1;
            Collider moved = m_Moving[last];
            m_Moving[c.MovingIndex] = moved;
            moved.MovingIndex = c.MovingIndex;
            m_Moving.RemoveAt(last);
            c.MovingIndex = -1;
        }
        c.Driver?.Detached();
        c.Driver = null;
    }

    /// <summary>Shape or body kind changed: leave and re-enter the world at the current pose, keeping the velocity.</summary>
    internal void Rebuild(Collider c)
    {
        Rigidbody? before = c.Driver;
        Vector3 v = before?.Velocity ?? Vector3.Zero, w = before?.AngularVelocity ?? Vector3.Zero;
        Remove(c);
        Add(c);
        if (c.Driver != null && c.Driver == before)
        {
            c.Driver.Velocity = v;
            c.Driver.AngularVelocity = w;
        }
    }

    /// <summary>Kinematic switch on a body in the world.</summary>
    internal void MotionChanged(Collider c)
    {
        RigidBody body = c.Body!;
        Rigidbody rb = c.Driver!;
        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            body.SetMassInertia(rb.Mass);
        }
        body.SetActivationState(true);
        Revalidate(c);
    }

    /// <summary>A script moved the object: the body jumps to the transform's world pose.</summary>
    internal void Teleport(Collider c)
    {
        RigidBody? body = c.Body;
        if (body == null) return;
        Transform t = c.Transform;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        if (c.Driver != null)
        {
            body.SetActivationState(true);
            return;
        }
        // Static bodies are not refreshed by the step: update their bounds for queries and the broad phase now.
        c.Shape!.UpdateWorldBoundingBox(0);
        m_World.DynamicTree.Update(c.Shape);
        WakeTouching(body);
    }

    // The parent of the last pose written and its world-to-local transform: the cubes share one parent, so its
    // inverse is worked out once per step. Writing the pose of an object with children moves whatever hangs under
    // it, so that forgets the parent.
    private Transform? m_PoseParent;
    private Matrix4x4 m_PoseToLocal;
    private Quaternion m_PoseInverseRotation;

    private void WritePose(Collider c)
    {
        RigidBody body = c.Body!;
        Vector3 position = body.Position.ToNumerics();
        Quaternion rotation = Quaternion.Normalize(body.Orientation.ToNumerics());
        Transform t = c.Transform;
        Transform? parent = t.Parent;
        if (t.Children.Count > 0) m_PoseParent = null;
        if (parent == null)
        {
            t.SetPoseFromPhysics(position, rotation);
            return;
        }
        if (parent != m_PoseParent)
        {
            Matrix4x4.Invert(parent.LocalToWorldMatrix, out m_PoseToLocal);
            m_PoseInverseRotation = Quaternion.Inverse(parent.Rotation);
            m_PoseParent = parent;
        }
        t.SetPoseFromPhysics(Vector3.Transform(position, m_PoseToLocal), Quaternion.Normalize(m_PoseInverseRotation * rotation));
    }

    private static void WakeTouching(RigidBody body)
    {
        foreach (Arbiter arb in body.Contacts)
        {
            RigidBody other = arb.Body1 == body ? arb.Body2 : arb.Body1;
            if (other.MotionType != MotionType.Static) other.SetActivationState(true);
        }
    }

    public void Dispose() => m_World.Dispose();
}

using System.Numerics;
using System.Runtime.CompilerServices;
using JWorld = Jitter2.World;
using TimeStep = Jitter2.TimeStep;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brantoleum.Platform.Physics;

internal sealed partial class PhysicsWorld
{
    private enum ReportKind { Enter, Stay, Trigger }

    private readonly record struct Report(Collider A, Collider B, Vector3 Point, Vector3 RelativeVelocity, ReportKind Kind);

    // Trigger reports come after contact reports, each kind in pair order: the pair's key with the top bit set for a
    // trigger (ids are positive ints, so a pair key never uses that bit). Every pair reports at most once a step.
    private static ulong OrderKey(long pairKey, ReportKind kind) => (ulong)pairKey | (kind == ReportKind.Trigger ? 1UL << 63 : 0);

    private readonly record struct TriggerPair(Collider A, Collider B, long Key);

    private HashSet<long> m_Touching = new(1024), m_WasTouching = new(1024);
    private HashSet<long> m_Overlapping = new(64), m_WasOverlapping = new(64);
    private readonly HashSet<long> m_Detected = new(1024);
    private List<TriggerPair> m_Overlaps = new(64), m_PrevOverlaps = new(64);
    private Report[] m_Reports = new Report[1024];
    private ulong[] m_ReportKeys = new ulong[1024];
    private int[] m_ReportOrder = new int[1024];
    private int m_ReportCount;
    private readonly List<Arbiter> m_Dropped = new(16);
    private bool m_FirstSubStep;

    /// <summary>Whether two colliders in the world may touch: the layer matrix, collision switches and body kinds.</summary>
    internal bool PairCollides(Collider a, Collider b)
    {
        if ((m_CollideMask[a.GameObject.Layer] & (1u << b.GameObject.Layer)) == 0) return false;
        Rigidbody? ra = a.Driver, rb = b.Driver;
        if ((ra != null && !ra.CollisionsOn) || (rb != null && !rb.CollisionsOn)) return false;
        // Static-static pairs never touch; a trigger needs a body on one side, a solid pair a dynamic body.
        if (a.IsTrigger || b.IsTrigger) return ra != null || rb != null;
        return (ra != null && !ra.IsKinematic) || (rb != null && !rb.IsKinematic);
    }

    /// <summary>Drops the collider's contacts that its pairs no longer allow (layer, trigger or collision switch changed).</summary>
    internal void Revalidate(Collider c)
    {
        RigidBody? body = c.Body;
        if (body == null) return;
        foreach (Arbiter arb in body.Contacts)
        {
            RigidBody other = arb.Body1 == body ? arb.Body2 : arb.Body1;
            if (!PairCollides(c, ColliderOf(other))) m_Dropped.Add(arb);
        }
        foreach (Arbiter arb in m_Dropped)
        {
            // Whatever rested on the dropped contact must fall now.
            if (arb.Body1.MotionType != MotionType.Static) arb.Body1.SetActivationState(true);
            if (arb.Body2.MotionType != MotionType.Static) arb.Body2.SetActivationState(true);
            m_World.Remove(arb);
        }
        m_Dropped.Clear();
        if (c.Driver != null) body.SetActivationState(true);
    }

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    // Every body in the world is one of ours, tagged with its collider when it was made (see Add).
    private static Collider ColliderOf(RigidBody body) => Unsafe.As<Collider>(body.Tag!);

    private static bool IsAwake(Collider c) => c.Driver != null && c.Body!.IsActive;

    /// <summary>Called from the narrow phase (under the lock of the detected set) for a trigger pair that overlaps.</summary>
    private void RecordOverlap(Collider a, Collider b)
    {
        long key = PairKey(a, b);
        if (a.Id > b.Id) (a, b) = (b, a);
        if (m_Overlapping.Add(key)) m_Overlaps.Add(new TriggerPair(a, b, key));
    }

    /// <summary>Zeroes the bounce of contacts born this step that approach slower than <see cref="BounceThreshold"/>.</summary>
    private void OnPreSubStep(TimeStep _)
    {
        if (!m_FirstSubStep) return;
        m_FirstSubStep = false;
        Span<ContactData> contacts = m_World.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            if (cd.Restitution <= 0) continue;
            // Jitter2 stores a new contact's bounce as Bias = restitution × approach speed.
            float limit = BounceThreshold * cd.Restitution;
            if ((cd.UsageMask & ContactData.MaskContact0) != 0) Unbounce(ref cd.Contact0, limit);
            if ((cd.UsageMask & ContactData.MaskContact1) != 0) Unbounce(ref cd.Contact1, limit);
            if ((cd.UsageMask & ContactData.MaskContact2) != 0) Unbounce(ref cd.Contact2, limit);
            if ((cd.UsageMask & ContactData.MaskContact3) != 0) Unbounce(ref cd.Contact3, limit);
        }
    }

    private static void Unbounce(ref ContactData.Contact c, float limit)
    {
        if ((c.Flag & ContactData.Contact.Flags.NewContact) != 0 && c.Bias > 0 && c.Bias < limit) c.Bias = 0;
    }

    /// <summary>After the step: which pairs touch and overlap now, compared with the step before.</summary>
    private void GatherContacts()
    {
        (m_Touching, m_WasTouching) = (m_WasTouching, m_Touching);
        m_Touching.Clear();
        foreach (Collider c in m_Moving)
        {
            RigidBody body = c.Body!;
            foreach (Arbiter arb in body.Contacts)
            {
                RigidBody otherBody = arb.Body1 == body ? arb.Body2 : arb.Body1;
                Collider other = ColliderOf(otherBody);
                // A pair of two moving bodies is visited from both; report it from its first body only.
                if (other.MovingIndex >= 0 && arb.Body1 != body) continue;
                ref ContactData cd = ref arb.Handle.Data;
                long key = PairKey(c, other);
                // A contact that the step's narrow phase found and the solver acted on may have broken again by the
                // end of the step (a hit that threw the bodies apart): it still touched, though no point is left.
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0 && !m_Detected.Contains(key)) continue;

                m_Touching.Add(key);
                bool touched = m_WasTouching.Contains(key);
                // A sleeping pair still touches but reports nothing until it wakes.
                if (touched && !body.IsActive && !otherBody.IsActive) continue;
                Vector3 point = ContactPoint(arb, ref cd).ToNumerics();
                // The earlier collider of the pair hears first, whichever body the engine put first.
                (Collider first, Collider second) = c.Id < other.Id ? (c, other) : (other, c);
                AddReport(key, new Report(first, second, point, second.StepStartVelocity - first.StepStartVelocity,
                    touched ? ReportKind.Stay : ReportKind.Enter));
            }
        }

        // The narrow phase skips sleeping pairs: an overlap of two resting colliders lasts while both rest.
        foreach (TriggerPair p in m_PrevOverlaps)
        {
            if (p.A.Body == null || p.B.Body == null || PairKey(p.A, p.B) != p.Key) continue;
            if (IsAwake(p.A) || IsAwake(p.B) || !PairCollides(p.A, p.B)) continue;
            if (m_Overlapping.Add(p.Key)) m_Overlaps.Add(p);
        }
        foreach (TriggerPair p in m_Overlaps)
            if (!m_WasOverlapping.Contains(p.Key)) AddReport(p.Key, new Report(p.A, p.B, default, default, ReportKind.Trigger));

        // Jitter2 keeps contacts in hash sets ordered by object identity: sort so that every run reports in the same order.
        // The reports stay in place; only their keys and places move.
        Array.Sort(m_ReportKeys, m_ReportOrder, 0, m_ReportCount);

        m_Detected.Clear();
        (m_Overlapping, m_WasOverlapping) = (m_WasOverlapping, m_Overlapping);
        m_Overlapping.Clear();
        (m_Overlaps, m_PrevOverlaps) = (m_PrevOverlaps, m_Overlaps);
        m_Overlaps.Clear();
    }

    private void AddReport(long pairKey, in Report report)
    {
        if (m_ReportCount == m_Reports.Length)
        {
            Array.Resize(ref m_Reports, m_ReportCount * 2);
            Array.Resize(ref m_ReportKeys, m_ReportCount * 2);
            Array.Resize(ref m_ReportOrder, m_ReportCount * 2);
        }
        m_ReportKeys[m_ReportCount] = OrderKey(pairKey, report.Kind);
        m_ReportOrder[m_ReportCount] = m_ReportCount;
        m_Reports[m_ReportCount++] = report;
    }

    private static JVector ContactPoint(Arbiter arb, ref ContactData cd)
    {
        JVector origin = arb.Body1.Position;
        if ((cd.UsageMask & ContactData.MaskContact0) != 0) return origin + cd.Contact0.RelativePosition1;
        if ((cd.UsageMask & ContactData.MaskContact1) != 0) return origin + cd.Contact1.RelativePosition1;
        if ((cd.UsageMask & ContactData.MaskContact2) != 0) return origin + cd.Contact2.RelativePosition1;
        if ((cd.UsageMask & ContactData.MaskContact3) != 0) return origin + cd.Contact3.RelativePosition1;
        // Every point broke within the step: halfway between the bodies is as near as is known.
        return (origin + arb.Body2.Position) * 0.5f;
    }

    /// <summary>
    /// The contact reports of the last step, on the main thread: begin or continuing contact, trigger begin, to every
    /// component of both objects. An object deactivated meanwhile gets no further calls.
    /// </summary>
    public void DeliverContacts()
    {
        for (int i = 0; i < m_ReportCount; i++)
        {
            ref readonly Report r = ref m_Reports[m_ReportOrder[i]];
            switch (r.Kind)
            {
                case ReportKind.Enter:
                case ReportKind.Stay:
                    bool enter = r.Kind == ReportKind.Enter;
                    SendCollision(r.A, new Collision(r.B, r.Point, r.RelativeVelocity), enter);
                    SendCollision(r.B, new Collision(r.A, r.Point, -r.RelativeVelocity), enter);
                    break;
                case ReportKind.Trigger:
                    SendTrigger(r.A, r.B);
                    SendTrigger(r.B, r.A);
                    break;
            }
        }
        Array.Clear(m_Reports, 0, m_ReportCount);
        m_ReportCount = 0;
    }

    private static void SendCollision(Collider self, Collision collision, bool enter) =>
        Send(self, enter ? Handlers.CollisionEnter : Handlers.CollisionStay, (collision, enter), static (c, a) =>
        {
            if (a.enter) c.CallCollisionEnter(a.collision);
            else c.CallCollisionStay(a.collision);
        });

    private static void SendTrigger(Collider self, Collider other) => Send(self, Handlers.TriggerEnter, other, static (c, o) => c.CallTriggerEnter(o));

    // One report to every component of the object that handles it, each call guarded; static callbacks, so nothing
    // is allocated. A component whose class does not override the handler would do nothing with it.
    private static void Send<TArg>(Collider self, Handlers handler, TArg arg, Action<Component, TArg> call)
    {
        GameObject go = self.GameObject;
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if ((c.Handles & handler) == 0) continue;
            if (self.Body == null || !go.ActiveInHierarchy) return;
            if (c.IsDestroyed) continue;
            try
            {
                call(c, arg);
            }
            catch (Exception e) when (!Engine.RethrowErrors)
            {
                Log.Error($"{c.GetType().Name} on '{go.Name}': {e}");
            }
        }
    }

    /// <summary>Jitter2's broad-phase hook: pairs the layer matrix or the collision switches rule out never reach the narrow phase.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is RigidBodyShape a && proxyB is RigidBodyShape b && owner.PairCollides(ColliderOf(a.RigidBody), ColliderOf(b.RigidBody));
    }

    /// <summary>Jitter2's narrow-phase hook: trigger pairs are recorded as overlaps and get no contact.</summary>
    private sealed class ContactFilter(PhysicsWorld owner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            Collider a = ColliderOf(shapeA.RigidBody), b = ColliderOf(shapeB.RigidBody);
            // A multi-threaded step runs the narrow phase on several threads at once; the sets are sorted or
            // only looked up afterwards, so their insertion order does not matter.
            // A single-threaded step needs no lock.
            bool locked = owner.MultiThreaded;
            if (!a.IsTrigger && !b.IsTrigger)
            {
                long key = PairKey(a, b);
                if (!locked) owner.m_Detected.Add(key);
                else lock (owner.m_Detected) owner.m_Detected.Add(key);
                return true;
            }
            if (penetration < 0) return false;
            if (!locked) owner.RecordOverlap(a, b);
            else lock (owner.m_Detected) owner.RecordOverlap(a, b);
            return false;
        }
    }
}

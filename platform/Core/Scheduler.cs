using System.Collections;

namespace Brantoleum.Platform.Core;

/// <summary>Scheduled calls on scaled game time and routines with scaled or real-time waits.</summary>
public sealed class Scheduler
{
    private struct Call
    {
        public Component Owner;
        public Action Action;
        public double Due;
        public long Order;
    }

    private readonly List<Call> m_Calls = new();
    private readonly List<Routine> m_Routines = new();
    private long m_Order;

    /// <summary>Scaled game time in double precision, so long runs keep millisecond accuracy.</summary>
    internal double GameClock;
    internal double RealClock;
    internal long FrameClock;

    /// <summary>Each call schedules its own run, even for the same action.</summary>
    internal void Schedule(Component owner, Action action, float seconds) =>
        m_Calls.Add(new Call { Owner = owner, Action = action, Due = GameClock + Math.Max(0f, seconds), Order = m_Order++ });

    internal void CancelAll(Component owner) => m_Calls.RemoveAll(c => c.Owner == owner);

    public int PendingCallCount => m_Calls.Count;

    internal Routine StartRoutine(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        m_Routines.Add(r);
        Advance(r); // runs up to the first yield at once, as on the phone engine
        return r;
    }

    internal void StopRoutines(Component owner)
    {
        foreach (Routine r in m_Routines)
            if (r.Owner == owner) r.IsRunning = false;
    }

    /// <summary>Runs the calls whose time has come (in due order) and wakes the routines whose wait is over.</summary>
    internal void Run()
    {
        while (true)
        {
            int best = -1;
            for (int i = 0; i < m_Calls.Count; i++)
            {
                Call c = m_Calls[i];
                if (c.Due > GameClock + 1e-5) continue;
                if (best < 0 || c.Due < m_Calls[best].Due || (c.Due == m_Calls[best].Due && c.Order < m_Calls[best].Order)) best = i;
            }
            if (best < 0) break;
            Call call = m_Calls[best];
            m_Calls.RemoveAt(best);
            if (call.Owner.IsDestroyed) continue;
            RunCall(call);
        }

        for (int i = 0; i < m_Routines.Count; i++)
        {
            Routine r = m_Routines[i];
            if (!r.IsRunning) continue;
            if (r.Owner.IsDestroyed || !r.Owner.GameObject.ActiveInHierarchy) { r.IsRunning = false; continue; }
            if (FrameClock < r.WakeFrame || GameClock + 1e-5 < r.WakeGameTime || RealClock + 1e-5 < r.WakeRealTime) continue;
            Advance(r);
        }
        m_Routines.RemoveAll(static r => !r.IsRunning);
    }

    // Kept out of Run: a lambda capturing the call there would allocate on every frame, due or not.
    private static void RunCall(Call call)
    {
        try
        {
            call.Action();
        }
        catch (Exception e) when (!Engine.RethrowErrors)
        {
            Log.Error($"scheduled call of {call.Owner.GetType().Name} on '{call.Owner.GameObject.Name}': {e}");
        }
    }

    private void Advance(Routine r)
    {
        try
        {
            while (r.IsRunning && r.Stack.Count > 0)
            {
                IEnumerator top = r.Stack.Peek();
                r.WakeFrame = FrameClock + 1;
                if (!top.MoveNext()) { r.Stack.Pop(); continue; }
                switch (top.Current)
                {
                    case WaitForSeconds w: r.WakeGameTime = GameClock + w.Seconds; r.WakeRealTime = 0; return;
                    case WaitForSecondsRealtime w: r.WakeRealTime = RealClock + w.Seconds; r.WakeGameTime = 0; return;
                    case IEnumerator nested: r.Stack.Push(nested); continue;
                    default: r.WakeGameTime = 0; r.WakeRealTime = 0; return; // next frame
                }
            }
            r.IsRunning = false;
        }
        catch (Exception e) when (!Engine.RethrowErrors)
        {
            r.IsRunning = false;
            Log.Error($"routine of {r.Owner.GetType().Name} on '{r.Owner.GameObject.Name}': {e}");
        }
    }

    /// <summary>Moves the game and real clocks back to zero, keeping every pending call and wait as far ahead as it was.</summary>
    internal void Rebase()
    {
        for (int i = 0; i < m_Calls.Count; i++)
        {
            Call c = m_Calls[i];
            c.Due -= GameClock;
            m_Calls[i] = c;
        }
        foreach (Routine r in m_Routines)
        {
            if (r.WakeGameTime > 0) r.WakeGameTime -= GameClock;
            if (r.WakeRealTime > 0) r.WakeRealTime -= RealClock;
        }
        GameClock = 0;
        RealClock = 0;
    }

    internal void Clear()
    {
        m_Calls.Clear();
        m_Routines.Clear();
    }
}

namespace Brantoleum.Platform.Core;

/// <summary>
/// Hands work from other threads (finished web requests) to the main thread: <see cref="Post"/> queues it, and
/// the engine runs the queue once per frame, before the components' frame work.
/// </summary>
public static class MainThread
{
    private static readonly Queue<Action> s_Queue = new();
    private static readonly object s_Lock = new();

    /// <summary>Queues <paramref name="action"/> for the next frame. Safe from any thread.</summary>
    public static void Post(Action action)
    {
        lock (s_Lock)
        {
            s_Queue.Enqueue(action);
            Monitor.PulseAll(s_Lock);
        }
    }

    /// <summary>Work is queued for the next frame.</summary>
    public static bool HasPending
    {
        get
        {
            lock (s_Lock) return s_Queue.Count > 0;
        }
    }

    /// <summary>
    /// Blocks until work is queued or <paramref name="timeout"/> passes; true when work is queued. For headless
    /// runs and tests that wait for an answer between frames.
    /// </summary>
    public static bool WaitForPost(TimeSpan timeout)
    {
        lock (s_Lock)
        {
            if (s_Queue.Count > 0) return true;
            Monitor.Wait(s_Lock, timeout);
            return s_Queue.Count > 0;
        }
    }

    /// <summary>
    /// Runs the work queued so far; work queued while it runs waits for the next frame. The engine calls it once
    /// per frame; the quit path may call it to finish answers still on their way.
    /// </summary>
    public static void Drain()
    {
        int n;
        lock (s_Lock) n = s_Queue.Count;
        for (int i = 0; i < n; i++)
        {
            Action action;
            lock (s_Lock) action = s_Queue.Dequeue();
            try
            {
                action();
            }
            catch (Exception e) when (!Engine.RethrowErrors)
            {
                Log.Error($"main thread: {e}");
            }
        }
    }

    /// <summary>Drops queued work (a new engine starts with none).</summary>
    internal static void Clear()
    {
        lock (s_Lock) s_Queue.Clear();
    }
}

/*
 * Holds one coroutine's state, which Scheduler advances through the top enumerator until the stack
 * empties.
 */
using System.Collections;

namespace Brantoleum.Platform.Core;

/// <summary>A running routine started by <see cref="Component.StartCoroutine"/>.</summary>
public sealed class Routine
{
    internal readonly Component Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    /// <summary>
    /// Zero means no wait; Scheduler.Run resumes the routine once all three wake values are
    /// reached.
    /// </summary>
    internal double WakeGameTime;
    internal double WakeRealTime;
    internal long WakeFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>
    /// Only clears the flag; the next Scheduler.Run drops the routine.
    /// </summary>
    public void Stop() => IsRunning = false;
}

namespace Brantoleum.Platform.Core;

/// <summary>
/// A small state machine: named states with an entry routine and a per-frame routine. A change requested
/// while a routine runs waits until it returns, so the old state's work ends before the new state's entry.
/// </summary>
public sealed class StateMachine<TState> where TState : struct, Enum
{
    private readonly Dictionary<TState, (Action? Enter, Action? Update)> m_States = new();
    private TState? m_Pending;
    private bool m_Running;

    /// <summary>Creates the machine in <paramref name="start"/>, running its entry at once.</summary>
    public StateMachine(TState start, IEnumerable<(TState State, Action? Enter, Action? Update)> states)
    {
        foreach (var (s, enter, update) in states) m_States[s] = (enter, update);
        State = start;
        Run(() => Entry(start));
    }

    public TState State { get; private set; }

    /// <summary>Changes to <paramref name="next"/>; the same state again does nothing.</summary>
    public void ChangeState(TState next)
    {
        if (m_Running) { m_Pending = next; return; }
        if (EqualityComparer<TState>.Default.Equals(next, State)) return;
        State = next;
        Run(() => Entry(next));
    }

    /// <summary>Runs the current state's per-frame routine once.</summary>
    public void Update()
    {
        if (m_States.TryGetValue(State, out var s) && s.Update != null) Run(s.Update);
    }

    private void Entry(TState s)
    {
        if (m_States.TryGetValue(s, out var st)) st.Enter?.Invoke();
    }

    private void Run(Action a)
    {
        m_Running = true;
        try
        {
            a();
        }
        finally
        {
            m_Running = false;
        }
        if (m_Pending is TState p)
        {
            m_Pending = null;
            ChangeState(p);
        }
    }
}

namespace Tessel.FSM;

/// <summary>
/// A finite state machine driven by integer events. Transitions requested while one is being carried out (from a
/// state's enter or exit code) are queued and run afterwards in request order.
/// </summary>
public class StateMachine
{
    private State? m_Current;
    private readonly List<TranstionInfo> m_Transtions = [];
    private bool m_LockTransition;
    private readonly object? m_Owner;
    private readonly Queue<TransitionEvent> m_DelayEvent = new();

    public StateMachine(object? owner)
    {
        m_Owner = owner;
    }

    public bool Initialized { get; private set; }

    public State? Current => m_Current;

    public object? Owner => m_Owner;

    public IReadOnlyList<TranstionInfo> Transitions => m_Transtions;

    /// <summary>Creates a state bound to this machine; the first one added before <see cref="Init(object?)"/> becomes current.</summary>
    public T AddState<T>()
        where T : State, new()
    {
        var state = new T();
        state.Init(this);
        if (!Initialized && m_Current is null)
        {
            m_Current = state;
        }

        return state;
    }

    public void AddTransition(int eventId, State from, State to)
    {
        ArgumentNullException.ThrowIfNull(from);
        m_Transtions.Add(new TranstionInfo(eventId, from, to, true));
    }

    /// <summary>Enters the current state with <paramref name="prm"/>.</summary>
    public void Init(object? prm)
    {
        if (Initialized)
        {
            throw new InvalidOperationException("initalized");
        }

        Initialized = true;
        m_Current?.DoEnter(prm);
    }

    public void Init(State state, object? prm)
    {
        if (Initialized)
        {
            throw new InvalidOperationException("initalized");
        }

        m_Current = state;
        Init(prm);
    }

    public void Transition(int eventId, object? prm = null)
    {
        if (!Initialized)
        {
            throw new InvalidOperationException("use Init().");
        }

        if (m_LockTransition)
        {
            m_DelayEvent.Enqueue(new TransitionEvent(eventId, prm));
            return;
        }

        m_LockTransition = true;
        try
        {
            TransitionImpl(eventId, prm);
            while (m_DelayEvent.TryDequeue(out var next))
            {
                TransitionImpl(next.EventId, next.Param);
            }
        }
        finally
        {
            m_LockTransition = false;
        }
    }

    /// <summary>Runs the current state's update; the owner calls it once per frame.</summary>
    public void Update()
    {
        if (Initialized && m_Current is { } current)
        {
            current.DoUpdate();
        }
    }

    /// <summary>Takes the latest declared transition that fits; an event the current state does not handle is ignored.</summary>
    private bool TransitionImpl(int eventId, object? prm)
    {
        for (var i = m_Transtions.Count - 1; i >= 0; i--)
        {
            var t = m_Transtions[i];
            if (t.EventId != eventId || (t.From is not null && !ReferenceEquals(t.From, m_Current)))
            {
                continue;
            }

            if (ReferenceEquals(t.To, m_Current) && !t.ReTranstion)
            {
                continue;
            }

            m_Current?.DoExit();
            m_Current = t.To;
            t.To.DoEnter(prm);
            return true;
        }

        return false;
    }
}

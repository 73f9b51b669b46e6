namespace Tessel.FSM;

/// <summary>A state of a <see cref="StateMachine"/>; it holds the parameter it was entered with while it is current.</summary>
public abstract class State
{
    private object? m_Param;
    // The states of the game were written against this field name, so it keeps it over the house style.
#pragma warning disable IDE1006
    private StateMachine? m_stateMachine;
#pragma warning restore IDE1006

    public object? Param => m_Param;

    /// <summary>The machine's owner.</summary>
    public object? Owner => m_stateMachine?.Owner;

    protected StateMachine? Machine => m_stateMachine;

    /// <summary>Moves the machine only while this state is current; a state that was left cannot move it.</summary>
    public void Transition(int eventId, object? prm = null)
    {
        if (m_stateMachine is { } machine && ReferenceEquals(machine.Current, this))
        {
            machine.Transition(eventId, prm);
        }
    }

    protected virtual void OnEnter()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnExit()
    {
    }

    internal void Init(StateMachine machine) => m_stateMachine = machine;

    internal void DoEnter(object? prm)
    {
        m_Param = prm;
        OnEnter();
    }

    internal void DoExit()
    {
        OnExit();
        m_Param = null;
    }

    internal void DoUpdate() => OnUpdate();
}

namespace Tessel.FSM;

/// <summary>A transition request waiting for the running transition to finish.</summary>
public readonly struct TransitionEvent(int eventId, object? param)
{
    public int EventId { get; } = eventId;

    public object? Param { get; } = param;
}

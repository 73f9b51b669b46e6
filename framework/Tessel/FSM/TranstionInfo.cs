namespace Tessel.FSM;

/// <summary>A declared transition: on <see cref="EventId"/> from <see cref="From"/> (any state when null) to <see cref="To"/>.</summary>
public sealed class TranstionInfo
{
    public TranstionInfo(int eventId, State? from, State to, bool reTranstion)
    {
        EventId = eventId;
        From = from;
        To = to;
        ReTranstion = reTranstion;
    }

    public int EventId { get; }

    public State? From { get; }

    public State To { get; }

    /// <summary>Lets the transition lead from a state to itself, leaving and entering it again.</summary>
    public bool ReTranstion { get; }
}

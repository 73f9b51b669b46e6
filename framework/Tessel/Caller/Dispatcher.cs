namespace Tessel.Caller;

/// <summary>The sending side of an <see cref="EventCall"/>, handed out where receivers must not be registered.</summary>
public class Dispatcher : IDispatcher
{
    private readonly EventCall m_Call;

    public Dispatcher(EventCall call)
    {
        m_Call = call;
    }

    public bool Message(object key) => m_Call.Message(key);

    public bool Message<T>(object key, T prm) => m_Call.Message(key, prm);

    public bool Broadcast(object key) => m_Call.Broadcast(key);

    public bool Broadcast<T>(object key, T prm) => m_Call.Broadcast(key, prm);
}

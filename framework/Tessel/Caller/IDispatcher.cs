namespace Tessel.Caller;

/// <summary>Sends keyed events: a broadcast reaches every receiver of the key, a message stops at the first that handles it.</summary>
public interface IDispatcher
{
    bool Message(object key);

    bool Message<T>(object key, T prm);

    bool Broadcast(object key);

    bool Broadcast<T>(object key, T prm);
}

namespace Network;

/// <summary>A request under way, as the handler that owns it sees it.</summary>
public interface IRequestHandler
{
    event Action<IRequestHandler>? OnComplete;

    void Cancel();
}

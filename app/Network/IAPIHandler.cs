using Tessel;

namespace Network;

/// <summary>Runs calls to the game server; each answer arrives through its own one-shot action.</summary>
public interface IAPIHandler
{
    ITriggerAction<T> Request<T>(IAPI<T> api);
}

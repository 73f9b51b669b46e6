namespace Tessel.Caller;

/// <summary>An object that sends through a dispatcher of its own.</summary>
public interface IHasDispatcher
{
    IDispatcher Dispatcher { get; }
}

namespace Tessel.Managed;

/// <summary>A resource whose release takes time; its owner awaits the returned task.</summary>
public interface IManagedAsyncDisposable
{
    Task DisposeAsync();
}

namespace Tessel.UI;

/// <summary>A queued panel; disposing it closes the panel, or drops it from the queue before it ever opens.</summary>
public interface IQueueEntry : IDisposable
{
    /// <summary>The opened panel once its open has finished; null before.</summary>
    UIInstance? Instance { get; }
}

namespace Tessel.UI;

/// <summary>What a queue entry asks of the queue that made it.</summary>
public interface IQueueController
{
    Task Close(IQueueEntry entry);
}

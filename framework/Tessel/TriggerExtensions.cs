namespace Tessel;

/// <summary>Makes a producer itself awaitable: awaiting a trigger awaits its action.</summary>
public static class TriggerExtensions
{
    public static TriggerActionAwaiter<T> GetAwaiter<T>(this IHasTriggerAction<T> self) => self.Action.GetAwaiter();
}

namespace Tessel;

/// <summary>A producer that exposes the read side of its completion.</summary>
public interface IHasTriggerAction<T>
{
    ITriggerAction<T> Action { get; }
}

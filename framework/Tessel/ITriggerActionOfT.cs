using Engine;

namespace Tessel;

/// <summary>
/// The read side of a completion carrying a value: subscribe to it, yield it from a routine (it is a wait instruction
/// that keeps waiting until it fires or is cancelled) or await it.
/// </summary>
public interface ITriggerAction<T> : ITriggerAction, IDisposable, IYieldInstruction
{
    T Result { get; }

    /// <summary>Called with the result on success only; a failed fire does not reach these callbacks.</summary>
    event Action<T> OnFire;

    TriggerActionAwaiter<T> GetAwaiter();
}

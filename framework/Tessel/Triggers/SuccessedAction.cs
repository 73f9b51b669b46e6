/*
 * Answers each subscription inside the call that makes it and stores nothing, so one instance can
 * serve many users, as Trigger.Successed does. An await on it does not suspend, because Fired is
 * true from the start.
 */
using Engine;

namespace Tessel.Triggers;

/// <summary>An action that has already succeeded with a fixed result: every subscription is answered at once.</summary>
public class SuccessedAction<T> : ITriggerAction<T>
{
    public SuccessedAction(T result)
    {
        Result = result;
    }

    public T Result { get; }

    public bool Fired => true;

    public Exception? Error => null;

    public bool Canceled => false;

    bool IYieldInstruction.KeepWaiting => false;

    public event Action<T> OnFire
    {
        add => Add(value);
        remove { }
    }

    public event Action<bool> OnComplete
    {
        add => AddComplete(value);
        remove { }
    }

    public event Action OnCancel
    {
        add { }
        remove { }
    }

    public virtual ITriggerAction<T> Add(Action<T>? action)
    {
        action?.Invoke(Result);
        return this;
    }

    public virtual ITriggerAction<T> AddComplete(Action<bool>? action)
    {
        action?.Invoke(true);
        return this;
    }

    public TriggerActionAwaiter<T> GetAwaiter() => new(this);

    /// <summary>
    /// Leaves Canceled false, so one user cancelling a shared instance does not change the answer
    /// others get.
    /// </summary>
    public void Cancel()
    {
    }

    public void Dispose()
    {
    }
}

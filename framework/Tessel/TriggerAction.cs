/*
 * Holds the state and subscribers of one completion, which Trigger drives through Fire and Cancel.
 * Fire records the outcome and then calls the value callbacks, on success only, followed by the
 * completion callbacks; Cancel calls completion with false and then the cancel callbacks. Late
 * subscribers are answered from the recorded state instead of being stored. Awaiting is built on
 * the completion callbacks, so their answers after a fire or a cancel must be kept.
 */
using Tessel.Triggers;

namespace Tessel;

/// <summary>A completion object: fired once (or repeatedly when not one-shot) by its trigger, or cancelled.</summary>
public class TriggerAction<T> : ITriggerAction<T>
{
    /// <summary>A ready answer that is already cancelled.</summary>
    public static readonly TriggerAction<T> Empty = CreateEmpty();

    private ActionHolder<T>? m_Action;
    private ActionHolder<bool>? m_Complete;
    private Action? m_OnCancel;
    private readonly bool m_OneShot = true;

    public TriggerAction(bool oneShot = true)
    {
        m_OneShot = oneShot;
    }

    public bool Canceled { get; private set; }

    public bool Fired { get; private set; }

    /// <summary>
    /// Meaningful only once Fired is true and Error is null; until then it is the default of T.
    /// </summary>
    public T Result { get; private set; } = default!;

    public Exception? Error { get; private set; }

    internal bool OneShot => m_OneShot;

    internal ActionHolder<T>? FireHolder => m_Action;

    public event Action<T> OnFire
    {
        add => Add(value);
        remove => Remove(value);
    }

    public event Action<bool> OnComplete
    {
        add => AddComplete(value);
        remove => RemoveComplete(value);
    }

    public event Action OnCancel
    {
        add
        {
            if (!Canceled)
            {
                m_OnCancel += value;
            }
            else
            {
                // A late subscriber hears a past cancellation at once, since Cancel has already
                // used up the stored callbacks.
                value?.Invoke();
            }
        }

        remove => m_OnCancel -= value;
    }

    /// <summary>True while neither fired nor cancelled, so a routine yielding the action waits for either.</summary>
    public bool KeepWaiting => !Fired && !Canceled;

    public virtual ITriggerAction<T> Add(Action<T>? action)
    {
        if (action is null || Canceled)
        {
            return this;
        }

        // Only a successful one-shot fire is replayed. On a repeating action that fired 5, a new
        // callback is not given 5 but waits for the next fire.
        if (Fired && m_OneShot && Error is null)
        {
            action(Result);
            return this;
        }

        (m_Action ??= new ActionHolder<T>(this)).Add(action);
        return this;
    }

    public virtual ITriggerAction<T> Remove(Action<T>? action)
    {
        if (action is null || Canceled)
        {
            return this;
        }

        m_Action?.Remove(action);
        return this;
    }

    public virtual ITriggerAction<T> AddComplete(Action<bool>? action)
    {
        if (action is null)
        {
            return this;
        }

        if (Canceled)
        {
            // Awaiting an already cancelled action depends on this call: the awaiter treats only
            // Fired as completed, so it subscribes here, resumes at once, and GetResult throws.
            action(false);
            return this;
        }

        if (Fired)
        {
            // True means fired, not succeeded; a failure also arrives as true, with Error set. On
            // a repeating action the callback is answered here and not stored for later fires.
            action(true);
            return this;
        }

        (m_Complete ??= new ActionHolder<bool>(this)).Add(action);
        return this;
    }

    public virtual ITriggerAction<T> RemoveComplete(Action<bool>? action)
    {
        if (action is null || Canceled)
        {
            return this;
        }

        m_Complete?.Remove(action);
        return this;
    }

    public TriggerActionAwaiter<T> GetAwaiter() => new(this);

    /// <summary>Cancels the action; callbacks still stored are told (completion with false, then the cancel callbacks) and dropped.</summary>
    public void Cancel()
    {
        // Set before any callback runs, so callbacks see the cancelled state and subscriptions
        // they make are answered as cancelled.
        Canceled = true;
        m_Complete?.Invoke(false, true);
        var onCancel = m_OnCancel;
        // Cleared before the calls, so a cancel callback that calls Cancel again does not run the
        // list twice.
        m_OnCancel = null;
        if (onCancel is not null)
        {
            // Each cancel callback is guarded like the holders' callbacks, so one fault cannot silence the rest.
            foreach (var d in onCancel.GetInvocationList())
            {
                try
                {
                    ((Action)d)();
                }
                catch (Exception ex)
                {
                    Engine.Debug.LogException(ex);
                }
            }
        }

        m_Complete?.Clear();
        m_Action?.Clear();
    }

    public void Dispose() => Cancel();

    internal void Fire(T ret, Exception? ex)
    {
        // The first outcome of a one-shot action stands: after Fire with 1, a Fire with 2 leaves
        // Result at 1 and calls nobody.
        if (Fired && m_OneShot)
        {
            return;
        }

        // The whole outcome is stored before the callbacks run, because they and resumed awaits
        // read it, and a nested one-shot Fire must stop at the check above.
        Fired = true;
        Result = ret;
        Error = ex;
        if (ex is null)
        {
            m_Action?.Invoke(ret, m_OneShot);
        }

        m_Complete?.Invoke(true, m_OneShot);
    }

    private static TriggerAction<T> CreateEmpty()
    {
        var empty = new TriggerAction<T>(true);
        // Cancelling up front makes value subscriptions no-ops, while completion subscribers get
        // false at once.
        empty.Cancel();
        return empty;
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

namespace Tessel;

/// <summary>Lets code await an <see cref="ITriggerAction{T}"/>: the value on success, the producer's exception on failure.</summary>
public readonly struct TriggerActionAwaiter<T> : ICriticalNotifyCompletion
{
    private readonly ITriggerAction<T> m_Action;

    public TriggerActionAwaiter(ITriggerAction<T> action)
    {
        m_Action = action;
    }

    public bool IsCompleted => m_Action.Fired;

    public void OnCompleted(Action continuation)
    {
        if (m_Action.Fired)
        {
            continuation();
            return;
        }

        // A repeating action keeps its completion callbacks after each fire; an await must resume only once.
        var once = new Once(continuation);
        m_Action.OnComplete += once.Run;
    }

    public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);

    public T GetResult()
    {
        if (m_Action.Canceled)
        {
            throw new TaskCanceledException("trigger is canceled.");
        }

        if (m_Action.Error is { } error)
        {
            ExceptionDispatchInfo.Throw(error);
        }

        return m_Action.Result;
    }

    private sealed class Once(Action continuation)
    {
        private Action? m_Continuation = continuation;

        public void Run(bool _)
        {
            var c = m_Continuation;
            m_Continuation = null;
            c?.Invoke();
        }
    }
}

using Engine;

namespace Tessel;

/// <summary>The producer of a completion with a value: fire it with the result, or report the failure with <see cref="Error"/>.</summary>
public class Trigger<T> : IHasTriggerAction<T>, IDisposable, IYieldInstruction
{
    private readonly TriggerAction<T> m_Action;

    public Trigger(bool oneShot = true)
    {
        m_Action = new TriggerAction<T>(oneShot);
    }

    public ITriggerAction<T> Action => m_Action;

    public bool KeepWaiting => m_Action.KeepWaiting;

    public void Fire(T item) => m_Action.Fire(item, null);

    public void Error(Exception ex) => m_Action.Fire(default!, ex);

    public void Dispose() => m_Action.Cancel();
}

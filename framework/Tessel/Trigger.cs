using Engine;
using Tessel.Triggers;

namespace Tessel;

/// <summary>The producer of a completion without a value: fire it once when the work is done, dispose it to cancel.</summary>
public class Trigger : IHasTriggerAction<bool>, IDisposable, IYieldInstruction
{
    /// <summary>The shared answer of every operation that finished at once.</summary>
    public static readonly ITriggerAction<bool> Successed = new SuccessedAction<bool>(true);

    private readonly TriggerAction<bool> m_Action;

    public Trigger(bool oneShot = true)
    {
        m_Action = new TriggerAction<bool>(oneShot);
    }

    public ITriggerAction<bool> Action => m_Action;

    public bool KeepWaiting => m_Action.KeepWaiting;

    public void Fire() => m_Action.Fire(true, null);

    public void Dispose() => m_Action.Cancel();
}

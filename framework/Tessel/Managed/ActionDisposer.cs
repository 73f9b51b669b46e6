namespace Tessel.Managed;

/// <summary>Runs a callback once, when disposed (by its holder or earlier by whoever holds it).</summary>
public sealed class ActionDisposer : IDisposable
{
    private Action? m_Action;

    public ActionDisposer(Action? action)
    {
        m_Action = action;
    }

    public void Dispose()
    {
        var action = m_Action;
        m_Action = null;
        action?.Invoke();
    }
}

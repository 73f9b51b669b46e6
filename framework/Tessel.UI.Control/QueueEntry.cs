using Engine.Tasks;

namespace Tessel.UI;

/// <summary>One panel in a queue: waiting, opening, shown, closing, closed.</summary>
public sealed class QueueEntry : IQueueEntry
{
    private readonly IQueueController m_Parent;
    private readonly CancellationTokenRegistration m_Registration;
    private Func<Task<UIInstance>>? m_Open;
    private Task<UIInstance>? m_Opening;
    private UIInstance? m_Instance;
    private bool m_Close;

    public QueueEntry(IQueueController parent, CancellationToken token)
    {
        m_Parent = parent;
        if (token.CanBeCanceled)
        {
            m_Registration = token.Register(static s => ((QueueEntry)s!).Close().Forget("closing a cancelled queue entry"), this);
        }
    }

    public UIInstance? Instance => m_Instance;

    /// <summary>True once a close was asked for (or done).</summary>
    public bool IsClosed => m_Close;

    internal void SetOpen(Func<Task<UIInstance>> open) => m_Open = open;

    /// <summary>Starts the deferred open once; later calls give the same task.</summary>
    public Task Open()
    {
        if (m_Open is { } open)
        {
            m_Open = null;
            m_Opening = Track(open());
            return m_Opening;
        }

        return (Task?)m_Opening ?? Util.Successed;
    }

    private async Task<UIInstance> Track(Task<UIInstance> opening)
    {
        var instance = await opening;
        m_Instance = instance;
        return instance;
    }

    public async Task Close()
    {
        if (m_Close)
        {
            return;
        }

        m_Close = true;
        if (m_Opening is not null)
        {
            try
            {
                await m_Opening;
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                // A panel that failed to open still has to leave the head, or the queue would stop for good.
            }

            await m_Parent.Close(this);
        }
        else
        {
            m_Open = null;
            await m_Parent.Close(this);
        }
    }

    internal void SetClose() => m_Close = true;

    public void Dispose()
    {
        m_Registration.Dispose();
        Close().Forget("closing a disposed queue entry");
    }
}

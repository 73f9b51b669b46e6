using System.Diagnostics.CodeAnalysis;
using Engine;
using Tessel.Caller;

namespace Tessel.Contents;

/// <summary>
/// The engine component that owns the content tree: its root, the event dispatcher contents talk through, and the
/// module collection at the top of every module chain. Failures nobody in the tree handled end here.
/// </summary>
public class ContentsController : Behaviour, IHasDispatcher
{
    private EventCall? m_EventCall;
    private IDispatcher? m_Dispatcher;
    private Content? m_Root;

    public ContentsController()
    {
        m_EventCall = new EventCall();
        Modules = new ModuleCollection();
    }

    public event Func<Exception, bool>? OnException;

    public virtual IDispatcher Dispatcher => m_Dispatcher ??= new Dispatcher(EventCall);

    public Content? Root => m_Root;

    public EventCall EventCall => m_EventCall ?? throw new ObjectDisposedException(nameof(ContentsController));

    public ModuleCollection Modules { get; }

    public Task Boot(BootParam param) => Boot<RootContent>(param);

    /// <summary>Creates the root of class T and boots it; a controller boots once.</summary>
    public Task Boot<[DynamicallyAccessedMembers(Content.Constructors)] T>(object? prm)
        where T : Content
    {
        if (m_Root is not null)
        {
            throw new InvalidOperationException("already boot ContentsController");
        }

        var root = Content.Create(typeof(T));
        m_Root = root;
        Modules.Set(this);
        return root.Boot(this, null, prm);
    }

    public async Task Shutdown()
    {
        if (m_Root is not { } root)
        {
            return;
        }

        await root.DoShutdown();
        m_Root = null;
    }

    public T? Get<T>()
        where T : class => m_Root?.Get<T>(true);

    public IEnumerable<T> GetAll<T>()
        where T : class => m_Root?.GetAll<T>(true) ?? [];

    /// <summary>The last stop of a failure: the controller's own handler, then the subscribers, else the log.</summary>
    public bool ThrowException(Exception ex)
    {
        if (HandleException(ex))
        {
            return false;
        }

        if (OnException is { } handlers && handlers(ex))
        {
            return true;
        }

        ContentsLog.Exception(ex);
        return false;
    }

    protected virtual void OnDestroyEvent()
    {
    }

    protected virtual bool HandleException(Exception ex) => false;

    protected sealed override void OnDestroy()
    {
        m_EventCall?.Dispose();
        m_EventCall = null;
        OnDestroyEvent();
    }
}

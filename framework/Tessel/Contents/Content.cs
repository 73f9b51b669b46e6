using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Tessel.Caller;
using Tessel.Managed;

namespace Tessel.Contents;

/// <summary>
/// One unit of application flow in the content tree. Its lifecycle (boot, run, enable, disable, suspend, shutdown,
/// switch) is asynchronous; each step is offered to the modules of this content and of its ancestors.
/// </summary>
public abstract partial class Content
{
    private Content? m_Parent;
    private readonly LockCollection<Content> m_Children = new();
    private bool m_Shutdown;
    private readonly TransLock m_TransLock = new();
    private EventHandle? m_CallHandle;

    protected Content()
    {
        Managed = new ManagedHolder();
    }

    public Content? Parent { get; private set; }

    public ContentsController Controller { get; private set; } = null!;

    /// <summary>What this content owns; released during its shutdown, after its children and before its own hook.</summary>
    public ManagedHolder Managed { get; }

    public object? Param { get; private set; }

    /// <summary>Set at the start of an enable, cleared at the start of a disable.</summary>
    public bool Running { get; private set; }

    /// <summary>This content's modules; set when it boots.</summary>
    public ModuleCollection Modules { get; private set; } = null!;

    public bool HasChildren => m_Children.Count > 0;

    public bool IsModalContent => this is IModalContent;

    public bool IsWaitModalContent
    {
        get
        {
            foreach (var child in m_Children)
            {
                if (child.IsModalContent)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public IDispatcher Dispatcher => Controller.Dispatcher;

    public EventCall EventCall => Controller.EventCall;

    internal LockCollection<Content> Children => m_Children;

    internal bool IsShutdown => m_Shutdown;

    protected virtual bool IsHandleException => true;

    protected virtual Task OnBoot() => Util.Successed;

    protected virtual Task OnEnable() => Util.Successed;

    protected virtual Task OnRun() => Util.Successed;

    protected virtual void OnCompleteRun()
    {
    }

    protected virtual Task OnSuspend() => Util.Successed;

    protected virtual Task OnDisable() => Util.Successed;

    protected virtual void OnPreShutdown()
    {
    }

    protected virtual Task OnShutdown() => Util.Successed;

    /// <summary>Offered every failure of this content's operations and of its descendants'; true stops it here.</summary>
    protected virtual bool HandleException(Exception ex) => false;

    /// <summary>Starts a routine on the controller, owned by this content so its shutdown cancels it.</summary>
    protected Routine Routine(IEnumerator enumerator) => Managed.Manage(new Routine(Controller, enumerator));

    protected TaskRoutine<T> TaskRoutine<T>(IEnumerator enumerator) => Managed.Manage(new TaskRoutine<T>(Controller, enumerator));

    /// <summary>
    /// What every content class passed by type keeps in a trimmed build: its constructors, which
    /// <see cref="Create"/> calls.
    /// </summary>
    internal const DynamicallyAccessedMemberTypes Constructors =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    internal static Content Create([DynamicallyAccessedMembers(Constructors)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Content).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException("not content " + type.Name, nameof(type));
        }

        return (Content)Activator.CreateInstance(type, nonPublic: true)!;
    }

    private static Task Hook(Task? task) => task ?? Util.Successed;
}

using System.Diagnostics.CodeAnalysis;

namespace Tessel.Contents;

public abstract partial class Content
{
    public Task<Content> Append(IContentParam prm) => Append(prm.GetContentType(), prm);

    public Task<Content> Append<[DynamicallyAccessedMembers(Constructors)] T>(object? prm)
        where T : Content => Append(typeof(T), prm);

    /// <summary>Creates a child of class <paramref name="type"/> and boots it under this content.</summary>
    public Task<Content> Append([DynamicallyAccessedMembers(Constructors)] Type type, object? prm)
    {
        if (IsWaitModalContent)
        {
            throw new InvalidOperationException("wait modal content do not use Append");
        }

        var child = Create(type);
        m_Children.Add(child);
        return Wrap(child.Boot(Controller, this, prm));
    }

    public Task<Content> Switch(IContentParam prm) => Switch(prm.GetContentType(), prm);

    public Task<Content> Switch<[DynamicallyAccessedMembers(Constructors)] T>(object? prm)
        where T : Content => Switch(typeof(T), prm);

    /// <summary>Replaces this content by a new one of class <paramref name="type"/> under the same parent; the result is the new content.</summary>
    public Task<Content> Switch([DynamicallyAccessedMembers(Constructors)] Type type, object? prm)
    {
        if (IsWaitModalContent)
        {
            throw new InvalidOperationException("wait modal content. not use Switch");
        }

        if (IsModalContent)
        {
            throw new InvalidOperationException("modal content not use Switch. use ResultModal.");
        }

        return Wrap(DoSwitch(type, prm));
    }

    public Task Resume() => Wrap(DoRun());

    public Task Suspend() => Wrap(DoSuspend());

    public Task Shutdown() => Wrap(DoShutdown());

    public Task<TResult> Modal<[DynamicallyAccessedMembers(Constructors)] T, TResult>(object? prm, CancellationToken token = default)
        where T : Content => Modal<TResult>(typeof(T), prm, token);

    public Task<TResult> Modal<TResult>(IContentParam prm, CancellationToken token = default) =>
        Modal<TResult>(prm.GetContentType(), prm, token);

    /// <summary>Boots a modal child, waits for its result, shuts it down and returns the result.</summary>
    public async Task<TResult> Modal<TResult>([DynamicallyAccessedMembers(Constructors)] Type type, object? prm, CancellationToken token = default)
    {
        if (!typeof(IModalContent<TResult>).IsAssignableFrom(type))
        {
            throw new ArgumentException("not modal content " + type.Name, nameof(type));
        }

        if (IsWaitModalContent)
        {
            throw new InvalidOperationException("wait modal content do not use Modal");
        }

        token = Managed.Manage(token);
        var child = Create(type);
        m_Children.Add(child);
        await child.Boot(Controller, this, prm);
        token.ThrowIfCancellationRequested();
        var result = await ((IModalContent<TResult>)child).GetModalResult(token);
        token.ThrowIfCancellationRequested();
        await child.DoShutdown();
        token.ThrowIfCancellationRequested();
        return result;
    }

    /// <summary>The first child of class T; with <paramref name="recursive"/>, a direct child wins over any deeper match.</summary>
    public T? Get<T>(bool recursive)
        where T : class
    {
        foreach (var child in m_Children)
        {
            if (child is T t)
            {
                return t;
            }
        }

        if (recursive)
        {
            foreach (var child in m_Children)
            {
                if (child.Get<T>(true) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Children of class T in pre-order, lazily.</summary>
    public IEnumerable<T> GetAll<T>(bool recursive)
        where T : class
    {
        foreach (var child in m_Children)
        {
            if (child is T t)
            {
                yield return t;
            }

            if (recursive)
            {
                foreach (var below in child.GetAll<T>(true))
                {
                    yield return below;
                }
            }
        }
    }

    /// <summary>Awaits <paramref name="task"/>; a failure is first offered up the tree (when asked) and then rethrown.</summary>
    protected async Task Handle(Task task, bool handleException)
    {
        try
        {
            await task;
        }
        catch (Exception ex)
        {
            if (handleException)
            {
                ThrowException(ex);
            }

            throw;
        }
    }

    protected async Task<T> Handle<T>(Task<T> task, bool handleException)
    {
        try
        {
            return await task;
        }
        catch (Exception ex)
        {
            if (handleException)
            {
                ThrowException(ex);
            }

            throw;
        }
    }

    /// <summary>
    /// Offers <paramref name="ex"/> to this content, then its ancestors, then the controller. Should a handler throw,
    /// the original exception still travels on before the handler's own is thrown.
    /// </summary>
    protected bool ThrowException(Exception ex)
    {
        bool handled;
        try
        {
            handled = HandleException(ex);
        }
        catch
        {
            PassOn(ex);
            throw;
        }

        return !handled && PassOn(ex);
    }

    private bool PassOn(Exception ex) => m_Parent is not null ? m_Parent.ThrowException(ex) : Controller.ThrowException(ex);

    private Task Wrap(Task task) => IsHandleException ? Handle(task, true) : task;

    private Task<T> Wrap<T>(Task<T> task) => IsHandleException ? Handle(task, true) : task;
}

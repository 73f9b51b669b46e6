using System.Globalization;
using Engine;
using Engine.Tasks;

namespace Tessel.UI;

/// <summary>
/// Owns a set of panels: loads their templates by path, instantiates them as its own children and runs the open,
/// change and close sequences. Every sequence is one process; requests made through <see cref="EnqueueProcess"/>
/// while any process runs wait until the controller is idle again.
/// </summary>
public abstract class UIController<TParam, UControl> : Behaviour, IController
    where UControl : class, IControl
{
    private readonly Queue<Action> m_ProcessRequest = new();
    private int m_ProcessCount;

    public bool HasProcess => m_ProcessCount > 0;

    public abstract Task Close(IControl control);

    Task IController.Close(IControl control) => Close(control);

    /// <summary>The controller's currently active panels of a type, in the order the concrete controller defines.</summary>
    public abstract IEnumerable<T> GetActive<T>()
        where T : class;

    /// <summary>Runs the action on every active panel of the type; true when there was at least one.</summary>
    public bool Execute<T>(Action<T> action)
        where T : class
    {
        var any = false;
        foreach (var ui in GetActive<T>())
        {
            action(ui);
            any = true;
        }

        return any;
    }

    /// <summary>Offers the function to the active panels in order until one returns true.</summary>
    public bool ExecuteAnyOne<T>(Func<T, bool> func)
        where T : class
    {
        foreach (var ui in GetActive<T>())
        {
            if (func(ui))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs the action on the first active panel of the type only.</summary>
    public bool ExecuteAnyOne<T>(Action<T> action)
        where T : class
    {
        foreach (var ui in GetActive<T>())
        {
            action(ui);
            return true;
        }

        return false;
    }

    public bool ExecuteBack() => ExecuteAnyOne<IExecuteBack>(static ui => ui.TryBack());

    /// <summary>Loads the template at the path on a later frame; a missing one fails with the path, parameter and type.</summary>
    protected virtual async Task<Template> Load<T>(string path, TParam prm)
    {
        var template = await Resources.LoadAsync<Template>(path);
        return template ?? throw new ResourceException(
            string.Format(CultureInfo.InvariantCulture, "not found {0}, {1}, {2}", path, prm, typeof(T).Name), path);
    }

    protected virtual void OnStartProcess()
    {
    }

    protected virtual void OnEndProcess()
    {
    }

    protected virtual Task OnBeginOpen() => Util.Successed;

    protected virtual void OnOpen(UControl ui)
    {
    }

    protected virtual Task OnEndOpen() => Util.Successed;

    protected virtual bool IsWaitBehindBeforeOnFront(string path, TParam prm) => false;

    protected virtual Task OnBeginChange() => Util.Successed;

    protected virtual Task OnEndChange() => Util.Successed;

    protected virtual bool IsWaitCloseBeforeOnOpen(string path, TParam prm) => false;

    protected virtual Task OnBeginClose() => Util.Successed;

    protected virtual void OnClose(UControl ui)
    {
    }

    protected virtual Task OnEndClose() => Util.Successed;

    protected virtual bool IsWaitCloseBeforeOnFront(UControl front) => false;

    /// <summary>
    /// Opens a panel over <paramref name="parent"/>. The parent's behind sequence runs beside the new panel's
    /// creation and front sequence; the parent is switched off only once both have finished.
    /// </summary>
    protected async Task<UIInstance> Open<T>(string path, TParam prm, UIInstance? parent)
        where T : class, UControl
    {
        StartProcess();
        try
        {
            await OnBeginOpen();
            var template = await Load<T>(path, prm);
            var (obj, ui) = Instantiate<T>(template, path);
            Task? behind = null;
            if (parent?.Control is not null)
            {
                behind = parent.Control.OnBehind();
            }

            await ui.OnCreated(prm);
            OnOpen(ui);
            if (IsWaitBehindBeforeOnFront(path, prm) && behind is not null)
            {
                await behind;
                DeactivateBehind(parent!);
                behind = null;
            }

            await ui.OnFront(true);
            if (behind is not null)
            {
                await behind;
                DeactivateBehind(parent!);
            }

            await OnEndOpen();
            return new UIInstance(obj, ui, parent);
        }
        finally
        {
            EndProcess();
        }
    }

    /// <summary>Replaces <paramref name="releases"/> by a new panel; the old ones close while the new template loads.</summary>
    protected async Task<UIInstance> Change<T>(string path, TParam prm, UIInstance? parent, UIInstance[]? releases)
        where T : class, UControl
    {
        StartProcess();
        try
        {
            await OnBeginChange();
            var load = Load<T>(path, prm);
            var close = CloseControls(releases);
            Template template;
            try
            {
                template = await load;
            }
            catch
            {
                // The old panels go on closing; a fault of theirs must not vanish with this one.
                close.Forget("closing panels replaced by '" + path + "'");
                throw;
            }

            if (IsWaitCloseBeforeOnOpen(path, prm))
            {
                await close;
            }

            var (obj, ui) = Instantiate<T>(template, path);
            await ui.OnCreated(prm);
            OnOpen(ui);
            await ui.OnFront(true);
            await close;
            await OnEndChange();
            return new UIInstance(obj, ui, parent);
        }
        finally
        {
            EndProcess();
        }
    }

    /// <summary>Closes <paramref name="releases"/> and brings <paramref name="front"/> back at the same time.</summary>
    protected async Task Close(UIInstance[]? releases, UIInstance? front)
    {
        StartProcess();
        try
        {
            await OnBeginClose();
            var close = CloseControls(releases);
            if (front is not null)
            {
                if (IsAlive(front.Object) && !front.Object.ActiveSelf)
                {
                    front.Object.SetActive(true);
                }

                if (IsWaitCloseBeforeOnFront((UControl)front.Control))
                {
                    await close;
                }

                await front.Control.OnFront(false);
            }

            await close;
            await OnEndClose();
        }
        finally
        {
            EndProcess();
        }
    }

    /// <summary>Closes all given panels at the same time and destroys each one when its own close sequence ends.</summary>
    protected Task CloseControls(UIInstance[]? controls)
    {
        if (controls is null || controls.Length == 0)
        {
            return Util.Successed;
        }

        if (controls.Length == 1)
        {
            return CloseOne(controls[0]);
        }

        var tasks = new Task[controls.Length];
        for (var i = 0; i < controls.Length; i++)
        {
            tasks[i] = CloseOne(controls[i]);
        }

        return Task.WhenAll(tasks);
    }

    private async Task CloseOne(UIInstance x)
    {
        await x.Control.OnClose();
        OnClose((UControl)x.Control);
        Destroy(x.Object);
    }

    /// <summary>Runs the request now when idle, otherwise once every running process has ended, in request order.</summary>
    protected void EnqueueProcess(Action? action)
    {
        if (action is null)
        {
            return;
        }

        if (HasProcess)
        {
            m_ProcessRequest.Enqueue(action);
        }
        else
        {
            action();
        }
    }

    protected void StartProcess()
    {
        if (m_ProcessCount == 0)
        {
            OnStartProcess();
        }

        m_ProcessCount++;
    }

    protected void EndProcess()
    {
        var before = m_ProcessCount;
        m_ProcessCount--;
        if (before != 1)
        {
            return;
        }

        OnEndProcess();

        // A request that starts a process stops the loop; the rest wait for that process to end.
        while (m_ProcessRequest.Count > 0 && m_ProcessCount == 0)
        {
            m_ProcessRequest.Dequeue()();
        }
    }

    private (GameObject Object, T Control) Instantiate<T>(Template template, string path)
        where T : class, UControl
    {
        var obj = EngineObject.Instantiate(template, Transform, false);
        var ui = obj.GetComponent<T>() ?? throw new InvalidOperationException(
            "template '" + path + "' has no " + typeof(T).Name + " on its root object");
        ui.SetController(this);
        return (obj, ui);
    }

    private static void DeactivateBehind(UIInstance parent)
    {
        if (parent.Control.IsDeactivateInBehind && IsAlive(parent.Object))
        {
            parent.Object.SetActive(false);
        }
    }
}

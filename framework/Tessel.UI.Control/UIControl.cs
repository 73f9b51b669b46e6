using Engine;
using Engine.Tasks;

namespace Tessel.UI;

/// <summary>
/// The component at the root of every panel template: it receives its typed parameter, plays its transition and
/// offers the hooks a panel overrides. The controller reaches the hooks only through <see cref="IControl"/>, which
/// runs each sequence in its fixed order, every step awaited before the next.
/// </summary>
public class UIControl<TParam> : Behaviour, IControl
{
    private bool m_IsDeactivateInBehind;

    /// <summary>Set by the template: whether the panel's object is switched off while another panel covers it.</summary>
    public bool DeactivateInBehind
    {
        get => m_IsDeactivateInBehind;
        set => m_IsDeactivateInBehind = value;
    }

    protected ITransition? Transition { get; private set; }

    protected IController? Controller { get; private set; }

    protected TParam? Param { get; private set; }

    public virtual bool IsActive => IsAlive(this) && GameObject.ActiveInHierarchy;

    public virtual bool IsDeactivateInBehind => m_IsDeactivateInBehind;

    /// <summary>Whether the behind and front transitions play; the same flag as deactivation unless a panel says otherwise.</summary>
    public virtual bool IsHideInBehind => IsDeactivateInBehind;

    /// <summary>Asks the controller to close this panel; nobody waits for it, a failure is logged.</summary>
    public void Close()
    {
        if (Controller is null)
        {
            throw new InvalidOperationException("panel '" + Name + "' has no controller");
        }

        Controller.Close(this).Forget("closing panel '" + Name + "'");
    }

    void IControl.SetController(IController controller)
    {
        Controller = controller;
        Transition = GetTransition();
    }

    async Task IControl.OnCreated(object? prm)
    {
        if (prm is not null)
        {
            Param = (TParam)prm;
        }

        Transition?.OnPreCreated();
        await OnCreated(Param);
    }

    async Task IControl.OnFront(bool open)
    {
        await OnPreFront(open);
        await OnFrontTransition(open);
        await OnFront(open);
    }

    async Task IControl.OnBehind()
    {
        await OnPreBehind();
        await OnBehindTransition();
        await OnBehind();
    }

    async Task IControl.OnClose()
    {
        await OnPreClose();
        await OnCloseTransition();
        await OnClose();
    }

    protected virtual ITransition? GetTransition() => GetComponent<ITransition>();

    protected virtual Task OnCreated(TParam? prm) => Util.Successed;

    protected virtual Task OnPreClose() => Util.Successed;

    protected virtual Task OnClose() => Util.Successed;

    /// <summary>A panel already switched off closes without animating: there is nothing on screen to hide.</summary>
    protected virtual Task OnCloseTransition() =>
        IsActive && Transition is not null ? Transition.Hide(true) ?? Util.Successed : Util.Successed;

    protected virtual Task OnPreFront(bool open) => Util.Successed;

    protected virtual Task OnFront(bool open) => Util.Successed;

    protected virtual Task OnFrontTransition(bool open) =>
        (open || IsHideInBehind) && Transition is not null ? Transition.Show(open) ?? Util.Successed : Util.Successed;

    protected virtual Task OnPreBehind() => Util.Successed;

    protected virtual Task OnBehind() => Util.Successed;

    protected virtual Task OnBehindTransition() =>
        IsHideInBehind && Transition is not null ? Transition.Hide(false) ?? Util.Successed : Util.Successed;
}

namespace Tessel.Contents;

/// <summary>
/// A hook object attached to a content; it takes part in the lifecycle of that content and of every content below it.
/// The content passed to a hook is the one whose step runs, not necessarily the owner of the module.
/// </summary>
public abstract class Module
{
    public ContentsController? Controller { get; internal set; }

    /// <summary>The steps this module wants, as a mask.</summary>
    public abstract ModuleType Type { get; }

    public static CombineModule Combine(params Module[] modules) => new((Module[])modules.Clone());

    public virtual Task OnPreBoot(Content content) => Util.Successed;

    public virtual Task OnBoot(Content content) => Util.Successed;

    public virtual Task OnPreShutdown(Content content) => Util.Successed;

    public virtual Task OnShutdown(Content content) => Util.Successed;

    public virtual Task OnPreRun(Content content) => Util.Successed;

    public virtual Task OnRun(Content content) => Util.Successed;

    public virtual Task OnPreSuspend(Content content) => Util.Successed;

    public virtual Task OnSuspend(Content content) => Util.Successed;

    public virtual Task OnPreEnable(Content content) => Util.Successed;

    public virtual Task OnEnable(Content content) => Util.Successed;

    public virtual Task OnPreDisable(Content content) => Util.Successed;

    public virtual Task OnDisable(Content content) => Util.Successed;

    public virtual Task OnPreSwitch(Content prev, Content next) => Util.Successed;

    public virtual Task OnSwitch(Content prev, Content next) => Util.Successed;

    public virtual Task OnEndSwitch(Content prev, Content next) => Util.Successed;
}

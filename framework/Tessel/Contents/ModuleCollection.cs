/*
 * Carries each lifecycle step of a content to the modules that asked for it. The On methods turn a
 * step into a number and pass it to Step, which picks the matching hook from a static table and
 * starts FanOut. FanOut first climbs to the topmost parent, then walks the modules of each
 * collection on the way back down, awaiting one hook before it calls the next. Adding or removing
 * a module refreshes a cached mask that Type combines with the masks above; the fan-out itself
 * tests each module's own mask.
 */
namespace Tessel.Contents;

/// <summary>
/// The modules of one content, chained to the parent content's collection up to the controller's. A step fans out
/// from the topmost collection down, one module after the other; modules may come and go during a fan-out.
/// </summary>
public class ModuleCollection : LockCollection<Module>
{
    /// <summary>
    /// Indexed by the numeric value of ModuleType, so the order here must match the enum exactly; a
    /// new or moved step needs the same change in both places. Slot 0 stands for None, which every
    /// mask satisfies, and returns null so that nothing is awaited.
    /// </summary>
    private static readonly Func<Module, Content, Content?, Task?>[] s_Hooks =
    [
        static (_, _, _) => null,
        static (m, c, _) => m.OnPreBoot(c),
        static (m, c, _) => m.OnBoot(c),
        static (m, c, _) => m.OnPreShutdown(c),
        static (m, c, _) => m.OnShutdown(c),
        static (m, c, _) => m.OnPreRun(c),
        static (m, c, _) => m.OnRun(c),
        static (m, c, _) => m.OnPreSuspend(c),
        static (m, c, _) => m.OnSuspend(c),
        static (m, c, _) => m.OnPreEnable(c),
        static (m, c, _) => m.OnEnable(c),
        static (m, c, _) => m.OnPreDisable(c),
        static (m, c, _) => m.OnDisable(c),
        static (m, p, n) => m.OnPreSwitch(p, n!),
        static (m, p, n) => m.OnSwitch(p, n!),
        static (m, p, n) => m.OnEndSwitch(p, n!),
    ];

    /// <summary>
    /// Copied from the parent at construction, so a controller set on the parent later does not
    /// reach collections already built from it.
    /// </summary>
    private ContentsController? m_Controller;
    private readonly ModuleCollection? m_Parent;
    /// <summary>
    /// Cached union of the masks of this collection's own modules, rebuilt by Recompute.
    /// </summary>
    private ModuleType m_CollectionType;

    /// <summary>The controller's collection, at the top of every chain.</summary>
    public ModuleCollection()
    {
    }

    public ModuleCollection(ModuleCollection parent)
    {
        m_Parent = parent;
        m_Controller = parent.m_Controller;
    }

    /// <summary>The masks of this collection's modules and of every collection above it.</summary>
    public ModuleType Type => m_CollectionType | (m_Parent?.Type ?? ModuleType.None);

    public ModuleCollection? Parent => m_Parent;

    /// <summary>
    /// The module receives the controller known at this moment; a later Set does not update modules
    /// already added.
    /// </summary>
    public override void Add(Module child)
    {
        ArgumentNullException.ThrowIfNull(child);
        base.Add(child);
        child.Controller = m_Controller;
        Recompute();
    }

    public override void Remove(Module child)
    {
        base.Remove(child);
        Recompute();
    }

    public T Add<T>()
        where T : Module, new()
    {
        var module = new T();
        Add(module);
        return module;
    }

    /// <summary>
    /// Takes out only the first match, and does nothing when there is none.
    /// </summary>
    public void Remove<T>()
        where T : Module
    {
        if (Get<T>() is { } module)
        {
            Remove(module);
        }
    }

    /// <summary>The first module of class T in this collection; ancestors are not searched.</summary>
    public T? Get<T>()
        where T : Module
    {
        foreach (var m in this)
        {
            if (m is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// Evaluated lazily: the collection is walked while the caller enumerates, not when this is
    /// called.
    /// </summary>
    public IEnumerable<T> GetModules<T>()
        where T : Module
    {
        foreach (var m in this)
        {
            if (m is T t)
            {
                yield return t;
            }
        }
    }

    internal void Set(ContentsController controller) => m_Controller = controller;

    public Task OnPreBoot(Content content) => Step(ModuleType.PreBoot, content, null);

    public Task OnBoot(Content content) => Step(ModuleType.Boot, content, null);

    public Task OnPreShutdown(Content content) => Step(ModuleType.PreShutdown, content, null);

    public Task OnShutdown(Content content) => Step(ModuleType.Shutdown, content, null);

    public Task OnPreRun(Content content) => Step(ModuleType.PreRun, content, null);

    public Task OnRun(Content content) => Step(ModuleType.Run, content, null);

    public Task OnPreSuspend(Content content) => Step(ModuleType.PreSuspend, content, null);

    public Task OnSuspend(Content content) => Step(ModuleType.Suspend, content, null);

    public Task OnPreEnable(Content content) => Step(ModuleType.PreEnable, content, null);

    public Task OnEnable(Content content) => Step(ModuleType.Enable, content, null);

    public Task OnPreDisable(Content content) => Step(ModuleType.PreDisable, content, null);

    public Task OnDisable(Content content) => Step(ModuleType.Disable, content, null);

    /// <summary>
    /// The previous content travels in the content slot of the hook and the next one in the extra
    /// slot, which the other steps leave null.
    /// </summary>
    public Task OnPreSwitch(Content prev, Content next) => Step(ModuleType.PreSwitch, prev, next);

    public Task OnSwitch(Content prev, Content next) => Step(ModuleType.Switch, prev, next);

    public Task OnEndSwitch(Content prev, Content next) => Step(ModuleType.EndSwitch, prev, next);

    internal Task Step(ModuleType step, Content content, Content? next) => FanOut(step, s_Hooks[(int)step], content, next);

    private async Task FanOut(ModuleType step, Func<Module, Content, Content?, Task?> hook, Content a, Content? b)
    {
        // The parent finishes completely before any module here starts, and an exception up there
        // keeps this level from running.
        if (m_Parent is not null)
        {
            await m_Parent.FanOut(step, hook, a, b);
        }

        foreach (var module in this)
        {
            // All bits of the step must be present: a mask of 5 passes PreBoot (1), Shutdown (4)
            // and PreRun (5), but not Boot (2).
            if ((module.Type & step) == step && hook(module, a, b) is { } task)
            {
                await task;
            }
        }
    }

    /// <summary>
    /// The union can name steps no single module wants: masks 1 and 2 give 3, which equals
    /// PreShutdown, though neither module receives it.
    /// </summary>
    private void Recompute()
    {
        var type = ModuleType.None;
        foreach (var m in this)
        {
            type |= m.Type;
        }

        m_CollectionType = type;
    }
}

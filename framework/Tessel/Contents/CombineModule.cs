/*
 * Fans each lifecycle hook out to an array of modules and completes when all of them have. The
 * overrides differ only in the lambda they hand to All, which starts the hooks in array order and
 * joins their tasks, so a later module does not wait for an earlier one to finish. Type joins the
 * members' masks, so the group claims a step when any one member does.
 */
namespace Tessel.Contents;

/// <summary>Several modules acting as one: every hook runs on all of them at once, without testing their own masks.</summary>
public class CombineModule : Module
{
    private readonly Module[] m_Modules;

    public CombineModule(Module[] modules)
    {
        // The array is kept, not copied, so replacing an element afterwards changes what Type and
        // the hooks see.
        m_Modules = modules;
    }

    public override ModuleType Type
    {
        get
        {
            var type = ModuleType.None;
            // The union is rebuilt on each read: one member claiming PreBoot and another claiming
            // Run give PreBoot | Run.
            foreach (var m in m_Modules)
            {
                type |= m.Type;
            }

            return type;
        }
    }

    public override Task OnPreBoot(Content content) => All(static (m, c, _) => m.OnPreBoot(c), content, null);

    public override Task OnBoot(Content content) => All(static (m, c, _) => m.OnBoot(c), content, null);

    public override Task OnPreShutdown(Content content) => All(static (m, c, _) => m.OnPreShutdown(c), content, null);

    public override Task OnShutdown(Content content) => All(static (m, c, _) => m.OnShutdown(c), content, null);

    public override Task OnPreRun(Content content) => All(static (m, c, _) => m.OnPreRun(c), content, null);

    public override Task OnRun(Content content) => All(static (m, c, _) => m.OnRun(c), content, null);

    public override Task OnPreSuspend(Content content) => All(static (m, c, _) => m.OnPreSuspend(c), content, null);

    public override Task OnSuspend(Content content) => All(static (m, c, _) => m.OnSuspend(c), content, null);

    public override Task OnPreEnable(Content content) => All(static (m, c, _) => m.OnPreEnable(c), content, null);

    public override Task OnEnable(Content content) => All(static (m, c, _) => m.OnEnable(c), content, null);

    public override Task OnPreDisable(Content content) => All(static (m, c, _) => m.OnPreDisable(c), content, null);

    public override Task OnDisable(Content content) => All(static (m, c, _) => m.OnDisable(c), content, null);

    /// <summary>
    /// Both contents are passed to the switch hooks, which is why n! holds here; the single-content
    /// hooks pass null instead.
    /// </summary>
    public override Task OnPreSwitch(Content prev, Content next) => All(static (m, p, n) => m.OnPreSwitch(p, n!), prev, next);

    public override Task OnSwitch(Content prev, Content next) => All(static (m, p, n) => m.OnSwitch(p, n!), prev, next);

    public override Task OnEndSwitch(Content prev, Content next) => All(static (m, p, n) => m.OnEndSwitch(p, n!), prev, next);

    private Task All(Func<Module, Content, Content?, Task?> hook, Content a, Content? b)
    {
        var tasks = new Task[m_Modules.Length];
        for (var i = 0; i < tasks.Length; i++)
        {
            // Task.WhenAll throws on a null element, so a hook that returns null is given
            // Util.Successed in its place.
            tasks[i] = hook(m_Modules[i], a, b) ?? Util.Successed;
        }

        // A faulted task surfaces only after the others have finished; an empty array completes at
        // once.
        return Task.WhenAll(tasks);
    }
}

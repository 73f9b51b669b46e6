/*
 * Drives a content through boot, run, enable, disable, suspend, shutdown and switch by alternating
 * its own virtual hooks with module steps, taking m_TransLock with a flag for the transition. Boot
 * and DoSwitch call PreBoot first, since the steps need Modules and DoEnable needs m_CallHandle,
 * and both end in DoRun. Run and suspend wrap enable and disable, which also travel down to the
 * children. Running and m_Shutdown decide whether a transition still has work to do.
 */
using System.Diagnostics.CodeAnalysis;

namespace Tessel.Contents;

public abstract partial class Content
{
    internal async Task<Content> Boot(ContentsController controller, Content? parent, object? prm)
    {
        PreBoot(controller, parent, prm);
        using (m_TransLock.Lock(TransLockFlag.Boot))
        {
            await Step(ModuleType.PreBoot);
            await Hook(OnBoot());
            await Step(ModuleType.Boot);
            await DoRun();
        }

        return this;
    }

    internal async Task DoShutdown()
    {
        if (m_Shutdown)
        {
            throw new InvalidOperationException("already shutdown.");
        }

        // Set before the first await, so a second call throws instead of repeating the hooks, and
        // a run or suspend that starts later returns without effect.
        m_Shutdown = true;
        m_CallHandle?.Dispose();
        m_Parent?.m_Children.Remove(this);
        using (m_TransLock.Lock(TransLockFlag.Shutdown))
        {
            OnPreShutdown();
            await Step(ModuleType.PreShutdown);
            // Each child removes itself from m_Children as it shuts down; the running iteration
            // defers that removal, so no sibling is skipped.
            foreach (var child in m_Children)
            {
                await child.DoShutdown();
            }

            await Managed.DisposeAsync();
            await Hook(OnShutdown());
            await Step(ModuleType.Shutdown);
        }
    }

    private void PreBoot(ContentsController controller, Content? parent, object? prm)
    {
        Param = prm;
        Controller = controller;
        m_Parent = parent;
        if (parent is not null)
        {
            Parent = parent;
        }

        // A root has no parent, so its chain continues at the controller's collection.
        Modules = new ModuleCollection(parent?.Modules ?? controller.Modules);
        m_CallHandle = controller.EventCall.Bind(this);
    }

    private async Task DoRun()
    {
        using (m_TransLock.Lock(TransLockFlag.RunOrSuspend))
        {
            // A shutdown may have begun during an earlier await of the boot, and Resume may be
            // called on a running content; both end here with no hook run.
            if (m_Shutdown || Running)
            {
                return;
            }

            await Step(ModuleType.PreRun);
            await DoEnable();
            await Hook(OnRun());
            await Step(ModuleType.Run);
            OnCompleteRun();
        }
    }

    private async Task DoEnable()
    {
        using (m_TransLock.Lock(TransLockFlag.EnableOrDisable))
        {
            if (Running)
            {
                return;
            }

            // Set before the awaits, so an enable that arrives while this one is still in progress
            // returns at the check above.
            Running = true;
            m_CallHandle!.Enabled = true;
            await Step(ModuleType.PreEnable);
            await Hook(OnEnable());
            // Children follow the parent's own hook: parent P with child C runs P.OnEnable, then
            // C.OnEnable. They get no run step here, and a child already running returns at its
            // own check.
            foreach (var child in m_Children)
            {
                await child.DoEnable();
            }

            await Step(ModuleType.Enable);
        }
    }

    private async Task DoDisable()
    {
        using (m_TransLock.Lock(TransLockFlag.EnableOrDisable))
        {
            if (!Running)
            {
                return;
            }

            Running = false;
            m_CallHandle!.Enabled = false;
            await Step(ModuleType.PreDisable);
            // The reverse of the enable order: C.OnDisable runs before P.OnDisable, so the
            // parent's hook finds its children already disabled.
            foreach (var child in m_Children)
            {
                await child.DoDisable();
            }

            await Hook(OnDisable());
            await Step(ModuleType.Disable);
        }
    }

    private async Task DoSuspend()
    {
        using (m_TransLock.Lock(TransLockFlag.RunOrSuspend))
        {
            if (m_Shutdown || !Running)
            {
                return;
            }

            await Step(ModuleType.PreSuspend);
            await DoDisable();
            await Hook(OnSuspend());
            await Step(ModuleType.Suspend);
        }
    }

    private async Task<Content> DoSwitch([DynamicallyAccessedMembers(Constructors)] Type type, object? prm)
    {
        var prev = this;
        var next = Create(type);
        // Joined to the parent before prev leaves, so for a while the parent holds both; next goes
        // to the end of the list, not into prev's place.
        prev.m_Parent?.m_Children.Add(next);
        // Needed this early because the Switch step is tested against next's own modules, while
        // PreSwitch is tested against prev's.
        next.PreBoot(prev.Controller, prev.m_Parent, prm);
        await prev.Step(ModuleType.PreSwitch, next);
        await prev.DoShutdown();
        await next.Step(ModuleType.Switch, prev, next);
        // Spells out the boot sequence instead of calling Boot: PreBoot has already run, and
        // EndSwitch has to come between the Boot step and the run.
        using (next.m_TransLock.Lock(TransLockFlag.Boot))
        {
            await next.Step(ModuleType.PreBoot);
            await Hook(next.OnBoot());
            await next.Step(ModuleType.Boot);
            await next.Step(ModuleType.EndSwitch, prev, next);
            await next.DoRun();
        }

        return next;
    }

    /// <summary>Whether the combined mask of this content's module chain holds every bit of <paramref name="step"/>.</summary>
    private bool HasModule(ModuleType step) => (step & ~Modules.Type) == 0;

    private Task Step(ModuleType step) => HasModule(step) ? Modules.Step(step, this, null) : Task.CompletedTask;

    private Task Step(ModuleType step, Content next) => Step(step, this, next);

    private Task Step(ModuleType step, Content prev, Content next) =>
        HasModule(step) ? Modules.Step(step, prev, next) : Task.CompletedTask;
}

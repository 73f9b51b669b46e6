/*
 * Checks the order in which contents, their children and modules go through boot, run, suspend,
 * resume, switch and shutdown. Most tests build a small tree of probes, clear the log, run an
 * operation and compare the whole log, so an added, lost or moved step fails them. Others cover
 * what is tied to that life cycle: event handlers, managed resources, routines, lookups in the
 * tree and the controller's own end.
 */
using Tessel.Contents;

namespace Framework.Tests.Contents;

public sealed class ContentLifecycleTests : ContentFixture
{
    [Fact]
    public void Booting_the_root_with_one_entry_shows_every_step_in_order_to_a_module_of_mask_15()
    {
        // Added before the boot, so that the module also receives the steps of the root itself.
        Controller.Modules.Add(new RecordingModule(Log, (ModuleType)15));
        var param = new BootParam();
        param.Add<ProbeContent>(P("A"));

        Await(Controller.Boot(param));

        // The entry boots inside the root's own run phase, so "M.Run(RootContent)" comes last,
        // after A has completed its run.
        Assert.Equal(
        [
            "M.PreBoot(RootContent)", "M.Boot(RootContent)", "M.PreRun(RootContent)", "M.PreEnable(RootContent)", "M.Enable(RootContent)",
            "M.PreBoot(A)", "A.OnBoot", "M.Boot(A)", "M.PreRun(A)", "M.PreEnable(A)", "A.OnEnable", "M.Enable(A)", "A.OnRun", "M.Run(A)", "A.OnCompleteRun",
            "M.Run(RootContent)",
        ], Log);
        var a = Controller.Get<ProbeContent>()!;
        Assert.True(a.Running);
        Assert.Same(Controller.Root, a.Parent);
    }

    /// <summary>
    /// Pairs a comma-separated list of operations with the log it must give for a parent P and its
    /// child C. Suspending P only disables C, which finishes before P.OnDisable; on resume
    /// P.OnEnable comes first and C follows. Repeating a suspend, or resuming a content that is
    /// already running, adds no steps.
    /// </summary>
    public static TheoryData<string, string[]> Operations => new()
    {
        {
            "suspend",
            [
                "M.PreSuspend(P)", "M.PreDisable(P)", "M.PreDisable(C)", "C.OnDisable", "M.Disable(C)", "P.OnDisable", "M.Disable(P)",
                "P.OnSuspend", "M.Suspend(P)",
            ]
        },
        {
            "suspend, resume",
            [
                "M.PreSuspend(P)", "M.PreDisable(P)", "M.PreDisable(C)", "C.OnDisable", "M.Disable(C)", "P.OnDisable", "M.Disable(P)",
                "P.OnSuspend", "M.Suspend(P)",
                "M.PreRun(P)", "M.PreEnable(P)", "P.OnEnable", "M.PreEnable(C)", "C.OnEnable", "M.Enable(C)", "M.Enable(P)",
                "P.OnRun", "M.Run(P)", "P.OnCompleteRun",
            ]
        },
        { "resume", [] },
        {
            "suspend, suspend",
            [
                "M.PreSuspend(P)", "M.PreDisable(P)", "M.PreDisable(C)", "C.OnDisable", "M.Disable(C)", "P.OnDisable", "M.Disable(P)",
                "P.OnSuspend", "M.Suspend(P)",
            ]
        },
        {
            "shutdown",
            [
                "P.OnPreShutdown", "M.PreShutdown(P)", "C.OnPreShutdown", "M.PreShutdown(C)", "C.OnShutdown", "M.Shutdown(C)",
                "P.OnShutdown", "M.Shutdown(P)",
            ]
        },
        {
            "switch",
            [
                "M.PreSwitch(C>D)", "C.OnPreShutdown", "M.PreShutdown(C)", "C.OnShutdown", "M.Shutdown(C)", "M.Switch(C>D)",
                "M.PreBoot(D)", "D.OnBoot", "M.Boot(D)", "M.EndSwitch(C>D)",
                "M.PreRun(D)", "M.PreEnable(D)", "D.OnEnable", "M.Enable(D)", "D.OnRun", "M.Run(D)", "D.OnCompleteRun",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Lifecycle_operations_reach_contents_and_modules_in_order(string operations, string[] expected)
    {
        var p = P("P");
        p.Children.Add(P("C"));
        var parent = BootRoot(p);
        var child = parent.Get<ProbeContent>(false)!;
        // Added after the boot, with the log cleared next, so the expected lists hold only the
        // steps of the operations.
        Controller.Modules.Add(new RecordingModule(Log, (ModuleType)15));
        Log.Clear();

        foreach (var op in operations.Split(", "))
        {
            switch (op)
            {
                case "suspend":
                    Await(parent.Suspend());
                    break;
                case "resume":
                    Await(parent.Resume());
                    break;
                case "shutdown":
                    Await(parent.Shutdown());
                    break;
                // Stands for "switch", the one operation in the table without a case of its own.
                default:
                    var next = Await(child.Switch<ProbeContent>(P("D")));
                    // D has taken the place of C, so the parent still has exactly one child.
                    Assert.Equal([next], parent.GetAll<Content>(false));
                    break;
            }
        }

        Assert.Equal(expected, Log);
        if (operations == "shutdown")
        {
            Assert.False(parent.HasChildren);
            // Shutdown empties the parent's list of children but does not clear Running, so
            // Running cannot be used to tell that a content was shut down.
            Assert.True(parent.Running && child.Running);
        }
    }

    [Fact]
    public void Shutting_down_twice_faults_with_already_shutdown()
    {
        var root = BootRoot(P("R"));
        Await(root.Shutdown());

        // The second call fails through its task, and Await rethrows that failure here. The probe
        // does not handle it, so it is logged too.
        var ex = Assert.Throws<InvalidOperationException>(() => Await(root.Shutdown()));

        Assert.Equal("already shutdown.", ex.Message);
        Assert.True(Sink.Contains(Engine.LogSeverity.Exception, "already shutdown."));
    }

    [Fact]
    public void A_content_whose_hooks_return_at_once_completes_every_operation_within_the_call()
    {
        // No frame is run in this test, so each task must already be complete when the call
        // returns.
        var boot = Controller.Boot<ProbeContent>(P("R"));
        var root = (ProbeContent)Controller.Root!;

        Assert.True(boot.IsCompletedSuccessfully);
        Assert.True(root.Suspend().IsCompletedSuccessfully);
        Assert.True(root.Resume().IsCompletedSuccessfully);
        Assert.True(root.Shutdown().IsCompletedSuccessfully);
        Assert.Equal("R.OnShutdown", Log[^1]);
    }

    /// <summary>
    /// Returns null where a Task is expected, as an override without work might; awaiting that null
    /// directly would throw.
    /// </summary>
    private sealed class NoTasks : Content
    {
        protected override Task OnBoot() => null!;

        protected override Task OnEnable() => null!;

        protected override Task OnRun() => null!;

        protected override Task OnSuspend() => null!;

        protected override Task OnDisable() => null!;

        protected override Task OnShutdown() => null!;
    }

    private sealed class NoTaskModule : Module
    {
        /// <summary>
        /// Only OnPreBoot adds to this, so the expected 1 stands for the boot of the appended
        /// child. The root had booted before the module was added.
        /// </summary>
        public int Calls { get; private set; }

        public override ModuleType Type => (ModuleType)15;

        public override Task OnPreBoot(Content content)
        {
            Calls++;
            return null!;
        }
    }

    [Fact]
    public void Hooks_and_modules_that_return_no_task_count_as_completed_at_once()
    {
        var root = BootRoot(P("R"));
        var module = root.Modules.Add<NoTaskModule>();

        var boot = root.Append<NoTasks>(null);
        // Looks for the child only once the boot is known to have finished, since no frame is run
        // here to complete it later.
        var child = boot.IsCompletedSuccessfully ? root.Get<NoTasks>(false)! : throw new InvalidOperationException("boot did not finish");

        Assert.True(child.Running);
        Assert.True(child.Suspend().IsCompletedSuccessfully);
        Assert.True(child.Resume().IsCompletedSuccessfully);
        Assert.True(child.Shutdown().IsCompletedSuccessfully);
        Assert.Equal(1, module.Calls);
    }

    [Fact]
    public void Switch_shuts_the_old_content_down_completely_before_the_new_one_boots()
    {
        var p = P("P");
        var a = P("A");
        // Makes the shutdown last into the next frame; without the wait, an early boot of B could
        // not be told from a correct one.
        a.Slow.Add("OnShutdown");
        p.Children.Add(a);
        var parent = BootRoot(p);
        var old = parent.Get<ProbeContent>(false)!;
        Log.Clear();

        var next = Await(old.Switch<OtherProbeContent>(P("B")));

        Assert.IsType<OtherProbeContent>(next);
        Assert.Same(parent, next.Parent);
        // The replacement is the parent's only child, so the old content has left the list.
        Assert.Equal([next], parent.GetAll<Content>(false));
        Assert.True(Log.IndexOf("A.OnShutdown done") < Log.IndexOf("B.OnBoot"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_root_boots_its_entries_one_after_another_or_together(bool parallel)
    {
        var param = new BootParam { ParallelBoot = parallel };
        foreach (var name in new[] { "A", "B" })
        {
            var probe = P(name);
            // Both boots wait a frame, which leaves a gap in which the other entry can start if
            // booting is parallel.
            probe.Slow.Add("OnBoot");
            param.Add<ProbeContent>(probe);
        }

        Await(Controller.Boot(param));

        var secondStarts = Log.IndexOf("B.OnBoot");
        if (parallel)
        {
            // B has started while A was still waiting in its OnBoot.
            Assert.True(secondStarts < Log.IndexOf("A.OnBoot done"));
        }
        else
        {
            // In sequence, B waits for all of A, through its run and completion and not just its
            // OnBoot.
            Assert.True(secondStarts > Log.IndexOf("A.OnCompleteRun"));
        }

        Assert.Contains("B.OnCompleteRun", Log);
    }

    [Fact]
    public void Handlers_of_a_content_are_live_from_boot_silent_while_disabled_and_gone_after_shutdown()
    {
        var root = BootRoot(P("R"));

        Controller.EventCall.Broadcast("Ping");
        Await(root.Suspend());
        Controller.EventCall.Broadcast("Ping");
        Await(root.Resume());
        Controller.EventCall.Broadcast("Ping");
        Await(root.Shutdown());
        Controller.EventCall.Broadcast("Ping");

        // The four pings come after boot, suspend, resume and shutdown; only the first and third
        // find a live handler.
        Assert.Equal(2, Log.Count(l => l == "R.Ping"));
    }

    [Fact]
    public void Shutdown_releases_what_the_content_manages_after_its_children_and_before_its_own_hook()
    {
        var p = P("P");
        p.Children.Add(P("C"));
        var parent = BootRoot(p);
        parent.Managed.Manage(() => Log.Add("P.managed"));
        parent.Get<ProbeContent>(false)!.Managed.Manage(() => Log.Add("C.managed"));
        // Drops the boot steps, so the list below holds the shutdown alone.
        Log.Clear();

        Await(parent.Shutdown());

        // Both pre-shutdown hooks run first, from parent to child. Then C is released and shut
        // down in full before P releases what it manages, so a parent's resources outlive its
        // children.
        Assert.Equal(["P.OnPreShutdown", "C.OnPreShutdown", "C.managed", "C.OnShutdown", "P.managed", "P.OnShutdown"], Log);
        // Shutdown also cancels the token, which is how work that was handed it learns of the end.
        Assert.True(parent.Managed.CancellationToken.IsCancellationRequested);
    }

    [Fact]
    public void A_routine_of_a_content_runs_on_the_controller_and_stops_at_shutdown()
    {
        var root = BootRoot(P("R"));
        var ticks = 0;
        var routine = root.StartRoutine(Count());
        Host.Step(3);
        // Taken before the shutdown, so that any tick in the three frames after it shows up as a
        // difference.
        var seen = ticks;

        Await(root.Shutdown());
        Host.Step(3);

        Assert.True(seen >= 3);
        Assert.Equal(seen, ticks);
        Assert.False(routine.IsRunning);

        System.Collections.IEnumerator Count()
        {
            // Has no end of its own, so only the shutdown can stop the routine.
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Get_prefers_direct_children_and_GetAll_walks_the_tree_in_pre_order()
    {
        var r = P("R");
        var a = P("A");
        a.Children.Add(P("A1"));
        r.Children.Add(a);
        r.Children.Add(P("B"));
        var root = BootRoot(r);
        // Gives the tree R with children A, B and C, where A holds A1 and A2. Only A2 and C are of
        // the derived type.
        Await(root.Get<ProbeContent>(false)!.Append<OtherProbeContent>(P("A2")));
        Await(root.Append<OtherProbeContent>(P("C")));

        // A2 comes first in pre-order, but C is a direct child of the root and so wins.
        Assert.Equal("C", root.Get<OtherProbeContent>(true)!.Probe.Name);
        Assert.Equal("A2", root.Get<ProbeContent>(false)!.Get<OtherProbeContent>(false)!.Probe.Name);
        // A1 has no children, so even the deep search returns null.
        Assert.Null(root.Get<ProbeContent>(false)!.Get<ProbeContent>(false)!.Get<OtherProbeContent>(true));
        // Each content comes before its own children, and siblings follow in the order they were
        // appended.
        Assert.Equal(["A", "A1", "A2", "B", "C"], root.GetAll<ProbeContent>(true).Select(c => c.Probe.Name));
        Assert.Equal(["A2", "C"], Controller.GetAll<OtherProbeContent>().Select(c => c.Probe.Name));
        Assert.Equal(["A", "B", "C"], root.GetAll<ProbeContent>(false).Select(c => c.Probe.Name));
    }

    [Fact]
    public void A_controller_boots_once_and_disposes_its_dispatcher_when_destroyed()
    {
        BootRoot(P("R"));
        // Read before the controller is destroyed, so that the dispatcher can still be checked
        // afterwards.
        var call = Controller.EventCall;

        // The second boot throws from the call itself and not through its task; the lambda
        // discards the task, so a fault stored there would go unseen.
        var ex = Assert.Throws<InvalidOperationException>(() => { _ = Controller.Boot<ProbeContent>(P("again")); });
        Engine.EngineObject.Destroy(Controller.GameObject);
        // Runs a frame after Destroy before the results of the destruction are checked.
        Host.Step();

        Assert.Equal("already boot ContentsController", ex.Message);
        Assert.True(call.Disposed);
        Assert.Equal(1, Controller.Destroyed);
    }

    [Fact]
    public void A_parameter_of_another_type_fails_the_typed_cast()
    {
        // Created without being booted, so it has no parameter yet, and the typed view gives null
        // and not a cast error.
        var unbooted = (WrongParam)Content.Create(typeof(WrongParam));
        var wrong = Controller.Boot<WrongParam>("text");

        Assert.Null(unbooted.Typed);
        // The string is not a Probe; the failed cast comes back in the boot task and is not thrown
        // by Boot.
        Assert.IsType<InvalidCastException>(wrong.Exception!.InnerException);
    }

    private sealed class WrongParam : Content<Probe>
    {
        public Probe? Typed => Param;

        protected override Task OnBoot() => Task.FromResult(Param);
    }
}

/*
 * Tests how modules attached to a content or to the controller are told about the life steps of
 * child contents. Recording modules and content probes share one log, so its order shows who was
 * called when. The tests cover the bit mask that selects steps, the order between parent and own
 * modules, changes to a collection while it is being walked, and the difference between combined
 * and separately added modules.
 */
using Engine.Tasks;
using Tessel.Contents;

namespace Framework.Tests.Contents;

public sealed class ModuleTests : ContentFixture
{
    /// <summary>Boots, suspends, resumes, switches and shuts down a child and returns the steps a module of the mask saw.</summary>
    private List<string> StepsSeenBy(ModuleType mask)
    {
        var root = BootRoot(P("R"));
        root.Modules.Add(new RecordingModule(Log, mask));
        var child = (ProbeContent)Await(root.Append<ProbeContent>(P("C")));
        Await(child.Suspend());
        Await(child.Resume());
        var next = Await(child.Switch<ProbeContent>(P("D")));
        Await(next.Shutdown());
        // Turns "M.PreBoot(C)" into "PreBoot". Distinct keeps the first occurrence, so steps seen
        // by both C and D are listed once, in the order they first happened.
        return Log.Where(l => l.StartsWith("M.", StringComparison.Ordinal)).Select(l => l[2..l.IndexOf('(')]).Distinct().ToList();
    }

    /// <summary>
    /// A step is delivered when all bits of its number lie within the mask. Mask 5 holds 1, 4 and
    /// 5, which are PreBoot, Shutdown and PreRun; they are listed by time, not by number. Mask 0
    /// holds no step.
    /// </summary>
    [Theory]
    [InlineData(15, new[] { "PreBoot", "Boot", "PreRun", "PreEnable", "Enable", "Run", "PreSuspend", "PreDisable", "Disable", "Suspend", "PreSwitch", "PreShutdown", "Shutdown", "Switch", "EndSwitch" })]
    [InlineData(5, new[] { "PreBoot", "PreRun", "Shutdown" })]
    [InlineData(6, new[] { "Boot", "Run", "Shutdown" })]
    [InlineData(12, new[] { "Disable", "Suspend", "Shutdown" })]
    [InlineData(1 | 8, new[] { "PreBoot", "PreEnable", "Suspend" })]
    [InlineData(0, new string[0])]
    public void A_step_reaches_a_module_whose_mask_holds_every_bit_of_the_step_number(int mask, string[] expected)
    {
        Assert.Equal(expected, StepsSeenBy((ModuleType)mask));
    }

    [Fact]
    public void The_parent_chain_is_asked_before_the_content_own_modules()
    {
        var root = BootRoot(P("R"));
        Log.Clear();
        root.Modules.Add(new RecordingModule(Log, (ModuleType)15, "parent"));
        var c = P("C");
        c.OnBootExtra = content =>
        {
            // Added while the content boots, so this module is too late for PreBoot and first
            // hears of Boot, always after the parent's module.
            content.Modules.Add(new RecordingModule(Log, (ModuleType)15, "own"));
            return Task.CompletedTask;
        };

        Await(root.Append<ProbeContent>(c));

        Assert.Equal(
        [
            "parent.PreBoot(C)", "C.OnBoot", "parent.Boot(C)", "own.Boot(C)", "parent.PreRun(C)", "own.PreRun(C)",
            "parent.PreEnable(C)", "own.PreEnable(C)", "C.OnEnable", "parent.Enable(C)", "own.Enable(C)",
            "C.OnRun", "parent.Run(C)", "own.Run(C)", "C.OnCompleteRun",
        ], Log);
        Assert.Equal((ModuleType)15, root.Get<ProbeContent>(false)!.Modules.Type);
    }

    [Fact]
    public void A_module_removed_during_a_fan_out_is_not_called_again_and_leaves_the_mask()
    {
        var root = BootRoot(P("R"));
        var remover = new RecordingModule(Log, ModuleType.PreEnable, "remover");
        var removed = new RecordingModule(Log, ModuleType.Enable, "removed");
        var later = new RecordingModule(Log, (ModuleType)15, "later");
        // The mask PreEnable also holds the bits of PreBoot, so this already runs at PreBoot, the
        // first step of the child.
        remover.During = _ =>
        {
            root.Modules.Remove(removed);
            // Removal by class takes a single match, the first. With "removed" already gone that
            // is the remover itself, which explains its single log line, and "later" stays.
            root.Modules.Remove<RecordingModule>();
        };
        root.Modules.Add(remover);
        root.Modules.Add(removed);
        root.Modules.Add(later);
        Assert.Same(Controller, remover.Controller);

        Await(root.Append<ProbeContent>(P("C")));

        Assert.DoesNotContain("removed.Enable(C)", Log);
        Assert.Contains("later.Enable(C)", Log);
        Assert.Single(Log, l => l.StartsWith("remover.", StringComparison.Ordinal));
        Assert.Equal([later], root.Modules);
        Assert.Equal((ModuleType)15, root.Modules.Type);
        root.Modules.Remove(later);
        // The mask is worked out again from what remains, so the last removal brings it back to
        // None.
        Assert.Equal(ModuleType.None, root.Modules.Type);
    }

    [Fact]
    public void Collections_find_their_own_modules_only_and_ignore_removal_of_absent_classes()
    {
        var root = BootRoot(P("R"));
        var top = new RecordingModule(Log, ModuleType.Boot, "top");
        Controller.Modules.Add(top);
        var a = root.Modules.Add<Blank>();
        var b = root.Modules.Add<Blank>();

        root.Modules.Remove<Slow>();

        // Lookup stays within the collection and does not climb to the controller, where a
        // RecordingModule does exist.
        Assert.Null(root.Modules.Get<RecordingModule>());
        Assert.Same(a, root.Modules.Get<Blank>());
        Assert.Equal([a, b], root.Modules.GetModules<Blank>());
        Assert.Equal(2, root.Modules.Count);
        // Unlike lookup, the mask includes the parent chain: both Blank modules contribute None,
        // so Boot can only come from the controller's module.
        Assert.Equal(ModuleType.Boot, root.Modules.Type);
    }

    private sealed class Blank : Module
    {
        public override ModuleType Type => ModuleType.None;
    }

    /// <summary>
    /// Its PreBoot spans a frame, which shows whether other modules run during the wait or after
    /// it.
    /// </summary>
    private sealed class Slow(List<string> log, string name, ModuleType mask) : Module
    {
        public override ModuleType Type => mask;

        public override async Task OnPreBoot(Content content)
        {
            log.Add(name + " start");
            await FrameTask.NextFrame();
            log.Add(name + " end");
        }

        public override Task OnBoot(Content content)
        {
            log.Add(name + " boot");
            return Util.Successed;
        }
    }

    [Fact]
    public void A_combined_module_runs_every_inner_module_at_once_whatever_their_own_masks()
    {
        var root = BootRoot(P("R"));
        Log.Clear();
        var combined = Module.Combine(new Slow(Log, "a", ModuleType.PreBoot), new Slow(Log, "b", ModuleType.Boot));
        root.Modules.Add(combined);

        Await(root.Append<ProbeContent>(P("C")));

        // The combined mask joins the bits of PreBoot and Boot, and that value equals the step
        // number of PreShutdown.
        Assert.Equal(ModuleType.PreShutdown, combined.Type);
        // "b start" before "a end" shows that the two overlap. "a boot" appears although a's own
        // mask is only PreBoot, because the combined mask alone decides.
        Assert.Equal(["a start", "b start", "a end", "b end", "C.OnBoot", "a boot", "b boot"], Log.Take(7));
    }

    [Fact]
    public void Modules_are_told_in_order_and_a_slow_module_holds_the_next_one_back()
    {
        var root = BootRoot(P("R"));
        Log.Clear();
        root.Modules.Add(new Slow(Log, "slow", ModuleType.PreBoot));
        root.Modules.Add(new RecordingModule(Log, ModuleType.PreBoot, "next"));

        Await(root.Append<ProbeContent>(P("C")));

        // Modules added separately are awaited one by one, so "next" and the content's own boot
        // wait out the slow module's frame.
        Assert.Equal(["slow start", "slow end", "next.PreBoot(C)", "C.OnBoot"], Log.Take(4));
    }
}

/*
 * Measures appending a parent content whose boot hook appends 100 children, then shutting that
 * parent down. Setup boots one root through a ContentsController and keeps it, and each invocation
 * hangs a fresh parent under it. Nothing steps the host during a run, so Check demands that each
 * task is already complete when it is returned.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Headless;
using Tessel.Contents;

namespace Bench;

/// <summary>Booting and shutting down a content with 100 children (hooks that finish at once).</summary>
[MemoryDiagnoser]
public class FrameworkContentBenchmarks
{
    private HeadlessHost m_Host = null!;
    private Content m_Root = null!;

    [Params(false, true)]
    public bool WithModule { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.ConsoleEnabled = false;
        m_Host = new HeadlessHost();
        var controller = new GameObject("contents").AddComponent<ContentsController>();
        if (WithModule)
        {
            controller.Modules.Add(new AllSteps());
        }

        Check(controller.Boot<RootContent>(new BootParam()));
        m_Root = controller.Root!;
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [Benchmark]
    public void BootAndShutdownTreeOf100()
    {
        var boot = m_Root.Append<Parent>(null);
        // Must precede the read of Result, which would block the thread on an unfinished task.
        Check(boot);
#pragma warning disable RS0030 // Completed synchronously, checked above.
        Check(boot.Result.Shutdown());
#pragma warning restore RS0030
    }

    private static void Check(Task task)
    {
        // False for a pending, faulted or cancelled task alike; only a faulted one supplies an
        // inner exception.
        if (!task.IsCompletedSuccessfully)
        {
            throw new InvalidOperationException("expected a synchronous lifecycle", task.Exception);
        }
    }

    private sealed class Parent : Content
    {
        protected override Task OnBoot()
        {
            for (var i = 0; i < 100; i++)
            {
                Check(Append<Child>(null));
            }

            return Util.Successed;
        }
    }

    private sealed class Child : Content
    {
    }

    private sealed class AllSteps : Module
    {
        public override ModuleType Type => ModuleType.EndSwitch;
    }
}

/*
 * Supplies the test doubles and the base class for the content tests. A Probe holds the
 * instructions for one ProbeContent, which writes its hooks to the probe's log; RecordingModule
 * writes the module steps, and when a test gives it the same list the two interleave in true
 * order. TestController records what reaches the top of the tree. ContentFixture sets up a game, a
 * sink and a controller for each test, and tests usually build probes with P, boot them with
 * BootRoot, and clear the log before the part they check.
 */
using Engine;
using Engine.Headless;
using Engine.Tasks;
using Tessel.Caller;
using Tessel.Contents;

namespace Framework.Tests.Contents;

/// <summary>What a probe content is told to do, and the shared record it writes into.</summary>
public sealed class Probe(string name, List<string> log)
{
    public string Name { get; } = name;

    public List<string> Log { get; } = log;

    /// <summary>Hooks that wait a frame before finishing ("OnBoot", "OnRun", ...).</summary>
    public HashSet<string> Slow { get; } = [];

    /// <summary>A hook that throws <see cref="Failure"/>.</summary>
    public string? FailIn { get; set; }

    /// <summary>
    /// Created once per probe, so a test can check that the very same exception instance comes out.
    /// Tests also search the logs for its message.
    /// </summary>
    public Exception Failure { get; set; } = new InvalidOperationException("probe failure");

    public bool Handles { get; set; }

    /// <summary>
    /// Thrown from HandleException in place of an answer, so Handles has no effect while this is
    /// set.
    /// </summary>
    public Exception? HandlerThrows { get; set; }

    public bool RoutesExceptions { get; set; } = true;

    /// <summary>Children appended from OnBoot.</summary>
    public List<Probe> Children { get; } = [];

    /// <summary>
    /// Runs at the end of OnBoot, when the children from the list have already been appended.
    /// </summary>
    public Func<ProbeContent, Task>? OnBootExtra { get; set; }
}

/// <summary>A content that writes every hook into its probe's record.</summary>
public class ProbeContent : Content
{
    /// <summary>The probe, handed over directly or inside the entry of a boot list.</summary>
    public Probe Probe => Param switch
    {
        Probe p => p,
        SimpleParam { Value: Probe p } => p,
        _ => throw new InvalidOperationException("not a probe: " + Param),
    };

    public Tessel.Routine StartRoutine(System.Collections.IEnumerator body) => Routine(body);

    protected override bool IsHandleException => Probe.RoutesExceptions;

    protected override async Task OnBoot()
    {
        await Hook("OnBoot");
        foreach (var c in Probe.Children)
        {
            // Awaited one by one, so each child has finished its append before the next begins,
            // which keeps the log order fixed.
            await Append<ProbeContent>(c);
        }

        if (Probe.OnBootExtra is { } extra)
        {
            await extra(this);
        }
    }

    protected override Task OnEnable() => Hook("OnEnable");

    protected override Task OnRun() => Hook("OnRun");

    protected override void OnCompleteRun() => Probe.Log.Add(Probe.Name + ".OnCompleteRun");

    protected override Task OnSuspend() => Hook("OnSuspend");

    protected override Task OnDisable() => Hook("OnDisable");

    protected override void OnPreShutdown() => Probe.Log.Add(Probe.Name + ".OnPreShutdown");

    protected override Task OnShutdown() => Hook("OnShutdown");

    protected override bool HandleException(Exception ex)
    {
        // Written before the throw and the answer, so the log shows that the content was asked,
        // whatever it then does.
        Probe.Log.Add(Probe.Name + ".HandleException " + ex.Message);
        if (Probe.HandlerThrows is { } thrown)
        {
            throw thrown;
        }

        return Probe.Handles;
    }

    [Handle("Ping")]
    private void Ping() => Probe.Log.Add(Probe.Name + ".Ping");

    /// <summary>
    /// Carries out the probe's instructions for one hook: log, wait if slow, then fail if told to.
    /// A slow OnBoot on "A" writes "A.OnBoot" and a frame later "A.OnBoot done"; if it also fails,
    /// it does so after that second entry. With neither instruction it finishes within the call.
    /// </summary>
    private async Task Hook(string hook)
    {
        Probe.Log.Add(Probe.Name + "." + hook);
        if (Probe.Slow.Contains(hook))
        {
            await FrameTask.NextFrame();
            Probe.Log.Add(Probe.Name + "." + hook + " done");
        }

        if (Probe.FailIn == hook)
        {
            throw Probe.Failure;
        }
    }
}

/// <summary>
/// Gives lookups by type something to tell apart. It still counts as a ProbeContent, so searches
/// for that type find it too.
/// </summary>
public sealed class OtherProbeContent : ProbeContent
{
}

/// <summary>A module that records the steps it receives, with the content (or prev>next) they were for.</summary>
public class RecordingModule(List<string> log, ModuleType mask, string name = "M") : Module
{
    public override ModuleType Type => mask;

    /// <summary>
    /// Called in the steps that concern a single content; the three switch steps do not call it.
    /// </summary>
    public Action<Content>? During { get; set; }

    /// <summary>
    /// Contents without a probe appear under their type name, as "RootContent" does in the expected
    /// logs.
    /// </summary>
    public static string NameOf(Content c) => c is ProbeContent p ? p.Probe.Name : c.GetType().Name;

    public override Task OnPreBoot(Content content) => Note("PreBoot", content);

    public override Task OnBoot(Content content) => Note("Boot", content);

    public override Task OnPreShutdown(Content content) => Note("PreShutdown", content);

    public override Task OnShutdown(Content content) => Note("Shutdown", content);

    public override Task OnPreRun(Content content) => Note("PreRun", content);

    public override Task OnRun(Content content) => Note("Run", content);

    public override Task OnPreSuspend(Content content) => Note("PreSuspend", content);

    public override Task OnSuspend(Content content) => Note("Suspend", content);

    public override Task OnPreEnable(Content content) => Note("PreEnable", content);

    public override Task OnEnable(Content content) => Note("Enable", content);

    public override Task OnPreDisable(Content content) => Note("PreDisable", content);

    public override Task OnDisable(Content content) => Note("Disable", content);

    public override Task OnPreSwitch(Content prev, Content next) => Note("PreSwitch", prev, next);

    public override Task OnSwitch(Content prev, Content next) => Note("Switch", prev, next);

    public override Task OnEndSwitch(Content prev, Content next) => Note("EndSwitch", prev, next);

    private Task Note(string step, Content content)
    {
        // Logged before During runs, so whatever that action logs comes after the step that set it
        // off.
        log.Add($"{name}.{step}({NameOf(content)})");
        During?.Invoke(content);
        return Util.Successed;
    }

    private Task Note(string step, Content prev, Content next)
    {
        // Names both contents, for example "M.Switch(C>D)" when D takes the place of C.
        log.Add($"{name}.{step}({NameOf(prev)}>{NameOf(next)})");
        return Util.Successed;
    }
}

/// <summary>A controller whose own handler can be switched on.</summary>
public sealed class TestController : ContentsController
{
    public bool Handles { get; set; }

    public List<string> Seen { get; } = [];

    /// <summary>
    /// A count and not a flag, so that a test can tell one destroy event from two.
    /// </summary>
    public int Destroyed { get; private set; }

    protected override bool HandleException(Exception ex)
    {
        // Recorded before answering, so a declined exception is listed as well.
        Seen.Add("controller " + ex.Message);
        return Handles;
    }

    protected override void OnDestroyEvent() => Destroyed++;
}

/// <summary>A test game with a controller and a log sink for the framework log.</summary>
public abstract class ContentFixture : IDisposable
{
    /// <summary>
    /// Created by a field initializer and so ahead of the constructor body, which needs a running
    /// game for its GameObject.
    /// </summary>
    private readonly TestGame m_Game = new();

    protected ContentFixture()
    {
        // Set before the controller exists, so that framework messages land in the sink from the
        // start.
        ContentsLog.Logger = Sink;
        Controller = new GameObject("contents").AddComponent<TestController>();
    }

    protected HeadlessHost Host => m_Game.Host;

    protected TestController Controller { get; }

    protected MemoryLogSink Sink { get; } = new();

    protected List<string> Log { get; } = [];

    /// <summary>
    /// The probes of a test share one log, which is what makes the order between different contents
    /// visible.
    /// </summary>
    protected Probe P(string name) => new(name, Log);

    /// <summary>Boots a probe content as the root and waits for it.</summary>
    protected ProbeContent BootRoot(Probe probe)
    {
        // A failed boot is thrown from here, so tests that expect a failure in boot start the
        // operation themselves.
        Host.Await(Controller.Boot<ProbeContent>(probe));
        return (ProbeContent)Controller.Root!;
    }

    protected T Await<T>(Task<T> task) => Host.Await(task);

    protected void Await(Task task) => Host.Await(task);

    public void Dispose()
    {
        // The framework log's settings are the game's own, so they end with it.
        m_Game.Dispose();
        GC.SuppressFinalize(this);
    }
}

/*
 * Gives the UI tests a headless world in which panels, transitions, a stack and a queue write the
 * hooks they receive as lines of text into one log. A test creates a UIWorld, registers templates
 * with Panel, opens them through Push or a container of its own, steps the host, and then asserts
 * on the lines, the panels and the counts. The panel's open and close hooks write their line first
 * and then hand on to the base, so the log shows the order in which the framework called them.
 * UIWorld owns the game, and disposing it ends that game.
 */
using Engine;
using Engine.Headless;
using Engine.Tasks;
using Tessel.UI;

namespace Framework.Tests.UI;

/// <summary>The shared record of one test: every hook of every panel, transition and controller writes a line.</summary>
public sealed class HookLog
{
    public List<string> Lines { get; } = [];

    public void Add(string line) => Lines.Add(line);

    public void Clear() => Lines.Clear();
}

/// <summary>A transition that takes a set number of frames and writes its start and end.</summary>
public sealed class FrameTransition : Behaviour, ITransition
{
    public HookLog? Log { get; set; }

    public string Label { get; set; } = "?";

    public int ShowFrames { get; set; }

    public int HideFrames { get; set; }

    public void OnPreCreated() => Log?.Add(Label + ".PreCreated");

    public Task Show(bool open) => Play(Label + ".Show(" + open + ")", Label + ".Shown", ShowFrames);

    public Task Hide(bool close) => Play(Label + ".Hide(" + close + ")", Label + ".Hidden", HideFrames);

    /// <summary>
    /// Runs synchronously up to the first await, so the start line is in the log when Show or Hide
    /// returns. With zero frames nothing is awaited: both lines are written and the returned task
    /// is already complete.
    /// </summary>
    private async Task Play(string start, string end, int frames)
    {
        Log?.Add(start);
        if (frames > 0)
        {
            await FrameTask.Frames(frames);
        }

        Log?.Add(end);
    }
}

/// <summary>A panel that records every hook it is given, under its label.</summary>
public class ProbePanel : UIControl<object>
{
    public HookLog? Log { get; set; }

    public string Label { get; set; } = "?";

    /// <summary>The parameter the panel was created with.</summary>
    public object? Received => Param;

    public int Touched { get; set; }

    private void Write(string hook) => Log?.Add(Label + "." + hook);

    protected override Task OnCreated(object? prm)
    {
        Write("OnCreated");
        return base.OnCreated(prm);
    }

    protected override Task OnPreFront(bool open)
    {
        Write("OnPreFront(" + open + ")");
        return base.OnPreFront(open);
    }

    protected override Task OnFrontTransition(bool open)
    {
        Write("OnFrontTransition(" + open + ")");
        return base.OnFrontTransition(open);
    }

    protected override Task OnFront(bool open)
    {
        Write("OnFront(" + open + ")");
        return base.OnFront(open);
    }

    protected override Task OnPreBehind()
    {
        Write("OnPreBehind");
        return base.OnPreBehind();
    }

    protected override Task OnBehindTransition()
    {
        Write("OnBehindTransition");
        return base.OnBehindTransition();
    }

    protected override Task OnBehind()
    {
        Write("OnBehind");
        return base.OnBehind();
    }

    protected override Task OnPreClose()
    {
        Write("OnPreClose");
        return base.OnPreClose();
    }

    protected override Task OnCloseTransition()
    {
        Write("OnCloseTransition");
        return base.OnCloseTransition();
    }

    protected override Task OnClose()
    {
        Write("OnClose");
        return base.OnClose();
    }

    /// <summary>
    /// Set by the first disable and never reset, so an enable that comes before any disable writes
    /// nothing; "Enabled" in the log means the panel came back after being switched off.
    /// </summary>
    private bool m_WasDisabled;

    protected override void OnEnable()
    {
        if (m_WasDisabled)
        {
            Write("Enabled");
        }
    }

    protected override void OnDisable()
    {
        m_WasDisabled = true;
        Write("Disabled");
    }

    protected override void OnDestroy() => Write("Destroyed");
}

/// <summary>A panel that takes the back action when told to.</summary>
public sealed class BackPanel : ProbePanel, IExecuteBack
{
    public bool Accepts { get; set; }

    /// <summary>
    /// The line is written whether or not the action is taken, so a test can see that the panel was
    /// asked even when it refused.
    /// </summary>
    public bool TryBack()
    {
        Log?.Add(Label + ".TryBack");
        return Accepts;
    }
}

/// <summary>A panel whose parameter must be a string.</summary>
public sealed class TextPanel : UIControl<string>
{
}

/// <summary>A stack that records its own hooks; it can also run opens directly, bypassing its request queue.</summary>
public sealed class ProbeStack : UIStack
{
    public HookLog? Log { get; set; }

    /// <summary>
    /// Counted apart from the log, so a test that clears the lines half way still knows how many
    /// processes began and ended.
    /// </summary>
    public int Starts { get; private set; }

    public int Ends { get; private set; }

    public Task<UIInstance> OpenDirect(string path) => Open<IControl>(path, null!, null);

    protected override void OnStartProcess()
    {
        Starts++;
        Log?.Add("Stack.OnStartProcess");
    }

    protected override void OnEndProcess()
    {
        Ends++;
        Log?.Add("Stack.OnEndProcess");
    }

    protected override void OnOpen(IControl ui) => Log?.Add("Stack.OnOpen(" + Label(ui) + ")");

    protected override Task OnEndOpen()
    {
        Log?.Add("Stack.OnEndOpen");
        return base.OnEndOpen();
    }

    protected override void OnClose(IControl ui) => Log?.Add("Stack.OnClose(" + Label(ui) + ")");

    protected override Task OnEndClose()
    {
        Log?.Add("Stack.OnEndClose");
        return base.OnEndClose();
    }

    protected override Task OnEndChange()
    {
        Log?.Add("Stack.OnEndChange");
        return base.OnEndChange();
    }

    /// <summary>
    /// Falls back to the type name for a control that carries no label, so a TextPanel is recorded
    /// as "TextPanel".
    /// </summary>
    private static string Label(IControl ui) => ui is ProbePanel p ? p.Label : ui.GetType().Name;
}

/// <summary>A queue that records which panels it opened and closed.</summary>
public sealed class ProbeQueue : UIQueue
{
    public HookLog? Log { get; set; }

    /// <summary>
    /// The cast limits a logging queue to ProbePanel and its subclasses; another control would
    /// throw InvalidCastException here.
    /// </summary>
    protected override void OnOpen(IControl ui) => Log?.Add("Queue.OnOpen(" + ((ProbePanel)ui).Label + ")");

    protected override void OnClose(IControl ui) => Log?.Add("Queue.OnClose(" + ((ProbePanel)ui).Label + ")");
}

/// <summary>A headless world with panel templates "Test/A" … registered to write into one log.</summary>
public sealed class UIWorld : IDisposable
{
    /// <summary>
    /// Field and property initialisers run before the constructor body, so the host is entered and
    /// Log exists by the time the constructor creates the stack's game object.
    /// </summary>
    private readonly TestGame m_Game = new();

    public UIWorld()
    {
        Stack = new GameObject("Stack").AddComponent<ProbeStack>(s => s.Log = Log);
    }

    public HeadlessHost Host => m_Game.Host;

    public HookLog Log { get; } = new();

    public ProbeStack Stack { get; }

    /// <summary>
    /// Filled by the template's factory, so a label has no entry until its panel has been built. A
    /// second build under the same label replaces the first. Destroyed panels stay listed, which
    /// lets a test ask for IsDestroyed.
    /// </summary>
    public Dictionary<string, ProbePanel> Panels { get; } = [];

    public static string PathOf(string label) => "Test/" + label;

    /// <summary>Registers a panel template; its transition (when frames are given) writes into the same log.</summary>
    public void Panel(string label, bool deactivateInBehind = false, int? showFrames = null, int? hideFrames = null, bool back = false)
    {
        // Only the factory is registered here; the object, its components and the entry in Panels
        // come into being when the factory is called.
        Resources.RegisterTemplate(PathOf(label), () =>
        {
            var go = new GameObject(label);
            ProbePanel panel = back
                ? go.AddComponent<BackPanel>(p => Init(p, label, deactivateInBehind))
                : go.AddComponent<ProbePanel>(p => Init(p, label, deactivateInBehind));
            // One given count is enough to add a transition, and the missing one becomes 0:
            // hideFrames: 3 alone gives a show that ends at once and a hide of three frames. With
            // neither count there is no FrameTransition, hence no Show or Hide lines.
            if (showFrames is not null || hideFrames is not null)
            {
                go.AddComponent<FrameTransition>(t =>
                {
                    t.Log = Log;
                    // Panel and transition share the label, so "A.OnPreClose" from the panel and
                    // "A.Hidden" from its transition can be compared by position in the log.
                    t.Label = label;
                    t.ShowFrames = showFrames ?? 0;
                    t.HideFrames = hideFrames ?? 0;
                });
            }

            Panels[label] = panel;
            return go;
        });
    }

    private void Init(ProbePanel p, string label, bool deactivateInBehind)
    {
        p.Log = Log;
        p.Label = label;
        p.DeactivateInBehind = deactivateInBehind;
    }

    /// <summary>Pushes and steps until the panel has fully opened.</summary>
    public StackEntry Push(string label, object? prm = null)
    {
        // The cast gives access to the entry's Task. Await steps the host until that task ends,
        // and a failed open is thrown from there, so a returned entry has an opened panel.
        var entry = (StackEntry)Stack.Push(PathOf(label), prm!);
        Host.Await(entry.Task);
        return entry;
    }

    public void Dispose() => m_Game.Dispose();
}

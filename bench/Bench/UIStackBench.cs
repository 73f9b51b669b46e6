using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Headless;
using Engine.UI;
using Tessel.UI;

namespace Bench;

/// <summary>
/// Panels on the system stack as the game uses them: a push and pop of one panel that scales in and out (the whole
/// cycle, stepped frame by frame until both are done), and a frame with three panels resting on a second stack
/// while nothing animates, whose goal is no allocation.
/// </summary>
[MemoryDiagnoser]
public class UIStackBench
{
    private const string ScalingPath = "Bench/ScalingPanel";
    private const string RestingPath = "Bench/RestingPanel";

    private HeadlessHost? m_Host;
    private SystemUI? m_System;
    private DefaultUIStack? m_Resting;

    /// <summary>Frames one push-and-pop cycle took in the last setup run; printed for the report.</summary>
    public static int CycleFrames { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        m_Host = new HeadlessHost();
        m_Host.EnterMainThread();
        Resources.RegisterTemplate(ScalingPath, () => Panel(scaling: true));
        Resources.RegisterTemplate(RestingPath, () => Panel(scaling: false));
        m_System = SystemUI.Create();

        var canvas = DefaultControls.CreateCanvas("Screen", UIStyle.ReferenceResolution);
        m_Resting = GameObject.CreateUI("RestingStack", canvas.Transform).AddComponent<DefaultUIStack>();
        m_Resting.GameObject.RectTransform!.Stretch();
        for (var i = 0; i < 3; i++)
        {
            var entry = (StackEntry)m_Resting.Push(RestingPath, null!);
            m_Host.Await(entry.Task);
        }

        // Reach the steady state: layout done, every cache filled, the first cycle's pools grown.
        m_Host.Step(30);
        CycleFrames = PushPop();
        m_Host.Step(30);
        Console.WriteLine("// push and pop of one scaling panel: " + CycleFrames + " frames at 60 a second");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host?.Dispose();

    /// <summary>Push, wait until it has opened, pop, wait until it has closed; returns the frames it took.</summary>
    [Benchmark]
    public int PushPop()
    {
        var host = m_Host!;
        var stack = m_System!.Stack;
        var entry = (StackEntry)stack.Push(ScalingPath, null!);
        var frames = 0;
        while (!entry.Task.IsCompleted)
        {
            host.Step();
            frames++;
        }

        var pop = stack.Pop(1);
        while (!pop.IsCompleted)
        {
            host.Step();
            frames++;
        }

        return frames;
    }

    /// <summary>One frame of the whole engine with three resting panels (cards, labels, push-in buttons) on a stack.</summary>
    [Benchmark]
    public void IdleFrameThreePanels() => m_Host!.Step();

    private static GameObject Panel(bool scaling)
    {
        var root = GameObject.CreateUI(scaling ? "Scaling" : "Resting");
        root.RectTransform!.Stretch();
        var card = UIStyle.Card(root.Transform, "Card", new Vector2(460f, 320f), UIStyle.Blue);
        UIStyle.Label(card.Transform, "Title", "Panel", 32f, UIStyle.Ink).RectTransform.SizeDelta = new Vector2(400f, 60f);
        var yes = UIStyle.Button(card.Transform, "Yes", "Yes", new Vector2(180f, 70f), UIStyle.Green);
        yes.GameObject.RectTransform!.AnchoredPosition = new Vector2(-100f, -100f);
        var no = UIStyle.Button(card.Transform, "No", "No", new Vector2(180f, 70f), UIStyle.Red);
        no.GameObject.RectTransform!.AnchoredPosition = new Vector2(100f, -100f);
        root.AddComponent<AppUI<object>>(p => p.DeactivateInBehind = false);
        if (scaling)
        {
            root.AddComponent<UITransitionScale>(t => t.TargetRectArea = card.RectTransform);
        }

        return root;
    }
}

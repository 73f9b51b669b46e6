using Engine;
using Engine.Headless;
using Tessel.Audio;
using Tessel.UI;

namespace App.Tests.Panels;

/// <summary>
/// One test's world for the game's UI layer: the data environment's headless host, the system UI built from its
/// template, and a sound manager whose UI effects are recorded by name instead of loaded.
/// </summary>
internal sealed class AppUIWorld : IDisposable
{
    private readonly DataTestEnvironment m_Data = new();

    public AppUIWorld(bool sound = false)
    {
        Host.EnterMainThread();
        if (sound)
        {
            SoundFakes.Install(uiEffects: UISounds);
        }

        System = SystemUI.Create();
        Host.Step();
    }

    public HeadlessHost Host => m_Data.Host;

    public SystemUI System { get; }

    public DefaultUIStack Stack => System.Stack;

    public Fill Fill => System.GetComponentInChildren<Fill>()!;

    public Fader Fader => System.GetComponentInChildren<Fader>()!;

    /// <summary>The UI effects asked for, by resource name, in order.</summary>
    public List<string> UISounds { get; } = [];

    public MemoryLogSink Log => m_Data.Log;

    /// <summary>Loads the shipped tables and the player's data, in the given language.</summary>
    public void BootData(LanguageType language)
    {
        m_Data.Boot();
        m_Data.User.SaveLanguage(language);
    }

    public void Settle() => Host.RunUntil(() => !Stack.HasProcess, 120);

    /// <summary>Presses on the element, holds for some frames and releases there.</summary>
    public void Press(Component c, int holdFrames = 1) => new Hand(Host).Press(c, holdFrames);

    public void Dispose()
    {
        SoundManager.Release();
        m_Data.Dispose();
    }
}

/// <summary>A plain panel for stacks under test.</summary>
public sealed class PlainPanel : AppUI<object>
{
}

/// <summary>Builders of small panel templates for the UI layer's tests.</summary>
internal static class TestPanels
{
    /// <summary>A full-screen panel whose area scales in and out with the given times.</summary>
    public static void Scaling(string path, float show = 0.2f, float hide = 0.1f, bool deactivateInBehind = false) =>
        Resources.RegisterTemplate(path, () =>
        {
            var go = GameObject.CreateUI(path);
            go.RectTransform!.Stretch();
            var area = GameObject.CreateUI("Area", go.Transform);
            go.AddComponent<PlainPanel>(p => p.DeactivateInBehind = deactivateInBehind);
            go.AddComponent<UITransitionScale>(t =>
            {
                t.TargetRectArea = area.RectTransform;
                t.ShowDuration = show;
                t.HideDuration = hide;
            });
            return go;
        });

    public static StackEntry Push(this DefaultUIStack stack, string path) => (StackEntry)stack.Push(path, null!);
}

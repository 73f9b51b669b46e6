using System.Numerics;

namespace Engine.Headless;

/// <summary>
/// Runs the engine loop with no window and no devices: a virtual screen, a virtual pointer and keyboard,
/// a fixed delta, and frames stepped by the caller. Tests and tools drive the game through it. Each host is a game
/// of its own: hosts on different threads run side by side without seeing each other's state.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly VirtualInput m_Input = new();

    public HeadlessHost(int width = 540, int height = 960, float fixedDelta = 1f / 60f)
    {
        Graphics = new HeadlessGraphics(width, height);
        Runtime = new EngineRuntime(Graphics, m_Input);
        Application.IsHeadless = true;
        Delta = fixedDelta;
    }

    public EngineRuntime Runtime { get; }

    public HeadlessGraphics Graphics { get; }

    /// <summary>
    /// Whether frames are drawn onto <see cref="Graphics"/> (on unless turned off). Tools and benchmarks that play
    /// without looking turn it off: the device then hears nothing (no draw calls, no texts), and nothing else changes.
    /// </summary>
    public bool Drawing
    {
        get => Runtime.Renderer!.Drawing;
        set => Runtime.Renderer!.Drawing = value;
    }

    /// <summary>Seconds each stepped frame lasts.</summary>
    public float Delta { get; set; }

    public VirtualInput Input => m_Input;

    /// <summary>
    /// Makes the calling thread the game's main thread: its static entry points read this game and its
    /// synchronisation context is the loop's own. Test runners wrap test bodies in contexts of their own that catch
    /// async-void faults before the loop sees them.
    /// </summary>
    public void EnterMainThread() => Runtime.EnterThread();

    /// <summary>Runs the given number of frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Frame(Delta);
        }
    }

    /// <summary>Steps until the condition holds (checked before each frame); false if it never did within the budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Runtime.Frame(Delta);
        }

        return condition();
    }

    /// <summary>Steps until the task completes; rethrows its fault so tests see the real error.</summary>
    public T Await<T>(Task<T> task, int maxFrames = 600)
    {
        Await((Task)task, maxFrames);
#pragma warning disable RS0030 // The task has completed; reading its result cannot block.
        return task.Result;
#pragma warning restore RS0030
    }

    public void Await(Task task, int maxFrames = 600)
    {
        if (!RunUntil(() => task.IsCompleted, maxFrames))
        {
            throw new TimeoutException("Task did not complete within " + maxFrames + " frames");
        }

#pragma warning disable RS0030 // Completed above; this only rethrows the task's own fault.
        task.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }

    /// <summary>Moves the pointer, presses, releases, over as many frames as a real tap takes.</summary>
    public void Tap(Vector2 screen)
    {
        m_Input.PointerPosition = screen;
        Step();
        m_Input.PointerHeld = true;
        Step();
        m_Input.PointerHeld = false;
        Step();
    }

    /// <summary>Presses at one point, moves to another in steps, and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        m_Input.PointerPosition = from;
        Step();
        m_Input.PointerHeld = true;
        Step();
        for (var i = 1; i <= steps; i++)
        {
            m_Input.PointerPosition = Vector2.Lerp(from, to, i / (float)steps);
            Step();
        }

        m_Input.PointerHeld = false;
        Step();
    }

    /// <summary>Holds a key for one frame.</summary>
    public void PressKey(Key key)
    {
        m_Input.SetKey(key, true);
        Step();
        m_Input.SetKey(key, false);
        Step();
    }

    /// <summary>Types text as typed characters, one frame for all.</summary>
    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            m_Input.Typed.Add(rune.Value);
        }

        Step();
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>
/// The headless host's pointer and keyboard, set by tests. Like a real device it reports every press and release
/// since the last frame, so a press and release set between two frames still arrive as a tap.
/// </summary>
public sealed class VirtualInput : IInputDevice
{
    private readonly bool[] m_Keys = new bool[(int)Key.Count];
    private readonly List<bool> m_PointerChanges = [];
    private readonly List<KeyChange> m_KeyChanges = [];
    private bool m_PointerHeld;

    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld
    {
        get => m_PointerHeld;
        set
        {
            if (value != m_PointerHeld)
            {
                m_PointerHeld = value;
                m_PointerChanges.Add(value);
            }
        }
    }

    public Vector2 Wheel { get; set; }

    public List<int> Typed { get; } = [];

    public string? Clipboard { get; set; }

    public void SetKey(Key key, bool held)
    {
        if (m_Keys[(int)key] != held)
        {
            m_Keys[(int)key] = held;
            m_KeyChanges.Add(new KeyChange(key, held));
        }
    }

    /// <summary>A press and a release within one frame, as a fast click or a touchpad tap delivers them.</summary>
    public void Click()
    {
        PointerHeld = true;
        PointerHeld = false;
    }

    public void Poll(InputState state)
    {
        state.PointerPosition = PointerPosition;
        state.PointerHeld = PointerHeld;
        state.PointerChanges.AddRange(m_PointerChanges);
        m_PointerChanges.Clear();
        state.KeyChanges.AddRange(m_KeyChanges);
        m_KeyChanges.Clear();
        state.Wheel = Wheel;
        Wheel = Vector2.Zero;
        Array.Copy(m_Keys, state.KeysHeld, m_Keys.Length);
        state.TypedCodePoints.AddRange(Typed);
        Typed.Clear();
    }

    public string? GetClipboardText() => Clipboard;

    public void SetClipboardText(string text) => Clipboard = text;
}

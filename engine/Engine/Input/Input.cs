using System.Numerics;

namespace Engine;

/// <summary>The pointer (the mouse acts as the finger) and the keyboard, as seen during the current frame.</summary>
public static class Input
{
    private static readonly RuntimeLocal<Frames> s_Frames = new(static () => new Frames());

    internal static IInputDevice? Device
    {
        get => s_Frames.Value.Device;
        set => s_Frames.Value.Device = value;
    }

    private static InputState Now => s_Frames.Value.Now;

    public static Vector2 PointerPosition => Now.PointerPosition;

    public static Vector2 PointerDelta
    {
        get
        {
            var f = s_Frames.Value;
            return f.Now.PointerPosition - f.Before.PointerPosition;
        }
    }

    public static bool PointerHeld => Now.PointerHeld;

    public static bool PointerPressedThisFrame
    {
        get
        {
            var f = s_Frames.Value;
            return f.Now.PointerHeld && !f.Before.PointerHeld;
        }
    }

    public static bool PointerReleasedThisFrame
    {
        get
        {
            var f = s_Frames.Value;
            return !f.Now.PointerHeld && f.Before.PointerHeld;
        }
    }

    public static Vector2 Wheel => Now.Wheel;

    public static bool GetKey(Key key) => Now.KeysHeld[(int)key];

    public static bool GetKeyDown(Key key)
    {
        var f = s_Frames.Value;
        return f.Now.KeysHeld[(int)key] && !f.Before.KeysHeld[(int)key];
    }

    public static bool GetKeyUp(Key key)
    {
        var f = s_Frames.Value;
        return !f.Now.KeysHeld[(int)key] && f.Before.KeysHeld[(int)key];
    }

    /// <summary>Characters typed this frame, as Unicode code points (full Unicode, not only keys).</summary>
    public static IReadOnlyList<int> TypedCodePoints => Now.TypedCodePoints;

    public static string? GetClipboardText() => Device?.GetClipboardText();

    public static void SetClipboardText(string text) => Device?.SetClipboardText(text);

    internal static void Attach(EngineRuntime runtime, IInputDevice? device) => s_Frames.For(runtime).Device = device;

    internal static void Poll(EngineRuntime runtime)
    {
        var f = s_Frames.For(runtime);
        (f.Before, f.Now) = (f.Now, f.Before);
        var now = f.Now;
        now.TypedCodePoints.Clear();
        now.Wheel = Vector2.Zero;
        now.PointerChanges.Clear();
        now.KeyChanges.Clear();
        if (f.Device is null)
        {
            now.PointerPosition = f.Before.PointerPosition;
            now.PointerHeld = false;
            Array.Clear(now.KeysHeld);
            f.PointerQueue.Clear();
            f.KeyQueue.Clear();
            return;
        }

        f.Device.Poll(now);
        SpreadChanges(f);
    }

    /// <summary>
    /// A frame shows at most one change of the pointer and of each key. A press and release that came in between two
    /// frames (a fast click, a touchpad tap) are shown over two frames, in order, so a tap of any length is a tap;
    /// a change that repeats the state already shown changes nothing.
    /// </summary>
    private static void SpreadChanges(Frames f)
    {
        var now = f.Now;
        var before = f.Before;
        var pointer = f.PointerQueue;
        pointer.AddRange(now.PointerChanges);
        var taken = 0;
        while (taken < pointer.Count && pointer[taken] == before.PointerHeld)
        {
            taken++;
        }

        if (taken < pointer.Count)
        {
            now.PointerHeld = pointer[taken++];
        }

        pointer.RemoveRange(0, taken);

        var keys = f.KeyQueue;
        if (now.KeyChanges.Count == 0 && keys.Count == 0)
        {
            return;
        }

        keys.AddRange(now.KeyChanges);
        Array.Clear(f.KeyChanged);
        var kept = 0;
        for (var i = 0; i < keys.Count; i++)
        {
            var change = keys[i];
            var k = (int)change.Key;
            if (f.KeyChanged[k])
            {
                keys[kept++] = change;
            }
            else if (change.Held != before.KeysHeld[k])
            {
                now.KeysHeld[k] = change.Held;
                f.KeyChanged[k] = true;
            }
        }

        keys.RemoveRange(kept, keys.Count - kept);
    }

    /// <summary>One game's device, the input of this frame and the one before, and the changes still to show.</summary>
    private sealed class Frames
    {
        public InputState Now = new();
        public InputState Before = new();
        public IInputDevice? Device;
        public readonly List<bool> PointerQueue = [];
        public readonly List<KeyChange> KeyQueue = [];
        public readonly bool[] KeyChanged = new bool[(int)Key.Count];
    }
}

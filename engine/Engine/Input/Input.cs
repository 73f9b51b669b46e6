using System.Numerics;

namespace Engine;

/// <summary>The pointer (the mouse acts as the finger) and the keyboard, as seen during the current frame.</summary>
public static class Input
{
    private static InputState s_Now = new();
    private static InputState s_Before = new();

    // Changes the device saw that later frames still have to show, oldest first.
    private static readonly List<bool> s_PointerQueue = [];
    private static readonly List<KeyChange> s_KeyQueue = [];
    private static readonly bool[] s_KeyChanged = new bool[(int)Key.Count];

    internal static IInputDevice? Device { get; set; }

    public static Vector2 PointerPosition => s_Now.PointerPosition;

    public static Vector2 PointerDelta => s_Now.PointerPosition - s_Before.PointerPosition;

    public static bool PointerHeld => s_Now.PointerHeld;

    public static bool PointerPressedThisFrame => s_Now.PointerHeld && !s_Before.PointerHeld;

    public static bool PointerReleasedThisFrame => !s_Now.PointerHeld && s_Before.PointerHeld;

    public static Vector2 Wheel => s_Now.Wheel;

    public static bool GetKey(Key key) => s_Now.KeysHeld[(int)key];

    public static bool GetKeyDown(Key key) => s_Now.KeysHeld[(int)key] && !s_Before.KeysHeld[(int)key];

    public static bool GetKeyUp(Key key) => !s_Now.KeysHeld[(int)key] && s_Before.KeysHeld[(int)key];

    /// <summary>Characters typed this frame, as Unicode code points (full Unicode, not only keys).</summary>
    public static IReadOnlyList<int> TypedCodePoints => s_Now.TypedCodePoints;

    public static string? GetClipboardText() => Device?.GetClipboardText();

    public static void SetClipboardText(string text) => Device?.SetClipboardText(text);

    internal static void Poll()
    {
        (s_Before, s_Now) = (s_Now, s_Before);
        s_Now.TypedCodePoints.Clear();
        s_Now.Wheel = Vector2.Zero;
        s_Now.PointerChanges.Clear();
        s_Now.KeyChanges.Clear();
        if (Device is null)
        {
            s_Now.PointerPosition = s_Before.PointerPosition;
            s_Now.PointerHeld = false;
            Array.Clear(s_Now.KeysHeld);
            s_PointerQueue.Clear();
            s_KeyQueue.Clear();
            return;
        }

        Device.Poll(s_Now);
        SpreadChanges();
    }

    /// <summary>
    /// A frame shows at most one change of the pointer and of each key. A press and release that came in between two
    /// frames (a fast click, a touchpad tap) are shown over two frames, in order, so a tap of any length is a tap;
    /// a change that repeats the state already shown changes nothing.
    /// </summary>
    private static void SpreadChanges()
    {
        s_PointerQueue.AddRange(s_Now.PointerChanges);
        var taken = 0;
        while (taken < s_PointerQueue.Count && s_PointerQueue[taken] == s_Before.PointerHeld)
        {
            taken++;
        }

        if (taken < s_PointerQueue.Count)
        {
            s_Now.PointerHeld = s_PointerQueue[taken++];
        }

        s_PointerQueue.RemoveRange(0, taken);

        if (s_Now.KeyChanges.Count == 0 && s_KeyQueue.Count == 0)
        {
            return;
        }

        s_KeyQueue.AddRange(s_Now.KeyChanges);
        Array.Clear(s_KeyChanged);
        var kept = 0;
        for (var i = 0; i < s_KeyQueue.Count; i++)
        {
            var change = s_KeyQueue[i];
            var k = (int)change.Key;
            if (s_KeyChanged[k])
            {
                s_KeyQueue[kept++] = change;
            }
            else if (change.Held != s_Before.KeysHeld[k])
            {
                s_Now.KeysHeld[k] = change.Held;
                s_KeyChanged[k] = true;
            }
        }

        s_KeyQueue.RemoveRange(kept, s_KeyQueue.Count - kept);
    }

    internal static void Reset()
    {
        s_Now = new InputState();
        s_Before = new InputState();
        s_PointerQueue.Clear();
        s_KeyQueue.Clear();
    }
}

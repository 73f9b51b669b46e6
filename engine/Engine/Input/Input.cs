using System.Numerics;

namespace Engine;

/// <summary>The pointer (the mouse acts as the finger) and the keyboard, as seen during the current frame.</summary>
public static class Input
{
    private static InputState s_Now = new();
    private static InputState s_Before = new();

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
        if (Device is null)
        {
            s_Now.PointerPosition = s_Before.PointerPosition;
            s_Now.PointerHeld = false;
            Array.Clear(s_Now.KeysHeld);
            return;
        }

        Device.Poll(s_Now);
    }

    internal static void Reset()
    {
        s_Now = new InputState();
        s_Before = new InputState();
    }
}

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
        if (f.Device is null)
        {
            now.PointerPosition = f.Before.PointerPosition;
            now.PointerHeld = false;
            Array.Clear(now.KeysHeld);
            return;
        }

        f.Device.Poll(now);
    }

    /// <summary>One game's device and the input of this frame and the one before.</summary>
    private sealed class Frames
    {
        public InputState Now = new();
        public InputState Before = new();
        public IInputDevice? Device;
    }
}

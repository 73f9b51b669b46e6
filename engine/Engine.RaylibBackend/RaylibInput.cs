using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The mouse as the finger (a touch screen where there is one) and the keyboard, from raylib. Raylib keeps only
/// levels per frame, so a press and release within one frame would vanish: keys are recovered from its queue of
/// pressed keys, the left button from the display's own button events where there are any (X11).
/// </summary>
public sealed class RaylibInput : IInputDevice, IDisposable
{
    private static readonly (Key Key, KeyboardKey Raylib)[] s_Map =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.LeftShift, KeyboardKey.LeftShift),
        (Key.RightShift, KeyboardKey.RightShift), (Key.LeftControl, KeyboardKey.LeftControl),
        (Key.RightControl, KeyboardKey.RightControl), (Key.A, KeyboardKey.A), (Key.C, KeyboardKey.C), (Key.R, KeyboardKey.R),
        (Key.V, KeyboardKey.V), (Key.X, KeyboardKey.X), (Key.Z, KeyboardKey.Z), (Key.Q, KeyboardKey.Q), (Key.E, KeyboardKey.E),
        (Key.F1, KeyboardKey.F1), (Key.F12, KeyboardKey.F12),
    ];

    private static readonly Dictionary<int, Key> s_FromRaylib = BuildReverseMap();

    private readonly X11ButtonEvents? m_ButtonEvents = X11ButtonEvents.TryOpen();
    private readonly List<bool> m_ButtonChanges = [];

    public void Poll(InputState state)
    {
        var h = Raylib.GetScreenHeight();
        if (Raylib.GetTouchPointCount() > 0)
        {
            var t = Raylib.GetTouchPosition(0);
            state.PointerPosition = new Vector2(t.X, h - t.Y);
            state.PointerHeld = true;
        }
        else
        {
            var m = Raylib.GetMousePosition();
            state.PointerPosition = new Vector2(m.X, h - m.Y);
            state.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
            KeepFastClick(state);
        }

        var wheel = Raylib.GetMouseWheelMoveV();
        state.Wheel = new Vector2(wheel.X, wheel.Y);
        foreach (var (key, rk) in s_Map)
        {
            state.KeysHeld[(int)key] = Raylib.IsKeyDown(rk);
        }

        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            // Pressed and already up again, without a release raylib could see: both happened since the last frame.
            if (s_FromRaylib.TryGetValue(k, out var key) && !Raylib.IsKeyDown((KeyboardKey)k) && !Raylib.IsKeyReleased((KeyboardKey)k))
            {
                state.KeyChanges.Add(new KeyChange(key, true));
                state.KeyChanges.Add(new KeyChange(key, false));
            }
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            state.TypedCodePoints.Add(c);
        }
    }

    public void Dispose() => m_ButtonEvents?.Dispose();

    // A click raylib saw nothing of, while the display saw the button go down and up again over the window.
    private void KeepFastClick(InputState state)
    {
        if (m_ButtonEvents is null)
        {
            return;
        }

        m_ButtonChanges.Clear();
        m_ButtonEvents.Drain(m_ButtonChanges);
        if (state.PointerHeld || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsCursorOnScreen())
        {
            return;
        }

        var press = m_ButtonChanges.IndexOf(true);
        if (press >= 0 && m_ButtonChanges.IndexOf(false, press) > press)
        {
            state.PointerChanges.Add(true);
            state.PointerChanges.Add(false);
        }
    }

    private static Dictionary<int, Key> BuildReverseMap()
    {
        var map = new Dictionary<int, Key>();
        foreach (var (key, rk) in s_Map)
        {
            map[(int)rk] = key;
        }

        return map;
    }

    public string? GetClipboardText() => Raylib.GetClipboardText_();

    public void SetClipboardText(string text) => Raylib.SetClipboardText(text);
}

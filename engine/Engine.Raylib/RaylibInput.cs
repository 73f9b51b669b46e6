/*
 * Fills the engine's input state from raylib once per Poll and passes clipboard text through.
 * Pointer, wheel and mapped keys are overwritten with their current values, while typed characters
 * are appended. Positions are flipped from raylib's top-left origin to the engine's lower-left
 * one.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>The mouse as the finger (a touch screen where there is one) and the keyboard, from raylib.</summary>
public sealed class RaylibInput : IInputDevice
{
    /// <summary>
    /// Poll writes the held state of the keys listed here and no others, so a key the game starts
    /// to use needs an entry.
    /// </summary>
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

    public void Poll(InputState state)
    {
        var h = Raylib.GetScreenHeight();
        // A touch takes precedence over the mouse, and only the first finger counts. Its presence
        // is the press; once it lifts, the mouse branch decides again.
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
        }

        var wheel = Raylib.GetMouseWheelMoveV();
        state.Wheel = new Vector2(wheel.X, wheel.Y);
        foreach (var (key, rk) in s_Map)
        {
            state.KeysHeld[(int)key] = Raylib.IsKeyDown(rk);
        }

        // raylib queues typed characters and returns 0 when the queue is empty, so the loop
        // collects several typed within one frame, in order.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            state.TypedCodePoints.Add(c);
        }
    }

    public string? GetClipboardText() => Raylib.GetClipboardText_();

    public void SetClipboardText(string text) => Raylib.SetClipboardText(text);
}

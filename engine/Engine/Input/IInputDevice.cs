using System.Numerics;

namespace Engine;

/// <summary>Keys the game and the text inputs use.</summary>
public enum Key
{
    None,
    Escape,
    Space,
    Enter,
    Backspace,
    Delete,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    A,
    C,
    R,
    V,
    X,
    Z,
    Q,
    E,
    F1,
    F12,
    Count,
}

/// <summary>The state of the pointer and keyboard for one frame, filled in by a backend.</summary>
public sealed class InputState
{
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public bool PointerPresent = true;
    public Vector2 Wheel;
    public readonly bool[] KeysHeld = new bool[(int)Key.Count];
    public readonly List<int> TypedCodePoints = [];
    public string? Clipboard;
}

/// <summary>A source of input: the real mouse and keyboard, or a virtual one in the headless host.</summary>
public interface IInputDevice
{
    /// <summary>Fills the state for this frame (positions in screen pixels, origin lower left).</summary>
    void Poll(InputState state);

    string? GetClipboardText();

    void SetClipboardText(string text);
}

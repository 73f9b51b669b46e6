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

/// <summary>
/// The state of the pointer and keyboard for one frame, filled in by a backend: the held states as they are now and,
/// where the backend sees them, every press and release since the last poll in the order they happened. A press
/// and release that both fall between two polls leave the held state unchanged, so only the changes keep such a tap.
/// </summary>
public sealed class InputState
{
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public bool PointerPresent = true;
    public Vector2 Wheel;
    public readonly bool[] KeysHeld = new bool[(int)Key.Count];
    public readonly List<int> TypedCodePoints = [];
    public string? Clipboard;

    /// <summary>Presses (true) and releases (false) of the pointer since the last poll, oldest first.</summary>
    public readonly List<bool> PointerChanges = [];

    /// <summary>Presses and releases of keys since the last poll, oldest first.</summary>
    public readonly List<KeyChange> KeyChanges = [];
}

/// <summary>One press (<see cref="Held"/> true) or release of a key.</summary>
public readonly record struct KeyChange(Key Key, bool Held);

/// <summary>A source of input: the real mouse and keyboard, or a virtual one in the headless host.</summary>
public interface IInputDevice
{
    /// <summary>Fills the state for this frame (positions in screen pixels, origin lower left).</summary>
    void Poll(InputState state);

    string? GetClipboardText();

    void SetClipboardText(string text);
}

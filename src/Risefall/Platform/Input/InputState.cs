using System.Numerics;

namespace Risefall.Platform;

/// <summary>Keys the game listens to. Escape is the back key. The values are stored (key bindings): new keys
/// go at the end.</summary>
public enum Key : byte
{
    None,
    Escape,
    Space,
    Enter,
    F11,
    F12,
    P,
    R,
    Left,
    Right,
    Up,
    Down,
    Tab,
    M,
    D1,
    D2,
    D3,
    A,
    B,
    C,
    D,
    E,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    N,
    O,
    Q,
    S,
    T,
    U,
    V,
    W,
    X,
    Y,
    Z,
    D0,
    D4,
    D5,
    D6,
    D7,
    D8,
    D9,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    Backspace,
    Delete,
    Insert,
    Home,
    End,
    PageUp,
    PageDown,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    Comma,
    Period,
    Minus,
    Plus,
    Slash,
    Semicolon,
    Quote,
    OpenBracket,
    CloseBracket,
    Backslash,
    Tilde,
}

/// <summary>The buttons of a gamepad as the game sees them. The left stick comes as the four Stick
/// directions: pressed when it is pushed past its dead zone, and again while held, as a key repeats.</summary>
public enum PadButton : byte
{
    A,
    B,
    X,
    Y,
    Start,
    Back,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    StickUp,
    StickDown,
    StickLeft,
    StickRight,
}

/// <summary>What the player used last: the hints show its keys or buttons.</summary>
public enum InputDevice : byte
{
    Pointer,
    Keyboard,
    Pad,
}

/// <summary>The pointer's picture, which the game chooses and the host shows.</summary>
public enum CursorShape : byte
{
    Arrow,
    Hand,
}

/// <summary>What the host saw of the input during one frame, handed to the engine as a value
/// (a struct, so a frame's input costs no allocation).</summary>
public readonly record struct FrameInput
{
    private readonly IReadOnlyList<Key>? keysReleased;
    private readonly IReadOnlyList<Key>? keysPressed;
    private readonly string? textTyped;
    private readonly IReadOnlyList<PadButton>? padPressed;

    public FrameInput()
    {
    }

    /// <summary>Pointer position in screen pixels, origin at the bottom left.</summary>
    public Vector2 PointerPosition { get; init; }
    public bool PointerHeld { get; init; }
    public bool PointerPressed { get; init; }
    public bool PointerReleased { get; init; }

    /// <summary>Fingers on the screen; null for a mouse, which counts one while its button is down.</summary>
    public int? TouchCount { get; init; }

    public IReadOnlyList<Key> KeysReleased { get => keysReleased ?? Array.Empty<Key>(); init => keysReleased = value; }

    /// <summary>Keys that went down this frame (a key held down counts once, not on every repeat).</summary>
    public IReadOnlyList<Key> KeysPressed { get => keysPressed ?? Array.Empty<Key>(); init => keysPressed = value; }

    /// <summary>A pad was unplugged this frame.</summary>
    public bool PadUnplugged { get; init; }

    /// <summary>Gamepad buttons that went down this frame, of any pad.</summary>
    public IReadOnlyList<PadButton> PadPressed { get => padPressed ?? Array.Empty<PadButton>(); init => padPressed = value; }

    /// <summary>Characters typed this frame, in order, as the keyboard layout gives them; '\b' is a backspace
    /// and '\r' the Enter key.</summary>
    public string TextTyped { get => textTyped ?? ""; init => textTyped = value; }
}

/// <summary>The input of the current frame, as the game reads it.</summary>
/// <summary>A text field that has the keyboard: the back key ends its typing instead of acting on the game.</summary>
public interface ITextCapture
{
    void CancelCapture();
}

public sealed class InputState
{
    private FrameInput current = new();
    private bool typingAtSample;

    /// <summary>The text field being typed in, if any. While one is (or was when the frame began), the keys
    /// belong to it: <see cref="KeyPressed"/> and <see cref="KeyReleased"/> answer false for every key but
    /// Escape, which ends the typing.</summary>
    public ITextCapture? TextCapture { get; set; }

    /// <summary>The keys of this frame went to a text field, not to the game.</summary>
    public bool KeysTakenByText => typingAtSample || TextCapture is not null;

    /// <summary>The primary pointer went down this frame.</summary>
    public bool PointerPressed => current.PointerPressed;

    /// <summary>The primary pointer went up this frame.</summary>
    public bool PointerReleased => current.PointerReleased;

    public bool PointerHeld => current.PointerHeld;

    /// <summary>Screen pixels, origin at the bottom left.</summary>
    public Vector2 PointerPosition => current.PointerPosition;

    /// <summary>Fingers on the screen (<see cref="FrameInput.TouchCount"/>); a mouse counts 1 while its button
    /// is down, else 0.</summary>
    public int TouchCount => current.TouchCount ?? (current.PointerHeld || current.PointerPressed ? 1 : 0);

    public bool KeyReleased(Key key) => ForGame(key) && Contains(current.KeysReleased, key);

    // Escape stays the back key while typing: it is how the typing ends.
    private bool ForGame(Key key) => key == Key.Escape || !KeysTakenByText;

    // An index loop: Contains over the interface would allocate an enumerator.
    private static bool Contains(IReadOnlyList<Key> keys, Key key)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] == key)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Set by the game each frame; the desktop host shows it.</summary>
    public CursorShape Cursor { get; set; }

    public bool KeyPressed(Key key) => ForGame(key) && Contains(current.KeysPressed, key);

    /// <summary>The keys that went down this frame whoever has them, for a control that waits for any key.</summary>
    public IReadOnlyList<Key> RawKeysPressed => current.KeysPressed;

    /// <summary>A gamepad button went down this frame (never while a text field has the input).</summary>
    public bool PadPressed(PadButton button)
    {
        var pad = current.PadPressed;
        if (KeysTakenByText)
        {
            return false;
        }
        for (var i = 0; i < pad.Count; i++)
        {
            if (pad[i] == button)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A pad was unplugged this frame: a game in play pauses.</summary>
    public bool PadUnplugged => current.PadUnplugged;

    /// <summary>The pad buttons of this frame whoever has them.</summary>
    public IReadOnlyList<PadButton> RawPadPressed => current.PadPressed;

    /// <summary>What the player used last; starts as the pointer.</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>Whether any key went down this frame (none while a text field has the keys).</summary>
    public bool AnyKeyPressed => (current.KeysPressed.Count > 0 || current.PadPressed.Count > 0) && !KeysTakenByText;

    /// <summary>
    /// Replaces the pointer for the rest of this frame, so that the keyboard can play through the very code
    /// the pointer drives. UI clicks have already been taken at frame step 1 and do not see it.
    /// </summary>
    public void SteerPointer(Vector2 screen, bool pressed, bool held, bool released) =>
        current = current with { PointerPosition = screen, PointerPressed = pressed, PointerHeld = held, PointerReleased = released };

    /// <summary>Characters typed this frame (see <see cref="FrameInput.TextTyped"/>).</summary>
    public string TextTyped => current.TextTyped;

    internal void Sample(FrameInput input)
    {
        current = input;
        typingAtSample = TextCapture is not null;
        if (input.PadPressed.Count > 0)
        {
            LastDevice = InputDevice.Pad;
        }
        else if (input.KeysPressed.Count > 0)
        {
            LastDevice = InputDevice.Keyboard;
        }
        else if (input.PointerPressed)
        {
            LastDevice = InputDevice.Pointer;
        }
    }
}

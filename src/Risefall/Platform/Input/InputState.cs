using System.Numerics;

namespace Risefall.Platform;

/// <summary>Keys the game listens to. Escape is the back key.</summary>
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
}

/// <summary>The pointer's picture, which the game chooses and the host shows.</summary>
public enum CursorShape : byte
{
    Arrow,
    Hand,
}

/// <summary>What the host saw of the input during one frame, handed to the engine as a value.</summary>
public sealed record FrameInput
{
    /// <summary>Pointer position in screen pixels, origin at the bottom left.</summary>
    public Vector2 PointerPosition { get; init; }
    public bool PointerHeld { get; init; }
    public bool PointerPressed { get; init; }
    public bool PointerReleased { get; init; }

    /// <summary>Fingers on the screen; null for a mouse, which counts one while its button is down.</summary>
    public int? TouchCount { get; init; }

    public IReadOnlyList<Key> KeysReleased { get; init; } = Array.Empty<Key>();

    /// <summary>Keys that went down this frame (a key held down counts once, not on every repeat).</summary>
    public IReadOnlyList<Key> KeysPressed { get; init; } = Array.Empty<Key>();
    /// <summary>Characters typed this frame, in order, as the keyboard layout gives them; '\b' is a backspace
    /// and '\r' the Enter key.</summary>
    public string TextTyped { get; init; } = "";
}

/// <summary>The input of the current frame, as the game reads it.</summary>
public sealed class InputState
{
    private FrameInput current = new();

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

    public bool KeyReleased(Key key) => current.KeysReleased.Contains(key);

    /// <summary>Set by the game each frame; the desktop host shows it.</summary>
    public CursorShape Cursor { get; set; }

    public bool KeyPressed(Key key) => current.KeysPressed.Contains(key);

    /// <summary>Whether any key went down this frame.</summary>
    public bool AnyKeyPressed => current.KeysPressed.Count > 0;

    /// <summary>
    /// Replaces the pointer for the rest of this frame, so that the keyboard can play through the very code
    /// the pointer drives. UI clicks have already been taken at frame step 1 and do not see it.
    /// </summary>
    public void SteerPointer(Vector2 screen, bool pressed, bool held, bool released) =>
        current = current with { PointerPosition = screen, PointerPressed = pressed, PointerHeld = held, PointerReleased = released };
    /// <summary>Characters typed this frame (see <see cref="FrameInput.TextTyped"/>).</summary>
    public string TextTyped => current.TextTyped;

    internal void Sample(FrameInput input) => current = input;
}

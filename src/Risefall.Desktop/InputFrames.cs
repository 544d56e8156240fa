using Risefall.Platform;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Risefall.Desktop;

/// <summary>
/// Turns what happened to the keys and the left button since the last frame into that frame's
/// <see cref="FrameInput"/>. Presses and releases come from events when there are any, so a tap that goes
/// down and up between two frames still counts; otherwise the button is polled. Nothing reaches the game
/// while the window is inactive, and a drag that was going on then is let go.
/// </summary>
internal sealed class InputFrames
{
    private static readonly Dictionary<XnaKeys, Key> GameKeys = MakeGameKeys();

    // Every key of the game by its name, the few that MonoGame names otherwise by hand; the keypad's digits
    // are the digits.
    private static Dictionary<XnaKeys, Key> MakeGameKeys()
    {
        var map = new Dictionary<XnaKeys, Key>
        {
            [XnaKeys.Back] = Key.Backspace,
            [XnaKeys.OemComma] = Key.Comma,
            [XnaKeys.OemPeriod] = Key.Period,
            [XnaKeys.OemMinus] = Key.Minus,
            [XnaKeys.OemPlus] = Key.Plus,
            [XnaKeys.OemQuestion] = Key.Slash,
            [XnaKeys.OemSemicolon] = Key.Semicolon,
            [XnaKeys.OemQuotes] = Key.Quote,
            [XnaKeys.OemOpenBrackets] = Key.OpenBracket,
            [XnaKeys.OemCloseBrackets] = Key.CloseBracket,
            [XnaKeys.OemPipe] = Key.Backslash,
            [XnaKeys.OemTilde] = Key.Tilde,
        };
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key != Key.None && Enum.TryParse<XnaKeys>(key.ToString(), out var xna))
            {
                map.TryAdd(xna, key);
            }
        }
        for (var d = 0; d <= 9; d++)
        {
            map[XnaKeys.NumPad0 + d] = Enum.Parse<Key>("D" + d);
        }
        return map;
    }

    private readonly HashSet<XnaKeys> down = new();
    private readonly List<Key> released = new();
    private readonly List<Key> pressed = new();
    private bool pointerHeld;
    private bool wasDown;
    private System.Numerics.Vector2 pointer;
    private bool enterTakenByAlt;

    /// <summary>Set by the frame that saw F11 or Alt+Enter pressed.</summary>
    public bool ToggleFullscreen { get; private set; }

    /// <summary>Set by the frame that saw F12 pressed.</summary>
    public bool Screenshot { get; private set; }

    /// <param name="buttons">Left-button events with their positions, or null where events cannot be had.</param>
    /// <param name="mouse">Where the pointer is now.</param>
    /// <param name="mouseDown">Whether the button is down now, for polling.</param>
    public FrameInput Next(bool active, IReadOnlyList<(XnaKeys Key, bool Down)> keys,
        IReadOnlyList<(bool Down, System.Numerics.Vector2 At)>? buttons, System.Numerics.Vector2 mouse, bool mouseDown)
    {
        ToggleFullscreen = false;
        Screenshot = false;
        if (!active)
        {
            down.Clear();
            enterTakenByAlt = false;
            wasDown = mouseDown;
            if (!pointerHeld)
            {
                return new FrameInput { PointerPosition = pointer };
            }
            pointerHeld = false;
            return new FrameInput { PointerPosition = pointer, PointerReleased = true };
        }

        released.Clear();
        pressed.Clear();
        for (var i = 0; i < keys.Count; i++)
        {
            var (key, isDown) = keys[i];
            if (isDown)
            {
                // Key repeat sends more downs; only the first one acts.
                if (down.Add(key) && !OnPress(key) && GameKeys.TryGetValue(key, out var k))
                {
                    pressed.Add(k);
                }
            }
            else
            {
                down.Remove(key);
                if (key == XnaKeys.Enter && enterTakenByAlt)
                {
                    // The Enter of Alt+Enter belongs to the window, not to the game.
                    enterTakenByAlt = false;
                }
                else if (GameKeys.TryGetValue(key, out var k))
                {
                    released.Add(k);
                }
            }
        }

        var pressedNow = false;
        var releasedNow = false;
        pointer = mouse;
        if (buttons is not null)
        {
            for (var i = 0; i < buttons.Count; i++)
            {
                var (isDown, at) = buttons[i];
                if (isDown && !pointerHeld)
                {
                    pressedNow = true;
                    pointerHeld = true;
                    pointer = at;
                }
                else if (!isDown && pointerHeld)
                {
                    releasedNow = true;
                    pointerHeld = false;
                    pointer = at;
                }
            }
        }
        else
        {
            pressedNow = mouseDown && !pointerHeld && !wasDown;
            releasedNow = !mouseDown && pointerHeld;
            pointerHeld = pressedNow || (pointerHeld && mouseDown);
        }
        wasDown = mouseDown;

        return new FrameInput
        {
            PointerPosition = pointer,
            PointerHeld = pointerHeld,
            PointerPressed = pressedNow,
            PointerReleased = releasedNow,
            // Copies only on the rare frames that press or release a key.
            KeysReleased = released.Count == 0 ? Array.Empty<Key>() : released.ToArray(),
            KeysPressed = pressed.Count == 0 ? Array.Empty<Key>() : pressed.ToArray(),
        };
    }

    /// <summary>Answers true when the window takes the key for itself (Alt+Enter).</summary>
    private bool OnPress(XnaKeys key)
    {
        var alt = down.Contains(XnaKeys.LeftAlt) || down.Contains(XnaKeys.RightAlt);
        if (key == XnaKeys.F11 || (key == XnaKeys.Enter && alt))
        {
            ToggleFullscreen = true;
            enterTakenByAlt |= key == XnaKeys.Enter;
        }
        if (key == XnaKeys.F12)
        {
            Screenshot = true;
        }
        return key == XnaKeys.Enter && alt;
    }
}

using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Risefall.Platform;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Risefall.Desktop;

/// <summary>
/// Turns the window's mouse and key events into one <see cref="FrameInput"/> per frame. Presses and
/// releases are taken from events, so a quick tap between two frames still counts; positions are
/// back-buffer pixels with the origin at the bottom left. Nothing reaches the game while the window is inactive.
/// </summary>
internal sealed class DesktopInput
{
    private static readonly Dictionary<XnaKeys, Key> GameKeys = new()
    {
        [XnaKeys.Escape] = Key.Escape,
        [XnaKeys.Space] = Key.Space,
        [XnaKeys.Enter] = Key.Enter,
        [XnaKeys.F11] = Key.F11,
        [XnaKeys.F12] = Key.F12,
        [XnaKeys.P] = Key.P,
        [XnaKeys.R] = Key.R,
    };

    private readonly object gate = new();
    private readonly List<(XnaKeys Key, bool Down)> keyEvents = new();
    private readonly HashSet<XnaKeys> down = new();
    private readonly List<Key> released = new();
    private readonly bool buttonEvents;
    private bool pointerHeld;
    private ButtonState previousButton;
    private System.Numerics.Vector2 pointer;
    private bool enterTakenByAlt;

    public DesktopInput(GameWindow window)
    {
        window.KeyDown += (_, e) => Add(e.Key, true);
        window.KeyUp += (_, e) => Add(e.Key, false);
        buttonEvents = Sdl.TryWatchMouseButtons();
    }

    /// <summary>Set by the frame that saw F11 or Alt+Enter pressed.</summary>
    public bool ToggleFullscreen { get; private set; }

    /// <summary>Set by the frame that saw F12 pressed.</summary>
    public bool Screenshot { get; private set; }

    private void Add(XnaKeys key, bool isDown)
    {
        lock (gate)
        {
            keyEvents.Add((key, isDown));
        }
    }

    /// <param name="toPixels">Window coordinates (y down) to back-buffer pixels (y up).</param>
    public FrameInput Read(bool active, Func<int, int, System.Numerics.Vector2> toPixels)
    {
        ToggleFullscreen = false;
        Screenshot = false;
        released.Clear();
        (XnaKeys Key, bool Down)[] keys;
        lock (gate)
        {
            keys = keyEvents.ToArray();
            keyEvents.Clear();
        }
        var buttons = new List<(bool Down, int X, int Y)>();
        while (Sdl.MouseButtons.TryDequeue(out var b))
        {
            buttons.Add(b);
        }
        var mouse = Mouse.GetState();

        if (!active)
        {
            down.Clear();
            enterTakenByAlt = false;
            previousButton = mouse.LeftButton;
            if (!pointerHeld)
            {
                return new FrameInput { PointerPosition = pointer };
            }
            // A drag cannot go on while the window is away; let go where the pointer was last seen.
            pointerHeld = false;
            return new FrameInput { PointerPosition = pointer, PointerReleased = true };
        }

        foreach (var (key, isDown) in keys)
        {
            if (isDown)
            {
                // Key repeat sends more downs; only the first one acts.
                if (down.Add(key))
                {
                    OnPress(key);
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
        pointer = toPixels(mouse.X, mouse.Y);
        if (buttonEvents)
        {
            foreach (var (isDown, x, y) in buttons)
            {
                if (isDown && !pointerHeld)
                {
                    pressedNow = true;
                    pointerHeld = true;
                    pointer = toPixels(x, y);
                }
                else if (!isDown && pointerHeld)
                {
                    releasedNow = true;
                    pointerHeld = false;
                    pointer = toPixels(x, y);
                }
            }
        }
        else
        {
            var isDown = mouse.LeftButton == ButtonState.Pressed;
            pressedNow = isDown && !pointerHeld && previousButton == ButtonState.Released;
            releasedNow = !isDown && pointerHeld;
            pointerHeld = pressedNow || (pointerHeld && isDown);
        }
        previousButton = mouse.LeftButton;

        return new FrameInput
        {
            PointerPosition = pointer,
            PointerHeld = pointerHeld,
            PointerPressed = pressedNow,
            PointerReleased = releasedNow,
            KeysReleased = released.ToArray(),
        };
    }

    private void OnPress(XnaKeys key)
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
    }
}

using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Risefall.Platform;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Risefall.Desktop;

/// <summary>Collects the window's key events and SDL's mouse-button events between two frames and hands
/// them to an <see cref="InputFrames"/>, which makes the frame's input; the pads are polled through SDL's
/// game controllers into a <see cref="PadFrames"/>.</summary>
internal sealed class DesktopInput
{
    private readonly object gate = new();
    private readonly List<(XnaKeys Key, bool Down)> keyEvents = new();
    // Swapped with the events under the lock and reused, so reading a frame allocates nothing.
    private readonly List<(XnaKeys Key, bool Down)> keysTaken = new();
    private readonly List<(bool Down, System.Numerics.Vector2 At)> buttons = new();
    private readonly System.Text.StringBuilder typed = new();
    private readonly bool buttonEvents;
    private readonly InputFrames frames = new();
    private readonly PadFrames padFrames = new();
    private readonly GamePadState[] padStates = new GamePadState[Math.Max(GamePad.MaximumGamePadCount, 1)];

    public DesktopInput(GameWindow window)
    {
        window.KeyDown += (_, e) => Add(e.Key, true);
        window.KeyUp += (_, e) => Add(e.Key, false);
        window.TextInput += (_, e) => AddText(e.Character);
        buttonEvents = Sdl.TryWatchMouseButtons();
    }

    public bool ToggleFullscreen => frames.ToggleFullscreen;

    public bool Screenshot => frames.Screenshot;

    private void Add(XnaKeys key, bool isDown)
    {
        lock (gate)
        {
            keyEvents.Add((key, isDown));
        }
    }

    private void AddText(char ch)
    {
        lock (gate)
        {
            typed.Append(ch);
        }
    }

    /// <param name="toPixels">Window coordinates (y down) to the game's pixels (y up).</param>
    /// <summary>A pad was plugged in (true) or out (false) in the last frame read, for the log.</summary>
    public bool? PadChange { get; private set; }

    public FrameInput Read(bool active, Func<int, int, System.Numerics.Vector2> toPixels, double now)
    {
        keysTaken.Clear();
        string text;
        lock (gate)
        {
            keysTaken.AddRange(keyEvents);
            keyEvents.Clear();
            text = typed.Length == 0 ? "" : typed.ToString();
            typed.Clear();
        }
        var keys = keysTaken;
        buttons.Clear();
        while (Sdl.MouseButtons.TryDequeue(out var b))
        {
            buttons.Add((b.Down, toPixels(b.X, b.Y)));
        }
        var mouse = Mouse.GetState();
        var frame = frames.Next(active, keys, buttonEvents ? buttons : null, toPixels(mouse.X, mouse.Y), mouse.LeftButton == ButtonState.Pressed);
        for (var i = 0; i < padStates.Length; i++)
        {
            padStates[i] = GamePad.GetState(i);
        }
        var pad = padFrames.Next(active, padStates, now);
        PadChange = padFrames.Lost ? false : padFrames.Found ? true : null;
        if (pad.Count > 0 || padFrames.Lost)
        {
            frame = frame with { PadPressed = pad, PadUnplugged = padFrames.Lost };
        }
        return active && text.Length > 0 ? frame with { TextTyped = text } : frame;
    }
}

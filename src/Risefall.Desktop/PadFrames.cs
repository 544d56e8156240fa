using Microsoft.Xna.Framework.Input;
using Risefall.Platform;

namespace Risefall.Desktop;

/// <summary>
/// Turns the states of the pads SDL knows into the buttons that went down since the last frame. Every pad
/// counts, whichever index it has. A pad seen for the first time (plugged in) takes its state as it is, so
/// a button held while plugging it in does not press; a pad that goes (unplugged) forgets what it held and
/// is reported, so a game in play can pause. The left stick and the triggers press past half way; the stick
/// repeats while it is held, as a key does.
/// </summary>
internal sealed class PadFrames
{
    public const float Threshold = 0.5f;
    public const double RepeatDelay = 0.4;
    public const double RepeatEvery = 0.12;

    private static readonly (Buttons Button, PadButton As)[] Plain =
    [
        (Buttons.A, PadButton.A), (Buttons.B, PadButton.B), (Buttons.X, PadButton.X), (Buttons.Y, PadButton.Y),
        (Buttons.Start, PadButton.Start), (Buttons.Back, PadButton.Back),
        (Buttons.LeftShoulder, PadButton.LeftShoulder), (Buttons.RightShoulder, PadButton.RightShoulder),
        (Buttons.DPadUp, PadButton.DPadUp), (Buttons.DPadDown, PadButton.DPadDown),
        (Buttons.DPadLeft, PadButton.DPadLeft), (Buttons.DPadRight, PadButton.DPadRight),
    ];

    private readonly List<Pad?> pads = new();
    private readonly List<PadButton> pressed = new();

    /// <summary>Set by a frame in which a pad was unplugged.</summary>
    public bool Lost { get; private set; }

    /// <summary>Set by a frame in which a pad was plugged in.</summary>
    public bool Found { get; private set; }

    /// <param name="states">Each pad index's state this frame (not connected where there is none).</param>
    /// <param name="now">Real time in seconds, for the stick's repeat.</param>
    public IReadOnlyList<PadButton> Next(bool active, IReadOnlyList<GamePadState> states, double now)
    {
        pressed.Clear();
        Lost = false;
        Found = false;
        while (pads.Count < states.Count)
        {
            pads.Add(null);
        }
        for (var i = 0; i < states.Count; i++)
        {
            var state = states[i];
            if (!state.IsConnected)
            {
                Lost |= pads[i] is not null;
                pads[i] = null;
                continue;
            }
            var held = Held(state);
            if (pads[i] is not { } pad)
            {
                Found = true;
                pads[i] = new Pad { Held = held };
                continue;
            }
            for (var b = 0; b < ButtonCount; b++)
            {
                var bit = 1u << b;
                if ((held & bit) == 0)
                {
                    continue;
                }
                var button = (PadButton)b;
                if ((pad.Held & bit) == 0)
                {
                    Add(button, active);
                    pad.RepeatAt[b] = now + RepeatDelay;
                }
                else if (IsStick(button) && now >= pad.RepeatAt[b])
                {
                    Add(button, active);
                    pad.RepeatAt[b] = now + RepeatEvery;
                }
            }
            pad.Held = held;
        }
        return pressed.Count == 0 ? Array.Empty<PadButton>() : pressed.ToArray();
    }

    // An inactive window takes no input, but follows the pads so nothing presses when it comes back.
    private void Add(PadButton button, bool active)
    {
        if (active)
        {
            pressed.Add(button);
        }
    }

    private static bool IsStick(PadButton b) => b is PadButton.StickUp or PadButton.StickDown or PadButton.StickLeft or PadButton.StickRight;

    // The held buttons as bits, one per PadButton value.
    private static uint Held(GamePadState state)
    {
        var held = 0u;
        foreach (var (button, name) in Plain)
        {
            if (state.IsButtonDown(button))
            {
                held |= Bit(name);
            }
        }
        var stick = state.ThumbSticks.Left;
        // The stick's y grows upwards, as the game's does.
        held |= stick.Y > Threshold ? Bit(PadButton.StickUp) : 0;
        held |= stick.Y < -Threshold ? Bit(PadButton.StickDown) : 0;
        held |= stick.X > Threshold ? Bit(PadButton.StickRight) : 0;
        held |= stick.X < -Threshold ? Bit(PadButton.StickLeft) : 0;
        held |= state.Triggers.Left > Threshold ? Bit(PadButton.LeftTrigger) : 0;
        held |= state.Triggers.Right > Threshold ? Bit(PadButton.RightTrigger) : 0;
        return held;
    }

    private static uint Bit(PadButton b) => 1u << (int)b;

    private static readonly int ButtonCount = Enum.GetValues<PadButton>().Length;

    private sealed class Pad
    {
        public uint Held { get; set; }
        public double[] RepeatAt { get; } = new double[ButtonCount];
    }
}

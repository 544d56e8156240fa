using System.Globalization;
using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>Two lines that tell how to play with what the player used last: the keys as bound, or the pad's
/// buttons. Rewritten when shown, when the player changes device and after a key (a binding may have changed).</summary>
public sealed class KeyHint : Behaviour
{
    public TextLabel? first;
    public TextLabel? second;

    private InputDevice? shownFor;

    protected internal override void OnEnable() => shownFor = null;

    protected internal override void Update()
    {
        var device = Engine.Input.LastDevice == InputDevice.Pad ? InputDevice.Pad : InputDevice.Keyboard;
        if (device == shownFor && !Engine.Input.AnyKeyPressed)
        {
            return;
        }
        shownFor = device;
        var (one, two) = Lines(device);
        if (first is not null)
        {
            first.Text = one;
        }
        if (second is not null)
        {
            second.Text = two;
        }
    }

    /// <summary>The two lines for the device.</summary>
    public static (string First, string Second) Lines(InputDevice device)
    {
        string K(GameAction a) => KeyNames.For(a, device);
        var move = device == InputDevice.Pad ? SettingsTexts.PadMove
            : string.Join(" ", new[] { GameAction.Up, GameAction.Left, GameAction.Down, GameAction.Right }.Select(KeyNames.First));
        var boosters = string.Join(" ", new[] { GameAction.BoosterOne, GameAction.BoosterTwo, GameAction.BoosterThree }
            .Select(a => device == InputDevice.Pad ? K(a) : KeyNames.First(a)));
        return (string.Format(GameText.Culture, SettingsTexts.HintMove, move, K(GameAction.Next), K(GameAction.Confirm)),
            string.Format(GameText.Culture, SettingsTexts.HintMore, boosters, K(GameAction.Pause), K(GameAction.Back)));
    }
}

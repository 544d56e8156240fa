using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>A small label on a control naming the key (or the pad's button) that presses it, shown once the
/// player has used the keys or a pad; a mouse player does not see it.</summary>
public sealed class KeyBadge : Behaviour
{
    public GameAction action;
    public TextLabel? label;
    public GameObject? badge;

    private InputDevice? shownFor;

    protected internal override void Update()
    {
        var device = Engine.Input.LastDevice;
        if (device == shownFor && !Engine.Input.AnyKeyPressed)
        {
            return;
        }
        shownFor = device;
        var shown = device != InputDevice.Pointer;
        if (badge is not null && badge.ActiveSelf != shown)
        {
            badge.SetActive(shown);
        }
        if (shown && label is not null)
        {
            label.Text = device == InputDevice.Pad ? KeyNames.For(action, InputDevice.Pad) : KeyNames.First(action);
        }
    }
}

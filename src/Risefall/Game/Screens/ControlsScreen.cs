using System.Globalization;
using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>
/// The key bindings, one row per action: pressing a row waits for the next key and gives it to that action
/// (<see cref="Controls.Rebind"/>, which refuses a key another action has). While it waits the keys are
/// its own, as a text field's are: Escape or any pad button keeps the old key. Reset puts every key back.
/// </summary>
public sealed class ControlsScreen : Behaviour, ITextCapture
{
    public readonly List<(GameAction Action, Button Row, TextLabel Keys)> rows = new();
    public TextLabel? message;

    private GameAction? waiting;
    private long waitingSince;

    /// <summary>The action whose row waits for a key, if any.</summary>
    public GameAction? Waiting => waiting;

    protected internal override void OnEnable()
    {
        ShowKeys();
        if (message is not null)
        {
            message.Text = SettingsTexts.PadNote;
        }
    }

    protected internal override void OnDisable() => StopWaiting();

    /// <summary>The row's press: wait for a key for the action.</summary>
    public void OnEventRebind(GameAction action)
    {
        waiting = action;
        waitingSince = Clock.FrameCount;
        Engine.Input.TextCapture = this;
        Say(string.Format(GameText.Culture, SettingsTexts.PressAKey, Controls.ActionName(action)));
        ShowKeys();
    }

    public void OnEventReset()
    {
        StopWaiting();
        Controls.instance?.ResetToDefaults();
        Say(SettingsTexts.ResetDone);
        ShowKeys();
    }

    /// <summary>Escape while waiting: the action keeps its keys.</summary>
    public void CancelCapture()
    {
        StopWaiting();
        Say(SettingsTexts.PadNote);
        ShowKeys();
    }

    protected internal override void Update()
    {
        // The key that pressed the row is not the key it waits for.
        if (waiting is not { } action || waitingSince == Clock.FrameCount)
        {
            return;
        }
        var input = Engine.Input;
        if (input.RawPadPressed.Count > 0)
        {
            CancelCapture();
            return;
        }
        var keys = input.RawKeysPressed;
        for (var i = 0; i < keys.Count; i++)
        {
            // Escape is left to its release, which ends the waiting like a text field's typing.
            if (keys[i] is Key.Escape or Key.None)
            {
                continue;
            }
            // A refused key is said why, and the row waits on for another.
            if (Controls.instance?.Rebind(action, keys[i]) is { } refused)
            {
                Say(refused);
                return;
            }
            StopWaiting();
            Say(string.Format(GameText.Culture, SettingsTexts.Rebound, Controls.ActionName(action), KeyNames.For(action, InputDevice.Keyboard)));
            ShowKeys();
            return;
        }
    }

    private void StopWaiting()
    {
        waiting = null;
        if (Engine.Input.TextCapture == this)
        {
            Engine.Input.TextCapture = null;
        }
    }

    private void Say(string text)
    {
        if (message is not null)
        {
            message.Text = text;
        }
    }

    private void ShowKeys()
    {
        foreach (var (action, _, keys) in rows)
        {
            keys.Text = waiting == action ? "..." : KeyNames.For(action, InputDevice.Keyboard);
        }
    }
}

using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>The names of keys and pad buttons as the screens show them.</summary>
public static class KeyNames
{
    public static string Of(Key key) => key switch
    {
        Key.D0 or Key.D1 or Key.D2 or Key.D3 or Key.D4 or Key.D5 or Key.D6 or Key.D7 or Key.D8 or Key.D9 => key.ToString()[1..],
        Key.Escape => "Esc",
        // Keys named by a word read in the player's language.
        Key.Up => GameText.Get("KeyUp"),
        Key.Down => GameText.Get("KeyDown"),
        Key.Left => GameText.Get("KeyLeft"),
        Key.Right => GameText.Get("KeyRight"),
        Key.Space => GameText.Get("KeySpace"),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        _ => key.ToString(),
    };

    public static string Of(PadButton button) => button switch
    {
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.DPadUp or PadButton.DPadDown or PadButton.DPadLeft or PadButton.DPadRight => "D-pad",
        PadButton.StickUp or PadButton.StickDown or PadButton.StickLeft or PadButton.StickRight => "stick",
        _ => button.ToString(),
    };

    /// <summary>The action's first key's name.</summary>
    public static string First(GameAction action)
    {
        var keys = Controls.instance?.KeysOf(action) ?? Controls.DefaultKeys(action);
        return keys.Count == 0 ? SettingsTexts.NoKey : Of(keys[0]);
    }

    /// <summary>How an action is reached with the device: its keys ("Up / W") or its first pad button.</summary>
    public static string For(GameAction action, InputDevice device)
    {
        if (device == InputDevice.Pad)
        {
            return Of(Controls.PadButtons(action)[0]);
        }
        var keys = Controls.instance?.KeysOf(action) ?? Controls.DefaultKeys(action);
        return keys.Count == 0 ? SettingsTexts.NoKey : string.Join(" / ", keys.Select(Of));
    }
}

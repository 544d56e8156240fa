namespace Risefall.Game.Screens;

/// <summary>Every text the settings and the controls screens show, in one place for translation.</summary>
public static class SettingsTexts
{
    public const string Title = "SETTINGS";
    public const string Sound = "Sound";
    public const string Music = "Music";
    public const string Fullscreen = "Fullscreen";
    public const string ReducedMotion = "Reduced motion";
    public const string On = "ON";
    public const string Off = "OFF";
    public const string Controls = "CONTROLS";
    public const string Back = "BACK";
    public const string ControlsTitle = "CONTROLS";
    public const string ResetDefaults = "RESET";
    public const string PressAKey = "Press a key for {0} (Esc: keep it)";
    public const string Rebound = "{0}: {1}";
    public const string WindowKey = "{0} belongs to the window";
    public const string KeyTaken = "{0} is already used for {1}";
    public const string ResetDone = "Every key is back on its default";
    public const string PadNote = "Pad: stick or D-pad move, A drops, B back, Start pauses";
    public const string NoKey = "-";

    /// <summary>How to play by keys or pad: {0} the four moves, {1} next block, {2} drop.</summary>
    public const string HintMove = "{0} move, {1} next block, {2} drops";

    /// <summary>{0} the three boosters, {1} pause, {2} back.</summary>
    public const string HintMore = "{0} boosters, {1} pauses, {2} back";
    public const string PadMove = "Stick or D-pad";

    public static string ActionName(GameAction action) => action switch
    {
        GameAction.Up => "Up",
        GameAction.Down => "Down",
        GameAction.Left => "Left",
        GameAction.Right => "Right",
        GameAction.Next => "Next block",
        GameAction.Confirm => "Drop / press",
        GameAction.Pause => "Pause / start",
        GameAction.Mute => "Mute",
        GameAction.BoosterOne => "Hammer",
        GameAction.BoosterTwo => "Sword",
        GameAction.BoosterThree => "Move booster",
        _ => "Back",
    };
}

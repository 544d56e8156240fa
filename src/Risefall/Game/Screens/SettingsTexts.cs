namespace Risefall.Game.Screens;

/// <summary>The texts the settings and the controls screens write at run time, from the string tables in the
/// present language (the builders give their fixed labels the same keys).</summary>
public static class SettingsTexts
{
    public static string On => GameText.Get("On");
    public static string Off => GameText.Get("Off");
    public static string PressAKey => GameText.Get("PressAKey");
    public static string Rebound => GameText.Get("Rebound");
    public static string WindowKey => GameText.Get("WindowKey");
    public static string KeyTaken => GameText.Get("KeyTaken");
    public static string ResetDone => GameText.Get("ResetDone");
    public static string PadNote => GameText.Get("PadNote");
    public static string NoKey => GameText.Get("NoKey");

    /// <summary>How to play by keys or pad: {0} the four moves, {1} next block, {2} drop.</summary>
    public static string HintMove => GameText.Get("HintMove");

    /// <summary>{0} the three boosters, {1} pause, {2} back.</summary>
    public static string HintMore => GameText.Get("HintMore");
    public static string PadMove => GameText.Get("PadMove");

    /// <summary>The string-table key of an action's name.</summary>
    public static string ActionKey(GameAction action) => "Action" + action;

    public static string ActionName(GameAction action) => GameText.Get(ActionKey(action));
}

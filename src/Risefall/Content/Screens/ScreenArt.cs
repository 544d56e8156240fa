/*
 * Passes each picture request of the screen builders straight on to GameArt and keeps no sprite
 * itself. A picture can therefore be swapped here for the screens that use it without touching
 * their layout code.
 */
using Risefall.Content.Art;
using Risefall.Platform;

namespace Risefall.Content.Screens;

/// <summary>The pictures of the menus and popups, taken from the game's painted catalogue in one place.</summary>
internal static class ScreenArt
{
    public static Sprite Background => GameArt.Background;
    public static Sprite Logo => GameArt.Logo;
    public static Sprite Panel => GameArt.Panel;
    /// <summary>
    /// The colour picks the variant. The settings screen also uses this sprite for slider bars,
    /// slider fills and control rows, so a change of shape reaches beyond buttons.
    /// </summary>
    public static Sprite Button(ButtonColor color) => GameArt.Button(color);
    public static Sprite RoundButton(ButtonColor color) => GameArt.RoundButton(color);
    public static Sprite GaugeRing => GameArt.GaugeRing;
    public static Sprite GaugeBack => GameArt.GaugeBack;
    public static Sprite SoundOn => GameArt.SoundOn;
    public static Sprite SoundOff => GameArt.SoundOff;
    public static Sprite MusicOn => GameArt.MusicOn;
    public static Sprite MusicOff => GameArt.MusicOff;
    public static Sprite Pause => GameArt.Pause;
    public static Sprite Replay => GameArt.Replay;
    public static Sprite Home => GameArt.Home;
    public static Sprite Gear => GameArt.Gear;
    public static Sprite Close => GameArt.Close;
    public static Sprite Video => GameArt.Video;
    public static Sprite Crown => GameArt.Crown;
    public static Sprite Ribbon(ButtonColor color) => GameArt.Ribbon(color);
}

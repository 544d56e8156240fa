using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Content;

/// <summary>Builds the screen flow, the sound controller, the menus and the popups.</summary>
public static class ScreensScene
{
    public static void Build(Engine engine, SceneRefs refs)
    {
        _ = refs;
        new GameObject(engine, "PopupController").AddComponent<PopupController>();
        var soundObject = new GameObject(engine, "SoundController");
        var sound = soundObject.AddComponent<SoundController>();
        sound.audioSound = soundObject.AddComponent<AudioSource>();
        sound.BGM = soundObject.AddComponent<AudioSource>();
    }
}

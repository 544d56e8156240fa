using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>Makes the button on its object click with the button sound.</summary>
public sealed class ButtonSound : Behaviour
{
    // One listener for every button, so none holds a closure of its own.
    private static Action? playButtonSound;

    protected internal override void Start()
    {
        var button = GameObject.GetComponent<Button>();
        if (button is null)
        {
            return;
        }
        playButtonSound ??= () => SoundController.instance?.OnEventButtonSound();
        button.AddListener(playButtonSound);
    }

    [ResetStatics]
    internal static void ResetStatics() => playButtonSound = null;
}

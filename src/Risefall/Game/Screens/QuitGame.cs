using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>
/// The back key (Escape). A phone build would send the app to the background; on the desktop the game
/// quits with exit code 0, saving its settings on the way out. No popup is closed and nothing is paused.
/// While a text field is being typed in, the key only ends the typing.
/// </summary>
public sealed class QuitGame : Behaviour
{
    protected internal override void Update()
    {
        if (!Engine.Input.KeyReleased(Key.Escape))
        {
            return;
        }
        if (Engine.Input.TextCapture is { } capture)
        {
            capture.CancelCapture();
        }
        else
        {
            Engine.App.Quit();
        }
    }
}

using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>
/// The back key (Escape). While a text field is typed in, it ends the typing; otherwise it closes the card
/// or screen the player opened (the first of <see cref="cards"/> that is shown). With none open it keeps
/// its own rule: a phone build would send the app to the background; on the desktop the game quits with
/// exit code 0, saving its settings on the way out. It never closes the pause or the game's own popups.
/// </summary>
public sealed class QuitGame : Behaviour
{
    /// <summary>The cards the back key closes, the one drawn on top first, each with how it closes.</summary>
    public List<(GameObject Card, Action Close)> cards = new();

    protected internal override void Update()
    {
        if (!Engine.Input.KeyReleased(Key.Escape))
        {
            return;
        }
        if (Engine.Input.TextCapture is { } capture)
        {
            capture.CancelCapture();
            return;
        }
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i].Card.ActiveInHierarchy)
            {
                cards[i].Close();
                return;
            }
        }
        Engine.App.Quit();
    }
}

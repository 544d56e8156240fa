using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>
/// The back key (Escape unless rebound; B on a pad, which only closes cards). While a text field is typed in, it ends the typing; otherwise it closes the card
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
        var input = Engine.Input;
        if (input.TextCapture is { } capture)
        {
            // Escape ends the typing whatever the back key is bound to.
            if (input.KeyReleased(Key.Escape) || Controls.IsReleased(GameAction.Back))
            {
                capture.CancelCapture();
            }
            return;
        }
        var byPad = Controls.IsPadPressed(GameAction.Back);
        if (!byPad && !Controls.IsReleased(GameAction.Back))
        {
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
        // B on a pad is pressed far too easily to quit the game.
        if (!byPad)
        {
            Engine.App.Quit();
        }
    }
}

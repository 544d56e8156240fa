using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>
/// The keys of the screens. Enter continues the kept game when there is one; otherwise Enter or Space
/// presses start on the main menu (which asks before it replaces a kept game), "New game" on that question
/// and play again on the game-over popup; otherwise Space or P pauses and resumes; M mutes and unmutes both sound and music through their
/// stored switches; 1, 2 and 3 press the booster buttons. Each key clicks its control as a click at its
/// centre would, so a covered, hidden or locked control ignores the key too. The pad's buttons do the same
/// through <see cref="Controls"/>, and a pad unplugged during play pauses it. Escape stays the back key
/// (<see cref="QuitGame"/>); the board's keys are <c>KeyboardPlay</c>'s.
/// </summary>
public sealed class KeyboardShortcuts : Behaviour
{
    public Button? start;
    public Button? continueGame;
    public Button? newGameYes;
    public Button? gameOverRestart;
    public Button? pause;
    public Button? resume;
    public Button?[] boosters = new Button?[3];

    private static readonly GameAction[] Boosters = [GameAction.BoosterOne, GameAction.BoosterTwo, GameAction.BoosterThree];

    protected internal override void Update()
    {
        var input = Engine.Input;
        // A pad unplugged in play pauses the game, as a window that loses the focus does.
        if (input.PadUnplugged)
        {
            Click(pause);
        }
        if (!input.AnyKeyPressed)
        {
            return;
        }
        // A control with the visible focus takes the confirm key itself.
        var focusTook = ScreenFocus.instance is { TookConfirm: true };
        var enter = Controls.IsPressed(GameAction.Confirm) && !focusTook;
        var pauseKey = Controls.IsPressed(GameAction.Pause) && !focusTook;
        var taken = (enter || pauseKey) && (Click(newGameYes) || (enter && Click(continueGame)) || Click(start) || Click(gameOverRestart));
        if (!taken && pauseKey)
        {
            _ = Click(resume) || Click(pause);
        }
        if (Controls.IsPressed(GameAction.Mute))
        {
            ToggleMute();
        }
        for (var i = 0; i < Boosters.Length && i < boosters.Length; i++)
        {
            if (Controls.IsPressed(Boosters[i]))
            {
                Click(boosters[i]);
            }
        }
    }

    private bool Click(Button? button) => button is not null && Engine.Ui.ClickAtCentre(button);

    /// <summary>Either switch on: both go off. Both off: both come back on.</summary>
    private static void ToggleMute()
    {
        if (SoundController.instance is not { } sound)
        {
            return;
        }
        var on = DataInGame.IsSoundSave > 0 || DataInGame.IsMusicSave > 0;
        if ((DataInGame.IsSoundSave > 0) == on)
        {
            sound.OnEventSound();
        }
        if ((DataInGame.IsMusicSave > 0) == on)
        {
            sound.OnEventMusic();
        }
    }
}

using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>
/// The keys of the screens. Enter continues the kept game when there is one; otherwise Enter or Space
/// presses start on the main menu (which asks before it replaces a kept game), "New game" on that question
/// and play again on the game-over popup; otherwise Space or P pauses and resumes; M mutes and unmutes both sound and music through their
/// stored switches; 1, 2 and 3 press the booster buttons. Each key clicks its control as a click at its
/// centre would, so a covered, hidden or locked control ignores the key too. Escape stays the back key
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

    protected internal override void Update()
    {
        var input = Engine.Input;
        if (!input.AnyKeyPressed)
        {
            return;
        }
        var enter = input.KeyPressed(Key.Enter);
        var confirm = enter || input.KeyPressed(Key.Space);
        var taken = confirm && (Click(newGameYes) || (enter && Click(continueGame)) || Click(start) || Click(gameOverRestart));
        if (!taken && (input.KeyPressed(Key.Space) || input.KeyPressed(Key.P)))
        {
            _ = Click(resume) || Click(pause);
        }
        if (input.KeyPressed(Key.M))
        {
            ToggleMute();
        }
        var keys = new[] { Key.D1, Key.D2, Key.D3 };
        for (var i = 0; i < keys.Length && i < boosters.Length; i++)
        {
            if (input.KeyPressed(keys[i]))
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

using Risefall.Game.Play;
using Risefall.Platform;

namespace Risefall.Game.Screens;

// How the scene's controls use the flow: each popup closes itself before the game moves on, so no path
// leaves a popup up, a countdown running or the clock stopped.
public partial class PopupController
{
    /// <summary>The play-screen controls; they take no clicks from the end of a game until the next one begins.</summary>
    public CanvasGroup? playControls;

    // The play loop empties the board 0.15 s after it is sent home; a game started before that would be emptied too.
    private const float MenuHoldSeconds = 0.2f;

    /// <summary>"Continue" on the main menu: the kept game's board is chosen and that game goes on.</summary>
    public void OnEventContinue()
    {
        if (SavedGameKeeper.instance?.Pending is not { } saved)
        {
            return;
        }
        OnEventChangeBoard(saved.Board8x8);
        BeginGame(saved);
        // A kept try of the day's game goes on as the day's game, and so do its restarts.
        dailyMode = PlayingController.instance?.dailyBoard is not null;
    }

    /// <summary>Pause on the play screen; ignored while the play loop is between games (a restart's wipe).</summary>
    public void OnEventPauseInPlaying()
    {
        if (PlayingController.instance is { currentGameState: GameState.OTHER_SCREEN })
        {
            return;
        }
        OnEventPause(true);
    }

    /// <summary>Replay on the play screen: the 5-second lock, then a restart if the lock took.</summary>
    public void OnEventReplayInPlaying(Button obj)
    {
        OnEventButtonReplayInPlaying(obj);
        if (!obj.Interactable)
        {
            OnEventRestart();
        }
    }

    /// <summary>Restart from the pause popup: the pause closes first, which lets the clock run again.</summary>
    public void OnEventRestartFromPause()
    {
        if (Engine.Input.TouchCount >= 2)
        {
            return;
        }
        OnEventPause(false);
        OnEventRestart();
    }

    /// <summary>Home from the pause popup: the pause closes first, so its pending freeze of the clock is dropped.</summary>
    public void OnEventMainMenuFromPause()
    {
        pausePopup?.SetActive(false);
        ResumePlayLoop();
        OnEventMainMenu();
    }

    public void OnEventRestartFromGameOver()
    {
        if (Engine.Input.TouchCount >= 2)
        {
            return;
        }
        gameOverPopup?.SetActive(false);
        OnEventRestart();
    }

    public void OnEventMainMenuFromGameOver()
    {
        gameOverPopup?.SetActive(false);
        OnEventMainMenu();
    }

    /// <summary>Decline: the popup closes and its countdown stops before the game ends, so a lapse cannot end it again.</summary>
    public void OnEventDeclineSecondChance()
    {
        PlayingController.instance?.RecordAction(new PlayAction(PlayActionKind.SecondChanceDeclined));
        CloseSecondChance();
        OnEventNoTks();
    }

    private void CloseSecondChance()
    {
        if (secondChancePopup is null)
        {
            return;
        }
        secondChancePopup.OnEventReset();
        secondChancePopup.GameObject.SetActive(false);
    }

    private void HoldMenuUntilTheBoardIsEmpty()
    {
        if (canvasMain?.GetComponent<CanvasGroup>() is not { } menu)
        {
            return;
        }
        menu.Interactable = false;
        UI.Timer.Schedule(this, MenuHoldSeconds, () => menu.Interactable = true);
    }

    private void SetPlayControls(bool usable)
    {
        if (playControls is not null)
        {
            playControls.Interactable = usable;
        }
    }

    /// <summary>Whether a game is on the screen with no popup over it.</summary>
    internal bool IsPlayingUncovered =>
        canvasMain is { ActiveSelf: false }
        && pausePopup is not { ActiveSelf: true }
        && gameOverPopup is not { ActiveSelf: true }
        && secondChancePopup is not { GameObject.ActiveSelf: true }
        && playControls is not { Interactable: false };

    // A window that loses focus during a game pauses it as the pause control does.
    private void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus && IsPlayingUncovered)
        {
            OnEventPauseInPlaying();
        }
    }

    protected internal override void OnDestroy() => Engine.FocusChanged -= OnFocusChanged;
}

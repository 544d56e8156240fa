using System.Collections;
using System.Globalization;
using Risefall.Game.Blocks;
using Risefall.Game.Boosters;
using Risefall.Game.Play;
using Risefall.Platform;
using Risefall.Services;

namespace Risefall.Game.Screens;

public partial class PopupController
{
    // The ad facade waits a second before it shows a full-screen ad; past this the ad is not coming.
    private const double AdShowTimeout = 1.5;

    // One action for every reward of the offer, made on first use.
    private Action? secondChanceReward;
    private RoutineHandle? adHold;


    /// <summary>Set by "Daily" on the menu: the games from there on (restarts and "play again" included) are the
    /// day's game, until "PLAY" starts an ordinary one.</summary>
    public bool dailyMode;

    /// <summary>"Daily" on the main menu: the day's game on the small board, the same for every player.</summary>
    public void OnEventDaily()
    {
        OnEventChangeBoard(true);
        dailyMode = true;
        AskOrBegin();
    }

    /// <summary>Start on the main menu: a new game, asked first when it would replace the one kept for "Continue".</summary>
    public void OnEventStart()
    {
        dailyMode = false;
        AskOrBegin();
    }

    private void AskOrBegin()
    {
        if (SavedGameKeeper.instance?.Pending is not null && newGamePopup is not null)
        {
            newGamePopup.SetActive(true);
            return;
        }
        BeginGame(null);
    }

    /// <summary>"New game" on the question: the kept game goes and a new one begins.</summary>
    public void OnEventConfirmNewGame()
    {
        newGamePopup?.SetActive(false);
        BeginGame(null);
    }

    /// <summary>"Keep my game" on the question: back to the menu, the kept game still there.</summary>
    public void OnEventCancelNewGame() => newGamePopup?.SetActive(false);

    /// <summary>Starts a new game, or with <paramref name="saved"/> goes on with a kept one instead of building rows.</summary>
    private void BeginGame(SavedGame? saved)
    {
        Analytics.LogEvent(
            Analytics.LevelStartEvent,
            AnalyticsParameter.Text("version", Analytics.Version),
            AnalyticsParameter.Integer("network_state", Engine.App.InternetReachable ? 1 : 0),
            AnalyticsParameter.Text("region", Analytics.Region),
            AnalyticsParameter.Text("local_time", Analytics.LongLocalTime));
        BlockController.instance?.Reset();
        BoosterController.instance?.Restart();
        canvasMain?.SetActive(false);
        board10x10?.SetActive(!isBoard8x8);
        board8x8?.SetActive(isBoard8x8);
        PlayingController.gridWidth = isBoard8x8 ? WIDTH_BOARD_1 : WIDTH_BOARD_2;
        PlayingController.gridHeight = isBoard8x8 ? HEIGHT_BOARD_1 : HEIGHT_BOARD_2;
        Engine.Settings.SetInt(DataInGame.KeyLastBoard, PlayingController.gridWidth);
        foreach (var play in setUpWhenPlays)
        {
            play.SetUp();
        }
        secondChance = saved?.SecondChanceUsed ?? false;
        SetPlayControls(true);
        if (saved is not null)
        {
            PlayingController.instance?.RestoreGame(saved);
            return;
        }
        if (!ReplayViewer.IsWatching)
        {
            SavedGameKeeper.instance?.Discard();
        }
        PlayingController.instance?.ClearAllDataBeginGame(newGame: true, resetScore: true);
    }

    /// <summary>A recorded game begins, to be watched: the game kept for "Continue" stays kept.</summary>
    public void BeginWatching() => BeginGame(null);

    public void OnEventPause(bool visible)
    {
        if (Engine.Input.TouchCount >= 2)
        {
            return;
        }
        pausePopup?.SetActive(visible);
        PlayingController.instance?.PauseGame(visible);
    }

    public void OnEventRestart()
    {
        if (Engine.Input.TouchCount >= 2)
        {
            return;
        }
        Analytics.LogEvent("restart");
        SavedGameKeeper.instance?.Discard();
        BoosterController.instance?.Restart();
        PlayingController.instance?.RestartGame();
        secondChance = false;
        SetPlayControls(true);
    }

    /// <summary>Keeps the replay control from being pressed again for 5 seconds; a press during a drag is ignored.</summary>
    public void OnEventButtonReplayInPlaying(Button obj)
    {
        if (PlayingController.instance is { blockDrag: true })
        {
            return;
        }
        obj.Interactable = false;
        UI.Timer.Schedule(this, 5f, () => obj.Interactable = true);
    }

    public void OnEventMainMenu()
    {
        canvasMain?.SetActive(true);
        Clock.TimeScale = 1f;
        PlayingController.instance?.GoToMainMenu();
        HoldMenuUntilTheBoardIsEmpty();
    }

    /// <summary>Set while a record is replayed: answers the second-chance offer from the record (taken,
    /// declined, lapsed, or null when the record has no answer there and the game ends) in place of the
    /// offer on screen, which depends on an ad being ready.</summary>
    public Func<PlayActionKind?>? offerFromRecord;

    /// <summary>Called by the turn cycle when a block stands in the top row after a push.</summary>
    public void GameOver()
    {
        // The game has ended here (a second chance taken saves it again at its next rest).
        if (!ReplayViewer.IsWatching)
        {
            SavedGameKeeper.instance?.Discard();
        }
        if (offerFromRecord is not null)
        {
            if (offerFromRecord() == PlayActionKind.SecondChanceTaken && !secondChance)
            {
                secondChance = true;
                // As the ad's reward does, after the turn cycle has finished with this step.
                UI.Timer.Schedule(this, 0f, () => PlayingController.instance?.SecondChance());
                return;
            }
            EndGame();
            return;
        }
        if (secondChancePopup is not null && !secondChance && IsRewardedAdReady())
        {
            secondChance = true;
            secondChancePopup.Enabled = true;
            secondChancePopup.GameObject.SetActive(true);
            secondChancePopup.Show();
            return;
        }
        EndGame();
        Analytics.LogEvent(
            Analytics.LevelEndEvent,
            AnalyticsParameter.Text(Analytics.LevelNameParameter, "8x8"),
            AnalyticsParameter.Text("version", Analytics.Version),
            AnalyticsParameter.Integer("success", 0),
            AnalyticsParameter.Text("region", Analytics.Region),
            AnalyticsParameter.Text("local_time", Analytics.ShortLocalTime));
    }

    public void ShowGameOverPopUp()
    {
        if (ReplayViewer.IsWatching)
        {
            ReplayViewer.instance!.OnGameEnded();
            return;
        }
        gameOverPopup?.SetActive(true);
        if (bestScoreGameOver is not null)
        {
            var best = DataInGame.BestScoreOfChosenBoard;
            bestScoreGameOver.Text = GameText.Number(best);
        }
        if (scoreGameOver is not null)
        {
            scoreGameOver.Text = GameText.Number(DataInGame.CurrentScore);
        }
        SoundController.instance?.GameOverSound();
        AdsFacade.instance?.ShowInterstitial(null);
    }

    public void OnEventWatchAdsSecondChance()
    {
        // A second press while the ad is on its way asks for nothing more.
        if (!IsRewardedAdReady() || adHold is { IsRunning: true })
        {
            return;
        }
        // The popup stays up while the ad plays; the reward closes it before the game goes on, and an ad
        // closed without one leaves the countdown running. A reward for an offer that is no longer up
        // (the game has ended) is dropped.
        secondChanceReward ??= () =>
        {
            if (secondChancePopup is not { GameObject.ActiveSelf: true })
            {
                return;
            }
            CloseSecondChance();
            PlayingController.instance?.SecondChance();
        };
        var ads = AdsFacade.instance!;
        ads.ShowRewardBasedVideo(secondChanceReward, null);
        adHold = StartRoutine(HoldCountdownForAd(ads));
    }

    /// <summary>The countdown stands still from the press until the ad has closed (or has failed to show).</summary>
    private IEnumerator HoldCountdownForAd(AdsFacade ads)
    {
        var countdown = secondChancePopup!;
        countdown.Enabled = false;
        var giveUp = Clock.RealTime + AdShowTimeout;
        yield return new WaitUntil(() => ads.IsAdShowing || Clock.RealTime >= giveUp);
        yield return new WaitWhile(() => ads.IsAdShowing);
        countdown.Enabled = true;
    }

    /// <summary>Ends the game after a declined or lapsed offer.</summary>
    public void OnEventNoTks() => EndGame();

    private void EndGame()
    {
        SetPlayControls(false);
        if (!ReplayViewer.IsWatching && PlayingController.instance is { } play)
        {
            Social.SocialController.instance?.OnGameEnded(play.Finish());
        }
        PlayingController.instance?.GameOver();
    }

    private static bool IsRewardedAdReady() => AdsFacade.instance is { } ads && ads.CheckRewardBasedVideo();

    private static void ResumePlayLoop() => PlayingController.instance?.PauseGame(false);
}

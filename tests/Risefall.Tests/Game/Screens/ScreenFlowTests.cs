/*
 * Plays whole games through the named on-screen controls of a headless session and checks what the
 * player would see: which screens are up, the clock's time scale, the board's size, the score and
 * the analytics events sent. A test usually starts from the menu, clicks a control, advances the
 * host by frames or seconds, then waits for the board to come to rest before it moves or judges
 * the result. Board choice, grid size and the event list are read from static members, so two
 * sessions are not kept open together: a test that relaunches closes the first before opening the
 * next on the same folder.
 */
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Services;

namespace Risefall.Tests.Game.Screens;

/// <summary>Whole games from the start control: start, move, pause, restart, home.</summary>
public sealed class ScreenFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this initializer gives every
    /// case its own session, opened before the test body runs.
    /// </summary>
    private readonly GameSession s = GameSession.Open();

    /// <summary>
    /// The relaunch tests dispose the session themselves and xUnit then calls this as well, so
    /// disposing a session twice has to stay harmless.
    /// </summary>
    public void Dispose() => s.Dispose();

    [Fact]
    public void EveryControlHasItsOwnName()
    {
        var names = ScreenHost.ControlNames();
        // Clicks and visibility checks find objects by name. Assert.Single fails on a missing name
        // as well as on one that two objects share.
        Assert.All(names, n => Assert.Single(s.Host.Engine.Objects, o => o.Name == n));
    }

    /// <summary>
    /// The object names do not give the grid's size: Board8x8 goes with 8 columns and 10 rows,
    /// Board10x10 with 10 columns and 12 rows.
    /// </summary>
    [Theory]
    [InlineData(true, 8, 10, "Board8x8", "Board10x10")]
    [InlineData(false, 10, 12, "Board10x10", "Board8x8")]
    public void StartingOnEitherBoardSetsItsSizeShowsItAndLetsThePlayerMove(bool small, int width, int height, string shown, string hidden)
    {
        s.StartFromMenu(small);
        Assert.False(s.Shown("MainMenu"));
        Assert.True(s.Shown(shown));
        Assert.False(s.Shown(hidden));
        Assert.Equal((width, height), (PlayingController.gridWidth, PlayingController.gridHeight));
        // The grid holds one entry per row, so its count is the height, not the width.
        Assert.Equal(height, s.Play.gridInGame.Count);
        Assert.Equal(small, PopupController.isBoard8x8);
        Assert.True(s.Move());
        s.WaitForRest();
    }

    [Fact]
    public void TheBoardChoiceMovesTheMarkAndANewLaunchIsOnTheSmallBoardAgain()
    {
        s.Click("Board10x10Button");
        Assert.False(PopupController.isBoard8x8);
        Assert.False(s.Shown("Board8x8Selected"));
        Assert.True(s.Shown("Board10x10Selected"));
        s.Click("Board8x8Button");
        Assert.True(s.Shown("Board8x8Selected"));
        Assert.False(s.Shown("Board10x10Selected"));
        // The large board is chosen last but no game is started on it, so the relaunch below shows
        // that a choice alone is not remembered. The next test covers a board that was played.
        s.Click("Board10x10Button");
        // The folder is read while the session is still open, because the relaunch needs the same
        // saved data.
        var folder = s.Folder;
        s.Dispose();
        using var again = GameSession.Open(folder);
        Assert.True(PopupController.isBoard8x8);
        Assert.True(again.Shown("Board8x8Selected"));
        Assert.False(again.Shown("Board10x10Selected"));
    }

    [Fact]
    public void TheBoardLastPlayedIsChosenAgainAtTheNextLaunchOnTheMenuAndTheLeaderboards()
    {
        s.StartFromMenu(small: false);
        // Kept at rest, so each new game below asks first.
        s.Host.Step();
        s.Click("HomeButton");
        var folder = s.Folder;
        s.Dispose();
        // The block form closes this second launch before the third opens on the same folder.
        using (var again = GameSession.Open(folder))
        {
            Assert.False(PopupController.isBoard8x8);
            Assert.True(again.Shown("Board10x10Selected"));
            Assert.False(again.Shown("Board8x8Selected"));
            again.Click("LeaderboardsButton");
            Assert.Equal(Risefall.Social.Boards.Large, Risefall.Game.Social.LeaderboardPanel.instance!.Board);
            again.Click("LeaderboardCloseButton");
            // Played on the small board, the small one comes back.
            again.Click("StartButton");
            again.Click("NewGameYesButton");
            Assert.False(again.Shown("MainMenu"));
            again.WaitForRest();
            again.Host.Step();
            again.Click("HomeButton");
            // Going home empties the old game for 0.2 seconds, during which the start control
            // takes no click; 0.3 gets past that.
            again.Host.Advance(0.3);
            again.Click("Board8x8Button");
            again.Click("StartButton");
            again.Click("NewGameYesButton");
        }
        using var third = GameSession.Open(folder);
        Assert.True(PopupController.isBoard8x8);
        Assert.True(third.Shown("Board8x8Selected"));
    }

    [Fact]
    public void PauseStopsTheClockHalfASecondLaterAndResumeLetsThePlayerGoOn()
    {
        s.StartFromMenu(true);
        s.Click("PauseButton");
        Assert.True(s.Shown("PausePopup"));
        // Twenty-nine frames of a sixtieth of a second leave the clock running; the single step
        // after them is the thirtieth, reaches the half second and stops it.
        s.Host.Advance(0.5 - 1.0 / 60);
        Assert.Equal(1f, s.Host.Clock.TimeScale);
        s.Host.Step();
        Assert.Equal(0f, s.Host.Clock.TimeScale);
        // The pause layer takes the clicks meant for the play screen.
        Assert.False(s.Host.Click("ReplayButton"));
        s.Click("ResumeButton");
        Assert.False(s.Shown("PausePopup"));
        Assert.Equal(1f, s.Host.Clock.TimeScale);
        Assert.Equal(GameState.PLAY, s.Play.currentGameState);
        Assert.True(s.Move());
        s.WaitForRest();
    }

    /// <summary>
    /// 0.2 seconds restarts while the freeze is still pending, 2.0 after the clock has stopped.
    /// </summary>
    [Theory]
    [InlineData(0.2)]
    [InlineData(2.0)]
    public void RestartFromThePauseClosesItRunsTheClockAndBeginsANewGameOnTheSameBoard(double pausedFor)
    {
        s.StartFromMenu(false);
        s.Move();
        s.WaitForRest();
        s.Click("PauseButton");
        s.Host.Advance(pausedFor);
        s.Click("PauseRestartButton");
        Assert.False(s.Shown("PausePopup"));
        Assert.Equal(1f, s.Host.Clock.TimeScale);
        // After a pause of 0.2 seconds the freeze would be due 0.3 seconds into this wait, so a
        // freeze left scheduled would show up in the next check.
        s.Host.Advance(1.0);
        // The freeze the pause had scheduled does not fall on the new game.
        Assert.Equal(1f, s.Host.Clock.TimeScale);
        s.WaitForRest();
        Assert.Equal(0, s.Play.currentScore);
        Assert.Equal((10, 12), (PlayingController.gridWidth, PlayingController.gridHeight));
        Assert.True(s.Shown("Board10x10"));
        Assert.True(s.Move());
    }

    /// <summary>
    /// The first case goes home straight from play and ignores the duration. The other two leave
    /// the pause before and after its half-second freeze.
    /// </summary>
    [Theory]
    [InlineData(false, 0.0)]
    [InlineData(true, 0.1)]
    [InlineData(true, 1.0)]
    public void HomeShowsTheMenuEmptiesTheBoardAndAnotherGameCanStart(bool fromPause, double pausedFor)
    {
        s.StartFromMenu(true);
        if (fromPause)
        {
            s.Click("PauseButton");
            s.Host.Advance(pausedFor);
            s.Click("PauseHomeButton");
            Assert.False(s.Shown("PausePopup"));
        }
        else
        {
            s.Click("HomeButton");
        }
        Assert.True(s.Shown("MainMenu"));
        Assert.Equal(GameState.OTHER_SCREEN, s.Play.currentGameState);
        // One second outlasts both the 0.2 seconds the board takes to empty and the 0.4 that
        // remain of a freeze scheduled by the 0.1-second pause.
        s.Host.Advance(1.0);
        Assert.Equal(1f, s.Host.Clock.TimeScale);
        Assert.Empty(Risefall.Game.Blocks.BlockController.instance!.GetBlockInBoard);
        s.StartFromMenu(false);
        Assert.True(s.Move());
        s.WaitForRest();
    }

    [Fact]
    public void StartTakesNoClickUntilThePreviousGameHasBeenEmptied()
    {
        s.StartFromMenu(true);
        s.Click("HomeButton");
        var home = s.Time;
        // A game started at once would be emptied with the old one and never come to rest.
        Assert.False(s.Host.Click("StartButton"));
        // The click itself is the condition, tried again as the frames pass, so the first one
        // accepted starts the game and ends the wait at that moment.
        Assert.True(s.Host.StepUntil(() => s.Host.Click("StartButton"), 1));
        Assert.Equal(home + 0.2, s.Time, 6);
        s.WaitForRest();
        // Coming to rest is not enough: an emptying that arrived late would only show afterwards,
        // so a further second passes before the board is checked for blocks.
        s.Host.Advance(1);
        Assert.True(s.AtRest);
        Assert.NotEmpty(Risefall.Game.Blocks.BlockController.instance!.GetBlockInBoard);
    }

    /// <summary>Pause, resume and the restarts ignore a press made while two or more fingers touch the screen.</summary>
    [Theory]
    [InlineData("PauseButton", 1, true)]
    [InlineData("PauseButton", 2, false)]
    [InlineData("PauseButton", 3, false)]
    [InlineData("ResumeButton", 1, true)]
    [InlineData("ResumeButton", 2, false)]
    [InlineData("PauseRestartButton", 1, true)]
    [InlineData("PauseRestartButton", 2, false)]
    [InlineData("ReplayButton", 1, true)]
    [InlineData("ReplayButton", 2, false)]
    [InlineData("GameOverRestartButton", 1, true)]
    [InlineData("GameOverRestartButton", 2, false)]
    public void PauseAndRestartTakeOnlyAOneFingerPress(string control, int touches, bool acts)
    {
        s.StartFromMenu(true);
        // Resume and the pause's restart exist only on the pause popup, and the game-over restart
        // only after a finished game, so the screen that holds the control is brought up first.
        if (control is "ResumeButton" or "PauseRestartButton")
        {
            s.Click("PauseButton");
        }
        else if (control == "GameOverRestartButton")
        {
            s.PlayUntilGameOver();
            // The end of a game may bring the second-chance offer first; it has to be declined
            // before the game-over popup comes.
            if (s.OfferShown)
            {
                s.Click("SecondChanceNoButton");
            }
            Assert.True(s.Host.StepUntil(() => s.Shown("GameOverPopup"), 10));
        }
        // The finger count is set only now, since the set-up above presses a pause control that
        // ignores two fingers. The step lets a frame pass with the new count before the press.
        s.Host.Pointer.TouchCount = touches;
        s.Host.Step();
        var restarts = Analytics.Events.Count(e => e.Name == "restart");
        // The click is accepted even with two or three fingers down; what differs is whether the
        // control acts on it, which is judged below.
        Assert.True(s.Host.Click(control));
        // Pause and resume are judged by the popup. The three restarts are judged by exactly one
        // more restart event than before the press.
        var done = control switch
        {
            "PauseButton" => s.Shown("PausePopup"),
            "ResumeButton" => !s.Shown("PausePopup"),
            _ => Analytics.Events.Count(e => e.Name == "restart") == restarts + 1,
        };
        Assert.Equal(acts, done);
    }

    [Fact]
    public void PauseIsIgnoredDuringARestartsWipe()
    {
        s.StartFromMenu(true);
        s.Click("ReplayButton");
        // Half a second in, the restart's wipe is still running, so the pause press falls inside
        // it.
        s.Host.Advance(0.5);
        s.Click("PauseButton");
        Assert.False(s.Shown("PausePopup"));
        Assert.False(s.Play.pauseGame);
        s.WaitForRest();
        Assert.Equal(1f, s.Host.Clock.TimeScale);
    }

    [Fact]
    public void StartRestartAndEndSendTheirAnalyticsEvents()
    {
        // Forcing the network to read as unreachable fixes the network_state parameter at 0,
        // whatever machine runs the test.
        s.Host.Engine.App.ReachabilityOverride = false;
        s.StartFromMenu(false);
        var start = Assert.Single(Analytics.Events, e => e.Name == Analytics.LevelStartEvent);
        Assert.Equal(new[] { "version", "network_state", "region", "local_time" }, start.Parameters.Select(p => p.Name).ToArray());
        Assert.Equal(0L, start["network_state"]);
        s.Click("ReplayButton");
        Assert.Single(Analytics.Events, e => e.Name == "restart" && e.Parameters.Count == 0);
        s.WaitForRest();
        s.PlayUntilGameOver();
        // Two games were begun but only one was played out, so a single end event also shows that
        // the game abandoned by the replay reported none.
        var end = Assert.Single(Analytics.Events, e => e.Name == Analytics.LevelEndEvent);
        Assert.Equal(new[] { Analytics.LevelNameParameter, "version", "success", "region", "local_time" }, end.Parameters.Select(p => p.Name).ToArray());
        // The large board's games are reported under the small board's level name.
        Assert.Equal("8x8", end[Analytics.LevelNameParameter]);
        Assert.Equal(0L, end["success"]);
    }

    [Fact]
    public void ReplayLocksItselfForFiveSecondsAndRestarts()
    {
        s.StartFromMenu(true);
        var replay = s.Host.Object("ReplayButton").GetComponent<Button>()!;
        s.Click("ReplayButton");
        var pressed = s.Time;
        Assert.False(replay.Interactable);
        Assert.Equal(GameState.OTHER_SCREEN, s.Play.currentGameState);
        Assert.True(s.Host.StepUntil(() => replay.Interactable, 6));
        // The lock is measured from the press: the button must come back at five seconds, to six
        // decimals, not merely within the six allowed above.
        Assert.Equal(pressed + 5, s.Time, 6);
        // The new game may settle before or after the button unlocks, so either order passes.
        Assert.True(s.AtRest || s.Host.StepUntil(() => s.AtRest, 5));
    }

    [Fact]
    public void ReplayDuringADragDoesNothing()
    {
        s.StartFromMenu(true);
        var replay = s.Host.Object("ReplayButton").GetComponent<Button>()!;
        // The drag flag is set directly, without moving a pointer. The replay must then neither
        // lock its button nor leave the PLAY state.
        s.Play.blockDrag = true;
        s.Click("ReplayButton");
        Assert.True(replay.Interactable);
        Assert.Equal(GameState.PLAY, s.Play.currentGameState);
    }

    [Fact]
    public void LosingFocusDuringAGamePausesItButNotOnTheMenu()
    {
        s.Host.Engine.NotifyFocusChanged(false);
        Assert.False(s.Shown("PausePopup"));
        s.Host.Engine.NotifyFocusChanged(true);
        s.StartFromMenu(true);
        s.Host.Engine.NotifyFocusChanged(false);
        Assert.True(s.Shown("PausePopup"));
        Assert.True(s.Play.pauseGame);
        // Getting the focus back does not resume the game: the resume control still has to be
        // pressed.
        s.Host.Engine.NotifyFocusChanged(true);
        s.Click("ResumeButton");
        Assert.Equal(GameState.PLAY, s.Play.currentGameState);
    }
}

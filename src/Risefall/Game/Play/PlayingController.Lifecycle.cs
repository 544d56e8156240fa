using System.Collections;
using Risefall.Game.Blocks;
using Risefall.Game.Boosters;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Services;

namespace Risefall.Game.Play;

public partial class PlayingController
{
    private const int AdBreakScore = 350;
    private const float GameOverPopupDelay = 2f;
    private const float PauseFreezeDelay = 0.5f;
    private const float MainMenuDelay = 0.15f;

    // The routine building the rows of a new game or of the second tutorial step, so that a board
    // clear can stop a build still under way.
    private RoutineHandle? buildRoutine;

    /// <summary>The rows of a new game or of the second tutorial step are being built.</summary>
    internal bool IsBuilding => buildRoutine is { IsRunning: true };

    // What the player could do when the pause opened.
    private GameState stateBeforePause = GameState.PLAY;

    public void NewGame() => ClearAllDataBeginGame(true, true);

    /// <summary>Clears the board and the play state; with <paramref name="newGame"/> starts building a new game.</summary>
    public void ClearAllDataBeginGame(bool newGame, bool resetScore)
    {
        // A build still running would push its rows into the cleared board.
        StopRoutine(buildRoutine);
        buildRoutine = null;

        BlockController.instance?.Reset();
        BoosterController.instance?.Restart();

        pauseGame = false;
        tutorialStep2 = false;
        prevUpdateBlockState = false;
        currentGameState = GameState.NONE;
        blockState = BlockState.NONE;
        selectedBlock = null;
        FirstSelectPoint = default;
        FirstBlockPoint = default;
        blockMovePointMax = gridWidth;
        blockMovePointMin = 0;

        warningArea10x12?.SetActive(false);
        warningArea8x10?.SetActive(false);

        if (resetScore)
        {
            currentScore = 0;
            comboBlockLine = 0;
            ResetRecord();
            highScore = DataInGame.BestScoreOfChosenBoard;
            DataInGame.CurrentScore = 0;
            ShowScores();
        }

        if (shadowBlock is not null)
        {
            Engine.Destroy(shadowBlock);
        }
        shadowBlock = null;

        foreach (var container in BlocksInGame)
        {
            foreach (var block in container.blocks)
            {
                if (block.Exists())
                {
                    Engine.Destroy(block.GameObject);
                }
            }
        }
        BlocksInGame.Clear();

        if (newGame)
        {
            BeginGameStream();
            StartBuild(CreateBlockBeginGame());
        }
    }

    /// <summary>Builds the first rows of a game, 0.3 s apart, then lets the turn cycle settle them.</summary>
    public IEnumerator CreateBlockBeginGame()
    {
        var tutorial = BlockController.instance!.tutorial;
        var rows = tutorial ? 3 : 4;
        for (var n = 0; n < rows; n++)
        {
            yield return new WaitForSeconds(RowWait);
            MoveNextLine(false);
        }
        UpdateAllGridInGame(0.4f);
        yield return new WaitForSeconds(0.4f);
        finishStateInBoard = true;
        if (BlockController.instance.tutorial)
        {
            TutorialManager.instance?.ActiveHandMove(0.1f);
        }
        else
        {
            TutorialManager.instance?.VisibleButton(true);
        }
        ResetManualUpdate();
        SetBlockState(BlockState.FALL);
    }

    /// <summary>Pushes the two rows of the second guided step and hands the board back to the turn cycle.</summary>
    public IEnumerator CreateBlockTutorialStep2()
    {
        for (var n = 0; n < 2; n++)
        {
            yield return new WaitForSeconds(RowWait);
            MoveNextLine(false);
        }
        // The second guided clear then counts as a combo of 2.
        comboBlockLine = 1;
        UpdateAllGridInGame(0.4f);
        yield return new WaitForSeconds(0.4f);
        TutorialManager.instance?.ActiveHandMove(0.02f);
        finishStateInBoard = true;
        SetBlockState(BlockState.FALL);
    }

    /// <summary>
    /// The board wipe, from the top row down to <paramref name="limit"/>: with effects, one row every
    /// <paramref name="waitTime"/> seconds; without, every block at once. Grid cells are left to the caller.
    /// </summary>
    public IEnumerator DeleteAllBlock(float waitTime, int limit, bool useEffect)
    {
        TutorialManager.instance?.VisibleButton(false);
        var taken = new HashSet<GameObject>();
        // A block the move booster left on top of a full column is lifted above the top row by the next
        // push; start there so that none is left floating.
        for (var y = HighestRowInBoardView(); y >= limit; y--)
        {
            var row = BlockController.instance!.GetListObjPositionY(y);
            foreach (var go in row)
            {
                if (!taken.Add(go) || !go.Exists())
                {
                    continue;
                }
                if (useEffect)
                {
                    if (go.GetComponent<BlockObj>() is { } block)
                    {
                        block.DestroyBlock();
                        FadeBlockImage(block);
                    }
                    SoundController.instance?.BlockBroken();
                }
                else
                {
                    Engine.Destroy(go);
                }
            }
            if (useEffect && row.Count > 0)
            {
                yield return new WaitForSeconds(waitTime);
            }
        }
    }

    /// <summary>Asks for a restart on the same board: the turn cycle wipes the board and begins anew 2 s later.</summary>
    public void RestartGame()
    {
        // The end of a build still running would start a turn cycle of its own and put off the restart.
        StopRoutine(buildRoutine);
        buildRoutine = null;
        currentGameState = GameState.OTHER_SCREEN;
        ResetManualUpdate();
        if (!prevUpdateBlockState)
        {
            blockState = BlockState.RESTART_GAME;
        }
        prevUpdateBlockState = true;
    }

    /// <summary>The second chance wipes the top rows: every row from this one up (4 of 10 rows stay on the
    /// 8x8 board, 5 of 12 on the 10x10).</summary>
    public static int SecondChanceFirstRowWiped => gridWidth / 2;

    /// <summary>The reward of the second-chance ad: the turn cycle removes the upper part of the board.</summary>
    public void SecondChance()
    {
        if (!prevUpdateBlockState)
        {
            RecordAction(new PlayAction(PlayActionKind.SecondChanceTaken));
            blockState = BlockState.SECOND_CHANCE;
        }
    }

    /// <summary>
    /// Opens or closes the pause. Scaled time stops half a second after the pause opens, and a turn holds at
    /// its next frame step while the pause is up. Closing it hands the board to the player when the board was
    /// at rest; otherwise the turn or build under way goes on and hands the board back once it is at rest.
    /// </summary>
    public void PauseGame(bool visible)
    {
        if (visible && !pauseGame)
        {
            stateBeforePause = currentGameState;
        }
        pauseGame = visible;
        Clock.TimeScale = 1;
        if (visible)
        {
            UI.Timer.Schedule(this, PauseFreezeDelay, () =>
            {
                if (pauseGame)
                {
                    Clock.TimeScale = 0;
                }
            });
            currentGameState = GameState.WATING;
        }
        else if (stateBeforePause != GameState.PLAY && (coroutineUpdate is { IsRunning: true } || buildRoutine is { IsRunning: true }))
        {
            // The turn goes on from where it held, and the player waits for it.
            currentGameState = stateBeforePause;
        }
        else
        {
            currentGameState = GameState.PLAY;
        }
    }

    /// <summary>The end of a game: every block breaks from the top and the game-over popup shows 2 s later.</summary>
    public void GameOver()
    {
        Analytics.LogAppEvent("achievement_unlocked", new Dictionary<string, object> { ["description"] = "gameover" });
        StartRoutine(DeleteAllBlock(0.02f, 0, true));
        UI.Timer.Schedule(this, GameOverPopupDelay, () => PopupController.instance?.ShowGameOverPopUp());
    }

    /// <summary>Leaves the game for the start screen; 0.15 s later the board is emptied at once.</summary>
    public void GoToMainMenu()
    {
        currentGameState = GameState.OTHER_SCREEN;
        // A turn held by the pause that the player leaves from must not go on under the menu (and end the
        // game there with an offer or a game-over popup over it).
        StopRoutine(coroutineUpdate);
        UI.Timer.Schedule(this, MainMenuDelay, () =>
        {
            if (!prevUpdateBlockState)
            {
                blockState = BlockState.NONE;
            }
            StopRoutine(coroutineUpdate);
            StartRoutine(DeleteAllBlock(0.02f, 0, false));
            ClearAllDataBeginGame(false, true);
        });
    }

    /// <summary>Takes a destroyed block out of the row container it had at the last push.</summary>
    public void RemoveBlockInBoard(int x, BlockObj block)
    {
        if (x < 0 || x > BlocksInGame.Count - 1)
        {
            return;
        }
        var container = BlocksInGame[x];
        // A stale index names another container; only the one the block left may be dropped.
        if (container.blocks.Remove(block) && container.blocks.Count == 0)
        {
            BlocksInGame.RemoveAt(x);
        }
    }

    /// <summary>Every 350 points collected, an interstitial if one is loaded; otherwise the points keep collecting.</summary>
    public void TryAdBreak()
    {
        var ads = AdsFacade.instance;
        if (currentAdBreakScore < AdBreakScore || ads is null || !ads.CanShowInterstitial())
        {
            return;
        }
        Analytics.LogEvent(
            "ad_break",
            AnalyticsParameter.Text("version", Analytics.Version),
            AnalyticsParameter.Integer("cur_score", currentScore),
            AnalyticsParameter.Integer("adbreak_score", currentAdBreakScore),
            AnalyticsParameter.Text("region", Analytics.Region),
            AnalyticsParameter.Text("local_time", Analytics.LongLocalTime));
        ads.ShowInterstitial(null);
        currentAdBreakScore = 0;
    }

    private void StartBuild(IEnumerator build)
    {
        StopRoutine(buildRoutine);
        buildRoutine = StartRoutine(build);
    }

    private static int HighestRowInBoardView()
    {
        var top = gridHeight - 1;
        foreach (var block in BlockController.instance!.GetBlockInBoard)
        {
            top = Math.Max(top, (int)Math.Round(block.Transform.Position.Y));
        }
        return top;
    }

}

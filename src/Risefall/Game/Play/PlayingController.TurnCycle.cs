using System.Collections;
using System.Numerics;
using Risefall.Game.Blocks;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Game.Play;

public partial class PlayingController
{
    // Seconds of scaled time between the steps of the turn cycle.
    private const float ShortWait = 0.04f;
    private const float RowWait = 0.3f;
    private const float RestartWait = 2f;
    private const float SecondChanceWipeWait = 0.8f;
    private const float SecondChanceGridWait = 0.2f;

    private enum TurnStep : byte
    {
        Frame,
        Dispatch,
        Fall,
        AfterFall,
        ExtraRow,
        AfterClear,
        Push,
        AfterPush,
        Restart,
        SecondChanceGrid,
        SecondChanceResume,
    }

    /// <summary>Stops the running turn cycle, if any, and starts a new one; its first step runs at once.</summary>
    public void ResetManualUpdate()
    {
        if (coroutineUpdate is { IsRunning: true })
        {
            StopRoutine(coroutineUpdate);
        }
        coroutineUpdate = StartRoutine(ManualUpdate());
    }

    /// <summary>
    /// The turn cycle: takes the step asked for in <c>blockState</c>, waits, and goes on until the board
    /// rests with enough rows; then hands the board to the player and ends. While the pause is up it holds
    /// at its next frame step.
    /// </summary>
    public IEnumerator ManualUpdate()
    {
        var nextLine = 0;
        var i = 0;
        var step = TurnStep.Frame;
        while (true)
        {
            switch (step)
            {
                case TurnStep.Frame:
                    // Under the pause the turn holds here and goes on when it closes, so the player gets
                    // the board back settled and a game that ends meanwhile shows nothing over the pause.
                    if (pauseGame)
                    {
                        yield return new WaitWhile(() => pauseGame);
                    }
                    yield return WaitForEndOfFrame.Instance;
                    // A pause opened in this frame holds the turn before its next step as well.
                    if (!pauseGame)
                    {
                        step = TurnStep.Dispatch;
                    }
                    break;

                case TurnStep.Dispatch:
                    switch (blockState)
                    {
                        case BlockState.MOVE_NEXT_LINE:
                            yield return new WaitForSeconds(ShortWait);
                            step = TurnStep.Push;
                            break;
                        case BlockState.FALL:
                            yield return WaitForEndOfFrame.Instance;
                            step = TurnStep.Fall;
                            break;
                        case BlockState.DELETE_LINE:
                            DeleteLine();
                            blockState = BlockState.NONE;
                            yield return new WaitForSeconds(destroyLineInBoard ? waitTimeNextLine : ShortWait);
                            step = TurnStep.AfterClear;
                            break;
                        case BlockState.RESTART_GAME:
                            StartRoutine(DeleteAllBlock(0.1f, 0, true));
                            yield return new WaitForSeconds(RestartWait);
                            step = TurnStep.Restart;
                            break;
                        case BlockState.SECOND_CHANCE:
                            StartRoutine(DeleteAllBlock(0.1f, SecondChanceFirstRowWiped, true));
                            blockState = BlockState.NONE;
                            yield return new WaitForSeconds(SecondChanceWipeWait);
                            step = TurnStep.SecondChanceGrid;
                            break;
                        case BlockState.GAME_OVER:
                            PopupController.instance?.GameOver();
                            blockState = BlockState.NONE;
                            step = TurnStep.Frame;
                            break;
                        case BlockState.TUTORIAL:
                            StartBuild(CreateBlockTutorialStep2());
                            blockState = BlockState.NONE;
                            step = TurnStep.Frame;
                            break;
                        default:
                            step = TurnStep.Frame;
                            break;
                    }
                    break;

                case TurnStep.Fall:
                    BlockFall();
                    blockState = BlockState.NONE;
                    if (blockFallInBoard || customPositionBooster)
                    {
                        yield return new WaitForSeconds(RowWait);
                        step = TurnStep.AfterFall;
                    }
                    else if (!finishStateInBoard)
                    {
                        // A move or a booster has happened and no row has come since.
                        SetBlockState(BlockState.MOVE_NEXT_LINE);
                        step = TurnStep.Frame;
                    }
                    else
                    {
                        blockState = BlockState.NONE;
                        if (comboBlockLine != prevComboScore)
                        {
                            comboBlockLine = 0;
                        }
                        if (HasObjLimitHeight(1))
                        {
                            VisibleWarningArea(false);
                            SetBlockState(BlockState.GAME_OVER);
                            currentGameState = GameState.WATING;
                            step = TurnStep.Frame;
                        }
                        else if (tutorialStep2)
                        {
                            SetBlockState(BlockState.TUTORIAL);
                            tutorialStep2 = false;
                            step = TurnStep.Frame;
                        }
                        else
                        {
                            nextLine = GetLineWhenBoardEmpty();
                            if (nextLine == 0)
                            {
                                VisibleWarningArea(HasObjLimitHeight(2));
                                currentGameState = GameState.PLAY;
                                yield break;
                            }
                            i = 0;
                            yield return new WaitForSeconds(RowWait);
                            step = TurnStep.ExtraRow;
                        }
                    }
                    break;

                case TurnStep.AfterFall:
                    customPositionBooster = false;
                    SetBlockState(BlockState.DELETE_LINE);
                    step = TurnStep.Frame;
                    break;

                case TurnStep.ExtraRow:
                    // One row per rest: the request is repeated while waiting, then pushed once.
                    SetBlockState(BlockState.MOVE_NEXT_LINE);
                    i++;
                    if (i < nextLine)
                    {
                        yield return new WaitForSeconds(RowWait);
                        step = TurnStep.ExtraRow;
                    }
                    else
                    {
                        step = TurnStep.Frame;
                    }
                    break;

                case TurnStep.AfterClear:
                    SetBlockState(BlockState.FALL);
                    step = TurnStep.Frame;
                    break;

                case TurnStep.Push:
                    MoveNextLine(true);
                    blockState = BlockState.NONE;
                    yield return new WaitForSeconds(RowWait);
                    step = TurnStep.AfterPush;
                    break;

                case TurnStep.AfterPush:
                    SetBlockState(BlockState.FALL);
                    finishStateInBoard = true;
                    step = TurnStep.Frame;
                    break;

                case TurnStep.Restart:
                    ClearAllDataBeginGame(true, true);
                    step = TurnStep.Frame;
                    break;

                case TurnStep.SecondChanceGrid:
                    UpdateAllGridInGame(0.02f);
                    yield return new WaitForSeconds(SecondChanceGridWait);
                    step = TurnStep.SecondChanceResume;
                    break;

                case TurnStep.SecondChanceResume:
                    TutorialManager.instance?.VisibleButton(true);
                    if (pauseGame)
                    {
                        // Reached under the pause: once it closes the turn settles the board again and
                        // hands it over at rest, instead of leaving the pause's waiting state for good.
                        blockState = BlockState.FALL;
                        finishStateInBoard = true;
                    }
                    else
                    {
                        currentGameState = GameState.PLAY;
                    }
                    step = TurnStep.Frame;
                    break;
            }
        }
    }

    /// <summary>Pushes a new row in from below and lifts every entered row by one.</summary>
    public void MoveNextLine(bool updateGridIngame)
    {
        if (currentGameState == GameState.OTHER_SCREEN)
        {
            return;
        }
        var container = new BlockContainer();
        container.blocks.AddRange(BlockController.instance!.CreateLine(currentScore));
        BlocksInGame.Add(container);

        // Outside the tutorial the first row of a game stays below the waiting row for good.
        var first = BlockController.instance.tutorial ? 0 : 1;
        for (var c = first; c < BlocksInGame.Count; c++)
        {
            foreach (var block in BlocksInGame[c].blocks)
            {
                if (!block.Exists())
                {
                    continue;
                }
                block.X_InBoard = c;
                if (block.Destroy)
                {
                    continue;
                }
                var p = block.Transform.Position;
                var t = p.Y + 1;
                if (t >= -0.5f && t < 0)
                {
                    // The waiting row jumps to just below the board and glides onto row 0.
                    block.Transform.Position = new Vector3(p.X, -1, 0);
                    t = 0;
                }
                block.currentY = (int)t;
                Engine.Tweens.Move(block.Transform, new Vector3(p.X, t, p.Z), RowWait).SetEase(Ease.Linear);
            }
        }
        if (updateGridIngame)
        {
            UpdateAllGridInGame(RowWait);
        }
    }

    /// <summary>
    /// Outside the tutorial the pushes leave container 0 where it is, as the first row of the game below the
    /// board. A game that began with the tutorial has its first row on the board instead, and so may a saved
    /// game whose first row was all gone; an empty container then takes that place, so every row keeps rising.
    /// </summary>
    public void KeepFirstRowBelowTheBoard()
    {
        if (BlocksInGame.Count > 0 && BlocksInGame[0].blocks.All(b => !b.Exists() || b.Destroy || b.Transform.Position.Y < BlockController.startYPlaceBlock + 0.5f))
        {
            return;
        }
        BlocksInGame.Insert(0, new BlockContainer());
        for (var c = 0; c < BlocksInGame.Count; c++)
        {
            foreach (var block in BlocksInGame[c].blocks)
            {
                if (block.Exists())
                {
                    block.X_InBoard = c;
                }
            }
        }
    }
}

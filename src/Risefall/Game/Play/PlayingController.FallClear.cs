using System.Globalization;
using Risefall.Game.Blocks;
using Risefall.Game.Boosters;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Game.Play;

public partial class PlayingController
{
    private const float FallTime = 0.3f;
    private const float ImageFadeTime = 0.2f;

    /// <summary>
    /// The fall step: every block with empty cells under its whole width drops as far as it can. Rows are
    /// taken bottom-up and the grid changes at once, so a stack comes down in one step.
    /// </summary>
    public void BlockFall()
    {
        blockFallInBoard = false;
        for (var y = 0; y < gridHeight; y++)
        {
            foreach (var go in GetListObjPositionY(y))
            {
                var block = go.GetComponent<BlockObj>();
                if (block is null)
                {
                    continue;
                }
                var s = block.GetIntPositionY;
                if (s < 1)
                {
                    continue;
                }
                var x = block.GetIntPositionX;
                var w = block.blockType;
                var r = s;
                var d = 0;
                while (r > 0 && RowSpanEmpty(x, w, r - 1))
                {
                    r--;
                    d++;
                }
                if (d == 0)
                {
                    continue;
                }
                blockFallInBoard = true;
                block.currentY = s - d;
                if (block.Destroy)
                {
                    continue;
                }
                block.UpdateBoxObjBoard(x, s, s - d);
                var tween = Engine.Tweens.MoveY(block.Transform, s - d, FallTime);
                if (anicurve is not null)
                {
                    tween.SetEase(anicurve);
                }
            }
        }
    }

    /// <summary>
    /// The clear step: removes the blocks of every full row, or applies a pending one-block or one-row
    /// booster, and scores what it removed.
    /// </summary>
    public void DeleteLine()
    {
        waitTimeNextLine = 0;
        var collected = new List<GameObject>();
        if (!CollectBoosterTargets(collected))
        {
            CollectFullRows(collected);
        }
        BoosterController.instance?.SetBoosterType(BoosterType.NONE);
        destroyLineInBoard = collected.Count > 0;
        var multiplier = comboBlockLine >= 2 ? comboBlockLine : 1;
        var points = BreakCollected(collected, multiplier);
        if (destroyLineInBoard)
        {
            ScoreClear(points, multiplier);
            AdvanceTutorial();
        }
    }

    private static void Collect(List<GameObject> collected, GameObject? go)
    {
        if (go is not null && !collected.Contains(go))
        {
            collected.Add(go);
        }
    }

    /// <summary>Collects the blocks of a pending destroy booster; false when none acts on this step.</summary>
    private bool CollectBoosterTargets(List<GameObject> collected)
    {
        var boosters = BoosterController.instance;
        var booster = boosters?.boosterType ?? BoosterType.NONE;
        // A destroy booster acts only on the step its tap asked for. One picked while a turn runs has no
        // tapped block yet: that turn's steps clear their full rows, not the row under a resting mouse.
        var tapped = boosters?.destroyObj is not null;
        var row = booster == BoosterType.ONE_ROW_DESTROY && tapped ? boosters!.destroyRow : -1;
        if (booster == BoosterType.ONE_ROW_DESTROY && row >= 0)
        {
            foreach (var go in BlockController.instance!.GetListObjPositionY(row))
            {
                Collect(collected, go);
            }
            boosters!.EffectOneRowDestroy(new System.Numerics.Vector3(-5, row, 0));
            foreach (var go in collected)
            {
                if (go.GetComponent<BlockObj>() is { } b)
                {
                    b.boosterType = BoosterType.ONE_ROW_DESTROY;
                }
            }
            boosters.CompleteUsedBooster(BoosterType.ONE_ROW_DESTROY);
            rowsClearedInGame++;
            return true;
        }
        if (booster != BoosterType.ONE_BLOCK_DESTROY || !tapped)
        {
            return false;
        }
        var target = boosters!.destroyObj;
        if (!target.Exists())
        {
            boosters.SetBoosterType(BoosterType.NONE);
            return true;
        }
        Collect(collected, target);
        if (target.GetComponent<BlockObj>() is { } block)
        {
            block.boosterType = BoosterType.ONE_BLOCK_DESTROY;
        }
        boosters.EffectOneBlockDestroy(target.Transform.Position);
        boosters.CompleteUsedBooster(BoosterType.ONE_BLOCK_DESTROY);
        return true;
    }

    /// <summary>Collects the blocks of every full row (a special block brings its blast) and counts the
    /// rows into the combo.</summary>
    private void CollectFullRows(List<GameObject> collected)
    {
        for (var y = 0; y < gridHeight; y++)
        {
            if (!RowFull(y))
            {
                continue;
            }
            for (var x = 0; x < gridWidth; x++)
            {
                var owner = BlockOfCell(x, y);
                if (owner is null || collected.Contains(owner.GameObject))
                {
                    continue;
                }
                if (owner.BlockSpecial)
                {
                    foreach (var caught in owner.GetBlockAround())
                    {
                        Collect(collected, caught);
                    }
                }
                else
                {
                    Collect(collected, owner.GameObject);
                }
            }
            comboBlockLine++;
            rowsClearedInGame++;
            if (comboBlockLine >= 2)
            {
                ComboTextEffect.instance?.ShowCombo(y, comboBlockLine);
            }
        }
    }

    /// <summary>Breaks the collected blocks (a chained one loses its chain instead) and answers their points.</summary>
    private int BreakCollected(List<GameObject> collected, int multiplier)
    {
        var points = 0;
        foreach (var go in collected)
        {
            var block = go.GetComponent<BlockObj>();
            if (block is null)
            {
                continue;
            }
            waitTimeNextLine = Math.Max(waitTimeNextLine, block.WaitTimeNextLine());
            if (block.hasBlockChain)
            {
                block.UnlockChain();
            }
            else
            {
                block.ClearBoxBlock();
                block.DestroyBlock();
                FadeBlockImage(block);
            }
            SoundController.instance?.BlockBroken();
            points += block.blockType * multiplier;
        }
        return points;
    }

    /// <summary>Keeps the combo of a step that removed blocks and shows and adds its points.</summary>
    private void ScoreClear(int points, int multiplier)
    {
        prevComboScore = comboBlockLine;
        if (comboBlockLine >= 2)
        {
            ComboTextEffect.instance?.ShowTextEffect(comboBlockLine);
        }
        if (points > 0)
        {
            bestComboInGame = Math.Max(bestComboInGame, multiplier);
            ComboTextEffect.instance?.ShowScore(points);
            UpdateScore(points);
        }
    }

    /// <summary>A clear during the tutorial moves it to its second guided step, or ends it.</summary>
    private void AdvanceTutorial()
    {
        var blocks = BlockController.instance!;
        if (!blocks.tutorial)
        {
            return;
        }
        if (blocks.Tutorial_step_2)
        {
            blocks.Tutorial_step_2 = false;
            blocks.tutorial = false;
            blocks.FinishTutorial();
            KeepFirstRowBelowTheBoard();
        }
        else
        {
            blocks.Tutorial_step_2 = true;
            tutorialStep2 = true;
        }
        TutorialManager.instance?.Reset();
    }

    /// <summary>Adds points to the game, keeps the best score of the chosen board and tries a score break.</summary>
    public void UpdateScore(int score)
    {
        currentScore += score;
        DataInGame.CurrentScore = currentScore;
        highScore = Math.Max(highScore, currentScore);
        currentAdBreakScore += score;
        DataInGame.SetBestScoreOfChosenBoard(highScore);
        ShowScores();
        TryAdBreak();
    }

    private void ShowScores()
    {
        if (bestScoreText is not null)
        {
            bestScoreText.Text = GameText.Number(highScore);
        }
        if (currentScoreText is not null)
        {
            currentScoreText.Text = GameText.Number(currentScore);
        }
    }

    /// <summary>The block's picture fades out once its break has begun; the fade dies with the block.</summary>
    private void FadeBlockImage(BlockObj block)
    {
        var image = block.GetBlockImage;
        if (image is null)
        {
            return;
        }
        UI.Timer.Schedule(block, block.WaitTimeImageFade(), () =>
        {
            if (image.Exists())
            {
                Engine.Tweens.Fade(image, 0, ImageFadeTime).SetEase(Ease.OutQuad);
            }
        });
    }

    private bool CellEmpty(int x, int y) => GetCell(x, y) is null;

    private bool RowSpanEmpty(int x, int width, int y)
    {
        for (var i = 0; i < width; i++)
        {
            if (x + i >= gridWidth || !CellEmpty(x + i, y))
            {
                return false;
            }
        }
        return true;
    }

    private bool RowFull(int y)
    {
        for (var x = 0; x < gridWidth; x++)
        {
            if (CellEmpty(x, y))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The block covering a cell.</summary>
    private BlockObj? BlockOfCell(int x, int y) => BlockOfBox(GetCell(x, y))?.GetComponent<BlockObj>();
}

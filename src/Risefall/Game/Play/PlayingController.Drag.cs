using System.Numerics;
using Risefall.Game.Blocks;
using Risefall.Game.Boosters;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Game.Play;

public partial class PlayingController
{
    private const float ShadowAlpha = 0.4f;
    private const int DraggedSortingOrder = 7;

    // The tutorial accepts only these target columns, first and second guided step.
    private const int TutorialColumnStep1 = 5;
    private const int TutorialColumnStep2 = 3;

    /// <summary>
    /// The drag input, once per frame: picks up the block under the pointer, slides it along its row
    /// between its limits and, on release, puts it on the nearest column and hands the turn on.
    /// </summary>
    public void SelectedAndDragBlock()
    {
        var camera = Engine.MainCamera;
        if (camera is null)
        {
            return;
        }
        var input = Engine.Input;
        var p = camera.ScreenToWorldPoint(input.PointerPosition);
        if (input.TouchCount > 1)
        {
            return;
        }

        // The ray is cast only on a press: a frame without one needs no hit.
        if (input.PointerPressed && selectedBlock is null && currentGameState == GameState.PLAY
            && Engine.Physics.Raycast(new Vector2(p.X, p.Y), Vector2.Zero, 0, 1) is { } hit
            && hit.GameObject.CompareTag("Block") && hit.Transform.Position.Y >= 0)
        {
            if (!PickUp(hit, p))
            {
                return;
            }
        }

        if (blockDrag && selectedBlock is not null)
        {
            Drag(p);
        }

        if (input.PointerReleased)
        {
            Release();
        }
    }

    /// <summary>Forgets the held block and its slide limits.</summary>
    public void ResetSelectedBlock()
    {
        selectedBlock = null;
        FirstSelectPoint = Vector2.Zero;
        FirstBlockPoint = Vector2.Zero;
        blockMovePointMax = gridWidth;
        blockMovePointMin = 0;
    }

    /// <summary>Answers false when nothing more may happen this frame.</summary>
    private bool PickUp(BoxCollider2D hit, Vector3 p)
    {
        FirstSelectPoint = new Vector2(p.X, p.Y);
        blockDrag = true;
        selectedBlock = BlockOfBox(hit.Transform);
        var block = selectedBlock?.GetComponent<BlockObj>();
        if (selectedBlock is null || block is null)
        {
            blockDrag = false;
            selectedBlock = null;
            return false;
        }
        originPositionBlock = selectedBlock.Transform.Position;

        var boosters = BoosterController.instance;
        var booster = boosters?.boosterType ?? BoosterType.NONE;
        if (booster is BoosterType.ONE_BLOCK_DESTROY or BoosterType.ONE_ROW_DESTROY)
        {
            boosters!.destroyObj = selectedBlock;
            blockDrag = false;
            selectedBlock = null;
            // The sword takes the row under the tap, as it is now: the clear step comes a frame or two later.
            boosters.destroyRow = boosters.RowPosition;
            if (boosters.destroyRow < 0)
            {
                boosters.SetBoosterType(BoosterType.NONE);
                return false;
            }
            var cell = originPositionBlock;
            RecordAction(booster == BoosterType.ONE_BLOCK_DESTROY
                ? new PlayAction(PlayActionKind.Hammer, (int)MathF.Round(cell.X), (int)MathF.Round(cell.Y))
                : new PlayAction(PlayActionKind.Sword, (int)MathF.Round(cell.X), boosters.destroyRow));
            HandOverToTurnCycle(BlockState.DELETE_LINE);
            return false;
        }

        if (block.hasBlockChain || !block.canMoveBlock)
        {
            // Not taken, and no sound; the picture shakes so the press is seen to be refused.
            blockDrag = false;
            selectedBlock = null;
            block.ShakeRefused();
            return false;
        }

        if (booster == BoosterType.CUSTOM_MOVE_BLOCK)
        {
            boosters!.ShowGrid(block);
        }

        var position = selectedBlock.Transform.Position;
        FirstBlockPoint = new Vector2(position.X, position.Y);

        shadowBlock = Engine.Instantiate(selectedBlock, position);
        shadowBlock.Transform.RotationZ = selectedBlock.Transform.RotationZ;
        shadowBlock.GetComponent<BlockObj>()?.ActiveOutLineTutorial(false);
        if (shadowBlock.Transform.Find("BlockImage")?.GameObject.GetComponent<SpriteRenderer>() is { } shadowImage)
        {
            Engine.Tweens.Fade(shadowImage, ShadowAlpha, 0);
        }

        if (MoveGuide is not null)
        {
            MoveGuide.Position = new Vector3(position.X, MoveGuide.Position.Y, 0);
            if (MoveGuide.ChildCount > 0)
            {
                var bar = MoveGuide.GetChild(0);
                var width = block.blockType;
                bar.LocalScale = new Vector3(width, bar.LocalScale.Y, 0);
                bar.LocalPosition = new Vector3((width - 1) * 0.5f, bar.LocalPosition.Y, 0);
            }
            MoveGuide.GameObject.SetActive(true);
        }

        blockMovePointMax = block.PointCanMoveInLine(true);
        blockMovePointMin = block.PointCanMoveInLine(false);
        return true;
    }

    private void Drag(Vector3 p)
    {
        var block = selectedBlock!.GetComponent<BlockObj>()!;
        var dx = p.X - FirstSelectPoint.X;
        var h = selectedBlock.Transform.Position.Y;
        var row = MathF.Round(h);
        if (BoosterController.instance?.boosterType == BoosterType.CUSTOM_MOVE_BLOCK)
        {
            h = Math.Clamp(p.Y, 0, gridHeight - 1);
            row = MathF.Round(h);
            block.SetSortingOrder(DraggedSortingOrder);
            blockMovePointMin = 0;
            blockMovePointMax = gridWidth - block.blockType;
        }
        var x = FirstBlockPoint.X + dx;
        if (x < blockMovePointMin)
        {
            x = blockMovePointMin;
        }
        else if (x > blockMovePointMax)
        {
            x = blockMovePointMax;
        }
        selectedPositionBlock = new Vector3(x, row, 0);
        selectedBlock.Transform.Position = new Vector3(x, h, 0);
        if (MoveGuide is not null)
        {
            MoveGuide.Position = new Vector3(x, MoveGuide.Position.Y, 0);
        }
    }

    private void Release()
    {
        blockDrag = false;
        MoveGuide?.GameObject.SetActive(false);
        if (selectedBlock is null)
        {
            return;
        }
        var block = selectedBlock.GetComponent<BlockObj>()!;
        if (currentGameState != GameState.PLAY)
        {
            // The pause opened mid-drag (the window lost focus): the block goes back unmoved, or it would
            // stay off its cells and, still held, keep every later press from picking anything up.
            CancelHeldBlock(block);
            return;
        }
        if (shadowBlock is not null)
        {
            Engine.Destroy(shadowBlock);
            shadowBlock = null;
        }

        var boosters = BoosterController.instance;
        var moveBooster = boosters?.boosterType == BoosterType.CUSTOM_MOVE_BLOCK;
        var allowed = true;
        if (moveBooster)
        {
            boosters!.HideGrid(block);
            allowed = block.CanPlaceBlock(selectedPositionBlock);
        }

        if (allowed)
        {
            if (moveBooster)
            {
                boosters!.HideGrid(block);
                boosters.CompleteUsedBooster(BoosterType.CUSTOM_MOVE_BLOCK);
                customPositionBooster = true;
            }
            var target = new Vector3(MathF.Round(selectedPositionBlock.X), MathF.Round(selectedPositionBlock.Y), 0);
            var blocks = BlockController.instance!;
            if (blocks.tutorial)
            {
                var column = blocks.Tutorial_step_2 ? TutorialColumnStep2 : TutorialColumnStep1;
                if (target.X != column)
                {
                    target = originPositionBlock;
                }
            }
            selectedBlock.Transform.Position = target;
        }
        else
        {
            selectedBlock.Transform.Position = originPositionBlock;
        }

        boosters?.SetBoosterType(BoosterType.NONE);

        var now = selectedBlock.Transform.Position;
        if (now.X != FirstBlockPoint.X || now.Y != FirstBlockPoint.Y)
        {
            int fromX = (int)MathF.Round(FirstBlockPoint.X), fromY = (int)MathF.Round(FirstBlockPoint.Y);
            RecordAction(moveBooster
                ? new PlayAction(PlayActionKind.Move, fromX, fromY, (int)now.X, (int)now.Y)
                : new PlayAction(PlayActionKind.Slide, fromX, fromY, (int)now.X));
            SoundController.instance?.BlockPlace();
            prevComboScore++;
            HandOverToTurnCycle(BlockState.FALL);
        }
        else
        {
            SoundController.instance?.BlockMiss();
        }
        ResetSelectedBlock();
        // The grid takes the block's new cells now, before the turn's fall looks at them: a rebuild put off
        // to a later frame came after the fall at a high frame rate, which then saw the block where it was.
        if (allowed)
        {
            RebuildGrid();
        }
    }

    /// <summary>Hands the board to the turn cycle after a move: the step to run (kept out during a restart),
    /// a fresh cycle, and no further move until it rests.</summary>
    private void HandOverToTurnCycle(BlockState step)
    {
        turnsInGame++;
        SetBlockState(step);
        ResetManualUpdate();
        currentGameState = GameState.WATING;
        finishStateInBoard = false;
    }

    /// <summary>Called when a booster is chosen: a block held at that moment (a second pointer, a scripted click)
    /// goes back unmoved, so the booster never works on a block lifted off its cells.</summary>
    public void PutBackHeldBlock()
    {
        blockDrag = false;
        MoveGuide?.GameObject.SetActive(false);
        if (selectedBlock?.GetComponent<BlockObj>() is { } block)
        {
            CancelHeldBlock(block);
        }
    }

    /// <summary>Puts the held block back where it was picked up, without a move, a sound or a booster use.</summary>
    private void CancelHeldBlock(BlockObj block)
    {
        if (shadowBlock is not null)
        {
            // Hidden at once: it goes at the frame's end, and a press before then must not pick the copy up.
            shadowBlock.SetActive(false);
            Engine.Destroy(shadowBlock);
            shadowBlock = null;
        }
        if (BoosterController.instance is { boosterType: BoosterType.CUSTOM_MOVE_BLOCK } boosters)
        {
            boosters.HideGrid(block);
        }
        selectedBlock!.Transform.Position = originPositionBlock;
        ResetSelectedBlock();
    }
}

using System.Numerics;
using Risefall.Game.Blocks;
using Risefall.Game.Boosters;
using Risefall.Game.Play;
using Risefall.Platform;
using Risefall.UI;

namespace Risefall.Game.Screens;

/// <summary>
/// Chooses the pointer's picture each frame: a hand over a control that reacts, over a block the player may
/// take now (or any block on the board while the hammer or the sword waits for one), and while a block is
/// held; the arrow elsewhere, and over any panel that covers the board.
/// </summary>
public sealed class PointerCursor : Behaviour
{
    protected internal override void Update()
    {
        if (!Engine.Presentation)
        {
            return;
        }
        var input = Engine.Input;
        input.Cursor = Wants(input) ? CursorShape.Hand : CursorShape.Arrow;
    }

    private bool Wants(InputState input)
    {
        var at = input.PointerPosition;
        if (ButtonFeel.OverUi(Engine))
        {
            return ButtonFeel.UnderPointer(Engine) is { } button && UiSystem.IsInteractable(button);
        }
        var play = PlayingController.instance;
        if (play is null || Engine.MainCamera is not { } camera)
        {
            return false;
        }
        if (play.blockDrag && play.selectedBlock is not null)
        {
            return true;
        }
        if (play.currentGameState != GameState.PLAY)
        {
            return false;
        }
        var p = camera.ScreenToWorldPoint(at);
        var hit = Engine.Physics.Raycast(new Vector2(p.X, p.Y), Vector2.Zero, 0, 1);
        if (hit is null || !hit.GameObject.CompareTag("Block") || hit.Transform.Position.Y < 0
            || PlayingController.BlockOfBox(hit.Transform)?.GetComponent<BlockObj>() is not { } block)
        {
            return false;
        }
        var booster = BoosterController.instance?.boosterType ?? BoosterType.NONE;
        return booster is BoosterType.ONE_BLOCK_DESTROY or BoosterType.ONE_ROW_DESTROY
            || (block.canMoveBlock && !block.hasBlockChain);
    }
}

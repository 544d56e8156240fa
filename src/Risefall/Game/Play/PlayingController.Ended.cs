using Risefall.Game.Blocks;
using Risefall.Game.Screens;
using Risefall.Social;

namespace Risefall.Game.Play;

// The game as it ended, in one value.
public partial class PlayingController
{
    /// <summary>Moves handed to the turn cycle in this game: slides, moved blocks, hammer and sword.</summary>
    public int turnsInGame;

    /// <summary>The game that has just ended, as one value for whatever records or shows it.</summary>
    public EndedGame Finish()
    {
        var game = new FinishedGame(
            dailyBoard ?? (PopupController.isBoard8x8 ? Boards.Small : Boards.Large),
            currentScore,
            gameSeed,
            (long)Math.Round(GameSeconds * 1000),
            bestComboInGame,
            rowsClearedInGame,
            new DateTimeOffset(Engine.App.LocalNow()),
            FinishRecord()?.Encode());
        return new EndedGame(game, FinalBoard(), turnsInGame);
    }

    private static BoardSnapshot FinalBoard()
    {
        var blocks = new List<BlockAt>();
        foreach (var block in BlockController.instance?.blocksInBoard ?? [])
        {
            if (block.IsDestroyed || block.Destroy)
            {
                continue;
            }
            var y = (int)MathF.Round(block.Transform.Position.Y);
            if (y < 0 || y >= gridHeight)
            {
                continue;
            }
            blocks.Add(new BlockAt((int)MathF.Round(block.Transform.Position.X), y, block.blockType, block.colorID, block.hasBlockChain, block.BlockSpecial));
        }
        return new BoardSnapshot(gridWidth, gridHeight, blocks);
    }
}

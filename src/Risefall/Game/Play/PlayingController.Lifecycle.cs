using Risefall.Game.Blocks;

namespace Risefall.Game.Play;

public partial class PlayingController
{
    /// <summary>Takes a destroyed block out of row container x (its recorded index); an emptied container
    /// leaves the list. An index past the end, or a block not found there, changes nothing.</summary>
    public void RemoveBlockInBoard(int x, BlockObj block)
    {
        if (x < 0 || x > BlocksInGame.Count - 1)
        {
            return;
        }
        var container = BlocksInGame[x];
        container.blocks.Remove(block);
        if (container.blocks.Count == 0)
        {
            BlocksInGame.RemoveAt(x);
        }
    }
}

using Risefall.Platform;

namespace Risefall.Game.Play;

/// <summary>One row of the board grid: exactly <c>gridWidth</c> cells, indexed by column. A cell is null
/// (empty) or the box object of the block covering it; a removed box object counts as empty.</summary>
public sealed class GridList
{
    public List<Transform?> gridList = new();
}

using Risefall.Game.Blocks;

namespace Risefall.Game.Play;

/// <summary>The blocks of one entered row, as the row maker returned them. Entries may already be destroyed.</summary>
public sealed class BlockContainer
{
    public List<BlockObj> blocks = new();
}

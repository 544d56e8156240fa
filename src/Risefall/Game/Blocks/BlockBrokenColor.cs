using Risefall.Platform;

namespace Risefall.Game.Blocks;

/// <summary>The textures of the flying pieces of a breaking block of one colour.</summary>
public sealed class BlockBrokenColor
{
    public List<Sprite> textures = new();
}

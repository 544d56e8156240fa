using System.Collections;

namespace Risefall.Game.Blocks;

/// <summary>The destroy sequence. The break effects (crack, flying pieces, blast, sword) are not drawn
/// yet: the block leaves the registry at once and its object goes <see cref="RemoveDelay"/> seconds later.</summary>
public partial class BlockObj
{
    public IEnumerator EffectDestroyBlock()
    {
        SetSortingOrder(100);
        Destroy = true;
        BlockController.instance.RemoveBlockInBoard(this);
        yield return new Platform.WaitForSeconds(RemoveDelay);
        Engine.Destroy(GameObject);
    }
}

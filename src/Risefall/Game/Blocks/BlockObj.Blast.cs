using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Game.Blocks;

/// <summary>
/// The special block's blast. A full row that holds a special block clears, besides the row, the blocks on
/// the cells directly above and below the special block (<see cref="GetBlockAround"/>, asked by the row
/// clear and by the wipes); when it breaks, it lights the blast on each of them and the explosion sounds
/// before it cracks. A chained special block catches nothing. A special block is made by the row maker (BlockController.Rows.cs); one destroyed by a
/// booster lights no blast.
/// </summary>
public partial class BlockObj
{
    /// <summary>The blocks caught by this block's blast (cells directly above and below), itself last.
    /// The answer is a buffer reused by the next call.</summary>
    public List<GameObject> GetBlockAround()
    {
        blocksSpecial.Clear();
        if (!hasBlockChain)
        {
            foreach (var box in boxObjs)
            {
                var p = box.Transform.Position;
                var c = (int)p.X;
                var r = (int)p.Y;
                if (r + 1 <= PlayingController.gridHeight - 1)
                {
                    AddOwner(Play.GetCell(c, r + 1));
                }
                if (r > 0)
                {
                    AddOwner(Play.GetCell(c, r - 1));
                }
            }
        }
        blocksSpecial.Add(GameObject);
        return blocksSpecial;
    }

    private void AddOwner(Transform? box)
    {
        var owner = PlayingController.BlockOfBox(box);
        if (owner is not null && !blocksSpecial.Contains(owner))
        {
            blocksSpecial.Add(owner);
        }
    }

    /// <summary>Lights the blast effect on this block, when the template has one.</summary>
    public void ActiveEffectBlockSpecial()
    {
        if (fx_block_connect_special is null)
        {
            return;
        }
        fx_block_connect_special.GameObject.SetActive(true);
        foreach (var effect in fx_block_connect_special.GameObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true))
        {
            effect.Play();
        }
    }

    /// <summary>The blast shows on every block it caught, with the explosion's sound.</summary>
    private void LightBlast()
    {
        foreach (var caught in blocksSpecial)
        {
            if (caught.Exists())
            {
                caught.GetComponent<BlockObj>()?.ActiveEffectBlockSpecial();
            }
        }
        SoundController.instance?.ExplosionSound();
    }
}

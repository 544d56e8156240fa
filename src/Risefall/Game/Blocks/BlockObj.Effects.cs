using System.Collections;
using System.Numerics;
using Risefall.Game.Boosters;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Game.Blocks;

/// <summary>The destroy sequence and the break effect: what a block shows, and when, from the moment it is
/// destroyed until its object goes, depending on what destroyed it.</summary>
public partial class BlockObj
{
    /// <summary>Sorting order of a breaking block's picture: above every other block (a dragged one uses 7).</summary>
    public const int DestroySorting = 100;

    /// <summary>The hammer and the move booster's flash come first; the break follows after this.</summary>
    public const float BoosterBreakDelay = 0.2f;

    /// <summary>A special block's blast shows before the block itself cracks.</summary>
    public const float SpecialBreakDelay = 0.23f;

    /// <summary>The crack shows this long before the pieces fly.</summary>
    public const float CrackTime = 0.3f;

    /// <summary>The row booster's sword breaks a block once it comes this close.</summary>
    public const float SwordReach = 2f;

    /// <summary>Shakes the block's picture side to side for a moment (a refused press); its place and cells
    /// do not change.</summary>
    public void ShakeRefused()
    {
        if (block is not null)
        {
            (GameObject.GetComponent<BlockShake>() ?? GameObject.AddComponent<BlockShake>()).Play(block.Transform);
        }
    }

    /// <summary>The destroy sequence, started only by <see cref="DestroyBlock"/>. The booster type is tested
    /// first: a special block destroyed by a booster lights no blast.</summary>
    public IEnumerator EffectDestroyBlock()
    {
        SetSortingOrder(DestroySorting);
        switch (boosterType)
        {
            case BoosterType.CUSTOM_MOVE_BLOCK:
                PlayWithChildren(fx_broken_same_color);
                yield return new WaitForSeconds(BoosterBreakDelay);
                boosterType = BoosterType.NONE;
                StartRoutine(AddEffectBroken());
                break;
            case BoosterType.ONE_ROW_DESTROY:
                // The break waits for the sword; without one the block goes unbroken.
                swordTarget = BoosterController.instance?.GetSwordObj?.Transform;
                break;
            case BoosterType.ONE_BLOCK_DESTROY:
                yield return new WaitForSeconds(BoosterBreakDelay);
                boosterType = BoosterType.NONE;
                StartRoutine(AddEffectBroken());
                break;
            default:
                if (BlockSpecial)
                {
                    LightBlast();
                    yield return new WaitForSeconds(SpecialBreakDelay);
                }
                StartRoutine(AddEffectBroken());
                break;
        }
        Destroy = true;
        BlockController.instance.RemoveBlockInBoard(this);
        yield return new WaitForSeconds(RemoveDelay);
        Engine.Destroy(GameObject);
    }

    /// <summary>The break: the crack shows, then the block flies apart in pieces of its colour.</summary>
    public IEnumerator AddEffectBroken()
    {
        chain?.SetActive(false);
        var blocks = BlockController.instance;
        var colour = blocks.GetColor(colorID);
        foreach (var material in matCracks)
        {
            material.MainTexture = blocks.GetCrackTexture();
        }
        PlayWithChildren(fx_block_crack);
        yield return new WaitForSeconds(CrackTime);
        foreach (var material in mats)
        {
            // The last piece texture of a colour is never drawn.
            material.MainTexture = colour.textures[Engine.Cosmetic.RangeInclusive(0, colour.textures.Count - 2)];
        }
        PlayWithChildren(fx_block_broken);
    }

    protected internal override void Update()
    {
        if (swordTarget is null)
        {
            return;
        }
        if (!swordTarget.GameObject.Exists())
        {
            swordTarget = null;
            return;
        }
        if (Vector3.Distance(swordTarget.Position, Transform.Position) <= SwordReach)
        {
            swordTarget = null;
            StartRoutine(AddEffectBroken());
        }
    }

    private static void PlayWithChildren(ParticleEffect? effect)
    {
        if (effect is null)
        {
            return;
        }
        effect.GameObject.SetActive(true);
        foreach (var fx in effect.GameObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true))
        {
            fx.Play();
        }
    }
}

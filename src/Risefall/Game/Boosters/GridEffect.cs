/*
 * Shows landing outlines by switching pooled objects on and off instead of creating them during
 * play. Start fills the pools with inactive copies; ShowGrid and ShowGridTutorial each take
 * inactive ones from the pool for the block's width, place them and play their animation. HideGrid
 * returns that whole pool to the inactive state. An object's active flag is thus the sole record
 * of whether it is in use.
 */
using System.Numerics;
using Risefall.Game.Blocks;
using Risefall.Platform;

namespace Risefall.Game.Boosters;

/// <summary>
/// Outlines of the places where a block may land, one pool per block width, made once from the scene's
/// templates. With no template for a width its pool is empty and nothing is shown for that width.
/// </summary>
public sealed class GridEffect : Behaviour
{
    public GameObject? block_type_1;
    /// <summary>
    /// How many outlines of this width can be visible at once, because the pool does not grow after
    /// Start.
    /// </summary>
    public int poolType1 = 1;
    public GameObject? block_type_2;
    public int poolType2 = 1;
    public GameObject? block_type_3;
    public int poolType3 = 1;
    public GameObject? block_type_4;
    public int poolType4 = 1;
    public GameObject? block_type_5;
    public int poolType5 = 1;
    public Sprite? block_outLine_normal;
    public Sprite? block_outLine_special;
    /// <summary>
    /// Indexed by a block's colorID; an ID outside the list gives white.
    /// </summary>
    public List<Color> colorGrid = new();
    public List<GameObject> blocksGridType1 = new();
    public List<GameObject> blocksGridType2 = new();
    public List<GameObject> blocksGridType3 = new();
    public List<GameObject> blocksGridType4 = new();
    public List<GameObject> blocksGridType5 = new();

    protected internal override void Start()
    {
        Fill(block_type_1, poolType1, blocksGridType1);
        Fill(block_type_2, poolType2, blocksGridType2);
        Fill(block_type_3, poolType3, blocksGridType3);
        Fill(block_type_4, poolType4, blocksGridType4);
        Fill(block_type_5, poolType5, blocksGridType5);
    }

    public void ShowGrid(BlockObj blockObj, List<Vector3> positions)
    {
        var pool = PoolOf(blockObj);
        if (pool is null)
        {
            return;
        }
        foreach (var position in positions)
        {
            // The outline is activated before the next search, so each position gets a different
            // one. With two inactive outlines and three positions, the third position is left
            // unmarked.
            var outline = pool.FirstOrDefault(o => o.Exists() && !o.ActiveInHierarchy);
            if (outline is null)
            {
                continue;
            }
            outline.SetActive(true);
            outline.Transform.Position = position;
            // The sprite and animation sit on the first child, while the root carries the
            // position. Without a child the outline is still placed and active, just not restyled.
            if (FirstChild(outline) is not { } child)
            {
                continue;
            }
            if (child.GetComponent<SpriteRenderer>() is { } renderer)
            {
                // Both sprite and colour are set on each use, since a pooled outline still has the
                // look of the previous block.
                renderer.Sprite = blockObj.BlockSpecial ? block_outLine_special : block_outLine_normal;
                renderer.Color = blockObj.BlockSpecial ? Color.White : ColorOf(blockObj);
            }
            child.GetComponent<ClipAnimator>()?.Play();
        }
    }

    /// <summary>
    /// Marks one given position and sets the colour but not the sprite, so the outline keeps
    /// whichever sprite it last had.
    /// </summary>
    public void ShowGridTutorial(BlockObj blockObj, Vector3 position)
    {
        var outline = PoolOf(blockObj)?.FirstOrDefault(o => o.Exists() && !o.ActiveInHierarchy);
        if (outline is null)
        {
            return;
        }
        outline.SetActive(true);
        outline.Transform.Position = position;
        if (FirstChild(outline) is { } child)
        {
            if (child.GetComponent<SpriteRenderer>() is { } renderer)
            {
                renderer.Color = ColorOf(blockObj);
            }
            child.GetComponent<ClipAnimator>()?.Play();
        }
    }

    /// <summary>
    /// Works by width, so it also hides outlines shown for another block of the same width.
    /// </summary>
    public void HideGrid(BlockObj blockObj)
    {
        foreach (var outline in PoolOf(blockObj) ?? new List<GameObject>())
        {
            if (outline.Exists())
            {
                outline.SetActive(false);
            }
        }
    }

    /// <summary>
    /// A width outside 1 to 5 has no pool, and callers then show or hide nothing.
    /// </summary>
    private List<GameObject>? PoolOf(BlockObj block) => block.blockType switch
    {
        1 => blocksGridType1,
        2 => blocksGridType2,
        3 => blocksGridType3,
        4 => blocksGridType4,
        5 => blocksGridType5,
        _ => null,
    };

    private Color ColorOf(BlockObj block) =>
        block.colorID >= 0 && block.colorID < colorGrid.Count ? colorGrid[block.colorID] : Color.White;

    private static GameObject? FirstChild(GameObject go) =>
        go.Transform.ChildCount > 0 ? go.Transform.GetChild(0).GameObject : null;

    private void Fill(GameObject? template, int count, List<GameObject> pool)
    {
        if (template is null)
        {
            return;
        }
        for (var i = 0; i < count; i++)
        {
            var copy = Engine.Instantiate(template, null, template.Transform.Parent);
            // The copy shares the template's parent, so the same local position puts it exactly
            // where the template is.
            copy.Transform.LocalPosition = template.Transform.LocalPosition;
            // Inactive means available to the searches above; a copy left active would be passed
            // over until HideGrid ran.
            copy.SetActive(false);
            pool.Add(copy);
        }
    }
}

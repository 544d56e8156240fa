using System.Numerics;
using Risefall.Game.Boosters;
using Risefall.Game.Play;
using Risefall.Platform;

namespace Risefall.Game.Blocks;

/// <summary>
/// One block: a bar one row high and <see cref="blockType"/> cells wide. The root stands on the leftmost
/// cell; box object i (one per cell, under an intermediate child) stands i cells to the right, and those
/// box objects are what the board grid refers to.
/// </summary>
public partial class BlockObj : Behaviour
{
    /// <summary>How long the object outlives the end of its destroy sequence's first step.</summary>
    public const float RemoveDelay = 1.5f;

    public int colorID;
    public int blockType = 1;
    public SpriteRenderer? block;
    public GameObject? chain;
    public GameObject? outLine;
    public ParticleEffect? fx_block_broken;
    public ParticleEffect? fx_broken_chain;
    public ParticleEffect? fx_block_crack;
    public ParticleEffect? fx_broken_same_color;
    public ParticleEffect? fx_block_connect_special;
    public List<GameObject> boxObjs = new();
    public int currentY { get; set; }
    public Transform? swordTarget;
    public List<Material> mats = new();
    public List<Material> matCracks = new();
    public int X_InBoard { get; set; }
    public List<GameObject> blocksSpecial = new();
    public bool hasBlockChain { get; set; }
    public bool Destroy { get; set; }
    public bool canMoveBlock { get; set; }
    public bool BlockSpecial { get; set; }
    public BoosterType boosterType { get; set; } = BoosterType.NONE;

    /// <summary>The root's world x, truncated toward zero.</summary>
    public int GetIntPositionX => (int)Transform.Position.X;

    /// <summary>The root's world y, truncated toward zero.</summary>
    public int GetIntPositionY => (int)Transform.Position.Y;

    public SpriteRenderer? GetBlockImage => block;
    public int GetColorID => colorID;
    public int GetBlockType => blockType;

    private static PlayingController Play => PlayingController.instance;

    /// <summary>Called once by the row maker right after the block is made; registers it.</summary>
    public void Initialize(bool blockChain)
    {
        mats.Clear();
        if (fx_block_broken is not null)
        {
            foreach (var effect in fx_block_broken.GameObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true))
            {
                mats.Add(new Material(effect));
            }
        }
        canMoveBlock = !BlockController.instance.tutorial;
        matCracks.Clear();
        if (fx_block_crack is not null)
        {
            foreach (var effect in fx_block_crack.GameObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true))
            {
                matCracks.Add(new Material(effect));
            }
        }
        BlockController.instance.AddBlockInBoard(this);
        hasBlockChain = false;
        Destroy = false;
        if (blockChain)
        {
            hasBlockChain = BlockController.instance.rules.Percent() <= 20f;
            chain?.SetActive(hasBlockChain);
        }
    }

    /// <summary>Whether the span at <paramref name="position"/> is free. The block's own cells count as
    /// occupied; a span reaching off the board is not free.</summary>
    public bool CanPlaceBlock(Vector3 position)
    {
        var x = (int)MathF.Round(position.X);
        var y = (int)position.Y;
        for (var i = 0; i < blockType; i++)
        {
            if (!Play.IsCellOnBoard(x + i, y) || Play.GetCell(x + i, y) is not null)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The rightmost (max) or leftmost column the leftmost cell can reach by sliding along the row.</summary>
    public int PointCanMoveInLine(bool max)
    {
        var x = GetIntPositionX;
        var y = GetIntPositionY;
        if (!max)
        {
            for (var c = x - 1; c >= 0; c--)
            {
                if (Play.GetCell(c, y) is not null)
                {
                    return c + 1;
                }
            }
            return 0;
        }
        var w = PlayingController.gridWidth;
        var s = x + blockType;
        if (s >= w)
        {
            return x;
        }
        for (var k = 0; s + k < w; k++)
        {
            if (Play.GetCell(s + k, y) is not null)
            {
                return x + k;
            }
        }
        return w - blockType;
    }

    /// <summary>Enters the box objects at the block's truncated position. Clears nothing; cells off the
    /// board (a block lifted above the top row) are skipped.</summary>
    public void UpdateBoxGrid() => UpdateBoxGrid(GetIntPositionX, GetIntPositionY);

    /// <summary>Enters the box objects with the leftmost cell at (x, y).</summary>
    public void UpdateBoxGrid(int x, int y)
    {
        for (var i = 0; i < boxObjs.Count; i++)
        {
            Play.SetCell(x + i, y, boxObjs[i].Transform);
            boxObjs[i].Name = CellName(y, x + i);
        }
    }

    /// <summary>Moves the block's grid entries from row startY to row endY in the same columns.</summary>
    public void UpdateBoxObjBoard(int startX, int startY, int endY) => UpdateBoxObjBoard(startX, startX, startY, endY);

    public void UpdateBoxObjBoard(int startX, int endX, int startY, int endY)
    {
        for (var i = 0; i < blockType; i++)
        {
            Play.SetCell(startX + i, startY, null);
            Play.SetCell(endX + i, endY, boxObjs[i].Transform);
            boxObjs[i].Name = CellName(endY, startX + i);
        }
    }

    private static string CellName(int row, int column) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "Grid_{0}_{1}", row, column);

    /// <summary>Takes the block out of the grid and marks it destroyed; the pointer can no longer hit it.</summary>
    public void ClearBoxBlock()
    {
        Destroy = true;
        foreach (var box in boxObjs)
        {
            if (box.GetComponent<BoxCollider2D>() is { } collider)
            {
                collider.Enabled = false;
            }
            var p = box.Transform.Position;
            Play.SetCell((int)p.X, (int)p.Y, null);
        }
    }

    /// <summary>Breaks the chain; the block stays and keeps its cells.</summary>
    public void UnlockChain()
    {
        if (fx_broken_chain is not null)
        {
            fx_broken_chain.GameObject.SetActive(true);
            fx_broken_chain.Play();
        }
        chain?.GetComponent<ClipAnimator>()?.Play();
        hasBlockChain = false;
    }

    /// <summary>Starts the destruction: the block leaves its row container, then its destroy sequence runs.</summary>
    public void DestroyBlock()
    {
        outLine?.SetActive(false);
        Play.RemoveBlockInBoard(X_InBoard, this);
        StartRoutine(EffectDestroyBlock());
    }

    /// <summary>Seconds the clear step waits before fading the block's picture.</summary>
    public float WaitTimeImageFade() =>
        boosterType is BoosterType.ONE_BLOCK_DESTROY or BoosterType.ONE_ROW_DESTROY ? 0.3f : 0.1f;

    /// <summary>Seconds the clear step waits after destroying this block before the turn cycle goes on.</summary>
    public float WaitTimeNextLine() =>
        boosterType is BoosterType.ONE_BLOCK_DESTROY or BoosterType.ONE_ROW_DESTROY or BoosterType.CUSTOM_MOVE_BLOCK || BlockSpecial
            ? 0.7f
            : 0.2f;

    public void SetSortingOrder(int sorting)
    {
        if (block is not null)
        {
            block.SortingOrder = sorting;
        }
    }

    public void ActiveOutLineTutorial(bool visible) => outLine?.SetActive(visible);

    public void SetBlockImage(Sprite image)
    {
        if (block is not null)
        {
            block.Sprite = image;
        }
    }

    public void SetColorID(int id) => colorID = id;

    public void SetBlockSpecial() => BlockSpecial = true;

    public void BlockCanMove() => canMoveBlock = true;
}

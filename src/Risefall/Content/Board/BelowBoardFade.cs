using Risefall.Game.Blocks;
using Risefall.Platform;

namespace Risefall.Content.Board;

/// <summary>
/// Shows, of what stands below the board, only the waiting row. A block below the waiting row's height
/// (-1.5) is drawn fainter the lower it is and not at all at -2.5, where each row is made and where the
/// first row of a game stays for the whole game; so a new row fades in as a push lifts it into the waiting
/// row, and nothing else shows under it whatever the window's shape or the backdrop behind.
/// </summary>
public sealed class BelowBoardFade : Behaviour
{
    public const float ShownFrom = -1.5f;
    public const float HiddenAt = -2.5f;

    private readonly HashSet<BlockObj> faded = new();
    private readonly List<BlockObj> gone = new();

    protected internal override void Update()
    {
        if (!Engine.Presentation)
        {
            return;
        }
        if (BlockController.instance?.GetAllBlocksInBoard is not { } blocks)
        {
            return;
        }
        for (var i = 0; i < blocks.Count; i++)
        {
            var block = blocks[i];
            if (!block.Exists())
            {
                continue;
            }
            var y = block.Transform.Position.Y;
            if (y < ShownFrom - 0.001f)
            {
                SetAlpha(block, Math.Clamp((y - HiddenAt) / (ShownFrom - HiddenAt), 0f, 1f));
                faded.Add(block);
            }
            else if (faded.Remove(block))
            {
                SetAlpha(block, 1f);
            }
        }
        foreach (var block in faded)
        {
            if (!block.Exists())
            {
                gone.Add(block);
            }
        }
        foreach (var block in gone)
        {
            faded.Remove(block);
        }
        gone.Clear();
    }

    /// <summary>How strongly the block is drawn now (1 on the board and in the waiting row).</summary>
    public static float AlphaOf(BlockObj block) => block.GetBlockImage?.Color.A ?? 1f;

    private static void SetAlpha(BlockObj block, float alpha)
    {
        if (block.GetBlockImage is { } picture)
        {
            picture.Color = picture.Color.WithAlpha(alpha);
        }
        if (block.chain?.GetComponent<SpriteRenderer>() is { } chain)
        {
            chain.Color = chain.Color.WithAlpha(alpha);
        }
    }
}

using System.Numerics;
using Risefall.Game.Play;
using Risefall.Platform;

namespace Risefall.Content.Board;

/// <summary>Keeps the two side masks against the outer edges of the board in play's frame, from the
/// bottom mask's top edge upwards.</summary>
public sealed class BoardSideMasks : Behaviour
{
    /// <summary>The frame stands out this far beyond the cells.</summary>
    public const float FrameMargin = 0.3f;

    public SpriteRenderer[] Sides { get; set; } = [];

    private int fittedWidth = -1;

    protected internal override void Update()
    {
        var width = PlayingController.gridWidth;
        if (width == fittedWidth || Sides.Length < 2)
        {
            return;
        }
        fittedWidth = width;
        var size = new Vector2(BoardScene.MaskExtent, 2 * BoardScene.MaskExtent);
        var left = -0.5f - FrameMargin;
        var right = width - 0.5f + FrameMargin;
        Sides[0].DrawSize = size;
        Sides[0].Transform.Position = new Vector3(left - size.X / 2, BoardScene.MaskTop + size.Y / 2, 0);
        Sides[1].DrawSize = size;
        Sides[1].Transform.Position = new Vector3(right + size.X / 2, BoardScene.MaskTop + size.Y / 2, 0);
    }
}

/*
 * Starts a game at several screen shapes and checks that the masks hide whatever lies under the
 * waiting row or beside the frame. Their rectangles are compared with the part of the world the
 * camera sees, and the draw order is then checked, since a mask hides only what is drawn before
 * it.
 */
using System.Numerics;
using Risefall.Content;
using Risefall.Content.Screens;
using Risefall.Game.Blocks;
using Risefall.Game.Boosters;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Tests.Content.Board;

public sealed class BelowBoardMaskTests
{
    /// <summary>
    /// The shapes run from tall (1080 by 2520), which shows more above and below the board, to wide
    /// (2400 by 900), which shows more at its sides.
    /// </summary>
    [Theory]
    [InlineData(540, 960, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(1080, 2520, true)]
    [InlineData(1080, 2520, false)]
    [InlineData(1200, 1200, false)]
    [InlineData(2400, 900, true)]
    public void OnlyTheWaitingRowShowsUnderTheBoard(int width, int height, bool board8x8)
    {
        using var host = HeadlessHost.Start(new HostOptions { ScreenWidth = width, ScreenHeight = height });
        host.Step();
        BlockController.instance!.tutorial = false;
        TutorialManager.instance!.VisibleButton(true);
        Assert.True(host.Click(board8x8 ? ScreenNames.Board8x8Choice : ScreenNames.Board10x10Choice));
        Assert.True(host.Click(ScreenNames.Start));
        Assert.True(host.StepUntil(() => PlayingController.instance!.currentGameState == GameState.PLAY, 10));

        var mask = host.Engine.Find(BoardScene.BelowBoardMaskName)!.GetComponent<SpriteRenderer>()!;
        Assert.True(mask.GameObject.ActiveInHierarchy);
        var half = mask.DrawSize!.Value / 2;
        var centre = mask.Transform.Position;
        var (left, right, top, bottom) = (centre.X - half.X, centre.X + half.X, centre.Y + half.Y, centre.Y - half.Y);
        // Rows are one unit high. The waiting row at -1.5 fills -2 to -1 and the row at -2.5 fills
        // -3 to -2, so a top edge at -2 parts them exactly.
        Assert.Equal(-2f, top);

        // Everything the camera sees below the waiting row's band is covered.
        var camera = host.Engine.MainCamera!;
        // Two opposite screen corners give the visible rectangle, with low at its lower left.
        var low = camera.ScreenToWorldPoint(Vector2.Zero);
        var high = camera.ScreenToWorldPoint(new Vector2(width, height));
        Assert.True(left < low.X && right > high.X && bottom < low.Y, $"the mask misses part of the view {low}..{high}");

        // Beside the frame as well, so the sword's sweep shows only inside it.
        var w = PlayingController.gridWidth;
        foreach (var (name, inner) in new[] { ("BoardSideMaskLeft", -0.8f), ("BoardSideMaskRight", w - 0.2f) })
        {
            var side = host.Engine.Find(name)!.GetComponent<SpriteRenderer>()!;
            // The inner edge is the right edge of the left mask and the left edge of the right
            // mask; the sign of inner tells which. On a board 10 wide the edges are -0.8 and 9.8.
            var edge = side.Transform.Position.X + (inner < 0 ? 1 : -1) * side.DrawSize!.Value.X / 2;
            Assert.Equal(inner, edge, 3);
            // The side masks start at the height where the lower mask ends, so no strip is left
            // open between them.
            Assert.Equal(-2f, side.Transform.Position.Y - side.DrawSize.Value.Y / 2, 3);
            Assert.True(side.Transform.Position.Y + side.DrawSize.Value.Y / 2 > high.Y);
        }
        var sword = BoosterController.instance!.swordObj!;
        Assert.All(sword.GetComponentsInChildren<SpriteRenderer>(true), r => Assert.True(r.SortingOrder < mask.SortingOrder));

        var rows = PlayingController.instance!.BlocksInGame;
        var first = rows[0].blocks.Where(b => b.Exists()).ToList();
        Assert.NotEmpty(first);
        foreach (var block in first)
        {
            Assert.Equal(-2.5f, block.Transform.Position.Y);
            // These blocks are still active below the board; only their lower sorting order keeps
            // them out of sight.
            Assert.All(block.GameObject.GetComponentsInChildren<SpriteRenderer>(), r => Assert.True(r.SortingOrder < mask.SortingOrder));
        }
        var waiting = rows[^1].blocks.Where(b => b.Exists()).ToList();
        Assert.NotEmpty(waiting);
        Assert.All(waiting, b => Assert.Equal(-1.5f, b.Transform.Position.Y));
    }
}

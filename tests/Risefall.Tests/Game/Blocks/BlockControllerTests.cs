/*
 * Checks how BlockController fills a new row with blocks, cuts empty slots into block widths, and
 * answers which blocks are in view or on a given row. The tests reach the controller through its
 * static instance, so a headless host from BoardFixture must be running first. xUnit builds a new
 * object of this class for each test case, so each starts on its own host and Dispose ends it.
 * Random behaviour is tested by drawing thousands of rows or fills, asserting the rules on each
 * draw and then that the rarer outcomes did turn up.
 */
using System.Numerics;
using Risefall.Game.Blocks;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Tests.Fixtures;
using static Risefall.Game.Blocks.BlockController;

namespace Risefall.Tests.Game.Blocks;

public sealed class BlockControllerTests : IDisposable
{
    private HeadlessHost host = BoardFixture.Start();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up on each use instead of being kept in a field, so that after Restart the tests talk
    /// to the current instance.
    /// </summary>
    private static BlockController Blocks => BlockController.instance;

    /// <summary>
    /// Ends the running host before starting the next and stores the new one in the field, so
    /// Dispose closes the right host at the end of the test.
    /// </summary>
    private void Restart(bool small, int seed = 1, bool tutorial = false)
    {
        host.Dispose();
        host = BoardFixture.Start(small, seed, tutorial);
    }

    /// <summary>
    /// Destroying an object does not take its block out of the registry, so Reset has to empty that
    /// as well. Otherwise the next row would be compared with a registry that still holds the old
    /// one.
    /// </summary>
    private void Sweep(List<BlockObj> row)
    {
        foreach (var b in row)
        {
            host.Engine.Destroy(b.GameObject);
        }
        Blocks.Reset();
        host.Step();
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void ManyRandomRowsKeepTheRowRules(bool small, int seed)
    {
        Restart(small, seed);
        var w = small ? 8 : 10;
        // Indexed by blockType itself, 1 to 5, so slot 0 stays unused.
        var widthSeen = new int[6];
        var emptyCountSeen = new HashSet<int>();
        var lastColumnEmpty = 0;
        var specials = 0;
        var specialWidths = new HashSet<int>();
        const int rows = 4000;
        for (var n = 0; n < rows; n++)
        {
            // A score of 330 brings no chains, which the chain asserts below rely on; 331 already
            // does.
            var row = Blocks.CreateLine(330);
            var covered = new bool[w];
            // Starts left of the board so that a first block at column 0 passes the left-to-right
            // check.
            var column = -1;
            foreach (var b in row)
            {
                var p = b.Transform.Position;
                Assert.Equal(startYPlaceBlock, p.Y);
                Assert.True(p.X > column, "blocks come left to right");
                // The cast drops any fraction, so the equality that follows proves the block
                // stands on a whole column.
                column = (int)p.X;
                Assert.Equal(p.X, column);
                Assert.InRange(b.blockType, 1, small ? 4 : 5);
                widthSeen[b.blockType]++;
                // A block of width 3 at column 2 marks cells 2, 3 and 4. One reaching past the
                // right edge would fail here with an index out of range.
                for (var i = 0; i < b.blockType; i++)
                {
                    Assert.False(covered[column + i], "blocks overlap");
                    covered[column + i] = true;
                }
                Assert.False(b.hasBlockChain);
                Assert.False(b.chain!.ActiveSelf);
                Assert.Same(Blocks.blockContainer, b.Transform.Parent);
                var sprites = Blocks.SpritesOf(b.blockType - 1);
                Assert.Same(sprites[b.colorID], b.GetBlockImage!.Sprite);
                // Holds both ways: for widths 1 to 3 the last sprite is worn by special blocks and
                // by no others, and widths 4 and 5 must not wear it at all.
                Assert.Equal(b.BlockSpecial && b.blockType <= 3, b.colorID == sprites.Count - 1);
                if (b.BlockSpecial)
                {
                    specialWidths.Add(b.blockType);
                }
                if (small && b.blockType == 3)
                {
                    Assert.False(b.BlockSpecial);
                }
            }
            var empty = covered.Count(c => !c);
            emptyCountSeen.Add(empty);
            Assert.InRange(empty, 1, small ? 3 : 4);
            lastColumnEmpty += covered[w - 1] ? 0 : 1;
            var specialsInRow = row.Count(b => b.BlockSpecial);
            Assert.InRange(specialsInRow, 0, 1);
            specials += specialsInRow;
            // The registry must list the blocks in the order they were created, and nothing else,
            // which works only because Sweep clears it after each round.
            Assert.Equal(row, Blocks.GetAllBlocksInBoard);
            Sweep(row);
        }
        Assert.All(Enumerable.Range(1, small ? 4 : 5), width => Assert.True(widthSeen[width] > 0, $"no block of width {width}"));
        // Compares the whole sorted set, so each allowed number of empty cells has to occur at
        // least once.
        Assert.Equal(Enumerable.Range(1, small ? 3 : 4), emptyCountSeen.Order());
        Assert.True(lastColumnEmpty > 0);
        Assert.True(specials > 0);
        // Specials of every width but 3 on the small board, the wide ones in ordinary colours (checked above).
        Assert.Equal(small ? [1, 2, 4] : [1, 2, 3, 4, 5], specialWidths.Order());
    }

    [Fact]
    public void NoChainAtThreeHundredThirtyPointsAndAboutOneInFiveAtThreeHundredThirtyOne()
    {
        var blocks = 0;
        var chained = 0;
        for (var n = 0; n < 2000; n++)
        {
            var row = Blocks.CreateLine(331);
            blocks += row.Count;
            foreach (var b in row)
            {
                chained += b.hasBlockChain ? 1 : 0;
                Assert.Equal(b.hasBlockChain, b.chain!.ActiveSelf);
            }
            Sweep(row);
        }
        Assert.InRange(chained / (double)blocks, 0.18, 0.22);

        for (var n = 0; n < 1000; n++)
        {
            var row = Blocks.CreateLine(330);
            Assert.DoesNotContain(row, b => b.hasBlockChain);
            Sweep(row);
        }
    }

    [Theory]
    [InlineData(8)]
    [InlineData(10)]
    public void ASlotOfOneCellIsOneBlockOfWidthOneAndOfTwoCellsMostlyOneBlockOfWidthTwo(int width)
    {
        // GetBlocksType answers with width minus one: [0] is a single block of width 1, [1] one
        // block of width 2, and [0, 0] two blocks of width 1.
        var one = new BlockSlotDetail { length = 1 };
        var two = new BlockSlotDetail { length = 2 };
        var whole = 0;
        const int n = 4000;
        for (var i = 0; i < n; i++)
        {
            Assert.Equal([0], one.GetBlocksType(width, Blocks.rules));
            var split = two.GetBlocksType(width, Blocks.rules);
            if (split.SequenceEqual([1]))
            {
                whole++;
            }
            else
            {
                Assert.Equal([0, 0], split);
            }
        }
        // The range is centred on 0.70. With 4000 draws the standard deviation is about 0.007, so
        // 0.03 either way leaves room for chance.
        Assert.InRange(whole / (double)n, 0.67, 0.73);
        Assert.Empty(new BlockSlotDetail { length = 0 }.GetBlocksType(width, Blocks.rules));
    }

    [Theory]
    // Longer slots are cut in two halves (the smaller first) before each half is filled.
    [InlineData(8, 5, 4, false)]
    [InlineData(8, 6, 3, true)]
    [InlineData(8, 7, 3, true)]
    [InlineData(10, 6, 5, false)]
    [InlineData(10, 7, 4, true)]
    [InlineData(10, 9, 4, true)]
    public void EveryFillAddsUpToTheSlotAndStaysWithinTheWidths(int boardWidth, int length, int widest, bool cut)
    {
        var slot = new BlockSlotDetail { length = length };
        var seenWidest = 0;
        for (var i = 0; i < 3000; i++)
        {
            var widths = slot.GetBlocksType(boardWidth, Blocks.rules).Select(t => t + 1).ToList();
            Assert.Equal(length, widths.Sum());
            Assert.All(widths, w => Assert.InRange(w, 1, widest));
            seenWidest = Math.Max(seenWidest, widths.Max());
            if (cut)
            {
                // No block straddles the cut at length / 2.
                var edges = widths.Aggregate(new List<int> { 0 }, (acc, w) => { acc.Add(acc[^1] + w); return acc; });
                // For length 7 the integer division puts the cut at 3. Widths 1, 2, 3, 1 give the
                // edges 0, 1, 3, 6, 7, which include it.
                Assert.Contains(length / 2, edges);
            }
        }
        // The range check alone would pass if wide blocks never came, so the widest must really be
        // seen.
        Assert.Equal(widest, seenWidest);
    }

    [Fact]
    public void ARunOfSixOnTheLargeBoardCanMakeAWidthFiveBlock()
    {
        // The run length goes to GetBlock as an argument, so the slot's own length is left unset.
        // A 4 in the answer means width 5.
        var slot = new BlockSlotDetail();
        var five = Enumerable.Range(0, 2000).Count(_ => slot.GetBlock(10, 6, Blocks.rules).Contains(4));
        Assert.True(five > 0);
    }

    [Theory]
    [InlineData(true, -2.5f, false)]
    [InlineData(true, -1.5f, false)]
    [InlineData(true, -0.6f, false)]
    [InlineData(true, -0.5f, true)] // rounds to 0 (halves to even)
    [InlineData(true, 0f, true)]
    [InlineData(false, 3f, false)]
    public void TheBoardViewKeepsExistingBlocksAtHeightZeroOrAboveNotBeingDestroyed(bool alive, float y, bool inView)
    {
        // MakeBlock also enters the block in the registry, as the check on GetAllBlocksInBoard
        // shows.
        var block = BoardFixture.MakeBlock(new PictureBlock(0, 2, false, false), y);
        block.Destroy = !alive;
        Assert.Equal(inView, Blocks.GetBlockInBoard.Contains(block));
        Assert.Contains(block, Blocks.GetAllBlocksInBoard);
        Assert.NotSame(Blocks.GetBlockInBoard, Blocks.GetBlockInBoard);
    }

    [Fact]
    public void TheBoardViewDropsBlocksWhoseObjectIsGone()
    {
        // The registry keeps its entry for a destroyed object; only the board view filters it out.
        var block = BoardFixture.MakeBlock(new PictureBlock(0, 2, false, false), 1);
        host.Engine.Destroy(block.GameObject);
        host.Step();
        Assert.Empty(Blocks.GetBlockInBoard);
        Assert.Single(Blocks.GetAllBlocksInBoard);
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(2.49f, 2)]
    [InlineData(2.51f, 3)]
    public void TheRowListRoundsHeightsHalvesToEven(float y, int row)
    {
        var block = BoardFixture.MakeBlock(new PictureBlock(0, 2, false, false), y);
        Assert.Equal([block.GameObject], Blocks.GetListObjPositionY(row));
        Assert.Empty(Blocks.GetListObjPositionY(row + 1));
    }

    [Fact]
    public void TheRowListBringsASpecialBlocksWholeBlastSoBlocksMayRepeat()
    {
        var blocks = BoardFixture.Build(host, """
            BBB.....
            AA!CC....
            DDDD....
            """);
        // The last line of the picture is row 0, so the special A is in row 1. B from row 2 and D
        // from row 0 are listed for row 1 only through its blast, ahead of A and C. Row 0 holds no
        // special block and gives D alone.
        var a = blocks.Single(b => b.BlockSpecial);
        var b = blocks.Single(x => x.GetIntPositionY == 2);
        var c = blocks.Single(x => x.GetIntPositionX == 2 && x.GetIntPositionY == 1);
        var d = blocks.Single(x => x.GetIntPositionY == 0);
        Assert.Equal(new[] { b, d, a, c }.Select(x => x.GameObject), Blocks.GetListObjPositionY(1));
        Assert.Equal(new[] { d }.Select(x => x.GameObject), Blocks.GetListObjPositionY(0));
    }

    [Fact]
    public void TheRegistryRemovesTheFirstOccurrenceAndResetEmptiesIt()
    {
        // MakeBlock registers a and b, and the extra add makes the list a, b, a. Removing a takes
        // the first one and leaves b, a.
        var a = BoardFixture.MakeBlock(new PictureBlock(0, 1, false, false), 0);
        var b = BoardFixture.MakeBlock(new PictureBlock(2, 1, false, false), 0);
        Blocks.AddBlockInBoard(a);
        Blocks.RemoveBlockInBoard(a);
        Assert.Equal([b, a], Blocks.GetAllBlocksInBoard);
        Blocks.Reset();
        Assert.Empty(Blocks.GetAllBlocksInBoard);
    }

    [Fact]
    public void BreakTexturesCoverEveryColourAndTheLastCrackIsNeverDrawn()
    {
        var longest = Enumerable.Range(0, 5).Max(t => Blocks.SpritesOf(t).Count);
        Assert.True(Blocks.blockBrokenColors.Count >= longest);
        Assert.All(Enumerable.Range(0, 5), t => Assert.True(Blocks.SpritesOf(t).Count >= 8));
        Assert.Same(Blocks.blockBrokenColors[3], Blocks.GetColor(3));
        var last = Blocks.crackTextures[^1];
        var drawn = Enumerable.Range(0, 500).Select(_ => Blocks.GetCrackTexture()).ToHashSet();
        Assert.DoesNotContain(last, drawn);
        // 500 draws are enough to expect each of the other textures at least once.
        Assert.Equal(Blocks.crackTextures.Count - 1, drawn.Count);
    }

    [Fact]
    public void SetUpCopiesTheBoardWidth()
    {
        // Sets the large board first and then the small one, so a width that was copied only once
        // would show.
        BoardFixture.SetUpBoard(small: false);
        Assert.Equal(10, Blocks.gridWidth);
        BoardFixture.SetUpBoard(small: true);
        Assert.Equal(8, Blocks.gridWidth);
    }
}

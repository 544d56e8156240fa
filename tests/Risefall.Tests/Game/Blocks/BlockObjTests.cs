/*
 * Tests a single BlockObj: how its prefab is built, what Initialize sets, how it finds its cell,
 * its slide limits and the blocks its blast takes, and how it leaves the board. Most tests draw a
 * board as text with BoardFixture.Build, where a letter run is one block, * a chain, ! a special
 * block and the last line the lowest row. They then call one method and compare the block, the
 * board text or the game's row list. The host started for each test supplies the singletons that
 * blocks register with.
 */
using System.Numerics;
using Risefall.Game.Blocks;
using Risefall.Game.Boosters;
using Risefall.Game.Play;
using Risefall.Platform;
using Risefall.Tests.Fixtures;

namespace Risefall.Tests.Game.Blocks;

public sealed class BlockObjTests : IDisposable
{
    private HeadlessHost host = BoardFixture.Start();

    public void Dispose() => host.Dispose();

    private static PlayingController Play => PlayingController.instance;

    /// <summary>
    /// Finds a block by its leftmost column and its row. Single throws when no block or more than
    /// one matches, so a wrongly drawn picture fails here and not in a later check.
    /// </summary>
    private static BlockObj At(List<BlockObj> blocks, int column, int row) =>
        blocks.Single(b => b.GetIntPositionX == column && b.GetIntPositionY == row);

    [Fact]
    public void TheTemplateOfEachWidthHasItsBoxObjectsInTheirCellsUnderAnIntermediateChild()
    {
        for (var w = 1; w <= 5; w++)
        {
            // Prefabs are stored by width minus one, so index 0 holds the one-wide block.
            var go = PrefabManager.instance.blocks[w - 1].Instantiate(new Vector3(1, 2, 0));
            var block = go.GetComponent<BlockObj>()!;
            Assert.Equal(w, block.blockType);
            Assert.Equal(w, block.boxObjs.Count);
            for (var i = 0; i < w; i++)
            {
                var box = block.boxObjs[i];
                Assert.Equal("Block", box.Tag);
                Assert.NotNull(box.GetComponent<BoxCollider2D>());
                // Box i lies i columns right of the block's own position: for a block at (1, 2) of
                // width 3 the boxes are at x = 1, 2 and 3.
                Assert.Equal(new Vector3(1 + i, 2, 0), box.Transform.Position);
                Assert.Same(go.Transform, box.Transform.Parent!.Parent);
            }
            Assert.Same(block.block, go.Transform.Find("BlockImage")!.GameObject.GetComponent<SpriteRenderer>());
            Assert.False(block.chain!.ActiveSelf);
            Assert.NotNull(block.chain.GetComponent<ClipAnimator>());
            Assert.False(block.outLine!.ActiveSelf);
            Assert.NotNull(block.fx_block_broken);
            Assert.NotNull(block.fx_broken_chain);
            Assert.NotNull(block.fx_block_crack);
            Assert.NotNull(block.fx_broken_same_color);
            Assert.NotNull(block.fx_block_connect_special);
        }
    }

    [Fact]
    public void InitializeRegistersTheBlockAndCollectsItsOwnMaterials()
    {
        var a = BoardFixture.MakeBlock(new PictureBlock(0, 2, false, false), 0);
        var b = BoardFixture.MakeBlock(new PictureBlock(3, 2, false, false), 0);
        Assert.Equal([a, b], BlockController.instance.GetAllBlocksInBoard);
        Assert.NotEmpty(a.mats);
        Assert.NotEmpty(a.matCracks);
        Assert.True(a.canMoveBlock);
        var texture = BlockController.instance.GetColor(3).textures[0];
        // Changing a material of one block must show in that block's own pieces effect and not in
        // the other's, which proves that blocks do not share materials.
        a.mats[0].MainTexture = texture;
        Assert.Same(texture, a.fx_block_broken!.Textures.Single());
        Assert.NotSame(texture, b.fx_block_broken!.Textures.Single());
    }

    [Fact]
    public void DuringTheTutorialNewBlocksCannotMove()
    {
        // The flag must be set before the block is made, because it decides canMoveBlock at
        // creation.
        BlockController.instance.tutorial = true;
        var block = BoardFixture.MakeBlock(new PictureBlock(0, 2, false, false), 0);
        Assert.False(block.canMoveBlock);
    }

    [Fact]
    public void InitializeWithoutChainsNeverChainsWhateverTheDraws()
    {
        var template = PrefabManager.instance.blocks[0];
        // With the one in five chance that chains otherwise have, 500 draws without a single chain
        // would be practically impossible, so a pass means the argument switches the draw off.
        for (var i = 0; i < 500; i++)
        {
            var block = template.Instantiate(Vector3.Zero).GetComponent<BlockObj>()!;
            block.Initialize(false);
            Assert.False(block.hasBlockChain);
            Assert.False(block.chain!.ActiveSelf);
            host.Engine.Destroy(block.GameObject);
        }
    }

    [Fact]
    public void InitializeWithChainsChainsAboutOneBlockInFiveAndShowsTheChainExactlyThen()
    {
        var template = PrefabManager.instance.blocks[0];
        var chained = 0;
        const int n = 4000;
        for (var i = 0; i < n; i++)
        {
            var block = template.Instantiate(Vector3.Zero).GetComponent<BlockObj>()!;
            block.Initialize(true);
            Assert.Equal(block.hasBlockChain, block.chain!.ActiveSelf);
            chained += block.hasBlockChain ? 1 : 0;
            host.Engine.Destroy(block.GameObject);
        }
        BlockController.instance.Reset();
        // About 800 of the 4000 blocks should be chained. The range accepts 720 to 880, roughly
        // three standard deviations (about 25 blocks each) to either side, so chance alone rarely
        // fails it.
        Assert.InRange(chained / (double)n, 0.18, 0.22);
    }

    [Theory]
    // Truncation toward zero: the grid cell of a block at rest or falling.
    [InlineData(2.5f, 3.5f, 2, 3)]
    [InlineData(2.9f, 3.99f, 2, 3)]
    [InlineData(-0.5f, -0.5f, 0, 0)]
    [InlineData(-1.5f, -1.5f, -1, -1)]
    [InlineData(3.5f, -2.5f, 3, -2)]
    public void IntPositionsTruncateTowardZero(float x, float y, int column, int row)
    {
        // Truncation differs from rounding down below zero: -0.5 gives cell 0, not -1, so a block
        // half a unit under the board still counts as in row 0.
        var block = BoardFixture.MakeBlock(new PictureBlock(0, 1, false, false), 0);
        block.Transform.Position = new Vector3(x, y, 0);
        Assert.Equal(column, block.GetIntPositionX);
        Assert.Equal(row, block.GetIntPositionY);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void OnAnEmptyRowABlockSlidesFromTheLeftEdgeToWhereItsRightEndTouchesTheRightEdge(int column)
    {
        // Width 3 on 8 columns: at column 5 its right end already touches the edge.
        var block = BoardFixture.Build(host, new string('.', column) + "AAA" + new string('.', 5 - column)).Single();
        // The argument picks the side: false gives the leftmost column the block can slide to,
        // true the rightmost. Both are columns of its left end, hence 8 - 3 = 5 on the right.
        Assert.Equal(0, block.PointCanMoveInLine(false));
        Assert.Equal(5, block.PointCanMoveInLine(true));
    }

    [Theory]
    [InlineData("..AAA.BB", 2, 0, 3)]
    [InlineData("B.AAA..C", 2, 1, 4)]
    [InlineData("BAAA...C", 1, 1, 4)]
    [InlineData("....BAAA", 5, 5, 5)]
    [InlineData("AAAB....", 0, 0, 0)]
    [InlineData("BB.CAAA.", 4, 4, 5)]
    public void SlideLimitsStopAtTheNearestBlockOnEachSide(string row, int column, int min, int max)
    {
        // In "B.AAA..C" the left neighbour ends at column 0, so the limit is 1; the right one
        // starts at 7, so it is 7 - 3 = 4. A block with neighbours touching both sides would get
        // its own column twice.
        var blocks = BoardFixture.Build(host, row);
        var block = blocks.Single(b => b.blockType == 3);
        Assert.Equal(column, block.GetIntPositionX);
        Assert.Equal(min, block.PointCanMoveInLine(false));
        Assert.Equal(max, block.PointCanMoveInLine(true));
    }

    [Theory]
    // Column: nearest, halves to even; row: truncated toward zero.
    [InlineData(4.5f, 0f, true)]   // column 4: 4..5 free
    [InlineData(5.5f, 0f, false)]  // column 6: 6..7 taken by B
    [InlineData(2.5f, 0f, false)]  // column 2: overlaps its own cells
    [InlineData(3.5f, 0f, true)]   // column 4
    [InlineData(4.49f, 0.99f, true)]
    [InlineData(4f, 1.5f, false)]  // row 1: C covers 4..5
    [InlineData(6.5f, 1f, true)]   // column 6 on row 1: 6..7 free
    [InlineData(6.6f, 1f, false)]  // column 7: reaches off the board
    [InlineData(7.5f, 1f, false)]  // column 8: off the board
    [InlineData(-0.4f, 2f, true)]  // column 0, row 2
    public void CanPlaceBlockRoundsTheColumnAndTruncatesTheRow(float x, float y, bool free)
    {
        var blocks = BoardFixture.Build(host, """
            ....CC..
            ..AA..BB
            """);
        // The block stays on the board while it is tested, so its own cells count as taken. That
        // is why x = 2.5, which rounds to its own column 2, is refused.
        var a = blocks.Single(b => b.GetIntPositionX == 2);
        Assert.Equal(free, a.CanPlaceBlock(new Vector3(x, y, 0)));
    }

    [Fact]
    public void ASpecialBlockCatchesTheBlocksDirectlyAboveAndBelowEachOnceAndItselfLast()
    {
        var blocks = BoardFixture.Build(host, """
            .BBB.EE.
            CAAA!DD..
            FFGGHH..
            """);
        // The special block covers columns 1 to 3. B spans all three above it but is listed once,
        // F and G each reach under it, and H, E and the side neighbours C and D are left out. The
        // order is above, then below from left to right, then itself.
        var special = At(blocks, 1, 1);
        Assert.Equal(
            new[] { At(blocks, 1, 2), At(blocks, 0, 0), At(blocks, 2, 0), special }.Select(b => b.GameObject),
            special.GetBlockAround());
    }

    [Fact]
    public void ASpecialBlockInRowZeroLooksOnlyAboveAndInTheTopRowOnlyBelow()
    {
        var bottom = BoardFixture.Build(host, "CC......\nAA!......");
        var special = At(bottom, 0, 0);
        Assert.Equal([At(bottom, 0, 1).GameObject, special.GameObject], special.GetBlockAround());

        // With the bottom line at row 8 the special block lies in row 9, the small board's top
        // row. D shares only column 1 with it, and one shared column is enough to be caught.
        var top = BoardFixture.Build(host, "BB!......\n.DD.....", bottomRow: 8);
        var topSpecial = At(top, 0, 9);
        Assert.Equal([At(top, 1, 8).GameObject, topSpecial.GameObject], topSpecial.GetBlockAround());
    }

    /// <summary>The blast takes the block above up to the top row and the one below down to row 0, on both
    /// boards; a block is drawn above and below the special one wherever the board has a row.</summary>
    [Theory]
    [InlineData(true, 0, false, true)]
    [InlineData(true, 4, true, true)]
    [InlineData(true, 8, true, true)]
    [InlineData(true, 9, true, false)]
    [InlineData(false, 10, true, true)]
    [InlineData(false, 11, true, false)]
    public void ASpecialBlocksBlastTakesTheRowsAboveAndBelowThatAreOnTheBoard(bool small, int row, bool below, bool above)
    {
        BoardFixture.SetUpBoard(small);
        // Fills the line to the width of the chosen board, which is known only after SetUpBoard
        // has run.
        var empty = new string('.', PlayingController.gridWidth - 2);
        var lines = new List<string>();
        if (above)
        {
            lines.Add("BB" + empty);
        }
        lines.Add("AA!" + empty);
        if (below)
        {
            lines.Add("CC" + empty);
        }
        // The last line drawn is the row below when there is one, so the picture must start one
        // row lower to put the special block at the wanted row. For row 4 the three lines take
        // rows 5, 4 and 3.
        var blocks = BoardFixture.Build(host, string.Join('\n', lines), bottomRow: below ? row - 1 : row);
        var special = At(blocks, 0, row);
        var expected = new List<GameObject>();
        if (above)
        {
            expected.Add(At(blocks, 0, row + 1).GameObject);
        }
        if (below)
        {
            expected.Add(At(blocks, 0, row - 1).GameObject);
        }
        expected.Add(special.GameObject);
        Assert.Equal(expected, special.GetBlockAround());
    }

    [Fact]
    public void AChainedSpecialBlockBlastsNothingAndTheListIsReused()
    {
        var blocks = BoardFixture.Build(host, "BB......\nAA*!......\nCC......");
        var special = At(blocks, 0, 1);
        var first = special.GetBlockAround();
        // This has to be checked before the second call: the same list is refilled then, so a
        // caller that keeps the result sees it change. Three entries afterwards, not four, show
        // that the old one was cleared first.
        Assert.Equal([special.GameObject], first);
        special.hasBlockChain = false;
        var second = special.GetBlockAround();
        Assert.Same(first, second);
        Assert.Equal(3, second.Count);
    }

    [Theory]
    [InlineData(BoosterType.NONE, false, 0.2f, 0.1f)]
    [InlineData(BoosterType.NONE, true, 0.7f, 0.1f)]
    [InlineData(BoosterType.ONE_BLOCK_DESTROY, false, 0.7f, 0.3f)]
    [InlineData(BoosterType.ONE_ROW_DESTROY, true, 0.7f, 0.3f)]
    [InlineData(BoosterType.CUSTOM_MOVE_BLOCK, false, 0.7f, 0.1f)]
    public void TheClearStepWaitsByBoosterAndSpecial(BoosterType booster, bool special, float nextLine, float fade)
    {
        // Among these cases the next line waits 0.2 s only for an ordinary block without a
        // booster, and 0.7 s otherwise. The fade waits 0.3 s for the single-block and row boosters
        // and 0.1 s for the rest, whether or not the block is special.
        var block = BoardFixture.MakeBlock(new PictureBlock(0, 2, false, special), 0);
        block.boosterType = booster;
        Assert.Equal(nextLine, block.WaitTimeNextLine());
        Assert.Equal(fade, block.WaitTimeImageFade());
    }

    [Fact]
    public void UpdateBoxObjBoardMovesTheEntriesDownInTheSameColumns()
    {
        var blocks = BoardFixture.Build(host, "..AAA...\n........\n........");
        var block = blocks.Single();
        // The block falls from row 2 to row 0. Comparing the whole board shows that the old cells
        // were emptied too, and the boxes are renamed row first, so Grid_0_3 is row 0, column 3.
        block.UpdateBoxObjBoard(2, 2, 0);
        Assert.Equal(BoardFixture.Expect("..AAA..."), host.Board.ToText());
        Assert.Equal(["Grid_0_2", "Grid_0_3", "Grid_0_4"], block.boxObjs.Select(b => b.Name));
    }

    [Fact]
    public void ClearBoxBlockEmptiesItsCellsSwitchesItsCollidersOffAndMarksItDestroyed()
    {
        var blocks = BoardFixture.Build(host, "AABBB...");
        var b = At(blocks, 2, 0);
        b.ClearBoxBlock();
        Assert.True(b.Destroy);
        Assert.All(b.boxObjs, box => Assert.False(box.GetComponent<BoxCollider2D>()!.Enabled));
        Assert.Equal(BoardFixture.Expect("AA......"), host.Board.ToText());
        // Column 3 was covered by the cleared block. The ray at column 1 still hits its neighbour,
        // which shows that the miss comes from the switched-off colliders and not from a ray that
        // hits nothing.
        Assert.Null(host.Engine.Physics.Raycast(new Vector2(3, 0), Vector2.Zero));
        Assert.NotNull(host.Engine.Physics.Raycast(new Vector2(1, 0), Vector2.Zero));
    }

    [Fact]
    public void UnlockChainPlaysTheBreakAndKeepsTheBlockInPlace()
    {
        var block = BoardFixture.Build(host, "AA*......").Single();
        // The block counts as unchained at once, but the chain object stays active while its
        // breaking clip plays and is off half a second later. The block keeps its cells
        // throughout.
        block.UnlockChain();
        Assert.False(block.hasBlockChain);
        Assert.True(block.fx_broken_chain!.GameObject.ActiveSelf);
        Assert.True(block.fx_broken_chain.IsPlaying);
        Assert.True(block.chain!.GetComponent<ClipAnimator>()!.IsPlaying);
        Assert.Equal(BoardFixture.Expect("AA......"), host.Board.ToText());
        host.Advance(0.5);
        Assert.False(block.chain.ActiveSelf);
    }

    [Fact]
    public void TheBlastEffectLightsWhenPresentAndIsSkippedWhenAbsent()
    {
        var block = BoardFixture.MakeBlock(new PictureBlock(0, 2, false, true), 0);
        block.ActiveEffectBlockSpecial();
        Assert.True(block.fx_block_connect_special!.GameObject.ActiveSelf);
        Assert.True(block.fx_block_connect_special.IsPlaying);
        // There is no assertion after this: the test passes when the call with no effect present
        // does not throw.
        block.fx_block_connect_special = null;
        block.ActiveEffectBlockSpecial();
    }

    [Fact]
    public void DestroyBlockLeavesItsRowAndTheRegistryAtOnceAndRemovesTheObjectOneAndAHalfSecondsLater()
    {
        var blocks = BoardFixture.Build(host, "AABB....");
        var a = blocks[0];
        // The outline is lit first so that the check after DestroyBlock proves it was switched
        // off.
        a.ActiveOutLineTutorial(true);
        a.DestroyBlock();
        Assert.False(a.outLine!.ActiveSelf);
        // Index 0 holds the first row of the game, so the only line of the picture is at index 1.
        Assert.DoesNotContain(a, Play.BlocksInGame[1].blocks);
        Assert.DoesNotContain(a, BlockController.instance.GetAllBlocksInBoard);
        Assert.True(a.Destroy);
        // Stops one frame short of 1.5 s, at frame 89, where the object must still exist; the next
        // step is the 90th and removes it.
        host.Advance(1.5 - 1 / 60.0);
        Assert.True(a.GameObject.Exists());
        host.Step();
        Assert.False(a.GameObject.Exists());

        blocks[1].DestroyBlock();
        // The emptied row leaves; the first row of the game stays.
        Assert.Single(Play.BlocksInGame);
    }

    [Fact]
    public void RemovingFromARowIndexThatIsGoneChangesNothing()
    {
        var blocks = BoardFixture.Build(host, "AA......\nBB......");
        // Build lists blocks from the bottom line up, so the second one is the A of the upper
        // line.
        var top = blocks[1];
        // X_InBoard is the block's index into BlocksInGame. Only 0 to 2 exist here, so with 5
        // DestroyBlock must skip the removal without throwing and leave the rows as they were.
        top.X_InBoard = 5;
        top.DestroyBlock();
        Assert.Equal(3, Play.BlocksInGame.Count);
        Assert.Contains(top, Play.BlocksInGame[1].blocks);
    }

    /// <summary>
    /// Pins the declared instance fields, public and private, by name and order: adding, renaming
    /// or moving one in BlockObj fails here until the list is changed to match.
    /// </summary>
    [Fact]
    public void TheFieldsKeepTheirNamesAndOrder()
    {
        string[] expected =
        [
            "colorID", "blockType", "block", "chain", "outLine", "fx_block_broken", "fx_broken_chain", "fx_block_crack",
            "fx_broken_same_color", "fx_block_connect_special", "boxObjs", "currentY", "swordTarget", "mats",
            "matCracks", "X_InBoard", "blocksSpecial", "hasBlockChain", "Destroy", "canMoveBlock", "BlockSpecial",
            "boosterType",
        ];
        var fields = typeof(BlockObj)
            .GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly)
            .Select(f => f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name);
        Assert.Equal(expected, fields);
        Assert.Equal(1, new BlockObj().blockType);
        Assert.Equal(BoosterType.NONE, new BlockObj().boosterType);
    }
}

/*
 * Tests the playing controller's grid, the table that says which block box stands in which cell,
 * for the 8 x 10 and the 10 x 12 board. Most tests draw a board as text, let BoardFixture build it
 * and then compare the cells, the printed board or a query of the controller with the drawing. The
 * grid does not follow a block whose position is set directly, so such tests call
 * BoardFixture.Rebuild before they look again. The controller is reached through a static instance
 * that belongs to the running host, so a test that needs the other board must replace the host
 * first. The last tests check the text fixture and the grid checker themselves, which the others
 * rely on.
 */
using System.Numerics;
using Risefall.Game.Blocks;
using Risefall.Game.Play;
using Risefall.Platform;
using Risefall.Tests.Fixtures;

namespace Risefall.Tests.Game.Play;

public sealed class PlayingControllerBoardTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new object of this class for each test case, so a case starts with its own
    /// host and no blocks from another one.
    /// </summary>
    private HeadlessHost host = BoardFixture.Start();

    public void Dispose() => host.Dispose();

    private void Restart(bool small)
    {
        // The old host is disposed before the new one starts, because both would use the same
        // static controller instance.
        host.Dispose();
        host = BoardFixture.Start(small);
    }

    /// <summary>
    /// Looked up at each use and never kept, so that after Restart it gives the controller of the
    /// new host.
    /// </summary>
    private static PlayingController Play => PlayingController.instance;

    [Fact]
    public void TheSceneHoldsOnePlayingControllerThatIsTheInstanceAndCapsTheFrameRate()
    {
        // Searches the whole scene instead of trusting the static instance, which would hide a
        // second controller.
        var all = host.Engine.AllComponents<PlayingController>().ToList();
        Assert.Single(all);
        Assert.Same(all[0], PlayingController.instance);
        Assert.Equal(60, host.Clock.TargetFrameRate);
        Assert.Equal(GameState.NONE, Play.currentGameState);
        Assert.Single(host.Engine.AllComponents<BlockController>());
    }

    [Theory]
    [InlineData(true, 8, 10)]
    [InlineData(false, 10, 12)]
    public void SetUpBuildsAnEmptyGridOfTheBoardSize(bool small, int width, int height)
    {
        // The field initializer has already started a host, so the board size of this case needs a
        // restart.
        Restart(small);
        Assert.Equal(height, Play.gridInGame.Count);
        Assert.All(Play.gridInGame, row => Assert.Equal(width, row.gridList.Count));
        // A cell holds the transform of a block's box, or null when it is free; after set-up each
        // one must be null.
        Assert.All(Play.gridInGame, row => Assert.All(row.gridList, Assert.Null));
        Assert.Equal(width, Play.blockMovePointMax);
        Assert.Same(small ? Play.MoveGuide_Board_1 : Play.MoveGuide_Board_2, Play.MoveGuide);
        Assert.Same(small ? Play.warningArea8x10 : Play.warningArea10x12, Play.warningArea);
        Assert.False(Play.MoveGuide_Board_1!.GameObject.ActiveSelf);
        Assert.False(Play.MoveGuide_Board_2!.GameObject.ActiveSelf);
    }

    [Fact]
    public void SetUpShowsTheBestScoreOfTheChosenBoard()
    {
        // Both scores are stored before either board is set up, so a set-up that read the wrong
        // board's score would show 120 where 450 is due, or the reverse.
        Risefall.Game.Screens.DataInGame.BestScore8x8 = 120;
        Risefall.Game.Screens.DataInGame.BestScore10x10 = 450;
        BoardFixture.SetUpBoard(small: false);
        Assert.Equal("450", Play.bestScoreText!.Text);
        Assert.Equal(450, Play.highScore);
        BoardFixture.SetUpBoard(small: true);
        Assert.Equal("120", Play.bestScoreText.Text);
        Assert.Equal(120, Play.highScore);
    }

    [Fact]
    public void ARebuiltWidthThreeBlockFillsItsThreeCellsAndIsListedOnce()
    {
        var blocks = BoardFixture.Build(host, """
            ..AAA...
            ........
            ........
            ........
            ........
            """);
        var block = Assert.Single(blocks);
        // The last line of the drawing is row 0, so the first of five lines is row 4. The run of A
        // starts at column 2, and a block's position is its leftmost cell: (2, 4).
        Assert.Equal(new Vector3(2, 4, 0), block.Transform.Position);
        for (var i = 0; i < 3; i++)
        {
            Assert.Same(block.boxObjs[i].Transform, Play.GetCell(2 + i, 4));
            // The box is named by row first and column second, the reverse of the argument order
            // of GetCell(x, y).
            Assert.Equal($"Grid_4_{2 + i}", block.boxObjs[i].Name);
        }
        // Three cells of the row belong to this block, yet the row's list must hold it once.
        Assert.Equal([block.GameObject], Play.GetListObjPositionY(4));
        Assert.Equal(BoardFixture.Expect("""
            ..AAA...
            ........
            ........
            ........
            ........
            """), host.Board.ToText());
        GridInvariant.Check(host);
    }

    [Fact]
    public void TheHostPrintsTheBoardBackAsItWasDrawn()
    {
        // The marks '*' and '!' take no column: each line has nine characters but describes eight
        // cells.
        const string picture = """
            A*.......
            ..BBB!CC.
            DD.EE*FF.
            """;
        BoardFixture.Build(host, picture);
        Assert.Equal(BoardFixture.Expect(picture), host.Board.ToText());
        GridInvariant.Check(host);
    }

    [Fact]
    public void GetListObjPositionYListsEachBlockOnceByItsLeftmostCell()
    {
        var blocks = BoardFixture.Build(host, "AABB.CCC");
        Assert.Equal(blocks.Select(b => b.GameObject), Play.GetListObjPositionY(0));
        Assert.Empty(Play.GetListObjPositionY(1));
    }

    /// <summary>
    /// The drawing's last line is row 0. The cases pin the answers 0 to 2: an empty board misses
    /// two rows, a block in row 0 alone leaves one missing, and a block in row 2 gives 0 even when
    /// rows 0 and 1 are empty.
    /// </summary>
    [Theory]
    [InlineData("........\n........\n........", 2)]
    [InlineData("........\n........\nAA......", 1)]
    [InlineData("........\n...B....\nAA......", 0)]
    [InlineData("..C.....\n........\n........", 0)]
    [InlineData("..C.....\n........\nAA......", 0)]
    // Only row 1 set cannot rest (it would fall); the count looks at row 0 first.
    [InlineData("........\n...B....\n........", 2)]
    public void GetLineWhenBoardEmptyCountsTheMissingRows(string picture, int missing)
    {
        BoardFixture.Build(host, picture);
        Assert.Equal(missing, Play.GetLineWhenBoardEmpty());
    }

    /// <summary>
    /// The row looked at is the grid height minus the argument: 10 - 1 = 9 and 10 - 2 = 8 on the
    /// small board, 12 - 1 = 11 and 12 - 2 = 10 on the large one.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 9)]
    [InlineData(true, 2, 8)]
    [InlineData(false, 1, 11)]
    [InlineData(false, 2, 10)]
    public void HasObjLimitHeightLooksAtOneRowCountedFromTheTop(bool small, int height, int row)
    {
        Restart(small);
        var width = PlayingController.gridWidth;
        var block = BoardFixture.MakeBlock(new PictureBlock(0, 1, false, false), row);
        BoardFixture.Rebuild(host);
        Assert.True(Play.HasObjLimitHeight(height));
        // The same block one row too low, then one row too high, must not count, so the query is
        // about exactly one row and not "this row or above". With height 1 the higher place is
        // already past the grid.
        block.Transform.Position = new Vector3(width - 1, row - 1, 0);
        BoardFixture.Rebuild(host);
        Assert.False(Play.HasObjLimitHeight(height));
        block.Transform.Position = new Vector3(width - 1, row + 1, 0);
        BoardFixture.Rebuild(host);
        Assert.False(Play.HasObjLimitHeight(height));
    }

    [Fact]
    public void SetBlockStateIsIgnoredWhileARestartIsUnderWay()
    {
        Play.SetBlockState(BlockState.FALL);
        Assert.Equal(BlockState.FALL, Play.blockState);
        // While this flag is set the controller drops state changes, so the state stays FALL.
        Play.prevUpdateBlockState = true;
        Play.SetBlockState(BlockState.MOVE_NEXT_LINE);
        Assert.Equal(BlockState.FALL, Play.blockState);
    }

    [Fact]
    public void TheRebuildLeavesOutTheWaitingRowAndBlocksBeingDestroyed()
    {
        var blocks = BoardFixture.Build(host, "AA.BB...\nCCC.....");
        BoardFixture.MakeBlock(new PictureBlock(4, 2, false, false), BlockController.startYPlaceBlock + 1);
        // The first block of the list is CCC from the bottom row, as the expected picture shows:
        // the fixture's list does not start with the top row. AA and BB stay in row 1, since a
        // rebuild only reads positions and lets nothing fall.
        blocks[0].Destroy = true;
        BoardFixture.Rebuild(host);
        Assert.Equal(BoardFixture.Expect("AA.BB...\n........"), host.Board.ToText());
        GridInvariant.Check(host);
    }

    [Fact]
    public void TheRebuildRunsAfterItsDelayOnGameTime()
    {
        var block = BoardFixture.MakeBlock(new PictureBlock(0, 2, false, false), 0);
        Play.UpdateAllGridInGame(0.3f);
        // At 60 frames a second 0.3 s is 18 frames. After 17 of them the cell must still be empty,
        // and the next step fills it.
        host.Advance(0.3 - 1 / 60.0);
        Assert.Null(Play.GetCell(0, 0));
        host.Step();
        Assert.Same(block.boxObjs[0].Transform, Play.GetCell(0, 0));
    }

    [Fact]
    public void ABlockLiftedAboveTheTopRowHasNoCellAndBreaksNothing()
    {
        var blocks = BoardFixture.Build(host, """
            AAAA!....
            BBB.....
            """, bottomRow: 8);
        // A row push lifts every row by one: the top row goes past the board.
        foreach (var b in blocks)
        {
            // With bottomRow 8 the blocks stand in rows 9 and 8; the lift puts them in rows 10 and
            // 9, and row 10 lies outside a grid of rows 0 to 9.
            b.Transform.Position += Vector3.UnitY;
        }
        BoardFixture.Rebuild(host);
        var topRowOnly = "BBB.....\n" + string.Join('\n', Enumerable.Repeat("........", 9));
        Assert.Equal(BoardFixture.Expect(topRowOnly), host.Board.ToText());
        GridInvariant.Check(host);

        // The block type equals the width here, which tells the two blocks apart without relying
        // on list order.
        var above = blocks.Single(b => b.blockType == 4);
        var below = blocks.Single(b => b.blockType == 3);
        Assert.True(Play.HasObjLimitHeight(1));
        // Height 0 means row 10, which has no cells: the answer must be false and not an index
        // error.
        Assert.False(Play.HasObjLimitHeight(0));
        Assert.Equal([below.GameObject, above.GameObject], above.GetBlockAround());
        Assert.False(above.CanPlaceBlock(above.Transform.Position));
        Assert.Equal(0, above.PointCanMoveInLine(false));
        // A block of width 4 on 8 columns can have its left cell at 0 to 8 - 4 = 4, even in a row
        // without cells.
        Assert.Equal(4, above.PointCanMoveInLine(true));
        // Writing and clearing the cells of a block outside the grid must leave BBB in the top row
        // untouched.
        above.UpdateBoxGrid();
        above.ClearBoxBlock();
        Assert.Equal(BoardFixture.Expect(topRowOnly), host.Board.ToText());
    }

    [Fact]
    public void VisibleWarningAreaShowsTheChosenBoardsHighlight()
    {
        Play.VisibleWarningArea(true);
        Assert.True(Play.warningArea8x10!.ActiveSelf);
        Assert.False(Play.warningArea10x12!.ActiveSelf);
        Play.VisibleWarningArea(false);
        Assert.False(Play.warningArea8x10.ActiveSelf);
    }

    [Fact]
    public void TheFieldsKeepTheirNamesAndOrder()
    {
        string[] expected =
        [
            "gridInGame", "bestScoreText", "currentScoreText", "anicurve", "warningArea8x10", "warningArea10x12",
            "MoveGuide_Board_1", "MoveGuide_Board_2", "currentGameState", "blockState", "destroyLineInBoard",
            "blockFallInBoard", "blockMovePointMax", "blockMovePointMin", "highScore", "currentScore",
            "currentAdBreakScore", "BlocksInGame", "finishStateInBoard", "pauseGame", "MoveGuide", "blockDrag",
            "selectedBlock", "tutorialStep2", "prevUpdateBlockState", "FirstSelectPoint", "FirstBlockPoint",
            "waitTimeNextLine", "warningArea", "comboBlockLine", "prevComboScore", "originPositionBlock",
            "selectedPositionBlock", "shadowBlock", "customPositionBooster", "coroutineUpdate",
        ];
        var fields = typeof(PlayingController)
            .GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly)
            .Select(f => f.Name)
            .ToList();
        // Only the leading names are compared, so a field added after these passes, while one
        // inserted, renamed or moved among them fails. Private fields count too.
        Assert.Equal(expected, fields.Take(expected.Length));
        Assert.Equal(
            ["instance", "gridWidth", "gridHeight"],
            typeof(PlayingController).GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public).Select(f => f.Name));
        Assert.Equal(0.1f, Play.waitTimeNextLine);
    }

    [Fact]
    public void BothBoardsAreInTheSceneHiddenUntilAGameStarts()
    {
        foreach (var (name, cells) in new[] { (Risefall.Content.BoardScene.Board8x8Name, 80), (Risefall.Content.BoardScene.Board10x10Name, 120) })
        {
            // The boards are inactive, so the search has to include inactive objects. Each has one
            // child per cell: 8 x 10 = 80 and 10 x 12 = 120.
            var board = host.Engine.FindIncludingInactive(name)!;
            Assert.False(board.ActiveSelf);
            Assert.Equal(cells, board.Transform.ChildCount);
        }
    }

    [Fact]
    public void ThePictureFixtureLaysOutTheRowsAsARunningGameHasThem()
    {
        var blocks = BoardFixture.Build(host, """
            AA......
            .BBB.CC.
            """, waiting: "DDD.EE..");
        var rows = Play.BlocksInGame;
        // The four rows are an empty first row, the two drawn rows from the top down, and the
        // waiting row last.
        Assert.Equal(4, rows.Count);
        Assert.Empty(rows[0].blocks);
        Assert.Equal(1, Assert.Single(rows[1].blocks).GetIntPositionY);
        Assert.Equal([1, 5], rows[2].blocks.Select(b => b.GetIntPositionX));
        Assert.All(rows[3].blocks, b => Assert.Equal(-1.5f, b.Transform.Position.Y));
        for (var i = 0; i < rows.Count; i++)
        {
            // X_InBoard is the index of the block's row in BlocksInGame, not a column.
            Assert.All(rows[i].blocks, b => Assert.Equal(i, b.X_InBoard));
        }
        Assert.Equal(5, blocks.Count);
        Assert.Equal(BoardFixture.Expect("AA......\n.BBB.CC."), host.Board.ToText());
        GridInvariant.Check(host);
    }

    [Fact]
    public void TheInvariantCheckerFindsAStrayCellAMissingCellAndABlockBetweenCells()
    {
        var blocks = BoardFixture.Build(host, "AA.BBB..");
        Assert.Empty(GridInvariant.Breaches());
        // Plants a box of AA in a far cell. It is taken out again before the next defect, so that
        // each check finds a single breach.
        Play.SetCell(7, 3, blocks[0].boxObjs[0].Transform);
        Assert.Contains("cell (7, 3) holds", Assert.Single(GridInvariant.Breaches()));
        Play.SetCell(7, 3, null);
        // BBB covers columns 3 to 5, so this empties its middle cell.
        Play.SetCell(4, 0, null);
        Assert.Contains("cell (4, 0) holds nothing", Assert.Single(GridInvariant.Breaches()));
        // The rebuild restores the emptied cell. Half a row of lift then puts BBB between rows;
        // other breaches may be reported with it, so one match is enough.
        BoardFixture.Rebuild(host);
        blocks[1].Transform.Position += new Vector3(0, 0.5f, 0);
        Assert.Contains(GridInvariant.Breaches(), b => b.Contains("between cells"));
    }
}

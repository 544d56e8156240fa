using System.Numerics;
using Risefall.Game.Blocks;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Tests.Fixtures;

/// <summary>
/// A headless game with an empty board of the chosen size, set up as the screen flow does at a start,
/// and boards built from pictures (see <see cref="BoardText"/>).
/// </summary>
public static class BoardFixture
{
    /// <summary>Starts a host and sets up an empty board: 8 x 10 when <paramref name="small"/>, else 10 x 12.
    /// The tutorial is off unless asked for.</summary>
    public static HeadlessHost Start(bool small = true, int seed = 1, bool tutorial = false)
    {
        var host = HeadlessHost.Start(new HostOptions { Seed = seed });
        host.Step();
        SetUpBoard(small, tutorial);
        return host;
    }

    /// <summary>Sets the board size and runs the start-of-game set-up of the grid and the row maker.</summary>
    public static void SetUpBoard(bool small, bool tutorial = false)
    {
        PopupController.isBoard8x8 = small;
        PlayingController.gridWidth = small ? 8 : 10;
        PlayingController.gridHeight = small ? 10 : 12;
        BlockController.instance.tutorial = tutorial;
        BlockController.instance.Reset();
        BlockController.instance.SetUp();
        PlayingController.instance.SetUp();
    }

    /// <summary>
    /// Makes the blocks of the picture and enters them in the grid, laid out as a running game has them:
    /// container 0 of <c>BlocksInGame</c> is the first row of the game, kept below the board and never
    /// lifted (here empty); then one container per picture line, the top row first (the oldest row is the
    /// highest); then, when <paramref name="waiting"/> is given, the next row waiting at -1.5. The last
    /// line of the picture is row <paramref name="bottomRow"/>. Each block records its container index.
    /// Answers the blocks made, bottom row first, left to right, the waiting row last.
    /// </summary>
    public static List<BlockObj> Build(HeadlessHost host, string picture, float bottomRow = 0, string? waiting = null)
    {
        var rows = BoardText.Parse(picture);
        var play = PlayingController.instance;
        if (play.BlocksInGame.Count == 0)
        {
            play.BlocksInGame.Add(new BlockContainer());
        }
        var byRow = new List<BlockObj>[rows.Count];
        for (var i = 0; i < rows.Count; i++)
        {
            byRow[i] = AddRow(rows[i], bottomRow + (rows.Count - 1 - i));
        }
        var made = byRow.Reverse().SelectMany(r => r).ToList();
        if (waiting is not null)
        {
            made.AddRange(AddRow(BoardText.Parse(waiting).Single(), BlockController.startYPlaceBlock + 1));
        }
        Rebuild(host);
        return made;
    }

    private static List<BlockObj> AddRow((int Cells, List<PictureBlock> Blocks) row, float y)
    {
        if (row.Cells != PlayingController.gridWidth)
        {
            throw new ArgumentException($"row of {row.Cells} cells on a board of {PlayingController.gridWidth} columns");
        }
        var play = PlayingController.instance;
        var container = new BlockContainer();
        foreach (var b in row.Blocks)
        {
            var block = MakeBlock(b, y, b.Column + (int)MathF.Floor(y));
            block.X_InBoard = play.BlocksInGame.Count;
            container.blocks.Add(block);
        }
        play.BlocksInGame.Add(container);
        return container.blocks;
    }

    /// <summary>Makes one block at (column, y) as the row maker does, with a fixed colour.</summary>
    public static BlockObj MakeBlock(PictureBlock b, float y, int colourSeed = 0)
    {
        var blocks = BlockController.instance;
        var go = PrefabManager.instance.blocks[b.Width - 1].Instantiate(new Vector3(b.Column, y, 0));
        var block = go.GetComponent<BlockObj>()!;
        block.Initialize(false);
        go.Transform.SetParent(blocks.blockContainer, keepWorld: false);
        var sprites = blocks.SpritesOf(b.Width - 1);
        var id = b.Special && b.Width <= 3 ? sprites.Count - 1 : ((colourSeed % (sprites.Count - 1)) + sprites.Count - 1) % (sprites.Count - 1);
        block.SetBlockImage(sprites[id]);
        block.colorID = id;
        block.hasBlockChain = b.Chained;
        block.chain?.SetActive(b.Chained);
        block.BlockSpecial = b.Special;
        block.currentY = (int)MathF.Floor(y);
        return block;
    }

    /// <summary>Runs the grid rebuild at once and the frames it needs.</summary>
    public static void Rebuild(HeadlessHost host)
    {
        PlayingController.instance.UpdateAllGridInGame(0);
        host.Step();
    }

    /// <summary>The expected picture padded to the board's height, lettered as the host prints it.</summary>
    public static string Expect(string picture) => BoardText.Normalize(picture, PlayingController.gridHeight);
}

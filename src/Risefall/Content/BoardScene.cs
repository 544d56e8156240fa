using System.Numerics;
using Risefall.Content.Art;
using Risefall.Content.Board;
using Risefall.Game.Blocks;
using Risefall.Game.Play;
using Risefall.Platform;
using Risefall.UI;

namespace Risefall.Content;

/// <summary>
/// Builds the board: the playing controller with its fall curve, danger highlights and drag guides;
/// the row generator with its pictures; the block templates; the two boards' cell backgrounds.
/// One world unit is one cell; cell (0, 0) is centred on the origin.
/// </summary>
public static class BoardScene
{
    public const string Board8x8Name = "Board8x8";
    public const string Board10x10Name = "Board10x10";

    public static void Build(Engine engine, SceneRefs refs)
    {
        var art = BoardArt.Current;
        // Before the playing controller: it steers the pointer that the drag input then reads.
        BuildKeyboardPlay(engine);
        BuildPlayingController(engine, art);
        BuildBlockController(engine, art);
        var prefabs = new GameObject(engine, "PrefabManager").AddComponent<PrefabManager>();
        for (var w = 1; w <= 5; w++)
        {
            prefabs.blocks.Add(BlockTemplates.Make(w, art));
        }
        refs.Board8x8 = Cells(engine, Board8x8Name, 8, 10, art);
        refs.Board10x10 = Cells(engine, Board10x10Name, 10, 12, art);
        // The first row of a game stays at -2.5 all game, under the waiting row: only rows from the waiting
        // row up are seen.
        new GameObject(engine, BelowBoardFadeName).AddComponent<BelowBoardFade>();
    }

    public const string KeyboardFocusName = "KeyboardFocus";

    private static void BuildKeyboardPlay(Engine engine)
    {
        var keys = new GameObject(engine, "KeyboardPlay").AddComponent<KeyboardPlay>();
        var ring = new GameObject(engine, KeyboardFocusName);
        ring.Transform.SetParent(keys.Transform, keepWorld: false);
        keys.focusRing = ring.AddComponent<SpriteRenderer>();
        keys.focusRing.Sprite = GameArt.FocusRing;
        keys.focusRing.SortingOrder = BlockTemplates.BlockSorting + 3;
        ring.SetActive(false);
    }

    public const string BelowBoardFadeName = "BelowBoardFade";

    private static void BuildPlayingController(Engine engine, IBoardArt art)
    {
        var go = new GameObject(engine, "PlayingController");
        var play = go.AddComponent<PlayingController>();
        // Blocks fall like a dropped weight: slow off the mark, fastest as they land.
        play.anicurve = new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 2, 2));
        play.warningArea8x10 = WarningArea(engine, go, "WarningArea8x10", 8, 10, art);
        play.warningArea10x12 = WarningArea(engine, go, "WarningArea10x12", 10, 12, art);
        play.MoveGuide_Board_1 = MoveGuide(engine, go, "MoveGuide_Board_1", art);
        play.MoveGuide_Board_2 = MoveGuide(engine, go, "MoveGuide_Board_2", art);
    }

    private static void BuildBlockController(Engine engine, IBoardArt art)
    {
        var go = new GameObject(engine, "BlockController");
        var blocks = go.AddComponent<BlockController>();
        blocks.blockContainer = new GameObject(engine, "Blocks").Transform;
        var lists = new[] { blocks.block_1_type, blocks.block_2_type, blocks.block_3_type, blocks.block_4_type, blocks.block_5_type };
        for (var t = 0; t < lists.Length; t++)
        {
            for (var id = 0; id < art.ColorCount; id++)
            {
                lists[t].Add(art.Block(t + 1, id));
            }
            // Last in every list: the special picture. Only widths 1 to 3 ever draw it.
            lists[t].Add(art.SpecialBlock(t + 1));
        }
        blocks.crackTextures.AddRange(art.Cracks);
        for (var id = 0; id <= art.ColorCount; id++)
        {
            var colour = new BlockBrokenColor();
            colour.textures.AddRange(art.Pieces(id));
            blocks.blockBrokenColors.Add(colour);
        }
    }

    // The highlight covers the row under the top row of its board.
    private static GameObject WarningArea(Engine engine, GameObject parent, string name, int width, int height, IBoardArt art)
    {
        var go = new GameObject(engine, name);
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        go.Transform.Position = new Vector3((width - 1) * 0.5f, height - 2, 0);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = art.Plain;
        renderer.Color = Color.FromRgb(0xFF3B30, 0.35f);
        renderer.DrawSize = new Vector2(width, 1);
        renderer.SortingOrder = 1;
        go.SetActive(false);
        return go;
    }

    // The first child is the bar: one cell long at scale 1, stretched and centred under the dragged block.
    private static Transform MoveGuide(Engine engine, GameObject parent, string name, IBoardArt art)
    {
        var go = new GameObject(engine, name);
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        go.Transform.Position = new Vector3(0, -0.6f, 0);
        var bar = new GameObject(engine, "Bar");
        bar.Transform.SetParent(go.Transform, keepWorld: false);
        var renderer = bar.AddComponent<SpriteRenderer>();
        renderer.Sprite = art.Plain;
        renderer.Color = Color.FromRgb(0xFFFFFF, 0.5f);
        renderer.DrawSize = new Vector2(1, 0.15f);
        renderer.SortingOrder = 2;
        go.SetActive(false);
        return go.Transform;
    }

    // The cell background of one board; the screen flow shows the chosen one.
    private static GameObject Cells(Engine engine, string name, int width, int height, IBoardArt art)
    {
        // The board object stands on the board's centre and draws the frame; its children are only the cells.
        var centre = new Vector3((width - 1) * 0.5f, (height - 1) * 0.5f, 0);
        var board = new GameObject(engine, name);
        board.Transform.Position = centre;
        var frame = board.AddComponent<SpriteRenderer>();
        frame.Sprite = GameArt.BoardFrame;
        frame.DrawSize = new Vector2(width + 0.6f, height + 0.6f);
        frame.SortingOrder = -11;
        var level = board.AddComponent<MakeBoardLevel>();
        level.width = width;
        level.height = height;
        level.blockPrefab = CellTemplate(art);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var cell = level.blockPrefab.Instantiate(engine, new Vector3(x, y, 0), 0, board.Transform);
                cell.Name = $"Cell_{y}_{x}";
                level.blocks.Add(cell);
            }
        }
        level.nextBlockWidth = level.blocks[1].Transform;
        level.nextBlockHeight = level.blocks[width].Transform;
        board.SetActive(false);
        return board;
    }

    private static Template CellTemplate(IBoardArt art) => new("Cell", engine =>
    {
        var cell = new GameObject(engine, "Cell");
        var renderer = cell.AddComponent<SpriteRenderer>();
        renderer.Sprite = art.Cell;
        renderer.SortingOrder = -10;
        return cell;
    });
}

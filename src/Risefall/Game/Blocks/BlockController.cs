using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Game.Blocks;

/// <summary>
/// Makes the rows that enter the board from below and keeps the registry of every block that exists.
/// The registry's board view holds only the blocks on the board: existing, at height 0 or above, not
/// being destroyed.
/// </summary>
public partial class BlockController : Behaviour, ISetUpWhenPlay
{
    public static BlockController instance = null!;

    /// <summary>Stored int: 1 once the tutorial has been played through (a file format: name and type stay).</summary>
    public const string KeyTutorial = "Tutorial";

    /// <summary>World height at which new rows are made, below row 0.</summary>
    public const float startYPlaceBlock = -2.5f;

    /// <summary>Pictures of blocks of width 1; the index is the colour id, the last is the special picture.</summary>
    public List<Sprite> block_1_type = new();
    public List<Sprite> block_2_type = new();
    public List<Sprite> block_3_type = new();

    /// <summary>Pictures of blocks of width 4; the last entry is never drawn.</summary>
    public List<Sprite> block_4_type = new();
    public List<Sprite> block_5_type = new();

    /// <summary>Every block made and not yet finished being destroyed.</summary>
    public List<BlockObj> blocksInBoard = new();
    public List<Sprite> crackTextures = new();
    public Transform? blockContainer;

    /// <summary>Per colour id, the textures of the flying pieces.</summary>
    public List<BlockBrokenColor> blockBrokenColors = new();
    public bool tutorial;
    public bool Tutorial_step_2;

    /// <summary>Rows made while the tutorial ran; never reset while the application runs.</summary>
    public int countLineTutorial;
    public int gridWidth = 8;

    protected internal override void Awake()
    {
        instance = this;
        tutorial = Engine.Settings.GetInt(KeyTutorial, 0) == 0;
    }

    protected internal override void Start()
    {
        // The screen flow may not be in the scene (tests that build the board alone).
        PopupController.instance?.AddSetUpWhenPlay(this);
        TutorialManager.instance?.VisibleButton(!tutorial);
    }

    public void SetUp() => gridWidth = PlayingController.gridWidth;

    public void AddBlockInBoard(BlockObj block) => blocksInBoard.Add(block);

    public void RemoveBlockInBoard(BlockObj block) => blocksInBoard.Remove(block);

    /// <summary>Colour ids below this are plain colours; this one is the special block (last in each list).</summary>
    public int PlainColourCount => Math.Max(0, block_1_type.Count - 1);

    /// <summary>Empties the registry; called at the start of every game.</summary>
    public void Reset() => blocksInBoard.Clear();

    /// <summary>The registry itself.</summary>
    public List<BlockObj> GetAllBlocksInBoard => blocksInBoard;

    /// <summary>A fresh copy of the registry without blocks that are gone, below the board (height rounded
    /// to the nearest integer, halves to even, below 0) or being destroyed.</summary>
    public List<BlockObj> GetBlockInBoard
    {
        get
        {
            var view = new List<BlockObj>(blocksInBoard);
            view.RemoveAll(b => !b.Exists() || RoundY(b) < 0 || b.Destroy);
            return view;
        }
    }

    /// <summary>The blocks of the board view on row y; a special block brings its whole blast (itself
    /// last), so a block may be named more than once.</summary>
    public List<GameObject> GetListObjPositionY(int y)
    {
        var answer = new List<GameObject>();
        foreach (var block in GetBlockInBoard)
        {
            if (RoundY(block) != y)
            {
                continue;
            }
            if (block.BlockSpecial)
            {
                answer.AddRange(block.GetBlockAround());
            }
            else
            {
                answer.Add(block.GameObject);
            }
        }
        return answer;
    }

    private static int RoundY(BlockObj block) => (int)MathF.Round(block.Transform.Position.Y);

    /// <summary>A crack texture; the last one of the list is never drawn.</summary>
    public Sprite GetCrackTexture() => crackTextures[Engine.Cosmetic.RangeInclusive(0, crackTextures.Count - 2)];

    public BlockBrokenColor GetColor(int id) => blockBrokenColors[id];

    [ResetStatics]
    internal static void ResetStatics() => instance = null!;
}

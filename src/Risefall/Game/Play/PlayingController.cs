using System.Numerics;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Game.Play;

/// <summary>
/// Owns the board of the current game and the state of play. One file per concern: this one holds the
/// state and the object's life; the board queries, the turn cycle, the drag input, falling and clearing,
/// and the game's life each have their own file.
/// </summary>
public partial class PlayingController : Behaviour, ISetUpWhenPlay
{
    public static PlayingController instance = null!;

    /// <summary>Columns of the current board; set by the screen flow before a game starts.</summary>
    public static int gridWidth = 8;

    /// <summary>Rows of the current board.</summary>
    public static int gridHeight = 12;

    /// <summary>The board grid, entry 0 the bottom row.</summary>
    public List<GridList> gridInGame = new();
    public TextLabel? bestScoreText;
    public TextLabel? currentScoreText;

    /// <summary>Easing of the fall movement.</summary>
    public AnimationCurve anicurve = AnimationCurve.Linear(0, 0, 1, 1);
    public GameObject? warningArea8x10;
    public GameObject? warningArea10x12;
    public Transform? MoveGuide_Board_1;
    public Transform? MoveGuide_Board_2;
    public GameState currentGameState = GameState.NONE;
    public BlockState blockState = BlockState.NONE;
    public bool destroyLineInBoard;
    public bool blockFallInBoard;
    public int blockMovePointMax = gridWidth;
    public int blockMovePointMin;
    public int highScore;
    public int currentScore;
    public int currentAdBreakScore;

    /// <summary>The entered rows, oldest first.</summary>
    public List<BlockContainer> BlocksInGame = new();

    /// <summary>No row push is owed.</summary>
    public bool finishStateInBoard;
    public bool pauseGame;
    public Transform? MoveGuide;
    public bool blockDrag;
    public GameObject? selectedBlock;
    public bool tutorialStep2;

    /// <summary>A restart is under way; requests to change <see cref="blockState"/> are ignored meanwhile.</summary>
    public bool prevUpdateBlockState;
    public Vector2 FirstSelectPoint;
    public Vector2 FirstBlockPoint;
    public float waitTimeNextLine = 0.1f;
    public GameObject? warningArea;
    public int comboBlockLine;
    public int prevComboScore;
    public Vector3 originPositionBlock;
    public Vector3 selectedPositionBlock;
    public GameObject? shadowBlock;
    public bool customPositionBooster;
    public RoutineHandle? coroutineUpdate;

    /// <summary>A block is held by the pointer.</summary>
    public bool BlockDrag => blockDrag;

    protected internal override void Awake()
    {
        Clock.TargetFrameRate = 60;
        instance = this;
    }

    protected internal override void Start()
    {
        // The screen flow may not be in the scene (tests that build the board alone).
        PopupController.instance?.AddSetUpWhenPlay(this);
        currentGameState = GameState.NONE;
    }

    protected internal override void Update() => SelectedAndDragBlock();

    [ResetStatics]
    internal static void ResetStatics()
    {
        instance = null!;
        gridWidth = 8;
        gridHeight = 12;
    }
}

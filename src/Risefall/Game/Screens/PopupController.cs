using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>The screen flow: the board choice, start, pause, restart, home, and at game over either the
/// second-chance offer or the game-over popup. Keeps the objects set up again at every start of a game.</summary>
public partial class PopupController : Behaviour
{
    public const int WIDTH_BOARD_1 = 8;
    public const int HEIGHT_BOARD_1 = 10;
    public const int WIDTH_BOARD_2 = 10;
    public const int HEIGHT_BOARD_2 = 12;

    /// <summary>The board choice: true the small board. At launch the board last played (<see cref="DataInGame.KeyLastBoard"/>).</summary>
    public static bool isBoard8x8 = true;

    public static PopupController? instance;

    public SecondChance? secondChancePopup;
    public GameObject? pausePopup;
    public GameObject? gameOverPopup;
    public TextLabel? scoreGameOver;
    public TextLabel? bestScoreGameOver;
    public GameObject? canvasMain;

    /// <summary>The question asked before a new game replaces a kept one.</summary>
    public GameObject? newGamePopup;
    public GameObject? board8x8;
    public GameObject? board10x10;

    /// <summary>Selection marks: 0 the small board, 1 the large one.</summary>
    public GameObject?[] boardsSelected = new GameObject?[2];

    public List<ISetUpWhenPlay> setUpWhenPlays = new();

    /// <summary>True once the second chance has been offered in this game.</summary>
    public bool secondChance { get; set; }

    protected internal override void Awake()
    {
        instance = this;
        Engine.FocusChanged += OnFocusChanged;
    }

    // The stored choice was read before the menu's marks were made.
    protected internal override void Start() => OnEventChangeBoard(isBoard8x8);

    public void AddSetUpWhenPlay(ISetUpWhenPlay play) => setUpWhenPlays.Add(play);

    public void OnEventChangeBoard(bool Board8x8)
    {
        isBoard8x8 = Board8x8;
        boardsSelected[0]?.SetActive(Board8x8);
        boardsSelected[1]?.SetActive(!Board8x8);
    }

    [ResetStatics]
    internal static void ResetStatics()
    {
        isBoard8x8 = true;
        instance = null;
    }
}

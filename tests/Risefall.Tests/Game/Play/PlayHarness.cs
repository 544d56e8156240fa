using System.Numerics;
using Risefall.Content.Screens;
using Risefall.Game.Blocks;
using Risefall.Game.Boosters;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Tests.Fixtures;

namespace Risefall.Tests.Game.Play;

/// <summary>
/// A headless game for the play-loop tests: starts a game with the steps of the start control, lays
/// out boards drawn as text, drags blocks with the pointer and runs actions inside a frame as a
/// control handler would.
/// </summary>
public sealed class PlayHarness : IDisposable
{
    private readonly FrameActions actions;

    private PlayHarness(HeadlessHost host)
    {
        Host = host;
        actions = new GameObject(host.Engine, "TestFrameActions").AddComponent<FrameActions>();
        host.Step();
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public PlayingController Play => PlayingController.instance!;
    public BlockController Blocks => BlockController.instance!;
    public long Frame => Host.Clock.FrameCount;
    public double Time => Host.Clock.Time;

    /// <summary>On the 1024 x 1280 screen (ratio 1.25) the camera's half height is (this + 0.75) × 1.25 = 10 cells.</summary>
    public const float ExactSizeCamera = 7.25f;

    /// <summary>A host with the tutorial already done (unless asked for), before any game.</summary>
    /// <param name="desktopServices">Also run what the desktop game runs: the house ads, the embedded
    /// leaderboard backend and the analytics file.</param>
    public static PlayHarness Create(int seed = 1, bool tutorial = false, double frameSeconds = 1.0 / 60.0, bool desktopServices = false)
    {
        // A screen whose pixels are binary fractions of a cell, so that pointer positions such as x = 2.5
        // survive the trip to the screen and back exactly: with this zoom the small board gets 64 pixels
        // per cell and 8 cells either side of the camera.
        var options = new HostOptions
        {
            Seed = seed,
            FrameSeconds = frameSeconds,
            ScreenWidth = 1024,
            ScreenHeight = 1280,
            LocalAds = desktopServices,
            Backend = desktopServices,
            AnalyticsFile = desktopServices,
        };
        var host = HeadlessHost.Start(options);
        host.Engine.MainCamera!.GameObject.GetComponent<CameraSize>()!.sizeCamera = ExactSizeCamera;
        var h = new PlayHarness(host);
        if (!tutorial)
        {
            h.Blocks.tutorial = false;
            TutorialManager.instance?.VisibleButton(true);
        }
        return h;
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Starts a game from the main menu: the board choice, then the start control.</summary>
    public void StartGame(bool board8x8 = true)
    {
        Assert.True(Host.Click(board8x8 ? ScreenNames.Board8x8Choice : ScreenNames.Board10x10Choice), "the board choice took no click");
        Assert.True(Host.Click(ScreenNames.Start), "the start control took no click");
        // Over a game kept for "Continue" the start asks first: the new game, as a player starting one means.
        if (Host.Engine.Find(ScreenNames.NewGamePopup) is not null)
        {
            Assert.True(Host.Click(ScreenNames.NewGameYes), "the new-game question took no click");
        }
    }

    /// <summary>Starts a game and runs it until the player may move.</summary>
    public void StartGameAndWait(bool board8x8 = true)
    {
        StartGame(board8x8);
        Assert.True(Host.StepUntil(() => Play.currentGameState == GameState.PLAY, 10));
    }

    /// <summary>Runs <paramref name="action"/> in the next frame's update, as a control handler runs.</summary>
    public void InFrame(Action action)
    {
        actions.Queue.Enqueue(action);
        Host.Step();
    }

    /// <summary>
    /// Replaces the game's board with one drawn as text (<see cref="BoardText"/>: a run of one character is
    /// a block, '*' after it chains it, '!' makes it special, '.' is empty); the last line is row 0. The
    /// <paramref name="waiting"/> row stands at −1.5, below the board, as the next row to enter. The board
    /// is at rest and the player may move. Answers the blocks of the board by their character.
    /// </summary>
    public Dictionary<char, BlockObj> LayOut(string[] rows, bool board8x8 = true, string waiting = "@@@@.@@@")
    {
        if (Play.coroutineUpdate is { IsRunning: true } || Play.currentGameState == GameState.NONE)
        {
            StartGameAndWait(board8x8);
        }
        // A board clear as for the main menu: no rows, fresh score and combo, no routine of the game.
        Play.StopRoutine(Play.coroutineUpdate);
        Play.ClearAllDataBeginGame(false, true);
        Play.prevComboScore = 0;
        Play.currentAdBreakScore = 0;
        Host.Step();

        // The first row of a game stays below the board and is never lifted.
        Play.BlocksInGame.Add(new BlockContainer());
        var byLetter = new Dictionary<char, BlockObj>();
        var board = BoardText.Parse(string.Join('\n', rows));
        for (var line = 0; line <= board.Count; line++)
        {
            var onBoard = line < board.Count;
            var pictured = onBoard ? board[line].Blocks : BoardText.Parse(waiting).SingleOrDefault().Blocks ?? new List<PictureBlock>();
            var y = onBoard ? board.Count - 1 - line : -1.5f;
            var container = new BlockContainer();
            foreach (var pb in pictured)
            {
                var block = MakeBlock(pb.Width, pb.Column, y, pb.Chained, pb.Special);
                block.X_InBoard = Play.BlocksInGame.Count;
                container.blocks.Add(block);
                if (onBoard)
                {
                    byLetter[pb.Letter] = block;
                }
            }
            Play.BlocksInGame.Add(container);
        }
        Play.CLearAllGrid();
        foreach (var b in Blocks.GetBlockInBoard)
        {
            b.UpdateBoxGrid();
        }
        Play.blockState = BlockState.NONE;
        Play.finishStateInBoard = true;
        Play.currentGameState = GameState.PLAY;
        return byLetter;
    }

    public BlockObj MakeBlock(int width, int x, float y, bool chained = false, bool special = false)
    {
        var go = PrefabManager.instance!.blocks[width - 1].Instantiate(Engine, new Vector3(x, y, 0), 0, Blocks.blockContainer);
        var block = go.GetComponent<BlockObj>()!;
        block.Initialize(false);
        block.canMoveBlock = true;
        block.hasBlockChain = chained;
        block.BlockSpecial = special;
        return block;
    }

    /// <summary>Presses on the block's leftmost cell, slides the pointer by <paramref name="dx"/>, releases.
    /// One frame each.</summary>
    public void Slide(BlockObj block, float dx, float dy = 0)
    {
        var p = block.Transform.Position;
        Host.Pointer.Press(p.X, p.Y);
        Host.Step();
        Host.Pointer.MoveTo(p.X + dx, p.Y + dy);
        Host.Step();
        Host.Pointer.Release();
        Host.Step();
    }

    /// <summary>The board as text, top row first, each block shown by its letter in <paramref name="names"/>
    /// or '#'.</summary>
    public string[] Draw(Dictionary<char, BlockObj>? names = null)
    {
        var rows = new string[PlayingController.gridHeight];
        for (var y = 0; y < PlayingController.gridHeight; y++)
        {
            var chars = new char[PlayingController.gridWidth];
            for (var x = 0; x < PlayingController.gridWidth; x++)
            {
                var owner = PlayingController.BlockOfBox(Play.GetCell(x, y))?.GetComponent<BlockObj>();
                if (owner is null)
                {
                    chars[x] = '.';
                    continue;
                }
                chars[x] = names?.FirstOrDefault(kv => kv.Value == owner).Key is { } k and not '\0' ? k : '#';
            }
            rows[PlayingController.gridHeight - 1 - y] = new string(chars);
        }
        return rows;
    }

    /// <summary>The blocks standing on the board (row 0 or above), not being destroyed.</summary>
    public List<BlockObj> BoardBlocks() => Blocks.GetBlockInBoard.ToList();

    private sealed class FrameActions : Behaviour
    {
        public Queue<Action> Queue { get; } = new();

        protected internal override void Update()
        {
            while (Queue.Count > 0)
            {
                Queue.Dequeue()();
            }
        }
    }
}

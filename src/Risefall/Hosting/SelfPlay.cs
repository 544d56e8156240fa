using System.Numerics;
using Risefall.Content.Ads;
using Risefall.Content.Screens;
using Risefall.Game.Blocks;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Hosting;

/// <summary>
/// A scripted player for checks outside the tests (the desktop's <c>--autoplay</c>): waits a second on the menu,
/// presses the start button, makes the tutorial's guided moves, then slides random blocks until the game ends.
/// It drags the pointer as a player would; its input replaces the mouse's. Each action is logged with the
/// host's clock (the desktop's: the time since the audio device opened, so that a recording of the game's
/// sound can be matched to it).
/// </summary>
public sealed class SelfPlay
{
    private const int DragFrames = 20;
    private const int MenuFrames = 60;
    private const int SettleFrames = 30;

    private readonly Engine engine;
    private readonly Func<double> logClock;
    private readonly IEnumerator<FrameInput?> script;

    // Its own random source, so that the game's seeded draws stay as they would be with a person playing.
    private readonly Random random;
    private readonly bool largeBoard;
    private Vector2 pointer;

    // The popups it waits for, kept once found: looking them up walks every object of the scene.
    private GameObject? gameOverPopup;
    private GameObject? secondChanceDecline;

    /// <param name="logClock">Seconds to write beside each logged action.</param>
    public SelfPlay(Engine engine, Func<double> logClock, int seed, bool largeBoard)
    {
        this.engine = engine;
        this.largeBoard = largeBoard;
        this.logClock = logClock;
        random = new Random(seed);
        script = Script().GetEnumerator();
    }

    public bool Finished { get; private set; }

    /// <summary>Set before the first frame: after the tutorial's moves, wait on the board instead of playing on.</summary>
    public bool StopAfterTutorial { get; init; }

    /// <summary>Set before the first frame: after a game over, play again (from the game-over popup) rather
    /// than finish, for a long sitting.</summary>
    public bool KeepPlaying { get; init; }

    /// <summary>Games ended so far.</summary>
    public int GamesOver { get; private set; }

    /// <summary>The tutorial's moves are made and the board waits for the next (with <see cref="StopAfterTutorial"/>).</summary>
    public bool Resting { get; private set; }

    /// <summary>The input of the next frame.</summary>
    public FrameInput Next()
    {
        if (!Finished && script.MoveNext() && script.Current is { } input)
        {
            pointer = input.PointerPosition;
            return input;
        }
        Finished = true;
        return new FrameInput { PointerPosition = pointer };
    }

    private void Log(string what) => engine.Log.Info($"Autoplay: {what} at {logClock():0.000} s");

    private static bool Playing => PlayingController.instance is { } play && play.Exists() && play.currentGameState == GameState.PLAY;

    private static bool InTutorial => BlockController.instance is { } blocks && blocks.Exists() && blocks.tutorial;

    private IEnumerable<FrameInput?> Script()
    {
        if (SoundController.instance is { } sound)
        {
            engine.Log.Info($"Autoplay: clips place={sound.clipBlockPlace?.Name} broken={sound.clipBlockBroken?.Name} music={sound.BGM?.Clip?.Name} button={sound.button?.Name}");
        }
        for (var i = 0; i < MenuFrames; i++)
        {
            yield return Idle();
        }
        if (largeBoard)
        {
            foreach (var input in Click(ScreenNames.Board10x10Choice, "click the 10x10 board"))
            {
                yield return input;
            }
        }
        var clicked = false;
        foreach (var input in Click(ScreenNames.Start, "click start"))
        {
            clicked = true;
            yield return input;
        }
        if (!clicked)
        {
            yield break;
        }

        for (var i = 0; i < 60 * 20 && !Playing; i++)
        {
            yield return Idle();
        }
        foreach (var input in Tutorial())
        {
            yield return input;
        }
        while (StopAfterTutorial)
        {
            Resting = Playing;
            yield return Idle();
        }
        foreach (var input in FreePlay())
        {
            yield return input;
        }
        while (KeepPlaying && GamesOver > 0)
        {
            var over = GamesOver;
            foreach (var input in PlayAgain())
            {
                yield return input;
            }
            foreach (var input in FreePlay())
            {
                yield return input;
            }
            if (GamesOver == over)
            {
                // The game stopped asking for moves without ending: nothing more to play.
                yield break;
            }
        }
    }

    /// <summary>Waits for the game-over popup with no ad over it, presses its restart button (again every 10 s
    /// while no game starts), and waits for the new game.</summary>
    private IEnumerable<FrameInput?> PlayAgain()
    {
        GameObject? ad = null;
        var shown = 0;
        for (var waited = 0; !Playing && waited < 60 * 120; waited++)
        {
            var free = Shown(ref gameOverPopup, ScreenNames.GameOverPopup) && !Shown(ref ad, LocalAdScene.Overlay);
            shown = free ? shown + 1 : 0;
            if (shown % 600 == 60)
            {
                foreach (var input in Click(ScreenNames.GameOverRestart, "play again"))
                {
                    yield return input;
                }
            }
            yield return Idle();
        }
    }

    /// <summary>Presses and lets go at the middle of the named control, then waits a few frames.</summary>
    private IEnumerable<FrameInput> Click(string name, string what)
    {
        var rect = engine.FindIncludingInactive(name)?.GetComponent<RectTransform>();
        if (rect is null)
        {
            Log($"no {name} to {what}");
            yield break;
        }
        var centre = engine.Ui.ScreenRect(rect).Center;
        Log(what);
        yield return new FrameInput { PointerPosition = centre, PointerPressed = true, PointerHeld = true };
        yield return new FrameInput { PointerPosition = centre, PointerReleased = true };
        for (var i = 0; i < 10; i++)
        {
            yield return Idle();
        }
    }

    private IEnumerable<FrameInput?> Tutorial()
    {
        for (var step = 0; InTutorial; step++)
        {
            var waited = 0;
            while (InTutorial && !ReadyForStep(step))
            {
                if (++waited > 60 * 20)
                {
                    Log($"no guided move {step} within 20 s");
                    yield break;
                }
                yield return Idle();
            }
            if (!InTutorial)
            {
                yield break;
            }
            var tutorial = TutorialManager.instance!;
            var block = tutorial.blockObjs[step];
            var start = block.Transform.Position;
            // The hand points from the block towards its target; as a player would, try the column it
            // points at first and the ones beside it when the game puts the block back.
            var hinted = (int)MathF.Round(tutorial.positionTo[step].X - block.blockType * 0.5f);
            var moved = false;
            foreach (var column in new[] { hinted, hinted + 1, hinted - 1, hinted + 2, hinted - 2 })
            {
                if (column == (int)MathF.Round(start.X) || column < 0 || column + block.blockType > PlayingController.gridWidth)
                {
                    continue;
                }
                for (var i = 0; i < 600 && !ReadyForStep(step); i++)
                {
                    yield return Idle();
                }
                foreach (var input in Slide(block, column, $"guided move {step}"))
                {
                    yield return input;
                }
                if (!block.Exists() || MathF.Abs(block.Transform.Position.X - start.X) > 0.01f)
                {
                    moved = true;
                    break;
                }
                Log($"guided move {step} to column {column} was refused");
            }
            if (!moved)
            {
                Log($"no column was taken for guided move {step}");
                yield break;
            }
        }
    }

    private static bool ReadyForStep(int step) =>
        Playing && TutorialManager.instance is { } t && t.Exists() && step < t.blockObjs.Count && step < t.positionTo.Count
        && t.blockObjs[step].Exists();

    /// <summary>Random slides until the game is over (a second chance is declined) or stops asking for moves
    /// for 30 s.</summary>
    private IEnumerable<FrameInput?> FreePlay()
    {
        for (var move = 0; ; move++)
        {
            var waited = 0;
            while (!Playing)
            {
                if (Shown(ref gameOverPopup, ScreenNames.GameOverPopup))
                {
                    GamesOver++;
                    Log($"game over after {move} free moves");
                    yield break;
                }
                if (Shown(ref secondChanceDecline, ScreenNames.SecondChanceDecline) && waited > 60)
                {
                    foreach (var input in Click(ScreenNames.SecondChanceDecline, "decline the second chance"))
                    {
                        yield return input;
                    }
                }
                if (++waited > 60 * 30)
                {
                    Log($"the game stopped asking for moves after {move} free moves");
                    yield break;
                }
                yield return Idle();
            }
            if (ChooseSlide(random) is not var (chosen, column))
            {
                Log("no block can slide");
                yield break;
            }
            foreach (var input in Slide(chosen, column, $"move {move}"))
            {
                yield return input;
            }
        }
    }

    /// <summary>Whether the named object is active, as <see cref="Engine.Find"/> would answer; the object is
    /// looked up again only until it is found, or once it has been destroyed.</summary>
    private bool Shown(ref GameObject? kept, string name)
    {
        if (kept is null || kept.IsDestroyed)
        {
            kept = engine.FindIncludingInactive(name);
        }
        return kept is { IsDestroyed: false, ActiveInHierarchy: true };
    }

    /// <summary>Every slide a player may make now: each movable block of the board view (not chained) to each
    /// other column it can reach along its row, in the registry's order.</summary>
    public static List<(BlockObj Block, int Column)> Slides()
    {
        var slides = new List<(BlockObj Block, int Column)>();
        Slides(slides);
        return slides;
    }

    /// <summary>The same into a list the caller keeps, so a bot that moves every frame allocates nothing here.</summary>
    public static void Slides(List<(BlockObj Block, int Column)> into)
    {
        into.Clear();
        if (BlockController.instance is not { } registry || !registry.Exists())
        {
            return;
        }
        var blocks = registry.blocksInBoard;
        for (var i = 0; i < blocks.Count; i++)
        {
            // The board view (BlockController.GetBlockInBoard) without its copy.
            var block = blocks[i];
            if (!block.Exists() || block.Destroy || MathF.Round(block.Transform.Position.Y) < 0
                || !block.canMoveBlock || block.hasBlockChain)
            {
                continue;
            }
            var x = block.GetIntPositionX;
            for (var c = block.PointCanMoveInLine(false); c <= block.PointCanMoveInLine(true); c++)
            {
                if (c != x)
                {
                    into.Add((block, c));
                }
            }
        }
    }

    /// <summary>The bot's next slide: one that completes a row when there is one, so a game has many clears
    /// and combos; null when no block can slide.</summary>
    public static (BlockObj Block, int Column)? ChooseSlide(Random random)
    {
        var choices = Slides();
        if (choices.Count == 0)
        {
            return null;
        }
        var clearing = choices.Where(ch => CompletesRow(ch.Block, ch.Column)).ToList();
        var pool = clearing.Count > 0 ? clearing : choices;
        return pool[random.Next(pool.Count)];
    }

    /// <summary>Whether the block, slid to the column, falls to (or stays on) a row that it makes full.</summary>
    private static bool CompletesRow(BlockObj block, int column)
    {
        var play = PlayingController.instance!;
        var row = block.GetIntPositionY;
        var width = block.blockType;
        bool Free(int x, int y) => play.GetCell(x, y) is not { } cell || PlayingController.BlockOfBox(cell) == block.GameObject;
        while (row > 0 && Enumerable.Range(column, width).All(x => Free(x, row - 1)))
        {
            row--;
        }
        for (var x = 0; x < PlayingController.gridWidth; x++)
        {
            if (!(x >= column && x < column + width) && Free(x, row))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Presses on the middle of the block, drags it so that its leftmost cell comes to the column,
    /// lets go and waits for the board to settle.</summary>
    private IEnumerable<FrameInput> Slide(BlockObj block, int column, string what)
    {
        var camera = engine.MainCamera!;
        var position = block.Transform.Position;
        var grip = position + new Vector3((block.blockType - 1) * 0.5f, 0, 0);
        var target = grip + new Vector3(column - position.X, 0, 0);
        var a = camera.WorldToScreenPoint(grip);
        var b = camera.WorldToScreenPoint(target);
        Log($"{what}: width {block.blockType} at ({position.X:0.##}, {position.Y:0.##}) to column {column}");
        yield return new FrameInput { PointerPosition = a, PointerPressed = true, PointerHeld = true };
        for (var i = 1; i <= DragFrames; i++)
        {
            yield return new FrameInput { PointerPosition = Vector2.Lerp(a, b, i / (float)DragFrames), PointerHeld = true };
        }
        Log($"{what}: release");
        yield return new FrameInput { PointerPosition = b, PointerReleased = true };
        for (var i = 0; i < SettleFrames; i++)
        {
            yield return Idle();
        }
    }

    private FrameInput Idle() => new() { PointerPosition = pointer };
}

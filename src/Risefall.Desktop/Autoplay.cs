using System.Diagnostics;
using System.Numerics;
using Risefall.Content.Screens;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Desktop;

/// <summary>
/// A scripted player for checks outside the tests (<c>--autoplay</c>): waits a second on the menu, presses the
/// start button, then makes the tutorial's guided moves by dragging the pointer as a player would. Its input
/// replaces the mouse's. Each action is logged with the time since the audio device opened, so that a
/// recording of the game's sound can be matched to it.
/// </summary>
internal sealed class Autoplay
{
    private const int DragFrames = 20;
    private const int MenuFrames = 60;

    private readonly Engine engine;
    private readonly Stopwatch audioClock;
    private readonly IEnumerator<FrameInput?> script;
    private Vector2 pointer;

    public Autoplay(Engine engine, Stopwatch audioClock)
    {
        this.engine = engine;
        this.audioClock = audioClock;
        script = Script().GetEnumerator();
    }

    public bool Finished { get; private set; }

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

    private void Log(string what) => engine.Log.Info($"Autoplay: {what} at {audioClock.Elapsed.TotalSeconds:0.000} s");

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
        var startButton = engine.FindIncludingInactive(ScreenNames.Start)?.GetComponent<RectTransform>();
        if (startButton is null)
        {
            Log("no start button, stopping");
            yield break;
        }
        var centre = engine.Ui.ScreenRect(startButton).Center;
        Log("click start");
        yield return new FrameInput { PointerPosition = centre, PointerPressed = true, PointerHeld = true };
        yield return new FrameInput { PointerPosition = centre, PointerReleased = true };

        for (var step = 0; ; step++)
        {
            var waited = 0;
            while (!ReadyForStep(step))
            {
                if (++waited > 60 * 20)
                {
                    Log($"no guided move {step} within 20 s, stopping");
                    yield break;
                }
                yield return Idle();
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
                var grip = start + new Vector3(block.blockType * 0.5f, 0, 0);
                var target = grip + new Vector3(column - start.X, 0, 0);
                foreach (var input in Drag(grip, target, step))
                {
                    yield return input;
                }
                // Wait for the board to settle: the block stays where it was put or comes back.
                for (var i = 0; i < 30; i++)
                {
                    yield return Idle();
                }
                if (!block.Exists() || MathF.Abs(block.Transform.Position.X - start.X) > 0.01f || tutorial.countTutorial > step + 1)
                {
                    moved = true;
                    break;
                }
                Log($"guided move {step} to column {column} was refused");
            }
            if (!moved)
            {
                Log($"no column was taken for guided move {step}, stopping");
                yield break;
            }
        }
    }

    private bool ReadyForStep(int step) =>
        PlayingController.instance is { } play && play.Exists() && play.currentGameState == GameState.PLAY
        && TutorialManager.instance is { } t && t.Exists() && step < t.blockObjs.Count && step < t.positionTo.Count
        && t.blockObjs[step].Exists();

    private IEnumerable<FrameInput> Drag(Vector3 from, Vector3 to, int step)
    {
        var camera = engine.MainCamera!;
        var a = camera.WorldToScreenPoint(from);
        var b = camera.WorldToScreenPoint(to);
        Log($"drag {step} from ({from.X:0.##}, {from.Y:0.##}) to ({to.X:0.##}, {to.Y:0.##})");
        yield return new FrameInput { PointerPosition = a, PointerPressed = true, PointerHeld = true };
        for (var i = 1; i <= DragFrames; i++)
        {
            yield return new FrameInput { PointerPosition = Vector2.Lerp(a, b, i / (float)DragFrames), PointerHeld = true };
        }
        Log($"release {step}");
        yield return new FrameInput { PointerPosition = b, PointerReleased = true };
    }

    private FrameInput Idle() => new() { PointerPosition = pointer };
}

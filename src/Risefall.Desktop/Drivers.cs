using Risefall.Hosting;
using Risefall.Platform;

namespace Risefall.Desktop;

/// <summary>
/// What drives the window besides the player, as the command line asks: self-play (<c>--autoplay</c>), a pad
/// made in SDL (<c>--virtual-pad</c>), a record watched (<c>--replay</c>), a measure of the frames
/// (<c>--measure</c>) and a picture of a given frame (<c>--screenshot</c>). The window host calls it at its
/// start, before and for each frame's input, at each frame's end and for each drawn frame, and knows none of
/// them; a new driver is added here.
/// </summary>
internal sealed class Drivers
{
    private readonly CommandLine options;
    private readonly FrameMeasure? measure;
    private SelfPlay? autoplay;
    private VirtualPad? virtualPad;
    private bool virtualPadTried;
    private string? replayFile;
    private int minutesLogged;
    private long framesShown;

    public Drivers(CommandLine options)
    {
        this.options = options;
        replayFile = options.ReplayFile;
        if (options.Measure is { } what)
        {
            // A whole game is measured from its first frame to its end. Elsewhere four seconds of warm-up take in
            // the house ads' first loads (two seconds after the menu shows): an event of the start, not a frame.
            measure = what switch
            {
                "game" => new FrameMeasure(what, 0, 0),
                // Game after game from the first frame, a frame a 60th of a second of play.
                "long" => new FrameMeasure(what, 0, options.MeasureMinutes * 60 * 60),
                "start" => FrameMeasure.ToFirstFrame(),
                _ => new FrameMeasure(what, 240, 600),
            };
        }
    }

    /// <summary>A measure runs: the game plays on without the focus.</summary>
    public bool Measuring => measure is not null;

    /// <summary>Every step is drawn, none folded into the next: the picture asked for at a frame is that frame.</summary>
    public bool DrawsEveryFrame => options.ScreenshotFile is not null;

    /// <summary>Once the scene is built.</summary>
    public void Start(Engine engine, Func<double> realTime)
    {
        if (options.Autoplay)
        {
            autoplay = new SelfPlay(engine, realTime, options.Seed ?? 1, options.AutoplayLargeBoard)
            {
                StopAfterTutorial = options.Measure == "rest",
                KeepPlaying = options.Measure == "long",
            };
        }
    }

    /// <summary>Before each frame's input is read (<paramref name="now"/>: real seconds): the virtual pad, plugged
    /// in at the first frame, presses its next step.</summary>
    public void BeforeInput(Engine engine, double now)
    {
        if (options.VirtualPad is { } steps && !virtualPadTried)
        {
            virtualPadTried = true;
            virtualPad = VirtualPad.TryAttach(steps, engine.Log, now);
        }
        virtualPad?.Tick(now);
    }

    /// <summary>The frame's input: self-play's pointer in place of the player's; the keys and the pad stay the player's.</summary>
    public FrameInput Input(FrameInput player) => autoplay is null ? player
        : autoplay.Next() with { KeysReleased = player.KeysReleased, KeysPressed = player.KeysPressed, PadPressed = player.PadPressed };

    /// <summary>After each frame: answers whether the drivers are done and the window closes.
    /// <paramref name="startDone"/>: the start's one-off work after the first frame has ended.</summary>
    public bool FrameEnded(Engine engine, bool startDone)
    {
        if (replayFile is not null && Risefall.Game.Screens.ReplayViewer.instance is { } viewer)
        {
            // Once the scene has started: the menu is up, and the viewer starts from it.
            if (viewer.WatchFile(replayFile) is { } why)
            {
                engine.Log.Warning(why);
                Console.Error.WriteLine(why);
            }
            replayFile = null;
        }
        // A whole game counts from the end of the start's one-off work (the sounds, made after the first frame).
        measure?.Frame(options.Measure switch
        {
            "rest" => autoplay is { Resting: true },
            "game" => startDone,
            _ => true,
        });
        if (options.Measure == "long" && measure!.Counted / 3600 > minutesLogged)
        {
            minutesLogged = measure.Counted / 3600;
            engine.Log.Info($"Memory after {minutesLogged} min: {FrameMeasure.MemoryLine()}, {autoplay?.GamesOver ?? 0} games over");
        }
        if (measure is { Done: true })
        {
            return true;
        }
        if (autoplay is { Finished: true } && options.ScreenshotFile is null)
        {
            // A self-played game ends the process, so that a whole game can be run and measured.
            engine.Log.Info("Autoplay: done, exiting");
            return true;
        }
        return false;
    }

    /// <summary>A frame drawn: answers the file to write it to when it is the picture asked for, after which
    /// the window closes.</summary>
    public string? Drawn(long framesDrawn, Engine engine)
    {
        if (framesDrawn == 1)
        {
            FrameMeasure.FirstFrameDrawn();
        }
        if (options.ScreenshotFile is not { } file)
        {
            return null;
        }
        // Either a fixed frame, or a number of frames after an object (a popup, say) appeared.
        framesShown = options.ScreenshotWhen is not { } name ? framesDrawn
            : engine.Find(name) is not null ? framesShown + 1 : 0;
        return framesShown == options.ScreenshotFrame ? file : null;
    }

    /// <summary>The measure's line, for the standard output as the window closes, with the host's
    /// <paramref name="drawing"/> figures.</summary>
    public string? Report(string drawing) =>
        measure?.Report(options.Measure == "long" ? $"games={autoplay?.GamesOver ?? 0} {drawing}" : drawing);
}

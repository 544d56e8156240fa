/*
 * Turns the argument list into one options object, which Drivers then consults for self-play,
 * measuring, the virtual pad, replays and screenshots. Parse walks the arguments from left to
 * right; Next takes an option's value by moving the loop's own index, and ParseInt and ParseSize
 * convert it. Bad input ends in a FormatException, so a caller gets either a complete object or
 * none. The setters are private, which leaves Parse as the one place where values are set and
 * checked.
 */
using System.Globalization;

namespace Risefall.Desktop;

/// <summary>The options of the desktop executable.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Parse does not read this text, so a new option has to be added both here and in its switch.
    /// The closing quotes set the indentation stripped from the lines; a text line indented less
    /// than they are does not compile.
    /// </summary>
    public const string Usage = """
        Usage: Risefall [options]
          --seed N            seed of every random draw (a fresh one is logged otherwise)
          --data-dir DIR      folder for settings and logs (else RISEFALL_DATA_DIR)
          --verbose           echo the log to the console
          --font FILE         TrueType/OpenType font for text (else RISEFALL_FONT, then the system's)
          --size WxH          window size in pixels
          --screenshot FILE   write frame N (see --frames) as a PNG and exit
          --frames N          frame of the screenshot (default 30)
          --screenshot-when NAME  instead: once the scene object NAME has been shown for N frames
          --autoplay          play by itself: start, the tutorial's moves, then random slides (for checks)
          --board 8x8|10x10   the board --autoplay chooses (default 8x8)
          --no-ads            no house ads (no second chance or booster refills then)
          --uncapped          no vertical sync and no frame cap, each frame a 60th of a second of the game
                              (for measuring)
          --always-draw       draw and present every frame, also when nothing changed (for measuring)
          --measure menu|rest|game|long|start  print a measure line (frames, wall and CPU time, bytes
                              allocated, peak memory) for the bench harness and exit: 600 frames at the menu
                              or at rest after the tutorial's moves (--autoplay), the whole self-played game,
                              game after game for --minutes (10 by default; memory logged each minute), or
                              only the start, up to the first drawn frame. Play goes on without the focus.
          --minutes N         how long --measure long plays
          --replay FILE       watch the game recorded in FILE (a .risefall file beside a score card)
          --backend URL       leaderboard server (else the deployment setting backend_url; games are
                              always kept in the data folder's own database too)
          --virtual-pad STEPS  plug in a pad made in SDL and press its buttons, one step every half second:
                              a, b, x, y, start, back, lb, rb, up, down, left, right (D-pad), stick-up,
                              stick-down, stick-left, stick-right, wait; separated by commas (for trying)
          --help              show this text
        Keys: mouse drag or arrows / WASD, Tab and Enter to play, Esc back, F11 or Alt+Enter fullscreen,
        F12 screenshot; a gamepad plays too. The gear on the menu sets the keys.
        """;

    /// <summary>
    /// Null means not given, which differs from a seed of 0. Self-play falls back to 1 on null.
    /// </summary>
    public int? Seed { get; private set; }

    /// <summary>The steps of <c>--virtual-pad</c>, or null.</summary>
    public string[]? VirtualPad { get; private set; }
    /// <summary>
    /// Null says only that the option was absent: unlike the font, RISEFALL_DATA_DIR is not looked
    /// up by Parse.
    /// </summary>
    public string? DataDirectory { get; private set; }
    public bool Verbose { get; private set; }
    public string? FontFile { get; private set; }
    public (int Width, int Height)? WindowSize { get; private set; }
    /// <summary>
    /// When set, Drivers has every frame drawn, and the end of self-play no longer closes the
    /// window, so the picture can still be reached.
    /// </summary>
    public string? ScreenshotFile { get; private set; }
    public int ScreenshotFrame { get; private set; } = 30;

    /// <summary>With a screenshot file: take it once this scene object has been active for the frames.</summary>
    public string? ScreenshotWhen { get; private set; }
    public bool ShowHelp { get; private set; }
    /// <summary>
    /// Set by --autoplay, and also by the measures that need a game played.
    /// </summary>
    public bool Autoplay { get; private set; }
    public bool NoAds { get; private set; }

    /// <summary>No vertical sync and no frame cap: frames as fast as they come.</summary>
    public bool Uncapped { get; private set; }

    /// <summary>Draw and present every frame, even one that would show the same picture.</summary>
    public bool AlwaysDraw { get; private set; }

    /// <summary>What <c>--measure</c> measures: "menu", "rest", "game", "long" or "start"; null when not measuring.</summary>
    public string? Measure { get; private set; }

    /// <summary>Minutes of self-play that <c>--measure long</c> measures.</summary>
    public int MeasureMinutes { get; private set; } = 10;

    /// <summary>The leaderboard server's address, checked to be http or https.</summary>
    public string? BackendUrl { get; private set; }

    /// <summary>A game record to watch from the start.</summary>
    public string? ReplayFile { get; private set; }

    /// <summary>The board <c>--autoplay</c> chooses: true for the large one.</summary>
    public bool AutoplayLargeBoard { get; private set; }

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a message for the user.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLine();
        // A repeated option overwrites its earlier value, so the last one wins; the switches can
        // only be turned on.
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--help" or "-h" or "-?":
                    // Parsing goes on after this, so a bad option later in the list still throws.
                    o.ShowHelp = true;
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--no-ads":
                    o.NoAds = true;
                    break;
                case "--uncapped":
                    o.Uncapped = true;
                    break;
                case "--always-draw":
                    o.AlwaysDraw = true;
                    break;
                case "--measure":
                    // The flag below is or-ed in, not assigned: "--autoplay --measure menu" keeps
                    // self-play on, although the menu measure does not ask for it.
                    o.Measure = Next(ref i) switch
                    {
                        var m and ("menu" or "rest" or "game" or "long" or "start") => m,
                        var other => throw new FormatException($"--measure needs menu, rest, game, long or start, not '{other}'"),
                    };
                    // Rest and a whole game are reached by playing.
                    o.Autoplay |= o.Measure is "rest" or "game" or "long";
                    break;
                case "--minutes":
                    o.MeasureMinutes = ParseInt(a, Next(ref i));
                    // Drivers multiplies this by 60 * 60 to get frames at 60 a second: the default
                    // 10 gives 36000.
                    if (o.MeasureMinutes < 1)
                    {
                        throw new FormatException("--minutes needs a number of at least 1");
                    }
                    break;
                case "--board":
                    // Picks the size only; without self-play the choice has no effect in Drivers.
                    o.AutoplayLargeBoard = Next(ref i) switch
                    {
                        "8x8" => false,
                        "10x10" => true,
                        var other => throw new FormatException($"--board needs 8x8 or 10x10, not '{other}'"),
                    };
                    break;
                case "--backend":
                    o.BackendUrl = Next(ref i);
                    // A null from ParseAddress marks the address as unusable. The property is
                    // already set by then, but the throw discards the object with it.
                    if (Risefall.Social.HttpGameBackend.ParseAddress(o.BackendUrl) is null)
                    {
                        throw new FormatException($"--backend needs an http or https address, not '{o.BackendUrl}'");
                    }
                    break;
                case "--verbose" or "-v":
                    o.Verbose = true;
                    break;
                case "--virtual-pad":
                    // Blank entries are dropped: "a, b,,wait" gives a, b and wait. A lone ","
                    // gives an empty array, not null, and passes the check below.
                    o.VirtualPad = Next(ref i).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                    // FirstOrDefault answers null when each step is known, so the pattern matches
                    // just the first unknown one. The Desktop prefix is needed because plain
                    // VirtualPad here means the property.
                    if (o.VirtualPad.FirstOrDefault(step => !Desktop.VirtualPad.Steps.Contains(step)) is { } bad)
                    {
                        throw new FormatException($"--virtual-pad does not know '{bad}'");
                    }
                    break;
                case "--seed":
                    o.Seed = ParseInt(a, Next(ref i));
                    break;
                case "--replay":
                    o.ReplayFile = Next(ref i);
                    break;
                case "--data-dir":
                    o.DataDirectory = Next(ref i);
                    break;
                case "--font":
                    o.FontFile = Next(ref i);
                    break;
                case "--screenshot":
                    o.ScreenshotFile = Next(ref i);
                    break;
                case "--screenshot-when":
                    o.ScreenshotWhen = Next(ref i);
                    break;
                case "--frames":
                    o.ScreenshotFrame = ParseInt(a, Next(ref i));
                    // Drivers compares this with a count that is 1 at the first drawn frame, so 0
                    // would never come up; with --screenshot-when it would match while the object
                    // is still absent.
                    if (o.ScreenshotFrame < 1)
                    {
                        throw new FormatException("--frames needs a number of at least 1");
                    }
                    break;
                case "--size":
                    o.WindowSize = ParseSize(Next(ref i));
                    break;
                default:
                    // Names match exactly, and there are no positional arguments: "--Seed",
                    // "--seed=7" and a bare file name all end here.
                    throw new FormatException($"unknown option '{a}'");
            }
        }
        // Done after the loop so that --font wins over the environment. A blank value in either
        // place counts as not given, which leaves null.
        if (string.IsNullOrWhiteSpace(o.FontFile))
        {
            var env = Environment.GetEnvironmentVariable("RISEFALL_FONT");
            o.FontFile = string.IsNullOrWhiteSpace(env) ? null : env;
        }
        return o;

        // The index is passed by reference so that the loop skips the value: in "--seed 7
        // --verbose" it goes from 0 to 1 here, and the loop's own step moves it to 2. The value is
        // taken as it stands, so "--font --verbose" names a font file "--verbose".
        string Next(ref int i)
        {
            if (i + 1 >= args.Count)
            {
                // The index has not moved yet, so this still names the option.
                throw new FormatException($"{args[i]} needs a value");
            }
            return args[++i];
        }
    }

    /// <summary>
    /// Accepts a leading sign and surrounding spaces, whatever the system's culture. "1.5", "1,000"
    /// and numbers beyond int, such as 2147483648, throw; narrower ranges are the caller's to
    /// check.
    /// </summary>
    private static int ParseInt(string option, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException($"{option} needs a whole number, not '{value}'");

    private static (int, int) ParseSize(string value)
    {
        var parts = value.Split('x', 'X');
        // Digits only, so signs and spaces fail: "1280x720" gives (1280, 720), while "800 x 600",
        // "-800x600" and the three parts of "800x600x2" throw. Both limits are included.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
        {
            return (w, h);
        }
        throw new FormatException($"--size needs WIDTHxHEIGHT (64 to 16384 each), not '{value}'");
    }
}

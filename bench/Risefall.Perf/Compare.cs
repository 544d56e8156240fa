/*
 * Measures two programs by starting them as child processes and turns what they print into a
 * Markdown table of medians. Run first builds and publishes both, then calls RunMeasure for each
 * sample, which starts a process and parses the key=value pairs of its "measure " line. Collect
 * derives the figures from those pairs and files them under "name.figure" in one dictionary for
 * the game and one for the bare window. M takes the median of such a list and Row prints it beside
 * its anchor. The table goes to standard output and progress to standard error, so the table can
 * be redirected alone.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Risefall.Perf;

/// <summary>
/// Runs the game and the bare MonoGame window side by side, interleaved (which goes first alternates), and
/// prints the medians and ratios: start to the first drawn frame, peak memory at the menu and over a whole
/// self-played game, CPU at 60 frames per second and uncapped milliseconds per frame at the menu and at rest,
/// bytes allocated per frame; then the headless engine's numbers, measured in this process.
/// Needs an X display (run it under xvfb-run) and Release builds of both programs (it builds them).
/// </summary>
public static partial class Compare
{
    /// <summary>
    /// Build and Publish resolve project paths against this folder, so the working directory does
    /// not matter.
    /// </summary>
    private static readonly string Root = FindRoot();

    /// <summary>
    /// Answers 2 without a display and 0 once the table is printed. A sample that gave no measure
    /// line does not change the exit code: Collect skips it, and a figure with no samples at all
    /// shows as NaN.
    /// </summary>
    public static int Run(string[] args)
    {
        var runs = IntOption(args, "--runs", 5);
        var gameRuns = IntOption(args, "--game-runs", 3);
        var startRuns = IntOption(args, "--start-runs", 9);
        var size = StringOption(args, "--size", "540x960");
        // The long sitting is optional: 10 minutes of self-play, one run.
        var longMinutes = args.Contains("--long") ? IntOption(args, "--long", 10) : 0;
        // Checked before the builds, which take far longer than finding out that no window can
        // open.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No DISPLAY: run it under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return 2;
        }
        var game = Build("src/Risefall.Desktop/Risefall.Desktop.csproj", "Risefall.Desktop.dll");
        var bare = Build("bench/BareWindow/BareWindow.csproj", "BareWindow.dll");
        // The start as players run it: the release archives' form (self-contained, ReadyToRun), the anchor the same.
        var gameRelease = Publish("src/Risefall.Desktop/Risefall.Desktop.csproj", "Risefall.Desktop");
        var bareRelease = Publish("bench/BareWindow/BareWindow.csproj", "BareWindow");
        // Read after the builds and just before the first sample, to show how busy the machine
        // was; "?" stands where the system has no such file.
        var loadBefore = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "?";
        var started = DateTime.Now;

        // g holds the game's figures and b the bare window's. Keys join the sample's name and the
        // figure, as in "menu-uncapped.ms", and each list gains one value per successful run.
        var g = new Dictionary<string, List<double>>();
        var b = new Dictionary<string, List<double>>();
        string? renderer = null;
        for (var r = 0; r < runs; r++)
        {
            Console.Error.WriteLine($"run {r + 1} of {runs}");
            // Name is the key the results are filed under, Measure is what the program is told to
            // measure. Three entries share the measure "menu" and differ only in their flags, so
            // they need names of their own.
            var pairs = new (string Name, string Measure, bool Uncapped, bool AlwaysDraw)[]
            {
                ("menu", "menu", false, false), ("menu-uncapped", "menu", true, false), ("rest", "rest", false, false),
                ("rest-uncapped", "rest", true, false), ("menu-always", "menu", true, true), ("rest-always", "rest", true, true),
            };
            foreach (var (name, what, uncapped, always) in pairs)
            {
                // The anchor has no board: its "rest" is the same empty window, and it draws every frame.
                var anchorNeeded = what == "menu" && !always;
                for (var k = 0; k < 2; k++)
                {
                    // In run 0 the anchor goes first (0 + 0 is even), in run 1 the game does (0 +
                    // 1 is odd), so a drift in the machine's load does not fall on the same
                    // program each time.
                    var anchorTurn = (k + r) % 2 == 0;
                    if (anchorTurn && !anchorNeeded)
                    {
                        continue;
                    }
                    var log = "";
                    // The anchor gets no seed and no always-draw: BareWindow knows neither --seed,
                    // --data-dir nor --always-draw and would end with its usage text. The game's
                    // seed is r + 1, so run 1 of each scene uses seed 1, and a repeated comparison
                    // uses the same seeds.
                    var line = anchorTurn ? RunMeasure(bare, what, uncapped, false, size, null, out _)
                        : RunMeasure(game, what, uncapped, always, size, r + 1, out log);
                    // Asks each game log in turn until one names the renderer, as a log may be
                    // empty or lack that line.
                    if (!anchorTurn && renderer is null)
                    {
                        renderer = RendererOf(log);
                    }
                    Collect(anchorTurn ? b : g, name, line);
                }
            }
        }
        for (var r = 0; r < startRuns; r++)
        {
            Console.Error.WriteLine($"start {r + 1} of {startRuns}");
            for (var k = 0; k < 2; k++)
            {
                // Alternates as above, but with the published programs. Only "start.first" is read
                // from these samples.
                if ((k + r) % 2 == 0)
                {
                    Collect(b, "start", RunMeasure(bareRelease, "start", false, false, size, null, out _));
                }
                else
                {
                    Collect(g, "start", RunMeasure(gameRelease, "start", false, false, size, r + 1, out _));
                }
            }
        }
        for (var r = 0; r < gameRuns; r++)
        {
            Console.Error.WriteLine($"whole game {r + 1} of {gameRuns}");
            // Each game twice, capped as players run it and with every frame drawn, uncapped: the cost of a
            // changed frame in play. The bare window in between, so that both see the same load.
            Collect(g, "game", RunMeasure(game, "game", false, false, size, r + 1, out _));
            // Filed under a name of its own, so that the in-play rows are compared with windows
            // run between the games and not with the earlier menu samples.
            Collect(b, "game-anchor", RunMeasure(bare, "menu", true, false, size, null, out _));
            Collect(g, "game-always", RunMeasure(game, "game", true, true, size, r + 1, out _));
        }
        if (longMinutes > 0)
        {
            Console.Error.WriteLine($"{longMinutes} minutes of self-play");
            Collect(g, "long", RunMeasure(game, "long", false, false, size, 1, out _, "--minutes", longMinutes.ToString(CultureInfo.InvariantCulture)));
        }
        var loadAfter = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "?";

        Console.Error.WriteLine("headless numbers");
        // Every child process has ended or been killed by now, so none of them competes with these
        // measurements in this process.
        var restBytes = HeadlessReport.BytesPerFrame(HeadlessGame.AtRest, 600);
        var menuBytes = HeadlessReport.BytesPerFrame(HeadlessGame.AtMenu, 600);
        var (playFrame, playTurn, _) = HeadlessReport.PlayBytes(40);
        var speed60 = HeadlessReport.Throughput(1.0 / 60, 5);
        var speed30 = HeadlessReport.Throughput(1.0 / 30, 5);

        Console.WriteLine($"Measured {started:yyyy-MM-dd HH:mm}, {size} window under Xvfb, {renderer ?? "unknown renderer"}, {Environment.ProcessorCount} CPUs, load average {loadBefore} before and {loadAfter} after;");
        Console.WriteLine($"medians of {runs} interleaved runs of each program ({gameRuns} whole games, {startRuns} starts), Release builds;");
        Console.WriteLine("the first row from self-contained ReadyToRun publishes of both (as the release archives), the second from `dotnet build`.");
        Console.WriteLine();
        Console.WriteLine("| | Risefall | bare window | ratio | goal |");
        Console.WriteLine("|---|---|---|---|---|");
        // This row compares the published programs; the next one takes the first-frame times of
        // the capped menu samples, which ran the `dotnet build` output.
        Row("process start to first drawn frame", M(g, "start.first"), M(b, "start.first"), "ms", "≤ 1.3×");
        Row("process start to first drawn frame, `dotnet build` (JIT only)", M(g, "menu.first"), M(b, "menu.first"), "ms", "");
        Row("peak memory at the menu", M(g, "menu.peak"), M(b, "menu.peak"), "MiB", "≤ 1.5×");
        // The bare window plays no game, so its peak at the menu is the anchor here, as it is for
        // the long sitting below.
        Row("peak memory over a whole self-played game", M(g, "game.peak"), M(b, "menu.peak"), "MiB", "≤ 1.5×",
            g.TryGetValue("game.peak", out var peaks) ? $" (max {peaks.Max():0})" : "");
        if (longMinutes > 0)
        {
            Row($"peak memory after {longMinutes} minutes of self-play", M(g, "long.peak"), M(b, "menu.peak"), "MiB", "≤ 1.5×",
                $" ({M(g, "long.games"):0} games; at the end {M(g, "long.rss"):0} MiB, managed heap {M(g, "long.managed"):0}, GC committed {M(g, "long.committed"):0})");
        }
        Row("CPU of one core at 60 fps, menu", M(g, "menu.cpu"), M(b, "menu.cpu"), "%", "≤ 1.5×");
        // The anchor was not run for "rest", so the rows for the board at rest divide by its menu
        // figures.
        Row("CPU of one core at 60 fps, board at rest", M(g, "rest.cpu"), M(b, "menu.cpu"), "%", "≤ 1.5×");
        Row("CPU of one core at 60 fps, a whole self-played game", M(g, "game.cpu"), M(b, "menu.cpu"), "%", "≤ 1.5×");
        Row("ms per frame uncapped, menu", M(g, "menu-uncapped.ms"), M(b, "menu-uncapped.ms"), "ms", "≤ 1.5×");
        Row("ms per frame uncapped, board at rest", M(g, "rest-uncapped.ms"), M(b, "menu-uncapped.ms"), "ms", "≤ 1.5×");
        Row("ms per changed frame (every frame drawn, uncapped), menu", M(g, "menu-always.ms"), M(b, "menu-uncapped.ms"), "ms", "≤ 1.5×");
        Row("ms per changed frame, at rest", M(g, "rest-always.ms"), M(b, "menu-uncapped.ms"), "ms", "≤ 1.5×");
        Row("ms per changed frame, in play (a whole self-played game)", M(g, "game-always.ms"), M(b, "game-anchor.ms"), "ms", "≤ 1.5×");
        Row("CPU ms per changed frame, menu", M(g, "menu-always.cpums"), M(b, "menu-uncapped.cpums"), "ms", "≤ 1.5×");
        Row("CPU ms per changed frame, at rest", M(g, "rest-always.cpums"), M(b, "menu-uncapped.cpums"), "ms", "≤ 1.5×");
        Row("CPU ms per changed frame, in play", M(g, "game-always.cpums"), M(b, "game-anchor.cpums"), "ms", "≤ 1.5×");
        Console.WriteLine($"| managed bytes per frame, window: menu / at rest / whole game | {M(g, "menu.bytes"):0} / {M(g, "rest.bytes"):0} / {M(g, "game.bytes"):0} B | {M(b, "menu.bytes"):0} B | | 0 / 0 / as small as you can |");
        Console.WriteLine($"| managed bytes per frame, headless engine: menu / at rest | {menuBytes:0} / {restBytes:0} B | | | 0 |");
        Console.WriteLine($"| managed bytes in play, headless (bot) | {playFrame:0} B per frame, {playTurn / 1024:0} KiB per turn | | | as small as you can |");
        Console.WriteLine($"| headless simulation, bot playing, 60 fps frames | {speed60:0} game-s per s ({speed30:0} at 30 fps frames) | | | ≥ 2,000 |");
        return 0;
    }

    /// <summary>
    /// Prints one table row; a game value of 150 against 100 gives "150", "100" and "1.50×". The
    /// ratio stays blank when the anchor is zero or NaN, since neither is greater than 0. Values
    /// from 100 up lose their decimals.
    /// </summary>
    private static void Row(string what, double game, double bare, string unit, string goal, string note = "")
    {
        var ratio = bare > 0 ? $"{game / bare:0.00}×" : "";
        Console.WriteLine($"| {what} | {Fmt(game)} {unit}{note} | {Fmt(bare)} {unit} | {ratio} | {goal} |");

        static string Fmt(double v) => v >= 100 ? v.ToString("0", CultureInfo.InvariantCulture) : v.ToString("0.00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The median of a key's values, or NaN when nothing was collected for it. Five values give the
    /// third in order; four give the mean of the second and third.
    /// </summary>
    private static double M(Dictionary<string, List<double>> d, string key)
    {
        if (!d.TryGetValue(key, out var list) || list.Count == 0)
        {
            return double.NaN;
        }
        var s = list.OrderBy(v => v).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>
    /// Turns one measure line's values into figures and appends them under the sample's name. A
    /// null, from a run without a line, adds nothing, so the median is then taken over fewer runs.
    /// The keys read without a ContainsKey check must be in the line, or the lookup throws.
    /// </summary>
    private static void Collect(Dictionary<string, List<double>> into, string name, Dictionary<string, string>? m)
    {
        if (m is null)
        {
            return;
        }
        double V(string k) => double.Parse(m[k], CultureInfo.InvariantCulture);
        // At least 1, so that a line reporting no frames does not divide by zero.
        var frames = Math.Max(1, V("frames"));
        Add("first", V("first_frame_ms"));
        Add("peak", V("peak_rss_kib") / 1024);
        // Percent of one core: 150 ms of CPU over 1000 ms of wall time gives 15. Work on several
        // threads can bring it above 100.
        Add("cpu", V("cpu_ms") / Math.Max(1, V("wall_ms")) * 100);
        Add("ms", V("wall_ms") / frames);
        Add("cpums", V("cpu_ms") / frames);
        // These three come together: a line with rss_kib must also carry managed_kib and
        // committed_kib.
        if (m.ContainsKey("rss_kib"))
        {
            Add("rss", V("rss_kib") / 1024);
            Add("managed", V("managed_kib") / 1024);
            Add("committed", V("committed_kib") / 1024);
        }
        if (m.ContainsKey("games"))
        {
            Add("games", V("games"));
        }
        Add("bytes", V("alloc_bytes") / frames);

        void Add(string k, double v)
        {
            var key = name + "." + k;
            if (!into.TryGetValue(key, out var list))
            {
                into[key] = list = new List<double>();
            }
            list.Add(v);
        }
    }

    /// <summary>Runs one program with --measure and answers its measure line's values (null when it gave none).</summary>
    private static Dictionary<string, string>? RunMeasure(string dll, string what, bool uncapped, bool alwaysDraw, string size, int? seed, out string log,
        params string[] more)
    {
        // Stays empty for a run without a seed, which has no data folder to read a log from.
        log = "";
        // A dll runs on the installed runtime; a published program on its own.
        var isDll = dll.EndsWith(".dll", StringComparison.Ordinal);
        var info = new ProcessStartInfo(isDll ? "dotnet" : dll) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (isDll)
        {
            info.ArgumentList.Add(dll);
        }
        info.ArgumentList.Add("--measure");
        info.ArgumentList.Add(what);
        info.ArgumentList.Add("--size");
        info.ArgumentList.Add(size);
        if (uncapped)
        {
            info.ArgumentList.Add("--uncapped");
        }
        if (alwaysDraw)
        {
            info.ArgumentList.Add("--always-draw");
        }
        foreach (var a in more)
        {
            info.ArgumentList.Add(a);
        }
        string? data = null;
        if (seed is { } s)
        {
            // A fresh data folder each run: a first start, with the tutorial.
            data = Path.Combine(Path.GetTempPath(), "risefall-bench-" + Guid.NewGuid().ToString("N"));
            info.ArgumentList.Add("--data-dir");
            info.ArgumentList.Add(data);
            info.ArgumentList.Add("--seed");
            info.ArgumentList.Add(s.ToString(CultureInfo.InvariantCulture));
        }
        // Has OpenAL Soft use its null output, so the run needs no sound device.
        info.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(info)!;
        // Drained in the background because a child blocks once a redirected pipe is full; the
        // text itself is not used.
        var stderr = p.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        string? measured = null;
        // Reads on a task of its own so that the loop below can notice the measure line while the
        // process still runs. The lock guards both the list and measured, which the two threads
        // share.
        var reading = Task.Run(() =>
        {
            while (p.StandardOutput.ReadLine() is { } l)
            {
                lock (lines)
                {
                    lines.Add(l);
                    if (l.StartsWith("measure ", StringComparison.Ordinal))
                    {
                        measured = l;
                    }
                }
            }
        });
        // A process that has printed its line but does not end (seen now and then in shutdown) is ended after a while.
        var total = Stopwatch.StartNew();
        Stopwatch? sinceLine = null;
        // Looks once a second. The first look that finds the line starts sinceLine, and the
        // process is killed once more than 5 seconds have passed from then. While sinceLine is
        // null its comparison is false, so only the total limit counts.
        while (!p.WaitForExit(1000))
        {
            lock (lines)
            {
                sinceLine ??= measured is null ? null : Stopwatch.StartNew();
            }
            var limit = TimeSpan.FromMinutes(what == "long" ? 60 : 10);
            if (sinceLine?.Elapsed > TimeSpan.FromSeconds(5) || total.Elapsed > limit)
            {
                Console.Error.WriteLine($"{Path.GetFileName(dll)} --measure {what}: {(sinceLine is null ? $"no line in {limit.TotalMinutes} minutes" : "did not exit after its measure line")}; ended");
                // Kills child processes too, then waits, because ExitCode can be read only after
                // the exit. If the line was already printed, its values still count.
                p.Kill(true);
                p.WaitForExit();
                break;
            }
        }
        // The process can end before its last output has been read, so the reader gets up to 5
        // seconds to finish; the bound keeps a pipe that stays open from hanging the comparison.
        reading.Wait(5000);
        var stdout = string.Join('\n', lines);
        _ = stderr.Wait(5000);
        if (data is not null)
        {
            // The log has to be read before the folder is deleted. A folder that cannot be removed
            // is left behind, as that does not touch the figures.
            var logFile = Path.Combine(data, "risefall.log");
            log = File.Exists(logFile) ? File.ReadAllText(logFile) : "";
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
        var line = stdout.Split('\n').LastOrDefault(l => l.StartsWith("measure ", StringComparison.Ordinal));
        if (line is null)
        {
            Console.Error.WriteLine($"{Path.GetFileName(dll)} --measure {what}: no measure line (exit {p.ExitCode})");
            return null;
        }
        // A line "measure menu frames=600 wall_ms=10000" would give frames → 600 and wall_ms →
        // 10000; words without "=" are passed over. A key that occurs twice makes ToDictionary
        // throw.
        return Pair().Matches(line).ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);
    }

    /// <summary>
    /// A value runs to the next white space, so it cannot contain a blank.
    /// </summary>
    [GeneratedRegex(@"(\w+)=(\S+)")]
    private static partial Regex Pair();

    /// <summary>
    /// Takes the text after the window size: "INFO Window 540x960, Some Renderer, default icon"
    /// gives "Some Renderer". The lazy group leaves the optional icon suffix out, and \r? allows
    /// for Windows line ends. Null when no line matches.
    /// </summary>
    private static string? RendererOf(string log) =>
        Regex.Match(log, @"INFO Window \d+x\d+, (.+?)(, default icon)?\r?$", RegexOptions.Multiline) is { Success: true } m ? m.Groups[1].Value.Trim() : null;

    /// <summary>
    /// Builds a project in Release and answers the path of its dll. The path is put together, not
    /// asked of the build, so the "net10.0" folder must match the project's target framework.
    /// </summary>
    private static string Build(string project, string dll)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "build", "-c", "Release", "-v", "q", "-nologo", Path.Combine(Root, project) })
        {
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info)!;
        // Read to the end before waiting: a build that filled the pipe would otherwise block while
        // this process waited for it. Publish does the same.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"build of {project} failed:\n{output}");
        }
        return Path.Combine(Root, Path.GetDirectoryName(project)!, "bin", "Release", "net10.0", dll);
    }

    /// <summary>Publishes a program self-contained with ReadyToRun (the release archives' form) for this
    /// machine, and answers the path of its executable.</summary>
    private static string Publish(string project, string program)
    {
        // A folder for each project, so that the two self-contained publishes do not mix their
        // files.
        var output = Path.Combine(Root, "bench", "Risefall.Perf", "bin", "published", Path.GetFileNameWithoutExtension(project));
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "publish", Path.Combine(Root, project), "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier,
                     "--self-contained", "-p:PublishReadyToRun=true", "-v", "q", "-nologo", "-o", output })
        {
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info)!;
        var log = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"publish of {project} failed:\n{log}");
        }
        return Path.Combine(output, OperatingSystem.IsWindows() ? program + ".exe" : program);
    }

    /// <summary>
    /// Climbs from this program's own folder to the nearest one that holds Risefall.slnx, and
    /// throws when it reaches the drive's root without finding it.
    /// </summary>
    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Risefall.slnx")))
            {
                return d.FullName;
            }
        }
        throw new InvalidOperationException("Run it from inside the repository.");
    }

    /// <summary>
    /// The number after the option, or the fallback when the option is absent, comes last or is not
    /// followed by a whole number. So "--long" alone gives 10 minutes, while Run's Contains check
    /// keeps a missing --long at 0.
    /// </summary>
    private static int IntOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    /// <summary>
    /// The text after the option, unchecked; --size goes on to both programs as it stands.
    /// </summary>
    private static string StringOption(string[] args, string name, string fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }
}

/*
 * Has a bot play seeded games into records, then prints how long those records take to replay. Run
 * times a bare host start, makes 24 games, picks a few by length and passes each to Time twice,
 * once with fresh hosts and once with a kept session, before timing the check of the encoded form.
 * A mismatch or refusal throws, so a printed row stands for replays that agreed with their record.
 * Make steps its host by Replayer.StepSeconds.
 */
using System.Diagnostics;
using Risefall.Game.Blocks;
using Risefall.Game.Boosters;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Hosting;

namespace Risefall.Perf;

/// <summary>How fast records are played again: records made by a bot that slides to clear rows and swords
/// the highest row when the board fills, each replayed on a fresh host (the server's case), and the host's
/// start on its own.</summary>
public static class ReplaySpeed
{
    public static void Run(string[] args)
    {
        // A missing or non-numeric argument gives 5 runs.
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 5;
        var start = Stopwatch.StartNew();
        for (var i = 0; i < runs; i++)
        {
            using var host = HeadlessHost.Start(new HostOptions { FrameSeconds = Replayer.StepSeconds, ScreenWidth = 1024, ScreenHeight = 1280 });
            host.Step();
        }
        // Each host is disposed inside its loop pass, so this average includes the disposal as
        // well as the start and one frame.
        var hostMs = start.Elapsed.TotalMilliseconds / runs;
        Console.WriteLine($"host start and first frame: {hostMs:0.0} ms");
        Console.WriteLine("| turns | actions | bytes | game s | ms a replay, fresh host | ms a replay, kept host | turns/s kept | game s/s kept | MB allocated a replay, kept |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        // The bot seldom lives past 150 turns: of two dozen games, those nearest 50, 150, 300 and 1,000 turns
        // (the longest stands for the last two) are replayed.
        var made = Enumerable.Range(1, 24).Select(seed => Make(seed, 1000)).ToList();
        // One game can be nearest to several targets: if the longest has 160 turns, both 300 and
        // 1,000 pick it, and Distinct leaves a single row.
        var chosen = new[] { 50, 150, 300, 1000 }.Select(t => made.MinBy(r => Math.Abs(r.Turns - t))!).Distinct().ToList();
        foreach (var record in chosen)
        {
            var fresh = Time(runs, () => Replayer.Play(record), record);
            using var session = new ReplaySession();
            // This untimed play keeps the session's first-use costs out of the kept figures.
            session.Play(record);
            var kept = Time(runs, () => session.Play(record), record);
            // Rates divide by seconds: 150 turns replayed in 50 ms print as 3,000 turns/s.
            Console.WriteLine($"| {record.Turns} | {record.Actions.Count} | {record.Encode().Length} | {kept.Result.Seconds:0} | {fresh.Ms:0} (cpu {fresh.CpuMs:0}) | {kept.Ms:0} (cpu {kept.CpuMs:0}) | {record.Turns / (kept.Ms / 1000):0} | {kept.Result.Seconds / (kept.Ms / 1000):0} | {kept.Bytes / 1e6:0.0} |");
        }
        foreach (var record in chosen)
        {
            // Encoding happens before the watch starts, so only the check is timed.
            var enc = record.Encode();
            var w = Stopwatch.StartNew();
            for (var i = 0; i < runs; i++) { if (Replayer.Check(enc).Refusal is { } r) throw new Exception(r); }
            Console.WriteLine($"check {record.Turns}: {w.Elapsed.TotalMilliseconds / runs:0.0} ms");
        }
    }

    /// <summary>
    /// Averages over the runs. CPU time covers the whole process and can exceed the wall time when
    /// other threads work, while the bytes count the calling thread alone. The comparison with the
    /// record falls within the measured span.
    /// </summary>
    private static (double Ms, double CpuMs, double Bytes, ReplayResult Result) Time(int runs, Func<ReplayResult> replay, PlayRecord record)
    {
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var wall = Stopwatch.StartNew();
        ReplayResult? result = null;
        for (var i = 0; i < runs; i++)
        {
            result = replay();
            if (result.Mismatch(record) is { } why)
            {
                throw new InvalidOperationException(why);
            }
        }
        return (wall.Elapsed.TotalMilliseconds / runs, (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / runs,
            (double)(GC.GetAllocatedBytesForCurrentThread() - allocated) / runs, result!);
    }

    /// <summary>A game of the bot, stopped at rest once it has played the turns (or ended before).</summary>
    public static PlayRecord Make(int seed, int turns)
    {
        using var host = HeadlessHost.Start(new HostOptions { Seed = seed, FrameSeconds = Replayer.StepSeconds, ScreenWidth = 1024, ScreenHeight = 1280 });
        var random = new Random(seed);
        host.Step();
        // The tutorial flag, board choice and booster stocks are all set before OnEventStart
        // begins the game.
        BlockController.instance.tutorial = false;
        PopupController.instance!.OnEventChangeBoard(true);
        foreach (var stock in BoosterController.instance!.hintInfors)
        {
            stock.current = 2000;
        }
        PopupController.instance.OnEventStart();
        var play = PlayingController.instance;
        while (true)
        {
            // The 30-second allowance on the host's clock is renewed for each move, so it bounds
            // one wait and not the whole game.
            var limit = host.Clock.Time + 30;
            while (!Replayer.IsAtRest(host))
            {
                // A wait that runs out, a vanished record or an ended game all stop the bot;
                // whatever was recorded is returned, and having no record throws.
                if (host.Clock.Time > limit || play.record is null || SocialEnded())
                {
                    return play.record?.Copy() ?? throw new InvalidOperationException("no record");
                }
                host.Step();
            }
            if (play.record!.Turns >= turns)
            {
                // Finishing comes before copying, so the copy holds the finished state.
                play.FinishRecord();
                return play.record.Copy();
            }
            // True when a block stands in one of the top six rows; with a height of 16 that means
            // row 10 or above. An empty board gives null, which does not match.
            if (Highest(play) is var (x, y) && y >= PlayingController.gridHeight - 6)
            {
                BoosterController.instance.OnEventUseBooster(2);
                Tap(host, x, y);
                // The booster takes the place of a slide in this pass, and the board must come to
                // rest again before the next choice.
                continue;
            }
            // No slide to choose ends the game here with the record so far.
            if (SelfPlay.ChooseSlide(random) is not var (block, column))
            {
                return play.record.Copy();
            }
            var p = block.Transform.Position;
            // Start and end share the same Y, so the drag is purely horizontal.
            host.Drag(p.X, p.Y, column, p.Y);
        }
    }

    /// <summary>A cell of the highest row that holds a block.</summary>
    private static (int X, int Y)? Highest(PlayingController play)
    {
        // Scans from the top row down and each row from the left, so the first hit is the leftmost
        // block of the highest occupied row.
        for (var y = PlayingController.gridHeight - 1; y >= 0; y--)
        {
            for (var x = 0; x < PlayingController.gridWidth; x++)
            {
                if (play.GetCell(x, y) is not null)
                {
                    return (x, y);
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Make polls this while waiting, since a game that has ended may not come to rest for another
    /// move.
    /// </summary>
    private static bool SocialEnded() => Risefall.Game.Social.SocialController.instance?.LastGame is not null;

    private static void Tap(HeadlessHost host, int x, int y)
    {
        // Cell indices serve directly as pointer coordinates, so cell (3, 5) is pressed at (3, 5).
        // Press and release both precede the single step.
        host.Pointer.Press(x, y);
        host.Pointer.Release();
        host.Step();
    }
}

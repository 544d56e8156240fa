using System.Diagnostics;

namespace Risefall.Perf;

/// <summary>Quick numbers of the headless engine: managed bytes per frame (this thread, after warm-up)
/// at the menu, at rest and in play, and game seconds simulated per second with the bot playing.</summary>
public static class HeadlessReport
{
    public static void Run(string[] args)
    {
        Console.WriteLine($"menu:    {BytesPerFrame(HeadlessGame.AtMenu, 600):0.0} B per frame");
        Console.WriteLine($"at rest: {BytesPerFrame(HeadlessGame.AtRest, 600):0.0} B per frame");
        var (perFrame, perTurn, clearTurn) = PlayBytes(60);
        Console.WriteLine($"play:    {perFrame:0} B per frame, {perTurn:0} B per turn, {clearTurn:0} B per turn with a clear");
        using (var g = HeadlessGame.AtRest())
        {
            var w = Stopwatch.StartNew();
            g.Host.Step(6000);
            Console.WriteLine($"rest frames: {6000 / w.Elapsed.TotalSeconds:0} per s");
        }
        foreach (var fps in new[] { 60, 30 })
        {
            Console.WriteLine($"bot at {fps} fps frames: {Throughput(1.0 / fps, 8):0} game-s per s");
        }
    }

    /// <summary>The bot playing (or a board at rest) for a while, for a profiler to watch.</summary>
    public static void Profile(string[] args)
    {
        var what = args.Length > 0 ? args[0] : "bot";
        var seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30;
        using var g = HeadlessGame.AtRest();
        var watch = Stopwatch.StartNew();
        var start = g.Host.Clock.RealTime;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (what == "rest")
            {
                g.Host.Step(60);
            }
            else
            {
                g.Turn();
            }
        }
        Console.WriteLine($"{what}: {(g.Host.Clock.RealTime - start) / watch.Elapsed.TotalSeconds:0} game-s per s");
    }

    public static double BytesPerFrame(Func<int, double, HeadlessGame> make, int frames)
    {
        using var g = make(1, 1.0 / 60.0);
        g.Host.Step(frames);
        var before = GC.GetAllocatedBytesForCurrentThread();
        g.Host.Step(frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }

    /// <summary>Bytes per frame over bot turns, per turn, and per turn that cleared a row.</summary>
    public static (double PerFrame, double PerTurn, double PerClearTurn) PlayBytes(int turns)
    {
        using var g = HeadlessGame.AtRest();
        for (var i = 0; i < 10; i++)
        {
            g.Turn();
        }
        long total = 0, clearBytes = 0;
        var clears = 0;
        var frames = g.Host.Clock.FrameCount;
        for (var i = 0; i < turns; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var cleared = g.Turn();
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            total += used;
            if (cleared)
            {
                clears++;
                clearBytes += used;
            }
        }
        frames = g.Host.Clock.FrameCount - frames;
        return (total / (double)frames, total / (double)turns, clears == 0 ? 0 : clearBytes / (double)clears);
    }

    /// <summary>Game seconds per wall second while the bot plays for the given wall time.</summary>
    public static double Throughput(double frameSeconds, double wallSeconds)
    {
        using var g = HeadlessGame.AtRest(1, frameSeconds);
        var watch = Stopwatch.StartNew();
        var start = g.Host.Clock.RealTime;
        while (watch.Elapsed.TotalSeconds < wallSeconds)
        {
            g.Turn();
        }
        return (g.Host.Clock.RealTime - start) / watch.Elapsed.TotalSeconds;
    }
}

/// <summary>What the headless game holds in managed memory at the menu.</summary>
public static class MemoryReport
{
    public static void Run()
    {
        var before = GC.GetTotalMemory(true);
        using var g = HeadlessGame.AtMenu();
        var menu = GC.GetTotalMemory(true);
        Console.WriteLine($"managed heap: {before / 1048576.0:0.0} MiB before the game, {menu / 1048576.0:0.0} MiB at the menu (after a full collection)");
        var info = GC.GetGCMemoryInfo();
        Console.WriteLine($"committed {info.TotalCommittedBytes / 1048576.0:0.0} MiB, heap {info.HeapSizeBytes / 1048576.0:0.0} MiB");
    }
}

using System.Diagnostics;

namespace Risefall.Bench;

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
        foreach (var fps in new[] { 60, 30 })
        {
            Console.WriteLine($"bot at {fps} fps frames: {Throughput(1.0 / fps, 8):0} game-s per s");
        }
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

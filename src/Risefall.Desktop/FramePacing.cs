using System.Diagnostics;
using Risefall.Platform;

namespace Risefall.Desktop;

/// <summary>Reports now and then how many frames were drawn and what drawing cost, so that a slow machine
/// shows in the log.</summary>
internal sealed class FramePacing
{
    private const int FramesPerReport = 3600;

    private long windowStart = Stopwatch.GetTimestamp();
    private int frames;
    private TimeSpan drawing;
    private TimeSpan slowest;

    public void Drawn(TimeSpan cost, DebugLog log)
    {
        frames++;
        drawing += cost;
        if (cost > slowest)
        {
            slowest = cost;
        }
        if (frames < FramesPerReport)
        {
            return;
        }
        var seconds = Stopwatch.GetElapsedTime(windowStart).TotalSeconds;
        log.Info($"Frames: {frames} in {seconds:0.0} s ({frames / seconds:0.0} per second), drawing {drawing.TotalMilliseconds / frames:0.00} ms on average, slowest {slowest.TotalMilliseconds:0.0} ms");
        windowStart = Stopwatch.GetTimestamp();
        frames = 0;
        drawing = TimeSpan.Zero;
        slowest = TimeSpan.Zero;
    }
}

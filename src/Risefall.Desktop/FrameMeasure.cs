using System.Diagnostics;
using System.Globalization;

namespace Risefall.Desktop;

/// <summary>
/// Measures a stretch of frames for the bench harness (<c>--measure</c>): wall time, the process's CPU time
/// and the managed bytes allocated (all threads, and the main thread alone), then prints one line and lets
/// the window close. The bare-window anchor in bench/ builds this same file, so both are measured alike.
/// </summary>
public sealed class FrameMeasure
{
    private readonly string name;
    private readonly int warmUp;
    private readonly int frames;
    private int counted;
    private long started;
    private TimeSpan cpuAtStart;
    private long allocatedAtStart;
    private long threadAllocatedAtStart;

    /// <param name="frames">Frames measured after the warm-up; 0 measures until <see cref="Report"/>.</param>
    public FrameMeasure(string name, int warmUp, int frames)
    {
        this.name = name;
        this.warmUp = warmUp;
        this.frames = frames;
    }

    /// <summary>Milliseconds from the process start to the first drawn frame, once there is one.</summary>
    public static double FirstFrameMs { get; private set; } = double.NaN;

    /// <summary>Call at the first drawn frame.</summary>
    public static void FirstFrameDrawn()
    {
        if (double.IsNaN(FirstFrameMs))
        {
            FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
    }

    /// <summary>A measure of the start alone: done once the first frame is drawn.</summary>
    public static FrameMeasure ToFirstFrame() => new("start", 0, 0) { toFirstFrame = true };

    private bool toFirstFrame;

    /// <summary>Frames counted so far, the warm-up's among them.</summary>
    public int Counted => counted;

    /// <summary>Whether the frames asked for are measured.</summary>
    public bool Done => toFirstFrame ? !double.IsNaN(FirstFrameMs) : frames > 0 && counted >= warmUp + frames;

    /// <summary>Call once per frame; frames before the state to measure (<paramref name="ready"/>) do not count.</summary>
    public void Frame(bool ready)
    {
        if (!ready || Done)
        {
            return;
        }
        if (counted == warmUp)
        {
            started = Stopwatch.GetTimestamp();
            cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            allocatedAtStart = GC.GetTotalAllocatedBytes(precise: true);
            threadAllocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        }
        counted++;
    }

    /// <summary>The measure line: key=value pairs after "measure".</summary>
    /// <param name="extra">More key=value pairs for the line, or empty.</param>
    public string Report(string extra = "")
    {
        // Bytes first: what the report itself allocates is not the frames'.
        var measured = Math.Max(0, counted - warmUp);
        var bytes = measured == 0 ? 0 : GC.GetTotalAllocatedBytes(precise: true) - allocatedAtStart;
        var threadBytes = measured == 0 ? 0 : GC.GetAllocatedBytesForCurrentThread() - threadAllocatedAtStart;
        var wall = measured == 0 ? 0 : Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var cpu = measured == 0 ? 0 : (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds;
        return string.Create(CultureInfo.InvariantCulture,
            $"measure name={name} frames={measured} wall_ms={wall:0.0} cpu_ms={cpu:0.0} alloc_bytes={bytes} thread_alloc_bytes={threadBytes} first_frame_ms={FirstFrameMs:0.0} peak_rss_kib={PeakResidentKib()} {MemoryLine()} gcs={GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}{(extra.Length > 0 ? " " : "")}{extra}");
    }

    /// <summary>Memory now, as key=value pairs: resident (all, anonymous, file-backed), the managed heap and
    /// what the collector has committed; what is resident but not the collector's is native.</summary>
    public static string MemoryLine()
    {
        var status = Status("VmRSS:", "RssAnon:", "RssFile:");
        return string.Create(CultureInfo.InvariantCulture,
            $"rss_kib={status[0]} anon_kib={status[1]} file_kib={status[2]} managed_kib={GC.GetTotalMemory(false) / 1024} committed_kib={GC.GetGCMemoryInfo().TotalCommittedBytes / 1024}");
    }

    /// <summary>The process's peak resident set (VmHWM), in KiB; 0 where /proc does not exist.</summary>
    public static long PeakResidentKib() => Status("VmHWM:")[0];

    /// <summary>Values in KiB of the named lines of /proc/self/status, 0 for one not there.</summary>
    private static long[] Status(params string[] keys)
    {
        var values = new long[keys.Length];
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                var k = Array.FindIndex(keys, key => line.StartsWith(key, StringComparison.Ordinal));
                if (k >= 0)
                {
                    var digits = new string(line.Where(char.IsAsciiDigit).ToArray());
                    values[k] = long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var kib) ? kib : 0;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return values;
    }
}

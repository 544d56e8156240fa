namespace Risefall.Platform;

/// <summary>Work a scene runs off the main thread whose results reach the game in later frames (a backend's
/// calls, a start-up check). The frame never waits on it; a host that runs frames on a manual clock does, since
/// such work takes real time however little game time passes.</summary>
public interface IOffFrameWork
{
    /// <summary>Something is still running, or its results wait for a frame to take them.</summary>
    bool IsBusy { get; }

    /// <summary>Blocks (never in a frame: tests and shutdown) until nothing is running; false at the timeout.
    /// Results may still wait for the next frame.</summary>
    bool WaitRunning(TimeSpan timeout);
}

/// <summary>The off-frame work of one engine, so that its host can tell when it is idle.</summary>
public sealed class OffFrameWork
{
    private readonly List<IOffFrameWork> work = new();

    public void Add(IOffFrameWork item)
    {
        if (!work.Contains(item))
        {
            work.Add(item);
        }
    }

    public void Remove(IOffFrameWork item) => work.Remove(item);

    public bool IsBusy
    {
        get
        {
            for (var i = 0; i < work.Count; i++)
            {
                if (work[i].IsBusy)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Waits until none of the work is running, within <paramref name="timeout"/> of real time in all.</summary>
    public bool WaitRunning(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        for (var i = 0; i < work.Count; i++)
        {
            var left = until - DateTime.UtcNow;
            if (!work[i].WaitRunning(left > TimeSpan.Zero ? left : TimeSpan.Zero))
            {
                return false;
            }
        }
        return true;
    }
}

/// <summary>A task as off-frame work: busy until it has completed.</summary>
public sealed class OffFrameTask(Task task) : IOffFrameWork
{
    public bool IsBusy => !task.IsCompleted;

    public bool WaitRunning(TimeSpan timeout)
    {
        try
        {
            return BlockingWait.For(task, timeout);
        }
        catch (AggregateException)
        {
            // A failed task has finished; its fault is its owner's business.
            return true;
        }
    }
}

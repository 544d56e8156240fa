namespace Risefall.Platform;

/// <summary>
/// The one clock of the game. The host advances it once per frame (from real time on the desktop,
/// by a fixed step in the headless host); routines, delayed tasks and tweens read it. Nothing in the
/// game reads the wall clock.
/// </summary>
public sealed class GameClock
{
    /// <summary>Physics step, in scaled seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Waits and tweens treat times this close to their end as reached, so that sums of
    /// frame steps (1/60 added 18 times) meet the 0.3 s they were meant to.</summary>
    public const double Epsilon = 1e-6;

    private float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start, as of the current frame.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since start, as of the current frame.</summary>
    public double RealTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>The frame rate the host should hold; -1 for as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Multiplies real time into scaled time; 0 freezes scaled time.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Begins a frame that lasted <paramref name="realSeconds"/>.</summary>
    internal void Advance(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds))
        {
            realSeconds = 0;
        }
        FrameCount++;
        UnscaledDeltaTime = (float)realSeconds;
        var scaled = realSeconds * timeScale;
        DeltaTime = (float)scaled;
        RealTime += realSeconds;
        Time += scaled;
    }
}

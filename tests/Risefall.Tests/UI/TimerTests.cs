/*
 * Checks Timer.Schedule, which runs a callback on a component once a delay in game time has
 * passed, by driving a headless host frame by frame. Each test starts its own host, ties a task to
 * a probe component, moves the clock with Advance or Step and then reads a captured local.
 * Timer.behaviour is static state that outlives a test's locals, and disposing the host resets it
 * to null.
 */
using Risefall.Platform;
using Risefall.Tests.Platform;
using Timer = Risefall.UI.Timer;

namespace Risefall.Tests.UI;

public sealed class TimerTests
{
    [Fact]
    public void ATaskOnAnInactiveObjectNeverRunsEvenOnceItIsActiveAgain()
    {
        using var host = HeadlessHost.Start();
        var probe = host.AddProbe("probe");
        probe.GameObject.SetActive(false);
        var ran = false;
        // A null handle shows the task was refused at once, yet the component is still remembered
        // in Timer.behaviour.
        Assert.Null(Timer.Schedule(probe, 0.1f, () => ran = true));
        Assert.Same(probe, Timer.behaviour);
        probe.GameObject.SetActive(true);
        host.Advance(1);
        Assert.False(ran);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void ATaskWhoseObjectGoesBeforeItIsDueNeverRuns(string how)
    {
        using var host = HeadlessHost.Start();
        var probe = host.AddProbe("probe");
        var ran = false;
        Timer.Schedule(probe, 0.3f, () => ran = true);
        host.Advance(0.2);
        if (how == "deactivate")
        {
            probe.GameObject.SetActive(false);
            // The frame spent inactive drops the task instead of pausing it: only 0.1 s was left,
            // and the second that follows would cover it.
            host.Step();
            probe.GameObject.SetActive(true);
        }
        else
        {
            host.Engine.Destroy(probe.GameObject);
        }
        host.Advance(1);
        Assert.False(ran);
    }

    [Fact]
    public void TwoTasksOnOneComponentEachRunAfterItsOwnDelay()
    {
        using var host = HeadlessHost.Start();
        var probe = host.AddProbe("probe");
        var ran = new List<(string, long)>();
        var start = host.Clock.FrameCount;
        Timer.Schedule(probe, 0.3f, () => ran.Add(("late", host.Clock.FrameCount - start)));
        Timer.Schedule(probe, 0.1f, () => ran.Add(("early", host.Clock.FrameCount - start)));
        host.Advance(0.5);
        // At 60 frames a second, 0.1 s is 6 frames and 0.3 s is 18. The order follows the due
        // times, as "late" was scheduled first.
        Assert.Equal(new[] { ("early", 6L), ("late", 18L) }, ran);
    }

    [Fact]
    public void ATaskScheduledAtTimeScaleZeroWaitsUntilTimeMoves()
    {
        using var host = HeadlessHost.Start();
        var probe = host.AddProbe("probe");
        host.Clock.TimeScale = 0;
        var ran = false;
        Timer.Schedule(probe, 0.3f, () => ran = true);
        host.Step(120);
        Assert.False(ran);
        host.Clock.TimeScale = 1;
        // The full 18 frames are still owed, so none of the 120 frames at scale zero counted
        // towards the delay.
        Assert.Equal(18, host.FramesUntil(() => ran, 30));
    }

    [Fact]
    public void DisposingTheHostForgetsTheLastComponent()
    {
        var host = HeadlessHost.Start();
        Timer.Schedule(host.AddProbe("probe"), 1f, () => { });
        Assert.NotNull(Timer.behaviour);
        host.Dispose();
        Assert.Null(Timer.behaviour);
    }

    [Fact]
    public void ATaskCanBeStoppedThroughItsHandle()
    {
        using var host = HeadlessHost.Start();
        var probe = host.AddProbe("probe");
        var ran = false;
        var handle = Timer.Schedule(probe, 0.1f, () => ran = true);
        Assert.NotNull(handle);
        handle.Stop();
        host.Advance(0.5);
        Assert.False(ran);
    }
}

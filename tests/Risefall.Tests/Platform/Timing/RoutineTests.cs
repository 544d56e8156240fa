/*
 * Checks when routines started on a behaviour run, wait and stop, by stepping an EngineHost frame
 * by frame. Each test builds a fresh host, starts a small iterator (often TestScene.After, one
 * wait and then an action) and compares the frame or the order in which it acted. Time moves only
 * through Step and Advance, so the frame numbers are exact. Unless a test sets another frame
 * length, a frame is 1/60 second.
 */
using System.Collections;
using Risefall.Platform;

namespace Risefall.Tests.Platform.Timing;

public sealed class RoutineTests
{
    [Fact]
    public void ANewRoutineRunsItsFirstStepAtOnce()
    {
        using var host = EngineHost.Start();
        var probe = host.AddProbe("probe");
        var steps = new List<long>();
        var handle = probe.StartRoutine(Body());
        // No step has been run yet, so the 0 was added inside StartRoutine itself, which runs the
        // body up to its first yield.
        Assert.Equal(new[] { 0L }, steps);
        host.Step(2);
        Assert.Equal(new[] { 0L, 1L }, steps);
        Assert.False(handle.IsRunning);

        IEnumerator Body()
        {
            steps.Add(host.Clock.FrameCount);
            yield return null;
            steps.Add(host.Clock.FrameCount);
        }
    }

    public static TheoryData<string> Stoppers => new() { "deactivate", "deactivate parent", "destroy", "destroy parent", "destroy component" };

    /// <summary>A routine that ticks every frame stops for good when its object goes; reactivating does not resume it.</summary>
    [Theory]
    [MemberData(nameof(Stoppers))]
    public void ARoutineDoesNotOutliveItsObject(string how)
    {
        using var host = EngineHost.Start();
        var parent = new GameObject(host.Engine, "parent");
        var probe = host.AddProbe("probe", parent: parent.Transform);
        var ticks = 0;
        var handle = probe.StartRoutine(Forever());
        host.Step(3);
        // One tick at the start and one in each of the three frames.
        Assert.Equal(4, ticks);

        switch (how)
        {
            case "deactivate": probe.GameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy": host.Engine.Destroy(probe.GameObject); break;
            case "destroy parent": host.Engine.Destroy(parent); break;
            case "destroy component": host.Engine.Destroy(probe); break;
        }
        // One frame is run before the count is taken, because a destroyed object still gets its
        // tick in this frame while a deactivated one does not: 5 against 4.
        host.Step();
        var after = ticks;
        // Switching both back on would bring a merely paused routine back to life; ten more frames
        // must add no tick.
        probe.GameObject.SetActive(true);
        parent.SetActive(true);
        host.Step(10);

        Assert.False(handle.IsRunning);
        // Deactivation stops at once; a destroy lets the frame it was asked in run to its end.
        Assert.Equal(how.StartsWith("deactivate", StringComparison.Ordinal) ? 4 : 5, after);
        Assert.Equal(after, ticks);

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void DisablingTheBehaviourKeepsItsRoutinesRunning()
    {
        using var host = EngineHost.Start();
        var probe = host.AddProbe("probe");
        var fired = false;
        probe.StartRoutine(TestScene.After(new WaitForSeconds(0.1f), () => fired = true));
        // Disabling the behaviour leaves its object active, and it is the object's state that
        // stops routines.
        probe.Enabled = false;
        host.Advance(0.1);
        Assert.True(fired);
    }

    [Fact]
    public void ARoutineStartedOnAnInactiveObjectNeverRuns()
    {
        using var host = EngineHost.Start();
        var probe = host.AddProbe("probe");
        probe.GameObject.SetActive(false);
        var steps = 0;
        // Even the first step, which normally runs inside StartRoutine, must not happen. The
        // caller still gets a handle, and it reads as not running.
        var handle = probe.StartRoutine(Count());
        probe.GameObject.SetActive(true);
        host.Step(5);
        Assert.Equal(0, steps);
        Assert.False(handle.IsRunning);

        IEnumerator Count()
        {
            steps++;
            yield return null;
            steps++;
        }
    }

    [Fact]
    public void StopRoutineStopsOnlyThatRoutine()
    {
        using var host = EngineHost.Start();
        var probe = host.AddProbe("probe");
        var fired = new List<string>();
        var a = probe.StartRoutine(TestScene.After(new WaitForSeconds(0.1f), () => fired.Add("a")));
        probe.StartRoutine(TestScene.After(new WaitForSeconds(0.1f), () => fired.Add("b")));
        // Both waits end on the same frame, so without the stop "a" would be in the list too.
        // Advancing 0.2 seconds goes well past that frame.
        probe.StopRoutine(a);
        host.Advance(0.2);
        Assert.Equal(new[] { "b" }, fired);
    }

    /// <summary>The frame on which a wait fires, counted from the frame it was started after:
    /// the first frame whose clock has reached the wait's end, and not one later.</summary>
    [Theory]
    [InlineData(0.3, 1.0 / 60, 18)]
    [InlineData(0.25, 1.0 / 60, 15)]
    [InlineData(1.0 / 60, 1.0 / 60, 1)]
    [InlineData(0.0, 1.0 / 60, 1)]
    [InlineData(0.3, 0.07, 5)]
    [InlineData(0.3, 0.1, 3)]
    [InlineData(0.3, 0.5, 1)]
    [InlineData(2.0, 1.0 / 30, 60)]
    public void AWaitFiresOnTheFirstFrameItsTimeIsReached(double seconds, double frame, int expectedFrames)
    {
        // With 0.07 second frames, four reach 0.28 and the fifth 0.35, so 0.3 fires on frame 5.
        // With 0.1 second frames it must fire on frame 3, although 0.3f is slightly more than 0.3:
        // an exact comparison in double would be one frame late, so such rounding must be
        // absorbed.
        foreach (var realtime in new[] { false, true })
        {
            using var host = EngineHost.Start(new EngineHostOptions { FrameSeconds = frame });
            // Start from a clock that is not at zero, as in a game.
            host.Step(7);
            var probe = host.AddProbe("probe");
            var fired = false;
            object wait = realtime ? new WaitForSecondsRealtime((float)seconds) : new WaitForSeconds((float)seconds);
            probe.StartRoutine(TestScene.After(wait, () => fired = true));
            // Three spare frames let a late wait report its real number instead of -1.
            Assert.Equal(expectedFrames, host.FramesUntil(() => fired, expectedFrames + 3));
        }
    }

    /// <summary>Scaled waits follow the time scale, real-time waits do not.</summary>
    [Theory]
    [InlineData(1f, 18, 18)]
    [InlineData(0.5f, 36, 18)]
    [InlineData(2f, 9, 18)]
    [InlineData(0f, -1, 18)]
    public void WaitsAreMeasuredOnTheirOwnClock(float timeScale, int scaledFrames, int realFrames)
    {
        using var host = EngineHost.Start();
        host.Step();
        // The scaled clock gains the scale times 1/60 second a frame. At 0.5 that is 1/120, so 0.3
        // seconds take 36 frames; at 2 they take 9; at 0 the clock stands still, the wait never
        // ends and scaledAt keeps its -1.
        host.Clock.TimeScale = timeScale;
        // Let the two clocks drift apart before the waits start.
        host.Step(10);
        var probe = host.AddProbe("probe");
        long scaledAt = -1, realAt = -1;
        var start = host.Clock.FrameCount;
        probe.StartRoutine(TestScene.After(new WaitForSeconds(0.3f), () => scaledAt = host.Clock.FrameCount - start));
        probe.StartRoutine(TestScene.After(new WaitForSecondsRealtime(0.3f), () => realAt = host.Clock.FrameCount - start));
        // Well past the slowest expected case of 36 frames, so a wait that should never end has
        // time to show otherwise.
        host.Step(120);
        Assert.Equal(scaledFrames, scaledAt);
        Assert.Equal(realFrames, realAt);
    }

    [Fact]
    public void ChainedWaitsDoNotDrift()
    {
        using var host = EngineHost.Start();
        var probe = host.AddProbe("probe");
        var start = host.Clock.FrameCount;
        var fired = new List<long>();
        probe.StartRoutine(Chain());
        // 72 frames, enough for the last expected firing at 54.
        host.Advance(1.2);
        // Each wait counts from the frame the previous one fired in, also when started at the end of a frame.
        Assert.Equal(new long[] { 18, 36, 36, 54 }, fired.Select(f => f - start));

        IEnumerator Chain()
        {
            yield return new WaitForSeconds(0.3f);
            fired.Add(host.Clock.FrameCount);
            yield return new WaitForSeconds(0.3f);
            fired.Add(host.Clock.FrameCount);
            // Resumes later in the same frame, which is why 36 appears twice. The next wait then
            // counts its 18 frames from 36 and ends at 54.
            yield return WaitForEndOfFrame.Instance;
            fired.Add(host.Clock.FrameCount);
            yield return new WaitForSeconds(0.3f);
            fired.Add(host.Clock.FrameCount);
        }
    }

    [Fact]
    public void WaitUntilIsCheckedOncePerFrameAtTheRoutineStep()
    {
        using var host = EngineHost.Start();
        var probe = host.AddProbe("probe");
        probe.LogUpdates = false;
        var flag = false;
        long firedAt = -1;
        probe.StartRoutine(TestScene.After(new WaitUntil(() => flag), () => firedAt = host.Clock.FrameCount));
        host.Step(3);
        Assert.Equal(-1, firedAt);
        // Set between two frames, so the very next step must see it; a check made a frame late
        // would leave firedAt at -1.
        flag = true;
        host.Step();
        Assert.Equal(host.Clock.FrameCount, firedAt);
    }

    [Fact]
    public void RoutinesResumeInTheOrderTheyWereStartedAndNestedOnesRunInline()
    {
        using var host = EngineHost.Start();
        var a = host.AddProbe("a");
        var b = host.AddProbe("b");
        var order = new List<string>();
        // "b" starts before "a" although its object was made later, so the result shows that the
        // order of starting counts and not the order of creation.
        b.StartRoutine(TestScene.After(null, () => order.Add("first")));
        a.StartRoutine(Outer());
        b.StartRoutine(TestScene.After(null, () => order.Add("third")));
        host.Step(3);
        Assert.Equal(new[] { "first", "inner", "third", "outer" }, order);

        IEnumerator Outer()
        {
            // A yielded iterator runs as part of Outer and in its turn, so "inner" falls between
            // "first" and "third". Outer then waits once more, which puts "outer" in a later
            // frame, after "third".
            yield return TestScene.After(null, () => order.Add("inner"));
            yield return null;
            order.Add("outer");
        }
    }
}

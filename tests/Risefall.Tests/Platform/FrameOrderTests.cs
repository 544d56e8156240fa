/*
 * Pins down the order in which a frame does its work, by letting callbacks append names to a
 * shared event list and comparing the whole list. Probes report their life cycle; a button, tween,
 * coroutine and draw callback fill in the other steps. Setup comes first, then the list is usually
 * cleared, and then frames are stepped by hand. The expected order is a contract that game code
 * can lean on, so moving an engine step fails here.
 */
using System.Collections;
using System.Numerics;
using Risefall.Platform;

namespace Risefall.Tests.Platform;

public sealed class FrameOrderTests
{
    /// <summary>One frame with something waiting at every step: each step shows up once, in the fixed order.</summary>
    [Fact]
    public void AFrameRunsItsNineStepsInOrder()
    {
        // A frame of exactly one fixed step, so FixedUpdate runs in the frame under test.
        using var host = EngineHost.Start(new EngineHostOptions { FrameSeconds = GameClock.FixedStep });
        var events = new List<string>();
        var canvas = host.TopCanvas();
        canvas.AddButton("button", Vector2.Zero, events);
        // Pressed in this frame and released before the next, so that the click falls in the frame
        // under test.
        host.Pointer.PressScreen(new Vector2(host.Options.ScreenWidth / 2f, host.Options.ScreenHeight / 2f));
        host.Step();

        var probe = host.AddProbe("probe", events);
        probe.LogUpdates = true;
        var doomed = host.AddProbe("doomed");
        doomed.Events = events;
        doomed.Label = "doomed";
        probe.StartRoutine(Body());
        // Far shorter than the 0.02 s frame, so the tween completes in it and reports once.
        host.Engine.Tweens.To(null, 0.001f, _ => events.Add("tween"));
        host.Engine.DrawCallback = () => events.Add("draw");
        // Destroyed before the step, yet it still gets its start in that frame; the removal waits
        // until the end.
        host.Engine.Destroy(doomed.GameObject);
        host.Pointer.Release();
        // Drops what the setup logged, such as awake, leaving the tested frame alone in the list.
        events.Clear();

        host.Step();

        Assert.Equal(new[] { "button", "start", "doomed start", "update", "tween", "routine", "fixed", "draw", "end of frame", "doomed destroy" }, events);
        Assert.False(doomed.GameObject.Exists());

        IEnumerator Body()
        {
            // Holds the rest of the routine back for the frame under test; the second yield then
            // moves on to the end of that same frame.
            yield return null;
            events.Add("routine");
            yield return WaitForEndOfFrame.Instance;
            events.Add("end of frame");
        }
    }

    [Fact]
    public void AwakeRunsAtCreationAndStartBeforeTheFirstUpdate()
    {
        using var host = EngineHost.Start();
        var probe = host.AddProbe("probe");
        probe.LogUpdates = true;
        Assert.Equal(new[] { "awake" }, probe.Events);
        // Two frames of 1/60 s hold one fixed step of 0.02 s, in the second frame.
        host.Step(2);
        Assert.Equal(new[] { "awake", "start", "update", "update", "fixed" }, probe.Events);
    }

    [Fact]
    public void UpdatesRunInCreationOrderAndOnlyWhileEnabledAndActive()
    {
        using var host = EngineHost.Start();
        var events = new List<string>();
        // Select is lazy; ToArray makes the probes here, once and in the order a, b, c that the
        // updates must follow.
        var probes = new[] { "a", "b", "c" }.Select(n =>
        {
            var p = host.AddProbe(n, events);
            p.Label = n;
            p.LogUpdates = true;
            return p;
        }).ToArray();
        host.Step();
        events.Clear();
        probes[1].Enabled = false;
        host.Step();
        probes[1].Enabled = true;
        probes[2].GameObject.SetActive(false);
        host.Step();
        // The first pair comes from the frame with b disabled, the second from the frame with b
        // enabled again and c inactive.
        Assert.Equal(
            new[] { "a update", "c update", "a update", "b update" },
            events.Where(e => e.EndsWith("update", StringComparison.Ordinal)));
    }

    [Fact]
    public void TweenAndWaitOfTheSameLengthFinishInTheSameFrameTweenFirst()
    {
        using var host = EngineHost.Start();
        var probe = host.AddProbe("probe");
        host.Step();
        var events = new List<string>();
        host.Engine.Tweens.MoveY(probe.Transform, 1f, 0.3f).OnComplete(() => events.Add($"tween {host.Clock.FrameCount}"));
        var start = host.Clock.FrameCount;
        probe.StartRoutine(TestScene.After(new WaitForSeconds(0.3f), () => events.Add($"wait {host.Clock.FrameCount}")));
        host.Advance(0.3);
        // 0.3 s at 60 frames a second is 18 frames: with start at 5, both finish in frame 23. The
        // tween comes first because tweens advance before routines resume.
        Assert.Equal(new[] { $"tween {start + 18}", $"wait {start + 18}" }, events);
        Assert.Equal(1f, probe.Transform.Position.Y);
    }
}

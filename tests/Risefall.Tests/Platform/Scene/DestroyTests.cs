/*
 * Checks when a destroy request takes hold and what it reaches. Engine.Destroy only marks its
 * target; the removal, with children and OnDestroy calls, happens in a later Step, after a delay
 * in scaled time if one was given. Probes note their hooks in an event list, and Exists tells
 * whether a held reference is still alive. Spawner covers the opposite case, an object created
 * while the engine is updating behaviours.
 */
using Risefall.Platform;

namespace Risefall.Tests.Platform.Scene;

public sealed class DestroyTests
{
    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameForEveryHolder()
    {
        using var host = EngineHost.Start();
        var parent = host.AddProbe("parent");
        // The child writes into the parent's list, so one list shows the order across both
        // objects: the child's destroy comes before the parent's.
        var child = host.AddProbe("child", parent.Events, parent.Transform);
        child.Label = "child";
        var held = child.GameObject;
        host.Step();
        // Drops the awake and start entries, which leaves only the destroy events to compare.
        parent.Events.Clear();

        host.Engine.Destroy(parent.GameObject);
        // Asked for, not yet done: the object is still there for the rest of this frame.
        Assert.True(held.Exists());
        Assert.True(parent.GameObject.IsDestroyPending);
        host.Step();

        Assert.False(parent.GameObject.Exists());
        Assert.False(held.Exists());
        Assert.False(child.Exists());
        Assert.Null(host.Engine.FindIncludingInactive("child"));
        Assert.Equal(new[] { "child destroy", "destroy" }, parent.Events);
        // Asking again is harmless.
        host.Engine.Destroy(parent.GameObject);
        host.Step();
        Assert.Equal(2, parent.Events.Count);
    }

    [Theory]
    [InlineData(0.5, 1.0 / 60, 30)]
    [InlineData(0.3, 0.07, 5)]
    [InlineData(0.0, 1.0 / 60, 1)]
    public void DestroyWithADelayWaitsThatManyScaledSeconds(double delay, double frame, int expectedFrames)
    {
        using var host = EngineHost.Start(new EngineHostOptions { FrameSeconds = frame });
        host.Step();
        var go = new GameObject(host.Engine, "later");
        host.Engine.Destroy(go, (float)delay);
        // The delay rounds up to whole frames: 0.3 s in frames of 0.07 s is 4.29, so 5. A delay of
        // zero still takes one frame. The limit is five higher than expected, which leaves room to
        // count a late removal.
        Assert.Equal(expectedFrames, host.FramesUntil(() => !go.Exists(), expectedFrames + 5));
    }

    [Fact]
    public void DelayedDestroyIsFrozenWithScaledTime()
    {
        using var host = EngineHost.Start();
        var go = new GameObject(host.Engine, "later");
        host.Engine.Destroy(go, 0.1f);
        host.Clock.TimeScale = 0;
        host.Step(60);
        Assert.True(go.Exists());
        host.Clock.TimeScale = 1;
        // The sixty frozen frames must not have used up any of the delay, so the whole 0.1 s, six
        // frames of 1/60 s, is still to run.
        Assert.Equal(6, host.FramesUntil(() => !go.Exists(), 10));
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        using var host = EngineHost.Start();
        var probe = host.AddProbe("probe");
        host.Engine.Destroy(probe);
        host.Step();
        Assert.False(probe.Exists());
        Assert.True(probe.GameObject.Exists());
        Assert.Null(probe.GameObject.GetComponent<Probe>());
        // The component lives through one step: it starts and is destroyed in it. Updates are
        // missing from the list because LogUpdates was not switched on.
        Assert.Equal(new[] { "awake", "start", "destroy" }, probe.Events);
    }

    [Fact]
    public void ObjectsMadeAndDestroyedDuringAWalkAreAppliedAfterIt()
    {
        using var host = EngineHost.Start();
        var spawner = host.AddProbe("spawner").GameObject.AddComponent<Spawner>();
        host.Step();
        // The spawned probe woke at once but starts and updates from the next frame.
        var spawned = Assert.IsType<Probe>(spawner.Spawned);
        Assert.Equal(new[] { "awake" }, spawned.Events);
        host.Step();
        // Fixed steps are left out because their number depends on how the frame length falls
        // against the step, which is not the point here.
        Assert.Equal(new[] { "awake", "start", "update" }, spawned.Events.Where(e => e != "fixed"));
    }

    /// <summary>
    /// Creates one probe from inside Update, while the engine is going through the behaviours. The
    /// null check keeps later frames from making more, so the test can follow a single object.
    /// </summary>
    private sealed class Spawner : Behaviour
    {
        public Probe? Spawned { get; private set; }

        protected internal override void Update()
        {
            if (Spawned is null)
            {
                Spawned = new GameObject(Engine, "spawned").AddComponent<Probe>();
                Spawned.LogUpdates = true;
            }
        }
    }
}

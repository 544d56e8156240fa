using Risefall.Platform;

namespace Risefall.Tests.Platform;

/// <summary>The headless engine: it runs the scene it is given and nothing else, and keeps nothing that grows
/// with a long run.</summary>
public sealed class EngineHostTests
{
    [Fact]
    public void ABareHostRunsOnlyTheSceneItIsGiven()
    {
        var events = new List<string>();
        using var host = EngineHost.Start(engine => new GameObject(engine, "Only").AddComponent<Probe>().Events = events);
        Assert.Equal(new[] { "Only" }, host.Engine.Objects.Select(o => o.Name));
        Assert.Equal(new[] { "awake" }, events);
        host.Step();
        Assert.Equal(new[] { "awake", "start", "update" }, events);
        Assert.Null(host.Engine.MainCamera);
    }

    [Fact]
    public void TheRecordingAudioBackendKeepsOnlyTheLatestPlays()
    {
        using var host = EngineHost.Start();
        host.Audio.Clear();
        var clip = new AudioClip("tick", new short[10]);
        // Alternates the volume between 0 and 1 so that neighbouring entries can be told apart.
        for (var i = 0; i < RecordingAudioBackend.MaxKept * 3; i++)
        {
            host.Audio.Play(clip, i % 2, false);
        }
        host.Audio.Play(new AudioClip("last", new short[10]), 0.5f, true);
        Assert.Equal(RecordingAudioBackend.MaxKept, host.Audio.Played.Count);
        Assert.Equal(RecordingAudioBackend.MaxKept, host.Audio.Log.Count);
        // The total also counts plays no longer kept; the long factor matches the counter's type.
        Assert.Equal(RecordingAudioBackend.MaxKept * 3L + 1, host.Audio.PlayCount);
        Assert.Equal("last", host.Audio.Played[^1]);
        Assert.Equal(("last", 0.5f, true), host.Audio.Log[^1]);
        // The last pass has i = MaxKept * 3 - 1, which is odd for an even MaxKept, hence volume 1.
        Assert.Equal(("tick", 1f, false), host.Audio.Log[^2]);
    }

    /// <summary>Work off the frame takes real time while the manual clock races: a wait on the game does not give up
    /// on game time alone while it is under way, and work that never ends is bounded by the real-time limit.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWaitOnTheGameWaitsForItsOffFrameWorkWithinARealTimeBound(bool settle)
    {
        Slow? slow = null;
        using var host = EngineHost.Start(engine => slow = new GameObject(engine, "Slow").AddComponent<Slow>());
        host.Step();
        // A second of game time is 60 frames, a few microseconds here: far less than the work's half second.
        Assert.True(settle ? host.Settle() : host.StepUntil(() => slow!.Handed, 1));
        Assert.True(slow!.Handed);
        Assert.False(host.Engine.OffFrame.IsBusy);
        // With nothing under way game time ends the wait as before.
        Assert.False(host.StepUntil(() => false, 1));

        host.OffFrameTimeout = TimeSpan.FromMilliseconds(100);
        var never = new TaskCompletionSource();
        host.Engine.OffFrame.Add(new OffFrameTask(never.Task));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.False(settle ? host.Settle() : host.StepUntil(() => false, 1));
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.09, 20);
        never.SetResult();
    }

    /// <summary>Starts half a second of real work, and takes its result in a later frame.</summary>
    private sealed class Slow : Behaviour
    {
        private Task? work;

        public bool Handed { get; private set; }

        protected internal override void Start()
        {
            work = Task.Delay(500);
            Engine.OffFrame.Add(new WorkAndResult(this));
        }

        protected internal override void Update()
        {
            if (work is { IsCompleted: true } && !Handed)
            {
                Handed = true;
            }
        }

        private sealed class WorkAndResult(Slow owner) : IOffFrameWork
        {
            public bool IsBusy => !owner.Handed;

            public bool WaitRunning(TimeSpan timeout) => owner.work!.Wait(timeout);
        }
    }
}

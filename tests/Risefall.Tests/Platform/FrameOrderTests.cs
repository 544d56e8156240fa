using System.Collections;
using Risefall.Platform;

namespace Risefall.Tests.Platform;

public sealed class FrameOrderTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public void Dispose() => host.Dispose();

    private sealed class Probe : Behaviour
    {
        public List<string> Events { get; } = new();

        protected internal override void Update() => Events.Add($"update {Clock.FrameCount}");
    }

    [Fact]
    public void TweenAndWaitOfTheSameLengthFinishInTheSameFrameTweenFirst()
    {
        var go = new GameObject(host.Engine, "probe");
        var probe = go.AddComponent<Probe>();
        host.Step();
        var events = new List<string>();
        host.Engine.Tweens.MoveY(go.Transform, 1f, 0.3f).OnComplete(() => events.Add($"tween {host.Clock.FrameCount}"));
        probe.StartRoutine(Wait());
        host.Advance(0.3);
        Assert.Equal(new[] { $"tween {host.Clock.FrameCount}", $"wait {host.Clock.FrameCount}" }, events);
        Assert.Equal(1f, go.Transform.Position.Y);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.3f);
            events.Add($"wait {host.Clock.FrameCount}");
        }
    }
}

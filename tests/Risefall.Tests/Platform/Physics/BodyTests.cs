/*
 * Checks fixed-step physics: how many fixed steps a stretch of scaled time gives, and how gravity,
 * force and torque move a body. The tests choose the frame length and advance the host by hand, so
 * the expected values follow from arithmetic and not from real time.
 */
using System.Numerics;
using Risefall.Platform;

namespace Risefall.Tests.Platform.Physics;

public sealed class BodyTests
{
    /// <summary>Fixed steps of 0.02 s, however the frames cut the time, and only on scaled time.</summary>
    [Theory]
    [InlineData(1.0 / 60, 1f, 50)]
    [InlineData(0.05, 1f, 50)]
    [InlineData(0.1, 1f, 50)]
    [InlineData(1.0 / 30, 1f, 50)]
    [InlineData(1.0 / 60, 0.5f, 25)]
    [InlineData(1.0 / 60, 0f, 0)]
    public void FixedStepsFollowScaledTime(double frame, float timeScale, int steps)
    {
        using var host = EngineHost.Start(new EngineHostOptions { FrameSeconds = frame });
        var probe = host.AddProbe("probe");
        // The first frame is stepped and its events are cleared, so only the measured second
        // counts. At half time scale that is 0.5 / 0.02 = 25 steps.
        host.Step();
        probe.Events.Clear();
        probe.LogUpdates = true;
        host.Clock.TimeScale = timeScale;
        host.Advance(1.0);
        Assert.Equal(steps, probe.Events.Count(e => e == "fixed"));
    }

    [Fact]
    public void ABodyFallsUnderGravityAndTakesImpulses()
    {
        using var host = EngineHost.Start(new EngineHostOptions { FrameSeconds = 0.02 });
        var go = new GameObject(host.Engine, "falling");
        go.Transform.Position = new Vector3(500, 0, 0);
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 2;
        body.Mass = 2;
        // The force acts as an impulse: 4 / mass 2 gives a velocity of 2 at once, which carries x
        // from 500 to 502 in 50 steps of 0.02 s.
        body.AddForce(new Vector2(4, 0));
        body.AddTorque(90);
        host.Step(50);
        Assert.Equal(-9.81f * 2, body.Velocity.Y, 3);
        Assert.Equal(2f, body.Velocity.X, 5);
        Assert.Equal(502f, go.Transform.Position.X, 3);
        // Semi-implicit steps: the fall is the sum of 50 step velocities, a little more than g t^2 / 2.
        Assert.Equal(-9.81f * 2 * 0.02f * 0.02f * (50 * 51 / 2), go.Transform.Position.Y, 2);
        Assert.Equal(45f, go.Transform.RotationZ, 3);
        body.Simulated = false;
        var y = go.Transform.Position.Y;
        host.Step(10);
        Assert.Equal(y, go.Transform.Position.Y);
    }
}

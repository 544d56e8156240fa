using System.Numerics;
using Risefall.Platform;

namespace Risefall.Tests.Platform.Timing;

public sealed class TweenTests
{
    public static TheoryData<string, double> KindsAndFrames()
    {
        var data = new TheoryData<string, double>();
        foreach (var kind in new[] { "move", "moveY linear", "moveY outQuad", "moveY curve", "fade sprite", "fade image", "fade group" })
        {
            // A 0.3 second tween takes 18, 5, 10 and 1 of these frames: 0.3 / 0.07 is 4.29 and 0.3
            // / 0.033 is 9.09, both rounded up, while 0.5 passes the end in one step.
            foreach (var frame in new[] { 1.0 / 60, 0.07, 0.033, 0.5 })
            {
                data.Add(kind, frame);
            }
        }
        return data;
    }

    /// <summary>Whatever the frame steps, a tween ends on exactly its end value, on the first frame its time
    /// is reached, and completes once.</summary>
    [Theory]
    [MemberData(nameof(KindsAndFrames))]
    public void ATweenEndsOnItsExactEndValue(string kind, double frame)
    {
        using var host = EngineHost.Start(new EngineHostOptions { FrameSeconds = frame });
        host.Step(3);
        var go = new GameObject(host.Engine, "target");
        go.Transform.Position = new Vector3(1.1f, 2.3f, 0);
        var sprite = go.AddComponent<SpriteRenderer>();
        var image = go.AddComponent<Image>();
        var group = go.AddComponent<CanvasGroup>();
        var tweens = host.Engine.Tweens;
        // With a start slope of 3 and a flat end the segment is 1 - (1 - t)^3, which climbs
        // without passing 1, so no early frame lands on the end value.
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 3), new Keyframe(1, 1, 0, 0));
        const float d = 0.3f;
        Func<float> read;
        float end;
        Tween tween;
        switch (kind)
        {
            case "move":
                tween = tweens.Move(go.Transform, new Vector3(-3.7f, 9.1f, 0), d);
                // Adding both axes lets one float stand for the whole move; it runs from 3.4 to
                // 5.4, so start and end stay distinct.
                read = () => go.Transform.Position.X + go.Transform.Position.Y;
                end = -3.7f + 9.1f;
                break;
            case "moveY linear":
            case "moveY outQuad":
            case "moveY curve":
                tween = tweens.MoveY(go.Transform, -0.7f, d);
                if (kind.EndsWith("outQuad", StringComparison.Ordinal))
                {
                    tween.SetEase(Ease.OutQuad);
                }
                else if (kind.EndsWith("curve", StringComparison.Ordinal))
                {
                    tween.SetEase(curve);
                }
                read = () => go.Transform.Position.Y;
                end = -0.7f;
                break;
            case "fade sprite":
                tween = tweens.Fade(sprite, 0.13f, d);
                read = () => sprite.Color.A;
                end = 0.13f;
                break;
            case "fade image":
                tween = tweens.Fade(image, 0f, d);
                read = () => image.Color.A;
                end = 0f;
                break;
            default:
                tween = tweens.Fade(group, 0.37f, d);
                read = () => group.Alpha;
                end = 0.37f;
                break;
        }
        var completions = new List<long>();
        tween.OnComplete(() => completions.Add(host.Clock.FrameCount));
        var start = host.Clock.FrameCount;
        // 0.3f is slightly above 0.3, so at 1/60 the quotient is about 18.0000007 and would round
        // up to 19; taking off 1e-6 first keeps it at 18.
        var expectedFrames = (int)Math.Ceiling(d / frame - 1e-6);
        host.Step(expectedFrames - 1);
        // With the 0.5 second frame no step has run yet, so there is no frame before the last to
        // look at.
        if (expectedFrames > 1)
        {
            Assert.NotEqual(end, read());
            Assert.Empty(completions);
        }
        host.Step();
        Assert.Equal(end, read());
        // Comparing the whole list checks both the frame of the callback and that it ran once.
        Assert.Equal(new[] { start + expectedFrames }, completions);
        Assert.False(tween.IsRunning);
        host.Step(5);
        Assert.Equal(end, read());
        Assert.Single(completions);
        // The x of a height tween is left alone.
        if (kind.StartsWith("moveY", StringComparison.Ordinal))
        {
            Assert.Equal(1.1f, go.Transform.Position.X);
        }
    }

    /// <summary>
    /// OutQuad is 1 - (1 - t)^2: 0.75 at a half, 0.4375 at a quarter. With 0.05 second frames those
    /// points fall after 4 and 2 whole frames of the 0.4 second tween.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    public void HalfwayValuesFollowTheEase(Ease ease, float at, float expected)
    {
        using var host = EngineHost.Start(new EngineHostOptions { FrameSeconds = 0.05 });
        var go = new GameObject(host.Engine, "target");
        host.Engine.Tweens.MoveY(go.Transform, 10f, 0.4f).SetEase(ease);
        host.Advance(0.4 * at);
        Assert.Equal(expected * 10f, go.Transform.Position.Y, 3);
    }

    [Fact]
    public void ACurveEaseIsEvaluatedAsHermite()
    {
        // With flat ends, the Hermite segment from 0 to 1 gives 3t^2 - 2t^3: 0.15625 at a quarter.
        var curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.15625f, curve.Evaluate(0.25f), 5);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
        // Tangents of 1 at both ends make the straight line.
        var straight = AnimationCurve.Linear(0, 0, 1, 1);
        Assert.Equal(0.3f, straight.Evaluate(0.3f), 5);
        // Outside its keys the curve holds its end values.
        Assert.Equal(1f, curve.Evaluate(2f));
        Assert.Equal(0f, curve.Evaluate(-1f));
        // Tangents are slopes per unit of time: midway the out-tangent adds (t^3 - 2t^2 + t) * length * slope.
        var wide = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(2, 0, 0, 0));
        // Time 1 is halfway through a segment of length 2, so t is 0.5 and the factor is 0.125 -
        // 0.5 + 0.5 = 0.125; times 2 and 2 gives 0.5.
        Assert.Equal(0.125f * 2 * 2, wide.Evaluate(1f), 5);
    }

    /// <summary>Keys given out of order are taken by time; two keys at one time keep the order given, so the
    /// curve steps there from the first one's value to the second's; the caller's array is left as it was.</summary>
    [Fact]
    public void ACurveTakesItsKeysByTimeAndKeepsTiesInTheirOrder()
    {
        var given = new[] { new Keyframe(2, 4), new Keyframe(1, 1), new Keyframe(1, 3), new Keyframe(0, 0) };
        var curve = new AnimationCurve(given);
        Assert.Equal(new[] { new Keyframe(0, 0), new Keyframe(1, 1), new Keyframe(1, 3), new Keyframe(2, 4) }, curve.Keys);
        Assert.Equal(new Keyframe(2, 4), given[0]);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
        Assert.Equal(3.5f, curve.Evaluate(1.5f), 5);
    }

    [Fact]
    public void TweensStandStillAtTimeScaleZero()
    {
        using var host = EngineHost.Start();
        var go = new GameObject(host.Engine, "target");
        var done = false;
        host.Engine.Tweens.MoveY(go.Transform, 1f, 0.3f).OnComplete(() => done = true);
        host.Step(6);
        var halfway = go.Transform.Position.Y;
        host.Clock.TimeScale = 0;
        host.Step(60);
        Assert.Equal(halfway, go.Transform.Position.Y);
        Assert.False(done);
        host.Clock.TimeScale = 1;
        // The tween needs 18 frames and 6 passed before the freeze, so 12 are left if the 60
        // frozen ones added nothing.
        Assert.Equal(12, host.FramesUntil(() => done, 20));
        Assert.Equal(1f, go.Transform.Position.Y);
    }

    [Theory]
    [InlineData("kill")]
    [InlineData("destroy target")]
    public void AStoppedTweenStaysWhereItIsAndDoesNotComplete(string how)
    {
        using var host = EngineHost.Start();
        var go = new GameObject(host.Engine, "target");
        var done = false;
        var tween = host.Engine.Tweens.MoveY(go.Transform, 1f, 0.3f).OnComplete(() => done = true);
        host.Step(6);
        if (how == "kill")
        {
            tween.Kill();
        }
        else
        {
            // The object lives to the end of this frame, so the tween moves it once more.
            host.Engine.Destroy(go);
            host.Step();
        }
        // Read after the branch, so the last move of a destroyed target is already in the value;
        // the next 30 frames outlast what was left of the tween.
        var y = go.Transform.Position.Y;
        host.Step(30);
        Assert.False(done);
        Assert.False(tween.IsRunning);
        Assert.Equal(y, go.Transform.Position.Y);
    }
}

/*
 * Checks UIAnimation, a component that moves one property of a UI element from a start to an end
 * value over a duration. Tests build an element under the host's canvas, make an animation through
 * a static factory or AddComponent, call Play and step the host, then compare the element with
 * values worked out from the frame count. A frame is 1/60 s, so 0.2 s is 12 steps and 0.5 s is 30.
 * Play has to come before the steps, except where playOnStart is set.
 */
using System.Numerics;
using Risefall.Platform;
using Risefall.UI;
using Anim = Risefall.UI.UIAnimation;

namespace Risefall.Tests.UI;

public sealed class UIAnimationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the engine, clock and log
    /// start fresh every time and Dispose ends them.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Relies on the host having a "Canvas" object to parent to. The four numbers differ from one
    /// another, so an animation that touched the wrong property would show up in the asserts.
    /// </summary>
    private RectTransform Element(string name = "Element")
    {
        var go = new GameObject(host.Engine, name);
        go.Transform.SetParent(host.Engine.Find("Canvas")!.Transform, keepWorld: false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(10, 20);
        rect.SizeDelta = new Vector2(100, 50);
        return rect;
    }

    /// <summary>
    /// Gives the theory one way to look at whichever property was animated. Alpha needs a
    /// CanvasGroup already on the object, and a type with no arm here throws.
    /// </summary>
    private static float Read(RectTransform r, Anim.Type type) => type switch
    {
        Anim.Type.PositionX => r.AnchoredPosition.X,
        Anim.Type.PositionY => r.AnchoredPosition.Y,
        Anim.Type.ScaleX => r.Transform.LocalScale.X,
        Anim.Type.ScaleY => r.Transform.LocalScale.Y,
        Anim.Type.RotationZ => r.Transform.LocalRotationZ,
        Anim.Type.Width => r.SizeDelta.X,
        Anim.Type.Height => r.SizeDelta.Y,
        Anim.Type.Alpha => r.GameObject.GetComponent<CanvasGroup>()!.Alpha,
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    [Theory]
    [InlineData(Anim.Type.PositionX, 10f, 30f)]
    [InlineData(Anim.Type.PositionY, 20f, -20f)]
    [InlineData(Anim.Type.ScaleX, 1f, 1.12f)]
    [InlineData(Anim.Type.ScaleY, 1f, 0.5f)]
    [InlineData(Anim.Type.RotationZ, 0f, 90f)]
    [InlineData(Anim.Type.Width, 100f, 300f)]
    [InlineData(Anim.Type.Height, 50f, 0f)]
    [InlineData(Anim.Type.Alpha, 1f, 0f)]
    public void AFactoryAnimationRunsFromTheCurrentValueToItsEndThenRemovesItselfAndReports(Anim.Type type, float current, float to)
    {
        var rect = Element();
        if (type == Anim.Type.Alpha)
        {
            // A group of its own outlives the animation (one the animation adds goes with it).
            rect.GameObject.AddComponent<CanvasGroup>();
        }
        // With the flag true, the 0 passed as the start is not used: Play reads the element's
        // current value into fromValue, which is checked below.
        var a = Anim.CreateAnimation(type, rect.GameObject, true, 0, to, 0.2f);
        GameObject? finished = null;
        var calls = 0;
        a.OnAnimationFinished = go => { finished = go; calls++; };
        Assert.False(a.IsPlaying);
        a.Play();
        Assert.True(a.IsPlaying);
        Assert.Equal(current, a.fromValue);

        // Six of twelve frames is half way, so PositionX going from 10 to 30 reads 20. It is still
        // playing after frame 11 and ends on frame 12.
        host.Step(6);
        Assert.Equal(current + (to - current) * 0.5f, Read(rect, type), 3);
        host.Step(5);
        Assert.True(a.IsPlaying);
        host.Step();
        // No tolerance here: the last frame must land exactly on the end value.
        Assert.Equal(to, Read(rect, type));
        Assert.False(a.IsPlaying);
        Assert.Same(rect.GameObject, finished);
        Assert.Equal(1, calls);
        Assert.False(a.Exists());
        // Further frames show that the removed animation neither writes to the element nor calls
        // back again.
        host.Step(10);
        Assert.Equal(to, Read(rect, type));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TheFormsWithAStartValueStartThereAndAZeroDurationEndsOnItsFirstFrame()
    {
        var rect = Element();
        var a = Anim.Width(rect, 40, 80, 0);
        Assert.False(a.useCurrentFrom);
        a.Play();
        // Play alone writes nothing, so the width is still 100, not the start value 40. The first
        // step then goes straight to 80.
        Assert.Equal(100, rect.SizeDelta.X);
        host.Step();
        Assert.Equal(80, rect.SizeDelta.X);
        Assert.False(a.IsPlaying);

        var b = Anim.PositionX(rect, -50, 50, 1);
        // With this flag Play writes the start value itself, so X is -50 before any step, while Y
        // keeps its 20.
        b.startOnFirstFrame = true;
        b.Play();
        Assert.Equal(-50, rect.AnchoredPosition.X);
        Assert.Equal(20, rect.AnchoredPosition.Y);
    }

    [Fact]
    public void OneComponentPerPropertyWhenMadeFromCode()
    {
        var rect = Element();
        var first = Anim.ScaleX(rect, 1.12f, 0.2f);
        var again = Anim.ScaleX(rect, 1f, 0.3f);
        // The second call finds the existing ScaleX component and overwrites its settings, so a
        // caller still holding the first reference sees the new duration too.
        Assert.Same(first, again);
        Assert.Equal(0.3f, again.duration);
        Assert.True(again.destroyOnFinish);
        var other = Anim.ScaleY(rect, 1.12f, 0.2f);
        Assert.NotSame(first, other);
        Assert.Equal(2, rect.GameObject.Components.OfType<Anim>().Count());
        Assert.Same(first, Anim.GetAnimation(rect.GameObject, Anim.Type.ScaleX));
        Assert.Null(Anim.GetAnimation(rect.GameObject, Anim.Type.Width));
    }

    [Fact]
    public void ReverseGoesBackAndForthForeverEachPassItsDuration()
    {
        var rect = Element();
        var a = Anim.PositionX(rect, 0, 100, 0.5f);
        a.loopType = Anim.LoopType.Reverse;
        a.Play();
        var seen = new List<float>();
        for (var pass = 0; pass < 6; pass++)
        {
            // Fifteen steps are half of a 30-frame pass. The first pass gives 50 and 100, the next
            // 50 and 0, so six passes make three round trips.
            host.Step(15);
            seen.Add(rect.AnchoredPosition.X);
            host.Step(15);
            seen.Add(rect.AnchoredPosition.X);
        }
        Assert.Equal(new float[] { 50, 100, 50, 0, 50, 100, 50, 0, 50, 100, 50, 0 }, seen.Select(v => MathF.Round(v, 2)));
        Assert.True(a.IsPlaying);
        Assert.True(a.Exists());
    }

    [Theory]
    [InlineData(false, new float[] { 50, 100, 50, 100 })]
    [InlineData(true, new float[] { 50, 100, 100, 100 })]
    public void RepeatReplaysTheSameValuesOrHoldsTheEndWhenItReadsItsStartFromTheElement(bool useCurrentFrom, float[] expected)
    {
        var rect = Element();
        // Both cases start from 0, so their first pass is the same. On the second, a start read
        // from the element is already 100 and the value runs from 100 to 100, while a fixed start
        // goes back to 0.
        rect.AnchoredPosition = Vector2.Zero;
        var a = rect.GameObject.AddComponent<Anim>();
        a.type = Anim.Type.PositionX;
        a.loopType = Anim.LoopType.Repeat;
        a.duration = 0.5f;
        a.toValue = 100;
        a.useCurrentFrom = useCurrentFrom;
        a.Play();
        var seen = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            host.Step(15);
            seen.Add(MathF.Round(rect.AnchoredPosition.X, 2));
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void EasingAndCurvesShapeTheProgressAndOnlyColoursAreClamped()
    {
        // Both results fit a cubic: 0.5 cubed is 0.125, and 1 minus that is 0.875.
        Assert.Equal(0.875f, Utilities.EaseOut(0.5f));
        Assert.Equal(0.125f, Utilities.EaseIn(0.5f));
        int x = 1, y = 2;
        Utilities.SwapValue(ref x, ref y);
        Assert.Equal((2, 1), (x, y));

        var rect = Element();
        var a = Anim.PositionX(rect, 0, 100, 1);
        a.style = Anim.Style.EaseOut;
        Assert.Equal(0.875f, a.GetLerpT(0.5f));
        a.style = Anim.Style.EaseIn;
        Assert.Equal(0.125f, a.GetLerpT(0.5f));
        // Time beyond the one-second duration is held at full progress.
        Assert.Equal(1f, a.GetLerpT(3f));
        a.style = Anim.Style.Custom;
        // The curve ends at 1.5, and a numeric value follows it past its end: 0 + 100 × 1.5 = 150.
        a.animationCurve = AnimationCurve.Linear(0, 0, 1, 1.5f);
        Assert.Equal(150f, (float)a.GetValue(a.GetLerpT(1)), 3);

        var image = rect.GameObject.AddComponent<Image>();
        image.Color = Color.Black;
        var c = Anim.Color(image, Color.White, 1);
        c.Play();
        // The start colour is only known after Play, which takes it from the image.
        Assert.Equal(Color.Black, c.fromColor);
        // Progress of 1.5 would overshoot white, but the colour stops there, unlike the 150 above.
        Assert.Equal(Color.White, (Color)c.GetValue(1.5f));
        host.Advance(0.5);
        Assert.Equal(0.5f, image.Color.R, 2);
    }

    [Fact]
    public void AStartDelayHoldsEachPassBack()
    {
        var rect = Element();
        var a = Anim.ScaleX(rect, 1, 2, 0.2f);
        a.startDelay = 0.5f;
        a.Play();
        Assert.False(a.IsPlaying);
        // The delay is 30 frames, and IsPlaying stays false until it is over. Step 30 starts the
        // pass, and 12 more steps finish its 0.2 s.
        host.Step(29);
        Assert.False(a.IsPlaying);
        Assert.Equal(1, rect.Transform.LocalScale.X);
        host.Step();
        Assert.True(a.IsPlaying);
        host.Step(12);
        Assert.Equal(2, rect.Transform.LocalScale.X);
    }

    [Fact]
    public void AGroupIdStartsAndStopsItsAnimationsTogether()
    {
        var rect = Element();
        var go = rect.GameObject;
        // Uses AddComponent directly, so id and the other fields are set by hand and the
        // animations stay on the object until destroyed.
        Anim Add(Anim.Type type, string id)
        {
            var a = go.AddComponent<Anim>();
            a.type = type;
            a.id = id;
            a.duration = 1;
            a.toValue = 10;
            return a;
        }
        var x = Add(Anim.Type.PositionX, "intro");
        var y = Add(Anim.Type.PositionY, "intro");
        var w = Add(Anim.Type.Width, "other");
        Assert.Equal(new[] { x, y }, Anim.GetAnimationsById(go, "intro"));
        Anim.PlayAllById(go, "intro");
        Assert.True(x.IsPlaying && y.IsPlaying);
        Assert.False(w.IsPlaying);
        host.Step(3);
        Anim.StopAllById(go, "intro");
        Assert.False(x.IsPlaying || y.IsPlaying);
        // Stopping leaves the element where it had got to after three frames, neither reset nor
        // moved to the end.
        var held = rect.AnchoredPosition;
        host.Step(10);
        Assert.Equal(held, rect.AnchoredPosition);

        Anim.DestroyAllAnimations(go);
        // A step is run before looking, so the check does not depend on the components vanishing
        // within the call.
        host.Step();
        Assert.Empty(go.Components.OfType<Anim>());
    }

    [Fact]
    public void PlayOnStartStartsByItself()
    {
        var rect = Element();
        var a = rect.GameObject.AddComponent<Anim>();
        a.type = Anim.Type.Height;
        a.duration = 0.1f;
        a.fromValue = 0;
        a.toValue = 10;
        a.playOnStart = true;
        // 0.1 s is 6 frames; the seventh leaves room for the component to start by itself, since
        // nothing here calls Play.
        host.Step(7);
        Assert.Equal(10, rect.SizeDelta.Y);
    }

    [Fact]
    public void AMissingPartIsLoggedAndLeavesTheElementAsItWas()
    {
        // Has no RectTransform or Graphic, so both animations below log an error naming the
        // missing part and do not start, and Play does not throw.
        var bare = new GameObject(host.Engine, "Bare");
        var a = Anim.CreateAnimation(Anim.Type.PositionX, bare, false, 0, 5, 0.1f);
        a.Play();
        Assert.False(a.IsPlaying);
        Assert.Contains(host.Log, l => l.StartsWith("ERROR [UIAnimation] Cannot play PositionX animation on Bare", StringComparison.Ordinal) && l.Contains("RectTransform"));
        var c = Anim.CreateColorAnimation(bare, true, Color.White, Color.Black, 0.1f);
        c.Play();
        Assert.False(c.IsPlaying);
        Assert.Contains(host.Log, l => l.Contains("Cannot play Color animation on Bare") && l.Contains("Graphic"));

        // Opacity brings its own canvas group, which lets clicks through, and takes it away again.
        var fade = Anim.Alpha(bare, 0, 0.1f);
        fade.Play();
        // Kept in a local while the fade runs, so that its removal can be checked afterwards.
        var group = bare.GetComponent<CanvasGroup>()!;
        Assert.True(fade.canvasGroupAdded);
        Assert.False(group.BlocksRaycasts);
        host.Step(7);
        Assert.False(fade.Exists());
        Assert.False(group.Exists());

        var broken = bare.AddComponent<Anim>();
        broken.type = Anim.Type.Alpha;
        // Setting a value without Play adds no canvas group, and the fade has already taken its
        // own away, so this only logs. Running it before the fade had ended would find a group.
        broken.SetValue(0.5f);
        Assert.Contains("ERROR Canvas Group Null: Bare", host.Log);
    }
}

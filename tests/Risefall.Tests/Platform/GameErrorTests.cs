/*
 * Checks that an exception thrown by game code is contained, reported once and then rethrown by
 * the host. The theory runs once per place of throwing: Faulty throws from the hook named in
 * Where, while the switch or the listener branch sets up the other cases. A healthy probe and an
 * end-of-frame routine show that the rest of the frame ran. Three more steps at the end tell a
 * fault that repeats from one that does not.
 */
using System.Collections;
using System.Numerics;
using Risefall.Platform;

namespace Risefall.Tests.Platform;

public sealed class GameErrorTests
{
    private sealed class Faulty : Behaviour
    {
        public string Where { get; set; } = "";

        private void Throw(string hook)
        {
            if (hook == Where)
            {
                throw new ArithmeticException("boom in " + hook);
            }
        }

        protected internal override void Start() => Throw("start");

        protected internal override void Update() => Throw("update");

        protected internal override void FixedUpdate() => Throw("fixed");

        protected internal override void OnDestroy() => Throw("destroy");
    }

    /// <summary>Game code that throws is logged and the frame goes on (another behaviour still updates, later
    /// steps still run); the headless host then fails the step with the exception inside.</summary>
    [Theory]
    [InlineData("start")]
    [InlineData("update")]
    [InlineData("fixed")]
    [InlineData("destroy")]
    [InlineData("routine")]
    [InlineData("tween")]
    [InlineData("completion")]
    [InlineData("listener")]
    public void OneFaultDoesNotStopTheFrame(string where)
    {
        // A frame of exactly one fixed step makes a single Step run both FixedUpdate and Update,
        // which the checks for "fixed" and "update" and the count of 3 at the end depend on.
        using var host = EngineHost.Start(new EngineHostOptions { FrameSeconds = GameClock.FixedStep });
        var faulty = new GameObject(host.Engine, "faulty").AddComponent<Faulty>();
        faulty.Where = where;
        var after = host.AddProbe("after");
        after.LogUpdates = true;
        var endOfFrame = 0;
        after.StartRoutine(EveryEndOfFrame());
        var clicks = new List<string>();
        var button = host.TopCanvas().AddButton("TestButton", Vector2.Zero, clicks);
        switch (where)
        {
            // Destroy is deferred, so OnDestroy throws inside the step below and not here.
            case "destroy": host.Engine.Destroy(faulty.GameObject); break;
            case "routine": faulty.StartRoutine(ThrowNextFrame()); break;
            case "tween": host.Engine.Tweens.To(null, 1f, _ => throw new ArithmeticException("boom")); break;
            // OnComplete is attached after To has returned, so even a tween of zero length has to
            // finish inside the next step for this to throw there.
            case "completion": host.Engine.Tweens.To(null, 0f, _ => { }).OnComplete(() => throw new ArithmeticException("boom")); break;
        }

        Exception error;
        if (where == "listener")
        {
            // Only "second" may end up in clicks, so whatever the button already calls is taken
            // off first.
            button.RemoveAllListeners();
            button.AddListener(() => throw new ArithmeticException("boom"));
            button.AddListener(() => clicks.Add("second"));
            error = Assert.Throws<InvalidOperationException>(() => host.Click("TestButton"));
            Assert.Equal(new[] { "second" }, clicks);
        }
        else
        {
            error = Assert.Throws<InvalidOperationException>(() => host.Step());
            Assert.Contains("update", after.Events);
            Assert.Contains("fixed", after.Events);
            Assert.Equal(1, endOfFrame);
        }
        Assert.IsType<ArithmeticException>(error.InnerException);
        Assert.Single(host.Log, l => l.StartsWith("ERROR", StringComparison.Ordinal));

        // Once reported, the game runs on; a fault of every frame is logged every frame, as on the desktop.
        var everyFrame = where is "update" or "fixed";
        // The update and fixed hooks throw again on each step, so Step(3) would fail unless
        // throwing is off. For the other cases it stays on, and a new error would fail the test.
        host.ThrowOnGameErrors = !everyFrame;
        var count = host.Engine.ErrorCount;
        host.Step(3);
        Assert.Equal(count + (everyFrame ? 3 : 0), host.Engine.ErrorCount);

        IEnumerator EveryEndOfFrame()
        {
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                endOfFrame++;
            }
        }

        IEnumerator ThrowNextFrame()
        {
            // The first yield moves the throw out of StartRoutine and into the step that resumes
            // the routine.
            yield return null;
            throw new ArithmeticException("boom");
        }
    }
}

/*
 * Tests the small display components on a headless host: the underline under a text, the timer
 * that removes or hides an object, and the pulsing alpha of a sprite. Each test adds a component
 * to an object, steps the host's clock and looks at the result, so the number of frames is part of
 * what is checked. The last test makes sure that the game's own objects carry these components.
 */
using System.Numerics;
using Risefall.Content.Effects;
using Risefall.Game.Boosters;
using Risefall.Platform;
using Risefall.UI;

namespace Risefall.Tests.UI;

public sealed class DisplayComponentsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case has its own host
    /// and disposes it afterwards.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();

    public void Dispose() => host.Dispose();

    // Every character is one unit wide, except the line character, whose width the test sets.
    private sealed class FixedMeasure(float lineWidth) : ITextMeasure
    {
        public float Measure(string text, float fontSize, bool bold) =>
            text.Sum(c => c is '_' or '-' ? lineWidth : 1f);
    }

    private TextLabel Text(string text)
    {
        // On the popup canvas, over the main menu.
        var go = new GameObject(host.Engine, "Link");
        go.Transform.SetParent(host.Engine.Find("PopupCanvas")!.Transform, keepWorld: false);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(300, 60);
        rect.AnchoredPosition = new Vector2(40, -20);
        var label = go.AddComponent<TextLabel>();
        label.Text = text;
        return label;
    }

    [Theory]
    // The line character as wide as the text: one of it. 4.5 and 5.5 widths round halves to even.
    [InlineData("abcd", 4f, "_")]
    [InlineData("abcd", 1f, "____")]
    [InlineData("abcdefghi", 2f, "____")]
    [InlineData("abcdefghijk", 2f, "______")]
    public void TheUnderlineRepeatsItsCharacterAcrossTheTextsWidth(string text, float lineWidth, string expected)
    {
        // The measure has to be in place before the step, since the underline's length is worked
        // out from the text's width divided by the character's width.
        host.Engine.TextMeasure = new FixedMeasure(lineWidth);
        var label = Text(text);
        var underline = label.GameObject.AddComponent<TextUnderline>();
        underline.linkText = label;
        host.Step();

        var copy = label.Transform.Find(TextUnderline.UnderlineName)!.GameObject;
        Assert.Equal(expected, copy.GetComponent<TextLabel>()!.Text);
        var rect = copy.GetComponent<RectTransform>()!;
        // Anchors from corner to corner with zero offsets make the copy follow its parent's size,
        // which the equal screen rectangles below confirm.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (rect.AnchorMin, rect.AnchorMax, rect.OffsetMin, rect.OffsetMax));
        Assert.Equal(host.Engine.Ui.ScreenRect(label.GameObject.GetComponent<RectTransform>()!), host.Engine.Ui.ScreenRect(rect));
        // The copy carries the component too, but does not underline itself again; no button without a handler.
        Assert.False(copy.GetComponent<TextUnderline>()!.autoLink);
        // Further frames must not add a second copy, nor a copy beneath the copy.
        host.Step(3);
        Assert.Single(label.GameObject.GetComponentsInChildren<TextLabel>(), l => l.GameObject.Name == TextUnderline.UnderlineName);
        Assert.Null(label.GameObject.GetComponent<Button>());
    }

    [Fact]
    public void ALinkIsAClickableTextAndTheCentreLineIsADash()
    {
        var label = Text("Privacy");
        var underline = label.GameObject.AddComponent<TextUnderline>();
        underline.underLineType = UnderLineType.Center;
        // Switched off before the first step, so the link comes from the explicit CreateLink
        // calls.
        underline.autoLink = false;
        host.Step();
        Assert.Equal("-", underline.underLineText);
        var clicks = 0;
        underline.CreateLink(label, () => clicks++);
        // A call without a label is ignored; the single click counted below shows that its handler
        // was not attached to the link either.
        underline.CreateLink(null, () => clicks++);
        Assert.Equal("-------", label.Transform.Find(TextUnderline.UnderlineName)!.GameObject.GetComponent<TextLabel>()!.Text);
        Assert.True(host.Click("Link"));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void DestroyByTimeRemovesItsObjectThreeSecondsAfterItsFirstFrame()
    {
        var go = new GameObject(host.Engine, "Timed");
        var timer = go.AddComponent<DestroyByTime>();
        Assert.Equal(3, timer.destroyTime);
        host.Step();
        // Taken after the first step because the three seconds count from the object's first
        // frame, not from when the component was added.
        var firstFrame = host.Clock.Time;
        host.StepUntil(() => !go.Exists(), 10);
        Assert.Equal(3, host.Clock.Time - firstFrame, 3);
    }

    [Fact]
    public void DestroyByTimeCanHideInsteadAndCountsAgainOnceShown()
    {
        var go = new GameObject(host.Engine, "Timed");
        var timer = go.AddComponent<DestroyByTime>();
        timer.hideObject = true;
        timer.SetTime(0.5f);
        // The limit is 0.5 seconds: at 0.45 the object is still shown, at 0.55 it is hidden and
        // the elapsed time is back at zero.
        host.Advance(0.45);
        Assert.True(go.ActiveSelf);
        host.Advance(0.1);
        Assert.False(go.ActiveSelf);
        Assert.Equal(0, timer.elapsedTime);
        // Time spent hidden does not count. If it did, these two seconds would hide the object
        // soon after it is shown again, and the check at 0.45 would fail.
        host.Advance(2);
        go.SetActive(true);
        host.Advance(0.45);
        Assert.True(go.ActiveSelf);
        host.Advance(0.1);
        Assert.False(go.ActiveSelf);
        Assert.True(go.Exists());
    }

    [Fact]
    public void FadeAlphaReplaysItsCurveEverySecondOnTheSpritesOwnColour()
    {
        var go = new GameObject(host.Engine, "Pulse");
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Color = new Color(0.2f, 0.4f, 0.6f, 1);
        host.Step();
        var fade = go.AddComponent<FadeAlpha>();
        fade.fadeCurve = AnimationCurve.Linear(0, 0, 1, 1);
        // The base colour is taken as soon as the component is added, before any frame, so the
        // sprite's colour has to be set first.
        Assert.Equal(renderer.Color, fade._color);
        host.Step();
        var alphas = new List<float>();
        for (var i = 0; i < 150; i++)
        {
            host.Step();
            alphas.Add(renderer.Color.A);
        }
        // 1/60 more each frame; back to 0 on the frame a second is reached.
        Assert.Equal(31 / 60f, alphas[29], 3);
        Assert.Equal(0, alphas[58], 3);
        Assert.Equal(0, alphas[118], 3);
        Assert.Equal(30 / 60f, alphas[88], 3);
        // The highest value is 59/60, about 0.983, because the frame that completes the second
        // already shows the start of the curve.
        Assert.InRange(alphas.Max(), 0.95f, 1f);
        Assert.Equal((0.2f, 0.4f, 0.6f), (renderer.Color.R, renderer.Color.G, renderer.Color.B));
    }

    [Fact]
    public void TheSceneUsesThem()
    {
        var frame = BoosterController.instance!.boardBoosterSelectedBlock!;
        Assert.NotNull(frame.GetComponent<FadeAlpha>()!.fadeCurve);
        // The frame pulses through FadeAlpha alone; a ClipAnimator beside it is ruled out.
        Assert.Null(frame.GetComponent<ClipAnimator>());
        var text = ComboEffects.FlyingText().Instantiate(host.Engine, Vector3.Zero);
        Assert.Equal(ComboEffects.FlyingTextLifetime, text.GetComponent<DestroyByTime>()!.destroyTime);
    }
}

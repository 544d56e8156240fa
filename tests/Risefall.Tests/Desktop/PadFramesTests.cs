/*
 * Plays pad states with made-up clock times into a PadFrames and checks the presses it reports. A
 * press is a change from the state before, so most tests first pass an idle pad to compare with.
 * The times drive the stick's repeats, which lets the tests check them without waiting.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Risefall.Desktop;
using Risefall.Platform;

namespace Risefall.Tests.Desktop;

public sealed class PadFramesTests
{
    /// <summary>
    /// The default state counts as not connected, while one built by Pad() is a connected pad with
    /// nothing pressed.
    /// </summary>
    private static readonly GamePadState None = GamePadState.Default;

    private readonly PadFrames frames = new();

    private static GamePadState Pad(Buttons buttons = 0, float x = 0, float y = 0, float leftTrigger = 0) =>
        new(new Vector2(x, y), Vector2.Zero, leftTrigger, 0, buttons);

    private IReadOnlyList<PadButton> Next(double now, params GamePadState[] pads) => frames.Next(true, pads, now);

    [Fact]
    public void AButtonPressesOnceWhenItGoesDownOnAnyPadAndNotWhenHeldAtPlugIn()
    {
        // Held while plugged in: the first state is where the pad stands, not a press.
        Assert.Empty(Next(0, Pad(Buttons.A)));
        Assert.True(frames.Found);
        Assert.Empty(Next(0.1, Pad(Buttons.A)));
        Assert.Empty(Next(0.2, Pad()));
        Assert.Equal([PadButton.A], Next(0.3, Pad(Buttons.A)));
        Assert.Empty(Next(0.4, Pad(Buttons.A)));
        // A second pad's buttons count too, and the D-pad, the shoulders and a trigger past half way.
        Assert.Empty(Next(0.5, Pad(), Pad()));
        // The comparison is ordered, so it also fixes the order of the list, whatever the order of
        // the flags.
        Assert.Equal([PadButton.LeftShoulder, PadButton.LeftTrigger, PadButton.DPadUp],
            Next(0.6, Pad(), Pad(Buttons.LeftShoulder | Buttons.DPadUp, leftTrigger: 0.8f)));
    }

    [Theory]
    [InlineData(0f, 0.9f, PadButton.StickUp)]
    [InlineData(0f, -0.9f, PadButton.StickDown)]
    [InlineData(-0.9f, 0f, PadButton.StickLeft)]
    [InlineData(0.9f, 0f, PadButton.StickRight)]
    public void TheStickPressesPastHalfWayAndRepeatsWhileHeld(float x, float y, PadButton expected)
    {
        Next(0, Pad());
        // 0.9 * 0.4 is 0.36, short of half way, so nothing is pressed yet.
        Assert.Empty(Next(0.1, Pad(x: x * 0.4f, y: y * 0.4f)));
        Assert.Equal([expected], Next(0.2, Pad(x: x, y: y)));
        // The delay runs from the press at 0.2: nothing 0.01 before it ends, one repeat when it
        // ends, then one more after RepeatEvery.
        Assert.Empty(Next(0.2 + PadFrames.RepeatDelay - 0.01, Pad(x: x, y: y)));
        Assert.Equal([expected], Next(0.2 + PadFrames.RepeatDelay, Pad(x: x, y: y)));
        Assert.Empty(Next(0.2 + PadFrames.RepeatDelay + 0.05, Pad(x: x, y: y)));
        Assert.Equal([expected], Next(0.2 + PadFrames.RepeatDelay + PadFrames.RepeatEvery, Pad(x: x, y: y)));
    }

    [Fact]
    public void APadUnpluggedIsReportedOnceAndForgetsWhatItHeld()
    {
        Next(0, Pad());
        Next(0.1, Pad(Buttons.B));
        Assert.Empty(Next(0.2, None));
        Assert.True(frames.Lost);
        // Lost holds for one Next only; a pad that stays away is not reported again.
        Assert.Empty(Next(0.3, None));
        Assert.False(frames.Lost);
        // Plugged in again with B still held: no press until it goes down again.
        Assert.Empty(Next(0.4, Pad(Buttons.B)));
        Assert.Empty(Next(0.5, Pad()));
        Assert.Equal([PadButton.B], Next(0.6, Pad(Buttons.B)));
    }

    [Fact]
    public void AnInactiveWindowTakesNoPressButFollowsThePad()
    {
        Next(0, Pad());
        Assert.Empty(frames.Next(false, [Pad(Buttons.Start)], 0.1));
        // Start went down while the window was inactive and that state was remembered, so holding
        // it now is no change and no press.
        Assert.Empty(Next(0.2, Pad(Buttons.Start)));
    }
}

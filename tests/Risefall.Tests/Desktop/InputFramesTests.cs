/*
 * Feeds hand-made key and button events, frame by frame, into an InputFrames and checks the
 * FrameInput that comes back. Next takes whether the window is active, the key events, the button
 * events (or null), the pointer position and whether the button is down now. The test runner
 * builds a new instance for each case, so nothing is held at the start; within a test, held keys
 * and the held button carry over from call to call, so the order of calls matters. The screenshot
 * and fullscreen requests are read from the InputFrames itself and change with each Next.
 */
using System.Numerics;
using Risefall.Desktop;
using Risefall.Platform;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Risefall.Tests.Desktop;

public sealed class InputFramesTests
{
    private static readonly (XnaKeys, bool)[] NoKeys = [];
    private static readonly Vector2 Here = new(10, 20);
    private static readonly Vector2 There = new(30, 40);

    private readonly InputFrames frames = new();

    /// <summary>
    /// The polled position is There and the polled button is up, so a test that expects Here or a
    /// held button proves that the events decided.
    /// </summary>
    private FrameInput Buttons(params (bool Down, Vector2 At)[] events) => frames.Next(true, NoKeys, events, There, false);

    private FrameInput Keys(params (XnaKeys, bool)[] keys) => frames.Next(true, keys, [], Here, false);

    [Fact]
    public void ATapBetweenTwoFramesIsAPressAndAReleaseInOneFrameWhereItHappened()
    {
        var f = Buttons((true, Here), (false, Here));
        Assert.True(f.PointerPressed);
        Assert.True(f.PointerReleased);
        Assert.False(f.PointerHeld);
        Assert.Equal(Here, f.PointerPosition);
    }

    [Fact]
    public void ADragIsHeldOverFramesAndFollowsThePointer()
    {
        var press = Buttons((true, Here));
        // An empty event list keeps the button held without a second press, and the position comes
        // from the polled There.
        var hold = frames.Next(true, NoKeys, [], There, true);
        var release = Buttons((false, There));
        Assert.Equal((true, true, false), (press.PointerPressed, press.PointerHeld, press.PointerReleased));
        Assert.Equal((false, true, false), (hold.PointerPressed, hold.PointerHeld, hold.PointerReleased));
        Assert.Equal(There, hold.PointerPosition);
        Assert.Equal((false, false, true), (release.PointerPressed, release.PointerHeld, release.PointerReleased));
    }

    [Fact]
    public void LosingTheWindowLetsGoOfADragOnceAndPassesNothingElse()
    {
        Buttons((true, Here));
        // The release is expected at Here, the last place seen while active, although both the
        // event and the poll say There.
        var lost = frames.Next(false, [(XnaKeys.Escape, true), (XnaKeys.Escape, false)], [(false, There)], There, false);
        var after = frames.Next(false, NoKeys, [], There, false);
        Assert.True(lost.PointerReleased);
        Assert.Equal(Here, lost.PointerPosition);
        Assert.Empty(lost.KeysReleased);
        Assert.False(after.PointerReleased);
        Assert.False(after.PointerHeld);
    }

    [Fact]
    public void WithoutEventsTheButtonIsPolled()
    {
        // Null, unlike an empty list, makes the last argument decide: up to down is a press, down
        // to down a hold, down to up a release.
        var press = frames.Next(true, NoKeys, null, Here, true);
        var hold = frames.Next(true, NoKeys, null, There, true);
        var release = frames.Next(true, NoKeys, null, There, false);
        Assert.True(press.PointerPressed);
        Assert.True(hold.PointerHeld && !hold.PointerPressed);
        Assert.True(release.PointerReleased);
    }

    [Fact]
    public void KeysCountWhenReleasedAndRepeatsActOnce()
    {
        var f = Keys((XnaKeys.F12, true), (XnaKeys.F12, true), (XnaKeys.Escape, true), (XnaKeys.Escape, false));
        Assert.True(frames.Screenshot);
        Assert.Equal(new[] { Key.Escape }, f.KeysReleased);
        // The release of F12 comes a frame later: it reaches the game as a released key but asks
        // for no second screenshot.
        var next = Keys((XnaKeys.F12, false));
        Assert.False(frames.Screenshot);
        Assert.Equal(new[] { Key.F12 }, next.KeysReleased);
    }

    [Theory]
    [InlineData(XnaKeys.LeftAlt)]
    [InlineData(XnaKeys.RightAlt)]
    public void AltEnterTogglesFullscreenAndKeepsItsEnterFromTheGame(XnaKeys alt)
    {
        // Enter goes down and up while Alt is down, so both its press and its release are
        // withheld, and Alt itself is not passed on either.
        var f = Keys((alt, true), (XnaKeys.Enter, true), (XnaKeys.Enter, false), (alt, false));
        Assert.True(frames.ToggleFullscreen);
        Assert.Empty(f.KeysReleased);
        Assert.Empty(f.KeysPressed);
        var plain = Keys((XnaKeys.Enter, true), (XnaKeys.Enter, false));
        Assert.False(frames.ToggleFullscreen);
        Assert.Equal(new[] { Key.Enter }, plain.KeysReleased);
        Assert.Equal(new[] { Key.Enter }, plain.KeysPressed);
    }

    [Fact]
    public void KeysCountWhenPressedOnceWhateverTheRepeats()
    {
        // The keypad 2 arrives as D2, CapsLock is dropped, and the list keeps the order of the
        // events.
        var down = Keys((XnaKeys.Right, true), (XnaKeys.Right, true), (XnaKeys.NumPad2, true), (XnaKeys.CapsLock, true));
        Assert.Equal(new[] { Key.Right, Key.D2 }, down.KeysPressed);
        var held = Keys((XnaKeys.Right, true));
        Assert.Empty(held.KeysPressed);
        // Only a release makes the next down event count as a press again.
        Keys((XnaKeys.Right, false));
        Assert.Equal(new[] { Key.Right }, Keys((XnaKeys.Right, true)).KeysPressed);
    }

    [Theory]
    [InlineData(XnaKeys.W, Key.W)]
    [InlineData(XnaKeys.Q, Key.Q)]
    [InlineData(XnaKeys.D0, Key.D0)]
    [InlineData(XnaKeys.NumPad7, Key.D7)]
    [InlineData(XnaKeys.Back, Key.Backspace)]
    [InlineData(XnaKeys.OemComma, Key.Comma)]
    [InlineData(XnaKeys.LeftShift, Key.LeftShift)]
    public void EveryKeyThatCanBeBoundReachesTheGame(XnaKeys pressed, Key expected) =>
        Assert.Equal(new[] { expected }, Keys((pressed, true)).KeysPressed);

    [Fact]
    public void F11TogglesFullscreenOnItsPress()
    {
        // The release in the next frame must not toggle again, or one keystroke would undo itself.
        Keys((XnaKeys.F11, true));
        Assert.True(frames.ToggleFullscreen);
        Keys((XnaKeys.F11, false));
        Assert.False(frames.ToggleFullscreen);
    }
}

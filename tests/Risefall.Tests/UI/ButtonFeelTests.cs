/*
 * Checks how buttons and blocks answer the pointer, by moving and pressing it and stepping the
 * frames. The button tests read the drawing offset, the hit rectangle and the cursor on the start
 * screen; the last test reads the cursor over a laid-out board.
 */
using Risefall.Content.Screens;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Tests.Game.Play;
using Risefall.Tests.Game.Screens;
using Risefall.UI;

namespace Risefall.Tests.UI;

public sealed class ButtonFeelTests
{
    [Fact]
    public void AButtonLiftsUnderThePointerSinksWhilePressedAndKeepsItsHitArea()
    {
        using var host = ScreenHost.Start();
        var start = host.Object(ScreenNames.Start);
        var rect = start.GetComponent<RectTransform>()!;
        var place = host.Engine.Ui.ScreenRect(rect);
        Assert.NotNull(start.GetComponent<ButtonFeel>());

        host.Pointer.MoveToScreen(place.Center);
        // The offset is compared exactly, so enough frames must pass for the movement to finish.
        host.Step(20);
        Assert.Equal(ButtonFeel.Lift, rect.DrawOffset.Y);
        // ScreenRect stays put while DrawRect moves; if the hit area moved too, a pointer near the
        // edge could fall off the lifted button.
        Assert.Equal(place, host.Engine.Ui.ScreenRect(rect));
        Assert.True(host.Engine.Ui.DrawRect(rect).Min.Y > place.Min.Y);
        Assert.Equal(CursorShape.Hand, host.Engine.Input.Cursor);

        host.Pointer.PressScreen(place.Center);
        host.Step(20);
        Assert.Equal(ButtonFeel.Sink, rect.DrawOffset.Y);
        Assert.True(host.Engine.Ui.DrawRect(rect).Min.Y < place.Min.Y);

        // Pressed, then dragged off: back to rest, and no click.
        host.Pointer.MoveToScreen(place.Min - new System.Numerics.Vector2(0, 200));
        host.Step(20);
        Assert.Equal(0f, rect.DrawOffset.Y);
        Assert.Equal(CursorShape.Arrow, host.Engine.Input.Cursor);
    }

    [Fact]
    public void AButtonThatDoesNotReactStaysAtRest()
    {
        using var host = ScreenHost.Start();
        var start = host.Object(ScreenNames.Start);
        start.GetComponent<Button>()!.Interactable = false;
        var rect = start.GetComponent<RectTransform>()!;
        host.Pointer.MoveToScreen(host.Engine.Ui.ScreenRect(rect).Center);
        host.Step(20);
        Assert.Equal(0f, rect.DrawOffset.Y);
        Assert.Equal(CursorShape.Arrow, host.Engine.Input.Cursor);
    }

    /// <summary>
    /// The last layout string is row 0, so (3, 0) lies on the A block, which has free cells beside
    /// it. The starred C block gives a hand only once the one-block booster is chosen; an empty
    /// cell and a point below the board give the arrow.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, false, CursorShape.Hand)]
    [InlineData(0f, 1f, false, CursorShape.Arrow)]
    [InlineData(0f, 1f, true, CursorShape.Hand)]
    [InlineData(6f, 2f, false, CursorShape.Arrow)]
    [InlineData(2f, -1.5f, false, CursorShape.Arrow)]
    public void ThePointerIsAHandOverABlockThePlayerMayTakeNow(float x, float y, bool hammer, CursorShape shape)
    {
        using var h = PlayHarness.Create();
        h.LayOut(new[] { "........", "CC*......", "..AAA.BB" });
        if (hammer)
        {
            h.Host.Click(ScreenNames.BoosterOneBlock);
        }
        h.Host.Pointer.MoveTo(x, y);
        h.Host.Step();
        Assert.Equal(shape, h.Engine.Input.Cursor);
    }
}

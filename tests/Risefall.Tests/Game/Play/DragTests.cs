/*
 * Plays out drags on small drawn boards: a press lifts a block, pointer moves carry it, and the
 * release puts it on a column or back in its place. An ordinary slide stays in its row between
 * limits found at the press, while the move booster also changes rows and spends stock when the
 * block lands on a free place. A drop that counts starts a turn and leaves the play state; one
 * that does not keeps the game in play. The later tests break into a drag with a booster button or
 * a lost window focus, and check that the block returns to its cells first. The pointer is polled,
 * so each change needs a host step before its effect can be read.
 */
using System.Numerics;
using Risefall.Game.Blocks;
using Risefall.Game.Boosters;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Content.Screens;
using Risefall.Platform;
using Risefall.Tests.Fixtures;
using Risefall.Tests.Game.Screens;

namespace Risefall.Tests.Game.Play;

public sealed class DragTests : IDisposable
{
    private readonly PlayHarness h = PlayHarness.Create();

    /// <summary>
    /// Gives the two drop sounds clips with known names, so that tests can tell from the host's
    /// list of played sounds whether a drop counted.
    /// </summary>
    public DragTests()
    {
        var sound = SoundController.instance!;
        sound.clipBlockMiss = new AudioClip("miss", new short[441]);
        sound.clipBlockPlace = new AudioClip("place", new short[441]);
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// A covers columns 2 to 4 and B covers 6 and 7. A can therefore start anywhere from 0 to 3,
    /// where its right cell reaches column 5.
    /// </summary>
    private static readonly string[] SlideRow =
    {
        "........",
        "..AAA.BB",
    };

    /// <summary>
    /// A starts at 2. Moving by 0.5 gives 2.5, which rounds to the even 2 and is a miss; by -1.5
    /// gives 0.5, which rounds to 0. Moving by 5 is stopped at the limit, 3.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 2f, "miss")]
    [InlineData(0.6f, 3f, "place")]
    [InlineData(0.5f, 2f, "miss")]
    [InlineData(-0.5f, 2f, "miss")]
    [InlineData(-1.5f, 0f, "place")]
    [InlineData(-1.6f, 0f, "place")]
    [InlineData(5f, 3f, "place")]
    [InlineData(-5f, 0f, "place")]
    public void ReleaseGoesToTheNearestColumnHalvesToEvenWithinTheSlideLimits(float dx, float column, string sound)
    {
        var b = h.LayOut(SlideRow);
        var a = b['A'];
        // Pressing exactly on the block's own position leaves no grip offset, so the pointer's x
        // is also the block's x before the limits apply.
        h.Host.Pointer.Press(2, 0);
        h.Host.Step();
        Assert.Equal(3, h.Play.blockMovePointMax);
        Assert.Equal(0, h.Play.blockMovePointMin);
        h.Host.Pointer.MoveTo(2 + dx, 0);
        h.Host.Step();
        var heldAt = a.Transform.Position.X;
        // The limits already hold during the drag, not just at the release.
        Assert.InRange(heldAt, 0f, 3f);
        Assert.Equal(heldAt, h.Play.MoveGuide!.Position.X);
        // Drops everything played up to now, so the sound found below belongs to the release.
        h.Host.Audio.Clear();
        h.Host.Pointer.Release();
        h.Host.Step();
        Assert.Equal(new Vector3(column, 0, 0), a.Transform.Position);
        Assert.Contains(sound, h.Host.Audio.Played);
        // Only a change of column starts a turn; a miss leaves the player free to try again.
        Assert.Equal(sound == "place" ? GameState.WATING : GameState.PLAY, h.Play.currentGameState);
        Assert.Null(h.Play.selectedBlock);
        Assert.False(h.Play.MoveGuide.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Alone in its row, the block meets no limit here, so rounding decides: 2 + 1.5 = 3.5 and 2 +
    /// 2.5 = 4.5 both go to 4, and 2 - 0.5 = 1.5 goes to 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(1.5f, 4f)]
    [InlineData(2.5f, 4f)]
    [InlineData(-0.5f, 2f)]
    [InlineData(-1.5f, 0f)]
    public void AReleaseHalfwayBetweenTwoColumnsGoesToTheEvenOne(float dx, float column)
    {
        var b = h.LayOut(new[] { "..A....." });
        h.Slide(b['A'], dx);
        Assert.Equal(column, b['A'].Transform.Position.X);
    }

    [Fact]
    public void HoldingABlockLeavesAFadedCopyAtItsPlaceAndAGuideAsWideAsTheBlock()
    {
        var b = h.LayOut(SlideRow);
        var liveBefore = h.Engine.LiveObjectCount;
        // Grips the middle cell, while the copy must still stand at the block's own position,
        // column 2.
        h.Host.Pointer.Press(3, 0);
        h.Host.Step();
        Assert.True(h.Play.blockDrag);
        Assert.Same(b['A'].GameObject, h.Play.selectedBlock);
        var shadow = h.Play.shadowBlock!;
        Assert.Equal(new Vector3(2, 0, 0), shadow.Transform.Position);
        Assert.Equal(0.4f, shadow.Transform.Find("BlockImage")!.GameObject.GetComponent<SpriteRenderer>()!.Color.A);
        var guide = h.Play.MoveGuide!;
        Assert.True(guide.GameObject.ActiveSelf);
        Assert.Equal(3f, guide.GetChild(0).LocalScale.X);
        // A block's position is the centre of its first cell, so a guide 3 wide is centred (3 - 1)
        // / 2 = 1 to the right.
        Assert.Equal(1f, guide.GetChild(0).LocalPosition.X);
        h.Host.Pointer.MoveTo(3.3f, 0);
        h.Host.Step();
        Assert.Equal(new Vector3(2, 0, 0), shadow.Transform.Position);
        h.Host.Pointer.Release();
        h.Host.Step();
        // One more step before counting, so that the removal of the copy has been carried out.
        h.Host.Step();
        Assert.False(shadow.Exists());
        // The same count as before the press shows that a drag leaves no objects behind.
        Assert.Equal(liveBefore, h.Engine.LiveObjectCount);
    }

    /// <summary>
    /// Each case sets a single obstacle: a chained block, a press below the board, a state other
    /// than play, or two or three fingers.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(false, false, false, 2)]
    [InlineData(false, false, false, 3)]
    public void PressesThatPickNothingUp(bool chained, bool waitingRow, bool outsidePlay, int? touches = null)
    {
        var b = h.LayOut(chained ? BoardText.Marked(SlideRow, 'A', '*') : SlideRow);
        if (outsidePlay)
        {
            h.Play.currentGameState = GameState.WATING;
        }
        h.Host.Pointer.TouchCount = touches;
        var y = waitingRow ? -1.5f : 0f;
        var x = waitingRow ? 0f : 2f;
        h.Host.Pointer.Press(x, y);
        h.Host.Step();
        Assert.Null(h.Play.selectedBlock);
        Assert.False(h.Play.blockDrag);
        Assert.Null(h.Play.shadowBlock);
        // Moves on with the button still down, to show that a refused press does not turn into a
        // drag later.
        h.Host.Pointer.MoveTo(x + 2, y);
        h.Host.Step();
        h.Host.Pointer.Release();
        h.Host.Step();
        Assert.Equal(2f, b['A'].Transform.Position.X);
        Assert.DoesNotContain("miss", h.Host.Audio.Played);
    }

    [Fact]
    public void AChainedBlockPressedShakesItsPictureAndStaysPutWithoutASound()
    {
        var b = h.LayOut(BoardText.Marked(SlideRow, 'A', '*'));
        var image = b['A'].GetBlockImage!.Transform;
        var rest = image.LocalPosition;
        h.Host.Audio.Clear();
        h.Host.Pointer.Press(2, 0);
        // Three steps end in the middle of the shake, when the picture is off its resting place.
        h.Host.Step(3);
        Assert.NotEqual(rest.X, image.LocalPosition.X);
        Assert.Equal(rest.Y, image.LocalPosition.Y);
        // Only the child picture shakes; the block's own position, which marks its cells, must not
        // change.
        Assert.Equal(new Vector3(2, 0, 0), b['A'].Transform.Position);
        h.Host.Pointer.Release();
        // Waits out the full shake time, after which the picture must be back exactly where it
        // was, with no drift.
        h.Host.Advance(BlockShake.ShakeTime);
        Assert.Equal(rest, image.LocalPosition);
        Assert.Empty(h.Host.Audio.Played);
        Assert.Equal(GameState.PLAY, h.Play.currentGameState);
    }

    [Fact]
    public void TheMoveBoosterPutsABlockOnAFreePlaceOfAnotherRowAndUsesOneFromTheStock()
    {
        var b = h.LayOut(new[]
        {
            "........",
            "CCCC....",
            "..AAA.BB",
        });
        var boosters = BoosterController.instance!;
        // Selects the booster by its field, without the button, so this test covers only the drag
        // and the drop.
        boosters.boosterType = BoosterType.CUSTOM_MOVE_BLOCK;
        var stock = boosters.hintInfors[2].current;
        h.Host.Pointer.Press(2, 0);
        h.Host.Step();
        // A is three wide on a board of eight columns, so x = 6 is held back to 5, the last start
        // that fits.
        h.Host.Pointer.MoveTo(6, 1.2f);
        h.Host.Step();
        // Followed in both directions, the row limited to the board.
        Assert.Equal(5f, b['A'].Transform.Position.X);
        // The height is not rounded while the block is held; the release turns 1.2 into row 1.
        Assert.Equal(1.2f, b['A'].Transform.Position.Y, 3);
        Assert.Equal(7, b['A'].GetBlockImage!.SortingOrder);
        h.Host.Pointer.Release();
        h.Host.Step();
        // Row 1 is free from column 4, so A fits on 5 to 7. Only such a landing takes one from the
        // stock.
        Assert.Equal(new Vector3(5, 1, 0), b['A'].Transform.Position);
        Assert.Equal(stock - 1, boosters.hintInfors[2].current);
        Assert.Equal(BoosterType.NONE, boosters.boosterType);
        Assert.True(h.Play.customPositionBooster || h.Play.currentGameState == GameState.WATING);
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 5));
        // The flag has to be down again once play resumes, or it would carry over into the next
        // move.
        Assert.False(h.Play.customPositionBooster);
    }

    /// <summary>
    /// Rows run from 0 to 9, and a pointer above or below them leaves the block on the nearest one.
    /// </summary>
    [Theory]
    [InlineData(20f, 9f)]
    [InlineData(-3f, 0f)]
    public void TheMoveBoosterKeepsTheHeldBlockWithinTheBoardRows(float pointerY, float heldY)
    {
        var b = h.LayOut(SlideRow);
        BoosterController.instance!.boosterType = BoosterType.CUSTOM_MOVE_BLOCK;
        h.Host.Pointer.Press(2, 0);
        h.Host.Step();
        h.Host.Pointer.MoveTo(2, pointerY);
        h.Host.Step();
        Assert.Equal(heldY, b['A'].Transform.Position.Y);
    }

    [Fact]
    public void TheMoveBoosterLetGoOverItsOwnCellsPutsTheBlockBackAndKeepsTheStock()
    {
        var b = h.LayOut(SlideRow);
        var boosters = BoosterController.instance!;
        boosters.boosterType = BoosterType.CUSTOM_MOVE_BLOCK;
        var stock = boosters.hintInfors[2].current;
        h.Host.Pointer.Press(2, 0);
        h.Host.Step();
        // Column 3 would be a valid slide, but for the booster the block's own cells do not count
        // as free: 3 to 5 overlaps its old 2 to 4.
        h.Host.Pointer.MoveTo(3, 0);
        h.Host.Step();
        h.Host.Pointer.Release();
        h.Host.Step();
        Assert.Equal(new Vector3(2, 0, 0), b['A'].Transform.Position);
        Assert.Equal(stock, boosters.hintInfors[2].current);
        // The failed drop clears the selection although nothing was spent, so the button must be
        // pressed again for another try.
        Assert.Equal(BoosterType.NONE, boosters.boosterType);
        Assert.Contains("miss", h.Host.Audio.Played);
        Assert.Equal(GameState.PLAY, h.Play.currentGameState);
    }

    /// <summary>A second pointer or a scripted click chooses a booster while a block is held: the block goes
    /// back to its place first, so the booster never works on a block already lifted off its cells.</summary>
    [Theory]
    [InlineData(ScreenNames.BoosterOneRow + " " + ScreenNames.BoosterMove, 1f, 1.2f)]
    [InlineData(ScreenNames.BoosterMove, 2f, 0f)]
    [InlineData(ScreenNames.BoosterOneBlock + " " + ScreenNames.BoosterMove, 2f, 0f)]
    [InlineData(ScreenNames.BoosterOneBlock, 1f, 1.2f)]
    public void ABoosterChosenMidDragPutsTheHeldBlockBackFirst(string boosters, float pressX, float pressY)
    {
        var b = h.LayOut(new[]
        {
            "........",
            "CCCC....",
            "..AAA.BB",
        });
        h.Host.Pointer.Press(2, 0);
        h.Host.Step();
        // Carries the block off its cells in both x and y, so a return to (2, 0) cannot pass by
        // chance.
        h.Host.Pointer.MoveTo(3.3f, 0.4f);
        h.Host.Step();
        // The argument holds one or two button names parted by a space, clicked in order, so some
        // cases also change the choice of booster.
        foreach (var name in boosters.Split(' '))
        {
            Assert.True(h.Host.Click(name), name);
        }
        Assert.Equal(new Vector3(2, 0, 0), b['A'].Transform.Position);
        Assert.Null(h.Play.selectedBlock);
        Assert.Null(h.Play.shadowBlock);
        // The booster is chosen; the player's pointer presses again (on the block put back, or another) and
        // lets go. The faded copy left at the block's place is gone at once and cannot be picked up.
        h.Host.Pointer.Press(pressX, pressY);
        h.Host.Step();
        h.Host.Pointer.MoveTo(0.2f, 0);
        h.Host.Step();
        h.Host.Pointer.Release();
        h.Host.Step();
        // Waits for the tweens as well as the state, since blocks still sliding would stand
        // between cells and fail the grid check.
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY && h.Engine.Tweens.Count == 0, 10));
        GridInvariant.Check(h.Host);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReleaseWhileTheWindowLostFocusPutsTheHeldBlockBackAndLeavesTheBoardPlayable(bool moveBooster)
    {
        var b = h.LayOut(SlideRow);
        var boosters = BoosterController.instance!;
        if (moveBooster)
        {
            boosters.boosterType = BoosterType.CUSTOM_MOVE_BLOCK;
        }
        // The release behind the pause must not count as a use, so the stock is compared with this
        // number.
        var stock = boosters.hintInfors[2].current;
        h.Host.Pointer.Press(2, 0);
        h.Host.Step();
        h.Host.Pointer.MoveTo(3.3f, 0.4f);
        h.Host.Step();
        // The window loses focus mid-drag: the pause opens, and the button comes up behind it.
        h.Engine.NotifyFocusChanged(false);
        Assert.True(h.Play.pauseGame);
        h.Host.Pointer.Release();
        h.Host.Step();
        // The block goes back even though the game is paused; otherwise it would stay lifted with
        // no button held.
        Assert.Equal(new Vector3(2, 0, 0), b['A'].Transform.Position);
        Assert.Null(h.Play.selectedBlock);
        Assert.Null(h.Play.shadowBlock);
        Assert.Equal(stock, boosters.hintInfors[2].current);
        h.Engine.NotifyFocusChanged(true);
        // The pause is closed through the popup's own event once focus has returned, and only then
        // is play expected again.
        h.InFrame(() => PopupController.instance!.OnEventPause(false));
        Assert.Equal(GameState.PLAY, h.Play.currentGameState);

        // The board is still the player's, the booster still selected: the next slide is a move.
        h.Slide(b['A'], 1, 1);
        Assert.Equal(new Vector3(3, moveBooster ? 1 : 0, 0), b['A'].Transform.Position);
        // The same drag goes up one row and costs one with the booster; without it the upward part
        // is ignored and the stock stays.
        Assert.Equal(moveBooster ? stock - 1 : stock, boosters.hintInfors[2].current);
        Assert.Equal(GameState.WATING, h.Play.currentGameState);
    }

    /// <summary>
    /// The guided column is 5 in the first step and 3 in the second, so column 5 is accepted in one
    /// and refused in the other.
    /// </summary>
    [Theory]
    [InlineData(false, 5, true)]
    [InlineData(false, 4, false)]
    [InlineData(true, 3, true)]
    [InlineData(true, 5, false)]
    public void DuringTheTutorialOnlyTheGuidedColumnCounts(bool secondStep, int column, bool moves)
    {
        var b = h.LayOut(new[] { "........", "A......." });
        h.Blocks.tutorial = true;
        h.Blocks.Tutorial_step_2 = secondStep;
        // A starts at column 0, so the distance dragged equals the target column. The row is
        // otherwise empty, which leaves the tutorial as the only reason to refuse.
        h.Slide(b['A'], column, 0);
        Assert.Equal(moves ? column : 0f, b['A'].Transform.Position.X);
        Assert.Equal(moves ? GameState.WATING : GameState.PLAY, h.Play.currentGameState);
    }
}

/*
 * Plays the three boosters on a headless host: a button click arms one, a press on the board
 * spends it, and a rewarded ad can refill an empty one. BoosterFlowTests works through
 * PlayHarness, whose LayOut puts a known picture on the board. The selection can be read straight
 * after a click, while a pointer press is followed by a Step before its effect is checked. Results
 * are read from the static BoosterController.instance as armed type, labels, rings and stock
 * records. BoosterStockTests instead starts two hosts in turn on one data folder to show that the
 * stock is saved.
 */
using System.Numerics;
using Risefall.Content.Screens;
using Risefall.Game.Boosters;
using Risefall.Game.Play;
using Risefall.Platform;
using Risefall.Tests.Game.Play;

namespace Risefall.Tests.Game.Boosters;

/// <summary>The boosters as a player meets them: the buttons, a tap or a drag on the board, the refill ads.</summary>
public sealed class BoosterFlowTests : IDisposable
{
    private readonly PlayHarness h = PlayHarness.Create();

    public void Dispose() => h.Dispose();

    private static BoosterController Boosters => BoosterController.instance!;

    /// <summary>
    /// The order is one block, one row, move, the same as in hintInfors and rectButtonsBooster. The
    /// matching BoosterType value is the index plus one.
    /// </summary>
    private string[] Labels() =>
        [Boosters.textBoosterOneBlock!.Text, Boosters.textBoosterOneRow!.Text, Boosters.textBoosterCustomBlock!.Text];

    /// <summary>
    /// Relies on the ring being the button's first child; another child placed before it would be
    /// read instead.
    /// </summary>
    private bool Ring(int index) => Boosters.rectButtonsBooster[index]!.Transform.GetChild(0).GameObject.ActiveSelf;

    private float Scale(int index) => Boosters.rectButtonsBooster[index]!.Transform.LocalScale.X;

    private void WaitForPlay() => Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 10));

    /// <summary>The row booster's button, then a tap on the lowest block of the board; the turn runs to rest.</summary>
    private void UseRowBooster()
    {
        Assert.True(h.Host.Click(ScreenNames.BoosterOneRow));
        Assert.Equal(BoosterType.ONE_ROW_DESTROY, Boosters.boosterType);
        var target = h.BoardBlocks().OrderBy(b => b.Transform.Position.Y).First();
        var p = target.Transform.Position;
        // Press and release both come before the Step, so the tap begins and ends within one
        // frame.
        h.Host.Pointer.Press(p.X, p.Y);
        h.Host.Pointer.Release();
        h.Host.Step();
        // Checked after a single frame, before the rest of the turn runs.
        Assert.True(target.Destroy);
        WaitForPlay();
    }

    /// <summary>The row booster's button with a rewarded ad loaded; answers whether an ad showed.</summary>
    private bool PressWithAdReady()
    {
        var ads = h.Host.Ads;
        // Counting from the number shown so far lets a test call this helper several times.
        var before = ads.Shown(AdFormat.Rewarded);
        ads.SetLoaded(AdFormat.Rewarded, true);
        Assert.True(h.Host.Click(ScreenNames.BoosterOneRow));
        h.Host.Advance(2);
        // Unloads the ad again so that later presses in the same test do not find one ready.
        ads.SetLoaded(AdFormat.Rewarded, false);
        return ads.Shown(AdFormat.Rewarded) > before;
    }

    [Fact]
    public void AnEmptyBoosterIsRefilledByARewardedAdTwiceAGameAndThenDoesNothing()
    {
        // The last string is row 0, the bottom of the board.
        h.LayOut(new[] { "AA.BBB..", "CCCC.DD." });
        Assert.Equal(new[] { "x1", "x1", "x1" }, Labels());

        UseRowBooster();
        // A booster with stock shows "x" and the count; at zero the label changes to the number of
        // ad refills left.
        Assert.Equal(new[] { "x1", "AD + 2", "x1" }, Labels());

        Assert.True(PressWithAdReady());
        Assert.Equal("x1", Labels()[1]);
        // The refill selects nothing: the player presses again.
        Assert.Equal(BoosterType.NONE, Boosters.boosterType);
        // The refill added one to the stock, from 0 to 1, and used up one of the two refills.
        Assert.Equal((1, 1), (Boosters.hintInfors[1].current, Boosters.hintInfors[1].adsCanGet));
        UseRowBooster();
        Assert.Equal("AD + 1", Labels()[1]);

        Assert.True(PressWithAdReady());
        UseRowBooster();
        Assert.Equal("AD + 0", Labels()[1]);

        // No stock and no refill left: no ad, no selection, until the next game.
        Assert.False(PressWithAdReady());
        Assert.Equal(BoosterType.NONE, Boosters.boosterType);
        Assert.Equal("AD + 0", Labels()[1]);
        Assert.Equal(1, Boosters.currentBooster);

        h.InFrame(h.Play.RestartGame);
        WaitForPlay();
        // The restart gives back both refills but not the spent stock, so the row booster is still
        // empty.
        Assert.Equal(new[] { "x1", "AD + 2", "x1" }, Labels());
        // The stock is saved under the booster type's name. The default of -1 tells a stored zero
        // from a missing entry.
        Assert.Equal(0, h.Host.Settings.GetInt("ONE_ROW_DESTROY", -1));
    }

    [Fact]
    public void ARewardedAdClosedBeforeItsRewardRefillsNothing()
    {
        h.LayOut(new[] { "AA.BBB.." });
        UseRowBooster();
        h.Host.Ads.Ending = AdEnding.ClosedEarly;
        // The ad does show, hence True, but closing it early must change neither the stock nor the
        // refills left.
        Assert.True(PressWithAdReady());
        Assert.Equal("AD + 2", Labels()[1]);
        Assert.Equal(0, Boosters.hintInfors[1].current);
    }

    /// <summary>The rings and the move booster's rim show exactly the booster that is armed.</summary>
    private void AssertShowsWhatIsArmed(BoosterType armed)
    {
        Assert.Equal(armed, Boosters.boosterType);
        // Ring indexes run from 0 and booster types from 1. With ONE_ROW_DESTROY armed, value 2,
        // the expected rings are off, on, off; with NONE all three are off.
        Assert.Equal(Enumerable.Range(1, 3).Select(i => (int)armed == i), Enumerable.Range(0, 3).Select(Ring));
        Assert.Equal(armed == BoosterType.CUSTOM_MOVE_BLOCK, Boosters.boardBoosterSelectedBlock!.ActiveInHierarchy);
    }

    /// <summary>Buttons pressed in turn (H hammer, R row, M move; lower case: that booster is empty with no
    /// refill left), then what is armed and shown. An empty booster leaves the selection as it was.</summary>
    [Theory]
    [InlineData("Hm", BoosterType.ONE_BLOCK_DESTROY)]
    [InlineData("Mh", BoosterType.CUSTOM_MOVE_BLOCK)]
    [InlineData("Rm", BoosterType.ONE_ROW_DESTROY)]
    [InlineData("MH", BoosterType.ONE_BLOCK_DESTROY)]
    [InlineData("MR", BoosterType.ONE_ROW_DESTROY)]
    [InlineData("HM", BoosterType.CUSTOM_MOVE_BLOCK)]
    [InlineData("m", BoosterType.NONE)]
    public void WhatTheButtonsShowIsWhatIsArmed(string presses, BoosterType armed)
    {
        h.StartGameAndWait();
        string[] buttons = [ScreenNames.BoosterOneBlock, ScreenNames.BoosterOneRow, ScreenNames.BoosterMove];
        foreach (var c in presses)
        {
            // The place of the letter in "HRM" is the record index. In "Hm", H arms the hammer,
            // then m empties record 2 and clicks the move button, and the hammer must stay armed.
            var index = "HRM".IndexOf(char.ToUpperInvariant(c));
            if (char.IsLower(c))
            {
                // Both numbers have to be zero, since a booster without stock may still have a
                // refill to offer.
                Boosters.hintInfors[index].current = 0;
                Boosters.hintInfors[index].adsCanGet = 0;
            }
            Assert.True(h.Host.Click(buttons[index]));
        }
        AssertShowsWhatIsArmed(armed);
    }

    [Fact]
    public void AfterAnEmptyBoosterThePressOnTheBoardIsTheArmedOnesAndTheRingGoesWithIt()
    {
        var b = h.LayOut(new[] { "AA.BBB..", "CCCC.DD." });
        Boosters.hintInfors[2].current = 0;
        Boosters.hintInfors[2].adsCanGet = 0;
        Assert.True(h.Host.Click(ScreenNames.BoosterOneBlock));
        Assert.True(h.Host.Click(ScreenNames.BoosterMove));
        AssertShowsWhatIsArmed(BoosterType.ONE_BLOCK_DESTROY);
        // Cell (3, 1) is the left end of B in the upper line of the picture.
        h.Host.Pointer.Press(3, 1);
        h.Host.Pointer.Release();
        h.Host.Step();
        Assert.True(b['B'].Destroy);
        WaitForPlay();
        // The armed hammer paid for the hit, and the empty move booster still shows no refills.
        Assert.Equal(new[] { "AD + 2", "x1", "AD + 0" }, Labels());
        AssertShowsWhatIsArmed(BoosterType.NONE);
    }

    /// <summary>A restart, from the play screen or the pause, leaves nothing armed and nothing shown as armed.</summary>
    [Theory]
    [InlineData(ScreenNames.BoosterMove, false)]
    [InlineData(ScreenNames.BoosterOneBlock, false)]
    [InlineData(ScreenNames.BoosterMove, true)]
    public void ARestartClearsTheSelectionAndWhatShowsIt(string button, bool fromPause)
    {
        h.StartGameAndWait();
        Assert.True(h.Host.Click(button));
        // Makes sure something was shown as armed first; without this the checks after the restart
        // could pass without proving anything.
        Assert.Contains(true, Enumerable.Range(0, 3).Select(Ring));
        if (fromPause)
        {
            Assert.True(h.Host.Click(ScreenNames.Pause));
            Assert.True(h.Host.Click(ScreenNames.PauseRestart));
        }
        else
        {
            Assert.True(h.Host.Click(ScreenNames.Replay));
        }
        // Checked right after the click and again once play resumes, so a selection that came back
        // during the restart would be caught.
        AssertShowsWhatIsArmed(BoosterType.NONE);
        WaitForPlay();
        AssertShowsWhatIsArmed(BoosterType.NONE);
    }

    [Fact]
    public void ASelectedButtonGrowsTo112PercentOverAFifthOfASecondAndShrinksBackWhenUsed()
    {
        h.LayOut(new[] { "AA.BBB.." });
        Assert.True(h.Host.Click(ScreenNames.BoosterOneRow));
        Assert.True(Ring(1));
        Assert.Equal(1f, Scale(1));
        // The growth takes 12 frames, so 6 frames are half of it: 1 + 0.12 / 2 = 1.06.
        h.Host.Step(6);
        Assert.Equal(1.06f, Scale(1), 3);
        h.Host.Step(6);
        var rect = Boosters.rectButtonsBooster[1]!;
        Assert.Equal(new Vector3(1.12f, 1.12f, 1), rect.Transform.LocalScale);
        // Further frames must not carry the size past its end value.
        h.Host.Step(10);
        Assert.Equal(1.12f, Scale(1));

        // Another button: the first shrinks back from its present size, the second grows.
        Assert.True(h.Host.Click(ScreenNames.BoosterOneBlock));
        Assert.False(Ring(1));
        // Both animations run side by side and meet halfway: 1.12 - 0.06 and 1 + 0.06 are both
        // 1.06.
        h.Host.Step(6);
        Assert.Equal(1.06f, Scale(1), 3);
        Assert.Equal(1.06f, Scale(0), 3);
        h.Host.Step(6);
        Assert.Equal((1f, 1.12f), (Scale(1), Scale(0)));

        h.Host.Pointer.Press(3, 0);
        h.Host.Pointer.Release();
        h.Host.Step();
        // The tap has started the hammer's turn, so the game has left PLAY until that turn is
        // over.
        Assert.Equal(GameState.WATING, h.Play.currentGameState);
        WaitForPlay();
        Assert.Equal(1f, Scale(0));
        Assert.False(Ring(0));
        // Finished animations must not stay behind as components on the row button, which was both
        // grown and shrunk.
        Assert.Empty(rect.GameObject.Components.OfType<Risefall.UI.UIAnimation>());
    }

    /// <summary>A booster button pressed while two or more fingers touch the screen selects nothing.</summary>
    [Theory]
    [InlineData(ScreenNames.BoosterOneBlock, 1, BoosterType.ONE_BLOCK_DESTROY)]
    [InlineData(ScreenNames.BoosterOneBlock, 2, BoosterType.NONE)]
    [InlineData(ScreenNames.BoosterOneRow, 2, BoosterType.NONE)]
    [InlineData(ScreenNames.BoosterMove, 1, BoosterType.CUSTOM_MOVE_BLOCK)]
    [InlineData(ScreenNames.BoosterMove, 2, BoosterType.NONE)]
    [InlineData(ScreenNames.BoosterMove, 3, BoosterType.NONE)]
    public void ABoosterButtonTakesOnlyAOneFingerPress(string button, int touches, BoosterType selected)
    {
        h.StartGameAndWait();
        // The count is set a frame before the click, so the game has already seen the fingers when
        // the button is pressed.
        h.Host.Pointer.TouchCount = touches;
        h.Host.Step();
        Assert.True(h.Host.Click(button));
        Assert.Equal(selected, Boosters.boosterType);
        Assert.Equal(selected != BoosterType.NONE, Enumerable.Range(0, 3).Any(Ring));
    }

    [Theory]
    [InlineData(ScreenNames.BoosterOneBlock, 0)]
    [InlineData(ScreenNames.BoosterOneRow, 1)]
    public void ATapBelowTheBoardUsesNothing(string button, int record)
    {
        var b = h.LayOut(new[] { "AA.BBB.." }, waiting: "WWW.XXXX");
        // The waiting row lies below row 0, so a negative height picks out one of its blocks.
        var waiting = h.Blocks.blocksInBoard.First(x => x.Transform.Position.Y < 0);
        var stock = Boosters.hintInfors[record].current;
        Assert.True(h.Host.Click(button));

        // On the waiting row: no block of the board is hit, the booster stays ready for its tap.
        h.Host.Pointer.Press(1, -1.5f);
        h.Host.Pointer.Release();
        h.Host.Step();
        Assert.Equal(record + 1, (int)Boosters.boosterType);
        Assert.Equal(GameState.PLAY, h.Play.currentGameState);

        // On a block of row 0 whose box reaches down there: the pointer's row is -2, so the selection is reset.
        b['B'].boxObjs[0].GetComponent<BoxCollider2D>()!.Size = new Vector2(1, 4);
        // The height matters: -1.6 rounds to row -2, whereas -1.4 would round to -1 and count as
        // row 0.
        h.Host.Pointer.Press(3, -1.6f);
        h.Host.Pointer.Release();
        h.Host.Step();
        Assert.Equal(BoosterType.NONE, Boosters.boosterType);
        Assert.Null(Boosters.destroyObj);
        Assert.False(Ring(record));
        // Gives a delayed hit or a late charge to the stock time to appear before the checks that
        // nothing was used.
        h.Host.Advance(1);
        Assert.Equal(stock, Boosters.hintInfors[record].current);
        Assert.False(b['A'].Destroy || b['B'].Destroy || waiting.Destroy);
        Assert.Equal(GameState.PLAY, h.Play.currentGameState);
    }

    [Theory]
    [InlineData(-0.6f, 0)]
    [InlineData(-1.6f, -2)]
    [InlineData(-1.4f, 0)]
    [InlineData(-0.5f, 0)]
    [InlineData(2.4f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    public void ThePointersRowIsItsHeightRoundedWithMinusOneCountedAsRowZero(float worldY, int row)
    {
        // For example, -0.6 and -1.4 both round to -1 and give row 0, while -1.6 gives -2. Halves
        // go to the even number, so 2.5 gives 2 and 3.5 gives 4.
        h.StartGameAndWait();
        h.Host.Pointer.MoveTo(3, worldY);
        h.Host.Step();
        Assert.Equal(row, Boosters.RowPosition);
    }

    /// <summary>The move booster's free places are marked in the game's "allowed" green whatever the colour of
    /// the block picked up: red places would read as "not allowed".</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void TheMoveBoostersFreePlacesAreMarkedInTheAllowedColour(int colour)
    {
        var b = h.LayOut(new[] { "AA......" });
        // Overrides the colour after the layout, so the same picture serves for each colour tried.
        b['A'].colorID = colour;
        Assert.True(h.Host.Click(ScreenNames.BoosterMove));
        h.Host.Pointer.Press(0, 0);
        h.Host.Step();
        // Read while the block is still held, before the pointer is released below.
        var shown = Boosters.gridEffect!.blocksGridType2.Where(o => o.ActiveSelf).ToList();
        Assert.NotEmpty(shown);
        var allowed = Risefall.Content.Art.GameArt.AllowedColor;
        Assert.All(shown, o =>
        {
            var c = o.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>()!.Color;
            // Compares red, green and blue only, leaving the marker's opacity free.
            Assert.Equal((allowed.R, allowed.G, allowed.B), (c.R, c.G, c.B));
        });
        // Checks the constant itself, since the comparison above would also pass if the allowed
        // colour were changed to red.
        Assert.True(allowed.G > allowed.R);
        h.Host.Pointer.Release();
        h.Host.Step();
    }

    [Fact]
    public void TheMoveBoosterLetGoOnAnotherBlockPutsItBackKeepsTheStockAndResetsTheSelection()
    {
        var b = h.LayOut(new[]
        {
            "........",
            "CCCC....",
            "..AAA.BB",
        });
        var stock = Boosters.hintInfors[2].current;
        Assert.True(h.Host.Click(ScreenNames.BoosterMove));
        h.Host.Pointer.Press(2, 0);
        h.Host.Step();
        // A is 3 cells wide and C fills columns 0 to 3 of row 1, so there the first free place is
        // column 4, covering 4 to 6. Starting columns 0 to 3 would overlap C.
        Assert.Contains(Boosters.gridsPosition, p => p == new Vector3(4, 1, 0));
        Assert.DoesNotContain(Boosters.gridsPosition, p => p.Y == 1 && p.X < 4);
        // Cell (1, 1) belongs to C, so the drop is refused.
        h.Host.Pointer.MoveTo(1, 1);
        h.Host.Step();
        h.Host.Pointer.Release();
        h.Host.Step();
        Assert.Equal(new Vector3(2, 0, 0), b['A'].Transform.Position);
        Assert.Equal(stock, Boosters.hintInfors[2].current);
        Assert.Equal(BoosterType.NONE, Boosters.boosterType);
        Assert.False(Boosters.boardBoosterSelectedBlock!.ActiveInHierarchy);
        Assert.DoesNotContain(Boosters.gridEffect!.blocksGridType3, o => o.ActiveSelf);
        // Takes the bottom three rows of the drawing, the ones that were laid out.
        Assert.Equal(new[] { "........", "CCCC....", "..AAA.BB" }, h.Draw(b)[^3..]);
    }
}

/// <summary>
/// Covers the saved stock with real hosts and no play harness, because the test has to shut one
/// host down and start another on the same folder.
/// </summary>
public sealed class BoosterStockTests
{
    private static string[] Labels(BoosterController b) =>
        [b.textBoosterOneBlock!.Text, b.textBoosterOneRow!.Text, b.textBoosterCustomBlock!.Text];

    [Fact]
    public void TheStockOutlivesTheGameOnTheSameDataFolder()
    {
        // The random part of the name gives each run an empty folder of its own, so no stock is
        // left over from an earlier run.
        var folder = Path.Combine(Path.GetTempPath(), "risefall-boosters-" + Guid.NewGuid().ToString("N"));
        // The block form ends the first host before the second opens the same folder.
        using (var first = HeadlessHost.Start(new HostOptions { DataDirectory = folder }))
        {
            first.Step();
            var boosters = BoosterController.instance!;
            boosters.Restart();
            // Spends the single row booster, then AddHint(2) raises the move booster at index 2
            // from 1 to 2.
            boosters.CompleteUsedBooster(BoosterType.ONE_ROW_DESTROY);
            boosters.AddHint(2);
            Assert.Equal(new[] { "x1", "AD + 2", "x2" }, Labels(boosters));
        }
        using var second = HeadlessHost.Start(new HostOptions { DataDirectory = folder });
        second.Step();
        var again = BoosterController.instance!;
        // Read before Restart, so the numbers must have been loaded when the second host started.
        Assert.Equal(new[] { 1, 0, 2 }, again.hintInfors.Select(r => r.current));
        again.Restart();
        Assert.Equal(new[] { "x1", "AD + 2", "x2" }, Labels(again));
        Directory.Delete(folder, recursive: true);
    }
}

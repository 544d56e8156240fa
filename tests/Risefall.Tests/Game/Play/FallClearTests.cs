/*
 * Checks how blocks fall, how full rows are cleared and scored, and how the destroy boosters fit
 * into a turn. Some tests stop the turn routine and call BlockFall or DeleteLine directly, which
 * isolates one step; others slide a block or tap a booster and step the host until the state is
 * PLAY again. Boards are written as strings with the top row first, so the last string is row 0,
 * and a run of one letter is one block. LayOut returns the blocks by letter, and Draw turns the
 * board back into the same text for comparison.
 */
using Risefall.Content.Screens;
using System.Numerics;
using Risefall.Game.Blocks;
using Risefall.Game.Boosters;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Tests.Game.Play;

public sealed class FallClearTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// harness, and Dispose releases it before another case of this class begins.
    /// </summary>
    private readonly PlayHarness h = PlayHarness.Create();

    public void Dispose() => h.Dispose();

    [Theory]
    // A width-2 block over a gap of one cell stays up: the whole width must be free.
    [InlineData(new[] { "AA......", "B.CCCC.." }, new[] { "AA......", "B.CCCC.." }, false)]
    // Three empty rows under a block: it falls three rows in one step.
    [InlineData(new[] { "A.......", "........", "........", "........", "BB......" }, new[] { "........", "........", "........", "A.......", "BB......" }, true)]
    // Two blocks stacked over an empty column both come down in the same step.
    [InlineData(new[] { "...A....", "...B....", "........", "CCC.DDD." }, new[] { "........", "........", "...A....", "CCCBDDD." }, true)]
    public void FallMovesGridEntriesAtOnceAndThePictureOverTheFallTime(string[] board, string[] after, bool falls)
    {
        var b = h.LayOut(board, waiting: "");
        // With the turn routine stopped, the direct BlockFall call is what moves the blocks; a
        // running turn could add falls, clears or a push of its own.
        h.Play.StopRoutine(h.Play.coroutineUpdate);
        h.Play.BlockFall();
        Assert.Equal(falls, h.Play.blockFallInBoard);
        // No frame has been stepped since BlockFall, so this proves the grid already holds the
        // final rows. Draw returns the whole board, hence the cut to the last board.Length rows.
        Assert.Equal(after, h.Draw(b)[^board.Length..]);
        if (!falls)
        {
            return;
        }
        var a = b['A'];
        var startY = a.Transform.Position.Y;
        // Half way through the fall the picture must lie strictly between start and target. In the
        // second case A starts at row 4 and has currentY 1; after 9 more frames, 18 in all, it
        // must stand on 1 exactly, with no tolerance.
        h.Host.Step(9);
        Assert.True(a.Transform.Position.Y < startY && a.Transform.Position.Y > a.currentY);
        h.Host.Step(9);
        Assert.Equal(a.currentY, a.Transform.Position.Y);
    }

    [Fact]
    public void OneFullRowWithNoComboIsWorthTheBoardWidth()
    {
        var b = h.LayOut(new[]
        {
            "C.......",
            "AAA.BBBB",
        });
        // C starts on row 1 and is slid to column 3, the only gap of row 0, so the fall completes
        // the row. The score is 8 cells times a combo of 1.
        h.Slide(b['C'], 3);
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 5));
        Assert.Equal(1, h.Play.comboBlockLine);
        Assert.Equal(8, h.Play.currentScore);
        Assert.Equal(8, h.Engine.Settings.GetInt("BestScore8x8"));
        Assert.True(b['A'].Destroy);
    }

    [Fact]
    public void TwoRowsAtOnceMakeAComboOfTwoAndEveryBlockCountsTwice()
    {
        // F and G, stacked over the gap column, come down in one fall step and fill both rows.
        var b = h.LayOut(new[]
        {
            "...F....",
            "...G....",
            "CCC.DDDD",
            "AAA.BBBB",
        }, waiting: "");
        // The clear at combo 2 makes a text from this template. It needs the body and the child
        // label because the checks below read the velocity from the one and the words from the
        // other.
        PrefabManager.instance.textEffectPrefab = new Template("ComboText", e =>
        {
            var go = new GameObject(e, "ComboText");
            go.AddComponent<Rigidbody2D>();
            var label = new GameObject(e, "Label");
            label.Transform.SetParent(go.Transform, keepWorld: false);
            label.AddComponent<TextLabel>();
            return go;
        });
        h.Play.StopRoutine(h.Play.coroutineUpdate);
        h.Play.BlockFall();
        Assert.Equal(new[] { "CCCFDDDD", "AAAGBBBB" }, h.Draw(b)[^2..]);
        // Both rows are cleared by this one call, which raises the combo from 0 to 2. All 16 cells
        // then count at the final combo, 16 * 2 = 32, not 8 * 1 for the first row and 8 * 2 for
        // the second.
        h.Play.DeleteLine();
        Assert.Equal(2, h.Play.comboBlockLine);
        Assert.Equal(2, h.Play.prevComboScore);
        Assert.Equal(2 * 16, h.Play.currentScore);
        Assert.Equal(0.2f, h.Play.waitTimeNextLine);
        Assert.True(h.Play.destroyLineInBoard);
        // The flying combo text comes from the second row only, the first one found at combo 2.
        var texts = h.Engine.Objects.Where(o => o.Name == "ComboText").ToList();
        var text = Assert.Single(texts);
        Assert.Equal("2 COMBO", text.GetComponentInChildren<TextLabel>()!.Text);
        // The text starts at the middle of the eight columns, (0 + 7) / 2 = 3.5, on row 1.
        Assert.Equal(new Vector3(3.5f, 1, 0), text.Transform.Position);
        Assert.InRange(text.GetComponent<Rigidbody2D>()!.Velocity.Y, 22, 23);
        h.Host.Advance(3.1);
        Assert.False(text.Exists());
    }

    [Fact]
    public void AChainedBlockInAFullRowLosesItsChainStaysAndCounts()
    {
        // The star is a mark on the B before it and takes no column, so nine characters describe
        // eight cells. The chained B still fills its four cells: 3 + 4 + 1 = 8 makes the row full
        // and is also the score.
        var b = h.LayOut(new[] { "AAABBBB*C" }, waiting: "");
        h.Play.StopRoutine(h.Play.coroutineUpdate);
        h.Play.DeleteLine();
        Assert.Equal(8, h.Play.currentScore);
        Assert.False(b['B'].hasBlockChain);
        Assert.False(b['B'].Destroy);
        // Destroy is set by the clear itself, but a broken block goes on existing for a while. The
        // wait lets A disappear before Exists is read.
        h.Host.Advance(2);
        Assert.True(b['B'].Exists());
        Assert.False(b['A'].Exists());
        Assert.Equal(new[] { "...BBBB." }, h.Draw(b)[^1..]);
    }

    [Fact]
    public void ASpecialBlockInAFullRowTakesTheBlocksRightAboveAndBelowIt()
    {
        // The exclamation mark makes S special and takes no column. S stands in column 3; X covers
        // columns 2 and 3 above it, Y columns 3 and 4 below it, so both touch its column. Z lies
        // two rows down and must survive, and row 0 is not full because of its own gap at column
        // 3.
        var b = h.LayOut(new[]
        {
            "..XX....",
            "AAAS!BBBB",
            "...YY...",
            "ZZZ.WWWW",
        }, waiting: "");
        h.Play.StopRoutine(h.Play.coroutineUpdate);
        h.Play.DeleteLine();
        h.Host.Advance(2);
        Assert.False(b['X'].Exists());
        Assert.False(b['Y'].Exists());
        Assert.True(b['Z'].Exists());
        // A, S and B of the row, X and Y of the blast.
        Assert.Equal(8 + 2 + 2, h.Play.currentScore);
    }

    [Fact]
    public void TheOneBlockBoosterRemovesOneBlockAtTheCurrentMultiplierWithoutChangingTheCombo()
    {
        var b = h.LayOut(new[]
        {
            "AA......",
            "BBB.CCC.",
        });
        // Sets up a running combo of three by hand. Smashing the three cells of B then gives 3 * 3
        // = 9, and the combo must still be 3 afterwards, because a booster's clear neither raises
        // nor resets it.
        h.Play.comboBlockLine = 3;
        h.Play.prevComboScore = 3;
        BoosterController.instance!.boosterType = BoosterType.ONE_BLOCK_DESTROY;
        var stock = BoosterController.instance.hintInfors[0].current;
        h.Host.Pointer.Press(1, 0);
        h.Host.Pointer.Release();
        // The tap hands the turn to the clear step, which runs at the end of the same frame.
        h.Host.Step();
        Assert.Equal(GameState.WATING, h.Play.currentGameState);
        Assert.True(b['B'].Destroy);
        Assert.False(b['C'].Destroy);
        Assert.Equal(3 * 3, h.Play.currentScore);
        Assert.Equal(3, h.Play.comboBlockLine);
        Assert.Equal(0.7f, h.Play.waitTimeNextLine);
        Assert.Equal(stock - 1, BoosterController.instance.hintInfors[0].current);
        Assert.Equal(BoosterType.NONE, BoosterController.instance.boosterType);
        // A falls into the gap onto row 0, then the turn pushes a row as after a move.
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 5));
        Assert.Equal(1f, b['A'].Transform.Position.Y);
        // The bottom row is the one pushed in, which lifted A and C to row 1. Replacing the hash
        // sign lets the pushed blocks match whichever of the two signs Draw used for them.
        Assert.Equal(new[] { "AA..CCC.", "@@@@.@@@" }, h.Draw(b)[^2..].Select(r => r.Replace('#', '@')).ToArray());
    }

    [Fact]
    public void TheRowBoosterTakesTheWholeRowUnderThePointerAndTheBlastOfItsSpecialBlock()
    {
        var b = h.LayOut(new[]
        {
            "...X....",
            "AA.S!..B.",
            "CCCC.DD.",
        });
        BoosterController.instance!.boosterType = BoosterType.ONE_ROW_DESTROY;
        // The press lands on B in row 1, so A, S and B go with the row. S in column 3 also takes X
        // above and C below, while D in columns 5 and 6 is outside the blast. With the combo at 0
        // each cell counts once: 9 points.
        h.Host.Pointer.Press(6, 1);
        h.Host.Pointer.Release();
        h.Host.Step();
        Assert.All(new[] { 'A', 'S', 'B', 'X', 'C' }, c => Assert.True(b[c].Destroy || b[c].boosterType == BoosterType.ONE_ROW_DESTROY));
        Assert.False(b['D'].Destroy);
        Assert.Equal(0.7f, h.Play.waitTimeNextLine);
        Assert.Equal(0, h.Play.comboBlockLine);
        Assert.Equal(2 + 1 + 1 + 1 + 4, h.Play.currentScore);
    }

    [Theory]
    [InlineData(ScreenNames.BoosterOneBlock, 0)]
    [InlineData(ScreenNames.BoosterOneRow, 1)]
    public void ADestroyBoosterPickedDuringATurnTakesNothingUntilItsTapAndTheTurnStillClearsItsRows(string button, int record)
    {
        // C falls into the gap and completes row 0; D waits on row 2 over B.
        var b = h.LayOut(new[]
        {
            "......DD",
            "C.......",
            "AAA.BBBB",
        });
        var boosters = BoosterController.instance!;
        var stock = boosters.hintInfors[record].current;
        // The slide must leave the game in WATING, otherwise the booster would be picked between
        // turns and the case under test would not arise.
        h.Slide(b['C'], 3);
        Assert.Equal(GameState.WATING, h.Play.currentGameState);
        // The booster is picked while the blocks fall; the mouse then rests over row 2, untapped.
        Assert.True(h.Host.Click(button));
        h.Host.Pointer.MoveTo(6, 2);
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 5));
        Assert.True(b['A'].Destroy);
        Assert.False(b['D'].Destroy);
        // Exactly 8 points means the full row was cleared at combo 1 and nothing was added for D.
        // The unchanged stock shows that picking a booster costs nothing until it is used.
        Assert.Equal(8, h.Play.currentScore);
        Assert.Equal(stock, boosters.hintInfors[record].current);
    }

    [Fact]
    public void AMoveWhoseTurnClearsNothingBreaksTheCombo()
    {
        var b = h.LayOut(new[]
        {
            "AA......",
            "BBB.CCC.",
        });
        h.Play.comboBlockLine = 2;
        h.Play.prevComboScore = 2;
        // A moves from columns 0-1 to 1-2 and still rests on B, so nothing falls and no row fills.
        // The turn ends without a clear, which drops the combo from 2 to 0.
        h.Slide(b['A'], 1);
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 5));
        Assert.Equal(0, h.Play.comboBlockLine);
    }

    [Fact]
    public void AMoveThatClearsOneRowWhileTheComboIsTwoMakesItThree()
    {
        var b = h.LayOut(new[]
        {
            "C.......",
            "AAA.BBBB",
        });
        h.Play.comboBlockLine = 2;
        h.Play.prevComboScore = 2;
        // One cleared row adds one to the combo carried over, 2 + 1 = 3, and its 8 cells are
        // counted at the new value, giving 24.
        h.Slide(b['C'], 3);
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 5));
        Assert.Equal(3, h.Play.comboBlockLine);
        Assert.Equal(3 * 8, h.Play.currentScore);
    }

    [Fact]
    public void EveryGainStoresTheBestScoreOfTheChosenBoardEvenBelowTheStoredOne()
    {
        h.StartGameAndWait(board8x8: false);
        // The 500 is set only in memory. Finding it in the settings after a gain of 10 proves that
        // UpdateScore writes the best score even when the current score is below it, and only
        // under the key of the 10x10 board.
        h.Play.highScore = 500;
        h.Play.UpdateScore(10);
        Assert.Equal(500, h.Engine.Settings.GetInt("BestScore10x10"));
        Assert.Equal(500, DataInGame.BestScore10x10);
        Assert.False(h.Engine.Settings.HasKey("BestScore8x8"));
        Assert.Equal("10", h.Play.currentScoreText!.Text);
        Assert.Equal("500", h.Play.bestScoreText!.Text);
    }
}

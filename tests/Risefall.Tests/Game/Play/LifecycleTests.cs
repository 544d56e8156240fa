/*
 * Checks the stages of a game and their timing: start, restart, second chance, game over, return
 * to the menu, pause and the score-driven ad break. Most tests make a request inside a frame with
 * InFrame, note h.Time and step the host until the state or the board changes, then compare the
 * elapsed time. That time is game time, so it stands still while a pause has set the time scale to
 * 0. At 60 frames a second, 0.1 s is six steps. Several tests start one request while another is
 * running, to show which of them wins.
 */
using Risefall.Content.Screens;
using Risefall.Game.Blocks;
using Risefall.Game.Boosters;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Services;

namespace Risefall.Tests.Game.Play;

public sealed class LifecycleTests : IDisposable
{
    private readonly PlayHarness h = PlayHarness.Create();

    public void Dispose() => h.Dispose();

    [Theory]
    [InlineData(true, 8, 10)]
    [InlineData(false, 10, 12)]
    public void StartOfANormalGameFillsRowsOneAndZeroWithARowWaitingAfterOnePointSixSeconds(bool small, int width, int height)
    {
        // The start is requested inside a frame and the time read right after it, so the expected
        // moment is 4 * 0.3 + 0.4 = 1.6 s later, compared to six decimals because frame times are
        // added up.
        h.InFrame(() => h.StartGame(small));
        var start = h.Time;
        // Four rows 0.3 s apart, then 0.4 s for the grid.
        Assert.True(h.Host.StepUntil(() => h.Play.finishStateInBoard, 5));
        Assert.Equal(start + 1.6, h.Time, 6);
        Assert.Equal(4, h.Play.BlocksInGame.Count);
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 5));
        Assert.Equal(width, PlayingController.gridWidth);
        Assert.Equal(height, h.Play.gridInGame.Count);
        var rows = h.Draw();
        Assert.Contains('#', rows[^1]);
        Assert.Contains('#', rows[^2]);
        Assert.All(rows[..^2], r => Assert.DoesNotContain('#', r));
        // Blocks below y 0 are waiting under the board. They stand at two heights, which together
        // with rows 0 and 1 accounts for the four entries in BlocksInGame.
        var heights = h.Blocks.GetAllBlocksInBoard.Select(b => b.Transform.Position.Y).Where(y => y < 0).Distinct().Order().ToArray();
        Assert.Equal(new[] { -2.5f, -1.5f }, heights);
    }

    [Fact]
    public void RestartBeginsTheNewGameTwoSecondsAfterTheRequestWithScoreZeroAndTheBestKept()
    {
        var b = h.LayOut(new[]
        {
            "C.......",
            "AAA.BBBB",
            "DDDDFF.E",
        });
        // C falls into the gap of the middle row and clears it for 8 points, giving the restart a
        // score to reset and a best score to keep.
        h.Slide(b['C'], 3);
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 5));
        Assert.Equal(8, h.Play.currentScore);
        Assert.Equal(8, DataInGame.BestScore8x8);

        var rowsBefore = h.Play.BlocksInGame.Count;
        h.InFrame(h.Play.RestartGame);
        var request = h.Time;
        Assert.Equal(GameState.OTHER_SCREEN, h.Play.currentGameState);
        // The wipe breaks the blocks from the top row down, 0.1 s per row that has blocks: row 1 at once,
        // the waiting row that has come onto row 0 six frames later.
        Assert.Equal(new[] { 0f }, h.BoardBlocks().Select(x => x.Transform.Position.Y).Distinct());
        h.Host.Step(5);
        Assert.NotEmpty(h.BoardBlocks());
        h.Host.Step();
        Assert.Empty(h.BoardBlocks());

        // BlocksInGame becoming empty marks the start of the new game. The bound of 3 s ends the
        // loop if that never happens, and the margin of 1e-6 allows for rounding in the summed
        // frame times.
        while (h.Play.BlocksInGame.Count > 0 && h.Time < request + 3)
        {
            Assert.True(h.Time < request + 2 - 1e-6, "the new game began early");
            h.Host.Step();
        }
        Assert.Equal(request + 2, h.Time, 6);
        // Had the list been empty before the request, the loop above would have ended without
        // waiting for anything.
        Assert.NotEqual(0, rowsBefore);
        Assert.Equal(0, h.Play.currentScore);
        Assert.Equal(8, h.Play.highScore);
        Assert.Equal("0", h.Play.currentScoreText!.Text);
        Assert.Equal("8", h.Play.bestScoreText!.Text);
        Assert.False(h.Play.prevUpdateBlockState);
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 5));
        Assert.Equal(4, h.Play.BlocksInGame.Count);
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 5)]
    public void SecondChanceRemovesRowsFromTheTopDownToHalfTheWidthAndHandsBackAfterOneSecondWithoutAPush(bool small, int limit)
    {
        var height = small ? 10 : 12;
        var width = small ? 8 : 10;
        // Fills the board to the top with rows that can't clear. Each row has a block of four
        // cells, a second block of width - 6 cells and two empty columns, so a row always holds
        // two blocks.
        var rows = Enumerable.Range(0, height)
            .Select(i => new string((char)('A' + i), 4) + new string((char)('a' + i), width - 6) + "..")
            .ToArray();
        h.LayOut(rows, board8x8: small);
        // The loop below ends on PLAY, so the state has to be something else when the second
        // chance is requested.
        h.Play.currentGameState = GameState.WATING;
        h.Play.ResetManualUpdate();
        h.Host.Step();
        var made = h.Blocks.GetAllBlocksInBoard.Count;

        h.InFrame(h.Play.SecondChance);
        var request = h.Time;
        while (h.Play.currentGameState != GameState.PLAY && h.Time < request + 3)
        {
            h.Host.Step();
        }
        Assert.Equal(request + 1.0, h.Time, 6);

        var drawn = h.Draw();
        // Draw lists the top row first, so row y is at height - 1 - y. On the small board rows 0
        // to 3 must be untouched and rows 4 to 9 empty.
        for (var y = 0; y < height; y++)
        {
            var expected = y < limit ? new string('#', width - 2) + ".." : new string('.', width);
            Assert.Equal(expected, drawn[height - 1 - y]);
        }
        // No row was made: the registry only lost the removed blocks.
        var rowsNow = h.Play.BlocksInGame.Count;
        h.Host.Advance(1);
        Assert.Equal(rowsNow, h.Play.BlocksInGame.Count);
        // The division rounds up (width - 2) / 4, the number of blocks in a row: (6 + 3) / 4 = 2
        // and (8 + 3) / 4 = 2. The small board therefore loses (10 - 4) * 2 = 12 blocks and the
        // large one (12 - 5) * 2 = 14.
        Assert.Equal(made - (height - limit) * ((width - 2 + 3) / 4), h.Blocks.GetAllBlocksInBoard.Count);
        Assert.Equal(GameState.PLAY, h.Play.currentGameState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheWipesAlsoTakeABlockTheMoveBoosterLeftAboveTheTopRow(bool secondChance)
    {
        // Every row stands on the one below up to row 8; the move booster puts the mover on the top row
        // above a full column and the turn's push lifts it above the top row: the game is over. The player
        // takes the second chance through the rewarded ad, or (no ad ready) the game ends.
        var rows = new List<string> { "........" };
        for (var i = 0; i < 9; i++)
        {
            rows.Add(new string((char)('A' + i), 4) + new string((char)('a' + i), 2) + "..");
        }
        h.LayOut(rows.ToArray());
        // Whether a rewarded ad is ready decides the path: with one the second chance is offered,
        // without one the game ends directly.
        h.Host.Ads.SetLoaded(AdFormat.Rewarded, secondChance);
        var mover = h.MakeBlock(1, 7, 0);
        // A block made by hand is not part of the game until it is in a row's list, has its
        // X_InBoard and has been written into the grid.
        h.Play.BlocksInGame[1].blocks.Add(mover);
        mover.X_InBoard = 1;
        h.Play.UpdateAllGridInGame(0);
        h.Host.Step();
        BoosterController.instance!.boosterType = BoosterType.CUSTOM_MOVE_BLOCK;
        // Press, move and release each get a frame of their own so that the game sees a drag. It
        // carries the mover from the free column 7 to column 2 on row 9, above the full stack.
        h.Host.Pointer.Press(7, 0);
        h.Host.Step();
        h.Host.Pointer.MoveTo(2, 9);
        h.Host.Step();
        h.Host.Pointer.Release();
        h.Host.Step();
        Assert.Equal(new System.Numerics.Vector3(2, 9, 0), mover.Transform.Position);

        // The push lifts the mover from row 9 to y 10, one above the top row of the ten-row board,
        // where a wipe that only walked the board's rows would miss it.
        Assert.True(h.Host.StepUntil(() => mover.Transform.Position.Y == 10 && h.Play.HasObjLimitHeight(1), 5));
        if (!secondChance)
        {
            Assert.True(h.Host.StepUntil(() => h.Engine.Find(ScreenNames.GameOverPopup) is not null, 5), "the game did not end");
            Assert.False(mover.Exists(), "the block above the top row was left floating");
            Assert.Empty(h.BoardBlocks());
            return;
        }
        Assert.True(h.Host.StepUntil(() => h.Engine.Find(ScreenNames.SecondChanceAd) is not null, 5), "no second-chance offer");
        Assert.Equal(GameState.WATING, h.Play.currentGameState);
        Assert.True(h.Host.Click(ScreenNames.SecondChanceAd));
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 5));
        h.Host.Advance(2);
        Assert.False(mover.Exists(), "the block above the top row was left floating");
        // The second chance on this board keeps rows 0 to 3, so each block left must be below y 4.
        Assert.All(h.BoardBlocks(), block => Assert.True(block.Transform.Position.Y < 4));
    }

    [Fact]
    public void MainMenuLeavesAnEmptyBoardAfterAFifteenthOfASecondWithNoRoutineLeft()
    {
        h.StartGameAndWait();
        // The blocks are copied out first because the menu empties BlocksInGame, and the test
        // still has to ask each one whether it exists.
        var b = h.Play.BlocksInGame.SelectMany(c => c.blocks).ToList();
        Assert.NotEmpty(b);
        h.InFrame(h.Play.GoToMainMenu);
        var request = h.Time;
        // The loop stops as soon as one block is gone; the check that none exists then proves they
        // all vanish in the same frame, 0.15 s after the request.
        while (b.All(x => x.Exists()) && h.Time < request + 1)
        {
            h.Host.Step();
        }
        Assert.Equal(request + 0.15, h.Time, 6);
        Assert.All(b, x => Assert.False(x.Exists()));
        Assert.Empty(h.Play.BlocksInGame);
        Assert.Equal(GameState.NONE, h.Play.currentGameState);
        Assert.Empty(h.Play.OwnRoutines);
        Assert.False(h.Play.coroutineUpdate!.IsRunning);
        // Only blocks broken by an earlier clear may still be finishing their break.
        Assert.All(h.Engine.AllComponents<Behaviour>().Where(c => c.OwnRoutines.Count > 0),
            c => Assert.True(c is BlockObj { Destroy: true }, $"{c} still runs a routine"));
        // Gives the breaks that were still finishing time to end, after which the engine must have
        // no routine left at all.
        h.Host.Advance(1.5);
        Assert.DoesNotContain(h.Blocks.GetAllBlocksInBoard, x => x.Exists());
        Assert.Equal(0, h.Engine.Routines.Count);
    }

    [Fact]
    public void MainMenuWhileTheFirstRowsAreBuiltStopsTheBuild()
    {
        h.InFrame(() => h.StartGame());
        h.Host.Advance(0.5);
        h.InFrame(h.Play.GoToMainMenu);
        // A full build takes 1.6 s, so after 3 s a build that had not been stopped would have put
        // rows on the empty board.
        h.Host.Advance(3);
        Assert.Empty(h.Play.BlocksInGame);
        Assert.DoesNotContain(h.Blocks.GetAllBlocksInBoard, x => x.Exists());
        Assert.Equal(GameState.NONE, h.Play.currentGameState);
        Assert.Equal(0, h.Engine.Routines.Count);
    }

    [Fact]
    public void RestartWhileTheFirstRowsAreBuiltStillBeginsTheNewGameTwoSecondsLater()
    {
        h.InFrame(() => h.StartGame());
        h.Host.Advance(1.0);
        h.InFrame(h.Play.RestartGame);
        var request = h.Time;
        // The state is OTHER_SCREEN after the restart request, so NONE marks the moment the new
        // game begins. Four rows at the end show that the interrupted first build added none of
        // its own.
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.NONE, 5));
        Assert.Equal(request + 2, h.Time, 6);
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 5));
        Assert.Equal(4, h.Play.BlocksInGame.Count);
    }

    [Theory]
    [InlineData(0.3, 1f)]
    [InlineData(0.45, 1f)]
    [InlineData(0.6, 0f)]
    public void PauseStopsTheClockHalfASecondAfterItOpens(double openFor, float scaleAfter)
    {
        h.StartGameAndWait();
        h.InFrame(() => h.Play.PauseGame(true));
        h.Host.Advance(openFor);
        Assert.Equal(scaleAfter, h.Clock().TimeScale);
        h.InFrame(() => h.Play.PauseGame(false));
        Assert.Equal(1f, h.Clock().TimeScale);
        // Closing the pause before the half second is up must also cancel the freeze. Waiting
        // another second shows that the clock isn't stopped late, with no pause open.
        h.Host.Advance(1);
        Assert.Equal(1f, h.Clock().TimeScale);
        Assert.Equal(GameState.PLAY, h.Play.currentGameState);
    }

    [Fact]
    public void PauseOpenForHalfASecondFreezesOnTheFrameItIsDue()
    {
        h.StartGameAndWait();
        h.InFrame(() => h.Play.PauseGame(true));
        // Half a second is 30 frames: after 29 the clock still runs, on the 30th it stops. Later
        // steps still run frames, but h.Time no longer moves.
        h.Host.Step(29);
        Assert.Equal(1f, h.Clock().TimeScale);
        h.Host.Step();
        Assert.Equal(0f, h.Clock().TimeScale);
        var frozen = h.Time;
        h.Host.Step(30);
        Assert.Equal(frozen, h.Time);
        Assert.Equal(GameState.WATING, h.Play.currentGameState);
    }

    /// <summary>
    /// The collected points and the gain are added before the test against 350: 341 + 8 = 349 goes
    /// on collecting, 342 + 8 = 350 asks for the ad and resets the count to 0. When no ad is ready
    /// the count stays at 350, so the points aren't lost.
    /// </summary>
    [Theory]
    [InlineData(341, 8, true, false, 349)]
    [InlineData(342, 8, true, true, 0)]
    [InlineData(500, 8, true, true, 0)]
    [InlineData(342, 8, false, false, 350)]
    public void ScoreBreakAsksForAnInterstitialAtThreeHundredFiftyPointsOnlyWhenOneIsReady(
        int collected, int gain, bool ready, bool breaks, int collectedAfter)
    {
        h.LayOut(new[] { "A......." });
        h.Host.Ads.SetLoaded(AdFormat.Interstitial, ready);
        h.Play.currentAdBreakScore = collected;
        h.Play.UpdateScore(gain);
        Assert.Equal(collectedAfter, h.Play.currentAdBreakScore);
        var sent = Analytics.Events.Where(e => e.Name == "ad_break").ToList();
        Assert.Equal(breaks ? 1 : 0, sent.Count);
        // The event is sent at once, but the ad appears only after a delay, so it is counted 1.1 s
        // later.
        h.Host.Advance(1.1);
        Assert.Equal(breaks ? 1 : 0, h.Host.Ads.Shown(AdFormat.Interstitial));
        if (breaks)
        {
            Assert.Equal((long)gain, sent[0]["cur_score"]);
            // The event carries the total that caused the break, for example 342 + 8 = 350,
            // although the counter itself is already back at 0.
            Assert.Equal((long)(collected + gain), sent[0]["adbreak_score"]);
            Assert.Equal(new[] { "version", "cur_score", "adbreak_score", "region", "local_time" }, sent[0].Parameters.Select(p => p.Name));
        }
    }

    [Fact]
    public void ScoreBreakComesFromARealClearAndTheCollectionSurvivesARestart()
    {
        var b = h.LayOut(new[]
        {
            "C.......",
            "AAA.BBBB",
        });
        h.Play.currentAdBreakScore = 300;
        h.Slide(b['C'], 3);
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 5));
        // The clear adds its 8 points to the 300 collected. Unlike the score, this count belongs
        // to no single game and has to come through the restart unchanged.
        Assert.Equal(308, h.Play.currentAdBreakScore);
        h.InFrame(h.Play.RestartGame);
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 5));
        Assert.Equal(308, h.Play.currentAdBreakScore);
    }

    [Fact]
    public void ASecondRestartKeepsTheRequestAndStartsTheTwoSecondWaitAnew()
    {
        h.StartGameAndWait();
        h.InFrame(h.Play.RestartGame);
        h.Host.Advance(1);
        h.InFrame(h.Play.RestartGame);
        var second = h.Time;
        // A second chance asked for while a restart is pending must not replace it: blockState
        // stays RESTART_GAME, and the two seconds run from the second restart request, not the
        // first.
        h.InFrame(h.Play.SecondChance);
        Assert.Equal(BlockState.RESTART_GAME, h.Play.blockState);
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.NONE, 3));
        Assert.Equal(second + 2, h.Time, 6);
    }

    [Fact]
    public void GameOverBreaksTheBoardFromTheTopAndShowsThePopupTwoSecondsLater()
    {
        SoundController.instance!.clipGameOver = new AudioClip("gameover", new short[441]);
        SoundController.instance.clipBlockBroken = new AudioClip("broken", new short[441]);
        // Each laid-out row holds a single block, so the number of broken sounds equals the number
        // of rows broken so far.
        h.LayOut(new[]
        {
            "AA......",
            "BB......",
            "CC......",
        });
        var before = h.Host.Audio.Played.Count(p => p == "broken");
        h.InFrame(h.Play.GameOver);
        var request = h.Time;
        var gameOver = Assert.Single(Analytics.AppEventsSent, e => e.Name != "activate_app");
        Assert.Equal("achievement_unlocked", gameOver.Name);
        Assert.Equal("gameover", gameOver.Values["description"]);
        // The top row breaks at once, the next one 0.02 s later (two frames), and so on.
        int Broken() => h.Host.Audio.Played.Count(p => p == "broken") - before;
        Assert.Equal(1, Broken());
        h.Host.Step();
        Assert.Equal(1, Broken());
        h.Host.Step();
        Assert.Equal(2, Broken());
        h.Host.Step(2);
        Assert.Equal(3, Broken());
        // The moment is read from the game-over sound, and the bound of 3 s stops the loop if it
        // never plays.
        while (!h.Host.Audio.Played.Contains("gameover") && h.Time < request + 3)
        {
            h.Host.Step();
        }
        Assert.Equal(request + 2, h.Time, 6);
        Assert.Equal(3, Broken());
    }

    [Fact]
    public void APauseClosedBeforeTheTurnReachesItsNextFrameStepLetsTheTurnFinishFirst()
    {
        var b = h.LayOut(new[]
        {
            "AA......",
            "BBB.CCC.",
        });
        // A slides from columns 0-1 to 1-2 and stays on B, so this turn has nothing to drop or
        // clear and goes on to its push.
        h.Slide(b['A'], 1);
        // The turn waits 0.04 s before its push: a pause open for one frame of it does not end the turn.
        h.Host.Step(2);
        h.InFrame(() => h.Play.PauseGame(true));
        h.InFrame(() => h.Play.PauseGame(false));
        Assert.Equal(GameState.WATING, h.Play.currentGameState);
        Assert.True(h.Play.coroutineUpdate!.IsRunning);
        var rows = h.Play.BlocksInGame.Count;
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 5));
        // Exactly one more row shows that the turn pushed once: the short pause neither cancelled
        // the push nor caused a second one.
        Assert.Equal(rows + 1, h.Play.BlocksInGame.Count);
        // Lifted by the push from row 1.
        Assert.Equal(2f, b['A'].Transform.Position.Y);
        Risefall.Tests.Fixtures.GridInvariant.Check(h.Host);
    }

    [Fact]
    public void APauseDuringTheBuildOfAGameLeavesTheBuildToHandTheBoardOver()
    {
        h.InFrame(() => h.StartGame());
        h.Host.Advance(0.5);
        h.InFrame(() => h.Play.PauseGame(true));
        h.InFrame(() => h.Play.PauseGame(false));
        // Closing the pause must not set PLAY here, because the board is only half built. The
        // state stays NONE until the build itself hands over, with the usual four rows.
        Assert.Equal(GameState.NONE, h.Play.currentGameState);
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 5));
        Assert.Equal(4, h.Play.BlocksInGame.Count);
    }

    [Fact]
    public void APauseThatOutlastsTheTurnsFrameStepHoldsTheTurnAndClosingItHandsTheBoardBackSettled()
    {
        var b = h.LayOut(new[]
        {
            "C.......",
            "AAA.BBBB",
        });
        h.Slide(b['C'], 3);
        h.InFrame(() => h.Play.PauseGame(true));
        // The clock stops half a second into the pause, so most of these two seconds pass without
        // game time. The score is still 0 because the clear has not run.
        h.Host.Advance(2);
        // The turn holds under the pause with its clear still to come.
        Assert.True(h.Play.coroutineUpdate!.IsRunning);
        Assert.Equal(0, h.Play.currentScore);
        h.InFrame(() => h.Play.PauseGame(false));
        // Closing returns to WATING and not to PLAY, since the held turn still has to clear its
        // row; a move made now would meet an unsettled board. The 8 points come only once that
        // turn has finished.
        Assert.Equal(GameState.WATING, h.Play.currentGameState);
        Assert.Equal(1f, h.Clock().TimeScale);
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 5));
        Assert.Equal(8, h.Play.currentScore);
        Assert.Equal(BlockState.NONE, h.Play.blockState);
        Assert.False(h.Play.coroutineUpdate.IsRunning);
        Risefall.Tests.Fixtures.GridInvariant.Check(h.Host);
    }
}

/// <summary>
/// Gives the pause tests a short way to read the host's clock, whose TimeScale shows whether game
/// time is running.
/// </summary>
internal static class HarnessClock
{
    public static GameClock Clock(this PlayHarness h) => h.Host.Clock;
}

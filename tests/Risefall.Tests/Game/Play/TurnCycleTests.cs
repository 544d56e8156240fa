using Risefall.Game.Play;
using Risefall.Platform;

namespace Risefall.Tests.Game.Play;

public sealed class TurnCycleTests : IDisposable
{
    private readonly PlayHarness h = PlayHarness.Create();

    public void Dispose() => h.Dispose();

    /// <summary>Runs frames one by one, noting the frame of every row push (a new row container).</summary>
    private List<long> RunNotingPushes(Func<bool> until, double maxSeconds = 10)
    {
        var pushes = new List<long>();
        var rows = h.Play.BlocksInGame.Count;
        var limit = h.Time + maxSeconds;
        while (!until() && h.Time < limit)
        {
            h.Host.Step();
            if (h.Play.BlocksInGame.Count > rows)
            {
                pushes.Add(h.Frame);
            }
            rows = h.Play.BlocksInGame.Count;
        }
        Assert.True(until(), "the condition was not reached");
        return pushes;
    }

    [Fact]
    public void SlideThatMakesNothingFallPushesAfterTheShortWaitAndHandsBackAfterTheRowTime()
    {
        var b = h.LayOut(new[]
        {
            "AA......",
            "BBB.CCC.",
        });
        h.Host.Pointer.Press(0, 1);
        h.Host.Step();
        h.Host.Pointer.MoveTo(1, 1);
        h.Host.Step();
        h.Host.Pointer.Release();
        h.Host.Step();
        var release = h.Frame;
        Assert.Equal(GameState.WATING, h.Play.currentGameState);
        Assert.Equal(1f, b['A'].Transform.Position.X);

        var pushes = RunNotingPushes(() => h.Play.currentGameState == GameState.PLAY);
        var push = Assert.Single(pushes);
        // Two frame ends bring the fall step (nothing falls) and the push request; the push comes
        // 0.04 s after the frame end that took the request: three frames at 60 fps.
        Assert.Equal(release + 2 + 3, push);
        // 0.3 s after the push the board is asked to fall; the fall step at the next frame end finds it at rest.
        Assert.Equal(push + 18 + 1, h.Frame);
        Assert.False(h.Play.coroutineUpdate!.IsRunning);
    }

    [Fact]
    public void EmptyBoardAfterATurnGetsItsTwoRowsOnePassAtATime()
    {
        // C falls into the gap and completes row 0; with no row waiting below, the board is then empty.
        var b = h.LayOut(
            new[]
            {
                "C.......",
                "AAA.BBBB",
            },
            waiting: "");
        h.Slide(b['C'], 3);
        var restFrames = new List<long>();
        var pushes = new List<long>();
        var rows = h.Play.BlocksInGame.Count;
        var lines = new List<int>();
        var limit = h.Time + 10;
        while (h.Play.currentGameState != GameState.PLAY && h.Time < limit)
        {
            h.Host.Step();
            if (h.Play.BlocksInGame.Count > rows)
            {
                pushes.Add(h.Frame);
                lines.Add(h.Play.GetLineWhenBoardEmpty());
            }
            rows = h.Play.BlocksInGame.Count;
        }
        Assert.Equal(GameState.PLAY, h.Play.currentGameState);
        Assert.Equal(8, h.Play.currentScore);

        // The turn's own push, then one row per rest: the empty board waits 0.3 s twice before its
        // first extra row, the board with row 0 only once before the second.
        Assert.Equal(3, pushes.Count);
        var firstGap = pushes[1] - pushes[0];
        var secondGap = pushes[2] - pushes[1];
        // Push, 0.3 s, the fall step at the next frame end finds the board at rest, 0.3 s per extra-row
        // wait, the request is taken at the end of that frame and pushed 0.04 s (three frames) later.
        Assert.Equal(18 + 1 + 18 + 18 + 3, firstGap);
        Assert.Equal(18 + 1 + 18 + 3, secondGap);
        // What the board lacked when each extra row came: both rows, then row 1.
        Assert.Equal(new[] { 2, 1 }, lines.Skip(1));
        Assert.All(h.Draw()[..^2], row => Assert.Equal("........", row));
        Assert.Contains('#', h.Draw()[^1]);
        Assert.Contains('#', h.Draw()[^2]);
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    public void TheDangerHighlightShowsExactlyWhenTheRowUnderTheTopRowHoldsABlockAtRest(int topRow, bool shown)
    {
        // A column of single blocks from row 1 up to row topRow - 1 at the right; the turn's push lifts it by one.
        var rows = Enumerable.Range(0, topRow).Select(_ => ".......X").ToArray();
        rows[^1] = "AAA.BBBB";
        var b = h.LayOut(rows);
        h.Slide(b['A'], 1);
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 5));
        Assert.Equal(shown, h.Play.warningArea!.ActiveSelf);
        Assert.False(h.Play.HasObjLimitHeight(1));
    }

    [Fact]
    public void ABlockPushedIntoTheTopRowEndsTheGameAtTheNextFrameEndAndTheCycleKeepsLooking()
    {
        var rows = Enumerable.Range(0, 9).Select(_ => ".......X").ToArray();
        rows[^1] = "AAA.BBBB";
        var b = h.LayOut(rows);
        h.Play.warningArea!.SetActive(true);
        h.Slide(b['A'], 1);
        Assert.True(h.Host.StepUntil(() => h.Play.blockState == BlockState.GAME_OVER, 5));
        Assert.False(h.Play.warningArea.ActiveSelf);
        Assert.Equal(GameState.WATING, h.Play.currentGameState);
        // No rewarded ad is ready: the screen flow ends the game, which sends its app event.
        Assert.DoesNotContain(Risefall.Services.Analytics.AppEventsSent, e => e.Name == "achievement_unlocked");
        h.Host.Step();
        Assert.Equal(BlockState.NONE, h.Play.blockState);
        Assert.Single(Risefall.Services.Analytics.AppEventsSent, e => e.Name == "achievement_unlocked");
        Assert.True(h.Play.coroutineUpdate!.IsRunning);
    }
}

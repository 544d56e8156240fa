/*
 * Runs the booster controller inside a headless game and checks three of its rules directly: where
 * a block may be put, what an empty booster does, and where the hammer effect stands. Each test
 * changes the controller's public state or calls its methods, lets the host step where time
 * matters, then reads the same state back.
 */
using System.Numerics;
using Risefall.Game.Boosters;
using Risefall.Game.Play;
using Risefall.Tests.Game.Play;

namespace Risefall.Tests.Game.Boosters;

public sealed class BoosterControllerTests : IDisposable
{
    private readonly PlayHarness h = PlayHarness.Create();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Row 0 has columns 0 to 6 free. Width 3 fits at 0 and 3, but a third run from 6 would need
    /// column 8; width 4 fits only at 0, since 4 to 7 meets the block at 7.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 3 })]
    [InlineData(1, new[] { 0, 1, 2, 3, 4, 5, 6 })]
    [InlineData(4, new[] { 0 })]
    public void FreePlacesAreTheStartsOfRunsAsWideAsTheBlockRowByRow(int width, int[] columnsInRow0)
    {
        h.LayOut(new[] { ".......A" });
        h.Host.Advance(0.2);
        var boosters = BoosterController.instance!;
        Assert.Equal(PlayingController.gridHeight, boosters.gridInGame.Count);
        var block = h.MakeBlock(width, 0, -2.5f);
        boosters.ShowGrid(block);
        var row0 = boosters.gridsPosition.Where(p => p.Y == 0).Select(p => (int)p.X).ToArray();
        Assert.Equal(columnsInRow0, row0);
        // Every other row is empty: 8 / width places each.
        Assert.Equal(columnsInRow0.Length + (PlayingController.gridHeight - 1) * (8 / width), boosters.gridsPosition.Count);
        Assert.All(boosters.gridsPosition, p => Assert.Equal(0, p.Z));
    }

    [Fact]
    public void AnEmptyBoosterWithoutARewardedAdDoesNothingAndARestartGivesBackTheRefillsNotTheStock()
    {
        h.StartGameAndWait();
        var boosters = BoosterController.instance!;
        var record = boosters.hintInfors[1];
        record.current = 0;
        // The stock was written straight into the record, so the labels have to be refreshed by
        // hand.
        boosters.UpdateTexNumberBooster();
        h.InFrame(() => boosters.OnEventUseBooster(2));
        Assert.Equal(BoosterType.NONE, boosters.boosterType);
        // Leaves time for a late refill, so the zero below is not just read too early.
        h.Host.Advance(1.5);
        Assert.Equal(0, record.current);
        record.adsCanGet = 0;
        h.InFrame(h.Play.RestartGame);
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 5));
        Assert.Equal(BoosterController.maxAdsGetBoosterOneGame, record.adsCanGet);
        Assert.Equal(0, record.current);
    }

    [Fact]
    public void TheHammerStandsHalfACellRightOfTheBlock()
    {
        var boosters = BoosterController.instance!;
        boosters.hammerObj = new Risefall.Platform.GameObject(h.Engine, "Hammer");
        boosters.hammerObj.SetActive(false);
        boosters.EffectOneBlockDestroy(new Vector3(2, 3, 0));
        Assert.True(boosters.hammerObj.ActiveSelf);
        Assert.Equal(new Vector3(2.5f, 3, 0), boosters.hammerObj.Transform.Position);
    }
}

/*
 * Tests BlockController during the tutorial: the rows CreateLine hands out, what FinishTutorial
 * changes, and how the stored setting picks the mode at start. Each test begins with a headless
 * host from BoardFixture, reached through BlockController.instance, and Dispose ends whichever
 * host the field holds last. Two tests dispose that host themselves and start another, because
 * board size, tutorial mode and data folder are given at start.
 */
using System.Numerics;
using Risefall.Game.Blocks;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Tests.Fixtures;

namespace Risefall.Tests.Game.Blocks;

public sealed class BlockControllerTutorialTests : IDisposable
{
    private HeadlessHost host = BoardFixture.Start();

    public void Dispose() => host.Dispose();

    private static BlockController Blocks => BlockController.instance;

    /// <summary>
    /// Writes each block as column:width, with m when it can move, so "0:2 3:3m" is a fixed
    /// two-wide block at column 0 and a movable three-wide one at column 3.
    /// </summary>
    private static string Layout(List<BlockObj> row) =>
        string.Join(" ", row.Select(b => $"{b.GetIntPositionX}:{b.blockType}{(b.canMoveBlock ? "m" : "")}"));

    [Theory]
    [InlineData(true, "0:2 3:3m", "0:2 2:3", "6:2m", "0:3 5:3", "2:2 4:4")]
    [InlineData(false, "0:2 3:3m", "0:2 2:3 8:2", "6:2m", "0:3 5:3 8:2", "2:2 4:4 8:2")]
    public void TheTutorialGivesFiveFixedRowsThenRandomRowsThatAreNeverChained(bool small, params string[] rows)
    {
        host.Dispose();
        host = BoardFixture.Start(small, tutorial: true);
        for (var n = 0; n < rows.Length; n++)
        {
            var row = Blocks.CreateLine(5000);
            Assert.Equal(rows[n], Layout(row));
            Assert.All(row, b => Assert.Equal(BlockController.startYPlaceBlock, b.Transform.Position.Y));
            Assert.All(row, b => Assert.False(b.hasBlockChain || b.BlockSpecial));
            Assert.Equal(n + 1, Blocks.countLineTutorial);
        }
        Assert.Contains(host.Log, line => line.Contains("Line 2"));
        for (var n = 0; n < 300; n++)
        {
            var row = Blocks.CreateLine(5000);
            Assert.All(row, b => Assert.False(b.hasBlockChain || b.canMoveBlock));
        }
        // Five fixed rows plus 300 random ones: the count keeps rising after the fixed rows run
        // out.
        Assert.Equal(305, Blocks.countLineTutorial);
    }

    [Fact]
    public void FinishTutorialStoresTheFlagAndFreesEveryBlock()
    {
        Blocks.tutorial = true;
        var row = Blocks.CreateLine(0);
        Assert.Contains(row, b => !b.canMoveBlock);
        Blocks.tutorial = false;
        Blocks.FinishTutorial();
        Assert.Equal(1, host.Settings.GetInt("Tutorial", 0));
        Assert.All(row, b => Assert.True(b.canMoveBlock));
    }

    [Fact]
    public void TheStoredFlagDecidesWhetherTheTutorialRunsAndBothControllersRegisterForTheStart()
    {
        host.Dispose();
        // A folder of the test's own: the host removes the temporary one it made when it is disposed.
        var dir = Risefall.Tests.Game.Screens.ScreenHost.NewDataFolder();
        host = HeadlessHost.Start(new HostOptions { DataDirectory = dir });
        host.Step();
        Assert.True(Blocks.tutorial);
        var setUps = PopupController.instance!.setUpWhenPlays;
        Assert.Contains(PlayingController.instance, setUps);
        Assert.Contains(Blocks, setUps);
        // The value outlives this host because the next one opens the same folder, so the second
        // start reads 1 and leaves the tutorial off.
        host.Settings.SetInt("Tutorial", 1);
        host.Dispose();
        host = HeadlessHost.Start(new HostOptions { DataDirectory = dir });
        Assert.False(BlockController.instance.tutorial);
    }
}

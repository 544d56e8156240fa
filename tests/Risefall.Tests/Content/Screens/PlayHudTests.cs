/*
 * Checks that the play screen's controls are wired to the running game: the booster buttons to
 * BoosterController, and the score labels to the play loop. Each test creates a harness and starts
 * a game before it looks at either.
 */
using Risefall.Content.Screens;
using Risefall.Game.Boosters;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Tests.Game.Play;

namespace Risefall.Tests.Content.Screens;

public sealed class PlayHudTests
{
    [Theory]
    [InlineData(ScreenNames.BoosterOneBlock, BoosterType.ONE_BLOCK_DESTROY, 0)]
    [InlineData(ScreenNames.BoosterOneRow, BoosterType.ONE_ROW_DESTROY, 1)]
    [InlineData(ScreenNames.BoosterMove, BoosterType.CUSTOM_MOVE_BLOCK, 2)]
    public void EachBoosterButtonSelectsItsBoosterAndShowsItsRing(string button, BoosterType type, int index)
    {
        using var h = PlayHarness.Create();
        h.StartGameAndWait();
        var boosters = BoosterController.instance!;
        Assert.Equal(new[] { "x1", "x1", "x1" },
            new[] { boosters.textBoosterOneBlock!.Text, boosters.textBoosterOneRow!.Text, boosters.textBoosterCustomBlock!.Text });

        Assert.True(h.Host.Click(button));
        Assert.Equal(type, boosters.boosterType);
        Assert.Equal(index, boosters.currentBooster);
        // The array must keep the order of the booster indexes, 0 to 2, and the ring must stay the
        // button's first child, because it is found by position.
        var rect = boosters.rectButtonsBooster[index]!;
        Assert.Equal(button, rect.GameObject.Name);
        Assert.True(rect.Transform.GetChild(0).GameObject.ActiveSelf);
        // Only the move booster brings up this board; the other two rows require it to stay
        // hidden.
        Assert.Equal(type == BoosterType.CUSTOM_MOVE_BLOCK, boosters.boardBoosterSelectedBlock!.ActiveInHierarchy);
    }

    [Fact]
    public void TheScoreLabelsAreTheOnesThePlayLoopWrites()
    {
        using var h = PlayHarness.Create();
        h.StartGameAndWait();
        // Compares the objects and not their text, since two separate labels could show the same
        // score at the start.
        Assert.Same(h.Play.currentScoreText, h.Engine.Find(ScreenNames.CurrentScore)!.GetComponent<TextLabel>());
        Assert.Same(h.Play.bestScoreText, h.Engine.Find(ScreenNames.BestScore)!.GetComponent<TextLabel>());
    }
}

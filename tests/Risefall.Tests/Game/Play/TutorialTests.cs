using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Tests.Game.Play;

public sealed class TutorialTests : IDisposable
{
    private readonly PlayHarness h = PlayHarness.Create(tutorial: true);

    public void Dispose() => h.Dispose();

    [Fact]
    public void TheTwoGuidedStepsClearARowEachAndEndTheTutorial()
    {
        Assert.True(h.Blocks.tutorial);
        h.InFrame(() => h.StartGame());
        var start = h.Time;
        Assert.True(h.Host.StepUntil(() => h.Play.finishStateInBoard, 5));
        // Three fixed rows 0.3 s apart, then 0.4 s for the grid.
        Assert.Equal(start + 1.3, h.Time, 6);
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 5));
        Assert.Equal(new[] { "##.###..", "#####..." }, h.Draw()[^2..]);

        var guide = TutorialManager.instance!;
        Assert.True(h.Host.StepUntil(() => guide.isUpdate, 1));
        var first = guide.blockObjs[0];
        // Only the guided block moves, and only onto column 5.
        h.Slide(guide.blockObjs[0], 1);
        Assert.Equal(3f, first.Transform.Position.X);
        Assert.Equal(GameState.PLAY, h.Play.currentGameState);
        h.Slide(h.Blocks.GetBlockInBoard.First(b => b.Transform.Position == System.Numerics.Vector3.Zero), 4);
        Assert.Equal(GameState.PLAY, h.Play.currentGameState);
        h.Slide(first, 2);
        Assert.Equal(GameState.WATING, h.Play.currentGameState);

        // The first guided clear: 8 points, then the second step's two rows.
        Assert.True(h.Host.StepUntil(() => h.Play.blockState == BlockState.TUTORIAL || h.Play.BlocksInGame.Count > 6, 10));
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 10));
        Assert.Equal(8, h.Play.currentScore);
        Assert.True(h.Blocks.Tutorial_step_2);
        Assert.False(h.Play.tutorialStep2);
        Assert.Equal(1, h.Play.comboBlockLine);
        Assert.True(h.Host.StepUntil(() => guide.countTutorial == 2, 1));

        var second = guide.blockObjs[1];
        h.Slide(second, 3 - second.Transform.Position.X);
        Assert.True(h.Host.StepUntil(() => h.Play.currentScore > 8, 5));
        // The second guided clear counts as a combo of 2, and ends the tutorial.
        Assert.Equal(2, h.Play.comboBlockLine);
        Assert.Equal(8 + 2 * 8, h.Play.currentScore);
        Assert.False(h.Blocks.tutorial);
        Assert.Equal(1, h.Engine.Settings.GetInt("Tutorial"));
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 10));
        Assert.All(h.Blocks.GetBlockInBoard, b => Assert.True(b.canMoveBlock));
    }
    [Fact]
    public void TheFirstRowOfATutorialGameKeepsRisingAfterTheTutorialEnds()
    {
        // As in the first game: the oldest row was lifted onto the board with the others (here A's).
        var b = h.LayOut(new[]
        {
            "AA......",
            "F.......",
            "CCC.DDDD",
        });
        Assert.Empty(h.Play.BlocksInGame[0].blocks);
        h.Play.BlocksInGame.RemoveAt(0);
        for (var c = 0; c < h.Play.BlocksInGame.Count; c++)
        {
            h.Play.BlocksInGame[c].blocks.ForEach(block => block.X_InBoard = c);
        }
        h.Blocks.tutorial = true;
        h.Blocks.Tutorial_step_2 = true;

        // F drops into row 0 and the second guided clear ends the tutorial; A falls to row 0, then the push
        // must lift it with the rest.
        h.Slide(b['F'], 3);
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY && h.Play.blockState == BlockState.NONE && h.Engine.Tweens.Count == 0, 10));
        Assert.False(h.Blocks.tutorial);
        Assert.Equal(new[] { "AA......", "####.###" }, h.Draw(b)[^2..]);
        Assert.Equal(1f, b['A'].Transform.Position.Y);
        Fixtures.GridInvariant.Check(h.Host);
    }
}

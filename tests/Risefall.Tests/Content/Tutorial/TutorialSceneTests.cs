/*
 * Plays the tutorial through the harness and checks the pointing hand, the outlines and the
 * controls locked meanwhile. The guide and the hand are fetched before the game starts. Each step
 * then waits until countTutorial has moved on and the state is PLAY, and slides the guided block
 * to its outline. The first test goes through both steps on either board size; the second stays in
 * step one to try a refused drop.
 */
using Risefall.Content.Screens;
using Risefall.Content.Tutorial;
using Risefall.Game.Boosters;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Tests.Game.Play;

namespace Risefall.Tests.Content.Tutorial;

public sealed class TutorialSceneTests
{
    /// <summary>
    /// Replay is left out because its button stays interactable during the tutorial although clicks
    /// on it are refused.
    /// </summary>
    private static readonly string[] Locked =
    [
        ScreenNames.BoosterOneBlock, ScreenNames.BoosterOneRow, ScreenNames.BoosterMove,
        ScreenNames.Home, ScreenNames.PauseRestart, ScreenNames.PauseHome,
    ];

    private static bool Usable(PlayHarness h, string name) => h.Engine.FindIncludingInactive(name)!.GetComponent<Button>()!.Interactable;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheHandGuidesEachStepToItsOutlineAndTheLockedControlsOpenWhenTheTutorialEnds(bool board8x8)
    {
        using var h = PlayHarness.Create(tutorial: true);
        var guide = TutorialManager.instance!;
        var hand = h.Engine.FindIncludingInactive(TutorialScene.HandName)!;
        h.StartGame(board8x8);
        Assert.All(Locked, name => Assert.False(Usable(h, name), name));
        // The replay control is held by its own lock; a restart now would leave no block to move.
        Assert.True(Usable(h, ScreenNames.Replay));
        Assert.False(h.Host.Click(ScreenNames.Replay));
        Assert.False(h.Host.Click(ScreenNames.BoosterOneRow));
        Assert.Equal(BoosterType.NONE, BoosterController.instance!.boosterType);

        // Each board size has its own outlines, indexed by step in parallel with guide.blockObjs.
        var places = board8x8 ? guide.highLightTutorial8x10 : guide.highLightTutorial10x12;
        for (var step = 0; step < 2; step++)
        {
            // countTutorial counts from 1, so it reads 1 during step 0. The block is slid only
            // once the state is PLAY.
            Assert.True(h.Host.StepUntil(() => guide.countTutorial == step + 1 && h.Play.currentGameState == GameState.PLAY, 10));
            Assert.True(hand.ActiveInHierarchy);
            Assert.Same(guide.handObject, hand);
            var block = guide.blockObjs[step];
            var target = places[step]!.Transform.Position;
            // Slide takes a distance and not a destination, hence the subtraction of the block's
            // present X.
            h.Slide(block, target.X - block.Transform.Position.X);
            // The outline stands where the guided block comes to rest.
            Assert.True(h.Host.StepUntil(() => !block.Exists() || block.Transform.Position == target, 3), $"step {step}: {block.Transform.Position}");
            Assert.True(h.Host.StepUntil(() => !hand.ActiveInHierarchy, 3));
        }

        Assert.False(h.Blocks.tutorial);
        Assert.All(Locked, name => Assert.True(Usable(h, name), name));
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 10));
        Assert.False(hand.ActiveInHierarchy);

        // Replay works again, with its 5-second lock.
        Assert.True(h.Host.Click(ScreenNames.Replay));
        Assert.False(Usable(h, ScreenNames.Replay));
        // The two advances bracket the lock: still held after 4.9 seconds, open after 5.1.
        h.Host.Advance(4.9);
        Assert.False(Usable(h, ScreenNames.Replay));
        h.Host.Advance(0.2);
        Assert.True(Usable(h, ScreenNames.Replay));
    }

    [Fact]
    public void TheHandStaysThroughARefusedDropAndLeavesAsSoonAsItsBlockHasMoved()
    {
        using var h = PlayHarness.Create(tutorial: true);
        var guide = TutorialManager.instance!;
        var hand = h.Engine.FindIncludingInactive(TutorialScene.HandName)!;
        h.StartGame();
        Assert.True(h.Host.StepUntil(() => guide.countTutorial == 1 && h.Play.currentGameState == GameState.PLAY, 10));
        var block = guide.blockObjs[0];
        // Started without an argument, the game uses the board whose outlines are the 8x10 ones.
        var target = guide.highLightTutorial8x10[0]!.Transform.Position;
        var start = block.Transform.Position;

        // A drop one column short is put back: the hand keeps showing the way.
        h.Slide(block, target.X - start.X - 1);
        h.Host.Step(5);
        Assert.Equal(start, block.Transform.Position);
        Assert.True(hand.ActiveInHierarchy);

        // The refused drop left the block at its start, so the full distance is still measured
        // from there.
        h.Slide(block, target.X - start.X);
        // No step is run after the slide, so the hand must be gone when Slide returns, while the
        // move is still being resolved and the tutorial flag is still set.
        Assert.False(hand.ActiveInHierarchy);
        Assert.True(h.Blocks.tutorial);
        Assert.NotEqual(GameState.PLAY, h.Play.currentGameState);
    }
}

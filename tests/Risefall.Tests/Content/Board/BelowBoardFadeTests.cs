/*
 * Plays the real game on a headless host and checks what may be seen around the board's edges.
 * StartGame clicks through the menu until play begins; one test then follows block opacity through
 * a push of the rows, and the other follows the sword frame by frame. The controllers are reached
 * through static instances, so a host must be started before they are read.
 */
using Risefall.Content.Board;
using Risefall.Content.Effects;
using Risefall.Content.Screens;
using Risefall.Game.Blocks;
using Risefall.Game.Boosters;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Tests.Content.Board;

public sealed class BelowBoardFadeTests
{
    /// <summary>
    /// Returns a host that is already in play; the caller owns it and must dispose it. A click that
    /// finds no button, or a game that does not reach PLAY within the limit, fails the test here.
    /// </summary>
    private static HeadlessHost StartGame(int width, int height, bool board8x8)
    {
        var host = HeadlessHost.Start(new HostOptions { ScreenWidth = width, ScreenHeight = height });
        host.Step();
        BlockController.instance!.tutorial = false;
        TutorialManager.instance!.VisibleButton(true);
        Assert.True(host.Click(board8x8 ? ScreenNames.Board8x8Choice : ScreenNames.Board10x10Choice));
        Assert.True(host.Click(ScreenNames.Start));
        Assert.True(host.StepUntil(() => PlayingController.instance!.currentGameState == GameState.PLAY, 10));
        host.Step();
        return host;
    }

    /// <summary>
    /// The chain has a renderer of its own, so its opacity is checked apart from the block's.
    /// </summary>
    private static float ChainAlpha(BlockObj b) => b.chain!.GetComponent<SpriteRenderer>()!.Color.A;

    [Theory]
    [InlineData(540, 960, true)]
    [InlineData(1080, 2520, false)]
    [InlineData(1200, 1200, false)]
    public void OnlyTheWaitingRowShowsUnderTheBoardAndANewRowFadesInAsItRises(int width, int height, bool board8x8)
    {
        using var host = StartGame(width, height, board8x8);
        // This is the live list: after the push its last entry is the new row. The ToList copies
        // below keep hold of the old blocks.
        var rows = PlayingController.instance!.BlocksInGame;
        var first = rows[0].blocks.Where(b => b.Exists()).ToList();
        Assert.NotEmpty(first);
        Assert.All(first, b => Assert.Equal((-2.5f, 0f, 0f), (b.Transform.Position.Y, BelowBoardFade.AlphaOf(b), ChainAlpha(b))));
        var waiting = rows[^1].blocks.Where(b => b.Exists()).ToList();
        Assert.All(waiting, b => Assert.Equal((-1.5f, 1f), (b.Transform.Position.Y, BelowBoardFade.AlphaOf(b))));
        Assert.All(BlockController.instance!.GetBlockInBoard, b => Assert.Equal(1f, BelowBoardFade.AlphaOf(b)));

        // A push: the next row is made at -2.5 and lifted to -1.5 in 0.3 s, fading in on the way.
        var play = PlayingController.instance;
        play.MoveNextLine(true);
        var next = rows[^1].blocks;
        // At 60 frames a second, 9 steps are 0.15 s, half of the rise. The wide ranges below
        // accept any easing but reject a row that has not moved or has already arrived.
        host.Step(9);
        var rising = next[0];
        Assert.InRange(rising.Transform.Position.Y, -2.4f, -1.6f);
        Assert.InRange(BelowBoardFade.AlphaOf(rising), 0.1f, 0.9f);
        // This brings the total to about 0.55 s, well past the end of the rise.
        host.Advance(0.4);
        Assert.All(next, b => Assert.Equal(1f, BelowBoardFade.AlphaOf(b)));
        Assert.All(waiting, b => Assert.Equal(1f, BelowBoardFade.AlphaOf(b)));
        Assert.All(first, b => Assert.Equal(0f, BelowBoardFade.AlphaOf(b)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSwordsSweepStaysInsideTheBoardFrameAndStillReachesEveryColumn(bool board8x8)
    {
        using var host = StartGame(1080, 1920, board8x8);
        var sword = BoosterController.instance!.swordObj!;
        var fit = sword.GetComponent<SwordSweepFit>()!;
        var blade = sword.GetComponent<SpriteRenderer>()!;
        var trail = sword.Transform.Find("Trail")!.GameObject.GetComponent<SpriteRenderer>()!;
        // Cell centres lie at 0 to w - 1, so the cells span -0.5 to w - 0.5. The frame limits used
        // below, -0.8 and w - 0.2, leave 0.3 beyond them on each side.
        var w = PlayingController.gridWidth;
        // The requested start at x = -5 is far outside the frame, yet from the first step on the
        // drawn sword must be inside it.
        BoosterController.instance.EffectOneRowDestroy(new System.Numerics.Vector3(-5, 3, 0));
        var seen = new List<float>();
        for (var i = 0; i < 40 && sword.ActiveSelf; i++)
        {
            host.Step();
            if (!sword.ActiveSelf)
            {
                // The clip's end hides the sword.
                break;
            }
            var x = sword.Transform.Position.X;
            var half = blade.Sprite!.WorldSize.X * sword.Transform.LocalScale.X / 2;
            Assert.InRange(x - half, -0.8f - 1e-3f, w - 0.2f + 1e-3f);
            Assert.InRange(x + half, -0.8f - 1e-3f, w - 0.2f + 1e-3f);
            // The trail is a child of the sword, so both its offset and its half width are
            // multiplied by the sword's scale.
            var trailLeft = x + (trail.Transform.LocalPosition.X - trail.DrawSize!.Value.X / 2) * sword.Transform.LocalScale.X;
            Assert.True(trailLeft >= -0.8f - 1e-3f, $"trail out of the frame at {trailLeft}");
            seen.Add(x);
        }
        // Every block of the row comes within the sword's reach.
        Assert.True(seen.Min() <= BlockObj.SwordReach && seen.Max() >= w - 1 - BlockObj.SwordReach, $"{seen.Min()}..{seen.Max()}");
        // The sweep must also end within half a cell of its right limit, which a sword that stops
        // early would not.
        Assert.InRange(seen.Max(), fit.Reach().Right - 0.5f, fit.Reach().Right);
    }
}

using Risefall.Content.Screens;
using Risefall.Game.Blocks;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Services;
using Risefall.Tests.Fixtures;
using Risefall.Tests.Game.Play;

namespace Risefall.Tests.Game.Screens;

/// <summary>The pause control pressed at any frame of a turn, through the real controls: closing the pause
/// hands the board back settled, and a game that ends meanwhile waits for the pause to close.</summary>
public sealed class PauseDuringTheTurnTests
{
    private static bool AtRest(PlayHarness h) =>
        h.Play.currentGameState == GameState.PLAY && h.Play.blockState == BlockState.NONE && h.Engine.Tweens.Count == 0;

    private static string State(PlayHarness h) =>
        $"state {h.Play.currentGameState}, block state {h.Play.blockState}, turn running {h.Play.coroutineUpdate?.IsRunning}, " +
        $"tweens {h.Engine.Tweens.Count}, paused {h.Play.pauseGame}, time scale {h.Host.Clock.TimeScale}\n{h.Host.Board.ToText()}";

    private static bool Shown(PlayHarness h, string name) => h.Engine.FindIncludingInactive(name)!.ActiveInHierarchy;

    /// <summary>Pause, a second under it, resume.</summary>
    private static void PauseAndResume(PlayHarness h, double under = 1)
    {
        Assert.True(h.Host.Click(ScreenNames.Pause), "the pause control took no click");
        h.Host.Advance(under);
        Assert.True(h.Host.Click(ScreenNames.Resume), "the resume control took no click");
    }

    /// <summary>The tall board with a rewarded ad loaded, and the move whose push puts a block in the top row.</summary>
    private static PlayHarness MakeTheEndingMove()
    {
        var h = PlayHarness.Create();
        var b = h.LayOut(TallBoard);
        h.Host.Ads.SetLoaded(AdFormat.Rewarded, true);
        h.Slide(b['A'], 1);
        return h;
    }

    private static int FullRows(PlayHarness h) => h.Draw().Count(r => !r.Contains('.'));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(9)]
    [InlineData(18)]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(90)]
    [InlineData(120)]
    public void TheTutorialFinishesAfterAPauseAtAnyFrameOfItsGuidedMoves(int framesAfterMove)
    {
        using var h = PlayHarness.Create(tutorial: true);
        var guide = TutorialManager.instance!;
        var places = guide.highLightTutorial8x10;
        h.StartGame();
        for (var step = 0; step < 2; step++)
        {
            Assert.True(h.Host.StepUntil(() => guide.countTutorial == step + 1 && AtRest(h), 10), $"step {step} never came");
            var block = guide.blockObjs[step];
            h.Slide(block, places[step]!.Transform.Position.X - block.Transform.Position.X);
            h.Host.Step(framesAfterMove);
            PauseAndResume(h);
            Assert.True(h.Host.StepUntil(() => AtRest(h), 10), $"step {step}: the board never came to rest after the pause: " + State(h));
            GridInvariant.Check(h.Host);
        }
        Assert.False(h.Blocks.tutorial);
        Assert.Equal(0, FullRows(h));
        Assert.True(h.Play.currentScore > 0);
    }

    // Nine rows on the 8 x 10 board: A slides along row 8 and nothing falls or clears; the push lifts row 8
    // into the top row.
    private static readonly string[] TallBoard =
    [
        "BB..A...",
        "CCCCcc..",
        "DD......",
        "EE......",
        "FF......",
        "GG......",
        "HH......",
        "II......",
        "JJ......",
    ];

    [Theory]
    [InlineData(0, true)]
    [InlineData(10, false)]
    [InlineData(29, true)]
    [InlineData(44, true)]
    [InlineData(45, true)]
    [InlineData(45, false)]
    [InlineData(46, true)]
    [InlineData(46, false)]
    public void AGameEndingUnderThePauseOffersTheSecondChanceOnlyOnceThePauseClosesAndTheAdWipesTheTopRows(int framesAfterMove, bool takeTheAd)
    {
        using var h = MakeTheEndingMove();
        h.Host.Step(framesAfterMove);
        Assert.True(h.Host.Click(ScreenNames.Pause));
        for (var frame = 0; frame < 120; frame++)
        {
            h.Host.Step();
            Assert.False(Shown(h, ScreenNames.SecondChancePopup), $"the offer opened over the pause at frame {frame}");
            Assert.Equal(0, Analytics.AppEventsSent.Count(e => e.Name == "achievement_unlocked"));
        }
        Assert.True(h.Host.Click(ScreenNames.Resume));
        Assert.True(h.Host.StepUntil(() => Shown(h, ScreenNames.SecondChancePopup), 3), "no offer after the pause");
        Assert.False(Shown(h, ScreenNames.PausePopup));
        if (!takeTheAd)
        {
            Assert.True(h.Host.Click(ScreenNames.SecondChanceDecline));
            Assert.True(h.Host.StepUntil(() => Shown(h, ScreenNames.GameOverPopup), 3), "no game-over popup after the decline");
            Assert.True(h.Host.Click(ScreenNames.GameOverRestart));
            Assert.True(h.Host.StepUntil(() => AtRest(h), 10));
            return;
        }
        Assert.True(h.Host.Click(ScreenNames.SecondChanceAd));
        Assert.True(h.Host.StepUntil(() => !Shown(h, ScreenNames.SecondChancePopup), 3), "the reward never came");
        Assert.True(h.Host.StepUntil(() => AtRest(h), 5), "play never resumed after the second chance");
        Assert.All(h.BoardBlocks(), block => Assert.True(block.GetIntPositionY < PlayingController.gridWidth / 2));
        GridInvariant.Check(h.Host);
        // The game goes on: the next move does not end it.
        var mover = h.BoardBlocks().First(x => x.PointCanMoveInLine(true) != x.GetIntPositionX || x.PointCanMoveInLine(false) != x.GetIntPositionX);
        var to = mover.PointCanMoveInLine(true) != mover.GetIntPositionX ? mover.PointCanMoveInLine(true) : mover.PointCanMoveInLine(false);
        h.Slide(mover, to - mover.GetIntPositionX);
        Assert.True(h.Host.StepUntil(() => AtRest(h), 10));
        Assert.Equal(0, Analytics.AppEventsSent.Count(e => e.Name == "achievement_unlocked"));
    }

    /// <summary>A pause opened while the second chance wipes the top rows: the wipe may end under it (in the
    /// half second before the clock stops), and closing it must still hand the board back.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData(40)]
    [InlineData(55)]
    [InlineData(70)]
    public void APauseDuringTheSecondChancesWipeHandsTheBoardBackOnceItCloses(int framesAfterReward)
    {
        using var h = MakeTheEndingMove();
        Assert.True(h.Host.StepUntil(() => Shown(h, ScreenNames.SecondChancePopup), 5), "no offer");
        Assert.True(h.Host.Click(ScreenNames.SecondChanceAd));
        Assert.True(h.Host.StepUntil(() => !Shown(h, ScreenNames.SecondChancePopup), 3), "the reward never came");
        h.Host.Step(framesAfterReward);
        PauseAndResume(h);
        Assert.True(h.Host.StepUntil(() => AtRest(h), 5), "play never resumed: " + State(h));
        Assert.All(h.BoardBlocks(), block => Assert.True(block.GetIntPositionY < PlayingController.gridWidth / 2));
        GridInvariant.Check(h.Host);
    }

    [Theory]
    [InlineData(44)]
    [InlineData(45)]
    [InlineData(46)]
    public void HomeFromAPauseOverAnEndingGameShowsNoOfferOrGameOverOverTheMenu(int framesAfterMove)
    {
        using var h = MakeTheEndingMove();
        h.Host.Step(framesAfterMove);
        Assert.True(h.Host.Click(ScreenNames.Pause));
        h.Host.Advance(1);
        Assert.True(h.Host.Click(ScreenNames.PauseHome));
        for (var frame = 0; frame < 240; frame++)
        {
            h.Host.Step();
            Assert.False(Shown(h, ScreenNames.SecondChancePopup), $"offer over the menu at frame {frame}");
            Assert.False(Shown(h, ScreenNames.GameOverPopup), $"game-over popup over the menu at frame {frame}");
        }
        Assert.True(Shown(h, ScreenNames.MainMenu));
        Assert.Equal(0, h.Engine.Routines.Count);
        h.StartGameAndWait();
    }

    [Fact]
    public void TheGridHoldsNoBoxOfARemovedBlockAtAnyRestAfterPauseMoveAndTheOffer()
    {
        using var h = PlayHarness.Create();
        var b = h.LayOut(TallBoard);
        h.Host.Ads.SetLoaded(AdFormat.Rewarded, true);
        void CheckEveryRest(int frames)
        {
            for (var frame = 0; frame < frames; frame++)
            {
                h.Host.Step();
                if (AtRest(h))
                {
                    GridInvariant.Check(h.Host);
                }
            }
        }
        // The move that ends the game, the pause in the frame the turn finds the top row taken, then the
        // player takes the offer as soon as it can be pressed.
        h.Slide(b['A'], 1);
        h.Host.Step(46);
        Assert.True(h.Host.Click(ScreenNames.Pause));
        h.Host.Advance(1);
        var taken = h.Host.Click(ScreenNames.SecondChanceAd);
        h.Host.Advance(1.5);
        Assert.True(h.Host.Click(ScreenNames.Resume));
        if (!taken)
        {
            Assert.True(h.Host.StepUntil(() => h.Host.Click(ScreenNames.SecondChanceAd), 3), "the offer never took a click");
        }
        CheckEveryRest(180);
        // A move in the window after the second chance.
        var mover = h.BoardBlocks().First(x => x.PointCanMoveInLine(true) != x.GetIntPositionX);
        h.Slide(mover, 1);
        CheckEveryRest(180);
        Assert.True(AtRest(h), State(h));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(8)]
    [InlineData(17)]
    [InlineData(18)]
    [InlineData(19)]
    [InlineData(25)]
    [InlineData(30)]
    [InlineData(31)]
    [InlineData(45)]
    [InlineData(60)]
    [InlineData(90)]
    public void NoFullRowIsLeftAfterAPauseAtAnyFrameOfATurn(int framesAfterMove)
    {
        using var h = PlayHarness.Create();
        // C falls into row 0 and fills it; the clear lets D down onto row 0, which the push then lifts.
        var b = h.LayOut(
        [
            "...DDDD.",
            "C.......",
            "AAA.BBBB",
        ]);
        h.Slide(b['C'], 3);
        h.Host.Step(framesAfterMove);
        PauseAndResume(h);
        Assert.True(h.Host.StepUntil(() => AtRest(h), 10), "the board never came to rest after the pause: " + State(h));
        Assert.Equal(0, FullRows(h));
        Assert.Equal(8, h.Play.currentScore);
        // D came down to row 0 and the turn's row push lifted it.
        Assert.Equal(1f, b['D'].Transform.Position.Y);
        GridInvariant.Check(h.Host);
    }
}

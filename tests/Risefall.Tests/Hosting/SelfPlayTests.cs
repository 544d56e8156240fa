using Risefall.Content.Screens;
using Risefall.Game.Play;
using Risefall.Platform;

namespace Risefall.Tests.Hosting;

public sealed class SelfPlayTests
{
    /// <summary>The self-played game (what --autoplay and --measure game run) comes to its end: the game-over
    /// popup shows and the player is finished, so the window can close.</summary>
    [Fact]
    public void AutoplayFinishesWhenItsGameIsOver()
    {
        using var host = HeadlessHost.Start(new HostOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var autoplay = new SelfPlay(host.Engine, () => host.Clock.RealTime, 1, largeBoard: false);

        Drive(host, autoplay, () => autoplay.Finished, 60 * 60 * 30);

        Assert.True(autoplay.Finished);
        Assert.NotNull(host.Engine.Find(ScreenNames.GameOverPopup));
        Assert.Contains(host.Log, l => l.Contains("Autoplay: game over after"));
    }

    /// <summary>With --measure rest it makes the tutorial's moves, then leaves the board at rest for the player.</summary>
    [Fact]
    public void AutoplayCanStopOnTheBoardAfterTheTutorial()
    {
        using var host = HeadlessHost.Start(new HostOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var autoplay = new SelfPlay(host.Engine, () => host.Clock.RealTime, 1, largeBoard: false) { StopAfterTutorial = true };

        Drive(host, autoplay, () => autoplay.Resting, 60 * 60 * 2);
        Drive(host, autoplay, () => false, 600);

        Assert.True(autoplay.Resting);
        Assert.False(autoplay.Finished);
        Assert.Equal(GameState.PLAY, PlayingController.instance!.currentGameState);
        Assert.DoesNotContain(host.Log, l => l.Contains("Autoplay: move 0"));
    }

    /// <summary>With --measure long it plays game after game from the game-over popup instead of finishing.</summary>
    [Fact]
    public void AutoplayCanPlayGameAfterGame()
    {
        using var host = HeadlessHost.Start(new HostOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var autoplay = new SelfPlay(host.Engine, () => host.Clock.RealTime, 1, largeBoard: false) { KeepPlaying = true };

        Drive(host, autoplay, () => autoplay.GamesOver >= 2 || autoplay.Finished, 60 * 60 * 60);
        Drive(host, autoplay, () => PlayingController.instance?.currentGameState == GameState.PLAY, 60 * 60 * 2);

        Assert.Equal(2, autoplay.GamesOver);
        Assert.False(autoplay.Finished);
        Assert.Equal(GameState.PLAY, PlayingController.instance!.currentGameState);
        Assert.Equal(2, host.Log.Count(l => l.Contains("Autoplay: game over after")));
    }

    private static void Drive(HeadlessHost host, SelfPlay autoplay, Func<bool> until, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !until(); i++)
        {
            host.Engine.RunFrame(1.0 / 60.0, autoplay.Next());
        }
    }
}

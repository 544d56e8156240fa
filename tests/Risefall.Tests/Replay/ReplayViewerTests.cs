using Risefall.Content.Screens;
using Risefall.Game.Boosters;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Game.Social;
using Risefall.Hosting;
using Risefall.Platform;

namespace Risefall.Tests.Replay;

/// <summary>A record watched in the real scene, with every animation, plays to the record's figures at every
/// speed; only the viewer's bar takes the user's input, and nothing of the watched game is kept.</summary>
public sealed class ReplayViewerTests
{
    [Theory]
    [InlineData(1, 60.0)]
    [InlineData(4, 60.0)]
    [InlineData(2, 30.0)]
    public void AWatchedRecordPlaysToItsFiguresAndLeavesNothingBehind(int speed, double fps)
    {
        // Games with boosters, refills and second-chance answers among them.
        var records = BotGames.Play(seed: 21, frameSeconds: 1 / 60.0, count: 6).Select(g => g.Record).ToList();
        Assert.Contains(records, r => r.Actions.Any(a => a.Kind is PlayActionKind.Hammer or PlayActionKind.Sword or PlayActionKind.Move));
        using var host = HeadlessHost.Start(new HostOptions { FrameSeconds = 1 / fps, ScreenWidth = 1024, ScreenHeight = 1280 });
        host.Step();
        host.Engine.Settings.SetInt(nameof(BoosterType.ONE_BLOCK_DESTROY), 7);
        host.Engine.Settings.Save();
        var settingsFile = File.ReadAllText(host.Engine.Settings.FilePath!);
        var viewer = ReplayViewer.instance!;
        foreach (var record in records)
        {
            Assert.Null(viewer.Watch(record));
            Assert.True(host.Click(speed switch { 1 => ScreenNames.ReplaySpeed1, 2 => ScreenNames.ReplaySpeed2, _ => ScreenNames.ReplaySpeed4 }));
            Assert.True(host.StepUntil(() => viewer.Ended, 3000), $"seed {record.Seed}: the replay stopped at move {viewer.Made} of {viewer.ActionCount}");
            var play = PlayingController.instance;
            Assert.Equal((record.Score, record.Rows, record.BestCombo, record.Actions.Count),
                (play.currentScore, play.rowsClearedInGame, play.bestComboInGame, viewer.Made));
            Assert.False(host.Engine.FindIncludingInactive(ScreenNames.GameOverPopup)!.ActiveSelf);
            Assert.True(host.Click(ScreenNames.ReplayLeave));
            host.Step(30);
            Assert.False(viewer.Watching);
        }
        Assert.Equal(settingsFile, File.ReadAllText(host.Engine.Settings.FilePath!));
        Assert.Equal(7, BoosterController.instance!.hintInfors[0].current);
        Assert.Null(SocialController.instance?.LastGame);
        Assert.True(host.Engine.FindIncludingInactive(ScreenNames.MainMenu)!.ActiveSelf);
    }

    /// <summary>The first game, watched where the tutorial is long done: its guided start plays as it was, and
    /// the tutorial stays done.</summary>
    [Fact]
    public void ATutorialGameIsWatchedFromItsGuidedStart()
    {
        var record = BotGames.PlayTutorialGame(small: true);
        using var host = HeadlessHost.Start(new HostOptions { FrameSeconds = 1 / 60.0, ScreenWidth = 1024, ScreenHeight = 1280 });
        host.Engine.Settings.SetInt("Tutorial", 1);
        host.Step();
        var blocks = Risefall.Game.Blocks.BlockController.instance!;
        blocks.tutorial = false;
        var viewer = ReplayViewer.instance!;
        Assert.Null(viewer.Watch(record));
        Assert.True(host.Click(ScreenNames.ReplaySpeed4));
        Assert.True(host.StepUntil(() => viewer.Ended, 3000), $"the replay stopped at move {viewer.Made} of {viewer.ActionCount}");
        var play = PlayingController.instance;
        Assert.Equal((record.Score, record.Rows, record.BestCombo, record.Actions.Count),
            (play.currentScore, play.rowsClearedInGame, play.bestComboInGame, viewer.Made));
        Assert.True(host.Click(ScreenNames.ReplayLeave));
        host.Step(30);
        Assert.False(blocks.tutorial);
        Assert.Equal(1, host.Engine.Settings.GetInt("Tutorial"));
    }

    [Fact]
    public void WhileWatchingOnlyTheBarTakesClicksAndPauseAndStepHoldTheMoves()
    {
        var record = BotGames.Play(seed: 5, frameSeconds: 1 / 60.0, count: 1).Single().Record;
        using var host = HeadlessHost.Start(new HostOptions { FrameSeconds = 1 / 60.0, ScreenWidth = 1024, ScreenHeight = 1280 });
        host.Step();
        var viewer = ReplayViewer.instance!;
        Assert.Null(viewer.Watch(record));
        Assert.True(host.StepUntil(() => viewer.Made == 2, 30));
        Assert.True(host.Click(ScreenNames.ReplayPause));
        // The move under way plays to its rest; then the viewer waits.
        Assert.True(host.StepUntil(() => Replayer.IsAtRest(host), 30));
        host.Advance(1);
        var made = viewer.Made;
        // The game's own controls, under the bar or beside the board, take nothing: pressed with the pointer,
        // as the user's input reaches them.
        foreach (var name in new[] { ScreenNames.Pause, ScreenNames.Home, ScreenNames.BoosterOneBlock })
        {
            var rect = host.Engine.Ui.ScreenRect(host.Engine.Find(name)!.GetComponent<RectTransform>()!);
            host.Pointer.PressScreen(rect.Center);
            host.Step();
            host.Pointer.Release();
            host.Step();
        }
        // Nor does the board: a slide the user makes is not taken.
        var board = Replayer.Run.BoardText();
        var (block, column) = SelfPlay.Slides()[0];
        var p = block.Transform.Position;
        host.Pointer.Press(p.X, p.Y);
        host.Step();
        host.Pointer.MoveTo(column, p.Y);
        host.Step();
        host.Pointer.Release();
        host.Advance(5);
        Assert.Equal(board, Replayer.Run.BoardText());
        Assert.Equal(made, viewer.Made);
        Assert.Equal(GameState.PLAY, PlayingController.instance.currentGameState);
        Assert.Equal(BoosterType.NONE, BoosterController.instance!.boosterType);
        Assert.True(host.Click(ScreenNames.ReplayStep));
        host.Advance(5);
        Assert.Equal(made + 1, viewer.Made);
        Assert.True(viewer.Paused);
        Assert.True(host.Click(ScreenNames.ReplayPause));
        Assert.True(host.StepUntil(() => viewer.Made > made + 2, 30));
        Assert.Equal("This game was played under rules version 99; this version plays 1.", viewer.Watch(new PlayRecord { Rules = 99 }));

        // The keys are the viewer's: 3 for 4x, Space to pause, Escape to leave (and not the game's back key).
        host.TapKey(Key.D3);
        host.TapKey(Key.Space);
        Assert.Equal((4, true), (viewer.Speed, viewer.Paused));
        host.TapKey(Key.Escape);
        Assert.False(viewer.Watching);
        host.Advance(1);
        Assert.True(host.Engine.FindIncludingInactive(ScreenNames.MainMenu)!.ActiveInHierarchy);
    }
}

using Risefall.Content.Screens;
using Risefall.Game.Boosters;
using Risefall.Game.Play;
using Risefall.Game.Social;
using Risefall.Hosting;
using Risefall.Platform;
using Risefall.Services;
using Risefall.Tests.Game.Play;
using Risefall.Tests.Game.Screens;
using Xunit.Abstractions;

namespace Risefall.Tests.Replay;

/// <summary>
/// Seeded bot games played through the controls (slides, the three boosters, ad refills, second chances taken,
/// declined and lapsed) at mixed frame rates are recorded and replayed to the same figures and final board;
/// a record with an impossible action is refused, naming it.
/// </summary>
public sealed class ReplayTests(ITestOutputHelper output)
{
    // Frame rates and the share of the games played at each: the replayer's own step among them. The
    // high rate costs the most frames a game, so it plays fewer.
    private static readonly (double Fps, int Share)[] FrameRates = [(1 / Replayer.StepSeconds, 35), (30, 30), (60, 25), (144, 10)];

    [Fact]
    public void TwoHundredSeededBotGamesReplayToTheSameFinalBoard()
    {
        var games = int.TryParse(Environment.GetEnvironmentVariable("RISEFALL_REPLAY_GAMES"), out var n) ? n : 200;
        var played = new List<PlayedGame>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var host = 0; host < FrameRates.Length; host++)
        {
            var (fps, share) = FrameRates[host];
            var count = host == FrameRates.Length - 1 ? games - played.Count : games * share / 100;
            played.AddRange(BotGames.Play(seed: 100 + host, frameSeconds: 1 / fps, count));
        }
        Assert.Equal(games, played.Count);
        var kinds = played.SelectMany(p => p.Record.Actions).Select(a => a.Kind).ToHashSet();
        Assert.Equal(Enum.GetValues<PlayActionKind>().ToHashSet(), kinds);
        output.WriteLine($"{played.Sum(p => p.Record.Turns)} turns in {games} games, {played.Sum(p => p.Record.Actions.Count)} actions, played in {clock.Elapsed.TotalSeconds:0.0} s");
        clock.Restart();
        // One host for all, as the server checks them: each replay starts where the last left the scene.
        using var replays = new ReplaySession();
        foreach (var game in played)
        {
            var record = PlayRecord.Decode(game.Record.Encode());
            var result = replays.Play(record);
            var where = $"game of seed {record.Seed} at {game.Fps} fps ({record.Turns} turns)";
            Assert.True(result.Mismatch(record) is null, $"{where}: {result.Mismatch(record)}");
            Assert.True(result.Ended, where);
            Assert.True(game.Board.SequenceEqual(result.Board), $"{where}: the final boards differ\n{string.Join('\n', game.Board)}\n---\n{string.Join('\n', result.Board)}");
        }
        output.WriteLine($"replayed in {clock.Elapsed.TotalSeconds:0.0} s");
    }

    [Fact]
    public void ReplayingWithoutEffectsPlaysEveryGameTheSameAsWithThem()
    {
        // Games with slides, every booster, refills and second chances, at a player's frame rate.
        var records = BotGames.Play(seed: 41, frameSeconds: 1 / 30.0, count: 12).Select(g => g.Record).ToList();
        Assert.Contains(records, r => r.Actions.Any(a => a.Kind is PlayActionKind.Hammer or PlayActionKind.Sword));
        List<ReplayResult> Replay(bool presentation)
        {
            using var session = new ReplaySession(presentation);
            return records.Select(session.Play).ToList();
        }
        var shown = Replay(presentation: true);
        var bare = Replay(presentation: false);
        for (var i = 0; i < records.Count; i++)
        {
            var (a, b) = (shown[i], bare[i]);
            var where = $"game of seed {records[i].Seed} ({records[i].Turns} turns)";
            Assert.True(a.Mismatch(records[i]) is null, $"{where}: {a.Mismatch(records[i])}");
            Assert.Equal((a.Score, a.Rows, a.BestCombo, a.Turns, a.Ended), (b.Score, b.Rows, b.BestCombo, b.Turns, b.Ended));
            // The same game time to the frame: nothing the effects do holds the turn cycle up or lets it on sooner.
            Assert.Equal(a.Seconds, b.Seconds);
            Assert.Equal(a.Board, b.Board);
        }
    }

    [Fact]
    public void TheReplayerRefusesTheFirstImpossibleActionNamingIt()
    {
        var game = BotGames.Play(seed: 7, frameSeconds: 1 / 60.0, count: 1).Single();
        var actions = game.Record.Actions;
        var slide = actions.FindIndex(a => a.Kind == PlayActionKind.Slide && a.ToX > 0);
        var bad = new List<PlayAction>(actions);
        // Into a column no block reaches in one slide from there: through a block or off the board.
        bad[slide] = bad[slide] with { ToX = 15 };
        var e = Assert.Throws<ReplayException>(() => Replayer.Play(With(game.Record, bad)));
        Assert.Equal(slide + 1, e.Action);
        Assert.Contains($"action {slide + 1} of", e.Message);
        Assert.Contains("cannot slide there", e.Message);

        var noStock = new PlayRecord { Seed = game.Record.Seed, Board8x8 = game.Record.Board8x8, StartStock = [0, 0, 0] };
        noStock.Add(new PlayAction(PlayActionKind.Hammer, actions[slide].X, actions[slide].Y));
        Assert.Contains("no booster of that kind is left", Assert.Throws<ReplayException>(() => Replayer.Play(noStock)).Message);

        var refills = new PlayRecord { Seed = 1, StartStock = [0, 0, 0] };
        for (var i = 0; i < 3; i++)
        {
            refills.Add(new PlayAction(PlayActionKind.AdRefill, 1));
        }
        var third = Assert.Throws<ReplayException>(() => Replayer.Play(refills));
        Assert.Equal(3, third.Action);
        Assert.Contains("no ad refill of it left", third.Message);

        var offer = new PlayRecord { Seed = 1, Actions = { new PlayAction(PlayActionKind.SecondChanceDeclined) } };
        Assert.Contains("no second chance is offered here", Assert.Throws<ReplayException>(() => Replayer.Play(offer)).Message);
    }

    [Fact]
    public void TheTutorialGameReplaysFromTheGuidedStartBetweenOtherGamesOnOneHost()
    {
        var tutorial = BotGames.PlayTutorialGame(small: false);
        Assert.True(tutorial.Tutorial);
        Assert.False(tutorial.Board8x8);
        var other = BotGames.Play(seed: 5, frameSeconds: 1 / 60.0, count: 1)[0].Record;
        Assert.False(other.Tutorial);

        // As the server checks them: one host, each game starting where the last left the scene.
        using (var replays = new ReplaySession())
        {
            foreach (var record in new[] { tutorial, other, tutorial })
            {
                var result = replays.Play(record);
                Assert.True(result.Mismatch(record) is null, $"seed {record.Seed}, tutorial {record.Tutorial}: {result.Mismatch(record)}");
                Assert.True(result.Ended);
            }
        }

        // The same actions from a start without the guided rows are not that game.
        var plain = new PlayRecord { Seed = tutorial.Seed, Board8x8 = tutorial.Board8x8, StartStock = tutorial.StartStock, Score = tutorial.Score, Rows = tutorial.Rows, BestCombo = tutorial.BestCombo };
        tutorial.Actions.ForEach(plain.Add);
        var refused = Record.Exception(() => Assert.NotNull(Replayer.Play(plain).Mismatch(plain)));
        Assert.True(refused is null or ReplayException, refused?.ToString());
    }

    private static PlayRecord With(PlayRecord r, List<PlayAction> actions)
    {
        var copy = new PlayRecord { Seed = r.Seed, Board8x8 = r.Board8x8, StartStock = r.StartStock, Score = r.Score, Rows = r.Rows, BestCombo = r.BestCombo };
        actions.ForEach(copy.Add);
        return copy;
    }
}

internal sealed record PlayedGame(PlayRecord Record, IReadOnlyList<string> Board, double Fps);

/// <summary>A seeded bot that plays whole games through the controls, using every kind of action.</summary>
internal static class BotGames
{
    public static List<PlayedGame> Play(int seed, double frameSeconds, int count)
    {
        using var h = PlayHarness.Create(seed, frameSeconds: frameSeconds);
        var random = new Random(seed);
        var boosters = BoosterController.instance!;
        var list = new List<PlayedGame>();
        h.Host.Ads.SetLoaded(AdFormat.Rewarded, true);
        h.StartGameAndWait(random.Next(2) == 0);
        while (list.Count < count)
        {
            Assert.True(h.Host.StepUntil(() => AtRest(h) || Offered(h) || Over(h), 60), "the board never came to rest");
            if (Offered(h))
            {
                var choice = random.Next(3);
                if (choice == 0)
                {
                    h.Host.ClickOrFail(ScreenNames.SecondChanceAd);
                    Watch(h);
                }
                else if (choice == 1)
                {
                    h.Host.ClickOrFail(ScreenNames.SecondChanceDecline);
                }
                Assert.True(h.Host.StepUntil(() => !Offered(h), 10), "the offer never closed");
                continue;
            }
            if (Over(h))
            {
                var record = PlayRecord.Decode(SocialController.instance!.LastGame!.Record!);
                list.Add(new PlayedGame(record, Replayer.Run.Text(SocialController.instance.LastCard!.Board), 1 / frameSeconds));
                h.Host.ClickOrFail(ScreenNames.GameOverRestart);
                h.Host.Ads.SetLoaded(AdFormat.Rewarded, true);
                foreach (var stock in boosters.hintInfors)
                {
                    stock.current = random.Next(3);
                }
                Assert.True(h.Host.StepUntil(() => AtRest(h), 10), "the new game never began");
                continue;
            }
            Move(h, random, boosters);
        }
        return list;
    }

    /// <summary>The first game of a fresh data folder, its guided moves and then random slides, declining
    /// any second chance; its record.</summary>
    public static PlayRecord PlayTutorialGame(bool small)
    {
        using var s = GameSession.Open(backend: true, tutorialDone: false);
        s.StartFromMenu(small);
        s.PlayTutorial();
        s.PlayUntilGameOver();
        if (s.OfferShown)
        {
            s.Click("SecondChanceNoButton");
        }
        Assert.True(s.Host.StepUntil(() => SocialController.instance!.LastGame is not null, 5));
        return PlayRecord.Decode(SocialController.instance!.LastGame!.Record!);
    }

    private static void Move(PlayHarness h, Random random, BoosterController boosters)
    {
        var roll = random.Next(100);
        var blocks = h.Blocks.GetBlockInBoard;
        if (roll < 4 && blocks.Count > 0)
        {
            // A destroy booster (its ad when none is left), then a tap on a block.
            var index = random.Next(2);
            if (!UseBooster(h, boosters, index))
            {
                return;
            }
            var target = blocks[random.Next(blocks.Count)].Transform.Position;
            h.Host.Pointer.Press(target.X, target.Y);
            h.Host.Pointer.Release();
            h.Host.Step();
            return;
        }
        if (SelfPlay.ChooseSlide(random) is not var (block, column))
        {
            h.InFrame(h.Play.RestartGame);
            return;
        }
        var p = block.Transform.Position;
        var toY = p.Y;
        if (roll < 8)
        {
            if (!UseBooster(h, boosters, 2))
            {
                return;
            }
            column = random.Next(0, PlayingController.gridWidth - block.blockType + 1);
            toY = random.Next(0, PlayingController.gridHeight);
        }
        h.Host.Pointer.Press(p.X, p.Y);
        h.Host.Step();
        h.Host.Pointer.MoveTo(column, toY);
        h.Host.Step();
        h.Host.Pointer.Release();
        h.Host.Step();
    }

    /// <summary>Chooses a booster; with none left its rewarded ad is watched for one. False when none is to be had.</summary>
    private static bool UseBooster(PlayHarness h, BoosterController boosters, int index)
    {
        var stock = boosters.hintInfors[index];
        if (stock.current < 1)
        {
            if (stock.adsCanGet <= 0)
            {
                return false;
            }
            h.Host.Ads.SetLoaded(AdFormat.Rewarded, true);
            h.InFrame(() => boosters.OnEventUseBooster(index + 1));
            Watch(h);
            if (stock.current < 1)
            {
                return false;
            }
        }
        h.InFrame(() => boosters.OnEventUseBooster(index + 1));
        return boosters.boosterType != BoosterType.NONE;
    }

    /// <summary>Watches the rewarded ad that was asked for to its end, and reloads one.</summary>
    private static void Watch(PlayHarness h)
    {
        Assert.True(h.Host.StepUntil(() => h.Host.Ads.Showing is not null, 5), "the ad never showed");
        h.Host.Ads.Finish();
        h.Host.Step(3);
        h.Host.Ads.SetLoaded(AdFormat.Rewarded, true);
    }

    private static bool AtRest(PlayHarness h) =>
        h.Play.currentGameState == GameState.PLAY && h.Play.blockState == BlockState.NONE && !h.Play.IsBuilding && h.Engine.Tweens.Count == 0;

    private static bool Offered(PlayHarness h) => h.Engine.Find(ScreenNames.SecondChancePopup) is not null;

    private static bool Over(PlayHarness h) => h.Engine.Find(ScreenNames.GameOverPopup) is not null;
}

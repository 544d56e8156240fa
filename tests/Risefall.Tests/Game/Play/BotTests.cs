using Risefall.Content.Screens;
using Risefall.Game.Blocks;
using Risefall.Game.Boosters;
using Risefall.Game.Play;
using Risefall.Platform;
using Risefall.Services;
using Risefall.Tests.Fixtures;
using Xunit.Abstractions;

namespace Risefall.Tests.Game.Play;

/// <summary>
/// A seeded player that plays whole games through the pointer: it presses a movable block, drags it
/// to another column within its row (now and then with a booster) and lets go, as a player would.
/// Every rest of the board must keep the grid invariant; scene objects must not pile up across games.
/// </summary>
public sealed class BotTests
{
    private readonly ITestOutputHelper output;

    public BotTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [InlineData(1, true, 12)]
    [InlineData(2, false, 8)]
    public void SeededBotPlaysWholeGamesKeepingTheGridWhole(int seed, bool small, int games)
    {
        var result = Bot.Play(seed, small, games);
        output.WriteLine(result.ToString());
        Assert.Equal(games, result.Games);
        Assert.True(result.Moves > games * 5, result.ToString());
        Assert.True(result.Clears > 0, result.ToString());
        Assert.InRange(result.MaxLiveObjects, 0, result.LiveObjectsAtFirstGame + 150);
    }

    /// <summary>Hundreds of games; set RISEFALL_BOT_GAMES to run it (for example 300).</summary>
    [Fact]
    public void ManyGames()
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable("RISEFALL_BOT_GAMES"), out var games) || games <= 0)
        {
            return;
        }
        for (var seed = 0; seed < 4; seed++)
        {
            var result = Bot.Play(100 + seed, seed % 2 == 0, games / 4);
            output.WriteLine(result.ToString());
            Assert.Equal(games / 4, result.Games);
            Assert.InRange(result.MaxLiveObjects, 0, result.LiveObjectsAtFirstGame + 150);
        }
    }

    private sealed record BotResult(int Games, int Moves, int Clears, int Rests, int SecondChances, int LiveObjectsAtFirstGame, int MaxLiveObjects, double Seconds)
    {
        public override string ToString() =>
            $"games {Games}, moves {Moves}, clears {Clears}, rests {Rests}, second-chance offers {SecondChances}, live objects {LiveObjectsAtFirstGame}..{MaxLiveObjects}, game time {Seconds:0}s";
    }

    private static class Bot
    {
        public static BotResult Play(int seed, bool small, int games)
        {
            using var h = PlayHarness.Create(seed, frameSeconds: 1.0 / 30.0);
            var random = new Random(seed);
            foreach (var record in BoosterController.instance!.hintInfors)
            {
                record.current = 1000;
            }
            h.InFrame(() => h.StartGame(small));
            int played = 0, moves = 0, clears = 0, rests = 0, secondChances = 0, liveAtFirst = -1, maxLive = 0;
            var start = h.Time;
            var scoreAtMove = 0;
            var history = new List<string>();
            while (played < games)
            {
                Assert.True(h.Host.StepUntil(() => AtRest(h) || GameIsOver(h) || Offered(h), 120), "the board never came to rest");
                if (Offered(h))
                {
                    // The second-chance offer: take it, decline it or let its countdown lapse.
                    secondChances++;
                    var choice = random.Next(3);
                    if (choice < 2)
                    {
                        Assert.True(h.Host.Click(choice == 0 ? ScreenNames.SecondChanceAd : ScreenNames.SecondChanceDecline));
                        history.Add($"offer {choice} @{h.Frame}");
                    }
                    Assert.True(h.Host.StepUntil(() => !Offered(h), 10), "the offer never closed");
                    continue;
                }
                if (GameIsOver(h))
                {
                    played++;
                    // The game-over popup: restart, or home and start again from the main menu.
                    if (random.Next(4) == 0)
                    {
                        Assert.True(h.Host.Click(ScreenNames.GameOverHome), "the game-over popup took no click");
                        h.Host.Advance(0.5);
                        h.StartGame(random.Next(2) == 0);
                    }
                    else
                    {
                        Assert.True(h.Host.Click(ScreenNames.GameOverRestart), "the game-over popup took no click");
                    }
                    h.Host.Ads.SetLoaded(AdFormat.Rewarded, random.Next(2) == 0);
                    Assert.True(h.Host.StepUntil(() => AtRest(h), 10), "the new game never began");
                    var live = h.Engine.LiveObjectCount;
                    if (liveAtFirst < 0)
                    {
                        liveAtFirst = live;
                    }
                    maxLive = Math.Max(maxLive, live);
                    continue;
                }
                rests++;
                var breaches = GridInvariant.Breaches();
                Assert.True(breaches.Count == 0, $"grid broken at frame {h.Frame} after: {string.Join(", ", history.TakeLast(8))}\n{string.Join("\n", breaches.Take(6))}");
                if (h.Play.currentScore > scoreAtMove)
                {
                    clears++;
                }
                scoreAtMove = h.Play.currentScore;
                history.Add($"move @{h.Frame}");
                if (!MakeMove(h, random))
                {
                    // No block can move: give the game up as the player would.
                    played++;
                    h.InFrame(h.Play.RestartGame);
                    continue;
                }
                moves++;
                var interrupt = random.Next(60);
                if (interrupt == 0 || interrupt == 1)
                {
                    // Leaving the game during the turn: the replay control, or home and start again.
                    h.Host.Step(random.Next(1, 20));
                    if (interrupt == 0 && h.Host.Click(ScreenNames.Replay))
                    {
                        history.Add($"replay @{h.Frame}");
                        played++;
                    }
                    else if (interrupt == 1 && h.Host.Click(ScreenNames.Home))
                    {
                        history.Add($"home @{h.Frame}");
                        played++;
                        h.Host.Advance(0.5);
                        h.StartGame(random.Next(2) == 0);
                    }
                }
                else if (random.Next(20) == 0)
                {
                    // A pause during the turn, closed before or after the clock stops.
                    h.Host.Step(random.Next(1, 20));
                    if (h.Host.Click(ScreenNames.Pause))
                    {
                        history.Add($"pause @{h.Frame}");
                        h.Host.Step(random.Next(1, 60));
                        Assert.True(h.Host.Click(ScreenNames.Resume), "the pause popup took no click");
                        history.Add($"resume @{h.Frame}");
                    }
                }
            }
            return new BotResult(played, moves, clears, rests, secondChances, liveAtFirst, maxLive, h.Time - start);
        }

        // The player may move and nothing moves: the cycle has ended (or, after a second chance, only looks at
        // the block state each frame; after a pause it may have ended mid-turn), no grid rebuild is pending.
        private static bool AtRest(PlayHarness h)
        {
            var own = h.Play.OwnRoutines.Count - (h.Play.coroutineUpdate is { IsRunning: true } ? 1 : 0);
            return h.Play.currentGameState == GameState.PLAY && h.Engine.Tweens.Count == 0 && own == 0;
        }

        private static bool Offered(PlayHarness h) => h.Engine.Find(ScreenNames.SecondChancePopup) is not null;

        private static bool GameIsOver(PlayHarness h) => h.Engine.Find(ScreenNames.GameOverPopup) is not null;

        private static bool MakeMove(PlayHarness h, Random random)
        {
            var candidates = SelfPlay.Slides();
            var roll = random.Next(100);
            var boosters = BoosterController.instance!;
            if (roll < 3 || (candidates.Count == 0 && roll < 50))
            {
                // A destroy booster: its button, then a tap on any block of the board.
                var blocks = h.Blocks.GetBlockInBoard;
                if (blocks.Count == 0)
                {
                    return false;
                }
                h.InFrame(() => boosters.OnEventUseBooster(random.Next(1, 3)));
                var target = blocks[random.Next(blocks.Count)].Transform.Position;
                h.Host.Pointer.Press(target.X, target.Y);
                h.Host.Pointer.Release();
                h.Host.Step();
                return true;
            }
            if (candidates.Count == 0)
            {
                return false;
            }
            var (chosen, column) = candidates[random.Next(candidates.Count)];
            var p = chosen.Transform.Position;
            var toY = p.Y;
            if (roll < 6)
            {
                // The move booster: anywhere on the board, taken back when the place is not free.
                h.InFrame(() => boosters.OnEventUseBooster(3));
                column = random.Next(0, PlayingController.gridWidth - chosen.blockType + 1);
                toY = random.Next(0, PlayingController.gridHeight);
            }
            var box = random.Next(chosen.blockType);
            var jitter = (float)(random.NextDouble() * 0.8 - 0.4);
            h.Host.Pointer.Press(p.X + box, p.Y);
            h.Host.Step();
            var steps = random.Next(1, 4);
            for (var s = 1; s <= steps; s++)
            {
                var f = s / (float)steps;
                h.Host.Pointer.MoveTo(p.X + box + (column - p.X + jitter) * f, p.Y + (toY - p.Y) * f);
                h.Host.Step();
            }
            h.Host.Pointer.Release();
            h.Host.Step();
            return true;
        }
    }
}

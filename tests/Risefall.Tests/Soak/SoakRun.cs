using System.Diagnostics;
using System.Numerics;
using Risefall.Content.Screens;
using Risefall.Game.Blocks;
using Risefall.Game.Boosters;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Services;
using Risefall.Tests.Fixtures;
using Risefall.Tests.Game.Screens;

namespace Risefall.Tests.Soak;

/// <summary>Live objects and managed memory after a number of games.</summary>
public sealed record SoakSample(int Games, int LiveObjects, long ManagedBytes)
{
    public override string ToString() => $"game {Games}: {LiveObjects} live objects, {ManagedBytes / 1048576.0:0.0} MB managed";
}

public sealed record SoakResult(
    int Games, int Moves, int Clears, int Rests, int Boosters, int Refills, int OffersTaken, int OffersDeclined,
    int OffersLapsed, int Restarts, int Homes, int Pauses, double GameSeconds, TimeSpan Wall, IReadOnlyList<SoakSample> Samples)
{
    public override string ToString() =>
        $"games {Games}, moves {Moves}, clears {Clears}, rests {Rests}, boosters {Boosters}, refills {Refills}, " +
        $"second chances taken {OffersTaken} / declined {OffersDeclined} / lapsed {OffersLapsed}, restarts {Restarts}, " +
        $"home {Homes}, pauses {Pauses}, game time {GameSeconds:0} s, wall {Wall.TotalSeconds:0.0} s; " +
        string.Join("; ", Samples);
}

/// <summary>
/// The soak: a seeded player on a fresh data folder that goes through the real controls only. It plays the
/// tutorial, then whole games: slides, the three booster buttons (refilled by rewarded ads once the stock
/// is gone), second chances taken, declined and left to lapse, restarts and home from the play screen, the
/// pause and the game-over popup. The grid invariant is checked at every rest; live objects and managed
/// memory are recorded at the first game and every 100 games (at the next game-over popup).
/// </summary>
public static class SoakRun
{
    private const double FrameSeconds = 1.0 / 30.0;

    public static SoakResult Play(int seed, bool small, int games, Action<string>? progress = null)
    {
        var wall = Stopwatch.StartNew();
        using var host = HeadlessHost.Start(new HostOptions
        {
            DataDirectory = ScreenHost.NewDataFolder(),
            Seed = seed,
            FrameSeconds = FrameSeconds,
            ScreenWidth = 1024,
            ScreenHeight = 1280,
        });
        host.Step();
        var random = new Random(seed);
        // The latest actions, for a failure's message; a list of all of them would itself grow with the run.
        var history = new Ring<string>(16);
        var samples = new List<SoakSample>();
        int played = 0, moves = 0, clears = 0, rests = 0, boosters = 0, refills = 0, taken = 0, declined = 0, lapsed = 0;
        int restarts = 0, homes = 0, pauses = 0;
        var start = host.Clock.Time;

        Assert.True(Blocks.tutorial, "a fresh folder starts with the tutorial");
        StartFromMenu(host, small);
        PlayTutorial(host);
        Assert.Equal(1, host.Settings.GetInt("Tutorial"));

        var scoreAtMove = 0;
        while (played < games)
        {
            var settled = host.StepUntil(() => AtRest() || GameIsOver(host) || Offered(host), 120);
            Assert.True(settled, $"the board never came to rest after: {Recent(history)}");
            if (Offered(host))
            {
                host.Ads.Ending = random.Next(4) != 0 ? AdEnding.Watched : AdEnding.ClosedEarly;
                switch (random.Next(3))
                {
                    case 0:
                        Assert.True(host.Click(ScreenNames.SecondChanceAd), "the offer took no click");
                        taken++;
                        history.Add($"second chance @{host.Clock.FrameCount}");
                        break;
                    case 1:
                        Assert.True(host.Click(ScreenNames.SecondChanceDecline), "the offer took no click");
                        declined++;
                        history.Add($"decline @{host.Clock.FrameCount}");
                        break;
                    default:
                        lapsed++;
                        history.Add($"lapse @{host.Clock.FrameCount}");
                        break;
                }
                Assert.True(host.StepUntil(() => !Offered(host), 10), $"the offer never closed after: {Recent(history)}");
                continue;
            }
            if (GameIsOver(host))
            {
                played++;
                Sample(host, played, samples, progress);
                host.Ads.SetLoaded(AdFormat.Rewarded, random.Next(2) == 0);
                if (random.Next(4) == 0)
                {
                    Assert.True(host.Click(ScreenNames.GameOverHome), "the game-over popup took no click");
                    homes++;
                    host.Advance(0.5);
                    StartFromMenu(host, small);
                }
                else
                {
                    Assert.True(host.Click(ScreenNames.GameOverRestart), "the game-over popup took no click");
                    restarts++;
                }
                history.Add($"game {played} over @{host.Clock.FrameCount}");
                Assert.True(host.StepUntil(AtRest, 10), $"the new game never began after: {Recent(history)}");
                scoreAtMove = 0;
                continue;
            }

            rests++;
            var breaches = GridInvariant.Breaches();
            Assert.True(breaches.Count == 0, $"grid broken at frame {host.Clock.FrameCount} after: {Recent(history)}\n{string.Join("\n", breaches.Take(6))}\n{host.Board.ToText()}");
            clears += Game.currentScore > scoreAtMove ? 1 : 0;
            scoreAtMove = Game.currentScore;

            var roll = random.Next(100);
            if (roll < 12)
            {
                var (used, refilled) = UseBooster(host, random, roll < 4 ? 1 : roll < 8 ? 2 : 3, history);
                boosters += used ? 1 : 0;
                refills += refilled ? 1 : 0;
                if (used)
                {
                    moves++;
                    continue;
                }
            }
            if (!Slide(host, random, history))
            {
                // Nothing can move: the replay control gives the game up, as a player would.
                Assert.True(host.StepUntil(() => host.Click(ScreenNames.Replay), 6), $"the replay control took no click after: {Recent(history)}");
                history.Add($"stuck, replay @{host.Clock.FrameCount}");
                played++;
                restarts++;
                continue;
            }
            moves++;

            var interrupt = random.Next(80);
            if (interrupt < 2)
            {
                // Leaving the game during the turn: the replay control, or home and start again.
                host.Step(random.Next(1, 20));
                if (interrupt == 0 && host.Click(ScreenNames.Replay))
                {
                    history.Add($"replay @{host.Clock.FrameCount}");
                    played++;
                    restarts++;
                }
                else if (interrupt == 1 && host.Click(ScreenNames.Home))
                {
                    history.Add($"home @{host.Clock.FrameCount}");
                    played++;
                    homes++;
                    host.Advance(0.5);
                    StartFromMenu(host, small);
                }
            }
            else if (interrupt < 5)
            {
                // A pause during the turn, closed before or after the clock stops.
                host.Step(random.Next(1, 20));
                if (host.Click(ScreenNames.Pause))
                {
                    pauses++;
                    history.Add($"pause @{host.Clock.FrameCount}");
                    host.Step(random.Next(1, 60));
                    Assert.True(host.Click(ScreenNames.Resume), "the pause popup took no click");
                }
            }
        }
        return new SoakResult(played, moves, clears, rests, boosters, refills, taken, declined, lapsed, restarts, homes, pauses,
            host.Clock.Time - start, wall.Elapsed, samples);
    }

    private static PlayingController Game => PlayingController.instance!;

    private static BlockController Blocks => BlockController.instance!;

    private static string Recent(Ring<string> history) => string.Join(", ", history.TakeLast(8));

    /// <summary>At the first game-over popup from game 1 and from each hundredth game on: the board is wiped
    /// then, so every sample sees the scene in the same state.</summary>
    private static void Sample(HeadlessHost host, int played, List<SoakSample> samples, Action<string>? progress)
    {
        var due = samples.Count == 0 ? 1 : (samples[^1].Games / 100 + 1) * 100;
        if (played < due)
        {
            return;
        }
        var sample = new SoakSample(played, host.Engine.LiveObjectCount, GC.GetTotalMemory(forceFullCollection: true));
        samples.Add(sample);
        progress?.Invoke(sample.ToString());
    }

    private static void StartFromMenu(HeadlessHost host, bool small)
    {
        Assert.True(host.StepUntil(() => host.Click(small ? ScreenNames.Board8x8Choice : ScreenNames.Board10x10Choice), 2), "the board choice took no click");
        Assert.True(host.Click(ScreenNames.Start), "the start control took no click");
        // Over a game kept for "Continue" the start asks first: the new game, as a player starting one means.
        if (host.Engine.Find(ScreenNames.NewGamePopup) is not null)
        {
            Assert.True(host.Click(ScreenNames.NewGameYes), "the new-game question took no click");
        }
        Assert.True(host.StepUntil(AtRest, 10), "the game never began");
    }

    /// <summary>The two guided moves: the guided block to each column in turn until the game takes one.</summary>
    private static void PlayTutorial(HeadlessHost host)
    {
        for (var tries = 0; Blocks.tutorial && tries < 40; tries++)
        {
            Assert.True(host.StepUntil(() => !Blocks.tutorial || (AtRest() && GuidedBlock() is not null), 20), "the guided move never came");
            if (GuidedBlock() is not { } block)
            {
                break;
            }
            var column = tries % PlayingController.gridWidth;
            if (column == block.GetIntPositionX || column + block.blockType > PlayingController.gridWidth)
            {
                continue;
            }
            Drag(host, block, block.Transform.Position.X + column - block.GetIntPositionX, block.Transform.Position.Y, 3, 0);
        }
        Assert.True(host.StepUntil(() => !Blocks.tutorial && AtRest(), 20), "the tutorial never ended");

        static BlockObj? GuidedBlock()
        {
            var guide = TutorialManager.instance!;
            var step = Blocks.Tutorial_step_2 ? 1 : 0;
            return step < guide.blockObjs.Count && guide.blockObjs[step].Exists() ? guide.blockObjs[step] : null;
        }
    }

    /// <summary>A booster through its button: a destroy booster then taps a block, the move booster drags one
    /// anywhere. An empty stock with a rewarded ad loaded is refilled through the ad instead.</summary>
    private static (bool Used, bool Refilled) UseBooster(HeadlessHost host, Random random, int booster, Ring<string> history)
    {
        var controller = BoosterController.instance!;
        var record = controller.hintInfors[booster - 1];
        var stock = record.current;
        var button = booster switch
        {
            1 => ScreenNames.BoosterOneBlock,
            2 => ScreenNames.BoosterOneRow,
            _ => ScreenNames.BoosterMove,
        };
        if (!host.Click(button))
        {
            return (false, false);
        }
        if (stock < 1)
        {
            // The refill's rewarded ad (after the loading popup), or nothing when none is loaded.
            host.StepUntil(() => record.current > stock, 3);
            history.Add($"refill {booster} {(record.current > stock ? "given" : "not given")} @{host.Clock.FrameCount}");
            host.StepUntil(AtRest, 5);
            return (false, record.current > stock);
        }
        history.Add($"booster {booster} @{host.Clock.FrameCount}");
        var blocks = Blocks.GetBlockInBoard;
        if (booster < 3)
        {
            var target = blocks[random.Next(blocks.Count)].Transform.Position;
            host.Pointer.Press(target.X, target.Y);
            host.Pointer.Release();
            host.Step();
            return (true, false);
        }
        var movable = blocks.Where(b => b.canMoveBlock && !b.hasBlockChain).ToList();
        if (movable.Count == 0)
        {
            return (false, false);
        }
        var chosen = movable[random.Next(movable.Count)];
        var p = chosen.Transform.Position;
        Drag(host, chosen, random.Next(0, PlayingController.gridWidth - chosen.blockType + 1), random.Next(0, PlayingController.gridHeight), random.Next(1, 4), random.Next(chosen.blockType));
        return (p != chosen.Transform.Position || !chosen.Exists(), false);
    }

    private static bool Slide(HeadlessHost host, Random random, Ring<string> history)
    {
        var candidates = SelfPlay.Slides();
        if (candidates.Count == 0)
        {
            return false;
        }
        var (chosen, column) = candidates[random.Next(candidates.Count)];
        var jitter = (float)(random.NextDouble() * 0.8 - 0.4);
        history.Add($"slide {chosen.GetIntPositionX},{chosen.GetIntPositionY} to {column} @{host.Clock.FrameCount}");
        Drag(host, chosen, column + jitter, chosen.Transform.Position.Y, random.Next(1, 4), random.Next(chosen.blockType));
        return true;
    }

    /// <summary>Presses on one cell of the block, moves so its leftmost cell comes to (x, y) in a few frames, lets go.</summary>
    private static void Drag(HeadlessHost host, BlockObj block, float x, float y, int steps, int box)
    {
        var p = block.Transform.Position;
        host.Pointer.Press(p.X + box, p.Y);
        host.Step();
        for (var s = 1; s <= steps; s++)
        {
            var f = s / (float)steps;
            host.Pointer.MoveTo(p.X + box + (x - p.X) * f, p.Y + (y - p.Y) * f);
            host.Step();
        }
        host.Pointer.Release();
        host.Step();
    }

    // The player may move and nothing moves: the cycle has ended (after a second chance it only looks at the
    // block state each frame; after a pause it may have ended mid-turn), no grid rebuild is pending.
    private static bool AtRest()
    {
        var play = Game;
        var own = play.OwnRoutines.Count - (play.coroutineUpdate is { IsRunning: true } ? 1 : 0);
        return play.currentGameState == GameState.PLAY && Engine.Current.Tweens.Count == 0 && own == 0;
    }

    private static bool Offered(HeadlessHost host) => host.Engine.Find(ScreenNames.SecondChancePopup) is not null;

    private static bool GameIsOver(HeadlessHost host) => host.Engine.Find(ScreenNames.GameOverPopup) is not null;
}

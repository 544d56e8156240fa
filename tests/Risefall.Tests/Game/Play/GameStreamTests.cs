using Risefall.Content.Screens;
using Risefall.Game.Play;
using Risefall.Hosting;
using Risefall.Platform;

namespace Risefall.Tests.Game.Play;

/// <summary>
/// A game's rows come from its own seeded stream: the same seed and the same slides give the same boards
/// and score at any frame rate, however much the effects draw; each new game has a seed of its own, drawn
/// from the launch's seed.
/// </summary>
public sealed class GameStreamTests
{
    private const int Turns = 40;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSameSlidesGiveTheSameBoardsAtEveryFrameRateWithOrWithoutEffects(bool small)
    {
        var reference = Play(small, 1.0 / 60, effectsNoise: false);
        Assert.True(reference.Count > 10, $"only {reference.Count} rests");
        foreach (var (fps, noise) in new[] { (30.0, false), (144.0, false), (1 / Replayer.StepSeconds, false), (60.0, true), (30.0, true) })
        {
            var other = Play(small, 1.0 / fps, noise);
            for (var i = 0; i < Math.Min(reference.Count, other.Count); i++)
            {
                Assert.True(reference[i] == other[i], $"at {fps} fps{(noise ? " with extra effects" : "")}, rest {i} differs:\n{reference[i]}\n--- against ---\n{other[i]}");
            }
            Assert.Equal(reference.Count, other.Count);
        }
    }

    [Fact]
    public void EachGameOfALaunchHasItsOwnSeedAndALaunchSeedGivesTheSameSeedsAgain()
    {
        int[] Seeds(int launchSeed)
        {
            using var h = PlayHarness.Create(launchSeed);
            var seeds = new List<int>();
            h.StartGameAndWait();
            seeds.Add(h.Play.gameSeed);
            Assert.True(h.Host.Click(ScreenNames.Replay), "no restart control");
            Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY && h.Play.gameSeed != seeds[0], 10));
            seeds.Add(h.Play.gameSeed);
            return seeds.ToArray();
        }
        var first = Seeds(5);
        Assert.NotEqual(first[0], first[1]);
        Assert.Equal(first, Seeds(5));
        Assert.NotEqual(first, Seeds(6));
    }

    /// <summary>Slides chosen by a fixed sequence, one per rest, until the game ends or after <see cref="Turns"/>;
    /// answers each rest's board and score.</summary>
    private static List<string> Play(bool small, double frameSeconds, bool effectsNoise)
    {
        using var h = PlayHarness.Create(small ? 4 : 3, frameSeconds: frameSeconds);
        if (effectsNoise)
        {
            new GameObject(h.Engine, "CosmeticNoise").AddComponent<CosmeticNoise>();
        }
        h.StartGameAndWait(small);
        var choice = new Random(11);
        var rests = new List<string>();
        for (var turn = 0; turn < Turns; turn++)
        {
            Assert.True(h.Host.StepUntil(() => AtRest(h) || Ended(h), 30), "the board never came to rest");
            if (!AtRest(h))
            {
                break;
            }
            rests.Add($"score {h.Play.currentScore}\n{string.Join("\n", h.Draw())}");
            if (SelfPlay.ChooseSlide(choice) is not var (block, column))
            {
                break;
            }
            h.Slide(block, column - block.Transform.Position.X);
        }
        return rests;
    }

    private static bool Ended(PlayHarness h) =>
        h.Engine.Find(ScreenNames.GameOverPopup) is not null || h.Engine.Find(ScreenNames.SecondChancePopup) is not null;

    private static bool AtRest(PlayHarness h) =>
        h.Play.currentGameState == GameState.PLAY && h.Play.coroutineUpdate is not { IsRunning: true } && h.Engine.Tweens.Count == 0;

    /// <summary>Draws from the cosmetic stream every frame, as effects that are drawn would.</summary>
    private sealed class CosmeticNoise : Behaviour
    {
        protected internal override void Update()
        {
            for (var i = Engine.Cosmetic.RangeInclusive(0, 5); i > 0; i--)
            {
                Engine.Cosmetic.Value01();
            }
        }
    }
}

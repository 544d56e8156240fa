using Xunit.Abstractions;

namespace Risefall.Tests.Soak;

/// <summary>The soak in a few games per board; RISEFALL_SOAK_GAMES=1000 plays that many on each board.</summary>
public sealed class SoakTests
{
    public const string GamesVariable = "RISEFALL_SOAK_GAMES";

    private readonly ITestOutputHelper output;

    public SoakTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [InlineData(1, true, 10)]
    [InlineData(3, false, 6)]
    public void AFreshInstallPlaysTutorialAndWholeGamesThroughTheControls(int seed, bool small, int games)
    {
        var result = SoakRun.Play(seed, small, games);
        output.WriteLine(result.ToString());
        Assert.Equal(games, result.Games);
        Assert.True(result.Moves > games * 5 && result.Clears > 0, result.ToString());
        Assert.True(result.Boosters > 0 && result.Refills > 0 && result.Homes > 0 && result.Restarts > 0, result.ToString());
        var first = result.Samples[0];
        Assert.Equal(1, first.Games);
    }

    [Fact]
    public void ManyGamesOnEachBoard()
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable(GamesVariable), out var games) || games <= 0)
        {
            return;
        }
        foreach (var (seed, small) in new[] { (11, true), (12, false) })
        {
            var result = SoakRun.Play(seed, small, games, line => output.WriteLine($"{(small ? "8x8" : "10x10")} {line}"));
            output.WriteLine($"{(small ? "8x8" : "10x10")}: {result}");
            Assert.Equal(games, result.Games);
            var first = result.Samples[0];
            // Objects come and go with the board; none may pile up game after game.
            Assert.All(result.Samples, s => Assert.InRange(s.LiveObjects, 0, first.LiveObjects + 150));
            if (result.Samples.Count >= 5)
            {
                // Managed memory settles once the bounded records are full; over the second half of the run a leak
                // of a kilobyte a game would show.
                var half = result.Samples[result.Samples.Count / 2];
                var last = result.Samples[^1];
                Assert.True(last.ManagedBytes - half.ManagedBytes < 1L << 20, $"managed memory grew from {half} to {last}");
            }
        }
    }
}

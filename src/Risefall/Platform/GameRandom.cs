namespace Risefall.Platform;

/// <summary>The one seeded source of every random draw of the game: a seed replays a game exactly.</summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// <summary>An integer from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public int RangeInclusive(int min, int max) => max <= min ? min : random.Next(min, max + 1);

    /// <summary>A float from 0 to 1.</summary>
    public float Value01() => (float)random.NextDouble();

    /// <summary>A float drawn uniformly from 0 to 100; a chance of p percent succeeds when the draw is at most p.</summary>
    public float Percent() => (float)(random.NextDouble() * 100.0);

    public bool Chance(float percent) => Percent() <= percent;
}

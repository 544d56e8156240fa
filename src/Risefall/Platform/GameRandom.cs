namespace Risefall.Platform;

/// <summary>
/// A seeded random stream (SplitMix64). Its whole state is one number (<see cref="State"/>), so a game kept
/// between launches goes on drawing where it stopped, and the same seed draws the same numbers on every
/// machine and runtime, which a replay checked elsewhere relies on.
/// </summary>
public sealed class GameRandom
{
    public GameRandom(int seed)
    {
        Seed = seed;
        State = Mix((ulong)(uint)seed ^ 0x5DEECE66DUL);
    }

    public int Seed { get; }

    /// <summary>Where the stream stands: set it back to draw on from there.</summary>
    public ulong State { get; set; }

    private ulong NextBits()
    {
        State += 0x9E3779B97F4A7C15UL;
        return Mix(State);
    }

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A new seed, for a stream of its own.</summary>
    public int NextSeed() => (int)(NextBits() >> 33);

    /// <summary>An integer from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public int RangeInclusive(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        var span = (ulong)((long)max - min + 1);
        return (int)(min + (long)(((NextBits() >> 32) * span) >> 32));
    }

    /// <summary>A float from 0 to 1 (1 excluded).</summary>
    public float Value01() => (float)Unit();

    /// <summary>A float drawn uniformly from 0 to 100; a chance of p percent succeeds when the draw is at most p.</summary>
    public float Percent() => (float)(Unit() * 100.0);

    private double Unit() => (NextBits() >> 11) * (1.0 / (1UL << 53));
}

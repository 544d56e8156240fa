using System.Collections.Concurrent;
using System.Runtime;
using Risefall.Platform;

namespace Risefall.Content.Sounds;

/// <summary>
/// Every sound of the game, synthesized in code: 16-bit mono PCM at 44100 Hz. Clips are made on first
/// request and kept for the game; the music loops seamlessly.
/// </summary>
public static class GameSounds
{
    public const string ButtonName = "button";
    public const string GameOverName = "game_over";
    public const string ExplosionName = "explosion";
    public const string BlockBrokenName = "block_broken";
    public const string BlockPlaceName = "block_place";
    public const string BlockMissName = "block_miss";
    public const string MusicName = "music";

    /// <summary>Number of combo chimes, each higher than the one before.</summary>
    public static int ComboCount => SoundDesigns.ComboCount;

    public static string ComboName(int index) => $"combo_{index}";

    // Samples are a pure result of the code, so they outlive a game (unless a host with its own copy lets them
    // go); the clip objects (which carry the host's sound handle) do not.
    private static readonly ConcurrentDictionary<string, Lazy<byte[]>> Samples = new();
    private static ConcurrentDictionary<string, AudioClip> clips = new();

    [ResetStatics]
    internal static void ResetStatics() => clips = new ConcurrentDictionary<string, AudioClip>();

    public static AudioClip Button => Get(ButtonName);
    public static AudioClip GameOver => Get(GameOverName);
    public static AudioClip Explosion => Get(ExplosionName);
    public static AudioClip BlockBroken => Get(BlockBrokenName);
    public static AudioClip BlockPlace => Get(BlockPlaceName);
    public static AudioClip BlockMiss => Get(BlockMissName);

    /// <summary>The background loop, a little over 40 seconds.</summary>
    public static AudioClip Music => Get(MusicName);

    public static AudioClip Combo(int index) => Get(ComboName(index));

    /// <summary>The combo chimes in order, for the sound controller's list.</summary>
    public static IReadOnlyList<AudioClip> ComboSounds => Enumerable.Range(0, ComboCount).Select(Combo).ToArray();

    /// <summary>Every clip name.</summary>
    public static IReadOnlyList<string> Names =>
        new[] { ButtonName, GameOverName, ExplosionName, BlockBrokenName, BlockPlaceName, BlockMissName, MusicName }
            .Concat(Enumerable.Range(0, ComboCount).Select(ComboName)).ToArray();

    /// <summary>A clip by name; an unknown name throws. Its samples may still be in the making: the clip
    /// answers <see cref="AudioClip.IsReady"/>, and <see cref="AudioClip.Samples"/> waits for them.</summary>
    public static AudioClip Get(string name)
    {
        if (!clips.TryGetValue(name, out var clip))
        {
            // Unknown names throw here, not later where the samples are first asked for.
            if (!Names.Contains(name))
            {
                throw new ArgumentException($"no sound named '{name}'", nameof(name));
            }
            // A host that keeps its own copy of the samples lets them go from here too.
            clip = clips.GetOrAdd(name, n => new AudioClip(n, LazySamples(n), Synth.Rate, 1) { LettingGo = () => Samples.TryRemove(n, out _) });
        }
        return clip;
    }

    private static Lazy<byte[]> LazySamples(string name) =>
        Samples.GetOrAdd(name, n => new Lazy<byte[]>(() => Make(n), LazyThreadSafetyMode.ExecutionAndPublication));

    private static byte[] SamplesOf(string name) => LazySamples(name).Value;

    /// <summary>Makes every clip's samples now, in parallel, and returns once they are all made.</summary>
    public static void MakeAll() => Parallel.ForEach(Names, n => SamplesOf(n));

    /// <summary>Starts synthesizing every sound on the thread pool, so that a host can do it while it opens
    /// its window; a clip asked for before its sound is ready waits for it.</summary>
    public static Task StartMaking() => Task.Run(() =>
    {
        Parallel.ForEach(Names, n => SamplesOf(n));
        // The synthesis leaves about 13 MB of large float buffers behind. Left to the collector they stay
        // resident, under everything the game adds later; a compacting collection now (a few milliseconds on
        // a heap this small) gives their pages back.
        // A background collection the synthesis set off may still be running; the call then only waits for it,
        // which compacts nothing, so it is made once more.
        var last = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
        for (var tries = 0; tries < 2 && GC.GetGCMemoryInfo(GCKind.FullBlocking).Index == last; tries++)
        {
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
    });

    private static byte[] Make(string name) => name switch
    {
        ButtonName => SoundDesigns.Button(),
        GameOverName => SoundDesigns.GameOver(),
        ExplosionName => SoundDesigns.Explosion(),
        BlockBrokenName => SoundDesigns.BlockBroken(),
        BlockPlaceName => SoundDesigns.BlockPlace(),
        BlockMissName => SoundDesigns.BlockMiss(),
        MusicName => SoundDesigns.Music(),
        _ when name.StartsWith("combo_", StringComparison.Ordinal)
               && int.TryParse(name.AsSpan(6), out var i) && i >= 0 && i < ComboCount => SoundDesigns.Combo(i),
        _ => throw new ArgumentException($"no sound named '{name}'", nameof(name)),
    };
}

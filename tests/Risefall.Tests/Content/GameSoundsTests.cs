/*
 * Measures the game's sound clips from their samples: level, length, loop seam and pitch. The
 * clips come from GameSounds, whose static state the tests share, so Dispose resets it after each
 * one. Levels and ZeroCrossingsPerSecond reduce a clip to numbers that the tests compare with
 * limits or with other clips. The music made in one piece is kept in a static Lazy as the
 * reference for the sliced versions.
 */
using System.Diagnostics;
using Risefall.Content.Sounds;
using Risefall.Platform;
using Xunit.Abstractions;

namespace Risefall.Tests.Content;

public sealed class GameSoundsTests(ITestOutputHelper output) : IDisposable
{
    public void Dispose() => GameSounds.ResetStatics();

    [Fact]
    public void EveryClipIsAudibleMonoCdRateAndUnclipped()
    {
        var watch = Stopwatch.StartNew();
        GameSounds.MakeAll();
        output.WriteLine($"all clips made in {watch.Elapsed.TotalMilliseconds:F0} ms");
        foreach (var name in GameSounds.Names)
        {
            var clip = GameSounds.Get(name);
            Assert.Equal(name, clip.Name);
            Assert.Equal(44100, clip.SampleRate);
            Assert.Equal(1, clip.Channels);
            var (peakDb, rmsDb) = Levels(clip);
            output.WriteLine($"{name,-14} {clip.Length,6:F2} s  peak {peakDb,6:F1} dB  rms {rmsDb,6:F1} dB");
            // -40 dB is an RMS of 0.01 of full scale, about 328 on the 16-bit range. A clip of
            // zeros gives negative infinity and fails here.
            Assert.True(rmsDb > -40, $"{name} is nearly silent ({rmsDb:F1} dB)");
            Assert.True(peakDb < -1, $"{name} peaks at {peakDb:F1} dB, too close to clipping");
            // The music is spared the lower peak limit, because
            // MusicLoopsSeamlesslyUnderTheEffects needs it more than 3 dB below the effects.
            if (name != GameSounds.MusicName)
            {
                Assert.InRange(peakDb, -6, -1);
            }
        }
    }

    [Fact]
    public void MusicLoopsSeamlesslyUnderTheEffects()
    {
        var music = GameSounds.Music;
        Assert.True(music.Length >= 30, $"the loop is only {music.Length:F1} s");
        var s = music.Samples;
        var largestStep = 0;
        for (var i = 1; i < s.Length; i++)
        {
            largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        }
        // The jump from the last sample back to the first is no larger than any step inside the loop.
        Assert.True(Math.Abs(s[0] - s[^1]) <= largestStep, $"seam jump {Math.Abs(s[0] - s[^1])}, largest step {largestStep}");

        var (musicPeak, musicRms) = Levels(music);
        foreach (var effect in new[] { GameSounds.BlockPlace, GameSounds.BlockBroken, GameSounds.Button, GameSounds.Combo(0) })
        {
            var (peak, rms) = Levels(effect);
            Assert.True(musicPeak < peak - 3, $"music peak {musicPeak:F1} dB is not under {effect.Name}'s {peak:F1} dB");
            // RMS is taken over the whole clip, so an effect's quiet tail lowers its level and
            // makes this margin harder to keep than the one for peaks.
            Assert.True(musicRms < rms - 3, $"music level {musicRms:F1} dB is not under {effect.Name}'s {rms:F1} dB");
        }
    }

    /// <summary>
    /// Static because xUnit builds a new instance for each theory row; an instance field would make
    /// the whole loop again every time.
    /// </summary>
    private static readonly Lazy<byte[]> MusicMadeWhole = new(() => SoundDesigns.Music(1));

    // Each slice of the loop runs every voice from its start and sums the layers in order, so however the loop is
    // cut, it holds the very samples that one buffer per layer gave: a seam at a slice edge would show here.
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(100)]
    public void MusicMadeInSlicesHasTheSamplesOfMusicMadeWhole(int slices)
    {
        // Zero is not a slice count here: it picks the clip that GameSounds itself serves, so the
        // game's own music is compared too.
        var sliced = slices == 0 ? GameSounds.Music.Pcm : SoundDesigns.Music(slices);
        var whole = MusicMadeWhole.Value;
        Assert.Equal(whole.Length, sliced.Length);
        // The common prefix ends at the first differing byte, which the message reports. The
        // lengths are compared first, so a longer result that merely starts alike cannot pass.
        var same = whole.AsSpan().CommonPrefixLength(sliced);
        Assert.True(same == whole.Length, $"the samples part at byte {same} of {whole.Length}");
    }

    [Fact]
    public void ComboChimesRiseInPitch()
    {
        Assert.True(GameSounds.ComboCount >= 10);
        var rates = GameSounds.ComboSounds.Select(ZeroCrossingsPerSecond).ToArray();
        output.WriteLine(string.Join(", ", rates.Select(r => r.ToString("F0"))));
        for (var i = 1; i < rates.Length; i++)
        {
            // The factor 1.05 is a little under a semitone (about 1.059), so a chime at 1000
            // crossings a second must be followed by one above 1050.
            Assert.True(rates[i] > rates[i - 1] * 1.05, $"combo {i} ({rates[i]:F0}/s) is not above combo {i - 1} ({rates[i - 1]:F0}/s)");
        }
    }

    [Fact]
    public void ClipsAreKeptPerGameAndUnknownNamesAreRefused()
    {
        Assert.Same(GameSounds.Button, GameSounds.Get(GameSounds.ButtonName));
        Assert.Throws<ArgumentException>(() => GameSounds.Get("combo_10"));
        Assert.Throws<ArgumentException>(() => GameSounds.Get("trumpet"));
        var before = GameSounds.Button;
        GameSounds.ResetStatics();
        // A new game gets new clip objects, so no host's sound handle carries over.
        Assert.NotSame(before, GameSounds.Button);
    }

    /// <summary>
    /// Both figures are relative to a full scale of 32768, where 0 dB is the loudest. The mean
    /// square takes a factor of 10 where the peak takes 20, which saves the square root: a clip
    /// held at 16384 gives x = 0.5 and about -6 dB for both.
    /// </summary>
    private static (double PeakDb, double RmsDb) Levels(AudioClip clip)
    {
        double peak = 0, sum = 0;
        foreach (var v in clip.Samples)
        {
            var x = v / 32768.0;
            peak = Math.Max(peak, Math.Abs(x));
            sum += x * x;
        }
        return (20 * Math.Log10(peak), 10 * Math.Log10(sum / clip.Samples.Length));
    }

    // Counted over the loud part of the clip, where the fundamental leads.
    private static double ZeroCrossingsPerSecond(AudioClip clip)
    {
        var s = clip.Samples;
        // A fifth of a second is 8820 samples at 44100 Hz; a shorter clip is counted whole.
        var n = Math.Min(s.Length, clip.SampleRate / 5);
        var crossings = 0;
        for (var i = 1; i < n; i++)
        {
            // Zero counts as positive, so a wave that touches zero from above and turns back adds
            // no crossing.
            if ((s[i - 1] < 0) != (s[i] < 0))
            {
                crossings++;
            }
        }
        // A pure tone crosses zero twice per cycle, so 440 Hz gives about 880. The result serves
        // to compare chimes and is not a frequency.
        return crossings / (n / (double)clip.SampleRate);
    }
}

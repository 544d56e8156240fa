using System.Runtime.InteropServices;
using Risefall.Content.Sounds;
using Risefall.Platform;

namespace Risefall.Tests.Platform.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Seconds the clock moves per tick: run(30) is half a second.
    /// </summary>
    private const double Frame = 1.0 / 60;

    /// <summary>Keeps every voice with its start and each volume it was given, to mix them afterwards.</summary>
    private sealed class Device(Func<double> now) : IAudioBackend
    {
        public List<DeviceVoice> Voices { get; } = new();

        public IAudioVoice Play(AudioClip clip, float volume, bool loop)
        {
            var v = new DeviceVoice(now, clip, loop, now());
            // Goes through the setter so that the history has an entry at the start time; VolumeAt
            // and Last throw on an empty history.
            v.Volume = volume;
            Voices.Add(v);
            return v;
        }

        /// <summary>The sum of every voice, sample by sample, from 0 to the given time.</summary>
        public float Peak(double until, int rate = 44100)
        {
            // The sum is not clamped, so an overloaded mix shows up as a peak above 1 instead of
            // being hidden at full scale.
            var peak = 0f;
            var n = (int)(until * rate);
            var mix = new float[n];
            foreach (var v in Voices)
            {
                // Rounds up to the first sample at or after the start: a voice started at 0.5 s
                // begins at sample 22050 when the rate is 44100. Rounding down could ask for a
                // volume before the first one was set.
                var first = (int)Math.Ceiling(v.Started * rate);
                for (var i = first; i < n; i++)
                {
                    var t = i / (double)rate;
                    // The stop time itself is already silent, so a voice stopped in the moment it
                    // started adds nothing.
                    if (v.StoppedAt is { } s && t >= s)
                    {
                        break;
                    }
                    var pos = i - first;
                    if (pos >= v.Clip.Samples.Length && !v.Loop)
                    {
                        break;
                    }
                    // Dividing by 32768 maps 16-bit samples to -1 up to just under 1. The
                    // remainder wraps a looping clip back to its beginning; one-shots have left
                    // the loop before they reach that point.
                    mix[i] += v.Clip.Samples[pos % v.Clip.Samples.Length] / 32768f * v.VolumeAt(t);
                }
            }
            foreach (var s in mix)
            {
                peak = Math.Max(peak, Math.Abs(s));
            }
            return peak;
        }
    }

    private sealed class DeviceVoice(Func<double> now, AudioClip clip, bool loop, double started) : IAudioVoice
    {
        private readonly List<(double At, float Volume)> volumes = new();

        public AudioClip Clip => clip;
        public bool Loop => loop;
        public double Started => started;
        public double? StoppedAt { get; private set; }

        /// <summary>
        /// A one-shot ends by the clock alone, without a Stop call, and StoppedAt then stays null;
        /// a loop plays until it is stopped.
        /// </summary>
        public bool IsPlaying => StoppedAt is null && (loop || now() - started < clip.Length);

        public float Volume
        {
            set => volumes.Add((now(), value));
        }

        public float Last => volumes[^1].Volume;

        /// <summary>
        /// The newest volume set at or before t wins. With 1 set at 0 s and 0.5 set at 0.1 s, t =
        /// 0.05 gives 1 and t = 0.1 gives 0.5. The tiny tolerance absorbs rounding between sample
        /// times and the clock, which is a sum of many frame steps.
        /// </summary>
        public float VolumeAt(double t) => volumes.Last(v => v.At <= t + 1e-9).Volume;

        /// <summary>
        /// A second Stop keeps the first stop time, so Peak does not lengthen the voice.
        /// </summary>
        public void Stop() => StoppedAt ??= now();
    }

    private static (AudioMixer Mixer, Device Device, Func<double> Clock, Action<int> Run) Make()
    {
        // The game's sounds ready, as they are a moment after the start.
        GameSounds.MakeAll();
        // One captured variable serves as the time for device, mixer and run, so they can't drift
        // apart.
        var time = 0.0;
        Func<double> clock = () => time;
        var device = new Device(clock);
        var mixer = new AudioMixer(device, clock);
        return (mixer, device, clock, frames =>
        {
            for (var i = 0; i < frames; i++)
            {
                // Time moves before the tick, so a voice started inside a tick carries the new
                // frame's time.
                time += Frame;
                mixer.Tick();
            }
        });
    }

    [Theory]
    [InlineData(1, 8)]
    [InlineData(3, 12)]
    [InlineData(6, 20)]
    public void AClearHeavyTurnOverTheMusicStaysBelowFullScale(int clears, int blocksPerRow)
    {
        var (mixer, device, _, run) = Make();
        mixer.Play(GameSounds.Music, 1f, loop: true);
        run(30);
        for (var c = 0; c < clears; c++)
        {
            // Every block of a full row breaks in one frame; the blast and the combo land on the same beat.
            for (var b = 0; b < blocksPerRow; b++)
            {
                mixer.Play(GameSounds.BlockBroken, 1f, false);
                mixer.Play(GameSounds.Explosion, 1f, false);
            }
            // The index is capped at the last combo sound, so more clears than there are sounds
            // repeat the last one.
            mixer.Play(GameSounds.Combo(Math.Min(c, GameSounds.ComboCount - 1)), 1f, false);
            mixer.Play(GameSounds.BlockPlace, 1f, false);
            run(6);
        }
        run(120);

        // The mixed time equals the frames run: for 3 clears 0.5 + 0.3 + 2.0 = 2.8 s. The lower
        // bound keeps a silent mix from passing.
        Assert.InRange(device.Peak(30 * Frame + clears * 6 * Frame + 2.0), 0.1f, 0.999f);
    }

    [Fact]
    public void RandomPilesOfEffectsNeverClip()
    {
        var clips = new[] { GameSounds.BlockBroken, GameSounds.Explosion, GameSounds.BlockPlace, GameSounds.BlockMiss, GameSounds.Button, GameSounds.GameOver };
        var (mixer, device, _, run) = Make();
        // A fixed seed makes the pile of sounds the same on each run, so a failure can be
        // repeated.
        var random = new Random(7);
        mixer.Play(GameSounds.Music, 1f, loop: true);
        for (var f = 0; f < 240; f++)
        {
            // Zero to three plays a frame, since the upper bound of Next is exclusive.
            for (var k = random.Next(4); k > 0; k--)
            {
                mixer.Play(clips[random.Next(clips.Length)], (float)random.NextDouble(), false);
            }
            run(1);
        }
        // 240 frames are 4 s; the extra half second takes in the tails of the last sounds.
        Assert.InRange(device.Peak(4.5), 0.1f, 0.999f);
    }

    [Fact]
    public void OneStartPerClipAFrameAndTheOldestOfTooManyStops()
    {
        var (mixer, device, _, run) = Make();
        for (var i = 0; i < 5; i++)
        {
            mixer.Play(GameSounds.BlockBroken, 1f, false);
        }
        Assert.Single(device.Voices);

        // Starting at 1 counts the voice already there: the loop adds MaxVoicesPerClip more, one
        // per frame, ending exactly one over the limit, so just the oldest must stop.
        for (var i = 1; i < AudioMixer.MaxVoicesPerClip + 1; i++)
        {
            run(1);
            mixer.Play(GameSounds.BlockBroken, 1f, false);
        }
        Assert.Equal(AudioMixer.MaxVoicesPerClip + 1, device.Voices.Count);
        Assert.NotNull(device.Voices[0].StoppedAt);
        Assert.All(device.Voices.Skip(1), v => Assert.Null(v.StoppedAt));
    }

    [Fact]
    public void TheMusicDipsUnderAStackOfSoundsAndComesBackAsTheyEnd()
    {
        var (mixer, device, _, run) = Make();
        var music = mixer.Play(GameSounds.Music, 0.8f, loop: true);
        Assert.Equal(0.8f, device.Voices[0].Last);

        mixer.Play(GameSounds.Explosion, 1f, false);
        mixer.Play(GameSounds.BlockBroken, 1f, false);
        mixer.Play(GameSounds.GameOver, 1f, false);
        // No tick has run since the plays, so the gain must drop in the Play calls themselves. The
        // music's 0.8 is multiplied by it and has to fall below 0.48.
        Assert.True(mixer.Gain < 0.6f, $"gain {mixer.Gain}");
        Assert.True(device.Voices[0].Last < 0.8f * 0.6f);

        // Runs past the end of the game-over sound; the ten frames cover the truncated fraction
        // and leave time for the gain to return to exactly 1.
        run((int)(GameSounds.GameOver.Length * 60) + 10);
        Assert.Equal(1f, mixer.Gain);
        Assert.Equal(0.8f, device.Voices[0].Last);

        // The switch still works through the mixer.
        music.Volume = 0f;
        Assert.Equal(0f, device.Voices[0].Last);
    }

    /// <summary>A device that keeps its own copy lets the clip's samples go as it takes it (as the desktop's
    /// does): the clip keeps its length, tells its cache once, and the music still dips under a loud sound played
    /// over it.</summary>
    [Fact]
    public void AClipLetGoByTheDeviceKeepsItsLengthAndItsPlaceInTheMix()
    {
        var time = 0.0;
        Func<double> clock = () => time;
        var device = new Device(clock);
        var mixer = new AudioMixer(new LettingGo(device), clock);
        var music = new AudioClip("music", Enumerable.Repeat((short)12000, 44100).ToArray());
        var told = 0;
        var blast = new AudioClip("blast", Enumerable.Repeat((short)32000, 22050).ToArray()) { LettingGo = () => told++ };
        mixer.Play(music, 1f, loop: true);
        mixer.Play(blast, 1f, false);
        Assert.True(music.SamplesLetGo && blast.SamplesLetGo);
        Assert.Equal((1.0, 0.5), (music.Length, blast.Length));
        Assert.Throws<InvalidOperationException>(() => blast.Pcm);
        blast.LetSamplesGo();
        Assert.Equal(1, told);
        Assert.True(mixer.Gain < 0.9f, $"gain {mixer.Gain}");
        for (var i = 0; i < 45; i++)
        {
            time += Frame;
            mixer.Tick();
        }
        Assert.Equal(1f, mixer.Gain);
    }

    private sealed class LettingGo(IAudioBackend inner) : IAudioBackend
    {
        public IAudioVoice Play(AudioClip clip, float volume, bool loop)
        {
            var voice = inner.Play(clip, volume, loop);
            clip.LetSamplesGo();
            return voice;
        }
    }

    /// <summary>A sound still being made when it is asked for (the music, at the start) holds up no frame: it
    /// starts at the first tick after it is ready, with its volume as set meanwhile; one stopped before that
    /// never starts.</summary>
    [Fact]
    public void ASoundStillBeingMadeStartsAtTheFirstTickAfterItIsReady()
    {
        var (mixer, device, clock, run) = Make();
        var made = 0;
        var music = new Lazy<byte[]>(() =>
        {
            Interlocked.Increment(ref made);
            return MemoryMarshal.AsBytes(Enumerable.Repeat((short)30000, 44100).ToArray().AsSpan()).ToArray();
        });
        var late = mixer.Play(new AudioClip("music", music), 1f, loop: true);
        var dropped = mixer.Play(new AudioClip("dropped", new Lazy<byte[]>(() => new byte[200])), 1f, false);
        Assert.Empty(device.Voices);
        Assert.Equal(0, made);
        Assert.True(late.IsPlaying);
        late.Volume = 0.9f;
        dropped.Stop();
        Assert.False(dropped.IsPlaying);

        // The tick after the asking frame has it made off the frame; here the test waits for it.
        run(1);
        _ = music.Value;
        Assert.Empty(device.Voices);
        run(1);
        var voice = Assert.Single(device.Voices);
        Assert.Equal("music", voice.Clip.Name);
        Assert.Equal(clock(), voice.Started);
        Assert.Equal(0.9f, voice.Last);
        Assert.Equal(1, made);

        // Playing on as any voice: the mixer's gain still counts it.
        mixer.Play(GameSounds.Explosion, 1f, false);
        Assert.True(mixer.Gain < 1f);
        run(2);
        Assert.Equal(2, device.Voices.Count);
    }
}

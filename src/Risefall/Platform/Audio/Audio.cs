using System.Runtime.InteropServices;

namespace Risefall.Platform;

/// <summary>16-bit PCM samples with a name. Interleaved when stereo.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate = 44100, int channels = 1)
        : this(name, MemoryMarshal.AsBytes(samples.AsSpan()).ToArray(), sampleRate, channels)
    {
    }

    /// <summary>A clip over 16-bit samples already laid out as bytes in this machine's order, so a host that
    /// takes bytes can hand them on without a copy (the music is several megabytes).</summary>
    public AudioClip(string name, byte[] pcm, int sampleRate = 44100, int channels = 1)
    {
        if (pcm.Length % 2 != 0)
        {
            throw new ArgumentException("16-bit samples take two bytes each", nameof(pcm));
        }
        Name = name;
        made = pcm;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>A clip whose samples (as bytes, as above) are still being made (or made when first asked for):
    /// the scene can be built before its sounds are.</summary>
    public AudioClip(string name, Lazy<byte[]> pcm, int sampleRate = 44100, int channels = 1)
    {
        Name = name;
        making = pcm;
        SampleRate = sampleRate;
        Channels = channels;
    }

    private Lazy<byte[]>? making;
    private byte[]? made;
    private int keptCount = -1;

    public string Name { get; }

    /// <summary>The samples as bytes, two per sample in this machine's order; a clip still being made waits
    /// for them. Gone once let go (<see cref="LetSamplesGo"/>).</summary>
    public byte[] Pcm => keptCount >= 0 ? throw new InvalidOperationException($"the samples of '{Name}' were let go")
        : made ??= making!.Value;

    /// <summary>The samples; a clip still being made waits for them.</summary>
    public ReadOnlySpan<short> Samples => MemoryMarshal.Cast<byte, short>(Pcm);

    public int SampleCount => keptCount >= 0 ? keptCount : Pcm.Length / 2;

    /// <summary>Whether the samples are there, so that asking for them does not wait.</summary>
    public bool IsReady => keptCount >= 0 || made is not null || making!.IsValueCreated;

    /// <summary>Whether the samples were let go.</summary>
    public bool SamplesLetGo => keptCount >= 0;

    /// <summary>Told when the samples are let go, by whoever else keeps them (a cache of made sounds).</summary>
    public Action? LettingGo { get; init; }

    /// <summary>For a host that has its own copy of the samples (an audio device's buffer): the clip keeps its
    /// length and lets its samples go, megabytes for the music.</summary>
    public void LetSamplesGo()
    {
        if (keptCount < 0 && IsReady)
        {
            keptCount = Pcm.Length / 2;
            made = null;
            making = null;
            LettingGo?.Invoke();
        }
    }

    /// <summary>Makes the samples on the thread pool, if they are not there yet.</summary>
    public void MakeInBackground()
    {
        if (!IsReady)
        {
            _ = Task.Run(() => making!.Value);
        }
    }

    public int SampleRate { get; }
    public int Channels { get; }
    public double Length => SampleCount / (double)(SampleRate * Channels);

    /// <summary>Set by the playing host to cache its own sound object.</summary>
    public object? HostSound { get; set; }

    public override string ToString() => Name;
}

/// <summary>One sound being played by the back-end.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    float Volume { set; }
    void Stop();
}

/// <summary>Plays clips: MonoGame on the desktop, a recorder in the headless host.</summary>
public interface IAudioBackend
{
    IAudioVoice Play(AudioClip clip, float volume, bool loop);
}

/// <summary>A source of sound in the scene: one main clip (which may loop) and one-shots mixed over it.</summary>
public sealed class AudioSource : Component
{
    private readonly List<(IAudioVoice Voice, float Scale)> oneShots = new();
    private IAudioVoice? main;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (main is not null)
            {
                main.Volume = volume;
            }
            foreach (var (voice, scale) in oneShots)
            {
                voice.Volume = volume * scale;
            }
        }
    }

    /// <summary>The main clip is playing (one-shots do not count).</summary>
    public bool IsPlaying => main is { IsPlaying: true };

    public void Play()
    {
        main?.Stop();
        main = Clip is null ? null : Engine.Audio.Play(Clip, volume, Loop);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        main?.Stop();
        main = null;
        foreach (var (voice, _) in oneShots)
        {
            voice.Stop();
        }
        oneShots.Clear();
    }

    /// <summary>Plays a clip once, mixed over whatever plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            return;
        }
        oneShots.RemoveAll(o => !o.Voice.IsPlaying);
        oneShots.Add((Engine.Audio.Play(clip, volume * volumeScale, false), volumeScale));
    }

    protected internal override void OnDestroy() => Stop();
}

/// <summary>Keeps the names of what played, the last <see cref="MaxKept"/> of them, so a long run stays within
/// its memory; a voice plays for its clip's length on the real clock.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public const int MaxKept = 4096;

    private readonly GameClock clock;
    private readonly Ring<string> played = new(MaxKept);
    private readonly Ring<(string Name, float Volume, bool Loop)> log = new(MaxKept);

    public RecordingAudioBackend(GameClock clock) => this.clock = clock;

    /// <summary>The names of the last plays, oldest first.</summary>
    public IReadOnlyList<string> Played => played;

    /// <summary>The last plays, with their volume and whether they loop, oldest first.</summary>
    public IReadOnlyList<(string Name, float Volume, bool Loop)> Log => log;

    /// <summary>Every play since the start or the last <see cref="Clear"/>, kept or not.</summary>
    public long PlayCount { get; private set; }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        played.Add(clip.Name);
        log.Add((clip.Name, volume, loop));
        PlayCount++;
        return new Voice(clock, clip, loop) { Volume = volume };
    }

    public void Clear()
    {
        played.Clear();
        log.Clear();
        PlayCount = 0;
    }

    private sealed class Voice(GameClock clock, AudioClip clip, bool loop) : IAudioVoice
    {
        private readonly double start = clock.RealTime;
        private bool stopped;

        public bool IsPlaying => !stopped && (loop || clock.RealTime - start < clip.Length);
        public float Volume { get; set; }

        public void Stop() => stopped = true;
    }
}

/// <summary>Plays nothing; used when no audio device could be opened.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public IAudioVoice Play(AudioClip clip, float volume, bool loop) => new Voice();

    private sealed class Voice : IAudioVoice
    {
        public bool IsPlaying => false;
        public float Volume { set { } }

        public void Stop()
        {
        }
    }
}

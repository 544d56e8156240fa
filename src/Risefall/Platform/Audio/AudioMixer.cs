using System.Runtime.CompilerServices;

namespace Risefall.Platform;

/// <summary>
/// The output stage between the game's sources and the device. A clip starts at most once per frame (a row
/// of blocks breaking at once is one sound, not eight in phase) and has at most <see cref="MaxVoicesPerClip"/>
/// voices (the oldest stops for a new one). One gain over every voice keeps the sum of what the voices can
/// still reach, from each clip's remaining peak, under <see cref="Headroom"/>, so no pile-up of sounds clips:
/// the gain drops the moment a sound starts and comes back as the sounds decay (<see cref="Tick"/>).
/// </summary>
public sealed class AudioMixer : IAudioBackend, IDisposable
{
    public const int MaxVoicesPerClip = 3;

    /// <summary>The most the sum of all voices may reach (about -0.9 dBFS), with room for resampling.</summary>
    public const float Headroom = 0.9f;

    // Peaks are kept per 20 ms; a voice is taken to be 50 ms behind its start, since the device begins it
    // at its next mix, so the bound used is never later in the clip than the sound really is.
    private const double Window = 0.02;
    private const double StartLag = 0.05;

    private static readonly ConditionalWeakTable<AudioClip, float[]> Envelopes = new();

    private readonly IAudioBackend inner;
    private readonly Func<double> now;
    private readonly List<Voice> voices = new();
    private float gain = 1f;
    private long frame;

    /// <param name="now">Seconds on the clock the device plays by.</param>
    public AudioMixer(IAudioBackend inner, Func<double> now)
    {
        this.inner = inner;
        this.now = now;
    }

    public IAudioBackend Inner => inner;

    /// <summary>The gain over every voice now (1 when nothing is stacked).</summary>
    public float Gain => gain;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        Prune();
        var sameClip = 0;
        Voice? oldest = null;
        foreach (var v in voices)
        {
            if (v.Clip != clip)
            {
                continue;
            }
            if (v.Frame == frame && !loop)
            {
                return SilentVoice.Instance;
            }
            sameClip++;
            oldest ??= v;
        }
        if (sameClip >= MaxVoicesPerClip && oldest is not null)
        {
            oldest.Stop();
            voices.Remove(oldest);
        }
        var voice = new Voice(this, clip, loop, frame) { Requested = Math.Clamp(volume, 0f, 1f), Started = now() };
        voices.Add(voice);
        if (!clip.IsReady)
        {
            // Its sound is still being made (the music, at the start): it begins at the first tick after it is
            // ready, rather than holding up the frame that asked for it.
            voice.Waiting = true;
            return voice;
        }
        StartVoice(voice);
        return voice;
    }

    /// <summary>Once per frame: starts the voices whose sound is now ready, forgets finished ones and lets the
    /// gain come back up as sounds decay.</summary>
    public void Tick()
    {
        frame++;
        StartReadyVoices();
        Prune();
        Apply(GainFor(now()));
    }

    private void StartVoice(Voice voice)
    {
        voice.Waiting = false;
        voice.Started = now();
        // The gain reads the clip's envelope before the back-end has the clip: one that keeps its own copy of the
        // samples lets the clip's go.
        var g = GainFor(voice.Started);
        voice.Inner = inner.Play(voice.Clip, voice.Requested * g, voice.Loop);
        Apply(g);
    }

    private void StartReadyVoices()
    {
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!v.Waiting || v.Stopped)
            {
                continue;
            }
            if (v.Clip.IsReady)
            {
                StartVoice(v);
            }
            else
            {
                // After the frame that asked for it: made now, if nobody is making it yet.
                v.Clip.MakeInBackground();
            }
        }
    }

    public void Dispose() => (inner as IDisposable)?.Dispose();

    /// <summary>The highest level each 20 ms of the clip reaches from there to its end (0..1).</summary>
    internal static float[] Envelope(AudioClip clip) => Envelopes.GetValue(clip, c =>
    {
        var per = Math.Max(1, (int)(c.SampleRate * c.Channels * Window));
        var samples = c.Samples;
        var windows = (samples.Length + per - 1) / per;
        var env = new float[windows];
        for (var w = 0; w < windows; w++)
        {
            var peak = 0;
            var end = Math.Min(samples.Length, (w + 1) * per);
            for (var i = w * per; i < end; i++)
            {
                peak = Math.Max(peak, Math.Abs((int)samples[i]));
            }
            env[w] = peak / 32768f;
        }
        for (var w = windows - 2; w >= 0; w--)
        {
            env[w] = Math.Max(env[w], env[w + 1]);
        }
        return env;
    });

    private float GainFor(double t)
    {
        var sum = 0f;
        foreach (var v in voices)
        {
            sum += v.Requested * v.Reach(t);
        }
        return sum <= Headroom ? 1f : Headroom / sum;
    }

    private void Apply(float g)
    {
        if (g == gain)
        {
            return;
        }
        gain = g;
        foreach (var v in voices)
        {
            v.PushVolume();
        }
    }

    private void Prune()
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Inner is { IsPlaying: false } || (v.Waiting && v.Stopped))
            {
                voices.RemoveAt(i);
            }
        }
    }

    private sealed class Voice(AudioMixer mixer, AudioClip clip, bool loop, long frame) : IAudioVoice
    {
        public AudioClip Clip { get; } = clip;
        public bool Loop { get; } = loop;
        public long Frame { get; } = frame;
        public double Started { get; set; }
        public IAudioVoice? Inner { get; set; }
        public float Requested { get; set; }

        /// <summary>Asked for before its sound was ready, and not started yet.</summary>
        public bool Waiting { get; set; }

        /// <summary>Stopped before its sound was ready: it never starts.</summary>
        public bool Stopped { get; private set; }

        /// <summary>A voice waiting for its sound counts as playing: it is about to.</summary>
        public bool IsPlaying => Waiting ? !Stopped : Inner is { IsPlaying: true };

        public float Volume
        {
            set
            {
                Requested = Math.Clamp(value, 0f, 1f);
                mixer.Apply(mixer.GainFor(mixer.now()));
                PushVolume();
            }
        }

        /// <summary>The most this voice can still reach, before its volume.</summary>
        public float Reach(double t)
        {
            if (Waiting)
            {
                // Not sounding yet (and its samples may not be there to look at).
                return 0f;
            }
            var env = Envelope(Clip);
            if (env.Length == 0)
            {
                return 0f;
            }
            if (Loop)
            {
                return env[0];
            }
            var index = (int)(Math.Max(0, t - Started - StartLag) / Window);
            return index < env.Length ? env[index] : 0f;
        }

        public void PushVolume()
        {
            if (Inner is not null)
            {
                Inner.Volume = Requested * mixer.gain;
            }
        }

        public void Stop()
        {
            Stopped = true;
            Inner?.Stop();
        }
    }

    private sealed class SilentVoice : IAudioVoice
    {
        public static readonly SilentVoice Instance = new();

        public bool IsPlaying => false;

        public float Volume
        {
            set { }
        }

        public void Stop()
        {
        }
    }
}

using Microsoft.Xna.Framework.Audio;
using Risefall.Platform;

namespace Risefall.Desktop;

/// <summary>Plays clips through MonoGame's sound effects. Each clip becomes one SoundEffect, kept on the clip.</summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    private readonly List<Voice> voices = new();
    private bool warnedNoSource;

    /// <summary>Where warnings go; set once the engine (and its log) exists.</summary>
    public DebugLog? Log { get; set; }

    /// <summary>Probes the audio device. MonoGame can try only once, and only before the game object exists.</summary>
    public static bool TryInitialize(out string? failure)
    {
        try
        {
            SoundEffect.Initialize();
            failure = null;
            return true;
        }
        catch (Exception e)
        {
            failure = $"{e.GetType().Name}: {e.Message}";
            return false;
        }
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        // Finished one-shots give their source back.
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].Finished)
            {
                voices[i].Dispose();
                voices.RemoveAt(i);
            }
        }
        var effect = EffectOf(clip);
        if (effect is null)
        {
            return Voice.Silent;
        }
        var instance = effect.CreateInstance();
        instance.IsLooped = loop;
        instance.Volume = Math.Clamp(volume, 0f, 1f);
        try
        {
            instance.Play();
        }
        catch (InstancePlayLimitException)
        {
            instance.Dispose();
            if (!warnedNoSource)
            {
                warnedNoSource = true;
                Log?.Write(LogLevel.Warning, "Audio: every sound source is in use; a sound was skipped");
            }
            return Voice.Silent;
        }
        var voice = new Voice(instance);
        voices.Add(voice);
        return voice;
    }

    private SoundEffect? EffectOf(AudioClip clip)
    {
        if (clip.HostSound is SoundEffect cached && !cached.IsDisposed)
        {
            return cached;
        }
        if (clip.SamplesLetGo)
        {
            // Its sound was disposed with the device, and its samples went with it.
            return null;
        }
        if (clip.Channels is not (1 or 2) || clip.SampleRate is < 8000 or > 48000 || clip.SampleCount < clip.Channels)
        {
            Log?.Write(LogLevel.Warning, $"Audio: clip '{clip.Name}' is not 16-bit PCM mono or stereo at 8-48 kHz; it stays silent");
            return null;
        }
        // Whole frames only: a stereo buffer with half a frame is refused. The sound effect copies the bytes into
        // the device's buffer, so the clip's own are handed over as they are when they need no change.
        var bytes = clip.Pcm;
        var whole = clip.SampleCount / clip.Channels * clip.Channels * 2;
        if (whole != bytes.Length || !BitConverter.IsLittleEndian)
        {
            bytes = clip.Pcm.AsSpan(0, whole).ToArray();
            if (!BitConverter.IsLittleEndian)
            {
                for (var i = 0; i < bytes.Length; i += 2)
                {
                    (bytes[i], bytes[i + 1]) = (bytes[i + 1], bytes[i]);
                }
            }
        }
        var effect = new SoundEffect(bytes, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono) { Name = clip.Name };
        clip.HostSound = effect;
        // OpenAL holds its own copy now.
        clip.LetSamplesGo();
        return effect;
    }

    public void Dispose()
    {
        foreach (var v in voices)
        {
            v.Dispose();
        }
        voices.Clear();
    }

    private sealed class Voice : IAudioVoice, IDisposable
    {
        public static readonly IAudioVoice Silent = new SilentVoice();

        private readonly SoundEffectInstance instance;

        public Voice(SoundEffectInstance instance) => this.instance = instance;

        public bool Finished => instance.IsDisposed || instance.State == SoundState.Stopped;

        public bool IsPlaying => !instance.IsDisposed && instance.State == SoundState.Playing;

        public float Volume
        {
            set
            {
                if (!instance.IsDisposed)
                {
                    instance.Volume = Math.Clamp(value, 0f, 1f);
                }
            }
        }

        public void Stop()
        {
            if (!instance.IsDisposed)
            {
                instance.Stop();
            }
        }

        public void Dispose() => instance.Dispose();
    }

    private sealed class SilentVoice : IAudioVoice
    {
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

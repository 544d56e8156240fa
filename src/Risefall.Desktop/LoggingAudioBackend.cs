using System.Diagnostics;
using Risefall.Platform;

namespace Risefall.Desktop;

/// <summary>Logs every sound played with the time since the audio device opened, for checks of a recording.</summary>
internal sealed class LoggingAudioBackend : IAudioBackend, IDisposable
{
    private readonly IAudioBackend inner;
    private readonly Stopwatch audioClock;

    public LoggingAudioBackend(IAudioBackend inner, Stopwatch audioClock)
    {
        this.inner = inner;
        this.audioClock = audioClock;
    }

    private DebugLog? log;

    /// <summary>Also hands the log to the back-end it wraps.</summary>
    public DebugLog? Log
    {
        get => log;
        set
        {
            log = value;
            if (RisefallGame.Unwrap<MonoGameAudioBackend>(inner) is { } mg)
            {
                mg.Log = value;
            }
        }
    }

    public IAudioBackend Inner => inner;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        log?.Info($"Audio: play {clip.Name} volume {volume:0.##}{(loop ? " loop" : "")} at {audioClock.Elapsed.TotalSeconds:0.000} s");
        return inner.Play(clip, volume, loop);
    }

    public void Dispose() => (inner as IDisposable)?.Dispose();
}

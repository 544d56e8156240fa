using Risefall.Platform;

namespace Risefall.Content.Screens;

/// <summary>Starts an audio source's own clip before its first frame (the background music).</summary>
public sealed class PlayOnStart : Behaviour
{
    public AudioSource? source;

    protected internal override void Start() => source?.Play();
}

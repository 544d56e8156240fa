/*
 * Starts bare engine hosts to check two things. The first is that the scene callback's object is
 * the sole one and goes through awake, start and update; the second is that the recording audio
 * backend drops old plays while still counting them.
 */
using Risefall.Platform;

namespace Risefall.Tests.Platform;

/// <summary>The headless engine: it runs the scene it is given and nothing else, and keeps nothing that grows
/// with a long run.</summary>
public sealed class EngineHostTests
{
    [Fact]
    public void ABareHostRunsOnlyTheSceneItIsGiven()
    {
        var events = new List<string>();
        using var host = EngineHost.Start(engine => new GameObject(engine, "Only").AddComponent<Probe>().Events = events);
        Assert.Equal(new[] { "Only" }, host.Engine.Objects.Select(o => o.Name));
        Assert.Equal(new[] { "awake" }, events);
        host.Step();
        Assert.Equal(new[] { "awake", "start", "update" }, events);
        Assert.Null(host.Engine.MainCamera);
    }

    [Fact]
    public void TheRecordingAudioBackendKeepsOnlyTheLatestPlays()
    {
        using var host = EngineHost.Start();
        host.Audio.Clear();
        var clip = new AudioClip("tick", new short[10]);
        // Alternates the volume between 0 and 1 so that neighbouring entries can be told apart.
        for (var i = 0; i < RecordingAudioBackend.MaxKept * 3; i++)
        {
            host.Audio.Play(clip, i % 2, false);
        }
        host.Audio.Play(new AudioClip("last", new short[10]), 0.5f, true);
        Assert.Equal(RecordingAudioBackend.MaxKept, host.Audio.Played.Count);
        Assert.Equal(RecordingAudioBackend.MaxKept, host.Audio.Log.Count);
        // The total also counts plays no longer kept; the long factor matches the counter's type.
        Assert.Equal(RecordingAudioBackend.MaxKept * 3L + 1, host.Audio.PlayCount);
        Assert.Equal("last", host.Audio.Played[^1]);
        Assert.Equal(("last", 0.5f, true), host.Audio.Log[^1]);
        // The last pass has i = MaxKept * 3 - 1, which is odd for an even MaxKept, hence volume 1.
        Assert.Equal(("tick", 1f, false), host.Audio.Log[^2]);
    }
}

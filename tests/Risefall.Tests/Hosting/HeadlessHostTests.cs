using Risefall.Platform;

namespace Risefall.Tests.Hosting;

/// <summary>What the game's headless host sets up around the game.</summary>
public sealed class HeadlessHostTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "risefall-host-" + Guid.NewGuid().ToString("N"));

    public HeadlessHostTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void TheHeadlessHostKeepsItsLogInMemoryOnly()
    {
        using var host = HeadlessHost.Start(new HostOptions { DataDirectory = dir, Seed = 77 });
        Assert.Contains(host.Log, l => l.Contains("seed 77", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(dir, DebugLog.FileName)));
    }

    [Fact]
    public void QuitInTheHeadlessHostMarksTheEngine()
    {
        using var host = HeadlessHost.Start();
        Assert.False(host.Engine.QuitRequested);
        host.Engine.App.Quit();
        Assert.True(host.Engine.QuitRequested);
    }
}

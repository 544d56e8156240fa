/*
 * Checks what the headless host and the storage classes leave on disk and hold in memory: which
 * data folder outlives its host, how many plays the recording audio backend retains, and which
 * Unix permissions the data folder and its files get. Folders that the tests name themselves carry
 * a new GUID, so runs do not collide, and are deleted in a finally block.
 */
using Risefall.Platform;

namespace Risefall.Tests.Platform;

/// <summary>What the headless host leaves behind and keeps while it runs: nothing that grows with a long run,
/// and no folder of its own after it is disposed.</summary>
public sealed class HeadlessHostTests
{
    [Fact]
    public void TheHostRemovesTheTemporaryFolderItMadeAndKeepsOneItWasGiven()
    {
        string own;
        using (var host = HeadlessHost.Start())
        {
            host.Step();
            host.Settings.SetInt("a", 1);
            host.Settings.Save();
            own = host.DataDirectory;
            Assert.True(File.Exists(Path.Combine(own, SettingsStore.FileName)));
        }
        // Disposing the host is what removes the folder, so this check has to come after the using
        // block.
        Assert.False(Directory.Exists(own));

        var given = Path.Combine(Path.GetTempPath(), "risefall-given-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder does not exist yet and the host has to make it. It is kept all the same,
            // because the caller named it.
            using (var host = HeadlessHost.Start(new HostOptions { DataDirectory = given }))
            {
                // Save is not called here, so finding the file afterwards shows that the value is
                // on disk by the time the host has closed.
                host.Settings.SetInt("a", 1);
            }
            Assert.True(File.Exists(Path.Combine(given, SettingsStore.FileName)));
        }
        finally
        {
            Directory.Delete(given, recursive: true);
        }
    }

    [Fact]
    public void TheRecordingAudioBackendKeepsOnlyTheLatestPlays()
    {
        using var host = HeadlessHost.Start();
        // PlayCount is compared with an exact total below, so anything recorded while the host
        // started must go first.
        host.Audio.Clear();
        var clip = new AudioClip("tick", new short[10]);
        for (var i = 0; i < RecordingAudioBackend.MaxKept * 3; i++)
        {
            // The volume alternates between 0 and 1. The last turn has i = MaxKept * 3 - 1, which
            // is odd when MaxKept is even, hence the 1f expected at Log[^2].
            host.Audio.Play(clip, i % 2, false);
        }
        host.Audio.Play(new AudioClip("last", new short[10]), 0.5f, true);
        Assert.Equal(RecordingAudioBackend.MaxKept, host.Audio.Played.Count);
        Assert.Equal(RecordingAudioBackend.MaxKept, host.Audio.Log.Count);
        // The total is not cut with the lists: it counts the three rounds of MaxKept plays and the
        // last one.
        Assert.Equal(RecordingAudioBackend.MaxKept * 3L + 1, host.Audio.PlayCount);
        Assert.Equal("last", host.Audio.Played[^1]);
        Assert.Equal(("last", 0.5f, true), host.Audio.Log[^1]);
        Assert.Equal(("tick", 1f, false), host.Audio.Log[^2]);
    }

    [Fact]
    public void TheDataFolderAndTheFilesWrittenThereAreTheOwnersOnly()
    {
        // File.GetUnixFileMode is not supported on Windows, so the test ends there without
        // checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var root = Path.Combine(Path.GetTempPath(), "risefall-modes-" + Guid.NewGuid().ToString("N"));
        try
        {
            var dir = DataPaths.Resolve(Path.Combine(root, "data"));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
            using (var log = new DebugLog(dir, echoToConsole: false))
            {
                log.Info("hello");
            }
            using (var analytics = new Risefall.Services.AnalyticsFile(dir))
            {
                analytics.Write(new Risefall.Services.AnalyticsEvent("level_start", []));
            }
            // This log is given no folder, so it adds no file to the three counted below: debug
            // log, analytics and crash report.
            using var log2 = new DebugLog();
            var report = new Risefall.Services.CrashReporter(dir, "1.0", 1, log2).Report(new InvalidOperationException("test"));
            Assert.NotNull(report);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(report)!));
            var files = Directory.GetFiles(dir, "*", SearchOption.AllDirectories);
            Assert.Equal(3, files.Length);
            foreach (var file in files)
            {
                // Pairing the mode with the path puts the name of the offending file into the
                // failure message.
                Assert.Equal((file, UnixFileMode.UserRead | UnixFileMode.UserWrite), (file, File.GetUnixFileMode(file)));
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}

/*
 * Runs the headless host against real folders in the temp directory and checks what reaches the
 * disk. Most tests start a host, drive it a little, then look at its log, its engine or the file
 * system. Where the check is about what stays behind, the host sits in a using block of its own,
 * so that it is disposed before the files are read. The last test starts no host: it calls the
 * data folder, log, analytics and crash report classes directly.
 */
using Risefall.Content.Screens;
using Risefall.Game.Play;
using Risefall.Platform;
using Risefall.Tests.Game.Screens;

namespace Risefall.Tests.Hosting;

/// <summary>What the game's headless host sets up around the game, and what it leaves behind: no folder of its
/// own after it is disposed, and files that are the owner's only.</summary>
public sealed class HeadlessHostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives every test a folder of its own,
    /// made in the constructor and deleted in Dispose.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "risefall-host-" + Guid.NewGuid().ToString("N"));

    public HeadlessHostTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void TheHeadlessHostKeepsItsLogInMemoryOnly()
    {
        using var host = HeadlessHost.Start(new HostOptions { DataDirectory = dir, Seed = 77 });
        Assert.Contains(host.Log, l => l.Contains("seed 77", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(dir, GameNames.LogFile)));
    }

    /// <summary>A file given as the data folder: the game starts and plays, says once what it cannot keep,
    /// and leaves the file as it was.</summary>
    [Fact]
    public void AFileForTheDataFolderStartsTheGameOnMemoryOnly()
    {
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "mine");
        // Backend and analytics are both switched on, so a single warning at the end shows that
        // they add none of their own about the unusable folder.
        using (var host = HeadlessHost.Start(new HostOptions { DataDirectory = file, Backend = true, AnalyticsFile = true }))
        {
            Assert.True(host.Settle());
            Assert.True(host.Settings.IsMemoryOnly);
            host.Settings.SetInt("Tutorial", 1);
            host.Advance(1);
            host.ClickOrFail(ScreenNames.Start);
            Assert.True(host.StepUntil(() => PlayingController.instance!.currentGameState == GameState.PLAY, 10));
            host.Advance(5);
            var warnings = host.Log.Where(l => l.StartsWith("WARNING", StringComparison.Ordinal)).ToList();
            Assert.Single(warnings);
            Assert.Contains("cannot be used (a file, not a folder)", warnings[0]);
            Assert.DoesNotContain(host.Log, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        }
        Assert.Equal("mine", File.ReadAllText(file));
        // The file is still the only entry in its parent, so nothing was written beside it either.
        Assert.Equal(new[] { file }, Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void QuitInTheHeadlessHostMarksTheEngine()
    {
        using var host = HeadlessHost.Start();
        Assert.False(host.Engine.QuitRequested);
        // Quit only raises a flag here; the process lives on, or the next assert could not run.
        host.Engine.App.Quit();
        Assert.True(host.Engine.QuitRequested);
    }

    [Fact]
    public void TheHostRemovesTheTemporaryFolderItMadeAndKeepsOneItWasGiven()
    {
        // Declared outside the using block because the path is needed after the host is gone.
        string own;
        using (var host = HeadlessHost.Start())
        {
            host.Step();
            host.Settings.SetInt("a", 1);
            host.Settings.Save();
            own = host.DataDirectory;
            Assert.True(File.Exists(Path.Combine(own, SettingsStore.FileName)));
        }
        Assert.False(Directory.Exists(own));

        var given = Path.Combine(Path.GetTempPath(), "risefall-given-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder does not exist yet and Save is not called: by the end of the using block
            // the host has to have made the folder and written the settings.
            using (var host = HeadlessHost.Start(new HostOptions { DataDirectory = given }))
            {
                host.Settings.SetInt("a", 1);
            }
            Assert.True(File.Exists(Path.Combine(given, SettingsStore.FileName)));
        }
        finally
        {
            // This folder lies outside the one Dispose deletes, so the test clears it itself, even
            // when an assert fails.
            Directory.Delete(given, recursive: true);
        }
    }

    [Fact]
    public void TheDataFolderAndTheFilesWrittenThereAreTheOwnersOnly()
    {
        // Unix file modes are not supported on Windows, where GetUnixFileMode throws, so the test
        // ends early and counts as passed.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var root = Path.Combine(Path.GetTempPath(), "risefall-modes-" + Guid.NewGuid().ToString("N"));
        try
        {
            var dir = DataPaths.Resolve(Path.Combine(root, "data"), GameNames.App).Usable!;
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
            using (var log = new DebugLog(Path.Combine(dir, GameNames.LogFile), echoToConsole: false))
            {
                log.Info("hello");
            }
            using (var analytics = new Risefall.Services.AnalyticsFile(dir))
            {
                analytics.Write(new Risefall.Services.AnalyticsEvent("level_start", []));
            }
            using var log2 = new DebugLog();
            var report = new Risefall.Services.CrashReporter(dir, "1.0", 1, log2).Report(new InvalidOperationException("test"));
            Assert.NotNull(report);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(report)!));
            var files = Directory.GetFiles(dir, "*", SearchOption.AllDirectories);
            // One file each from the log, the analytics and the crash report; log2 has no path and
            // adds none. The count keeps the loop below from passing over a missing file.
            Assert.Equal(3, files.Length);
            foreach (var file in files)
            {
                // The path is in both tuples so that a failure names the file.
                Assert.Equal((file, UnixFileMode.UserRead | UnixFileMode.UserWrite), (file, File.GetUnixFileMode(file)));
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}

/*
 * Checks the settings store end to end: typed values, damaged or unreadable files, the timing of
 * saves, and survival of a writer killed in the middle of a save. Each test has its own temporary
 * folder, and stores opened one after another on it show what really reached the disk. They share
 * one log, so the counts of log lines cover every store a test opened. The kill tests start this
 * test assembly as a separate writer process, kill it and then check that the file holds one
 * consistent round.
 */
using System.Diagnostics;
using Risefall.Platform;

namespace Risefall.Tests.Platform.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "risefall-settings-" + Guid.NewGuid().ToString("N"));
    private readonly DebugLog log = new();

    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public SettingsStoreTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    private string FilePath => Path.Combine(dir, SettingsStore.FileName);

    private SettingsStore Open() => new(dir, log);

    /// <summary>
    /// Finds the copies that a store sets aside when it rejects a file; an empty result means that
    /// no file was judged damaged.
    /// </summary>
    private string[] CorruptCopies() => Directory.GetFiles(dir, SettingsStore.FileName + ".corrupt-*");

    [Fact]
    public void ValuesSurviveAReopenWithTheirTypes()
    {
        // Nothing calls Save here: closing the store at the end of the block has to write the
        // values, before the second store reads them.
        using (var s = Open())
        {
            s.SetInt("BestScore8x8", 1234);
            s.SetInt("min", int.MinValue);
            s.SetFloat("volume", 0.1f);
            s.SetFloat("whole", 3f);
            s.SetFloat("nan", float.NaN);
            s.SetInt("gone", 7);
            s.DeleteKey("gone");
        }
        using var t = Open();
        Assert.Equal(1234, t.GetInt("BestScore8x8"));
        Assert.Equal(int.MinValue, t.GetInt("min"));
        Assert.Equal(0.1f, t.GetFloat("volume"));
        // A float that happens to be whole is still a float, not an int.
        Assert.Equal(3f, t.GetFloat("whole"));
        // Types are kept apart: asking for an int under a float's key gives the caller's default,
        // not 3.
        Assert.Equal(-1, t.GetInt("whole", -1));
        // JSON has no number for NaN, so this value needs a form of its own in the file to come
        // back.
        Assert.True(float.IsNaN(t.GetFloat("nan")));
        Assert.False(t.HasKey("gone"));
        Assert.Equal(5, t.GetInt("gone", 5));
        Assert.Empty(CorruptCopies());
        Assert.Empty(log.Lines);
    }

    /// <summary>The damage table: the file is kept aside whole, and every key that reads correctly stays.</summary>
    [Theory]
    [InlineData("truncated", "{\"ints\":{\"good\":1,\"b\":", true)]
    [InlineData("not JSON", "hello", false)]
    [InlineData("empty", "", false)]
    [InlineData("not an object", "[1,2]", false)]
    [InlineData("float in ints", "{\"ints\":{\"good\":1,\"a\":1.5}}", true)]
    [InlineData("too big for int", "{\"ints\":{\"a\":4294967296,\"good\":1}}", true)]
    [InlineData("text in ints", "{\"ints\":{\"a\":\"7\",\"good\":1}}", true)]
    [InlineData("text in floats", "{\"floats\":{\"a\":\"x\"},\"ints\":{\"good\":1}}", true)]
    [InlineData("object as value", "{\"ints\":{\"a\":{\"b\":1},\"good\":1}}", true)]
    [InlineData("section not an object", "{\"ints\":3,\"floats\":{\"good\":1.0}}", true)]
    [InlineData("duplicate key", "{\"ints\":{\"good\":1,\"a\":1},\"floats\":{\"a\":2}}", true)]
    [InlineData("key of 300 characters", "{\"ints\":{\"good\":1,\"KKK\":2}}", true)]
    [InlineData("text after the object", "{\"ints\":{\"good\":1}} x", true)]
    public void ADamagedFileIsKeptAsideAndEveryKeyThatReadsStays(string what, string content, bool goodKept)
    {
        // Stands for a key of 300 characters, which is over the store's limit.
        content = content.Replace("KKK", new string('k', 300), StringComparison.Ordinal);
        File.WriteAllText(FilePath, content);
        using (var s = Open())
        {
            // No row may yield "a". With the duplicate key, 1 in ints and 2 in floats contradict
            // each other, so neither is taken; 4294967296 is 2 to the power 32 and does not fit an
            // int.
            Assert.False(s.HasKey("a"), what);
            Assert.Equal(9, s.GetInt("a", 9));
            Assert.Equal(goodKept, s.HasKey("good"));
            // This change makes the store write a fresh file on closing, while the copy set aside
            // must still hold the original text.
            s.SetInt("after", 1);
        }
        var aside = Assert.Single(CorruptCopies());
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Single(log.Lines, l => l.StartsWith("WARNING", StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal));
        Assert.Single(log.Lines);
        using var t = Open();
        Assert.Equal(1, t.GetInt("after"));
        Assert.Equal(goodKept, t.HasKey("good"));
        // Still one copy: the file written after the damage reads cleanly and is not set aside
        // again.
        Assert.Single(CorruptCopies());
    }

    [Fact]
    public void AByteOrderMarkBeforeValidJsonIsRead()
    {
        File.WriteAllText(FilePath, "{\"ints\":{\"BestScore8x8\":77}}", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // Makes sure that the file really starts with the mark, or the test would prove nothing.
        Assert.Equal(0xEF, File.ReadAllBytes(FilePath)[0]);
        using var s = Open();
        Assert.Equal(77, s.GetInt("BestScore8x8"));
        Assert.Empty(CorruptCopies());
        Assert.Empty(log.Lines);
    }

    /// <summary>A FIFO would block the read and a device reads forever: both are set aside at once.</summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("too large")]
    public async Task ASpecialOrHugeFileIsSetAsideWithoutReadingIt(string what)
    {
        switch (what)
        {
            case "fifo":
                MakeFifo(FilePath);
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(FilePath, "/dev/zero");
                break;
            default:
                // The padding alone is as long as the limit, so the text around it pushes the file
                // over.
                File.WriteAllText(FilePath, "{\"ints\":{\"a\":1}," + new string(' ', (int)SettingsStore.MaxFileBytes) + "}");
                break;
        }
        // Opened on another thread, so that a blocked read leaves this one free to time out.
        var load = Task.Run(() =>
        {
            using var s = Open();
            s.SetInt("after", 1);
        });
        // A read that blocks must fail the test, not hang it.
        await load.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Single(CorruptCopies());
        Assert.Single(log.Lines, l => l.StartsWith("WARNING", StringComparison.Ordinal));
        Assert.Equal(1, Open().GetInt("after"));
        // The save must have put a regular file in the link's place, not written through the link
        // to the device.
        Assert.False(new FileInfo(FilePath).Attributes.HasFlag(FileAttributes.ReparsePoint));
    }

    [Fact]
    public void AnUnreadableFileStaysWhereItIsAndTheStoreKeepsMemoryForThisRun()
    {
        File.WriteAllText(FilePath, "{\"ints\":{\"BestScore8x8\":500}}");
        // The reader passed in reports the file as unreadable whatever its permissions, so the
        // case does not depend on which user runs the test.
        using (var s = new SettingsStore(dir, log, (_, _) => new BoundedFileResult(BoundedFileStatus.Unreadable, [], "Permission denied")))
        {
            Assert.Equal(0, s.GetInt("BestScore8x8"));
            s.SetInt("BestScore8x8", 3);
            Assert.Equal(3, s.GetInt("BestScore8x8"));
            // The timed save and the explicit one are both tried, and closing the store follows;
            // none of them may overwrite the 500 that could not be read.
            s.Tick(5);
            s.Save();
        }
        Assert.Contains("500", File.ReadAllText(FilePath), StringComparison.Ordinal);
        Assert.Equal(new[] { SettingsStore.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));
        Assert.Single(log.Lines, l => l.StartsWith("WARNING", StringComparison.Ordinal) && l.Contains("memory", StringComparison.Ordinal));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void AFolderNamedLikeTheFileIsReportedOnceAndLeavesNoStrayFile()
    {
        // A folder under the file's name lets the store open, but no save can put a file there.
        Directory.CreateDirectory(FilePath);
        using (var s = Open())
        {
            s.SetInt("a", 1);
            s.Save();
            s.SetInt("a", 2);
            s.Save();
            Assert.Equal(2, s.GetInt("a"));
        }
        // Lists files only, so the folder itself does not count; a temporary file left by one of
        // the failed saves would.
        Assert.Empty(Directory.GetFiles(dir));
        Assert.True(Directory.Exists(FilePath));
        Assert.Single(log.Lines, l => l.StartsWith("WARNING", StringComparison.Ordinal) && l.Contains("folder", StringComparison.Ordinal));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void TheFileIsWrittenForTheOwnerOnly()
    {
        // Unix file modes cannot be read on Windows, where the call below throws.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var s = Open();
        s.SetInt("a", 1);
        s.Save();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }

    /// <summary>
    /// Creates the pipe with the mkfifo tool, so it needs a Unix-like system; a failed run fails
    /// the calling test by its exit code.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void AKeyOfAbsurdLengthMarksTheFileDamaged()
    {
        // Tests both sides of the limit: a key of exactly MaxKeyLength is read, and one character
        // more marks the file as damaged.
        var ok = new string('k', SettingsStore.MaxKeyLength);
        File.WriteAllText(FilePath, $"{{\"ints\":{{\"{ok}\":1}}}}");
        using (var s = Open())
        {
            Assert.Equal(1, s.GetInt(ok));
        }
        File.WriteAllText(FilePath, $"{{\"ints\":{{\"{ok}x\":1}}}}");
        using var t = Open();
        Assert.False(t.HasKey(ok + "x"));
        Assert.Single(CorruptCopies());
    }

    [Fact]
    public void SavesWithinOneSecondOfTheFirstChangeOnTheRealClock()
    {
        using var s = Open();
        // The tick before a change gives it its time: the change below counts from 10.0, so 10.99
        // is too early and 11.0 is due.
        s.Tick(10.0);
        s.SetInt("a", 1);
        s.Tick(10.5);
        s.SetInt("a", 2);
        s.Tick(10.99);
        Assert.False(File.Exists(FilePath));
        // A later change does not push the save back: one second after the frame of the first.
        s.Tick(11.0);
        Assert.True(File.Exists(FilePath));
        Assert.False(s.HasUnsavedChanges);
        Assert.Equal(1, s.SaveCount);
        // With no unsaved change, passing time alone does not cause another write.
        s.Tick(20);
        Assert.Equal(1, s.SaveCount);
        using var t = new SettingsStore(dir, log);
        Assert.Equal(2, t.GetInt("a"));
    }

    [Fact]
    public void TheRunningGameSavesOneSecondAfterAChangeAndOnExit()
    {
        using (var host = EngineHost.Start(new EngineHostOptions { DataDirectory = dir }))
        {
            host.Step();
            // The scene may have stored its defaults while it was built.
            host.Settings.Save();
            host.Settings.SetInt("BestScore8x8", 42);
            // At 60 frames a second, 59 frames are just short of the second, and the single step
            // after them completes it.
            host.Step(59);
            Assert.True(host.Settings.HasUnsavedChanges);
            host.Step();
            Assert.False(host.Settings.HasUnsavedChanges);
            // A second store on the same folder reads the disk, not the running host's memory.
            Assert.Equal(42, Open().GetInt("BestScore8x8"));
            // No frame follows this change, so only the shutdown of the host can save it.
            host.Settings.SetFloat("volume", 0.25f);
        }
        using var t = Open();
        Assert.Equal(0.25f, t.GetFloat("volume"));
    }

    [Fact]
    public void SettingTheSameValueWritesNothing()
    {
        using var s = Open();
        s.SetInt("a", 1);
        s.Save();
        // Neither an equal value nor the removal of a missing key counts as a change, so the
        // second Save finds nothing to write and the count stays at 1.
        s.SetInt("a", 1);
        s.DeleteKey("missing");
        Assert.False(s.HasUnsavedChanges);
        s.Save();
        Assert.Equal(1, s.SaveCount);
    }

    [Fact]
    public void AHeadlessStoreKeepsMemoryOnly()
    {
        // Without a folder the store has no file path: saving and ticking do nothing, but values
        // can still be read back.
        using var s = new SettingsStore(null, log);
        s.SetInt("a", 1);
        s.Save();
        s.Tick(100);
        Assert.Equal(1, s.GetInt("a"));
        Assert.Null(s.FilePath);
        Assert.Equal(0, s.SaveCount);
    }

    [Fact]
    public void TheOldFileStaysWholeUntilTheNewOneIsCompleteBesideIt()
    {
        using var s = Open();
        s.SetInt("a", 1);
        s.Save();
        var seen = new List<string>();
        // The hook runs when the new file is complete but has not yet replaced the old one, so
        // both can be read: the old with 1, the new with 2.
        s.BeforeReplace = tmp =>
        {
            // The temporary file must lie in the same folder, because a rename replaces a file in
            // one step only within one file system.
            Assert.Equal(dir, Path.GetDirectoryName(tmp));
            seen.Add(File.ReadAllText(FilePath));
            seen.Add(File.ReadAllText(tmp));
        };
        s.SetInt("a", 2);
        s.Save();
        Assert.Equal(2, seen.Count);
        Assert.Contains("\"a\": 1", seen[0], StringComparison.Ordinal);
        Assert.Contains("\"a\": 2", seen[1], StringComparison.Ordinal);
        using var t = new SettingsStore(dir, log);
        Assert.Equal(2, t.GetInt("a"));
    }

    /// <summary>A disk that is nearly full fails some saves and not others: one warning a launch, every change
    /// kept and written once a save goes through.</summary>
    [Fact]
    public void SavesThatFailNowAndThenWarnOnceAndLoseNothing()
    {
        using var s = Open();
        var full = true;
        s.BeforeReplace = _ =>
        {
            if (full)
            {
                throw new IOException("No space left on device");
            }
        };
        for (var round = 0; round < 6; round++)
        {
            // The hook reads this variable at each save: rounds 0, 2 and 4 fail and keep their
            // change unsaved, rounds 1, 3 and 5 go through.
            full = round % 2 == 0;
            s.SetInt("round", round);
            s.Save();
            Assert.Equal(full, s.HasUnsavedChanges);
            // A failed save must clean up its temporary file as well.
            Assert.Empty(Directory.GetFiles(dir, "*" + AtomicFile.TemporarySuffix));
        }
        full = true;
        s.SetInt("round", 6);
        s.Save();
        Assert.Single(log.Lines, l => l.Contains("could not be saved", StringComparison.Ordinal));
        full = false;
        // No value is set again: the tick alone must retry the save that failed and write round 6.
        s.Tick(10);
        using var t = new SettingsStore(dir, log);
        Assert.Equal(6, t.GetInt("round"));
    }

    [Fact]
    public void ASaveLeavesOnlyTheFileBehind()
    {
        using var s = Open();
        s.SetInt("a", 1);
        s.Save();
        s.SetInt("a", 2);
        s.Save();
        Assert.Equal(new[] { SettingsStore.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    /// <summary>Kills a writer that saves in a tight loop, several times, and reads the file each time: it must
    /// be whole and consistent (every key from one round) and hold at least the last round reported saved.</summary>
    [Fact]
    public async Task AWriterKilledMidSaveLeavesAReadableFile()
    {
        var last = 0;
        // Kill after a different number of saves each time, so the kill lands at different points of a save.
        foreach (var saves in new[] { 3, 17, 41, 8 })
        {
            // The folder is kept between kills, so each run has to end no lower than the round the
            // one before it left.
            last = await KillWriter(last, async child =>
            {
                var reported = 0;
                for (var n = 0; n < saves; n++)
                {
                    // A writer that never reports must fail the test, not hang it.
                    var line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
                    Assert.NotNull(line);
                    reported = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
                }
                return reported;
            });
        }
        Assert.Empty(log.Lines);
    }

    /// <summary>The kill run: RISEFALL_KILLS=50 kills the writer that many times at random moments.</summary>
    [Fact]
    public async Task AWriterKilledAtRandomMomentsNeverLosesTheFileOrItsBest()
    {
        // Without a positive number in the variable the test passes at once, having done nothing.
        if (!int.TryParse(Environment.GetEnvironmentVariable("RISEFALL_KILLS"), out var kills) || kills <= 0)
        {
            return;
        }
        // Seeded with the number of kills, so the same number gives the same series of delays.
        var random = new Random(kills);
        var clock = Stopwatch.StartNew();
        var last = 0;
        for (var k = 0; k < kills; k++)
        {
            var delay = TimeSpan.FromMilliseconds(random.Next(0, 400));
            last = await KillWriter(last, async child =>
            {
                // Waits for the first reported round, so that the random delay starts from a
                // writer already at work and not from process startup.
                var first = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
                Assert.NotNull(first);
                var reported = int.Parse(first, System.Globalization.CultureInfo.InvariantCulture);
                // The output is drained meanwhile, so the writer never waits on a full pipe, and the kill comes
                // on a clock of its own: anywhere in a save.
                var drain = Task.Run(async () =>
                {
                    // Ends when the kill closes the pipe and ReadLineAsync returns null. Until
                    // then it updates the count from another thread, hence the interlocked write
                    // here and the volatile read below.
                    while (await child.StandardOutput.ReadLineAsync() is { } line)
                    {
                        Interlocked.Exchange(ref reported, int.Parse(line, System.Globalization.CultureInfo.InvariantCulture));
                    }
                });
                await Task.Delay(delay);
                return Volatile.Read(ref reported);
            });
        }
        Assert.Empty(log.Lines);
        output.WriteLine($"{kills} kills, the file read whole each time, {last} rounds saved, best {Open().GetInt("BestScore8x8")}, {clock.Elapsed.TotalSeconds:0.0} s");
        // Every run waits for at least one reported round, so the total must have grown by one or
        // more for each kill.
        Assert.True(last >= kills, $"only {last} rounds over {kills} kills");
    }

    /// <summary>Starts the writer, lets <paramref name="untilKill"/> decide the moment (it answers the last round
    /// the writer reported), kills it and checks the file: whole, one round throughout, its best no lower.</summary>
    private async Task<int> KillWriter(int last, Func<Process, Task<int>> untilKill)
    {
        var assembly = typeof(SettingsWriterProgram).Assembly.Location;
        // Prefers the dotnet host named by the environment if that file exists, else relies on the
        // one found through PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(assembly);
        start.ArgumentList.Add(SettingsWriterProgram.Mode);
        start.ArgumentList.Add(dir);
        using var child = Process.Start(start)!;
        int reported;
        try
        {
            reported = await untilKill(child);
        }
        finally
        {
            // In a finally block, so the writer does not outlive a failed assertion or a timeout.
            // Waiting for its exit makes sure that nothing still writes when the store is opened
            // below.
            child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync();
        }

        using var store = Open();
        Assert.Empty(CorruptCopies());
        // The first key sets the round that all the others must match: if k0 is 12, each k must be
        // 12 and each f 12.5. Any other value would mean a mix of two saves.
        var round = store.GetInt("k0");
        // The writer runs ahead of what has been read from its output, so the round is only bounded below.
        Assert.True(round >= reported && round >= last, $"round {round}, reported {reported}, previous {last}");
        Assert.True(store.GetInt("BestScore8x8") >= last, $"best {store.GetInt("BestScore8x8")} after {last}");
        for (var k = 0; k < SettingsWriterProgram.Keys; k++)
        {
            Assert.Equal(round, store.GetInt("k" + k));
            Assert.Equal(round + 0.5f, store.GetFloat("f" + k));
        }
        return round;
    }
}

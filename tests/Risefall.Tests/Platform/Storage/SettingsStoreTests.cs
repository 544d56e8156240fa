using System.Diagnostics;
using Risefall.Platform;

namespace Risefall.Tests.Platform.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "risefall-settings-" + Guid.NewGuid().ToString("N"));
    private readonly DebugLog log = new();

    public SettingsStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    private string FilePath => Path.Combine(dir, SettingsStore.FileName);

    private SettingsStore Open() => new(dir, log);

    private string[] CorruptCopies() => Directory.GetFiles(dir, SettingsStore.FileName + ".corrupt-*");

    [Fact]
    public void ValuesSurviveAReopenWithTheirTypes()
    {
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
        Assert.Equal(-1, t.GetInt("whole", -1));
        Assert.True(float.IsNaN(t.GetFloat("nan")));
        Assert.False(t.HasKey("gone"));
        Assert.Equal(5, t.GetInt("gone", 5));
        Assert.Empty(CorruptCopies());
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("truncated", "{\"ints\":{\"a\":1,\"b\":")]
    [InlineData("not JSON", "hello")]
    [InlineData("empty", "")]
    [InlineData("not an object", "[1,2]")]
    [InlineData("float in ints", "{\"ints\":{\"a\":1.5}}")]
    [InlineData("too big for int", "{\"ints\":{\"a\":4294967296}}")]
    [InlineData("text in floats", "{\"floats\":{\"a\":\"x\"}}")]
    [InlineData("section not an object", "{\"ints\":3}")]
    [InlineData("duplicate key", "{\"ints\":{\"a\":1},\"floats\":{\"a\":2}}")]
    public void ADamagedFileIsKeptAsideAndTheStoreStartsFromDefaults(string what, string content)
    {
        File.WriteAllText(FilePath, content);
        using (var s = Open())
        {
            Assert.False(s.HasKey("a"), what);
            Assert.Equal(9, s.GetInt("a", 9));
            s.SetInt("after", 1);
        }
        var aside = Assert.Single(CorruptCopies());
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Single(log.Lines, l => l.StartsWith("WARNING", StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal));
        using var t = Open();
        Assert.Equal(1, t.GetInt("after"));
    }

    [Fact]
    public void AKeyOfAbsurdLengthMarksTheFileDamaged()
    {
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
            host.Step(59);
            Assert.True(host.Settings.HasUnsavedChanges);
            host.Step();
            Assert.False(host.Settings.HasUnsavedChanges);
            Assert.Equal(42, Open().GetInt("BestScore8x8"));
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
        s.SetInt("a", 1);
        s.DeleteKey("missing");
        Assert.False(s.HasUnsavedChanges);
        s.Save();
        Assert.Equal(1, s.SaveCount);
    }

    [Fact]
    public void AHeadlessStoreKeepsMemoryOnly()
    {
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
        s.BeforeReplace = tmp =>
        {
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
        var assembly = typeof(SettingsWriterProgram).Assembly.Location;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var clock = Stopwatch.StartNew();
        var last = 0;
        // Kill after a different number of saves each time, so the kill lands at different points of a save.
        foreach (var saves in new[] { 3, 17, 41, 8 })
        {
            var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(assembly);
            start.ArgumentList.Add(SettingsWriterProgram.Mode);
            start.ArgumentList.Add(dir);
            using var child = Process.Start(start)!;
            var reported = 0;
            try
            {
                for (var n = 0; n < saves; n++)
                {
                    // A writer that never reports must fail the test, not hang it.
                    var line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
                    Assert.NotNull(line);
                    reported = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
                }
            }
            finally
            {
                child.Kill(entireProcessTree: true);
                await child.WaitForExitAsync();
            }

            using var store = Open();
            Assert.Empty(CorruptCopies());
            var round = store.GetInt("k0");
            // The writer runs ahead of what has been read from its output, so the round is only bounded below.
            Assert.True(round >= reported && round >= last, $"round {round}, reported {reported}, previous {last}");
            for (var k = 0; k < SettingsWriterProgram.Keys; k++)
            {
                Assert.Equal(round, store.GetInt("k" + k));
                Assert.Equal(round + 0.5f, store.GetFloat("f" + k));
            }
            last = round;
        }
        Assert.Empty(log.Lines);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(8), $"kill test took {clock.Elapsed}");
    }
}

/*
 * Checks the log's three outputs: the lines kept in memory, the file with its rotation to a ".1"
 * file, and the console echo. The file tests dispose the log before they read what it wrote, in a
 * temp folder made anew for each test.
 */
using Risefall.Platform;

namespace Risefall.Tests.Platform.Diagnostics;

public sealed class DebugLogTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "risefall-log-" + Guid.NewGuid().ToString("N"));

    public DebugLogTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void MemoryKeepsTheLastLinesWithTheirLevel()
    {
        using var log = new DebugLog();
        log.Warning("first");
        for (var i = 0; i < DebugLog.MemoryLines + 5; i++)
        {
            log.Info($"line {i}");
        }
        log.Error("last");
        Assert.Equal(DebugLog.MemoryLines, log.Lines.Count);
        Assert.Equal("INFO line 6", log.Lines[0]);
        Assert.Equal("ERROR last", log.Lines[^1]);
        Assert.Equal(log.Lines[^2], log.Lines.Skip(DebugLog.MemoryLines - 2).First());
    }

    [Fact]
    public void TheFileRotatesAtOneMegabyteKeepingOneOldFile()
    {
        var path = Path.Combine(dir, "program.log");
        var text = new string('x', 1000);
        using (var log = new DebugLog(path, echoToConsole: false))
        {
            // About 2.5 million characters, enough to pass a one megabyte limit twice, so the
            // second rotation has to replace the first ".1" file.
            for (var i = 0; i < 2500; i++)
            {
                log.Info($"{i} {text}");
            }
            log.Info("the end");
        }
        Assert.True(new FileInfo(path).Length <= DebugLog.RotateBytes);
        Assert.True(new FileInfo(path + ".1").Length <= DebugLog.RotateBytes);
        Assert.False(File.Exists(path + ".2"));
        var lines = File.ReadAllLines(path);
        Assert.EndsWith("INFO the end", lines[^1], StringComparison.Ordinal);
        // The current file follows on from the old one without losing a line.
        var firstNumber = int.Parse(lines[0].Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture);
        var old = File.ReadAllLines(path + ".1");
        // Split by spaces, a line has two fields before the level, then the level, then the number
        // at index 3.
        Assert.Equal(firstNumber - 1, int.Parse(old[^1].Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void AFullLogFileIsRotatedWhenOpened()
    {
        var path = Path.Combine(dir, "program.log");
        // Exactly at the limit, one byte per character: a file of this size already counts as
        // full.
        File.WriteAllText(path, new string('y', (int)DebugLog.RotateBytes));
        using (var log = new DebugLog(path, echoToConsole: false))
        {
            log.Info("fresh");
        }
        Assert.Single(File.ReadAllLines(path));
        Assert.Equal(DebugLog.RotateBytes, new FileInfo(path + ".1").Length);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void VerboseEchoesToTheConsole(bool verbose)
    {
        var console = Console.Out;
        var captured = new StringWriter();
        // Console.Out is shared by the whole process, so the finally block has to put the old
        // writer back.
        Console.SetOut(captured);
        try
        {
            using var log = new DebugLog(null, verbose);
            log.Warning("watch out");
        }
        finally
        {
            Console.SetOut(console);
        }
        Assert.Equal(verbose, captured.ToString().Contains("WARNING watch out", StringComparison.Ordinal));
    }
}

/*
 * Checks how command-line arguments become the options object: values read, defaults kept, and
 * malformed input refused with a FormatException. Each test calls CommandLine.Parse on its own
 * argument array and needs no window or engine.
 */
using Risefall.Desktop;

namespace Risefall.Tests.Desktop;

public sealed class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        var o = CommandLine.Parse(["--seed", "-12", "--data-dir", "d", "--verbose", "--font", "f.ttf",
            "--screenshot", "s.png", "--frames", "7", "--size", "540x960", "--autoplay", "--board", "10x10", "--screenshot-when", "PausePopup",
            "--backend", "http://127.0.0.1:5080"]);
        // A value may itself start with a dash: -12 is read as the seed, not as another option.
        Assert.Equal(-12, o.Seed);
        Assert.Equal("d", o.DataDirectory);
        Assert.True(o.Verbose);
        Assert.Equal("f.ttf", o.FontFile);
        Assert.Equal("s.png", o.ScreenshotFile);
        Assert.Equal(7, o.ScreenshotFrame);
        Assert.Equal((540, 960), o.WindowSize);
        Assert.True(o.Autoplay);
        // 10x10 sets this flag; a size such as 9x9 is refused below.
        Assert.True(o.AutoplayLargeBoard);
        Assert.Equal("PausePopup", o.ScreenshotWhen);
        Assert.Equal("http://127.0.0.1:5080", o.BackendUrl);
        Assert.False(o.ShowHelp);
    }

    [Fact]
    public void NothingGivenLeavesTheDefaults()
    {
        var o = CommandLine.Parse([]);
        // Null tells an option that was not given from one given a value, so a seed of 0 stays
        // distinguishable.
        Assert.Null(o.Seed);
        Assert.Null(o.WindowSize);
        Assert.Null(o.ScreenshotFile);
        // The frame has a default even when no screenshot file is asked for.
        Assert.Equal(30, o.ScreenshotFrame);
    }

    /// <summary>
    /// Spaces around the commas are dropped, so " a" is read as "a".
    /// </summary>
    [Fact]
    public void TheVirtualPadTakesItsStepsInOrder() =>
        Assert.Equal(["down", "a", "wait", "stick-left"], CommandLine.Parse(["--virtual-pad", "down, a,wait,stick-left"]).VirtualPad!);

    /// <summary>
    /// Covers missing values, non-numbers, zero or negative sizes, too few or too many dimensions,
    /// and addresses without an http scheme.
    /// </summary>
    [Theory]
    [InlineData("--seed")]
    [InlineData("--seed", "abc")]
    [InlineData("--frames", "0")]
    [InlineData("--size", "540")]
    [InlineData("--size", "0x960")]
    [InlineData("--size", "-540x960")]
    [InlineData("--size", "540x960x2")]
    [InlineData("--board", "9x9")]
    [InlineData("--measure", "play")]
    [InlineData("--bogus")]
    [InlineData("--backend", "ftp://host/")]
    [InlineData("--backend", "127.0.0.1:5080")]
    [InlineData("--backend")]
    [InlineData("--virtual-pad", "a,jump")]
    public void AMalformedOptionIsRefusedWithAMessage(params string[] args)
    {
        var e = Assert.Throws<FormatException>(() => CommandLine.Parse(args));
        // The message has to name the option, even where the fault lies in its value: "a,jump"
        // must report --virtual-pad.
        Assert.Contains(args[0], e.Message);
    }

    /// <summary>The measuring options; rest and a whole game are reached by playing, so they turn on --autoplay.</summary>
    [Theory]
    [InlineData("menu", false)]
    [InlineData("rest", true)]
    [InlineData("game", true)]
    [InlineData("long", true)]
    [InlineData("start", false)]
    public void MeasuringOptionsAreRead(string what, bool autoplay)
    {
        var o = CommandLine.Parse(["--measure", what, "--uncapped", "--always-draw"]);
        Assert.Equal(what, o.Measure);
        Assert.Equal(autoplay, o.Autoplay);
        Assert.True(o.Uncapped);
        Assert.True(o.AlwaysDraw);
        Assert.False(CommandLine.Parse([]).Uncapped);
        Assert.Null(CommandLine.Parse([]).Measure);
        // Ten minutes applies when --minutes is absent; zero is refused rather than replaced by
        // that default.
        Assert.Equal(10, o.MeasureMinutes);
        Assert.Equal(15, CommandLine.Parse(["--measure", what, "--minutes", "15"]).MeasureMinutes);
        Assert.Throws<FormatException>(() => CommandLine.Parse(["--minutes", "0"]));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpIsAsked(string arg) => Assert.True(CommandLine.Parse([arg]).ShowHelp);
}

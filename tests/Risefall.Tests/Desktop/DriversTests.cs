/*
 * Checks when Drivers hands out the screenshot file and which parts of a frame's input self-play
 * replaces. Options come through CommandLine.Parse, as on a real command line, and the engine is
 * stepped once first so that its screens exist. Input is asked for only after Start.
 */
using Risefall.Content.Screens;
using Risefall.Desktop;
using Risefall.Hosting;
using Risefall.Platform;

namespace Risefall.Tests.Desktop;

/// <summary>What drives the window besides the player, on the headless host's engine.</summary>
public sealed class DriversTests
{
    /// <summary>The drawn frames (1 up) at which the screenshot's file is answered.</summary>
    [Theory]
    [InlineData(new[] { "--screenshot", "shot.png" }, 8, new int[0])]
    [InlineData(new[] { "--screenshot", "shot.png", "--frames", "3" }, 8, new[] { 3 })]
    [InlineData(new[] { "--screenshot", "shot.png", "--frames", "1" }, 8, new[] { 1 })]
    [InlineData(new[] { "--screenshot", "shot.png", "--screenshot-when", ScreenNames.MainMenu, "--frames", "2" }, 8, new[] { 2 })]
    [InlineData(new[] { "--screenshot", "shot.png", "--screenshot-when", "NoSuchObject", "--frames", "1" }, 8, new int[0])]
    [InlineData(new[] { "--autoplay" }, 8, new int[0])]
    public void AScreenshotIsTakenAtItsFrameAndNoOther(string[] args, int frames, int[] expected)
    {
        using var host = HeadlessHost.Start();
        host.Step();
        var drivers = new Drivers(CommandLine.Parse(args));
        var answered = new List<int>();
        // The engine is not stepped in this loop, so what is on screen stays the same and only the
        // frame number advances. With no --frames the default is frame 30, beyond these 8, so
        // nothing is answered.
        for (var i = 1; i <= frames; i++)
        {
            if (drivers.Drawn(i, host.Engine) is { } file)
            {
                Assert.Equal("shot.png", file);
                answered.Add(i);
            }
        }
        Assert.Equal(expected, answered);
        // Every frame is drawn whenever a screenshot was asked for, even if its object never
        // appears.
        Assert.Equal(args.Contains("--screenshot"), drivers.DrawsEveryFrame);
    }

    [Fact]
    public void SelfPlayTakesThePointerAndLeavesThePlayersKeysAndPad()
    {
        using var host = HeadlessHost.Start();
        host.Step();
        var player = new FrameInput { PointerPosition = new(1, 2), KeysPressed = [Key.Escape], KeysReleased = [Key.Space], PadPressed = [PadButton.Start] };

        var none = new Drivers(CommandLine.Parse([]));
        none.Start(host.Engine, () => 0);
        // Without self-play the input comes back unchanged, pointer included.
        Assert.Equal(player, none.Input(player));

        var autoplay = new Drivers(CommandLine.Parse(["--autoplay"]));
        autoplay.Start(host.Engine, () => 0);
        var frame = autoplay.Input(player);
        Assert.Equal([Key.Escape], frame.KeysPressed);
        Assert.Equal([Key.Space], frame.KeysReleased);
        Assert.Equal([PadButton.Start], frame.PadPressed);
        // Only the pointer differs from the player's; keys and pad pass through, so Escape still
        // reaches the game during self-play.
        Assert.NotEqual(player.PointerPosition, frame.PointerPosition);
    }
}

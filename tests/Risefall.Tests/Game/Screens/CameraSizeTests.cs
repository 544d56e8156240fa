using System.Numerics;
using Risefall.Content.Screens;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Tests.Game.Screens;

public sealed class CameraSizeTests
{
    private static HeadlessHost StartGame(int width, int height, bool board8x8)
    {
        var host = HeadlessHost.Start(new HostOptions { ScreenWidth = width, ScreenHeight = height });
        host.Step();
        Assert.True(host.Click(board8x8 ? ScreenNames.Board8x8Choice : ScreenNames.Board10x10Choice));
        Assert.True(host.Click(ScreenNames.Start));
        host.Step();
        return host;
    }

    // The board's outer edges and the waiting row's lower edge, in screen pixels.
    private static (Vector2 BottomLeft, Vector2 TopRight) Extent(HeadlessHost host)
    {
        var camera = host.Engine.MainCamera!;
        var bottomLeft = camera.WorldToScreenPoint(new Vector3(-0.5f, -2f, 0));
        var topRight = camera.WorldToScreenPoint(new Vector3(PlayingController.gridWidth - 0.5f, PlayingController.gridHeight - 0.5f, 0));
        return (bottomLeft, topRight);
    }

    [Theory]
    [InlineData(1080, 1920, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(540, 960, true)]
    [InlineData(1024, 1280, false)]
    [InlineData(1080, 2520, true)]
    [InlineData(1080, 2520, false)]
    [InlineData(1200, 1200, false)]
    [InlineData(1600, 1200, true)]
    public void TheBoardAndItsWaitingRowStandWholeAndCentredBetweenTheBars(int width, int height, bool board8x8)
    {
        using var host = StartGame(width, height, board8x8);
        Assert.Equal(board8x8 ? 8 : 10, PlayingController.gridWidth);
        var (bottomLeft, topRight) = Extent(host);
        var scale = host.Engine.Find("Canvas")!.GetComponent<Canvas>()!.ScaleFactor;

        Assert.InRange(bottomLeft.X, 1, width / 2f);
        Assert.Equal(width, bottomLeft.X + topRight.X, 1f);
        Assert.InRange(topRight.Y, height / 2f, height - PlayHud.TopBand * scale);
        Assert.InRange(bottomLeft.Y, PlayHud.BottomBand * scale, height / 2f);
    }

    [Fact]
    public void AVeryWideScreenStillShowsTheWholeBoard()
    {
        using var host = StartGame(2400, 900, false);
        var (bottomLeft, topRight) = Extent(host);
        Assert.InRange(bottomLeft.Y, 1, 450);
        Assert.InRange(topRight.Y, 450, 899);
        Assert.Equal(2400, bottomLeft.X + topRight.X, 1f);
    }

    [Fact]
    public void TheCameraFollowsTheScreenAndKeepsItsFitWhileTheScreenHasNoArea()
    {
        using var host = StartGame(1080, 1920, true);
        var camera = host.Engine.MainCamera!;
        var size = camera.OrthographicSize;
        var position = camera.Transform.Position;

        host.Engine.Screen.Width = 0;
        host.Engine.Screen.Height = 0;
        host.Step(2);
        Assert.Equal(size, camera.OrthographicSize);
        Assert.Equal(position, camera.Transform.Position);

        host.Engine.Screen.Width = 1080;
        host.Engine.Screen.Height = 2520;
        host.Step();
        Assert.NotEqual(size, camera.OrthographicSize);
        var (bottomLeft, topRight) = Extent(host);
        Assert.Equal(1080, bottomLeft.X + topRight.X, 1f);
        Assert.InRange(topRight.Y, 1260, 2520);
    }
}

using Risefall.Desktop;

namespace Risefall.Tests.Desktop;

public sealed class GameAreaTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // 9:16 fills the window
    [InlineData(450, 1050, 0, 0, 450, 1050)]    // 9:21 too
    [InlineData(500, 1000, 0, 0, 500, 1000)]    // anything between
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]  // landscape fills the window
    [InlineData(2560, 1080, 0, 0, 2560, 1080)]
    [InlineData(801, 800, 0, 0, 801, 800)]
    [InlineData(3000, 1000, 300, 0, 2400, 1000)] // wider than 12:5: bars at the sides
    [InlineData(800, 800, 175, 0, 450, 800)]     // square is portrait, with bars
    [InlineData(600, 700, 103, 0, 394, 700)]
    [InlineData(300, 900, 0, 100, 300, 700)]    // narrower than 9:21: bars above and below
    [InlineData(0, 0, 0, 0, 1, 1)]              // minimised: one pixel, never zero
    [InlineData(1, 5000, 0, 2499, 1, 2)]
    public void AWideWindowIsLandscapeAndATallOneAPortraitAreaCentredInIt(int w, int h, int x, int y, int aw, int ah) =>
        Assert.Equal(new GameArea(x, y, aw, ah), GameArea.Fit(w, h));

    [Theory]
    // A 9:16 window: the bottom-left corner is (0, 0), the top-left (0, height).
    [InlineData(540, 960, 540, 960, 0, 960, 0, 0)]
    [InlineData(540, 960, 540, 960, 0, 0, 0, 960)]
    // With bars: the left bar's edge is x 0 of the game, points in the bar are negative.
    [InlineData(3000, 1000, 3000, 1000, 300, 1000, 0, 0)]
    [InlineData(3000, 1000, 3000, 1000, 244, 500, -56, 500)]
    // A high-density screen: the window has half as many units as the buffer has pixels.
    [InlineData(540, 960, 1080, 1920, 270, 480, 540, 960)]
    public void WindowPointsBecomeTheGamesPixelsFromTheBottomLeftOfItsArea(
        int clientW, int clientH, int bufferW, int bufferH, float wx, float wy, float gx, float gy)
    {
        var area = GameArea.Fit(bufferW, bufferH);
        Assert.Equal(new System.Numerics.Vector2(gx, gy), area.ToGamePixels(wx, wy, clientW, clientH, bufferW, bufferH));
    }
}

/*
 * Checks how the play camera is fitted to the screen, using headless hosts started at chosen pixel
 * sizes and taken from the menu into a game. The zoom tests compare the camera with a formula
 * built on the height to width ratio. The layout test instead projects the board's corners to
 * pixels and compares them with the rectangles of the surrounding controls. The remaining tests
 * cover switching boards and changing the screen size while a host is running.
 */
using System.Numerics;
using Risefall.Content;
using Risefall.Content.Screens;
using Risefall.Desktop;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Tests.Game.Screens;

public sealed class CameraSizeTests
{
    /// <summary>
    /// Selects the board before pressing start, and asserts both clicks so that a missed control
    /// fails here and not in a later measurement. The caller owns the returned host and must
    /// dispose it.
    /// </summary>
    private static HeadlessHost StartGame(int width, int height, bool board8x8)
    {
        var host = HeadlessHost.Start(new HostOptions { ScreenWidth = width, ScreenHeight = height });
        host.Step();
        Assert.True(host.Click(board8x8 ? ScreenNames.Board8x8Choice : ScreenNames.Board10x10Choice));
        Assert.True(host.Click(ScreenNames.Start));
        host.Step();
        return host;
    }

    private static CameraSize Fit(HeadlessHost host) => host.Engine.MainCamera!.GameObject.GetComponent<CameraSize>()!;

    // The board's frame and the waiting row's lower edge, in screen pixels.
    private static (Vector2 BottomLeft, Vector2 TopRight) Extent(HeadlessHost host)
    {
        // The frame reaches 0.8 beyond the first and last column positions: a width of 8 has
        // columns 0 to 7, so its sides lie at -0.8 and 7.8.
        var camera = host.Engine.MainCamera!;
        var bottomLeft = camera.WorldToScreenPoint(new Vector3(-0.8f, -2f, 0));
        var topRight = camera.WorldToScreenPoint(new Vector3(PlayingController.gridWidth - 0.2f, PlayingController.gridHeight - 0.2f, 0));
        return (bottomLeft, topRight);
    }

    /// <summary>
    /// The lookup includes inactive objects, so the selection rings can be measured while they are
    /// hidden.
    /// </summary>
    private static UiRect Rect(HeadlessHost host, string name) =>
        host.Engine.Ui.ScreenRect(host.Engine.FindIncludingInactive(name)!.GetComponent<RectTransform>()!);

    /// <summary>
    /// The ratio is height over width, rounded to two decimals: 2048 / 1536 = 1.333 gives 1.33, and
    /// 2340 / 1080 = 2.167 gives 2.17.
    /// </summary>
    [Theory]
    // Phone: the ratio rounded to 2.17, the base zoom alone.
    [InlineData(1080, 2340, true, 2.17f, 0f)]
    [InlineData(1080, 2340, false, 2.17f, 0f)]
    // Tablet: 1.33, base + 0.83.
    [InlineData(1536, 2048, true, 1.33f, 0.83f)]
    // Square: 1.0, base + 3.5.
    [InlineData(1200, 1200, true, 1.0f, 3.5f)]
    [InlineData(1200, 1200, false, 1.0f, 3.5f)]
    public void TheZoomFollowsTheScreenRatioAndTheLargeBoardAddsTwo(int width, int height, bool board8x8, float aspect, float added)
    {
        using var host = StartGame(width, height, board8x8);
        var fit = Fit(host);
        Assert.Equal(aspect, fit.aspect);
        var extra = board8x8 ? 0 : 2;
        Assert.Equal(extra, fit.sizeCameraInBoard10x12);
        // The large board's 2 is added after the multiplication, so the ratio does not scale it.
        // On the 1536 by 2048 screen the small board expects (base + 0.83) * 1.33; on the square
        // screen the large one expects 2 + (base + 3.5) * 1.
        Assert.Equal(extra + (GameScene.SizeCamera + added) * aspect, host.Engine.MainCamera!.OrthographicSize, 4);
    }

    [Fact]
    public void TheLargeBoardMovesTheCameraAndTheBackgroundAndTheSmallBoardPutsThemBack()
    {
        using var host = StartGame(1080, 1920, false);
        var fit = Fit(host);
        var background = host.Engine.Find(GameScene.BackgroundName)!;
        Assert.Same(background, fit.backGround);
        Assert.Equal(GameScene.CameraOrigin, fit.originPosition);
        // Both offsets are measured from the stored origins, which must themselves stay unshifted
        // for the way back to work.
        Assert.Equal(GameScene.CameraOrigin + new Vector3(1, 0.7f, 0), host.Engine.MainCamera!.Transform.Position);
        Assert.Equal(fit.originBGPosition + new Vector3(0.3f, 0, 0), background.Transform.Position);

        // The next start on the small board (the tutorial of a first game locks the home control).
        PopupController.instance!.OnEventChangeBoard(true);
        // Fitting again on the same component must land exactly on the origins; an offset left
        // over from the large board would show here.
        fit.SetUp();
        Assert.Equal(GameScene.CameraOrigin, host.Engine.MainCamera!.Transform.Position);
        Assert.Equal(fit.originBGPosition, background.Transform.Position);
        Assert.Equal(0, fit.sizeCameraInBoard10x12);
        Assert.Contains("INFO CameraSize Start", host.Log);
    }

    // Every portrait game area the desktop gives: tall and square windows (a square one gets 9:16 with bars
    // at its sides), the smallest window, and exact 9:16, 9:19.5 and 9:21 phones. Wide ones: ScreenLayoutTests.
    public static TheoryData<int, int, bool> WindowShapes()
    {
        // Each shape is added once per board, so the ten shapes give twenty cases.
        var data = new TheoryData<int, int, bool>();
        foreach (var (w, h) in new[] { (540, 960), (540, 1260), (800, 800), (700, 800), (180, 320), (1080, 1920), (1080, 2340), (1080, 2520), (1000, 1777), (1001, 2336) })
        {
            data.Add(w, h, true);
            data.Add(w, h, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(WindowShapes))]
    public void InEveryGameAreaTheDesktopGivesTheWholeBoardStandsBetweenTheScoreBarAndTheBoosterBar(int windowWidth, int windowHeight, bool board8x8)
    {
        // The host gets the fitted area, not the window: an 800 by 800 window becomes a 9:16 area
        // 450 wide and 800 high.
        var area = GameArea.Fit(windowWidth, windowHeight);
        using var host = StartGame(area.Width, area.Height, board8x8);
        var (bottomLeft, topRight) = Extent(host);

        // Screen Y grows upwards, so the lowest edge among the top controls is the limit for the
        // board's top, and the highest edge among the booster rings is the limit for the waiting
        // row.
        var topBar = new[] { "ScoreBox", "BestBox", ScreenNames.Pause, ScreenNames.Replay, ScreenNames.Home }.Min(n => Rect(host, n).Min.Y);
        // The rings of selected buttons are the bar's largest extent.
        var boosterBar = new[] { "BoosterOneBlockSelected", "BoosterOneRowSelected", "BoosterMoveSelected" }.Max(n => Rect(host, n).Max.Y);
        // Each side must lie in its own half and at least one pixel inside the area, so neither
        // edge of the frame is cut off.
        Assert.InRange(bottomLeft.X, 1, area.Width / 2f);
        Assert.InRange(topRight.X, area.Width / 2f, area.Width - 1);
        Assert.True(topRight.Y <= topBar, $"the board's top {topRight.Y} reaches under the score bar at {topBar}");
        Assert.True(bottomLeft.Y >= boosterBar, $"the waiting row's bottom {bottomLeft.Y} reaches into the booster bar at {boosterBar}");

        // Below the booster bar the banner's room stays free.
        var scale = host.Engine.Find("Canvas")!.GetComponent<Canvas>()!.ScaleFactor;
        // The banner's room is given in canvas units; the canvas scale turns it into the pixels
        // that the rectangles use.
        Assert.Equal(PlayHud.BannerRoom * scale, Rect(host, ScreenNames.PlayControls).Min.Y, 2);
        Assert.True(new[] { "BoosterOneBlockPill", "BoosterOneRowPill", "BoosterMovePill" }.Min(n => Rect(host, n).Min.Y) >= PlayHud.BannerRoom * scale);
    }

    [Fact]
    public void AScreenWithNoAreaKeepsTheLastFitAndAResizeReachesTheCamera()
    {
        using var host = StartGame(1080, 1920, true);
        var camera = host.Engine.MainCamera!;
        var fit = Fit(host);
        var size = camera.OrthographicSize;
        var position = camera.Transform.Position;

        // With both sides 0 the ratio would be 0 / 0, which is NaN in floating point, so the
        // earlier fit has to stay: 1920 / 1080 rounded to 1.78.
        host.Engine.Screen.Width = 0;
        host.Engine.Screen.Height = 0;
        host.Step(2);
        Assert.Equal(size, camera.OrthographicSize);
        Assert.Equal(position, camera.Transform.Position);
        Assert.Equal(1.78f, fit.aspect);
        // Calling the fit directly covers the path that does not wait for a frame to notice the
        // size.
        fit.Initialize();
        Assert.False(float.IsNaN(camera.OrthographicSize));

        // One frame must be enough to pick up the new size: 2520 / 1080 gives 2.33, and the small
        // board adds nothing to the base zoom. Only the zoom changes, while the position stays.
        host.Engine.Screen.Width = 1080;
        host.Engine.Screen.Height = 2520;
        host.Step();
        Assert.Equal(2.33f, fit.aspect);
        Assert.Equal(GameScene.SizeCamera * 2.33f, camera.OrthographicSize, 4);
        Assert.Equal(position, camera.Transform.Position);
    }
}

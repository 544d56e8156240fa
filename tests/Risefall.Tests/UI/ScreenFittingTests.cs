/*
 * Checks that the game adapts to the window and to the chosen board. The first tests change the
 * screen's size and follow who is told and on which frames; the next sets up screens of different
 * shapes and compares the rectangle's offsets with the insets worked out by hand. The last starts
 * a game on each board through the menu and compares the cells the boosters see with their
 * expected positions. The shared instances are read only after a host has been started.
 */
using System.Numerics;
using Risefall.Content.Screens;
using Risefall.Game.Boosters;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.UI;

namespace Risefall.Tests.UI;

public sealed class ScreenFittingTests
{
    /// <summary>
    /// Notes the frame number of each call, so a test can check when it was told and not just how
    /// often.
    /// </summary>
    private sealed class Listener : IWindowChangeAction
    {
        public List<long> Starts { get; } = new();
        public List<long> Updates { get; } = new();
        public Func<long> Frame { get; init; } = () => 0;

        public void WindowChangeStart() => Starts.Add(Frame());

        public void WindowChangeUpdate() => Updates.Add(Frame());
    }

    [Fact]
    public void ASizeChangeIsToldOnceThenUpdatedEveryFrameForOneSecondFromTheSameFrame()
    {
        using var host = HeadlessHost.Start();
        host.Step();
        var listener = new Listener { Frame = () => host.Clock.FrameCount };
        MultipleWindow.instance!.AddWindowChange(listener);
        // Five frames at an unchanged size must pass without a call; otherwise the later counts
        // would not belong to the change.
        host.Step(5);
        Assert.Empty(listener.Starts);
        Assert.Empty(listener.Updates);

        host.Engine.Screen.Width = 900;
        host.Step();
        var changed = host.Clock.FrameCount;
        Assert.Equal(new[] { changed }, listener.Starts);
        Assert.Equal(new[] { changed }, listener.Updates);
        Assert.Equal((900, 1920), (MultipleWindow.instance.currentWidth, MultipleWindow.instance.currentHeight));

        // Runs well past the second, so updates that failed to stop would show up as extra
        // entries.
        host.Step(100);
        Assert.Single(listener.Starts);
        // The frame of the change and every frame of the following second: 1/60 s apart, 61 in all.
        Assert.Equal(Enumerable.Range(0, 61).Select(i => changed + i), listener.Updates);
    }

    [Fact]
    public void TheCameraAndTheInterfaceAreRegisteredWhereTheGameNeedsThem()
    {
        using var host = HeadlessHost.Start();
        host.Step();
        var fit = host.Engine.MainCamera!.GameObject.GetComponent<CameraSize>()!;
        Assert.Contains(fit, MultipleWindow.instance!.windows);
        // The camera's fit is registered twice: with the window, for size changes, and with the
        // popups, for when play begins.
        Assert.Contains(fit, PopupController.instance!.setUpWhenPlays);
        // The search includes inactive objects because the play controls need not be active while
        // the menu is up.
        var safe = host.Engine.FindIncludingInactive(ScreenNames.PlayControls)!.GetComponent<AdjustRectTransformForSafeArea>()!;
        Assert.True(safe.adjustForBannerAd);
        Assert.Equal(PlayHud.BannerRoom, safe.bannerHeight);
        Assert.Contains("INFO Width : 1080 - Height: 1920", host.Log);
        Assert.Contains("INFO Width Screen Safe : 0,Height Screen Safe : 0   ", host.Log);
    }

    // A 1080 x 2340 phone whose notch takes 120 pixels; the tuning adds 10 (ratio 2 or more), 4 per unit of
    // ratio (below 2) or 30 (tablet) to the inset, and the tablet moves the corners by (5, -5) and (-5, 5)
    // (in portrait only their x counts: the y of each corner is the inset).
    [Theory]
    [InlineData(1080, 2340, 2220, true, 0, -65, 0, 65 + 100)]        // ratio 2.17: the rule for 2 or more
    [InlineData(1000, 2000, 2000, true, 0, -5, 0, 5 + 100)]           // exactly 2: still that rule
    [InlineData(1000, 1800, 1800, true, 0, -3.6f, 0, 3.6f + 100)]     // 1.8: 4 per unit of ratio
    [InlineData(1000, 1500, 1500, true, 5, -15, -5, 15 + 80)]         // exactly 1.5: a tablet, its own banner
    [InlineData(1536, 2048, 2048, false, 5, -15, -5, 15)]             // no banner room asked for
    [InlineData(2340, 1080, 2220, true, -65, 0, 65, 100)]             // landscape: the insets go to the sides
    public void TheInsetsFollowTheScreensShapeAndLeaveTheBannerRoomAtTheBottom(int width, int height, int safeLong, bool banner,
        float maxX, float maxY, float minX, float minY)
    {
        using var host = HeadlessHost.Start(new HostOptions { ScreenWidth = width, ScreenHeight = height });
        // The safe area is shortened along the longer side: from the height in portrait, from the
        // width in landscape.
        host.Engine.Screen.SafeArea = width < height ? (0, 0, width, safeLong) : (0, 0, safeLong, height);
        var go = new GameObject(host.Engine, "Main");
        go.Transform.SetParent(host.Engine.Find("Canvas")!.Transform, keepWorld: false);
        var rect = go.AddComponent<RectTransform>().Stretch();
        var safe = go.AddComponent<AdjustRectTransformForSafeArea>();
        safe.adjustForBannerAd = banner;
        // Only the tablet rows use this banner height; the others expect the component's default
        // of 100.
        safe.bannerHeightTable = 80;
        // The expected offsets are half of the inset plus its addition: (120 + 10) / 2 = 65 on the
        // first screen, 1.8 × 4 / 2 = 3.6 on the third and 30 / 2 = 15 on a tablet. The banner is
        // then added to the bottom alone, so a tablet with a banner gets 15 + 80 = 95 there.
        safe.addWidthScreenRatioLarge2 = safe.addHeightcreenRatioLarge2 = 10;
        safe.addWidthScreenNormal = safe.addHeightScreenNormal = 4;
        safe.addWidthScreenRatioTablet = safe.addHeightcreenRatioTablet = 30;
        safe.addOffSetMaxTablet = new Vector2(5, -5);
        safe.addOffSetMinTablet = new Vector2(-5, 5);
        host.Step();

        Assert.Equal(Math.Max(width, height) - safeLong, safe.widthScreenSafe);
        // Both fields hold the same number, the pixels lost along the longer side, whichever way
        // the screen is turned.
        Assert.Equal(safe.widthScreenSafe, safe.heightScreenSafe);
        Assert.Equal(maxX, rect.OffsetMax.X, 3);
        Assert.Equal(maxY, rect.OffsetMax.Y, 3);
        Assert.Equal(minX, rect.OffsetMin.X, 3);
        Assert.Equal(minY, rect.OffsetMin.Y, 3);

        // Applied every frame: whatever moved the rectangle is put right at the next one.
        rect.Stretch();
        host.Step();
        Assert.Equal(minY, rect.OffsetMin.Y, 3);
    }

    /// <summary>
    /// The boards have two rows more than their choice is named for: the 8x8 choice gives 8 by 10
    /// cells, the other 10 by 12.
    /// </summary>
    [Theory]
    [InlineData(true, 8, 10)]
    [InlineData(false, 10, 12)]
    public void TheBoostersReadTheCellsOfTheChosenBoardRowByRow(bool board8x8, int width, int height)
    {
        using var host = HeadlessHost.Start();
        host.Step();
        // The board must be chosen before Start is clicked, and the short advance lets play begin
        // before the boosters are read.
        Assert.True(host.Click(board8x8 ? ScreenNames.Board8x8Choice : ScreenNames.Board10x10Choice));
        Assert.True(host.Click(ScreenNames.Start));
        host.Advance(0.2);
        var boosters = BoosterController.instance!;
        var board = boosters.GetCurrentBoard!;
        Assert.Same(board8x8 ? boosters.board8x10 : boosters.board10x12, board);
        Assert.Equal((width, height), (board.width, board.height));
        Assert.Equal(width * height, board.GetBlocks.Count);
        // The two marker positions lie one unit from the origin, so a cell's position equals its
        // column and row.
        Assert.Equal(new Vector3(1, 0, 0), board.nextBlockWidth!.Position);
        Assert.Equal(new Vector3(0, 1, 0), board.nextBlockHeight!.Position);
        Assert.Equal(height, boosters.gridInGame.Count);
        for (var y = 0; y < height; y++)
        {
            Assert.Equal(width, boosters.gridInGame[y].gridList.Count);
            for (var x = 0; x < width; x++)
            {
                // Rows come first and columns second: gridInGame[2].gridList[5] is the cell at (5,
                // 2, 0). Swapping the two would mirror the board.
                Assert.Equal(new Vector3(x, y, 0), boosters.gridInGame[y].gridList[x]!.Position);
            }
        }
        // The width is read from the type and not from an instance, so it has to follow the board
        // chosen for this game.
        Assert.Equal(width, PlayingController.gridWidth);
    }
}

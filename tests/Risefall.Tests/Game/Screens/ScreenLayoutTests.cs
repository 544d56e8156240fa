/*
 * Runs the game in a headless host at many screen sizes and checks where its parts land and what
 * survives a change of size. The first two tests size the host from GameArea.Fit before it starts,
 * then compare screen rectangles with the board, the banner's strip and the screen's edges. The
 * others lay out a small board through PlayHarness, begin a drag, a keyboard focus or a pause,
 * change the screen, language or text size, and step the host before they look again. Screen
 * positions are pixels, with Y growing upward from the bottom edge.
 */
using System.Numerics;
using Risefall.Content.Screens;
using Risefall.Desktop;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Tests.Game.Play;

namespace Risefall.Tests.Game.Screens;

public sealed class ScreenLayoutTests
{
    /// <summary>
    /// Object names, looked up as plain strings in the running scene. A renamed object makes the
    /// lookup in Rect fail rather than drop out of the check.
    /// </summary>
    private static readonly string[] RightColumn = { "ScoreBox", "BestBox", ScreenNames.Pause, ScreenNames.Replay, ScreenNames.Home };
    private static readonly string[] LeftColumn = { "BoosterOneBlockSelected", "BoosterOneRowSelected", "BoosterMoveSelected", "BoosterOneBlockPill", "BoosterOneRowPill", "BoosterMovePill" };

    /// <summary>
    /// Finds the object even while it is inactive, so a hidden selection mark is measured like a
    /// visible one.
    /// </summary>
    private static UiRect Rect(HeadlessHost host, string name) =>
        host.Engine.Ui.ScreenRect(host.Engine.FindIncludingInactive(name)!.GetComponent<RectTransform>()!);

    /// <summary>
    /// Pairs nine window sizes with both boards, 18 cases in all. They run from 801x800, barely
    /// wider than tall, to 3000x1000, three times as wide as tall, and down to 320x180.
    /// </summary>
    public static TheoryData<int, int, bool> LandscapeWindows()
    {
        var data = new TheoryData<int, int, bool>();
        foreach (var (w, h) in new[] { (1280, 720), (1280, 800), (1920, 1080), (2560, 1080), (801, 800), (1000, 900), (1024, 768), (3000, 1000), (320, 180) })
        {
            data.Add(w, h, true);
            data.Add(w, h, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LandscapeWindows))]
    public void OnAWideScreenTheBoardTakesTheHeightBetweenAColumnOfBoostersAndAColumnOfScores(int windowWidth, int windowHeight, bool board8x8)
    {
        // The host gets the fitted area, not the window, so the checks below measure against
        // area.Width and area.Height.
        var area = GameArea.Fit(windowWidth, windowHeight);
        using var host = HeadlessHost.Start(new HostOptions { ScreenWidth = area.Width, ScreenHeight = area.Height });
        host.Step();
        // The board must be chosen before Start, because gridWidth and gridHeight are read below
        // as the size of the running game.
        Assert.True(host.Click(board8x8 ? ScreenNames.Board8x8Choice : ScreenNames.Board10x10Choice));
        Assert.True(host.Click(ScreenNames.Start));
        host.Step();
        Assert.True(ScreenLayout.instance!.isLandscape);

        var camera = host.Engine.MainCamera!;
        // Block positions are whole numbers, so on an 8-wide board the columns run from 0 to 7.
        // The corners -0.9 and 8 - 0.1 = 7.9 stand equally far, 0.9, outside the first and last of
        // them. The -2.3 reaches below row 0 to take in the waiting row.
        var bottomLeft = camera.WorldToScreenPoint(new Vector3(-0.9f, -2.3f, 0));
        var topRight = camera.WorldToScreenPoint(new Vector3(PlayingController.gridWidth - 0.1f, PlayingController.gridHeight - 0.1f, 0));
        var scale = host.Engine.Find("Canvas")!.GetComponent<Canvas>()!.ScaleFactor;
        // BannerRoom is in canvas units; the canvas's scale factor turns it into the pixels that
        // WorldToScreenPoint and ScreenRect use.
        var banner = PlayHud.BannerRoom * scale;
        // The board's frame and its waiting row stand over the banner's room and under the top edge.
        Assert.InRange(bottomLeft.Y, banner, area.Height);
        Assert.InRange(topRight.Y, banner, area.Height);
        // It takes the height, unless the screen is too narrow for the columns beside it.
        if (area.Width >= 1.6f * area.Height)
        {
            // Checked only from a ratio of 1.6 up: an area of 1280x720 qualifies, since 1.6 * 720
            // = 1152, while 1024x768 does not, since 1.6 * 768 = 1228.8. Narrower areas may shrink
            // the board to leave room for the columns.
            Assert.True(topRight.Y - bottomLeft.Y > 0.9f * (area.Height - banner), $"the board is {topRight.Y - bottomLeft.Y} of {area.Height - banner} pixels tall");
        }
        foreach (var name in LeftColumn)
        {
            var r = Rect(host, name);
            // Touching the board's edge is allowed, overlapping it or leaving the screen is not.
            // The message carries both numbers, as one theory case covers many names.
            Assert.True(r.Max.X <= bottomLeft.X && r.Min.X >= 0, $"{name} at {r} is not left of the board at {bottomLeft.X}");
            Assert.InRange(r.Min.Y, banner, area.Height);
            Assert.InRange(r.Max.Y, banner, area.Height);
        }
        foreach (var name in RightColumn)
        {
            var r = Rect(host, name);
            Assert.True(r.Min.X >= topRight.X && r.Max.X <= area.Width, $"{name} at {r} is not right of the board at {topRight.X}");
            Assert.InRange(r.Min.Y, banner, area.Height);
            Assert.InRange(r.Max.Y, banner, area.Height);
        }
        // The backdrop covers the whole view.
        var backdrop = host.Engine.Find(Risefall.Content.GameScene.BackgroundName)!;
        // DrawSize is in world units and centred on the object, so half its width to either side
        // gives the edges, which the camera then maps to pixels.
        var size = backdrop.GetComponent<SpriteRenderer>()!.DrawSize!.Value;
        Assert.True(camera.WorldToScreenPoint(backdrop.Transform.Position - new Vector3(size.X / 2, 0, 0)).X <= 0);
        Assert.True(camera.WorldToScreenPoint(backdrop.Transform.Position + new Vector3(size.X / 2, 0, 0)).X >= area.Width);
        // A column can be in place and still not take input, so the test ends by clicking a button
        // in it.
        Assert.True(host.Click(ScreenNames.Pause));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(2560, 1080)]
    [InlineData(801, 800)]
    [InlineData(540, 960)]
    [InlineData(400, 1100)]
    public void EveryPopupTheMenuAndTheLeaderboardsFitTheScreenInEitherLayout(int windowWidth, int windowHeight)
    {
        var area = GameArea.Fit(windowWidth, windowHeight);
        using var host = HeadlessHost.Start(new HostOptions { ScreenWidth = area.Width, ScreenHeight = area.Height });
        host.Step();
        // The popups hang on a canvas of their own, so the banner's height is scaled by that
        // canvas's factor and not by the one the play screen uses.
        var banner = PlayHud.BannerRoom * host.Engine.Find("PopupCanvas")!.GetComponent<Canvas>()!.ScaleFactor;
        foreach (var name in new[] { ScreenNames.MainMenu, ScreenNames.PausePopup, ScreenNames.GameOverPopup, ScreenNames.SecondChancePopup,
            ScreenNames.NewGamePopup, ScreenNames.HowToPlayPopup, ScreenNames.LeaderboardScreen, ScreenNames.SettingsScreen, ScreenNames.ControlsScreen })
        {
            // The screens are measured without being opened, so the lookups here include inactive
            // objects.
            var root = host.Engine.FindIncludingInactive(name)!;
            // A card's panel stands clear of the banner along the bottom.
            foreach (var panel in root.GetComponentsInChildren<Image>(includeInactive: true).Where(i => i.GameObject.Name.EndsWith("Panel", StringComparison.Ordinal)))
            {
                var r = host.Engine.Ui.ScreenRect(panel.GameObject.GetComponent<RectTransform>()!);
                // One pixel of slack, here and in the check below, absorbs rounding in the scaled
                // rectangles.
                Assert.True(r.Min.Y >= banner - 1, $"{panel.GameObject.Name} reaches {r.Min.Y}, into the banner's {banner} px");
            }
            foreach (var image in root.GetComponentsInChildren<Image>(includeInactive: true))
            {
                var r = host.Engine.Ui.ScreenRect(image.GameObject.GetComponent<RectTransform>()!);
                Assert.True(r.Min.X >= -1 && r.Min.Y >= -1 && r.Max.X <= area.Width + 1 && r.Max.Y <= area.Height + 1,
                    $"{image.GameObject.Name} of {name} at {r} is off the {area.Width}x{area.Height} screen");
            }
        }
    }

    [Theory]
    [InlineData(1024, 1280, 1280, 720)]
    [InlineData(1280, 720, 1024, 1280)]
    public void AResizeAcrossTheLayoutsMidDragKeepsTheHeldBlockAndItLandsWhereItIsLetGo(int fromWidth, int fromHeight, int toWidth, int toHeight)
    {
        using var h = PlayHarness.Create();
        h.Engine.Screen.Width = fromWidth;
        h.Engine.Screen.Height = fromHeight;
        // The starting size has to be laid out by a frame first, or the later resize would not
        // cross from one layout to the other.
        h.Host.Step();
        // Rows are written top down, so the last string is row 0. A fills columns 2 to 4 and B
        // columns 6 and 7, which leaves column 5 as the free cell A can move into.
        var blocks = h.LayOut(new[] { "........", "..AAA.BB" });
        var a = blocks['A'];
        // The pointer is given in board coordinates: (2, 0) is A's leftmost cell.
        h.Host.Pointer.Press(2, 0);
        h.Host.Step();
        Assert.Same(a.GameObject, h.Play.selectedBlock);
        var wasLandscape = ScreenLayout.instance!.isLandscape;

        h.Engine.Screen.Width = toWidth;
        h.Engine.Screen.Height = toHeight;
        h.Host.Step();
        // Guards the test itself: if both sizes gave the same layout, the drag would survive
        // without having been tried.
        Assert.NotEqual(wasLandscape, ScreenLayout.instance.isLandscape);
        Assert.True(h.Play.blockDrag);
        Assert.Same(a.GameObject, h.Play.selectedBlock);
        // The pointer is where it was on the screen; the next move, through the new camera, carries the block.
        h.Host.Pointer.MoveTo(3, 0);
        h.Host.Step();
        h.Host.Pointer.Release();
        h.Host.Step();
        Assert.False(h.Play.blockDrag);
        // The block was held at its left cell, column 2, and let go at column 3, so its position,
        // which is that of its left cell, moves by exactly one.
        Assert.Equal(new Vector3(3, 0, 0), a.Transform.Position);
    }

    [Fact]
    public void AChangeOfLanguageAndOfTextSizeMidDragKeepsTheHeldBlockAndItLandsWhereItIsLetGo()
    {
        using var h = PlayHarness.Create();
        var a = h.LayOut(new[] { "........", "..AAA.BB" })['A'];
        h.Host.Pointer.Press(2, 0);
        h.Host.Step();
        // Both setters report whether the value was taken. Asserting it makes sure the drag really
        // went through a change of language and of text size.
        Assert.True(Language.Set(h.Engine, System.Globalization.CultureInfo.GetCultureInfo("ja")));
        Assert.True(TextSize.Set(h.Engine, 150));
        h.Host.Step();
        Assert.Same(a.GameObject, h.Play.selectedBlock);
        h.Host.Pointer.MoveTo(3, 0);
        h.Host.Step();
        h.Host.Pointer.Release();
        h.Host.Step();
        Assert.Equal(new Vector3(3, 0, 0), a.Transform.Position);
        // The booster's count must still read the same once the texts have been rebuilt in the new
        // language and size.
        Assert.Equal("×1", h.Host.Text("BoosterOneBlockCount"));
    }

    [Fact]
    public void AResizeAcrossTheLayoutsKeepsTheKeyboardFocusAndTheFocusedBlockSlidesOnFromIt()
    {
        using var h = PlayHarness.Create();
        var blocks = h.LayOut(new[] { "........", "..AAA.BB" });
        // The test does not assume which block the first press focuses; it remembers the one it
        // got.
        h.Host.TapKey(Key.Down);
        var focused = KeyboardPlay.instance!.Focused;
        Assert.NotNull(focused);

        h.Engine.Screen.Width = 1920;
        h.Engine.Screen.Height = 1080;
        h.Host.Step(3);
        Assert.True(ScreenLayout.instance!.isLandscape);
        Assert.Same(focused, KeyboardPlay.instance.Focused);
        var before = focused!.Transform.Position.X;
        // Picks the direction that has room: A can go right into column 5, while B already ends at
        // the last column, 7, and can only go left into it.
        h.Host.TapKey(focused == blocks['A'] ? Key.Right : Key.Left);
        // Enter lets the block go, so the position compared below is where it was dropped.
        h.Host.TapKey(Key.Enter);
        h.Host.Step();
        Assert.NotEqual(before, focused.Transform.Position.X);
    }

    [Fact]
    public void AResizeAcrossTheLayoutsUnderThePausePopupKeepsItOpenAndTheGameFrozen()
    {
        using var h = PlayHarness.Create();
        h.LayOut(new[] { "........", "..AAA.BB" });
        // The board as text, compared again after resuming to show that no resize moved a block or
        // let a row rise.
        var before = h.Host.Board.ToText();
        Assert.True(h.Host.Click(ScreenNames.Pause));
        h.Host.Step(60);
        Assert.Equal(0, h.Host.Clock.TimeScale);

        // Two wide sizes and then a tall one, so the last step crosses the layouts with the popup
        // still open.
        foreach (var (w, hgt) in new[] { (1280, 720), (2560, 1080), (540, 960) })
        {
            h.Engine.Screen.Width = w;
            h.Engine.Screen.Height = hgt;
            h.Host.Step(5);
            Assert.True(h.Engine.FindIncludingInactive(ScreenNames.PausePopup)!.ActiveInHierarchy);
            Assert.Equal(0, h.Host.Clock.TimeScale);
            // The popup's panel stays whole on the screen.
            var panel = h.Engine.Ui.ScreenRect(h.Engine.Find(ScreenNames.Resume)!.GetComponent<RectTransform>()!);
            // With the popup's object active, the Resume control must also lie wholly on the new
            // screen, or the player could not leave the pause.
            Assert.True(panel.Min.X >= 0 && panel.Max.X <= w && panel.Min.Y >= 0 && panel.Max.Y <= hgt, $"{panel} off a {w}x{hgt} screen");
        }
        Assert.True(h.Host.Click(ScreenNames.Resume));
        // Gives the popup time to close before the clock is expected to run at full speed again.
        h.Host.Step(60);
        Assert.Equal(1, h.Host.Clock.TimeScale);
        Assert.Equal(before, h.Host.Board.ToText());
    }
}

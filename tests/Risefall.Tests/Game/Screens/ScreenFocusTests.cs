/*
 * Drives the screens and a whole game through FocusDriver, which sends actions as a keyboard or as
 * a pad, and checks where the focus lands and what a press does. Open brings up a named screen
 * from a fresh launch using ordinary clicks, so the focus is first shown by the test's own first
 * key. Move plays one turn by focusing a block, sliding it and dropping it, and the whole-game
 * test repeats it until the session reports the end. The focus and the board choice are read from
 * static members, so each test works with one open session.
 */
using Risefall.Content.Screens;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Tests.Game.Screens;

/// <summary>Every screen without a mouse: the focus reaches every control by the arrows alone, with a ring
/// on it, and a whole game is played from the menu to game over and back by keys alone or by a pad alone.</summary>
public sealed class ScreenFocusTests
{
    /// <summary>
    /// A screen added here needs a case in Open as well, unless it is already showing at launch as
    /// the main menu is.
    /// </summary>
    public static TheoryData<string> Screens() =>
    [
        ScreenNames.MainMenu, ScreenNames.HowToPlayPopup, ScreenNames.NewGamePopup, ScreenNames.PausePopup,
        ScreenNames.GameOverPopup, ScreenNames.SecondChancePopup, ScreenNames.SettingsScreen, ScreenNames.ControlsScreen,
        ScreenNames.LeaderboardScreen,
    ];

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryControlOfEveryScreenIsReachedByTheArrowsAloneWithTheRingOnIt(string screen)
    {
        using var s = GameSession.Open(backend: screen == ScreenNames.LeaderboardScreen);
        Open(s, screen);
        Assert.True(s.Shown(screen), screen + " did not open");
        var keys = new FocusDriver(s.Host, pad: false);

        // The first key shows the focus on the screen, and only shows it.
        var before = keys.Pressable();
        keys.Press(GameAction.Down);
        var focus = FocusDriver.Focus;
        Assert.True(focus.Shown);
        Assert.Contains(focus.Focused!, before);
        var ring = s.Host.Engine.FindIncludingInactive("ScreenFocusRing")!;
        Assert.True(ring.ActiveInHierarchy);
        // The ring is parented to the focused control, so its parent tells which control it marks.
        Assert.Same(focus.Focused!.Transform, ring.Transform.Parent);

        var pressable = keys.Pressable();
        Assert.NotEmpty(pressable);
        var start = focus.Focused!;
        // The arrows' links are followed from the control that has the focus now, so a control
        // that can be left but not entered counts as missed.
        var reached = FocusDriver.Reached(keys.Graph(), start);
        var missed = pressable.Where(b => !reached.Contains(b)).Select(b => b.GameObject.Name).ToList();
        Assert.True(missed.Count == 0, $"not reached on {screen} from {start.GameObject.Name}: {string.Join(", ", missed)}");
        // Tab goes round them all in reading order.
        focus.FocusOn(start);
        var tabbed = new HashSet<Button>();
        // As many presses as there are controls can fill the set only if no control comes up
        // twice. With four controls, the first three presses visit the others and the fourth
        // returns to the start.
        for (var i = 0; i < pressable.Count; i++)
        {
            keys.Press(GameAction.Next);
            tabbed.Add(focus.Focused!);
        }
        Assert.Equal(pressable.ToHashSet(), tabbed);
    }

    /// <summary>Down walks a card's list top to bottom, a switch at the right of its label included.</summary>
    [Theory]
    [InlineData(ScreenNames.SettingsScreen, new[] { ScreenNames.SoundVolume, ScreenNames.MusicVolume, ScreenNames.FullscreenSwitch, ScreenNames.ReducedMotionSwitch, ScreenNames.LanguageSwitch, ScreenNames.TextSizeSwitch, ScreenNames.ControlsOpen, ScreenNames.SettingsClose })]
    [InlineData(ScreenNames.PausePopup, new[] { ScreenNames.Resume, ScreenNames.PauseRestart, ScreenNames.PauseHome, ScreenNames.PauseSettings })]
    public void DownWalksACardInItsOrder(string screen, string[] order)
    {
        using var s = GameSession.Open();
        Open(s, screen);
        var keys = new FocusDriver(s.Host, pad: false);
        keys.Press(GameAction.Down);
        // The first Down only showed the focus, so the list begins with the control it appeared on
        // and the loop starts at 1: four pause controls take one showing press and three moves.
        var walked = new List<string> { FocusDriver.Focus.Focused!.GameObject.Name };
        for (var i = 1; i < order.Length; i++)
        {
            keys.Press(GameAction.Down);
            walked.Add(FocusDriver.Focus.Focused!.GameObject.Name);
        }
        Assert.Equal(order, walked);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWholeGameFromTheMenuToGameOverAndBackIsPlayedByKeysAloneOrByAPadAlone(bool pad)
    {
        using var s = GameSession.Open(seed: 3);
        var d = new FocusDriver(s.Host, pad);
        d.PressControl(ScreenNames.Board10x10Choice);
        Assert.False(PopupController.isBoard8x8);
        d.PressControl(ScreenNames.Start);
        Assert.False(s.Shown(ScreenNames.MainMenu));
        s.WaitForRest();

        d.Press(GameAction.Pause);
        Assert.True(s.Shown(ScreenNames.PausePopup));
        d.PressControl(ScreenNames.Resume);
        Assert.False(s.Shown(ScreenNames.PausePopup));

        var moves = 0;
        // Each round waits for rest or for the end, since the last move's turn can finish the
        // game. The end is checked again before moving, because no block need be movable by then.
        while (!s.Ended)
        {
            Assert.True(s.Host.StepUntil(() => s.AtRest || s.Ended, 30), "the turn never ended");
            if (s.Ended)
            {
                break;
            }
            Assert.True(Move(s.Host, d), "no block could be moved");
            // The limit turns a game that never ends into a failure instead of an endless loop.
            Assert.True(++moves < 400, "the game did not end");
        }
        Assert.True(moves > 3);
        Assert.True(s.Host.StepUntil(() => s.Shown(ScreenNames.GameOverPopup), 5));
        d.PressControl(ScreenNames.GameOverHome);
        Assert.True(s.Host.StepUntil(() => s.Shown(ScreenNames.MainMenu), 2));
        Assert.Equal(pad ? InputDevice.Pad : InputDevice.Keyboard, s.Host.Engine.Input.LastDevice);
    }

    [Fact]
    public void BOnAPadClosesTheSettingsButNeverQuitsWhileEscapeOnTheMenuDoes()
    {
        using var s = GameSession.Open();
        var pad = new FocusDriver(s.Host, pad: true);
        pad.PressControl(ScreenNames.MenuSettings);
        Assert.True(s.Shown(ScreenNames.SettingsScreen));
        pad.Press(GameAction.Back);
        Assert.False(s.Shown(ScreenNames.SettingsScreen));
        // The focus is back on the gear it left.
        Assert.Equal(ScreenNames.MenuSettings, FocusDriver.Focus.Focused?.GameObject.Name);
        // This second Back is pressed on the bare menu, where B must do nothing. The quit flag is
        // checked before Escape is sent, so a quit caused by the pad cannot be mistaken for
        // Escape's.
        pad.Press(GameAction.Back);
        Assert.False(s.Host.Engine.App.QuitCalled);
        s.Host.ReleaseKey(Key.Escape);
        s.Host.Step();
        Assert.True(s.Host.Engine.App.QuitCalled);
    }

    [Fact]
    public void SpaceAndEnterPressTheFocusedControlOnceTheFocusShows()
    {
        using var s = GameSession.Open();
        var keys = new FocusDriver(s.Host, pad: false);
        keys.Press(GameAction.Down);
        Assert.Equal(ScreenNames.Start, FocusDriver.Focus.Focused!.GameObject.Name);
        // The first Down showed the focus on the start control; this one moves it to the sound
        // switch, so a press from here must toggle the sound and not start a game.
        keys.Press(GameAction.Down);
        s.Host.TapKey(Key.Space);
        // The focused switch, not the start that Space gives without a focus.
        Assert.Equal(0f, DataInGame.IsSoundSave);
        Assert.True(s.Shown(ScreenNames.MainMenu));
        // Space took the saved sound from 1 to 0 and Enter takes it back to 1, so each key is seen
        // to press exactly once.
        s.Host.TapKey(Key.Enter);
        Assert.Equal(1f, DataInGame.IsSoundSave);
        Assert.True(s.Shown(ScreenNames.MainMenu));
    }

    [Fact]
    public void APadUnpluggedDuringPlayPausesTheGameAndNowhereElse()
    {
        using var s = GameSession.Open();
        s.Host.UnplugPad();
        Assert.True(s.Shown(ScreenNames.MainMenu));
        s.StartFromMenu(true);
        s.Host.UnplugPad();
        Assert.True(s.Shown(ScreenNames.PausePopup));
        Assert.True(s.Play.pauseGame);
        // Unplugging again while paused must leave the popup open, not toggle it closed.
        s.Host.UnplugPad();
        Assert.True(s.Shown(ScreenNames.PausePopup));
    }

    // Tab (or Y) to the first block that can slide, slide it as far as it goes one way, drop it.
    private static bool Move(HeadlessHost host, FocusDriver d)
    {
        d.Press(GameAction.Next);
        // The bound stops the search when no block can slide; the caller then fails with its own
        // message.
        for (var i = 0; i < 80; i++)
        {
            // The two calls give the furthest column to the right and to the left, and they are
            // equal when the block is hemmed in on both sides.
            if (KeyboardPlay.instance!.Focused is { } b && b.PointCanMoveInLine(true) != b.PointCanMoveInLine(false))
            {
                // Right is preferred when there is room. A block at column 2 with limits 2 and 5
                // goes right; with limits 0 and 2 the right limit is its own column, so it goes
                // left.
                var right = b.PointCanMoveInLine(true) > b.GetIntPositionX;
                var x = b.Transform.Position.X;
                d.Press(right ? GameAction.Right : GameAction.Left);
                d.Press(GameAction.Confirm);
                // Guards against a turn that was confirmed without the block having changed
                // column, which would let the game loop count moves that never happened.
                Assert.NotEqual(x, b.Transform.Position.X);
                return true;
            }
            d.Press(GameAction.Next);
        }
        return false;
    }

    /// <summary>
    /// Brings the session from the launch menu to the named screen. The main menu has no case
    /// because it is already up; it only gets the closing step.
    /// </summary>
    private static void Open(GameSession s, string screen)
    {
        switch (screen)
        {
            case ScreenNames.HowToPlayPopup:
                s.Click(ScreenNames.HowToPlay);
                break;
            case ScreenNames.NewGamePopup:
                s.StartFromMenu(true);
                // The keeper writes the save in the frame after the board comes to rest.
                s.Host.Step();
                s.Click(ScreenNames.Home);
                // The start control takes no click for 0.2 seconds after going home. Once it does,
                // the saved game makes it ask before beginning a new one.
                s.Host.Advance(0.3);
                s.Click(ScreenNames.Start);
                break;
            case ScreenNames.PausePopup:
                s.StartFromMenu(true);
                s.Click(ScreenNames.Pause);
                // Forty frames are two thirds of a second, past the half second after which a
                // pause stops the clock, so the focus is tested with time standing still.
                s.Host.Step(40);
                break;
            case ScreenNames.GameOverPopup:
                s.StartFromMenu(true);
                s.PlayUntilGameOver();
                Assert.True(s.Host.StepUntil(() => s.Shown(ScreenNames.GameOverPopup), 5));
                break;
            case ScreenNames.SecondChancePopup:
                // The rewarded ad must be loaded before the game ends, as the offer depends on it.
                s.Host.Ads.SetLoaded(AdFormat.Rewarded, true);
                s.StartFromMenu(true);
                s.PlayUntilGameOver();
                break;
            case ScreenNames.SettingsScreen:
                // The settings are opened from the pause here, not from the menu, so they too are
                // walked with the clock stopped.
                s.StartFromMenu(true);
                s.Click(ScreenNames.Pause);
                s.Host.Step(40);
                s.Click(ScreenNames.PauseSettings);
                break;
            case ScreenNames.ControlsScreen:
                s.Click(ScreenNames.MenuSettings);
                s.Click(ScreenNames.ControlsOpen);
                break;
            case ScreenNames.LeaderboardScreen:
                s.Click(ScreenNames.Leaderboards);
                break;
        }
        s.Host.Step();
    }
}

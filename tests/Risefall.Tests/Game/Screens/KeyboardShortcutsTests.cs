/*
 * Drives headless sessions by key taps and checks what the screens, the clock and the stored
 * settings show afterwards. Each test opens its own GameSession, which is disposed when the test
 * returns, and sends its keys through s.Host.TapKey. The longest test leaves the menu with Enter
 * and then repeats MoveByKeys from one rest to the next until the game ends, so a move is tried
 * only once the turn before it has settled.
 */
using Risefall.Content.Screens;
using Risefall.Game.Blocks;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Tests.Game.Screens;

public sealed class KeyboardShortcutsTests
{
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void EnterOrSpaceStartsFromTheMainMenu(Key key)
    {
        using var s = GameSession.Open();
        s.Host.TapKey(key);
        Assert.False(s.Shown(ScreenNames.MainMenu));
        s.WaitForRest();
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.P)]
    public void SpaceOrPPausesAndResumes(Key key)
    {
        using var s = GameSession.Open();
        s.StartFromMenu(true);
        s.Host.TapKey(key);
        Assert.True(s.Shown(ScreenNames.PausePopup));
        Assert.True(s.Play.pauseGame);
        // The clock stops half a second after the popup opens, which is 30 steps of 1/60 s, so 40
        // steps pass that moment.
        s.Host.Step(40);
        Assert.Equal(0, s.Host.Clock.TimeScale);

        s.Host.TapKey(key);
        Assert.False(s.Shown(ScreenNames.PausePopup));
        Assert.False(s.Play.pauseGame);
        Assert.Equal(1, s.Host.Clock.TimeScale);
    }

    [Fact]
    public void MMutesBothSwitchesThroughTheStoredSettingsAndBringsBothBack()
    {
        using var s = GameSession.Open();
        s.Click(ScreenNames.MenuMusic);
        Assert.Equal(0f, DataInGame.IsMusicSave);

        // One switch still on: M turns everything off.
        s.Host.TapKey(Key.M);
        Assert.Equal((0f, 0f), (DataInGame.IsSoundSave, DataInGame.IsMusicSave));
        // The fallback of 1 is the opposite of the expected 0, so a setting that was never stored
        // fails here.
        Assert.Equal(0f, s.Host.Settings.GetFloat("IsSoundSave", 1));
        Assert.Equal(0f, s.Host.Settings.GetFloat("IsMusicSave", 1));
        Assert.All(ScreenHost.SoundIcons, n => Assert.Equal(ScreenArt.SoundOff.Name, s.Host.Icon(n)));

        s.Host.TapKey(Key.M);
        Assert.Equal((1f, 1f), (DataInGame.IsSoundSave, DataInGame.IsMusicSave));
        Assert.Equal(1f, s.Host.Settings.GetFloat("IsMusicSave", 0));
        Assert.All(ScreenHost.MusicIcons, n => Assert.Equal(ScreenArt.MusicOn.Name, s.Host.Icon(n)));
    }

    [Fact]
    public void AWholeGameIsPlayedWithKeysOnlyAndEnterPlaysAgain()
    {
        using var s = GameSession.Open(seed: 3);
        s.Host.TapKey(Key.Enter);
        var moves = 0;
        while (!s.Ended)
        {
            Assert.True(s.Host.StepUntil(() => s.AtRest || s.OfferShown || s.Ended, 30), "the turn never ended");
            if (s.Ended)
            {
                break;
            }
            // This loop never answers an offer, so one would leave it trying moves under a popup.
            Assert.False(s.OfferShown);
            Assert.True(MoveByKeys(s.Host), "no block could be moved by keys");
            Assert.True(++moves < 400, "the game did not end");
        }
        Assert.True(moves > 3);
        Assert.True(s.Host.StepUntil(() => s.Shown(ScreenNames.GameOverPopup), 5));
        s.Host.TapKey(Key.Space);
        Assert.False(s.Shown(ScreenNames.GameOverPopup));
        s.WaitForRest();
    }

    // Tab to the first block that can slide, slide it as far right (or left) as it goes, drop it.
    private static bool MoveByKeys(HeadlessHost host)
    {
        var keys = KeyboardPlay.instance!;
        host.TapKey(Key.Tab);
        for (var i = 0; i < 80; i++)
        {
            // The two calls give the furthest columns to the right and to the left; equal ends
            // mean the block has no room.
            if (keys.Focused is { } b && b.PointCanMoveInLine(true) != b.PointCanMoveInLine(false))
            {
                // A block at column 2 with ends 5 and 2 goes right; with ends 2 and 0 it goes
                // left.
                var right = b.PointCanMoveInLine(true) > b.GetIntPositionX;
                var x = b.Transform.Position.X;
                host.TapKey(right ? Key.Right : Key.Left);
                host.TapKey(Key.Enter);
                Assert.NotEqual(x, b.Transform.Position.X);
                Assert.Equal(GameState.WATING, PlayingController.instance!.currentGameState);
                return true;
            }
            host.TapKey(Key.Tab);
        }
        return false;
    }
}

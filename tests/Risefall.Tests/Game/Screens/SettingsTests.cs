/*
 * Plays through the settings and controls screens and checks three things about a choice: that it
 * takes effect at once, that it is written to the data folder, and that the next launch reads it
 * back. Tests of the last kind open a GameSession on a folder, dispose it, and open a second one
 * on the same folder. Input comes as keys, pad buttons, pointer moves or clicks, because the texts
 * and badges shown depend on which the player used last. Controls.instance and DataInGame are
 * static, and are read for the session now open.
 */
using Risefall.Content.Art;
using Risefall.Content.Screens;
using Risefall.Content.Sounds;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Tests.Game.Screens;

/// <summary>The settings and controls screens, driven by keys through the focus: volumes heard at their level
/// and stored, a key binding refused or stored and used after a new launch, damaged values read as defaults.</summary>
public sealed class SettingsTests
{
    /// <summary>
    /// Needs the main menu in front, as it reaches the settings button by moving the focus there.
    /// </summary>
    private static void OpenSettings(GameSession s, FocusDriver keys)
    {
        keys.PressControl(ScreenNames.MenuSettings);
        Assert.True(s.Shown(ScreenNames.SettingsScreen));
    }

    [Fact]
    public void TheVolumeSlidersAreHeardAtTheirLevelStoredAndBroughtBackByM()
    {
        // Both sessions share this folder. The first is disposed before the second opens, which is
        // what makes it a new launch.
        var folder = ScreenHost.NewDataFolder();
        using (var s = GameSession.Open(folder))
        {
            var keys = new FocusDriver(s.Host, pad: false);
            OpenSettings(s, keys);
            // The focus went to the new screen's first control.
            Assert.Equal(ScreenNames.SoundVolume, FocusDriver.Focus.Focused!.GameObject.Name);
            // The volume starts at 1 and a press takes off 0.1, so three presses leave 0.7.
            for (var i = 0; i < 3; i++)
            {
                keys.Press(GameAction.Left);
            }
            Assert.Equal(0.7f, DataInGame.IsSoundSave, 3);
            // The fallback of -1 is no possible volume, so a key that was never written fails
            // here.
            Assert.Equal(0.7f, s.Host.Settings.GetFloat(DataInGame.KeyIsSoundSave, -1), 3);
            Assert.Equal("70 %", s.Host.Text(ScreenNames.SoundVolume + "Percent"));
            // Down moves the focus to the music slider, where six presses take 1 to 0.4.
            keys.Press(GameAction.Down);
            for (var i = 0; i < 6; i++)
            {
                keys.Press(GameAction.Left);
            }
            Assert.Equal(0.4f, ScreenHost.Sound.BGM!.Volume, 3);

            // A button's click is heard at the sound volume.
            s.Host.Audio.Clear();
            keys.PressControl(ScreenNames.FullscreenSwitch);
            // The log was emptied just before the press, so the click found here is the switch's.
            // Volumes are compared with a tolerance because they come from repeated float steps.
            Assert.Contains(s.Host.Audio.Log, p => p.Name == GameSounds.ButtonName && Math.Abs(p.Volume - 0.7f) < 0.001f);

            // M mutes both and brings back the volumes they had, the sliders following.
            s.Host.TapKey(Key.M);
            s.Host.Step();
            Assert.Equal((0f, 0f), (DataInGame.IsSoundSave, DataInGame.IsMusicSave));
            Assert.Equal("0 %", s.Host.Text(ScreenNames.SoundVolume + "Percent"));
            // A volume of zero and a mute look the same on the sound buttons: the icon turns to
            // its off picture.
            Assert.All(ScreenHost.SoundIcons, n => Assert.Equal(GameArt.SoundOff.Name, s.Host.Icon(n)));
            s.Host.TapKey(Key.M);
            s.Host.Step();
            Assert.Equal(0.7f, DataInGame.IsSoundSave, 3);
            Assert.Equal(0.4f, DataInGame.IsMusicSave, 3);
            Assert.Equal("40 %", s.Host.Text(ScreenNames.MusicVolume + "Percent"));
            // Mutes again, so that the session closes silent and the next launch has a mute to
            // restore.
            s.Host.TapKey(Key.M);
        }
        // Muted when the game closed: a new launch starts silent, and M still brings back the volumes.
        using (var s = GameSession.Open(folder))
        {
            // The music is started and looped even at volume 0, so that unmuting only has to raise
            // its volume.
            Assert.Contains(s.Host.Audio.Log, p => p is { Name: GameSounds.MusicName, Loop: true, Volume: 0f });
            s.Host.TapKey(Key.M);
            // The volumes from before the mute must have been stored beside the zeros, since
            // nothing else links the two sessions.
            Assert.Equal(0.7f, DataInGame.IsSoundSave, 3);
            Assert.Equal(0.4f, ScreenHost.Sound.BGM!.Volume, 3);
        }
    }

    [Fact]
    public void AKeyInUseIsRefusedAndAFreeOneIsStoredAndUsedAfterANewLaunch()
    {
        var folder = ScreenHost.NewDataFolder();
        using (var s = GameSession.Open(folder))
        {
            var keys = new FocusDriver(s.Host, pad: false);
            OpenSettings(s, keys);
            keys.PressControl(ScreenNames.ControlsOpen);
            // Activating a row makes it wait: the next key pressed becomes the binding instead of
            // acting in the menu.
            keys.PressControl(ScreenNames.ControlsRow(GameAction.Left));
            var screen = s.Host.Engine.Find(ScreenNames.ControlsScreen)!.GetComponent<ControlsScreen>()!;
            Assert.Equal(GameAction.Left, screen.Waiting);

            // W is Up's: refused, said why, and the row waits on.
            s.Host.TapKey(Key.W);
            Assert.Equal("W is already used for Up", s.Host.Text("ControlsMessage"));
            Assert.Equal(GameAction.Left, screen.Waiting);
            // A refusal changes nothing, so Left still has both its default keys, in order.
            Assert.Equal([Key.Left, Key.A], Controls.instance!.KeysOf(GameAction.Left));
            // While it waits the keys are its own: Down moved no focus.
            var focused = FocusDriver.Focus.Focused;
            s.Host.TapKey(Key.J);
            Assert.Null(screen.Waiting);
            Assert.Same(focused, FocusDriver.Focus.Focused);
            // The new key replaces the whole pair and is not added to it.
            Assert.Equal([Key.J], Controls.instance.KeysOf(GameAction.Left));
            Assert.Equal("J", s.Host.Text(ScreenNames.ControlsRow(GameAction.Left) + "Keys"));
            // The second slot is written as 0 when an action has one key. The fallback of -1 tells
            // that from a slot that was never stored.
            Assert.Equal(0, s.Host.Settings.GetInt("KeyLeft1", -1));
            Assert.Equal((int)Key.J, s.Host.Settings.GetInt("KeyLeft0", -1));

            // A rebound action lets go of both its keys: Space, Pause's second, is free once Pause is on K.
            s.Click(ScreenNames.ControlsRow(GameAction.Confirm));
            s.Host.TapKey(Key.Space);
            Assert.Equal("Space is already used for Pause / start", s.Host.Text("ControlsMessage"));
            s.Click(ScreenNames.ControlsRow(GameAction.Pause));
            s.Host.TapKey(Key.K);
            s.Click(ScreenNames.ControlsRow(GameAction.Confirm));
            s.Host.TapKey(Key.Space);
            Assert.Equal([Key.Space], Controls.instance.KeysOf(GameAction.Confirm));
            Assert.Equal([Key.K], Controls.instance.KeysOf(GameAction.Pause));
        }
        using (var s = GameSession.Open(folder))
        {
            // Read before any input, so the binding comes from the stored file alone.
            Assert.Equal([Key.J], Controls.instance!.KeysOf(GameAction.Left));
            var keys = new FocusDriver(s.Host, pad: false);
            // Walks the focus to the music button, which has the sound button on its left, so a
            // working Left key has somewhere to go.
            keys.Press(GameAction.Down);
            keys.Press(GameAction.Down);
            keys.Press(GameAction.Right);
            Assert.Equal(ScreenNames.MenuMusic, FocusDriver.Focus.Focused!.GameObject.Name);
            // Left and A are no longer keys of Left; J is.
            s.Host.TapKey(Key.Left);
            s.Host.TapKey(Key.A);
            // Both old keys were tapped and the focus has not moved, so neither is still bound
            // alongside J.
            Assert.Equal(ScreenNames.MenuMusic, FocusDriver.Focus.Focused!.GameObject.Name);
            s.Host.TapKey(Key.J);
            Assert.Equal(ScreenNames.MenuSound, FocusDriver.Focus.Focused!.GameObject.Name);

            // Reset puts every key back, stored.
            s.Click(ScreenNames.MenuSettings);
            s.Click(ScreenNames.ControlsOpen);
            s.Click(ScreenNames.ControlsReset);
            Assert.Equal([Key.Left, Key.A], Controls.instance.KeysOf(GameAction.Left));
            // The stored value is checked as well, or the reset could hold only until the game
            // closed.
            Assert.Equal((int)Key.Left, s.Host.Settings.GetInt("KeyLeft0", -1));
        }
    }

    [Fact]
    public void ASliderFollowsTheMouseDraggedAlongIt()
    {
        using var s = GameSession.Open();
        s.Click(ScreenNames.MenuSettings);
        var bar = s.Host.Engine.Ui.ScreenRect(s.Host.Object(ScreenNames.MusicVolume).GetComponent<RectTransform>()!);
        // Turns a share of the bar's width into a screen point at mid height: 0 is the left end, 1
        // the right, and 1.4 lies past the right end.
        System.Numerics.Vector2 At(float part) => new(bar.Min.X + bar.Size.X * part, bar.Center.Y);
        s.Host.Pointer.PressScreen(At(0.25f));
        s.Host.Step();
        // The press alone sets the value, before any movement.
        Assert.Equal(0.25f, DataInGame.IsMusicSave, 2);
        s.Host.Pointer.MoveToScreen(At(0.8f));
        s.Host.Step();
        Assert.Equal(0.8f, ScreenHost.Sound.BGM!.Volume, 2);
        // Past the end it holds at the end, until the button is let go.
        s.Host.Pointer.MoveToScreen(At(1.4f));
        s.Host.Step();
        s.Host.Pointer.Release();
        s.Host.Step();
        // This move comes after the release and must be ignored; if the drag still held, the
        // volume would fall to 0.1.
        s.Host.Pointer.MoveToScreen(At(0.1f));
        s.Host.Step();
        Assert.Equal(1f, DataInGame.IsMusicSave);
        Assert.Equal(1f, s.Host.Settings.GetFloat(DataInGame.KeyIsMusicSave, -1));
    }

    [Fact]
    public void TheHowToPlayCardShowsTheKeysAsBoundOrThePadsButtonsAfterAPad()
    {
        using var s = GameSession.Open();
        // Rebind returns null when the key is taken; otherwise it gives the reason. With J on
        // Confirm, the card has to read the live bindings to be right.
        Assert.Null(Controls.instance!.Rebind(GameAction.Confirm, Key.J));
        s.Click(ScreenNames.HowToPlay);
        s.Host.Step();
        // Movement shows only the first key of each direction, Left and not A, while Pause below
        // lists both of its keys.
        Assert.Equal("Up Left Down Right move,\nTab next block, J drops", s.Host.Text(ScreenNames.HowToPlayKeys));
        Assert.Equal("1 2 3 boosters,\nP / Space pauses, Esc back", s.Host.Text(ScreenNames.HowToPlayKeys + "More"));
        // The card stays open throughout: one pad press rewrites its text, and one key press turns
        // it back.
        s.Host.TapPad(PadButton.DPadDown);
        Assert.Equal("Stick or D-pad move,\nY next block, A drops", s.Host.Text(ScreenNames.HowToPlayKeys));
        Assert.Equal("LB RB X boosters,\nStart pauses, B back", s.Host.Text(ScreenNames.HowToPlayKeys + "More"));
        s.Host.TapKey(Key.Down);
        Assert.Equal("Up Left Down Right move,\nTab next block, J drops", s.Host.Text(ScreenNames.HowToPlayKeys));
    }

    [Fact]
    public void TheBoostersAndPauseShowTheirKeysOnlyToAPlayerOnKeysOrAPad()
    {
        using var s = GameSession.Open();
        s.StartFromMenu(true);
        var badge = ScreenNames.BoosterOneBlock + "Key";
        // The session was started without keys or pad, so no badge shows until the first key
        // press.
        Assert.False(s.Shown(badge));
        s.Host.TapKey(Key.Down);
        Assert.True(s.Shown(badge));
        Assert.Equal("1", s.Host.Text(badge + "Label"));
        Assert.Equal("P", s.Host.Text(ScreenNames.Pause + "KeyLabel"));
        s.Host.TapPad(PadButton.Y);
        Assert.Equal("LB", s.Host.Text(badge + "Label"));
        Assert.Equal("Start", s.Host.Text(ScreenNames.Pause + "KeyLabel"));
        // The press lands ten units below row 0, clear of the blocks: using the pointer is enough
        // to hide the badges, whatever it hits.
        s.Host.Pointer.Press(0, -10);
        s.Host.Step();
        s.Host.Pointer.Release();
        s.Host.Step();
        Assert.False(s.Shown(badge));
    }

    [Fact]
    public void EscapeWhileARowWaitsKeepsTheKeysAndClosesNothing()
    {
        using var s = GameSession.Open();
        s.Click(ScreenNames.MenuSettings);
        s.Click(ScreenNames.ControlsOpen);
        s.Click(ScreenNames.ControlsRow(GameAction.Confirm));
        s.Host.TapKey(Key.Escape);
        // Back acts when Escape is released, so the release has to be played too: the press that
        // ends the waiting must not go on to close the screen.
        s.Host.ReleaseKey(Key.Escape);
        s.Host.Step();
        var screen = s.Host.Engine.Find(ScreenNames.ControlsScreen)!.GetComponent<ControlsScreen>()!;
        Assert.Null(screen.Waiting);
        Assert.True(s.Shown(ScreenNames.ControlsScreen));
        Assert.Equal([Key.Enter], Controls.instance!.KeysOf(GameAction.Confirm));
        // The next Escape is the back key again: the controls close, then the settings.
        s.Host.ReleaseKey(Key.Escape);
        s.Host.Step();
        Assert.False(s.Shown(ScreenNames.ControlsScreen));
        Assert.True(s.Shown(ScreenNames.SettingsScreen));
        s.Host.ReleaseKey(Key.Escape);
        s.Host.Step();
        Assert.False(s.Shown(ScreenNames.SettingsScreen));
        // Two releases closed two screens, and neither was passed on to quit the game.
        Assert.False(s.Host.Engine.App.QuitCalled);
    }

    /// <summary>A damaged or hand-edited settings file reads as the defaults, with one log line.</summary>
    [Theory]
    [InlineData("\"KeyLeft0\":250", "KeyLeft0", (int)Key.Left)]
    [InlineData("\"KeyLeft0\":7,\"KeyLeft1\":7", "KeyLeft0", (int)Key.Left)]
    [InlineData("\"KeyLeft0\":4,\"KeyLeft1\":0", "KeyLeft0", (int)Key.Left)]
    [InlineData("\"Fullscreen\":7", "Fullscreen", 0)]
    [InlineData("\"ReducedMotion\":-1", "ReducedMotion", 0)]
    public void DamagedStoredControlsAndSwitchesReadAsTheirDefaultsWithOneLogLine(string stored, string key, int expected)
    {
        // The file has to exist before the host starts, because settings are read at launch; hence
        // the folder is made by hand.
        var folder = ScreenHost.NewDataFolder();
        Directory.CreateDirectory(folder);
        // Doubled braces are literal ones in an interpolated string, so the first case writes
        // {"ints":{"KeyLeft0":250}}.
        File.WriteAllText(Path.Combine(folder, "settings.json"), $"{{\"ints\":{{{stored}}}}}");
        using var host = ScreenHost.Start(folder);
        host.Step();
        // Reads the value the game uses, not the stored one. Switches become 0 or 1 so that one
        // expected number serves all the cases.
        var value = key == "KeyLeft0" ? (int)Controls.instance!.KeysOf(GameAction.Left)[0]
            : key == "Fullscreen" ? (host.Engine.App.Fullscreen ? 1 : 0) : (host.Engine.ReducedMotion ? 1 : 0);
        Assert.Equal(expected, value);
        // Fails on no warning as well as on two, so a pair of bad keys for one action must be
        // reported together.
        Assert.Single(host.Log, l => l.StartsWith("WARNING", StringComparison.Ordinal));
    }

    [Fact]
    public void FullscreenAndReducedMotionApplyAtOnceAndAreStored()
    {
        var folder = ScreenHost.NewDataFolder();
        using (var s = GameSession.Open(folder))
        {
            var asked = new List<bool>();
            // Takes the window's place and records what the game asks of it, so the list shows one
            // request for one click.
            s.Host.Engine.App.FullscreenHandler = asked.Add;
            s.Click(ScreenNames.MenuSettings);
            s.Click(ScreenNames.FullscreenSwitch);
            s.Click(ScreenNames.ReducedMotionSwitch);
            Assert.Equal([true], asked);
            Assert.Equal(SettingsTexts.On, s.Host.Text(ScreenNames.FullscreenSwitch + "Label"));
            Assert.True(s.Host.Engine.ReducedMotion);
            // F11 in the window switches back: the screen and the store follow.
            s.Host.Engine.App.ShowFullscreen(false);
            s.Host.Step();
            Assert.Equal(SettingsTexts.Off, s.Host.Text(ScreenNames.FullscreenSwitch + "Label"));
            // Leaves fullscreen on, as off is the default and would prove nothing after the new
            // launch.
            s.Host.Engine.App.ShowFullscreen(true);
        }
        using (var s = GameSession.Open(folder))
        {
            Assert.True(s.Host.Engine.App.Fullscreen);
            Assert.True(s.Host.Engine.ReducedMotion);
        }
    }
}

/*
 * Checks how the sound and music switches and the best scores are read from the settings, put into
 * range, shown as icons, used as volumes and stored again. Most tests start a host, act through a
 * button or a SoundController method, and compare the DataInGame values, the stored settings and
 * the audio log. Those about stored values first prepare a data folder, either by writing
 * settings.json or by running an earlier host on it. The settings are read at launch, so that
 * preparation has to come before the Start under test.
 */
using Risefall.Content.Art;
using Risefall.Content.Sounds;
using Risefall.Game.Screens;

namespace Risefall.Tests.Game.Screens;

public sealed class SoundControllerTests
{
    [Fact]
    public void FirstLaunchHasBothSwitchesOnAndNoBestScores()
    {
        using var host = ScreenHost.Start();
        Assert.Equal((1f, 1f), (DataInGame.IsSoundSave, DataInGame.IsMusicSave));
        Assert.Equal((0, 0), (DataInGame.BestScore8x8, DataInGame.BestScore10x10));
        Assert.All(ScreenHost.SoundIcons, n => Assert.Equal(GameArt.SoundOn.Name, host.Icon(n)));
        Assert.All(ScreenHost.MusicIcons, n => Assert.Equal(GameArt.MusicOn.Name, host.Icon(n)));
        Assert.Equal(1f, ScreenHost.Sound.BGM!.Volume);
        // Written back as floats before the first frame.
        Assert.Equal(1f, host.Settings.GetFloat("IsSoundSave", -1f));
        // The fallback of -1 lies outside the range of a switch, so an entry that was never stored
        // fails the assert instead of passing as on or off.
        Assert.Equal(1f, host.Settings.GetFloat("IsMusicSave", -1f));
        Assert.Contains(host.Audio.Log, p => p is { Name: GameSounds.MusicName, Loop: true, Volume: 1f });
    }

    /// <summary>A hand-edited or damaged file must not reach the audio device with a volume it cannot play.</summary>
    [Theory]
    [InlineData("\"NaN\"", 1f)]
    [InlineData("\"Infinity\"", 1f)]
    [InlineData("\"-Infinity\"", 0f)]
    [InlineData("-0.5", 0f)]
    [InlineData("1.5", 1f)]
    public void StoredValuesThatMakeNoSenseAreBroughtIntoRangeWithOneLogLine(string stored, float volume)
    {
        // NewDataFolder only makes up a path, so the folder is created here, and the file must be
        // in it before Start reads the settings.
        var folder = ScreenHost.NewDataFolder();
        Directory.CreateDirectory(folder);
        // The stored text goes into the JSON as it is: the first three cases carry their own
        // quotes and become strings, the last two become plain numbers.
        File.WriteAllText(Path.Combine(folder, "settings.json"),
            $"{{\"ints\":{{\"BestScore8x8\":-5,\"BestScore10x10\":40}},\"floats\":{{\"IsSoundSave\":{stored},\"IsMusicSave\":{stored}}}}}");
        using var host = ScreenHost.Start(folder);
        // Four of the cases end at the nearer end of 0 to 1, for example -0.5 at 0 and 1.5 at 1.
        // NaN has no nearer end and is read as 1, which is on.
        Assert.Equal((volume, volume), (DataInGame.IsSoundSave, DataInGame.IsMusicSave));
        // Values are judged one by one: the score of -5 becomes 0 while the valid 40 beside it is
        // kept.
        Assert.Equal((0, 40), (DataInGame.BestScore8x8, DataInGame.BestScore10x10));
        Assert.All(host.Audio.Log, p => Assert.InRange(p.Volume, 0f, 1f));
        Assert.Equal(volume, ScreenHost.Sound.BGM!.Volume);
        Assert.Equal(volume, host.Settings.GetFloat("IsMusicSave", -1f));
        // Both switches are bad in each case and one score is too, yet they share a single
        // warning.
        Assert.Single(host.Log, l => l.StartsWith("WARNING", StringComparison.Ordinal));
        Assert.Contains(host.Log, l => l.StartsWith("WARNING Stored settings out of range", StringComparison.Ordinal) && l.Contains("BestScore8x8 -5 read as 0", StringComparison.Ordinal));
    }

    [Fact]
    public void MusicOffIsShownStoredAndStillOffAfterARelaunch()
    {
        var folder = ScreenHost.NewDataFolder();
        // The first host is disposed before the second opens the same folder, so what the second
        // one shows can only come from the stored settings.
        using (var host = ScreenHost.Start(folder))
        {
            host.ClickOrFail("MusicButton");
            Assert.Equal(0f, ScreenHost.Sound.BGM!.Volume);
            Assert.All(ScreenHost.MusicIcons, n => Assert.Equal(GameArt.MusicOff.Name, host.Icon(n)));
            // The sound icons are checked too, because the two switches must not affect each
            // other.
            Assert.All(ScreenHost.SoundIcons, n => Assert.Equal(GameArt.SoundOn.Name, host.Icon(n)));
            Assert.Equal(0f, host.Settings.GetFloat("IsMusicSave", -1f));
        }
        // No click is made in this run; the volume and the icons must follow the stored 0 straight
        // from the launch.
        using (var host = ScreenHost.Start(folder))
        {
            Assert.Equal(0f, DataInGame.IsMusicSave);
            Assert.Equal(0f, ScreenHost.Sound.BGM!.Volume);
            Assert.All(ScreenHost.MusicIcons, n => Assert.Equal(GameArt.MusicOff.Name, host.Icon(n)));
            Assert.Equal(1f, DataInGame.IsSoundSave);
        }
    }

    [Theory]
    [InlineData("SoundButton")]
    [InlineData("PauseSoundButton")]
    public void PressingTheSoundSwitchTwiceReturnsToOnAndStoresIt(string control)
    {
        using var host = ScreenHost.Start();
        // The pause buttons sit on a popup that is not shown on the main menu, so it is activated
        // first; otherwise ClickOrFail would throw.
        if (control.StartsWith("Pause"))
        {
            host.Object("PausePopup").SetActive(true);
        }
        host.ClickOrFail(control);
        Assert.Equal(0f, host.Settings.GetFloat("IsSoundSave", -1f));
        Assert.Equal(0f, ScreenHost.Sound.audioSound!.Volume);
        // Both icons are checked whichever button was pressed, since the menu and the pause popup
        // show the same switch.
        Assert.All(ScreenHost.SoundIcons, n => Assert.Equal(GameArt.SoundOff.Name, host.Icon(n)));
        host.ClickOrFail(control);
        Assert.Equal(1f, host.Settings.GetFloat("IsSoundSave", -1f));
        Assert.Equal(1f, ScreenHost.Sound.audioSound!.Volume);
        Assert.All(ScreenHost.SoundIcons, n => Assert.Equal(GameArt.SoundOn.Name, host.Icon(n)));
    }

    /// <summary>
    /// The music is heard only if the switch is on and the mute is off. The third case is the
    /// telling one: lifting the mute with the switch at 0 must leave the volume at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 0f)]
    [InlineData(1f, false, 1f)]
    [InlineData(0f, false, 0f)]
    [InlineData(0f, true, 0f)]
    public void MuteMusicNeverTurnsOnMusicThatIsSwitchedOff(float musicSwitch, bool mute, float volume)
    {
        using var host = ScreenHost.Start();
        ScreenHost.Sound.MusicPower(musicSwitch);
        ScreenHost.Sound.MuteMusic(mute);
        Assert.Equal(volume, ScreenHost.Sound.BGM!.Volume);
        // Muting changes the volume for the moment only; the stored switch keeps what MusicPower
        // set, or a mute would last into the next launch.
        Assert.Equal(musicSwitch, host.Settings.GetFloat("IsMusicSave", -1f));
    }

    [Fact]
    public void StoredValuesAreReadWithTheirOwnTypesAndOddSwitchValuesAreUsedAsVolume()
    {
        var folder = ScreenHost.NewDataFolder();
        using (var host = ScreenHost.Start(folder))
        {
            // Written straight to the settings, past the buttons, because a press could not
            // produce a switch value of 0.5.
            host.Settings.SetInt("BestScore8x8", 420);
            host.Settings.SetInt("BestScore10x10", 77);
            host.Settings.SetFloat("IsSoundSave", 0.5f);
        }
        using (var host = ScreenHost.Start(folder))
        {
            Assert.Equal((420, 77), (DataInGame.BestScore8x8, DataInGame.BestScore10x10));
            // A half-way value serves as the volume unchanged, while the icon knows only on and
            // off and shows on.
            Assert.Equal(0.5f, ScreenHost.Sound.audioSound!.Volume);
            Assert.All(ScreenHost.SoundIcons, n => Assert.Equal(GameArt.SoundOn.Name, host.Icon(n)));
            // One press turns a switch that reads as on to off.
            host.ClickOrFail("SoundButton");
            Assert.Equal(0f, DataInGame.IsSoundSave);
        }
    }

    [Fact]
    public void ASettingsFileWrittenByAnEarlierVersionIsReadAsItStands()
    {
        var folder = ScreenHost.NewDataFolder();
        Directory.CreateDirectory(folder);
        // The switches are written here as the whole numbers 0 and 1 and must still be read as
        // floats. The additional Tutorial entry must not disturb the reading.
        File.WriteAllText(
            Path.Combine(folder, "settings.json"),
            """{"ints": {"BestScore8x8": 321, "BestScore10x10": 55, "Tutorial": 1}, "floats": {"IsSoundSave": 0, "IsMusicSave": 1}}""");
        using var host = ScreenHost.Start(folder);
        Assert.Equal((321, 55), (DataInGame.BestScore8x8, DataInGame.BestScore10x10));
        Assert.Equal((0f, 1f), (DataInGame.IsSoundSave, DataInGame.IsMusicSave));
        Assert.Equal(0f, ScreenHost.Sound.audioSound!.Volume);
        Assert.All(ScreenHost.SoundIcons, n => Assert.Equal(GameArt.SoundOff.Name, host.Icon(n)));
    }

    [Fact]
    public void AScoreStoredAsAFloatIsNotABestScore()
    {
        var folder = ScreenHost.NewDataFolder();
        using (var host = ScreenHost.Start(folder))
        {
            // Integers and floats are kept in separate sections of the settings, so a float under
            // the score's key is not found by the integer read, and the score falls back to 0.
            host.Settings.SetFloat("BestScore8x8", 500f);
        }
        using (ScreenHost.Start(folder))
        {
            Assert.Equal(0, DataInGame.BestScore8x8);
        }
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void EveryButtonClicksWithTheButtonSoundAtTheSwitchVolume(bool soundOn, float volume)
    {
        using var host = ScreenHost.Start();
        if (!soundOn)
        {
            // The switch is on after a first launch, so a single call turns it off.
            ScreenHost.Sound.OnEventSound();
        }
        // Drops what the launch has already logged, such as the looping music, so that the log
        // compared below holds the click alone.
        host.Audio.Clear();
        host.ClickOrFail("Board10x10Button");
        // With the sound off the clip is still played, at volume 0, so the log has one entry in
        // both cases.
        Assert.Equal(new[] { (GameSounds.ButtonName, volume, false) }, host.Audio.Log.ToArray());
    }

    [Fact]
    public void EachEffectPlaysItsOwnClipOnceAndAMissingComboIndexPlaysNothing()
    {
        using var host = ScreenHost.Start();
        var sound = ScreenHost.Sound;
        host.Audio.Clear();
        sound.BlockPlace();
        sound.BlockMiss();
        sound.BlockBroken();
        sound.ExplosionSound();
        sound.GameOverSound();
        // Index 9 needs at least ten combo clips. 10 and -1 must neither play nor throw, which is
        // why three calls leave one combo name in the list below.
        sound.ComboSound(9);
        sound.ComboSound(10);
        sound.ComboSound(-1);
        Assert.Equal(
            new[] { GameSounds.BlockPlaceName, GameSounds.BlockMissName, GameSounds.BlockBrokenName, GameSounds.ExplosionName, GameSounds.GameOverName, GameSounds.ComboName(9) },
            host.Audio.Played.ToArray());
        Assert.True(sound.ClipComboSound.Count >= 10);
    }
}

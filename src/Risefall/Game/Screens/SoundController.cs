using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>Plays the effects on one source and the music on another, and owns the two switches with their icons.</summary>
public sealed class SoundController : Behaviour
{
    public static SoundController? instance;

    public AudioSource? audioSound;
    public AudioSource? BGM;
    public Sprite? soundOn;
    public Sprite? soundOff;
    public Sprite? musicOn;
    public Sprite? musicOff;

    /// <summary>Combo sounds by index; the combo banner uses 0 to 7 and 9.</summary>
    public List<AudioClip?> ClipComboSound = new();

    public Image?[] music = Array.Empty<Image?>();
    public Image?[] sound = Array.Empty<Image?>();
    public AudioClip? button;
    public AudioClip? clipGameOver;
    public AudioClip? clipExplosion;
    public AudioClip? clipBlockBroken;
    public AudioClip? clipBlockPlace;
    public AudioClip? clipBlockMiss;

    // Loaded here so that every other object sees the stored values before its first frame.
    protected internal override void Awake()
    {
        instance = this;
        DataInGame.GetData();
    }

    protected internal override void Start()
    {
        if (audioSound is not null)
        {
            audioSound.Volume = DataInGame.IsSoundSave;
        }
        // Also writes the loaded values back, so one that GetData brought into range is mended in
        // the settings: a stored 3 is read as 1 and saved here as 1.
        SoundPower(DataInGame.IsSoundSave);
        MusicPower(DataInGame.IsMusicSave);
        ShowIcons(sound, DataInGame.IsSoundSave > 0 ? soundOn : soundOff);
        ShowIcons(music, DataInGame.IsMusicSave > 0 ? musicOn : musicOff);
    }

    /// <summary>
    /// Leaves the icons alone, so a caller that flips the switch must call ShowIcons afterwards.
    /// Memory and settings are updated even without a source.
    /// </summary>
    public void SoundPower(float power)
    {
        if (audioSound is not null)
        {
            audioSound.Volume = power;
        }
        DataInGame.IsSoundSave = power;
        Engine.Settings.SetFloat(DataInGame.KeyIsSoundSave, power);
    }

    public void MusicPower(float power)
    {
        if (BGM is not null)
        {
            BGM.Volume = power;
        }
        DataInGame.IsMusicSave = power;
        Engine.Settings.SetFloat(DataInGame.KeyIsMusicSave, power);
    }

    /// <summary>The sound switch: off, or back on at the volume it had.</summary>
    public void OnEventSound() => SetSoundVolume(DataInGame.IsSoundSave > 0 ? 0f : DataInGame.soundVolumeOn);

    /// <summary>The music switch: off, or back on at the volume it had.</summary>
    public void OnEventMusic() => SetMusicVolume(DataInGame.IsMusicSave > 0 ? 0f : DataInGame.musicVolumeOn);

    /// <summary>The sound volume from the settings' slider or the switch: heard at once, stored, shown on the
    /// switches' icons, and remembered for the switch when above 0.</summary>
    public void SetSoundVolume(float volume)
    {
        SoundPower(Math.Clamp(volume, 0f, 1f));
        if (volume > 0)
        {
            RememberOn(DataInGame.KeySoundVolumeOn, ref DataInGame.soundVolumeOn, DataInGame.IsSoundSave);
        }
        ShowIcons(sound, DataInGame.IsSoundSave > 0 ? soundOn : soundOff);
    }

    /// <summary>The music volume, as <see cref="SetSoundVolume"/>.</summary>
    public void SetMusicVolume(float volume)
    {
        MusicPower(Math.Clamp(volume, 0f, 1f));
        if (volume > 0)
        {
            RememberOn(DataInGame.KeyMusicVolumeOn, ref DataInGame.musicVolumeOn, DataInGame.IsMusicSave);
        }
        ShowIcons(music, DataInGame.IsMusicSave > 0 ? musicOn : musicOff);
    }

    private void RememberOn(string key, ref float field, float volume)
    {
        field = volume;
        Engine.Settings.SetFloat(key, volume);
    }

    /// <summary>Silences the music for a while without touching the stored switch.</summary>
    public void MuteMusic(bool mute)
    {
        if (BGM is not null)
        {
            // Unmuting takes the volume from the switch, so music the player turned off stays at
            // 0.
            BGM.Volume = mute ? 0f : DataInGame.IsMusicSave;
        }
    }

    public void ComboSound(int num)
    {
        // An index outside the list plays nothing: with 10 clips, 9 is the last that sounds, and
        // -1 or 10 is ignored.
        if (num >= 0 && num < ClipComboSound.Count)
        {
            PlayOnce(ClipComboSound[num]);
        }
    }

    public void BlockMiss() => PlayOnce(clipBlockMiss);

    public void BlockPlace() => PlayOnce(clipBlockPlace);

    public void BlockBroken() => PlayOnce(clipBlockBroken);

    public void ExplosionSound() => PlayOnce(clipExplosion);

    public void GameOverSound() => PlayOnce(clipGameOver);

    public void OnEventButtonSound() => PlayOnce(button);

    /// <summary>Stops the effects source, one-shots included.</summary>
    public void SoundStop()
    {
        if (audioSound is null)
        {
            return;
        }
        audioSound.Stop();
    }

    public void SoundPlay() => audioSound?.Play();

    private void PlayOnce(AudioClip? clip) => audioSound?.PlayOneShot(clip);

    /// <summary>
    /// Empty slots are skipped, but a null icon is still assigned to the images.
    /// </summary>
    private static void ShowIcons(Image?[] images, Sprite? icon)
    {
        foreach (var image in images)
        {
            if (image is not null)
            {
                image.Sprite = icon;
            }
        }
    }

    /// <summary>
    /// Once cleared, calls through "instance?." do nothing until the next Awake sets it.
    /// </summary>
    [ResetStatics]
    internal static void ResetStatics() => instance = null;
}

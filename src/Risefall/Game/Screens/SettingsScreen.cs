using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>
/// The settings: the sound and music volumes on sliders (0 to 100 %, stored as the 0 to 1 the switches
/// already keep), fullscreen, reduced motion, and the way to the controls. Every change is heard or seen at
/// once and stored. Opened by the gears of the menu and of the pause card, over whatever is shown.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public const string KeyFullscreen = "Fullscreen";
    public const string KeyReducedMotion = "ReducedMotion";

    public static SettingsScreen? instance;

    public GameObject? screen;
    public Slider? soundSlider;
    public Slider? musicSlider;
    public TextLabel? fullscreenState;
    public TextLabel? motionState;

    /// <summary>The present language's own name; a press steps to the next language.</summary>
    public TextLabel? languageState;

    /// <summary>The text size in percent; a press steps to the next size.</summary>
    public TextLabel? textSizeState;
    public GameObject? controlsScreen;

    [ResetStatics]
    internal static void ResetStatics() => instance = null;

    protected internal override void Awake()
    {
        instance = this;
        Engine.ReducedMotion = ReadSwitch(KeyReducedMotion);
    }

    protected internal override void Start()
    {
        if (soundSlider is not null)
        {
            soundSlider.changed = v => SoundController.instance?.SetSoundVolume(v);
        }
        if (musicSlider is not null)
        {
            musicSlider.changed = v => SoundController.instance?.SetMusicVolume(v);
        }
        if (ReadSwitch(KeyFullscreen))
        {
            Engine.App.SetFullscreen(true);
        }
        // F11 switches too; the stored value follows the window.
        Engine.App.FullscreenChanged += OnFullscreenChanged;
        Show();
    }

    protected internal override void OnDestroy() => Engine.App.FullscreenChanged -= OnFullscreenChanged;

    /// <summary>Keeps the sliders on the volumes while the screen is up: M or a switch may change them.</summary>
    protected internal override void Update()
    {
        if (screen is { ActiveInHierarchy: true })
        {
            Show();
        }
    }

    public void OnEventOpen()
    {
        Show();
        screen?.SetActive(true);
    }

    public void OnEventClose()
    {
        controlsScreen?.SetActive(false);
        screen?.SetActive(false);
    }

    public void OnEventFullscreen() => Engine.App.SetFullscreen(!Engine.App.Fullscreen);

    public void OnEventReducedMotion()
    {
        Engine.ReducedMotion = !Engine.ReducedMotion;
        Engine.Settings.SetInt(KeyReducedMotion, Engine.ReducedMotion ? 1 : 0);
        Show();
    }

    public void OnEventControls() => controlsScreen?.SetActive(true);

    /// <summary>The next language, at once: every screen is rewritten in it.</summary>
    public void OnEventLanguage()
    {
        Language.Set(Engine, Language.Next());
        Show();
    }

    public void OnEventTextSize()
    {
        TextSize.Set(Engine, TextSize.Next(Engine));
        Show();
    }

    private void OnFullscreenChanged(bool on)
    {
        Engine.Settings.SetInt(KeyFullscreen, on ? 1 : 0);
        Show();
    }

    private void Show()
    {
        soundSlider?.Show(DataInGame.IsSoundSave);
        musicSlider?.Show(DataInGame.IsMusicSave);
        if (fullscreenState is not null)
        {
            fullscreenState.Text = Engine.App.Fullscreen ? SettingsTexts.On : SettingsTexts.Off;
        }
        if (motionState is not null)
        {
            motionState.Text = Engine.ReducedMotion ? SettingsTexts.On : SettingsTexts.Off;
        }
        if (languageState is not null)
        {
            languageState.Text = Language.NameOf(Language.Current);
        }
        if (textSizeState is not null)
        {
            textSizeState.Text = GameText.Format("Percent", TextSize.Stored(Engine));
        }
    }

    // A switch is stored as 0 or 1; anything else reads as off, with one log line.
    private bool ReadSwitch(string key)
    {
        var value = Engine.Settings.GetInt(key, 0);
        if (value is not (0 or 1))
        {
            Engine.Log.Warning($"Stored settings out of range: {key} {value} read as 0");
            return false;
        }
        return value == 1;
    }
}

/*
 * Builds the settings and controls screens, hides both, and wires their buttons to SettingsScreen
 * and ControlsScreen. Build must run after the main menu, the pause panel and the how-to-play
 * panel exist, because it finds them by name and skips what it can't find. The row helpers place
 * the controls and return the parts that the screen components keep in their fields. Last, both
 * screens join the back key's list of cards.
 */
using System.Numerics;
using Risefall.Content.Art;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Content.Screens;

/// <summary>The settings screen, the controls screen over it, and the gears that open it on the menu and on
/// the pause card. The back key closes the controls first, then the settings.</summary>
internal static class SettingsScene
{
    public static void Build(Engine engine, Transform popupCanvas, QuitGame back)
    {
        // This component lives outside the popup root, so hiding the screen does not deactivate
        // it; ControlsScreen, by contrast, sits on the root it belongs to.
        var settings = new GameObject(engine, "Settings").AddComponent<SettingsScreen>();
        var root = UiKit.PopupRoot(engine, ScreenNames.SettingsScreen, popupCanvas);
        settings.screen = root;
        var panel = UiKit.Panel(engine, "SettingsPanel", root.Transform, new Vector2(900, 1600));
        Popups.Title(engine, "SettingsTitle", panel, "SettingsTitle", ButtonColor.Purple, new Vector2(0, 695), 620);

        settings.soundSlider = SliderRow(engine, panel, ScreenNames.SoundVolume, "Sound", 490);
        settings.musicSlider = SliderRow(engine, panel, ScreenNames.MusicVolume, "Music", 340);
        settings.fullscreenState = SwitchRow(engine, panel, ScreenNames.FullscreenSwitch, "Fullscreen", 180, settings.OnEventFullscreen);
        settings.motionState = SwitchRow(engine, panel, ScreenNames.ReducedMotionSwitch, "ReducedMotion", 30, settings.OnEventReducedMotion);
        // Extra width goes to the left: at 420 the button spans -10 to 410, where the standard 220
        // spans 190 to 410.
        settings.languageState = SwitchRow(engine, panel, ScreenNames.LanguageSwitch, "Language", -120, settings.OnEventLanguage, 420);
        settings.textSizeState = SwitchRow(engine, panel, ScreenNames.TextSizeSwitch, "TextSize", -270, settings.OnEventTextSize);
        UiKit.TextButton(engine, ScreenNames.ControlsOpen, panel, "", new Vector2(0, -440), new Vector2(600, 150), ButtonColor.Blue, 64).Say("Controls")
            .AddListener(settings.OnEventControls);
        UiKit.TextButton(engine, ScreenNames.SettingsClose, panel, "", new Vector2(0, -610), new Vector2(600, 150), ButtonColor.Grey, 64).Say("Back")
            .AddListener(settings.OnEventClose);

        var controls = BuildControls(engine, popupCanvas);
        settings.controlsScreen = controls.GameObject;
        controls.GameObject.SetActive(false);
        root.SetActive(false);

        // Anchored to the menu's top left corner, 250 units in and 100 down.
        Gear(engine, ScreenNames.MenuSettings, engine.FindIncludingInactive(ScreenNames.MainMenu)?.Transform, new Vector2(250, -100), 130, new Vector2(0, 1), settings);
        // Sits midway between the pause panel's sound and music buttons, which are at -220 and 220
        // on the same height.
        Gear(engine, ScreenNames.PauseSettings, engine.FindIncludingInactive("PausePanel")?.Transform, new Vector2(0, -400), 150, null, settings);

        if (engine.FindIncludingInactive("HowToPlayPanel") is { } howToPlay)
        {
            var hint = howToPlay.AddComponent<KeyHint>();
            // The requested size 32 is raised to UiKit.SmallestText, so the boxes must have room
            // for size 46.
            hint.first = UiKit.Label(engine, ScreenNames.HowToPlayKeys, howToPlay.Transform, "", 32, new Vector2(0, -455), new Vector2(900, 110), UiKit.Accent);
            hint.second = UiKit.Label(engine, ScreenNames.HowToPlayKeys + "More", howToPlay.Transform, "", 32, new Vector2(0, -570), new Vector2(900, 110), UiKit.Accent);
        }

        // Both cards go ahead of those already listed, controls before settings, since the
        // controls screen opens over the settings. Swapping them would put the lower screen first.
        back.cards.InsertRange(0, [(controls.GameObject, () => controls.GameObject.SetActive(false)), (root, settings.OnEventClose)]);
    }

    private static ControlsScreen BuildControls(Engine engine, Transform popupCanvas)
    {
        var root = UiKit.PopupRoot(engine, ScreenNames.ControlsScreen, popupCanvas);
        var screen = root.AddComponent<ControlsScreen>();
        var panel = UiKit.Panel(engine, "ControlsPanel", root.Transform, new Vector2(900, 1760));
        // Lifted so that its foot stays clear of the banner on a screen 1920 units high.
        panel.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 20);
        Popups.Title(engine, "ControlsTitle", panel, "Controls", ButtonColor.Blue, new Vector2(0, 770), 620);
        // Rows are 84 high and step down by 94, leaving gaps of 10. The message follows the last
        // row, so up to 12 actions fit: 12 rows leave y at -518 and the message's lower edge at
        // -603, above the buttons' top at -635. A thirteenth would push it into them.
        var y = 610f;
        foreach (var action in Controls.Actions)
        {
            var row = UiKit.Rect(engine, ScreenNames.ControlsRow(action), panel, new Vector2(0, y), new Vector2(800, 84));
            // The whole row is the button, so its image takes hits.
            UiKit.AddImage(row, Color.White, ScreenArt.Button(ButtonColor.Blue));
            var button = row.AddComponent<Button>();
            row.AddComponent<ButtonSound>();
            var name = UiKit.Label(engine, row.Name + "Action", row.Transform, "", 40, new Vector2(-170, 2), new Vector2(420, 80)).Say(SettingsTexts.ActionKey(action));
            name.Alignment = TextAnchor.MiddleLeft;
            var keys = UiKit.Label(engine, row.Name + "Keys", row.Transform, "", 40, new Vector2(215, 2), new Vector2(330, 80), UiKit.Accent);
            keys.Alignment = TextAnchor.MiddleRight;
            var a = action;
            button.AddListener(() => screen.OnEventRebind(a));
            // The screen keeps action, button and key label together, so it can reach the right
            // row when a binding changes.
            screen.rows.Add((action, button, keys));
            y -= 94;
        }
        screen.message = UiKit.Label(engine, "ControlsMessage", panel, "", 34, new Vector2(0, y - 30), new Vector2(840, 110), UiKit.SoftText);
        UiKit.TextButton(engine, ScreenNames.ControlsReset, panel, "", new Vector2(-210, -700), new Vector2(380, 130), ButtonColor.Orange, 58).Say("ResetDefaults")
            .AddListener(screen.OnEventReset);
        // Only hides this screen, as its back-key card does; the settings screen beneath is left
        // as it was.
        UiKit.TextButton(engine, ScreenNames.ControlsClose, panel, "", new Vector2(210, -700), new Vector2(380, 130), ButtonColor.Grey, 58).Say("Back")
            .AddListener(() => root.SetActive(false));
        return screen;
    }

    private static Slider SliderRow(Engine engine, Transform panel, string name, string key, float y)
    {
        var label = UiKit.Label(engine, name + "Caption", panel, "", 52, new Vector2(-300, y), new Vector2(240, 90)).Say(key);
        label.Alignment = TextAnchor.MiddleLeft;
        // The bar spans -150 to 230. A knob centred on its right end reaches 272, and the percent
        // box starts at 280.
        var bar = UiKit.Rect(engine, name, panel, new Vector2(40, y), new Vector2(380, 56));
        UiKit.AddImage(bar, Color.White, ScreenArt.Button(ButtonColor.Grey));
        bar.AddComponent<Button>();
        var slider = bar.AddComponent<Slider>();
        var fill = UiKit.Stretched(engine, name + "Fill", bar.Transform);
        // Covers the whole bar and is cut horizontally to show the value; it takes no hits, so
        // presses reach the bar.
        slider.fill = UiKit.AddImage(fill, Color.White, ScreenArt.Button(ButtonColor.Green), takesHits: false);
        slider.fill.FillMethod = ImageFill.Horizontal;
        var knob = UiKit.Rect(engine, name + "Knob", bar.Transform, Vector2.Zero, new Vector2(84, 84));
        UiKit.AddImage(knob, Color.White, ScreenArt.RoundButton(ButtonColor.Yellow), takesHits: false);
        slider.knob = knob.GetComponent<RectTransform>();
        // Right of the knob at its furthest, so a larger text size cannot grow the figure under it.
        slider.label = UiKit.Label(engine, name + "Percent", panel, "", 44, new Vector2(350, y), new Vector2(140, 80), UiKit.Accent);
        slider.label.Alignment = TextAnchor.MiddleRight;
        return slider;
    }

    // The caption on the left, the button that shows and changes the value on the right (wider for a language's name).
    private static TextLabel SwitchRow(Engine engine, Transform panel, string name, string key, float y, Action press, float width = 220)
    {
        // The caption gives up what the button gains: its left edge stays at -420 and the gap to
        // the button at 30. At width 420 it shrinks from 580 to 380.
        var label = UiKit.Label(engine, name + "Caption", panel, "", 52, new Vector2(-130 - (width - 220) / 2, y), new Vector2(580 - (width - 220), 90)).Say(key);
        label.Alignment = TextAnchor.MiddleLeft;
        var button = UiKit.TextButton(engine, name, panel, "", new Vector2(300 - (width - 220) / 2, y), new Vector2(width, 110), ButtonColor.Purple, 54);
        button.AddListener(press);
        // The value label is given no string key here; it is returned for SettingsScreen to fill.
        // The lookup relies on the "Label" ending from UiKit.TextButton.
        return button.Transform.Find(name + "Label")!.GameObject.GetComponent<TextLabel>()!;
    }

    private static void Gear(Engine engine, string name, Transform? parent, Vector2 position, float size, Vector2? anchor, SettingsScreen settings)
    {
        // A missing menu or pause panel costs only its gear; the rest of the build goes on.
        if (parent is null)
        {
            return;
        }
        UiKit.IconButton(engine, name, parent, position, size, ButtonColor.Purple, ScreenArt.Gear, out _, anchor)
            .AddListener(settings.OnEventOpen);
    }
}

/*
 * Puts together the game's screens at start-up as one ordered sequence in Build. The popup flow,
 * back-key handler, sound controller and board references come first, because the screen builders
 * take them as arguments. Later steps look finished objects up by name or read references held on
 * the flow, so they depend on the screens built before them. The private helpers cover the back
 * key, keyboard shortcuts, sound wiring and board lookup.
 */
using Risefall.Content.Screens;
using Risefall.Content.Sounds;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Content;

/// <summary>Builds the screen flow, the sound controller, the main menu, the play-screen controls and the popups.</summary>
public static class ScreensScene
{
    /// <summary>
    /// Order matters: name lookups give null for an object that does not exist yet, and several
    /// results are stored without a check, so a step moved too early leaves a button or label
    /// unwired instead of failing here.
    /// </summary>
    public static void Build(Engine engine, SceneRefs refs)
    {
        var flow = new GameObject(engine, ScreenNames.PopupController).AddComponent<PopupController>();
        var back = new GameObject(engine, "QuitGame").AddComponent<QuitGame>();
        var sound = BuildSound(engine);
        flow.board8x8 = FindOrMakeBoard(engine, ScreenNames.Board8x8);
        flow.board10x10 = FindOrMakeBoard(engine, ScreenNames.Board10x10);

        // Shared by the main menu and the pause popup, so that one sound controller can hold the
        // icons of both screens.
        var soundIcons = new List<Image>();
        var musicIcons = new List<Image>();
        PlayControls.Build(engine, refs.Canvas.Transform, flow);
        // The menu lies on the popup canvas so that it covers the play screen and takes its clicks.
        MainMenu.Build(engine, refs.PopupCanvas.Transform, flow, sound, soundIcons, musicIcons);
        // canvasMain is read at this moment with its null check suppressed, so it must have been
        // set on the flow by now.
        HowToPlay.Build(engine, refs.PopupCanvas.Transform, flow.canvasMain!);
        Popups.BuildPause(engine, refs.PopupCanvas.Transform, flow, sound, soundIcons, musicIcons);
        Popups.BuildGameOver(engine, refs.PopupCanvas.Transform, flow);
        Popups.BuildSecondChance(engine, refs.PopupCanvas.Transform, flow);
        LeaderboardScreen.Build(engine, refs.PopupCanvas.Transform);
        Popups.BuildNewGameQuestion(engine, refs.PopupCanvas.Transform, flow);
        ReplayBar.Build(engine, refs.PopupCanvas.Transform);
        BuildBackKey(engine, back, flow);
        SettingsScene.Build(engine, refs.PopupCanvas.Transform, back);
        // ToArray copies the lists, so an icon added to them after this point would not reach the
        // controller.
        sound.sound = soundIcons.ToArray<Image?>();
        sound.music = musicIcons.ToArray<Image?>();
        FocusScene.Build(engine, refs.PopupCanvas.Transform);
        BuildShortcuts(engine);
        var keeper = new GameObject(engine, "SavedGameKeeper").AddComponent<Risefall.Game.Play.SavedGameKeeper>();
        keeper.continueButton = engine.FindIncludingInactive(ScreenNames.Continue);
        keeper.menu = flow.canvasMain;
        var bests = new GameObject(engine, "BestScores").AddComponent<BestScores>();
        bests.best8x8 = engine.FindIncludingInactive(ScreenNames.Board8x8Best)?.GetComponent<TextLabel>();
        bests.best10x10 = engine.FindIncludingInactive(ScreenNames.Board10x10Best)?.GetComponent<TextLabel>();

        // The overlay shown before a full-screen ad must cover the menu and popups built after it.
        engine.FindIncludingInactive("LoadingPopup")?.Transform.SetAsLastSibling();
    }

    // What the back key closes, the card on top first.
    private static void BuildBackKey(Engine engine, QuitGame back, PopupController flow)
    {
        // The popup reference is copied into the tuple here, so the new-game question has to be
        // built before this runs. Its entry goes through the flow's cancel handler, while
        // how-to-play is merely hidden.
        back.cards.Add((flow.newGamePopup!, flow.OnEventCancelNewGame));
        if (engine.FindIncludingInactive(ScreenNames.HowToPlayPopup) is { } howToPlay)
        {
            back.cards.Add((howToPlay, () => howToPlay.SetActive(false)));
        }
        if (engine.FindIncludingInactive(ScreenNames.LeaderboardScreen)?.GetComponent<Game.Social.LeaderboardPanel>() is { } leaderboards)
        {
            back.cards.Add((leaderboards.GameObject, leaderboards.OnEventClose));
        }
    }

    private static void BuildShortcuts(Engine engine)
    {
        new GameObject(engine, "PointerCursor").AddComponent<PointerCursor>();
        var keys = new GameObject(engine, "KeyboardShortcuts").AddComponent<KeyboardShortcuts>();
        // Gives null when the object is missing or carries no Button, and that null goes straight
        // into the shortcut field.
        Button? Find(string name) => engine.FindIncludingInactive(name)?.GetComponent<Button>();
        keys.start = Find(ScreenNames.Start);
        keys.continueGame = Find(ScreenNames.Continue);
        keys.newGameYes = Find(ScreenNames.NewGameYes);
        keys.gameOverRestart = Find(ScreenNames.GameOverRestart);
        keys.pause = Find(ScreenNames.Pause);
        keys.resume = Find(ScreenNames.Resume);
        // Position is the booster's identity here: index 0 is one block, 1 is one row, 2 is move.
        keys.boosters = [Find(ScreenNames.BoosterOneBlock), Find(ScreenNames.BoosterOneRow), Find(ScreenNames.BoosterMove)];
    }

    /// <summary>
    /// Effects and music get separate audio sources, the music on a child object, so looping and
    /// the preset clip apply to the music alone. The icon arrays are left for Build to fill once
    /// the screens exist.
    /// </summary>
    private static SoundController BuildSound(Engine engine)
    {
        var go = new GameObject(engine, ScreenNames.SoundController);
        var sound = go.AddComponent<SoundController>();
        sound.audioSound = go.AddComponent<AudioSource>();
        var musicObject = new GameObject(engine, "Music");
        musicObject.Transform.SetParent(go.Transform, keepWorld: false);
        sound.BGM = musicObject.AddComponent<AudioSource>();
        sound.BGM.Clip = GameSounds.Music;
        sound.BGM.Loop = true;
        musicObject.AddComponent<PlayOnStart>().source = sound.BGM;

        sound.soundOn = ScreenArt.SoundOn;
        sound.soundOff = ScreenArt.SoundOff;
        sound.musicOn = ScreenArt.MusicOn;
        sound.musicOff = ScreenArt.MusicOff;
        // The list keeps the chimes in rising pitch, so its index is the combo step: 0 is the
        // lowest note.
        sound.ClipComboSound = GameSounds.ComboSounds.ToList<AudioClip?>();
        sound.button = GameSounds.Button;
        sound.clipGameOver = GameSounds.GameOver;
        sound.clipExplosion = GameSounds.Explosion;
        sound.clipBlockBroken = GameSounds.BlockBroken;
        sound.clipBlockPlace = GameSounds.BlockPlace;
        sound.clipBlockMiss = GameSounds.BlockMiss;
        return sound;
    }

    // The board area may build the two boards; otherwise they are plain holders the flow switches.
    private static GameObject FindOrMakeBoard(Engine engine, string name)
    {
        if (engine.FindIncludingInactive(name) is { } board)
        {
            return board;
        }
        var made = new GameObject(engine, name);
        // Of two newly made holders, the 8x8 starts active and the 10x10 inactive; a board that
        // was found keeps the state it had.
        made.SetActive(name == ScreenNames.Board8x8);
        return made;
    }
}

/*
 * Holds the names that tie the screen builders to whatever looks their objects up later. A builder
 * gives an object its name from here, and other code finds it by the same constant, so a changed
 * value stays in step only where the constant is used and not a literal. Several names are also
 * stems: UiKit and the settings rows add endings such as "Label", "Caption" or "Fill" to name
 * child objects. ControlsRow makes one name per action from the action's own text.
 */
namespace Risefall.Content.Screens;

/// <summary>The scene-object names of the screens and their controls; tests click them by name.</summary>
public static class ScreenNames
{
    /// <summary>
    /// Constants are copied into the assemblies that use them, so after changing a value, rebuild
    /// those too, tests included.
    /// </summary>
    public const string PopupController = "PopupController";
    public const string SoundController = "SoundController";
    public const string ScreenLayout = "ScreenLayout";
    /// <summary>
    /// Names the switch on the settings screen; its value text is the child "LanguageButtonLabel".
    /// </summary>
    public const string LanguageSwitch = "LanguageButton";
    public const string TextSizeSwitch = "TextSizeButton";
    /// <summary>
    /// Taken from BoardScene, so the board objects have a single source for their names.
    /// </summary>
    public const string Board8x8 = BoardScene.Board8x8Name;
    public const string Board10x10 = BoardScene.Board10x10Name;

    /// <summary>
    /// SettingsScene searches for this object to hang a gear on it; if the name is not found, the
    /// gear is left out without an error.
    /// </summary>
    public const string MainMenu = "MainMenu";
    public const string Title = "Title";
    public const string Board8x8Choice = "Board8x8Button";
    public const string Board10x10Choice = "Board10x10Button";
    public const string Board8x8Selected = "Board8x8Selected";
    public const string Board10x10Selected = "Board10x10Selected";
    public const string Board8x8Best = "Board8x8BestText";
    public const string Board10x10Best = "Board10x10BestText";
    public const string Start = "StartButton";
    public const string Continue = "ContinueButton";
    public const string Daily = "DailyButton";
    public const string DailyToday = "DailyTodayText";
    public const string HowToPlay = "HowToPlayButton";
    /// <summary>
    /// The panel that receives the key hints is found by the literal "HowToPlayPanel", which has no
    /// constant here.
    /// </summary>
    public const string HowToPlayPopup = "HowToPlayPopup";
    public const string HowToPlayClose = "HowToPlayCloseButton";
    public const string NewGamePopup = "NewGamePopup";
    public const string NewGameYes = "NewGameYesButton";
    public const string NewGameNo = "NewGameNoButton";
    public const string MenuSound = "SoundButton";
    public const string MenuMusic = "MusicButton";
    public const string PrivacyLink = "PrivacyLink";
    public const string HomePageLink = "HomePageLink";

    public const string ReplayBar = "ReplayBar";
    public const string ReplayStatus = "ReplayStatusText";
    public const string ReplaySpeed1 = "ReplaySpeed1Button";
    public const string ReplaySpeed2 = "ReplaySpeed2Button";
    public const string ReplaySpeed4 = "ReplaySpeed4Button";
    /// <summary>
    /// ReplayBar compares each button's name with this one to pick out the pause caption, so it
    /// must differ from the other replay button names.
    /// </summary>
    public const string ReplayPause = "ReplayPauseButton";
    public const string ReplayStep = "ReplayStepButton";
    public const string ReplayLeave = "ReplayLeaveButton";

    public const string PlayControls = "PlayControls";
    public const string Pause = "PauseButton";
    public const string Replay = "ReplayButton";
    /// <summary>
    /// The pause and game-over popups have home buttons too; their prefixes keep a search by name
    /// from finding the wrong one.
    /// </summary>
    public const string Home = "HomeButton";
    public const string CurrentScore = "CurrentScoreText";
    public const string BestScore = "BestScoreText";
    public const string BoosterOneBlock = "BoosterOneBlockButton";
    public const string BoosterOneRow = "BoosterOneRowButton";
    public const string BoosterMove = "BoosterMoveButton";

    /// <summary>
    /// The panel inside is named by the literal "PausePanel" in both Popups and SettingsScene;
    /// rename it in both, or the pause gear disappears.
    /// </summary>
    public const string PausePopup = "PausePopup";
    public const string Resume = "ResumeButton";
    public const string PauseRestart = "PauseRestartButton";
    public const string PauseHome = "PauseHomeButton";
    /// <summary>
    /// UiKit.IconButton swaps "Button" for "Icon" to name the picture, here "PauseSoundIcon". A
    /// name without "Button" would give the button and its icon the same name.
    /// </summary>
    public const string PauseSound = "PauseSoundButton";
    public const string PauseMusic = "PauseMusicButton";

    public const string GameOverPopup = "GameOverPopup";
    public const string GameOverScore = "GameOverScoreText";
    public const string GameOverBest = "GameOverBestText";
    public const string GameOverNewBest = "GameOverNewBest";
    public const string GameOverRestart = "GameOverRestartButton";
    public const string GameOverHome = "GameOverHomeButton";

    public const string SecondChancePopup = "SecondChancePopup";
    public const string SecondChanceCount = "SecondChanceCountText";
    public const string SecondChanceGauge = "SecondChanceGauge";
    /// <summary>
    /// Popups finds the caption as this name plus "Label" and expects it to exist, so the ending
    /// must match the one UiKit.TextButton adds.
    /// </summary>
    public const string SecondChanceAd = "SecondChanceAdButton";
    public const string SecondChanceDecline = "SecondChanceNoButton";

    public const string Social = "Social";
    public const string Leaderboards = "LeaderboardsButton";
    public const string LeaderboardScreen = "LeaderboardScreen";
    public const string LeaderboardClose = "LeaderboardCloseButton";
    public const string LeaderboardBoard8x8 = "LeaderboardBoard8x8Tab";
    public const string LeaderboardBoard10x10 = "LeaderboardBoard10x10Tab";
    public const string LeaderboardToday = "LeaderboardTodayTab";
    public const string LeaderboardAll = "LeaderboardAllTab";
    public const string LeaderboardFriends = "LeaderboardFriendsTab";
    public const string LeaderboardMyGames = "LeaderboardMyGamesTab";
    public const string LeaderboardStats = "LeaderboardStatsTab";
    public const string LeaderboardName = "LeaderboardNameButton";
    public const string LeaderboardPicture = "LeaderboardPictureButton";
    public const string LeaderboardFriendCode = "LeaderboardFriendCodeText";
    public const string LeaderboardAddFriend = "LeaderboardAddFriendButton";
    public const string LeaderboardStatus = "LeaderboardStatusText";
    public const string GameOverShare = "GameOverShareButton";
    public const string GameOverShareNote = "GameOverShareNote";

    public const string MenuSettings = "MenuSettingsButton";
    public const string PauseSettings = "PauseSettingsButton";
    public const string SettingsScreen = "SettingsScreen";
    /// <summary>
    /// Names the slider's bar; the row's other objects add "Caption", "Fill", "Knob" and "Percent"
    /// to it.
    /// </summary>
    public const string SoundVolume = "SoundVolumeSlider";
    public const string MusicVolume = "MusicVolumeSlider";
    public const string FullscreenSwitch = "FullscreenButton";
    public const string ReducedMotionSwitch = "ReducedMotionButton";
    public const string ControlsOpen = "ControlsButton";
    public const string SettingsClose = "SettingsCloseButton";
    public const string ControlsScreen = "ControlsScreen";
    public const string ControlsReset = "ControlsResetButton";
    public const string ControlsClose = "ControlsCloseButton";
    /// <summary>
    /// Names the first of two hint lines; the second adds "More".
    /// </summary>
    public const string HowToPlayKeys = "HowToPlayKeysText";

    /// <summary>The row of the controls screen that rebinds the action.</summary>
    public static string ControlsRow(Risefall.Game.Screens.GameAction action) => $"Controls{action}Row";
}

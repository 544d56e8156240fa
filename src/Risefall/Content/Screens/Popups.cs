using System.Numerics;
using Risefall.Content.Art;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Content.Screens;

/// <summary>The pause, game-over and second-chance popups. Each is a dark layer over the whole screen that
/// takes the clicks beneath it, with a panel in the middle; all start hidden.</summary>
internal static class Popups
{
    public static void BuildPause(Engine engine, Transform canvas, PopupController flow, SoundController sound, List<Image> soundIcons, List<Image> musicIcons)
    {
        var root = UiKit.PopupRoot(engine, ScreenNames.PausePopup, canvas);
        var panel = UiKit.Panel(engine, "PausePanel", root.Transform, new Vector2(820, 1120));
        Title(engine, "PauseTitle", panel, "Paused", ButtonColor.Blue, new Vector2(0, 430), 620);

        UiKit.TextButton(engine, ScreenNames.Resume, panel, "", new Vector2(0, 180), new Vector2(600, 170), ButtonColor.Green, 72).Say("Resume")
            .AddListener(() => flow.OnEventPause(false));
        UiKit.TextButton(engine, ScreenNames.PauseRestart, panel, "", new Vector2(0, -15), new Vector2(600, 170), ButtonColor.Blue, 72).Say("Restart")
            .AddListener(flow.OnEventRestartFromPause);
        UiKit.TextButton(engine, ScreenNames.PauseHome, panel, "", new Vector2(0, -210), new Vector2(600, 170), ButtonColor.Grey, 72).Say("Home")
            .AddListener(flow.OnEventMainMenuFromPause);

        UiKit.IconButton(engine, ScreenNames.PauseSound, panel, new Vector2(-220, -400), 150, ButtonColor.Purple, null, out var soundIcon)
            .AddListener(sound.OnEventSound);
        soundIcons.Add(soundIcon);
        UiKit.IconButton(engine, ScreenNames.PauseMusic, panel, new Vector2(220, -400), 150, ButtonColor.Purple, null, out var musicIcon)
            .AddListener(sound.OnEventMusic);
        musicIcons.Add(musicIcon);

        flow.pausePopup = root;
        root.SetActive(false);
    }

    /// <summary>Asked before a new game replaces the one kept for "Continue".</summary>
    public static void BuildNewGameQuestion(Engine engine, Transform canvas, PopupController flow)
    {
        var root = UiKit.PopupRoot(engine, ScreenNames.NewGamePopup, canvas);
        var panel = UiKit.Panel(engine, "NewGamePanel", root.Transform, new Vector2(860, 820));
        Title(engine, "NewGameTitle", panel, "NewGame", ButtonColor.Orange, new Vector2(0, 320), 620);
        // The question on one line, what it costs on the next.
        UiKit.Label(engine, "NewGameQuestion", panel, "", 62, new Vector2(0, 160), new Vector2(740, 90)).Say("NewGameQuestion");
        UiKit.Label(engine, "NewGameWarning", panel, "", 42, new Vector2(0, 70), new Vector2(820, 70), UiKit.SoftText).Say("NewGameWarning");
        UiKit.TextButton(engine, ScreenNames.NewGameYes, panel, "", new Vector2(0, -110), new Vector2(600, 160), ButtonColor.Green, 66).Say("NewGame")
            .AddListener(flow.OnEventConfirmNewGame);
        UiKit.TextButton(engine, ScreenNames.NewGameNo, panel, "", new Vector2(0, -290), new Vector2(600, 150), ButtonColor.Grey, 60).Say("KeepMyGame")
            .AddListener(flow.OnEventCancelNewGame);
        flow.newGamePopup = root;
        root.SetActive(false);
    }

    // A ribbon across the top edge of the panel with the title on it.
    internal static void Title(Engine engine, string name, Transform panel, string key, ButtonColor color, Vector2 position, float width)
    {
        var ribbon = UiKit.Rect(engine, name + "Ribbon", panel, position, new Vector2(width, 150));
        UiKit.AddImage(ribbon, Color.White, ScreenArt.Ribbon(color), takesHits: false);
        UiKit.Label(engine, name, ribbon.Transform, "", 72, new Vector2(0, 10), new Vector2(width - 140, 130)).Say(key);
    }

    public static void BuildGameOver(Engine engine, Transform canvas, PopupController flow)
    {
        var root = UiKit.PopupRoot(engine, ScreenNames.GameOverPopup, canvas);
        var panel = UiKit.Panel(engine, "GameOverPanel", root.Transform, new Vector2(860, 1180));
        Title(engine, "GameOverTitle", panel, "GameOver", ButtonColor.Red, new Vector2(0, 470), 720);
        UiKit.Label(engine, "GameOverScoreCaption", panel, "", 52, new Vector2(0, 290), new Vector2(700, 70), UiKit.SoftText).Say("Score");
        flow.scoreGameOver = UiKit.Label(engine, ScreenNames.GameOverScore, panel, "0", 140, new Vector2(0, 180), new Vector2(700, 160));
        // The caption's box starts right of the crown, so a caption grown to the largest text size stops short of it.
        UiKit.Label(engine, "GameOverBestCaption", panel, "", 52, new Vector2(75, 40), new Vector2(280, 70), UiKit.SoftText).Say("Best").Alignment = TextAnchor.MiddleLeft;
        var crown = UiKit.Rect(engine, "GameOverBestCrown", panel, new Vector2(-105, 44), new Vector2(70, 70));
        UiKit.AddImage(crown, UiKit.Accent, ScreenArt.Crown, takesHits: false).PreserveAspect = true;
        flow.bestScoreGameOver = UiKit.Label(engine, ScreenNames.GameOverBest, panel, "0", 96, new Vector2(0, -50), new Vector2(700, 120), UiKit.Accent);

        // A slightly tilted tag between the title and the score's caption, shown when the game beat the board's best:
        // there its longest translation clears a six-digit score and its caption, at every text size, on a narrow phone.
        var badge = UiKit.Rect(engine, ScreenNames.GameOverNewBest, panel, new Vector2(0, 372), new Vector2(380, 70));
        UiKit.AddImage(badge, Color.White, ScreenArt.Button(ButtonColor.Yellow), takesHits: false);
        badge.Transform.LocalRotationZ = NewBestTag.Tilt;
        UiKit.Label(engine, "GameOverNewBestLabel", badge.Transform, "", 46, Vector2.Zero, new Vector2(370, 64), Color.FromRgb(0x5A2D00)).Say("NewBest");
        badge.SetActive(false);
        root.AddComponent<NewBestTag>().tag = badge;

        UiKit.TextButton(engine, ScreenNames.GameOverRestart, panel, "", new Vector2(0, -250), new Vector2(620, 170), ButtonColor.Green, 68).Say("PlayAgain")
            .AddListener(flow.OnEventRestartFromGameOver);
        UiKit.TextButton(engine, ScreenNames.GameOverHome, panel, "", new Vector2(0, -440), new Vector2(620, 150), ButtonColor.Grey, 64).Say("Home")
            .AddListener(flow.OnEventMainMenuFromGameOver);

        flow.gameOverPopup = root;
        root.SetActive(false);
    }

    public static void BuildSecondChance(Engine engine, Transform canvas, PopupController flow)
    {
        var root = UiKit.PopupRoot(engine, ScreenNames.SecondChancePopup, canvas);
        var countdown = root.AddComponent<SecondChance>();
        // The whole popup is its panel: a lapse hides it all, and the next offer shows it again.
        countdown.popupSecondChance = root;

        var panel = UiKit.Panel(engine, "SecondChancePanel", root.Transform, new Vector2(860, 1180));
        Title(engine, "SecondChanceTitle", panel, "SecondChance", ButtonColor.Orange, new Vector2(0, 470), 820);
        UiKit.Label(engine, "SecondChanceHint", panel, "", 42, new Vector2(0, 330), new Vector2(800, 70), UiKit.SoftText).Say("SecondChanceHint");

        var gaugeBack = UiKit.Rect(engine, "SecondChanceGaugeBack", panel, new Vector2(0, 70), new Vector2(400, 400));
        UiKit.AddImage(gaugeBack, Color.White, ScreenArt.GaugeBack, takesHits: false);
        var gauge = UiKit.Rect(engine, ScreenNames.SecondChanceGauge, panel, new Vector2(0, 70), new Vector2(400, 400));
        countdown.fillSecondChance = UiKit.AddImage(gauge, Color.White, ScreenArt.GaugeRing, takesHits: false);
        countdown.fillSecondChance.FillMethod = ImageFill.Radial360;
        countdown.durationText = UiKit.Label(engine, ScreenNames.SecondChanceCount, panel, "5", 170, new Vector2(0, 70), new Vector2(300, 220));

        var ad = UiKit.TextButton(engine, ScreenNames.SecondChanceAd, panel, "", new Vector2(0, -270), new Vector2(620, 170), ButtonColor.Green, 68).Say("WatchAd");
        var video = UiKit.Rect(engine, "SecondChanceAdIcon", ad.Transform, new Vector2(-220, 4), new Vector2(90, 90));
        // The caption takes the room right of the icon, so a larger text size narrows it there and never under the icon.
        var caption = ad.GameObject.Transform.Find(ScreenNames.SecondChanceAd + "Label")!.GameObject.GetComponent<RectTransform>()!;
        caption.OffsetMin = new Vector2(150, 0);
        caption.OffsetMax = new Vector2(-30, 0);
        UiKit.AddImage(video, Color.White, ScreenArt.Video, takesHits: false).PreserveAspect = true;
        ad.AddListener(flow.OnEventWatchAdsSecondChance);
        UiKit.TextButton(engine, ScreenNames.SecondChanceDecline, panel, "", new Vector2(0, -450), new Vector2(620, 140), ButtonColor.Grey, 56).Say("NoThanks")
            .AddListener(flow.OnEventDeclineSecondChance);

        flow.secondChancePopup = countdown;
        root.SetActive(false);
    }
}

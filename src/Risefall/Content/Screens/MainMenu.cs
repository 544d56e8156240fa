/*
 * Builds the main menu under the canvas and connects it to the controllers passed in. Build
 * creates the full-screen root, adds the title, the two board choices and the buttons in drawing
 * order, and leaves the menu links to MenuLinks. Clicks go straight to the PopupController and the
 * SoundController, while references to the menu, the board marks and the sound icons are stored in
 * them or in the caller's lists. BoardChoice makes one board button with the frame that marks it
 * as chosen.
 */
using System.Numerics;
using Risefall.Content.Art;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Content.Screens;

/// <summary>The start screen: title, the choice of board with its marks, start, and the two switches.</summary>
internal static class MainMenu
{
    /// <summary>
    /// The two icon lists belong to the caller and are only added to, so they may already hold
    /// icons of other screens.
    /// </summary>
    public static void Build(Engine engine, Transform canvas, PopupController flow, SoundController sound, List<Image> soundIcons, List<Image> musicIcons)
    {
        var menu = UiKit.Stretched(engine, ScreenNames.MainMenu, canvas);
        UiKit.AddImage(menu, Color.White, ScreenArt.Background);
        menu.AddComponent<CanvasGroup>();
        flow.canvasMain = menu;

        var title = UiKit.Rect(engine, ScreenNames.Title, menu.Transform, new Vector2(0, 560), new Vector2(920, 395));
        UiKit.AddImage(title, Color.White, ScreenArt.Logo, takesHits: false).PreserveAspect = true;
        UiKit.Label(engine, "Tagline", menu.Transform, "", 50, new Vector2(0, 330), new Vector2(1000, 80), UiKit.SoftText).Say("Tagline");
        UiKit.Label(engine, "BoardChoiceLabel", menu.Transform, "", 60, new Vector2(0, 200), new Vector2(1000, 90)).Say("ChooseBoard");

        // Slot 0 is the 8x8 mark and slot 1 the 10x10 mark, the order the lines below rely on.
        flow.boardsSelected[0] = BoardChoice(engine, menu.Transform, flow, true, new Vector2(-235, -40));
        flow.boardsSelected[1] = BoardChoice(engine, menu.Transform, flow, false, new Vector2(235, -40));
        // Filled by BestScores.
        UiKit.Label(engine, ScreenNames.Board8x8Best, menu.Transform, "", 44, new Vector2(-235, -238), new Vector2(400, 60), UiKit.Accent);
        UiKit.Label(engine, ScreenNames.Board10x10Best, menu.Transform, "", 44, new Vector2(235, -238), new Vector2(400, 60), UiKit.Accent);
        // Sets the first state from the current choice. The second call negates the same flag, so
        // exactly one mark is visible.
        flow.boardsSelected[0]!.SetActive(PopupController.isBoard8x8);
        flow.boardsSelected[1]!.SetActive(!PopupController.isBoard8x8);

        UiKit.TextButton(engine, ScreenNames.Start, menu.Transform, "", new Vector2(-150, -385), new Vector2(500, 200), ButtonColor.Green, 92).Say("Play")
            .AddListener(flow.OnEventStart);
        // Shown by the saved-game keeper while a game in progress is kept.
        var resume = UiKit.TextButton(engine, ScreenNames.Continue, menu.Transform, "", new Vector2(0, -550), new Vector2(460, 104), ButtonColor.Orange, 58).Say("Continue");
        resume.AddListener(flow.OnEventContinue);
        resume.GameObject.SetActive(false);
        // The day's game, with the player's best try of it and its rank under the caption.
        var daily = UiKit.TextButton(engine, ScreenNames.Daily, menu.Transform, "", new Vector2(260, -385), new Vector2(280, 200), ButtonColor.Purple, 56).Say("Daily");
        daily.AddListener(flow.OnEventDaily);
        // Lifts the caption 30 above the button's middle to make room for the day's line, which
        // sits 50 below it. The caption is found by the button's name plus "Label".
        var dailyCaption = daily.Transform.Find(ScreenNames.Daily + "Label")!.GameObject.GetComponent<RectTransform>()!;
        dailyCaption.AnchoredPosition = new Vector2(0, 30);
        var today = menu.AddComponent<Risefall.Game.Social.TodayLine>();
        today.menu = menu;
        today.label = UiKit.Label(engine, ScreenNames.DailyToday, daily.Transform, "", 32, new Vector2(0, -50), new Vector2(270, 44), UiKit.SoftText);

        UiKit.IconButton(engine, ScreenNames.MenuSound, menu.Transform, new Vector2(-120, -695), 180, ButtonColor.Blue, null, out var soundIcon)
            .AddListener(sound.OnEventSound);
        // The button is made without a picture, so the icon is passed on through the list for its
        // picture to be set elsewhere.
        soundIcons.Add(soundIcon);
        UiKit.IconButton(engine, ScreenNames.MenuMusic, menu.Transform, new Vector2(120, -695), 180, ButtonColor.Blue, null, out var musicIcon)
            .AddListener(sound.OnEventMusic);
        musicIcons.Add(musicIcon);

        MenuLinks.Build(engine, menu.Transform);
    }

    // The mark is a gold frame drawn behind the choice, so it is built first.
    private static GameObject BoardChoice(Engine engine, Transform menu, PopupController flow, bool small, Vector2 position)
    {
        // The frame is 420 by 340 and the button over it 370 by 290 at the same centre, so 25
        // units show on each side. It takes no hits and is returned for the caller to switch on
        // and off.
        var mark = UiKit.Rect(engine, small ? ScreenNames.Board8x8Selected : ScreenNames.Board10x10Selected, menu, position, new Vector2(420, 340));
        UiKit.AddImage(mark, Color.White, ScreenArt.Button(ButtonColor.Yellow), takesHits: false);
        var name = small ? ScreenNames.Board8x8Choice : ScreenNames.Board10x10Choice;
        var button = UiKit.TextButton(engine, name, menu, small ? "8x8" : "10x10", position, new Vector2(370, 290), small ? ButtonColor.Blue : ButtonColor.Purple, 100);
        button.GameObject.Transform.Find(name + "Label")!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 30);
        // The caption is moved up by 30 and this smaller line sits 85 below the middle. The
        // numbers given to the text are 8 and 10 for the small board, 10 and 12 for the other.
        UiKit.Label(engine, name + "Size", button.Transform, "", 40, new Vector2(0, -85), new Vector2(360, 60), UiKit.SoftText)
            .Say("BoardCells", "", small ? 8 : 10, small ? 10 : 12);
        // The handler can capture small directly, as it is a parameter and each call has its own.
        button.AddListener(() => flow.OnEventChangeBoard(small));
        return mark;
    }
}

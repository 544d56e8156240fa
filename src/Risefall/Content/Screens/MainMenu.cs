using System.Numerics;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Content.Screens;

/// <summary>The start screen: title, the choice of board with its marks, start, and the two switches.</summary>
internal static class MainMenu
{
    public static void Build(Engine engine, Transform canvas, PopupController flow, SoundController sound, List<Image> soundIcons, List<Image> musicIcons)
    {
        var menu = UiKit.Stretched(engine, ScreenNames.MainMenu, canvas);
        UiKit.AddImage(menu, UiKit.Backdrop);
        menu.AddComponent<CanvasGroup>();
        flow.canvasMain = menu;

        UiKit.Label(engine, ScreenNames.Title, menu.Transform, "RISEFALL", 150, new Vector2(0, 600), new Vector2(1000, 200), UiKit.Accent);
        UiKit.Label(engine, "Tagline", menu.Transform, "Slide the blocks, fill the rows", 48, new Vector2(0, 450), new Vector2(1000, 80));
        UiKit.Label(engine, "BoardChoiceLabel", menu.Transform, "Choose a board", 56, new Vector2(0, 250), new Vector2(1000, 90));

        flow.boardsSelected[0] = BoardChoice(engine, menu.Transform, flow, true, new Vector2(-230, 0));
        flow.boardsSelected[1] = BoardChoice(engine, menu.Transform, flow, false, new Vector2(230, 0));
        flow.boardsSelected[0]!.SetActive(PopupController.isBoard8x8);
        flow.boardsSelected[1]!.SetActive(!PopupController.isBoard8x8);

        var start = UiKit.TextButton(engine, ScreenNames.Start, menu.Transform, "PLAY", new Vector2(0, -380), new Vector2(620, 190), UiKit.Green, 84);
        start.AddListener(flow.OnEventStart);

        var soundButton = UiKit.IconButton(engine, ScreenNames.MenuSound, menu.Transform, new Vector2(-120, -680), 170, out var soundIcon);
        soundButton.AddListener(sound.OnEventSound);
        soundIcons.Add(soundIcon);
        var musicButton = UiKit.IconButton(engine, ScreenNames.MenuMusic, menu.Transform, new Vector2(120, -680), 170, out var musicIcon);
        musicButton.AddListener(sound.OnEventMusic);
        musicIcons.Add(musicIcon);
    }

    // The mark is a gold frame drawn behind the choice, so it is built first.
    private static GameObject BoardChoice(Engine engine, Transform menu, PopupController flow, bool small, Vector2 position)
    {
        var mark = UiKit.Rect(engine, small ? ScreenNames.Board8x8Selected : ScreenNames.Board10x10Selected, menu, position, new Vector2(410, 410));
        UiKit.AddImage(mark, UiKit.Accent, ScreenArt.ButtonFace, takesHits: false);
        var name = small ? ScreenNames.Board8x8Choice : ScreenNames.Board10x10Choice;
        var button = UiKit.TextButton(engine, name, menu, small ? "8x8" : "10x10", position, new Vector2(370, 370), UiKit.Blue, 96);
        UiKit.Label(engine, name + "Size", button.Transform, small ? "8 x 10 cells" : "10 x 12 cells", 40, new Vector2(0, -120), new Vector2(360, 60));
        button.AddListener(() => flow.OnEventChangeBoard(small));
        return mark;
    }
}

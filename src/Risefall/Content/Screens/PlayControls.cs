using System.Numerics;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Content.Screens;

/// <summary>The controls along the top of the play screen: pause, replay and home.</summary>
internal static class PlayControls
{
    public static void Build(Engine engine, Transform canvas, PopupController flow)
    {
        var bar = UiKit.Stretched(engine, ScreenNames.PlayControls, canvas);
        flow.playControls = bar.AddComponent<CanvasGroup>();
        var topLeft = new Vector2(0, 1);
        var topRight = new Vector2(1, 1);
        var size = new Vector2(150, 150);

        var pause = UiKit.TextButton(engine, ScreenNames.Pause, bar.Transform, "II", new Vector2(110, -110), size, UiKit.Grey, 72);
        Anchor(pause, topLeft);
        pause.AddListener(flow.OnEventPauseInPlaying);

        var replay = UiKit.TextButton(engine, ScreenNames.Replay, bar.Transform, "R", new Vector2(-280, -110), size, UiKit.Grey, 72);
        Anchor(replay, topRight);
        replay.AddListener(() => flow.OnEventReplayInPlaying(replay));

        var home = UiKit.TextButton(engine, ScreenNames.Home, bar.Transform, "H", new Vector2(-110, -110), size, UiKit.Grey, 72);
        Anchor(home, topRight);
        home.AddListener(flow.OnEventMainMenu);
    }

    private static void Anchor(Button button, Vector2 anchor)
    {
        var rt = button.GameObject.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = anchor;
    }
}

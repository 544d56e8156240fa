using System.Numerics;
using Risefall.Content.Art;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Content.Screens;

/// <summary>The controls of the play screen, in the top corners: pause on the left, replay and home on the right.</summary>
internal static class PlayControls
{
    private const float Size = 130;

    public static void Build(Engine engine, Transform canvas, PopupController flow)
    {
        var bar = UiKit.Stretched(engine, ScreenNames.PlayControls, canvas);
        flow.playControls = bar.AddComponent<CanvasGroup>();
        var topLeft = new Vector2(0, 1);
        var topRight = new Vector2(1, 1);

        UiKit.IconButton(engine, ScreenNames.Pause, bar.Transform, new Vector2(95, -270), Size, ButtonColor.Orange, ScreenArt.Pause, out _, topLeft)
            .AddListener(flow.OnEventPauseInPlaying);

        var replay = UiKit.IconButton(engine, ScreenNames.Replay, bar.Transform, new Vector2(-245, -270), Size, ButtonColor.Blue, ScreenArt.Replay, out _, topRight);
        replay.AddListener(() => flow.OnEventReplayInPlaying(replay));

        UiKit.IconButton(engine, ScreenNames.Home, bar.Transform, new Vector2(-95, -270), Size, ButtonColor.Grey, ScreenArt.Home, out _, topRight)
            .AddListener(flow.OnEventMainMenu);
    }
}

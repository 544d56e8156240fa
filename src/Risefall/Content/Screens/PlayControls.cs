using System.Numerics;
using Risefall.Content.Art;
using Risefall.Game.Boosters;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.UI;

namespace Risefall.Content.Screens;

/// <summary>The play screen: pause in the top left corner, replay and home in the top right, the scores
/// between them and the booster buttons at the bottom.</summary>
internal static class PlayControls
{
    private const float Size = 130;

    public static void Build(Engine engine, Transform canvas, PopupController flow)
    {
        var bar = UiKit.Stretched(engine, ScreenNames.PlayControls, canvas);
        flow.playControls = bar.AddComponent<CanvasGroup>();
        // The main interface rectangle: clear of a notch, with the banner's room kept below the booster bar.
        var safeArea = bar.AddComponent<AdjustRectTransformForSafeArea>();
        safeArea.adjustForBannerAd = true;
        safeArea.bannerHeightMobile = PlayHud.BannerRoom;
        safeArea.bannerHeightTable = PlayHud.BannerRoom;
        var topLeft = new Vector2(0, 1);
        var topRight = new Vector2(1, 1);

        UiKit.IconButton(engine, ScreenNames.Pause, bar.Transform, new Vector2(100, PlayHud.ControlsY), Size, ButtonColor.Orange, ScreenArt.Pause, out _, topLeft)
            .AddListener(flow.OnEventPauseInPlaying);

        var replay = UiKit.IconButton(engine, ScreenNames.Replay, bar.Transform, new Vector2(-250, PlayHud.ControlsY), Size, ButtonColor.Blue, ScreenArt.Replay, out _, topRight);
        replay.AddListener(() => flow.OnEventReplayInPlaying(replay));

        UiKit.IconButton(engine, ScreenNames.Home, bar.Transform, new Vector2(-100, PlayHud.ControlsY), Size, ButtonColor.Grey, ScreenArt.Home, out _, topRight)
            .AddListener(flow.OnEventMainMenu);

        PlayHud.BuildScores(engine, bar.Transform, engine.FindIncludingInactive("PlayingController")?.GetComponent<PlayingController>());
        PlayHud.BuildBoosters(engine, bar.Transform, engine.FindIncludingInactive("BoosterController")?.GetComponent<BoosterController>());
        PlaceForLandscape(engine, bar);
    }

    /// <summary>In landscape the scores and the three controls stand right of the board, the boosters in a
    /// column left of it. Portrait is unchanged: the columns cover the bar.</summary>
    private static void PlaceForLandscape(Engine engine, GameObject bar)
    {
        if (engine.FindIncludingInactive(ScreenNames.ScreenLayout)?.GetComponent<ScreenLayout>() is not { } layout)
        {
            return;
        }
        var left = UiKit.Stretched(engine, "LeftColumn", bar.Transform);
        var right = UiKit.Stretched(engine, "RightColumn", bar.Transform);
        layout.AddColumn(left.GetComponent<RectTransform>()!, -1);
        layout.AddColumn(right.GetComponent<RectTransform>()!, 1);
        void Place(string name, GameObject column, float x, float y)
        {
            if (engine.FindIncludingInactive(name) is { } go && go.GetComponent<RectTransform>() is { } rect)
            {
                go.Transform.SetParent(column.Transform, keepWorld: false);
                layout.Place(rect, new Vector2(x, y));
            }
        }
        Place(ScreenNames.Pause, right, -160, 560);
        Place(ScreenNames.Replay, right, 0, 560);
        Place(ScreenNames.Home, right, 160, 560);
        Place("ScoreBox", right, 0, 300);
        Place("BestBox", right, 0, 140);
        Place(ScreenNames.BoosterOneBlock, left, 0, 380);
        Place(ScreenNames.BoosterOneRow, left, 0, 0);
        Place(ScreenNames.BoosterMove, left, 0, -380);
    }
}

using System.Numerics;
using Risefall.Content.Art;
using Risefall.Game.Boosters;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Content.Screens;

/// <summary>The play screen's score bar at the top and booster bar at the bottom.</summary>
internal static class PlayHud
{
    /// <summary>Canvas units the score bar and the controls take from the top of the screen.</summary>
    public const float TopBand = 300;

    /// <summary>Canvas units kept free for the banner advertisement under the main interface rectangle
    /// (<see cref="Risefall.UI.AdjustRectTransformForSafeArea.bannerHeight"/> on <see cref="ScreenNames.PlayControls"/>).</summary>
    public const float BannerRoom = 100;

    public const float ControlsY = -105;
    private const float BoosterSize = 190;
    private const float BoosterGap = 270;

    public static void BuildScores(Engine engine, Transform bar, PlayingController? play)
    {
        var top = new Vector2(0.5f, 1f);
        var score = UiKit.Rect(engine, "ScoreBox", bar, new Vector2(0, -105), new Vector2(380, 170), top);
        // Apart enough that a short score grown to the largest text size keeps its outline off the caption.
        UiKit.Label(engine, "ScoreCaption", score.Transform, "", 40, new Vector2(0, 70), new Vector2(380, 46), UiKit.SoftText).Say("Score");
        var current = UiKit.Label(engine, ScreenNames.CurrentScore, score.Transform, "0", 100, new Vector2(0, -30), new Vector2(380, 120));

        var best = UiKit.Rect(engine, "BestBox", bar, new Vector2(0, -238), new Vector2(460, 74), top);
        UiKit.AddImage(best, Color.White, GameArt.Pill, takesHits: false);
        var crown = UiKit.Rect(engine, "BestCrown", best.Transform, new Vector2(-195, 2), new Vector2(50, 50));
        UiKit.AddImage(crown, UiKit.Accent, ScreenArt.Crown, takesHits: false).PreserveAspect = true;
        UiKit.Label(engine, "BestCaption", best.Transform, "", 36, new Vector2(-70, 0), new Vector2(220, 60), UiKit.SoftText).Say("Best");
        var bestLabel = UiKit.Label(engine, ScreenNames.BestScore, best.Transform, "0", 46, new Vector2(130, 0), new Vector2(180, 64), UiKit.Accent);

        if (play is not null)
        {
            play.currentScoreText = current;
            play.bestScoreText = bestLabel;
        }
    }

    /// <summary>The three booster buttons, numbered 1 to 3 as the controller counts them. Each button's first
    /// child is its selection ring; its count sits on a pill below.</summary>
    public static List<Button> BuildBoosters(Engine engine, Transform bar, BoosterController? boosters)
    {
        var buttons = new List<Button>();
        var kinds = new[]
        {
            (ScreenNames.BoosterOneBlock, BoosterIcon.OneBlock),
            (ScreenNames.BoosterOneRow, BoosterIcon.OneRow),
            (ScreenNames.BoosterMove, BoosterIcon.Move),
        };
        var labels = new TextLabel[3];
        for (var i = 0; i < kinds.Length; i++)
        {
            var (name, icon) = kinds[i];
            var number = i + 1;
            var go = UiKit.Rect(engine, name, bar, new Vector2((i - 1) * BoosterGap, 175), new Vector2(BoosterSize, BoosterSize), new Vector2(0.5f, 0f));
            UiKit.AddImage(go, Color.White, GameArt.Booster(icon));
            var ring = UiKit.Rect(engine, name.Replace("Button", "Selected"), go.Transform, Vector2.Zero, new Vector2(BoosterSize * 1.12f, BoosterSize * 1.12f));
            UiKit.AddImage(ring, UiKit.Accent, ScreenArt.GaugeRing, takesHits: false);
            ring.SetActive(false);
            var pill = UiKit.Rect(engine, name.Replace("Button", "Pill"), go.Transform, new Vector2(0, -102), new Vector2(150, 58));
            UiKit.AddImage(pill, Color.White, GameArt.Pill, takesHits: false);
            labels[i] = UiKit.Label(engine, name.Replace("Button", "Count"), pill.Transform, "x1", 36, Vector2.Zero, new Vector2(150, 58), UiKit.Accent);

            var button = go.AddComponent<Button>();
            go.AddComponent<ButtonSound>();
            button.AddListener(() => BoosterController.instance?.OnEventUseBooster(number));
            buttons.Add(button);
            if (boosters is not null)
            {
                boosters.rectButtonsBooster[i] = go.GetComponent<RectTransform>();
            }
        }
        if (boosters is not null)
        {
            boosters.textBoosterOneBlock = labels[0];
            boosters.textBoosterOneRow = labels[1];
            boosters.textBoosterCustomBlock = labels[2];
        }
        return buttons;
    }
}

using System.Numerics;
using Risefall.Content.Art;
using Risefall.Content.Effects;
using Risefall.Content.Screens;
using Risefall.Game.Blocks;
using Risefall.Game.Boosters;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Services;
using Risefall.UI;

namespace Risefall.Content;

/// <summary>Builds the play loop's helpers: the booster controller with its landing preview and effects
/// (<c>Content/Effects</c>), the combo and points pop-ups, the tutorial guide, and the ad facade, ad wrapper
/// and review component. The playing controller itself is built with the board.</summary>
public static class PlayLoopScene
{
    public static void Build(Engine engine, SceneRefs refs)
    {
        BuildServices(engine, refs);

        var boosters = new GameObject(engine, "BoosterController");
        var grid = boosters.AddComponent<GridEffect>();
        var controller = boosters.AddComponent<BoosterController>();
        controller.board8x10 = refs.Board8x8?.GetComponent<MakeBoardLevel>();
        controller.board10x12 = refs.Board10x10?.GetComponent<MakeBoardLevel>();
        LandingOutlines.Build(engine, grid);
        BoosterEffects.Build(engine, controller);

        var combo = new GameObject(engine, "ComboTextEffect").AddComponent<ComboTextEffect>();
        ComboEffects.Build(engine, combo, engine.FindIncludingInactive("PrefabManager")?.GetComponent<PrefabManager>());
        new GameObject(engine, "TutorialManager").AddComponent<TutorialManager>();
    }

    private static void BuildServices(Engine engine, SceneRefs refs)
    {
        var ads = new GameObject(engine, "AdsManager");
        ads.AddComponent<AdMediationManager>();
        ads.AddComponent<AdsFacade>();
        new GameObject(engine, "CrashReporterInit").AddComponent<CrashReporterInit>();
        new GameObject(engine, "SocialSdk").AddComponent<SocialSdkInit>();
        BuildReview(engine, refs);

        // The overlay covers the whole screen above the popups and takes its clicks while it shows.
        var loading = UiKit.Stretched(engine, "LoadingPopup", refs.PopupCanvas.Transform);
        var popup = loading.AddComponent<LoadingPopup>();
        var root = UiKit.Stretched(engine, "LoadingRoot", loading.Transform);
        UiKit.AddImage(root, UiKit.Dim);
        var content = UiKit.Stretched(engine, "AdLoading", root.Transform);
        UiKit.Label(engine, "AdLoadingText", content.Transform, "", 72, Vector2.Zero, new Vector2(900, 160)).Say("LoadingAd");
        root.SetActive(false);
        popup.uiRoot = root;
        popup.adloadRoot = content;
    }

    /// <summary>The review component on the local review service, whose note shows under the score bar and
    /// takes no clicks.</summary>
    private static void BuildReview(Engine engine, SceneRefs refs)
    {
        var go = new GameObject(engine, "StoreReview");
        var review = go.AddComponent<StoreReview>();
        var service = go.AddComponent<LocalReviewService>();
        review.createManager = () => service;

        var note = UiKit.Rect(engine, ReviewNote, refs.PopupCanvas.Transform, new Vector2(0, -PlayHud.TopBand - 70), new Vector2(820, 100), new Vector2(0.5f, 1f));
        UiKit.AddImage(note, Color.White, GameArt.Pill, takesHits: false);
        var star = UiKit.Rect(engine, "ReviewNoteStar", note.Transform, new Vector2(-350, 2), new Vector2(64, 64));
        UiKit.AddImage(star, UiKit.Accent, GameArt.StarIcon, takesHits: false).PreserveAspect = true;
        var text = UiKit.Label(engine, "ReviewNoteText", note.Transform, "", 44, new Vector2(30, 0), new Vector2(700, 90)).Say("ReviewNote");
        text.OutlineColor = Color.Clear;
        note.SetActive(false);
        service.note = note;
    }

    public const string ReviewNote = "ReviewNote";
}

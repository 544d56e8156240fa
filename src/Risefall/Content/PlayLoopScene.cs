using Risefall.Game.Boosters;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Services;

namespace Risefall.Content;

/// <summary>Builds the play loop's helpers: the booster controller with its landing preview, the combo and
/// points pop-ups, the tutorial guide, and the ad facade, ad wrapper and review component. The playing
/// controller itself is built with the board.</summary>
public static class PlayLoopScene
{
    public static void Build(Engine engine, SceneRefs refs)
    {
        BuildServices(engine);

        var boosters = new GameObject(engine, "BoosterController");
        boosters.AddComponent<GridEffect>();
        var controller = boosters.AddComponent<BoosterController>();
        controller.board8x10 = refs.Board8x8;
        controller.board10x12 = refs.Board10x10;

        new GameObject(engine, "ComboTextEffect").AddComponent<ComboTextEffect>();
        new GameObject(engine, "TutorialManager").AddComponent<TutorialManager>();
    }

    private static void BuildServices(Engine engine)
    {
        var ads = new GameObject(engine, "AdsManager");
        ads.AddComponent<AdMediationManager>();
        ads.AddComponent<AdsFacade>();
        new GameObject(engine, "StoreReview").AddComponent<StoreReview>();
    }
}

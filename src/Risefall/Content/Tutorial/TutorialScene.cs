using System.Numerics;
using Risefall.Content.Art;
using Risefall.Content.Screens;
using Risefall.Game.Boosters;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Content.Tutorial;

/// <summary>The tutorial guide's scene values: the hand, the landing places of the two guided steps on each
/// board, the landing outlines to show there, and the controls locked while the tutorial runs.</summary>
public static class TutorialScene
{
    public const string HandName = "TutorialHand";

    // Above the blocks, their breaking pictures and the effects.
    private const int HandSorting = 300;

    // Where each guided block lands (its leftmost cell): the fixed tutorial rows put it there on both boards.
    private static readonly Vector3[] Targets = [new(5, 0, 0), new(3, 1, 0)];

    // Controls that restart the game or leave it. The replay control is kept apart: the guide unlocks its list
    // when the tutorial ends, which would cut the replay's own 5-second lock short.
    private static readonly string[] Locked =
    [
        ScreenNames.BoosterOneBlock, ScreenNames.BoosterOneRow, ScreenNames.BoosterMove,
        ScreenNames.Home, ScreenNames.PauseRestart, ScreenNames.PauseHome,
    ];

    public static void Build(Engine engine, SceneRefs refs)
    {
        if (engine.FindIncludingInactive("TutorialManager")?.GetComponent<TutorialManager>() is not { } guide)
        {
            return;
        }
        guide.handObject = Hand(engine, guide.GameObject);
        guide.highLightTutorial8x10 = Places(engine, guide.GameObject, "8x10");
        guide.highLightTutorial10x12 = Places(engine, guide.GameObject, "10x12");
        guide.gridEffect ??= engine.FindIncludingInactive("BoosterController")?.GetComponent<GridEffect>();
        foreach (var name in Locked)
        {
            if (engine.FindIncludingInactive(name)?.GetComponent<Button>() is { } button && !guide.buttonsDisable.Contains(button))
            {
                guide.buttonsDisable.Add(button);
            }
        }
        // A restart during the tutorial would leave a board with no block the player may move.
        if (engine.FindIncludingInactive(ScreenNames.Replay) is { } replay)
        {
            replay.AddComponent<TutorialLock>().group = replay.GetComponent<CanvasGroup>() ?? replay.AddComponent<CanvasGroup>();
        }
    }

    private static GameObject Hand(Engine engine, GameObject parent)
    {
        var hand = new GameObject(engine, HandName);
        hand.Transform.SetParent(parent.Transform, keepWorld: false);
        hand.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1);
        var renderer = hand.AddComponent<SpriteRenderer>();
        renderer.Sprite = GameArt.Hand;
        renderer.SortingOrder = HandSorting;
        hand.SetActive(false);
        return hand;
    }

    private static GameObject?[] Places(Engine engine, GameObject parent, string board)
    {
        var places = new GameObject?[Targets.Length];
        for (var i = 0; i < Targets.Length; i++)
        {
            var place = new GameObject(engine, $"TutorialTarget{board}_{i}");
            place.Transform.SetParent(parent.Transform, keepWorld: false);
            place.Transform.Position = Targets[i];
            places[i] = place;
        }
        return places;
    }
}

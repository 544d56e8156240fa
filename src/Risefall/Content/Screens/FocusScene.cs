using System.Numerics;
using Risefall.Content.Art;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Content.Screens;

/// <summary>The key bindings and the focus of the screens, with its ring. Built before the shortcuts, so the
/// focus has the confirm key first.</summary>
internal static class FocusScene
{
    // The key's name in a dark pill at the control's top right corner.
    private static void Badge(Engine engine, Button? button, GameAction action)
    {
        if (button?.GameObject.GetComponent<RectTransform>() is not { } rt)
        {
            return;
        }
        var size = rt.SizeDelta;
        var pill = UiKit.Rect(engine, button.GameObject.Name + "Key", button.Transform, new Vector2(size.X * 0.42f, size.Y * 0.42f), new Vector2(96, 52));
        UiKit.AddImage(pill, UiKit.Dim, ScreenArt.Button(ButtonColor.Grey), takesHits: false).Color = new Color(0.1f, 0.12f, 0.3f, 0.9f);
        var badge = button.GameObject.AddComponent<KeyBadge>();
        badge.action = action;
        badge.badge = pill;
        badge.label = UiKit.Label(engine, pill.Name + "Label", pill.Transform, "", 32, Vector2.Zero, new Vector2(96, 52), UiKit.Accent);
        pill.SetActive(false);
    }

    public static void Build(Engine engine, Transform popupCanvas)
    {
        new GameObject(engine, "Controls").AddComponent<Controls>();
        var focus = new GameObject(engine, "ScreenFocus").AddComponent<ScreenFocus>();
        var ring = UiKit.Stretched(engine, "ScreenFocusRing", popupCanvas);
        focus.ring = UiKit.AddImage(ring, Color.White, GameArt.UiFocusRing, takesHits: false);
        ring.SetActive(false);
        Button? Find(string name) => engine.FindIncludingInactive(name)?.GetComponent<Button>();
        Badge(engine, Find(ScreenNames.BoosterOneBlock), GameAction.BoosterOne);
        Badge(engine, Find(ScreenNames.BoosterOneRow), GameAction.BoosterTwo);
        Badge(engine, Find(ScreenNames.BoosterMove), GameAction.BoosterThree);
        Badge(engine, Find(ScreenNames.Pause), GameAction.Pause);
        // Where the focus lands on each screen: what Enter pressed before there was a focus.
        foreach (var name in new[] { ScreenNames.Continue, ScreenNames.Start, ScreenNames.NewGameYes, ScreenNames.Resume, ScreenNames.GameOverRestart, ScreenNames.SecondChanceAd })
        {
            if (Find(name) is { } button)
            {
                focus.preferred.Add(button);
            }
        }
    }
}

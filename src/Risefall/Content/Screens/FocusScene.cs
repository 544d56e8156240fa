using Risefall.Content.Art;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Content.Screens;

/// <summary>The key bindings and the focus of the screens, with its ring. Built before the shortcuts, so the
/// focus has the confirm key first.</summary>
internal static class FocusScene
{
    public static void Build(Engine engine, Transform popupCanvas)
    {
        new GameObject(engine, "Controls").AddComponent<Controls>();
        var focus = new GameObject(engine, "ScreenFocus").AddComponent<ScreenFocus>();
        var ring = UiKit.Stretched(engine, "ScreenFocusRing", popupCanvas);
        focus.ring = UiKit.AddImage(ring, Color.White, GameArt.UiFocusRing, takesHits: false);
        ring.SetActive(false);
        Button? Find(string name) => engine.FindIncludingInactive(name)?.GetComponent<Button>();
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

/*
 * Builds the hidden replay bar once: a strip at the foot of the canvas with a status line and a
 * row of six buttons. Control runs one way, from a press to the ReplayViewer, which receives the
 * bar, the status label and the pause caption through its fields. Nothing here shows the bar; it
 * ends inactive.
 */
using System.Numerics;
using Risefall.Content.Art;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Content.Screens;

/// <summary>The replay viewer's bar across the bottom of the play screen, over the booster buttons (the score
/// stays in sight): speed, pause, step and leave, and a line saying where the replay is.</summary>
internal static class ReplayBar
{
    public static void Build(Engine engine, Transform canvas)
    {
        // The viewer sits on an object of its own, so switching the bar off does not switch the
        // viewer off with it.
        var viewer = new GameObject(engine, "ReplayViewer").AddComponent<ReplayViewer>();
        var bar = UiKit.Rect(engine, ScreenNames.ReplayBar, canvas, new Vector2(0, PlayHud.BannerRoom + 160), new Vector2(1080, 290), new Vector2(0.5f, 0));
        UiKit.AddImage(bar, new Color(0.08f, 0.1f, 0.2f, 0.92f), null);
        viewer.bar = bar;
        viewer.status = UiKit.Label(engine, ScreenNames.ReplayStatus, bar.Transform, "", 40, new Vector2(0, 70), new Vector2(1040, 70));
        // A null Key leaves the literal caption untranslated, as for "1x"; a key fills the caption
        // from the string table.
        var buttons = new (string Name, string Caption, string? Key, ButtonColor Color, Action Press)[]
        {
            (ScreenNames.ReplaySpeed1, "1x", null, ButtonColor.Blue, () => viewer.OnEventSpeed(1)),
            (ScreenNames.ReplaySpeed2, "2x", null, ButtonColor.Blue, () => viewer.OnEventSpeed(2)),
            (ScreenNames.ReplaySpeed4, "4x", null, ButtonColor.Blue, () => viewer.OnEventSpeed(4)),
            (ScreenNames.ReplayPause, "", null, ButtonColor.Orange, viewer.OnEventPause),
            (ScreenNames.ReplayStep, "", "ReplayStep", ButtonColor.Green, viewer.OnEventStep),
            (ScreenNames.ReplayLeave, "", "ReplayLeave", ButtonColor.Grey, viewer.OnEventLeave),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, caption, key, color, press) = buttons[i];
            // Centres run from -425 to 425 in steps of 170; at 162 wide, neighbours stay 8 units
            // apart.
            var button = UiKit.TextButton(engine, name, bar.Transform, caption, new Vector2(-425 + i * 170, -45), new Vector2(162, 110), color, 46);
            if (key is not null)
            {
                button.Say(key);
            }
            button.AddListener(press);
            if (name == ScreenNames.ReplayPause)
            {
                // Pause has neither caption nor key, so its label is handed over for the viewer to
                // fill.
                viewer.pauseCaption = button.Transform.Find(name + "Label")?.GameObject.GetComponent<TextLabel>();
            }
        }
        bar.SetActive(false);
    }
}

/*
 * Checks which buttons a click can reach, by two routes. The first test clicks by name and expects
 * the host to refuse when the button is off, covered or gone; the second drives the pointer
 * through a press, a move and a release. In both, the button's handler writes to a shared list, so
 * the tests see whether the handler really ran and not just what the host reported.
 */
using System.Numerics;
using Risefall.Platform;

namespace Risefall.Tests.Platform.UI;

public sealed class ClickTests
{
    /// <summary>A button at the centre of a canvas, changed one way, then clicked by name.</summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("not interactable", false)]
    [InlineData("inactive", false)]
    [InlineData("parent inactive", false)]
    [InlineData("group not interactable", false)]
    [InlineData("covered", false)]
    [InlineData("covered by a picture that takes no hits", true)]
    [InlineData("covered by a group that blocks nothing", true)]
    [InlineData("under a cover drawn before it", true)]
    [InlineData("destroyed", false)]
    public void ClickReachesOnlyAReadyVisibleButton(string change, bool clicked)
    {
        using var host = EngineHost.Start();
        var canvas = host.TopCanvas();
        var panel = new GameObject(host.Engine, "TestPanel");
        panel.Transform.SetParent(canvas.Transform, keepWorld: false);
        panel.AddComponent<RectTransform>().Stretch();
        var clicks = new List<string>();
        // The button hangs under the panel, so switching the panel off or giving it a group
        // affects the button only through its parent.
        var button = panel.AddButton("TestButton", Vector2.Zero, clicks);
        // The cover is added to the canvas after the panel and so lies over it; its stretched
        // image takes the hit unless a case changes that.
        GameObject Cover()
        {
            var cover = new GameObject(host.Engine, "TestCover");
            cover.Transform.SetParent(canvas.Transform, keepWorld: false);
            cover.AddComponent<RectTransform>().Stretch();
            cover.AddComponent<Image>();
            return cover;
        }
        switch (change)
        {
            case "not interactable": button.Interactable = false; break;
            case "inactive": button.GameObject.SetActive(false); break;
            case "parent inactive": panel.SetActive(false); break;
            case "group not interactable": panel.AddComponent<CanvasGroup>().Interactable = false; break;
            case "covered": Cover(); break;
            case "covered by a picture that takes no hits": Cover().GetComponent<Image>()!.RaycastTarget = false; break;
            case "covered by a group that blocks nothing": Cover().AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "under a cover drawn before it": Cover().Transform.SetAsFirstSibling(); break;
            // Destruction takes effect at the end of the frame, hence the step before the click.
            case "destroyed": host.Engine.Destroy(button.GameObject); host.Step(); break;
        }
        Assert.Equal(clicked, host.Click("TestButton"));
        Assert.Equal(clicked ? new[] { "TestButton" } : Array.Empty<string>(), clicks);
    }

    /// <summary>
    /// An offset of 90 is still on the button and 300 is off it, so the last two cases miss with
    /// the release and with the press.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, true)]
    [InlineData(0f, 0f, 90f, 0f, true)]
    [InlineData(0f, 0f, 300f, 0f, false)]
    [InlineData(300f, 0f, 0f, 0f, false)]
    public void APointerClickNeedsPressAndReleaseOnTheSameButton(float pressX, float pressY, float releaseX, float releaseY, bool clicked)
    {
        using var host = EngineHost.Start(TestScene.WithCamera);
        var canvas = host.TopCanvas();
        var clicks = new List<string>();
        canvas.AddButton("TestButton", Vector2.Zero, clicks);
        // The reference resolution matches the screen, so canvas units are pixels from the centre.
        var centre = new Vector2(host.Options.ScreenWidth, host.Options.ScreenHeight) / 2;
        host.Pointer.PressScreen(centre + new Vector2(pressX, pressY));
        // The press gets a frame of its own, so the release is seen as a later event.
        host.Step();
        // The pointer is moved in world units, so the screen point goes through the camera, which
        // is why this scene needs one.
        var releaseAt = host.Engine.MainCamera!.ScreenToWorldPoint(centre + new Vector2(releaseX, releaseY));
        host.Pointer.MoveTo(releaseAt.X, releaseAt.Y);
        host.Pointer.Release();
        // The release is only acted on in the next frame, so nothing may have been clicked yet.
        Assert.Empty(clicks);
        host.Step();
        Assert.Equal(clicked ? 1 : 0, clicks.Count);
    }
}

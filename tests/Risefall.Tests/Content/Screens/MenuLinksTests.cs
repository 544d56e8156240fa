/*
 * Checks the menu's privacy and home page links, whose addresses come from the deployment
 * settings. Each test starts a headless host with its own settings through Start and looks up
 * links with Link. Opened addresses are then read from host.OpenedUrls and refused settings from
 * host.Log. A link shows only for an http or https address, and its position depends on whether
 * the other one shows.
 */
using Risefall.Content.Screens;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.UI;

namespace Risefall.Tests.Content.Screens;

public sealed class MenuLinksTests
{
    private static HeadlessHost Start(Dictionary<string, string>? deployment)
    {
        var host = HeadlessHost.Start(new HostOptions { Deployment = deployment });
        host.Step();
        return host;
    }

    /// <summary>
    /// The search includes inactive objects, so a hidden link can be found and asserted to be
    /// hidden.
    /// </summary>
    private static GameObject Link(HeadlessHost host, string name) => host.Engine.FindIncludingInactive(name)!;

    [Fact]
    public void BothLinksOpenTheirConfiguredAddressesAndAreUnderlined()
    {
        using var host = Start(new()
        {
            [MenuLinks.PrivacyUrlKey] = "https://example.org/privacy",
            [MenuLinks.HomeUrlKey] = " http://example.org/risefall ",
        });
        Assert.Equal("https://example.org/privacy", Link(host, ScreenNames.PrivacyLink).GetComponent<PrivacyPolicyBtn>()!.url);
        Assert.True(host.Click(ScreenNames.PrivacyLink));
        Assert.True(host.Click(ScreenNames.HomePageLink));
        // The list keeps the order of the clicks. The home address was configured with spaces
        // around it and must open without them.
        Assert.Equal(new[] { "https://example.org/privacy", "http://example.org/risefall" }, host.OpenedUrls.Select(u => u.AbsoluteUri));
        foreach (var name in new[] { ScreenNames.PrivacyLink, ScreenNames.HomePageLink })
        {
            var link = Link(host, name);
            Assert.True(link.ActiveInHierarchy);
            var line = link.Transform.Find(TextUnderline.UnderlineName)!.GameObject.GetComponent<TextLabel>()!;
            // The underline is a text label made only of underscore characters, at least one.
            Assert.Matches("^_+$", line.Text);
            // Side by side, just above the banner's room.
            var rect = host.Engine.Ui.ScreenRect(link.GetComponent<RectTransform>()!);
            // BannerRoom is in canvas units while ScreenRect gives screen units, so the room is
            // scaled before comparing: at a scale of 0.5, 100 units would be 50 on screen.
            var scale = host.Engine.Find("PopupCanvas")!.GetComponent<Canvas>()!.ScaleFactor;
            Assert.True(rect.Min.Y >= PlayHud.BannerRoom * scale);
        }
        // Left of the middle while both links show; a link on its own stands at exactly 0, as
        // ASingleLinkStandsInTheMiddle checks.
        Assert.True(Link(host, ScreenNames.PrivacyLink).GetComponent<RectTransform>()!.AnchoredPosition.X < 0);
        // The address and the click sound; the underline has no button of its own.
        Assert.Equal(2, Link(host, ScreenNames.PrivacyLink).GetComponent<Button>()!.ListenerCount);
        Assert.Null(Link(host, ScreenNames.PrivacyLink).Transform.Find(TextUnderline.UnderlineName)!.GameObject.GetComponent<Button>());
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", "  ")]
    [InlineData("file:///etc/passwd", "javascript:alert(1)")]
    [InlineData("/privacy", "ftp://example.org/")]
    public void ALinkWithoutAWebAddressIsNotShown(string? privacy, string? home)
    {
        var deployment = new Dictionary<string, string>();
        // A null leaves the key out of the settings altogether, while a blank string stores it
        // with a blank value; both must hide the link.
        if (privacy is not null)
        {
            deployment[MenuLinks.PrivacyUrlKey] = privacy;
        }
        if (home is not null)
        {
            deployment[MenuLinks.HomeUrlKey] = home;
        }
        using var host = Start(deployment);
        Assert.False(Link(host, ScreenNames.PrivacyLink).ActiveInHierarchy);
        Assert.False(Link(host, ScreenNames.HomePageLink).ActiveInHierarchy);
        Assert.False(host.Click(ScreenNames.PrivacyLink));
        // Calls the handler directly, past the hidden button, so the handler too must open nothing
        // without a usable address.
        Link(host, ScreenNames.PrivacyLink).GetComponent<PrivacyPolicyBtn>()!.OpenURL();
        Assert.Empty(host.OpenedUrls);
        // In each row the two settings are either both blank or both refused, so the privacy value
        // alone decides the count: blank logs nothing, and a refused pair such as file: and
        // javascript: logs two warnings.
        Assert.Equal(string.IsNullOrWhiteSpace(privacy) ? 0 : 2, host.Log.Count(l => l.StartsWith("WARNING Deployment setting", StringComparison.Ordinal)));
    }

    [Fact]
    public void ASingleLinkStandsInTheMiddle()
    {
        using var host = Start(new() { [MenuLinks.HomeUrlKey] = "https://example.org/" });
        Assert.False(Link(host, ScreenNames.PrivacyLink).ActiveInHierarchy);
        var home = Link(host, ScreenNames.HomePageLink);
        Assert.True(home.ActiveInHierarchy);
        Assert.Equal(0, home.GetComponent<RectTransform>()!.AnchoredPosition.X);
        Assert.True(host.Click(ScreenNames.HomePageLink));
        Assert.Equal("https://example.org/", Assert.Single(host.OpenedUrls).AbsoluteUri);
    }
}

using System.Numerics;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.UI;

namespace Risefall.Content.Screens;

/// <summary>
/// The underlined links at the foot of the main menu: "Privacy" and "Website". Their addresses are
/// deployment settings (<see cref="PrivacyUrlKey"/>, <see cref="HomeUrlKey"/>); a link whose address is
/// missing or not an absolute http or https address is not shown.
/// </summary>
internal static class MenuLinks
{
    public const string PrivacyUrlKey = "privacy_url";
    public const string HomeUrlKey = "home_url";

    /// <summary>Just above the banner's room at the bottom of the screen.</summary>
    private const float Y = -822;
    private const float Spacing = 400;
    private const float FontSize = 40;

    public static void Build(Engine engine, Transform menu)
    {
        var privacyUrl = Address(engine, PrivacyUrlKey);
        var homeUrl = Address(engine, HomeUrlKey);
        var both = privacyUrl is not null && homeUrl is not null;

        var privacyText = Link(engine, ScreenNames.PrivacyLink, menu, "Privacy", both ? -Spacing / 2 : 0);
        var privacy = privacyText.GameObject.AddComponent<PrivacyPolicyBtn>();
        privacy.url = privacyUrl;
        var underline = privacyText.GameObject.AddComponent<TextUnderline>();
        underline.linkText = privacyText;
        underline.autoLink = false;
        underline.CreateLink(privacyText, privacy.OpenURL);
        privacyText.GameObject.AddComponent<ButtonSound>();
        privacyText.GameObject.SetActive(privacyUrl is not null);

        var homeText = Link(engine, ScreenNames.HomePageLink, menu, "Website", both ? Spacing / 2 : 0);
        homeText.RaycastTarget = true;
        homeText.GameObject.AddComponent<Button>();
        homeText.GameObject.AddComponent<ButtonSound>();
        homeText.GameObject.AddComponent<OpenLinkButton>().url = homeUrl;
        // Underlined before its first frame, as a link looks.
        homeText.GameObject.AddComponent<TextUnderline>().linkText = homeText;
        homeText.GameObject.SetActive(homeUrl is not null);
    }

    private static TextLabel Link(Engine engine, string name, Transform menu, string key, float x) =>
        UiKit.Label(engine, name, menu, "", FontSize, new Vector2(x, Y), new Vector2(380, 56), UiKit.SoftText).Say(key);

    private static string? Address(Engine engine, string key)
    {
        var value = engine.Deployment.Get(key);
        if (value is null)
        {
            return null;
        }
        if (!AppServices.TryParseWebAddress(value, out _))
        {
            engine.Log.Warning($"Deployment setting \"{key}\" is not an http or https address; its link is not shown");
            return null;
        }
        return value;
    }
}

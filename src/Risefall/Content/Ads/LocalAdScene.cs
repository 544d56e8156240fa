using System.Numerics;
using Risefall.Content.Art;
using Risefall.Content.Screens;
using Risefall.Platform;
using Risefall.Services;

namespace Risefall.Content.Ads;

/// <summary>Adds the desktop's own ad network to the ad services and builds its house ads: a banner along the
/// bottom of the screen, above the popups, and a full-screen overlay above everything else on the popup
/// canvas, with the logo, a line about the game, a countdown and a close control.</summary>
public static class LocalAdScene
{
    public const string Overlay = "LocalAd";
    public const string CloseButton = "AdCloseButton";
    public const string Countdown = "AdCountdownText";
    public const string Banner = "LocalBanner";
    public const string AdBody = "LocalAdPanel";

    /// <summary>Canvas units the banner takes at the bottom of the screen: the room the layout keeps for it.</summary>
    public static float BannerHeight => PlayHud.BannerRoom;

    private static readonly Color Backdrop = new(0.03f, 0.05f, 0.16f, 0.96f);

    public static LocalAdNetwork? Build(Engine engine)
    {
        var services = engine.FindIncludingInactive("AdsManager");
        var canvas = engine.FindIncludingInactive("PopupCanvas");
        if (services is null || canvas is null)
        {
            return null;
        }
        var network = services.AddComponent<LocalAdNetwork>();
        BuildBanner(engine, canvas, network);

        var root = UiKit.Stretched(engine, Overlay, canvas.Transform);
        UiKit.AddImage(root, Backdrop);
        var panel = UiKit.Panel(engine, AdBody, root.Transform, new Vector2(900, 1120));
        var body = panel.GameObject.AddComponent<Button>();
        body.AddListener(network.ClickAd);
        // An ad is opened by the pointer only: a key pressed for the game never clicks it.
        body.Focusable = false;

        var tag = UiKit.Label(engine, "LocalAdTag", panel, "", 40, new Vector2(-370, 495), new Vector2(110, 64), UiKit.SoftText).Say("AdTag");
        tag.OutlineColor = Color.Clear;
        var logo = UiKit.Rect(engine, "LocalAdLogo", panel, new Vector2(0, 270), new Vector2(780, 334));
        UiKit.AddImage(logo, Color.White, GameArt.Logo, takesHits: false).PreserveAspect = true;
        UiKit.Label(engine, "LocalAdTitle", panel, "", 76, new Vector2(0, 20), new Vector2(820, 110), UiKit.Accent).Say("AdTitle");
        var line = UiKit.Label(engine, "LocalAdLine", panel, "", 40, new Vector2(0, -90), new Vector2(820, 90));

        var stars = UiKit.Rect(engine, "LocalAdStars", panel, new Vector2(0, -210), new Vector2(420, 100));
        for (var i = 0; i < 5; i++)
        {
            var star = UiKit.Rect(engine, $"LocalAdStar{i}", stars.Transform, new Vector2((i - 2) * 84, 0), new Vector2(76, 76));
            UiKit.AddImage(star, UiKit.Accent, GameArt.StarIcon, takesHits: false).PreserveAspect = true;
        }

        var badge = UiKit.Rect(engine, "LocalAdRewardIcon", panel, new Vector2(-265, -370), new Vector2(96, 96));
        UiKit.AddImage(badge, Color.White, GameArt.Video, takesHits: false).PreserveAspect = true;
        var countdown = UiKit.Label(engine, Countdown, panel, "", 60, new Vector2(0, -370), new Vector2(760, 100));

        var close = UiKit.IconButton(engine, CloseButton, panel, new Vector2(380, 490), 120, ButtonColor.Red, GameArt.Close, out _);
        close.AddListener(network.CloseAd);

        network.overlay = root;
        network.lineText = line;
        network.countdownText = countdown;
        network.closeButton = close;
        network.rewardBadge = badge;
        network.interstitialLine = "AdInterstitialLine";
        network.rewardedLine = "AdRewardedLine";
        root.SetActive(false);
        return network;
    }

    /// <summary>The house banner: black, the width of the screen, <see cref="BannerHeight"/> tall at its
    /// bottom; hidden until the network has a banner loaded and shown.</summary>
    private static void BuildBanner(Engine engine, GameObject canvas, LocalAdNetwork network)
    {
        var height = BannerHeight;
        var banner = new GameObject(engine, Banner);
        banner.Transform.SetParent(canvas.Transform, keepWorld: false);
        var rt = banner.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(0, height);
        var background = UiKit.AddImage(banner, Color.White);
        var click = banner.AddComponent<Button>();
        click.AddListener(network.ClickBanner);
        click.Focusable = false;

        var logo = UiKit.Rect(engine, "LocalBannerLogo", banner.Transform, new Vector2(-330, 0), new Vector2(200, height * 0.8f));
        UiKit.AddImage(logo, Color.White, GameArt.Logo, takesHits: false).PreserveAspect = true;
        var line = UiKit.Label(engine, "LocalBannerText", banner.Transform, "", height * 0.4f, new Vector2(60, 0), new Vector2(600, height)).Say("AdBanner");
        line.OutlineColor = Color.Clear;
        // At the banner's right end, which is the screen's: on the narrowest phones that is nearer than 500 units.
        var tag = UiKit.Label(engine, "LocalBannerTag", banner.Transform, "", height * 0.28f, Vector2.Zero, new Vector2(100, height * 0.5f), UiKit.SoftText).Say("AdTag");
        var tagRect = tag.GameObject.GetComponent<RectTransform>()!;
        tagRect.AnchorMin = tagRect.AnchorMax = new Vector2(1, 0.5f);
        tagRect.AnchoredPosition = new Vector2(-60, 0);
        tag.OutlineColor = Color.Clear;

        network.banner = banner;
        network.bannerBackground = background;
        banner.SetActive(false);
    }
}

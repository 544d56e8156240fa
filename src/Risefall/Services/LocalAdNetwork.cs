using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Services;

/// <summary>
/// An ad network of our own for the desktop, where no mediation SDK exists: it "loads" one ad of each
/// full-screen format in a couple of seconds of real time and shows it as a house ad on the top canvas, and
/// keeps a house banner at the bottom of the screen. While a full-screen ad shows the game is suspended
/// (time scale 0), as a full-screen ad suspends a phone game. Revenue notices carry made-up amounts; nothing
/// leaves the machine. Like real networks it caps its full-screen ads: no interstitial is ready within
/// <see cref="InterstitialCapSeconds"/> of the close of the last full-screen ad (the deployment setting
/// "interstitial_cap_seconds", 60 by default), so a score break's ad is not followed by the game-over ad
/// moments later. Notices are raised in its <see cref="Update"/> or by its controls, on the main thread.
/// </summary>
public sealed class LocalAdNetwork : Behaviour, IAdNetwork
{
    /// <summary>Real seconds a load takes.</summary>
    public const float LoadSeconds = 2f;

    /// <summary>Real seconds before an interstitial may be closed.</summary>
    public const float InterstitialSkipSeconds = 2f;

    /// <summary>Real seconds after which an interstitial closes by itself.</summary>
    public const float InterstitialSeconds = 5f;

    /// <summary>Real seconds a rewarded ad must be watched for its reward.</summary>
    public const float RewardSeconds = 5f;

    /// <summary>Real seconds a banner stays before the next one is loaded.</summary>
    public const float BannerRefreshSeconds = 30f;

    public const string NetworkName = "Risefall House Ads";

    /// <summary>The deployment setting of the interstitial cap, in seconds (0 for none).</summary>
    public const string InterstitialCapKey = "interstitial_cap_seconds";

    public const double DefaultInterstitialCapSeconds = 60;

    /// <summary>Made-up revenue of one ad of each format, in dollars.</summary>
    public static readonly double[] Revenue = [0.012, 0.025, 0.0008];

    // The overlay and the banner, built by the scene.
    public GameObject? overlay;
    public TextLabel? lineText;
    public TextLabel? countdownText;
    public Button? closeButton;
    public GameObject? rewardBadge;
    public GameObject? banner;
    public Image? bannerBackground;
    /// <summary>String-table keys of the line under the title of each kind of ad.</summary>
    public string interstitialLine = "";
    public string rewardedLine = "";

    private readonly Slot[] slots = [new(), new(), new()];
    private readonly AdNotices[] notices = [new(), new(), new()];
    private AdFormat? showing;
    private AdInfo? showingAd;
    private double shownAt;
    private bool rewardGiven;
    private float scaleToRestore = 1f;
    private string? bannerUnit;
    private bool bannerWanted;
    private double bannerRefreshAt;
    private double? lastFullScreenClosedAt;

    public event Action<AdSdkConfiguration>? SdkInitialized;

    public bool IsInitialized { get; private set; }

    /// <summary>Real seconds after the close of a full-screen ad before an interstitial is ready again.</summary>
    public double InterstitialCapSeconds { get; set; } = DefaultInterstitialCapSeconds;

    /// <summary>The next full-screen loads that fail instead of filling (none unless asked, as to try the retries).</summary>
    public int FailNextLoads { get; set; }

    /// <summary>The format on screen, if any.</summary>
    public AdFormat? Showing => showing;

    /// <summary>Whether the banner is on screen.</summary>
    public bool BannerShown => banner is { ActiveSelf: true };

    public AdNotices Notices(AdFormat format) => notices[(int)format];

    public void SetSdkKey(string sdkKey)
    {
        // The house network has no account; the key is only checked for its form by the wrapper.
    }

    public void InitializeSdk()
    {
        InterstitialCapSeconds = ReadCap();
        IsInitialized = true;
        SdkInitialized?.Invoke(new AdSdkConfiguration(NetworkName));
    }

    public void Load(AdFormat format, string adUnitId)
    {
        var slot = slots[(int)format];
        slot.Unit = adUnitId;
        if (slot.State != SlotState.Loaded)
        {
            slot.State = SlotState.Loading;
            slot.ReadyAt = Clock.RealTime + LoadSeconds;
        }
    }

    /// <summary>Whether an ad of the format is loaded and could be shown now (not while another ad shows, and
    /// an interstitial not within the cap of the last full-screen ad).</summary>
    public bool IsReady(AdFormat format, string adUnitId) =>
        showing is null && slots[(int)format] is { State: SlotState.Loaded } slot && slot.Unit == adUnitId
        && (format != AdFormat.Interstitial || !Capped);

    private bool Capped =>
        lastFullScreenClosedAt is { } closed && Clock.RealTime + GameClock.Epsilon < closed + InterstitialCapSeconds;

    private double ReadCap()
    {
        if (Engine.Deployment.Get(InterstitialCapKey) is not { } text)
        {
            return DefaultInterstitialCapSeconds;
        }
        if (double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
            && seconds is >= 0 and <= 86400)
        {
            return seconds;
        }
        Engine.Log.Warning($"Deployment setting \"{InterstitialCapKey}\" is not a number of seconds from 0 to 86400 (\"{text}\"); {DefaultInterstitialCapSeconds} used");
        return DefaultInterstitialCapSeconds;
    }

    public void Show(AdFormat format, string adUnitId, string? placement, string? customData)
    {
        if (format == AdFormat.Banner || !IsReady(format, adUnitId))
        {
            return;
        }
        slots[(int)format].State = SlotState.Empty;
        showing = format;
        showingAd = Info(format, adUnitId, placement);
        shownAt = Clock.RealTime;
        rewardGiven = false;
        scaleToRestore = Clock.TimeScale;
        Clock.TimeScale = 0;
        if (lineText is not null)
        {
            lineText.Text = GameText.Get(format == AdFormat.Rewarded ? rewardedLine : interstitialLine);
        }
        rewardBadge?.SetActive(format == AdFormat.Rewarded);
        overlay?.SetActive(true);
        ShowCountdown();
        Notices(format).RaiseDisplayed(showingAd);
        Notices(format).RaiseRevenuePaid(showingAd);
    }

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        bannerUnit = adUnitId;
        Load(AdFormat.Banner, adUnitId);
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (bannerBackground is not null && adUnitId == bannerUnit)
        {
            bannerBackground.Color = color;
        }
    }

    public void ShowBanner(string adUnitId)
    {
        if (adUnitId != bannerUnit)
        {
            return;
        }
        bannerWanted = true;
        ShowBannerIfLoaded();
    }

    public void HideBanner(string adUnitId)
    {
        if (adUnitId != bannerUnit)
        {
            return;
        }
        bannerWanted = false;
        banner?.SetActive(false);
    }

    /// <summary>The banner's control: a click on a loaded, shown banner.</summary>
    public void ClickBanner()
    {
        if (BannerShown && bannerUnit is not null)
        {
            Notices(AdFormat.Banner).RaiseClicked(Info(AdFormat.Banner, bannerUnit, null));
        }
    }

    /// <summary>The full-screen ad's body: a click on the ad on screen.</summary>
    public void ClickAd()
    {
        if (showing is { } format && showingAd is not null)
        {
            Notices(format).RaiseClicked(showingAd);
        }
    }

    protected internal override void Update()
    {
        if (showing is { } format)
        {
            Suspend();
            var elapsed = Clock.RealTime - shownAt + GameClock.Epsilon;
            if (format == AdFormat.Rewarded && rewardGiven)
            {
                // The frame after the reward: the ad closes, so the reward comes before the dismissal.
                Hide();
            }
            else if (format == AdFormat.Rewarded && elapsed >= RewardSeconds)
            {
                rewardGiven = true;
                Notices(format).RaiseRewardReceived(showingAd!, new AdReward("house", 1));
            }
            else if (format == AdFormat.Interstitial && elapsed >= InterstitialSeconds)
            {
                Hide();
            }
            if (showing is not null)
            {
                ShowCountdown();
            }
        }
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot.State != SlotState.Loading || Clock.RealTime + GameClock.Epsilon < slot.ReadyAt)
            {
                continue;
            }
            var ad = Info((AdFormat)i, slot.Unit, null);
            if ((AdFormat)i != AdFormat.Banner && FailNextLoads > 0)
            {
                FailNextLoads--;
                slot.State = SlotState.Empty;
                Notices((AdFormat)i).RaiseLoadFailed(slot.Unit, AdErrorCode.NoFill);
            }
            else
            {
                slot.State = SlotState.Loaded;
                Notices((AdFormat)i).RaiseLoaded(ad);
                if ((AdFormat)i == AdFormat.Banner)
                {
                    bannerRefreshAt = Clock.RealTime + BannerRefreshSeconds;
                    ShowBannerIfLoaded();
                }
            }
        }
        RefreshBanner();
    }

    private void ShowBannerIfLoaded()
    {
        if (!bannerWanted || slots[(int)AdFormat.Banner].State != SlotState.Loaded || bannerUnit is null)
        {
            return;
        }
        var wasShown = BannerShown;
        banner?.SetActive(true);
        if (!wasShown)
        {
            Notices(AdFormat.Banner).RaiseRevenuePaid(Info(AdFormat.Banner, bannerUnit, null));
        }
    }

    /// <summary>A shown banner is replaced by a fresh one now and then, as mediation banners are; each
    /// fresh one pays again.</summary>
    private void RefreshBanner()
    {
        var slot = slots[(int)AdFormat.Banner];
        if (!BannerShown || slot.State != SlotState.Loaded || Clock.RealTime + GameClock.Epsilon < bannerRefreshAt)
        {
            return;
        }
        bannerRefreshAt = Clock.RealTime + BannerRefreshSeconds;
        Notices(AdFormat.Banner).RaiseLoaded(Info(AdFormat.Banner, slot.Unit, null));
        Notices(AdFormat.Banner).RaiseRevenuePaid(Info(AdFormat.Banner, slot.Unit, null));
    }

    private static AdInfo Info(AdFormat format, string unit, string? placement) =>
        new(unit, NetworkName, placement ?? "", Revenue[(int)format]);

    /// <summary>Keeps the game still; a pause opened meanwhile changes what is put back at the end.</summary>
    private void Suspend()
    {
        if (Clock.TimeScale != 0)
        {
            scaleToRestore = Clock.TimeScale;
            Clock.TimeScale = 0;
        }
    }

    private void ShowCountdown()
    {
        var elapsed = Clock.RealTime - shownAt;
        var rewarded = showing == AdFormat.Rewarded;
        var closable = rewarded || elapsed + GameClock.Epsilon >= InterstitialSkipSeconds;
        if (closeButton is not null)
        {
            closeButton.Interactable = closable;
        }
        if (countdownText is null)
        {
            return;
        }
        countdownText.Text = rewarded
            ? rewardGiven ? GameText.Get("AdRewardGranted") : GameText.Format("AdRewardIn", SecondsLeft(RewardSeconds, elapsed))
            : closable ? GameText.Format("AdClosesIn", SecondsLeft(InterstitialSeconds, elapsed)) : GameText.Format("AdSkipIn", SecondsLeft(InterstitialSkipSeconds, elapsed));
    }

    private static int SecondsLeft(float total, double elapsed) =>
        Math.Max(1, (int)Math.Ceiling(total - elapsed - GameClock.Epsilon));

    /// <summary>The close control: an interstitial once it may be skipped; a rewarded ad at any time, without
    /// its reward if it has not been watched to the end.</summary>
    public void CloseAd()
    {
        if (showing is not { } format)
        {
            return;
        }
        if (format == AdFormat.Interstitial && Clock.RealTime - shownAt + GameClock.Epsilon < InterstitialSkipSeconds)
        {
            return;
        }
        if (format == AdFormat.Rewarded && Clock.RealTime - shownAt + GameClock.Epsilon >= RewardSeconds && !rewardGiven)
        {
            // Watched to the end in this very frame: the reward is due first.
            return;
        }
        Hide();
    }

    private void Hide()
    {
        if (showing is not { } format)
        {
            return;
        }
        var ad = showingAd!;
        showing = null;
        showingAd = null;
        lastFullScreenClosedAt = Clock.RealTime;
        overlay?.SetActive(false);
        Clock.TimeScale = scaleToRestore;
        Notices(format).RaiseHidden(ad);
    }

    private enum SlotState
    {
        Empty,
        Loading,
        Loaded,
    }

    private sealed class Slot
    {
        public SlotState State { get; set; }
        public double ReadyAt { get; set; }
        public string Unit { get; set; } = "";
    }
}

using Risefall.Platform;

namespace Risefall.Hosting;

/// <summary>How a full-screen ad of the scripted network ends when the test does not end it itself.</summary>
public enum AdEnding
{
    /// <summary>It stays on screen until <see cref="ScriptedAdNetwork.Finish"/> or <see cref="ScriptedAdNetwork.CloseEarly"/>.</summary>
    None,

    /// <summary>Watched to the end: the reward (rewarded ads) the frame after it shows, the dismissal the frame after that.</summary>
    Watched,

    /// <summary>Closed the frame after it shows, before any reward.</summary>
    ClosedEarly,
}

/// <summary>
/// The headless game host's ad network (<c>HeadlessHost.Ads</c>), driven by the test: loads answer in the
/// network's next update as <see cref="Fill"/> says (by default they never answer), <see cref="SetLoaded"/>
/// puts an ad in or takes it out at once, and a shown ad ends as <see cref="Ending"/> says or by the test's
/// own <see cref="Finish"/>, <see cref="CloseEarly"/>, <see cref="Click"/> and display failures.
/// </summary>
public sealed class ScriptedAdNetwork : Behaviour, IAdNetwork
{
    public const string NetworkName = "Scripted";

    /// <summary>Deployment values of a valid-form ad account, which the headless host gives every game
    /// unless a test sets its own.</summary>
    public static readonly IReadOnlyDictionary<string, string> TestAccount = new Dictionary<string, string>
    {
        ["SdkKey"] = new string('k', 43) + new string('K', 43),
        ["InterstitialAdUnitId"] = "00000000000000a1",
        ["RewardedAdUnitId"] = "00000000000000a2",
        ["BannerAdUnitId"] = "00000000000000a3",
    };

    private readonly AdNotices[] notices = [new(), new(), new()];
    private readonly bool?[] fill = new bool?[3];
    private readonly bool[] loaded = new bool[3];
    private readonly bool[] loading = new bool[3];
    private readonly string[] units = ["", "", ""];
    private readonly int[] shown = new int[3];
    private readonly int[] loadCounts = new int[3];
    private AdInfo? showingAd;
    private bool rewardGiven;
    private bool bannerCreated;

    public event Action<AdSdkConfiguration>? SdkInitialized;

    public bool IsInitialized { get; private set; }

    /// <summary>The key the wrapper gave.</summary>
    public string? SdkKey { get; private set; }

    /// <summary>How a shown ad ends by itself; <see cref="AdEnding.Watched"/> unless a test says otherwise.</summary>
    public AdEnding Ending { get; set; } = AdEnding.Watched;

    /// <summary>The reward amount the network reports (the game grants one reward whatever it is).</summary>
    public int RewardAmount { get; set; } = 1;

    /// <summary>The next show request fails to display.</summary>
    public bool FailNextDisplay { get; set; }

    /// <summary>The full-screen format on screen, if any.</summary>
    public AdFormat? Showing { get; private set; }

    public bool BannerCreated => bannerCreated;

    public bool BannerShown { get; private set; }

    /// <summary>Loads of the format asked for so far.</summary>
    public int Loads(AdFormat format) => loadCounts[(int)format];

    /// <summary>Ads of the format put on screen so far.</summary>
    public int Shown(AdFormat format) => shown[(int)format];

    /// <summary>Loads of the format fill (true), fail with no fill (false) or never answer (null, the start).</summary>
    public void Fill(AdFormat format, bool? fills) => fill[(int)format] = fills;

    /// <summary>Puts a loaded ad in the unit now (with its loaded notice) or takes it away (expired, no notice).</summary>
    public void SetLoaded(AdFormat format, bool isLoaded)
    {
        var i = (int)format;
        loading[i] = false;
        loaded[i] = isLoaded;
        if (isLoaded)
        {
            notices[i].RaiseLoaded(Info(format));
        }
    }

    public AdNotices Notices(AdFormat format) => notices[(int)format];

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey;

    public void InitializeSdk()
    {
        IsInitialized = true;
        SdkInitialized?.Invoke(new AdSdkConfiguration(NetworkName));
    }

    public void Load(AdFormat format, string adUnitId)
    {
        var i = (int)format;
        units[i] = adUnitId;
        loadCounts[i]++;
        if (!loaded[i])
        {
            loading[i] = true;
        }
    }

    public bool IsReady(AdFormat format, string adUnitId) =>
        Showing is null && loaded[(int)format] && units[(int)format] == adUnitId;

    public void Show(AdFormat format, string adUnitId, string? placement, string? customData)
    {
        if (format == AdFormat.Banner || !IsReady(format, adUnitId))
        {
            return;
        }
        loaded[(int)format] = false;
        var ad = Info(format) with { Placement = placement ?? "" };
        if (FailNextDisplay)
        {
            FailNextDisplay = false;
            notices[(int)format].RaiseDisplayFailed(ad, AdErrorCode.DisplayFailed);
            return;
        }
        shown[(int)format]++;
        Showing = format;
        showingAd = ad;
        rewardGiven = false;
        notices[(int)format].RaiseDisplayed(ad);
    }

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        units[(int)AdFormat.Banner] = adUnitId;
        bannerCreated = true;
        BannerPosition = position;
    }

    public BannerPosition BannerPosition { get; private set; }

    public Color BannerBackground { get; private set; }

    public void SetBannerBackgroundColor(string adUnitId, Color color) => BannerBackground = color;

    public void ShowBanner(string adUnitId) => BannerShown = bannerCreated;

    public void HideBanner(string adUnitId) => BannerShown = false;

    /// <summary>The ad on screen is watched to the end: a rewarded ad grants its reward now and is dismissed
    /// in the network's next update; an interstitial is dismissed now.</summary>
    public void Finish()
    {
        if (Showing is not { } format)
        {
            return;
        }
        if (format == AdFormat.Rewarded && !rewardGiven)
        {
            rewardGiven = true;
            notices[(int)format].RaiseRewardReceived(showingAd!, new AdReward("coins", RewardAmount));
            return;
        }
        Dismiss();
    }

    /// <summary>The player closes the ad on screen before its end: no reward.</summary>
    public void CloseEarly() => Dismiss();

    /// <summary>A click on the ad on screen, or on the banner.</summary>
    public void Click(AdFormat format)
    {
        if (format == AdFormat.Banner)
        {
            if (BannerShown)
            {
                notices[(int)format].RaiseClicked(Info(format));
            }
            return;
        }
        if (Showing == format)
        {
            notices[(int)format].RaiseClicked(showingAd!);
        }
    }

    /// <summary>A revenue notice for an ad of the format.</summary>
    public void PayRevenue(AdFormat format, double revenue) =>
        notices[(int)format].RaiseRevenuePaid(Info(format) with { Revenue = revenue });

    protected internal override void Update()
    {
        switch (Ending)
        {
            case AdEnding.Watched:
                Finish();
                break;
            case AdEnding.ClosedEarly:
                CloseEarly();
                break;
        }
        for (var i = 0; i < 2; i++)
        {
            if (!loading[i] || fill[i] is not { } fills)
            {
                continue;
            }
            loading[i] = false;
            loaded[i] = fills;
            if (fills)
            {
                notices[i].RaiseLoaded(Info((AdFormat)i));
            }
            else
            {
                notices[i].RaiseLoadFailed(units[i], AdErrorCode.NoFill);
            }
        }
    }

    private void Dismiss()
    {
        if (Showing is not { } format)
        {
            return;
        }
        var ad = showingAd!;
        Showing = null;
        showingAd = null;
        notices[(int)format].RaiseHidden(ad);
    }

    private AdInfo Info(AdFormat format) => new(units[(int)format], NetworkName, "", 0.01);
}

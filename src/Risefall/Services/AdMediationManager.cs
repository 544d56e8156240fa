using System.Collections;
using Risefall.Platform;

namespace Risefall.Services;

/// <summary>
/// The wrapper over the ad network (<see cref="IAdNetwork"/>), the only code that talks to it. Before its
/// first frame it starts the network with the account of the deployment settings, then keeps one
/// interstitial and one rewarded ad loaded (failed loads are retried after 2, 4, ... 64 seconds of game
/// time), shows the banner, passes the reward and the dismissal back to the facade, reports revenue to
/// analytics and clicks to the facade's click guard. With no network, or an account that is missing or not
/// of the right form, ads are off and the game plays without them.
/// </summary>
public sealed class AdMediationManager : Behaviour
{
    private const int MaxBackOffPower = 6;
    private static readonly Color BannerBackground = new(0, 0, 0, 1);

    public static AdMediationManager? instance;

    /// <summary>The network behind the wrapper, set by the scene builder; none leaves ads off.</summary>
    public IAdNetwork? network;

    private AdAccount? account;
    private Action<bool, string, double>? _rewardCallBack;
    private Action? _dismissCallback;
    private int interstitialRetryAttempt;
    private int rewardedRetryAttempt;
    private Action? interstitialCallback;
    private Action<AdSdkConfiguration>? onSdkInitialized;

    /// <summary>The account key, or empty while ads are off.</summary>
    public string SdkKey => account?.SdkKey ?? "";

    public string InterstitialAdUnitId => account?.InterstitialAdUnitId ?? "";

    public string RewardedAdUnitId => account?.RewardedAdUnitId ?? "";

    public string BannerAdUnitId => account?.BannerAdUnitId ?? "";

    /// <summary>Whether the network was started and its formats set up.</summary>
    public bool AdsOn { get; private set; }

    public bool IsInterstitialReady => AdsOn && network!.IsReady(AdFormat.Interstitial, InterstitialAdUnitId);

    public bool IsRewardedAdReady => AdsOn && network!.IsReady(AdFormat.Rewarded, RewardedAdUnitId);

    /// <summary>Consecutive failed loads of the format since its last successful one.</summary>
    public int RetryAttempt(AdFormat format) =>
        format == AdFormat.Interstitial ? interstitialRetryAttempt : rewardedRetryAttempt;

    protected internal override void Awake() => instance = this;

    protected internal override void Start()
    {
        if (network is null)
        {
            Engine.Log.Info("Ads are off: no ad network");
            return;
        }
        account = AdAccount.Read(Engine.Deployment, out var problems);
        if (account is null)
        {
            Engine.Log.Warning($"Ads are off: the ad account in {DeploymentSettings.FileName} is not usable: {string.Join("; ", problems)}");
            return;
        }
        StartRoutine(StartUp(network));
    }

    private IEnumerator StartUp(IAdNetwork ads)
    {
        Engine.Log.Info("AdMediationManager Start");
        onSdkInitialized ??= _ => Engine.Log.Info("Ad SDK Initialized");
        ads.SdkInitialized += onSdkInitialized;
        ads.SetSdkKey(SdkKey);
        ads.InitializeSdk();
        yield return new WaitUntil(() => ads.IsInitialized);
        Engine.Log.Info("Ad SDK Initialized ======");
        AdsOn = true;
        InitializeInterstitialAds(ads.Notices(AdFormat.Interstitial));
        InitializeRewardedAds(ads.Notices(AdFormat.Rewarded));
        InitializeBannerAds(ads.Notices(AdFormat.Banner));
    }

    private void InitializeInterstitialAds(AdNotices notices)
    {
        notices.Loaded += (_, _) => OnLoaded(AdFormat.Interstitial);
        notices.LoadFailed += (_, error) => OnLoadFailed(AdFormat.Interstitial, error);
        notices.DisplayFailed += (_, error, _) => OnDisplayFailed(AdFormat.Interstitial, error);
        notices.Hidden += (_, _) => OnInterstitialHidden();
        notices.RevenuePaid += (_, ad) => OnRevenuePaid("Interstitial revenue paid", ad);
        LoadInterstitial();
    }

    private void InitializeRewardedAds(AdNotices notices)
    {
        notices.Loaded += (_, _) => OnLoaded(AdFormat.Rewarded);
        notices.LoadFailed += (_, error) => OnLoadFailed(AdFormat.Rewarded, error);
        notices.DisplayFailed += (_, error, _) => OnDisplayFailed(AdFormat.Rewarded, error);
        notices.Displayed += (_, _) => Engine.Log.Info("Rewarded ad displayed");
        notices.Clicked += (_, _) => OnClicked("Rewarded ad clicked", AdsFacade.AD_REWARDED);
        notices.Hidden += (_, _) => OnRewardedHidden();
        notices.RewardReceived += (adUnitId, _, _) => OnRewardReceived(adUnitId);
        notices.RevenuePaid += (_, ad) => OnRevenuePaid("Rewarded ad revenue paid", ad);
        LoadRewardedAd();
    }

    private void InitializeBannerAds(AdNotices notices)
    {
        notices.Loaded += (_, _) => Engine.Log.Info("Banner ad loaded");
        notices.LoadFailed += (_, error) => Engine.Log.Info("Banner ad failed to load with error code: " + error.Code);
        notices.Clicked += (_, _) => OnClicked("Banner ad clicked", AdsFacade.AD_BANNER);
        notices.RevenuePaid += (_, ad) => OnRevenuePaid("Banner ad revenue paid", ad);
        network!.CreateBanner(BannerAdUnitId, BannerPosition.BottomCenter);
        network.SetBannerBackgroundColor(BannerAdUnitId, BannerBackground);
        ToggleBannerVisibility(true);
    }

    public void LoadInterstitial()
    {
        Engine.Log.Info("LoadInterstitial");
        network?.Load(AdFormat.Interstitial, InterstitialAdUnitId);
    }

    private void LoadRewardedAd() => network?.Load(AdFormat.Rewarded, RewardedAdUnitId);

    public void ShowInterstitial(Action? callback)
    {
        interstitialCallback = callback;
        if (!IsInterstitialReady)
        {
            return;
        }
        SetShowing(true);
        network!.Show(AdFormat.Interstitial, InterstitialAdUnitId, null, null);
    }

    /// <summary>Shows the rewarded ad; <paramref name="rewardCallBack"/> gets (rewarded, ad unit, amount).</summary>
    public void ShowRewardedAd(Action<bool, string, double>? rewardCallBack, Action? dismissCallback)
    {
        _rewardCallBack = rewardCallBack;
        _dismissCallback = dismissCallback;
        if (!IsRewardedAdReady)
        {
            return;
        }
        SetShowing(true);
        network!.Show(AdFormat.Rewarded, RewardedAdUnitId, null, null);
    }

    public void ToggleBannerVisibility(bool show)
    {
        if (!AdsOn)
        {
            return;
        }
        if (show)
        {
            network!.ShowBanner(BannerAdUnitId);
        }
        else
        {
            network!.HideBanner(BannerAdUnitId);
        }
    }

    private void OnLoaded(AdFormat format)
    {
        if (format == AdFormat.Interstitial)
        {
            Engine.Log.Info("Interstitial loaded");
            interstitialRetryAttempt = 0;
        }
        else
        {
            Engine.Log.Info("Rewarded ad loaded");
            rewardedRetryAttempt = 0;
        }
    }

    /// <summary>Waits 2, 4, 8, 16, 32, then 64 seconds of game time before the next try, for ever.</summary>
    private void OnLoadFailed(AdFormat format, AdErrorInfo error)
    {
        int attempt;
        if (format == AdFormat.Interstitial)
        {
            attempt = ++interstitialRetryAttempt;
        }
        else
        {
            attempt = ++rewardedRetryAttempt;
        }
        var delay = (float)Math.Pow(2, Math.Min(MaxBackOffPower, attempt));
        Engine.Log.Info((format == AdFormat.Interstitial
            ? "Interstitial failed to load with error code: "
            : "Rewarded ad failed to load with error code: ") + error.Code);
        UI.Timer.Schedule(this, delay, format == AdFormat.Interstitial ? LoadInterstitial : LoadRewardedAd);
    }

    /// <summary>Reloads at once, leaving the retry count alone. The ad never showed, so the caller hears it
    /// closed without a reward: left "showing", the second chance's countdown would wait for it for ever.</summary>
    private void OnDisplayFailed(AdFormat format, AdErrorInfo error)
    {
        if (format == AdFormat.Interstitial)
        {
            Engine.Log.Info("Interstitial failed to display with error code: " + error.Code);
            LoadInterstitial();
            SetShowing(false);
            interstitialCallback?.Invoke();
            return;
        }
        Engine.Log.Info("Rewarded ad failed to display with error code: " + error.Code);
        LoadRewardedAd();
        SetShowing(false);
        _dismissCallback?.Invoke();
    }

    private void OnInterstitialHidden()
    {
        Engine.Log.Info("Interstitial dismissed");
        LoadInterstitial();
        SetShowing(false);
        interstitialCallback?.Invoke();
    }

    private void OnRewardedHidden()
    {
        Engine.Log.Info("Rewarded ad dismissed");
        _dismissCallback?.Invoke();
        SetShowing(false);
        LoadRewardedAd();
    }

    private void OnRewardReceived(string adUnitId)
    {
        Engine.Log.Info("Rewarded ad received reward");
        StartRoutine(DorewardCallback(adUnitId));
    }

    /// <summary>The reward reaches the caller at the end of the frame, never from inside the notice, and
    /// always as one reward whatever the network's amount.</summary>
    private IEnumerator DorewardCallback(string adUnitId)
    {
        yield return WaitForEndOfFrame.Instance;
        _rewardCallBack?.Invoke(true, adUnitId, 1.0);
    }

    private void OnClicked(string line, string placement)
    {
        Engine.Log.Info(line);
        AdsFacade.instance?.CountingAdsClick(placement);
    }

    private void OnRevenuePaid(string line, AdInfo ad)
    {
        Engine.Log.Info(line);
        TrackAdRevenue(ad);
    }

    private static void TrackAdRevenue(AdInfo ad) =>
        Analytics.LogEvent(
            "ad_revenue",
            AnalyticsParameter.Double("Revenue", ad.Revenue),
            AnalyticsParameter.Text("AdUnitIdentifier", ad.AdUnitIdentifier),
            AnalyticsParameter.Text("Placement", ad.Placement),
            AnalyticsParameter.Text("NetworkName", ad.NetworkName),
            AnalyticsParameter.Text("version", Analytics.Version),
            AnalyticsParameter.Text("region", Analytics.Region));

    private static void SetShowing(bool showing)
    {
        if (AdsFacade.instance is { } facade)
        {
            facade.IsAdShowing = showing;
        }
    }

    [ResetStatics]
    internal static void ResetStatics() => instance = null;
}

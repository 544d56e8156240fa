/*
 * Turns a request for a full-screen ad into a coroutine that waits behind the loading popup and
 * then calls the ad wrapper, and keeps per-day click and impression counts in the settings.
 * Callbacks sit in fields while a request is under way. A reward takes one more step: the
 * wrapper's completion call only raises isUpdate, and Update later runs the stored action.
 * requestsOnTheirWay covers the wait and isAdShowing, set from outside through its property,
 * covers the ad itself. The counting methods stand apart from this path.
 */
using System.Collections;
using Risefall.Platform;

namespace Risefall.Services;

/// <summary>
/// The one object game code asks for ads. Forwards readiness and show requests to
/// <see cref="AdMediationManager"/>, shows the loading overlay for a second of real time before every
/// full-screen ad, and hands a rewarded ad's reward to the game in its next frame.
/// </summary>
public sealed class AdsFacade : Behaviour
{
    public static AdsFacade? instance;
    /// <summary>
    /// When passed as a placement, this text becomes part of the saved counter keys, so changing it
    /// would start that day's counts again from zero.
    /// </summary>
    public const string AD_BANNER = "AD_BANNERL";
    public const string AD_REWARDED = "AD_REWARDED";
    public const string DISABLE_ADS_KEY = "DISABLE_ADS_KEY";

    private bool isAdShowing;
    private Action? interstitialCallback;
    private Action? rewardVideoAction;
    private Action? rewardDismissAction;
    private bool isUpdate;

    // Full-screen requests in their loading second, not yet handed to the wrapper.
    private int requestsOnTheirWay;

    public bool IsAdShowing
    {
        get => isAdShowing;
        set => isAdShowing = value;
    }

    /// <summary>Whether a full-screen ad is up or on its way: from a request's loading overlay until the
    /// network reports the ad dismissed (or a request finds nothing to show).</summary>
    public bool IsFullScreenAdUp => requestsOnTheirWay > 0 || isAdShowing;

    private static AdMediationManager? Wrapper => AdMediationManager.instance;

    protected internal override void Awake() => instance = this;

    protected internal override void Update()
    {
        if (!isUpdate)
        {
            return;
        }
        rewardVideoAction?.Invoke();
        isUpdate = false;
        rewardVideoAction = null;
    }

    /// <summary>
    /// The pattern is false for a missing wrapper too, so true also guarantees that Wrapper is not
    /// null.
    /// </summary>
    public bool CanShowInterstitial() => Wrapper is { IsInterstitialReady: true };

    public bool CheckRewardBasedVideo() => Wrapper is { IsRewardedAdReady: true };

    public void ShowInterstitial(Action? callback)
    {
        interstitialCallback = callback;
        if (!CanShowInterstitial())
        {
            // With no ad to show the callback runs at once, so a caller that continues from it is
            // not left waiting.
            callback?.Invoke();
            Engine.Log.Info("Interstitial is not ready yet.");
            return;
        }
        StartRoutine(ShowInterstitialAdCor());
    }

    /// <summary>
    /// When no rewarded ad is ready, neither callback runs and the stored ones stay as they were;
    /// callers can ask CheckRewardBasedVideo first.
    /// </summary>
    public void ShowRewardBasedVideo(Action? action, Action? dismissCallback)
    {
        if (!CheckRewardBasedVideo())
        {
            return;
        }
        rewardVideoAction = action;
        rewardDismissAction = dismissCallback;
        StartRoutine(ShowRewardedAdCor());
    }

    /// <summary>Shows or hides the banner. No game code calls it; a control may be bound to it.</summary>
    public void VisbileBanner(bool visible) => Wrapper?.ToggleBannerVisibility(visible);

    /// <summary>
    /// Counts clicks per placement and day, as the date text is part of the key. With 2 stored for
    /// today, the next click saves 3, sets that placement's disable flag for today and logs the
    /// warning; a fourth click logs it again.
    /// </summary>
    public void CountingAdsClick(string placement)
    {
        var date = TodayDesc();
        var key = placement + "_CLICK_" + date;
        var count = Engine.Settings.GetInt(key, 0) + 1;
        Engine.Settings.SetInt(key, count);
        Engine.Settings.Save();
        var parameters = ClickParameters(placement, date, count);
        Analytics.LogEvent("ANA_ads_click", parameters);
        Engine.Log.Info("CountingAdsClick :" + placement);
        if (count >= 3)
        {
            Engine.Settings.SetInt(DISABLE_ADS_KEY + placement + TodayDesc(), 1);
            Analytics.LogEvent("ANA_ads_warning", parameters);
        }
    }

    public void CountingAdsImpression(string placement)
    {
        var date = TodayDesc();
        var key = placement + "_IMP_" + date;
        Engine.Settings.SetInt(key, Engine.Settings.GetInt(key, 0) + 1);
        Engine.Settings.Save();
        Analytics.LogEvent(
            "ANA_ads_impresssion",
            AnalyticsParameter.Text("ad_type", placement),
            AnalyticsParameter.Text("date", date),
            AnalyticsParameter.Text("uuid", DeviceId),
            AnalyticsParameter.Text("region", GetCountry()),
            AnalyticsParameter.Text("IP", GetIP()));
    }

    public static string TodayDesc() => Engine.Current.App.TodayLongDate;

    public static string GetIP() => "";

    /// <summary>
    /// Answers the currency name, so "region" in click and impression events differs in kind from
    /// the region name sent by ShownParameters.
    /// </summary>
    public static string GetCountry() => Engine.Current.App.CurrencyName;

    private static string DeviceId => Engine.Current.App.DeviceId;

    private static AnalyticsParameter[] ClickParameters(string placement, string date, int count) =>
    [
        AnalyticsParameter.Text("ad_type", placement),
        AnalyticsParameter.Text("date", date),
        AnalyticsParameter.Integer("count", count),
        AnalyticsParameter.Text("uuid", DeviceId),
        AnalyticsParameter.Text("region", GetCountry()),
        AnalyticsParameter.Text("IP", GetIP()),
    ];

    private static AnalyticsParameter[] ShownParameters() =>
    [
        AnalyticsParameter.Text("version", Analytics.Version),
        AnalyticsParameter.Text("region", Analytics.Region),
        AnalyticsParameter.Text("local_time", Analytics.LongLocalTime),
    ];

    private IEnumerator ShowInterstitialAdCor()
    {
        requestsOnTheirWay++;
        LoadingPopup.Instance?.Show(true);
        // Counted in real time, so a game paused with time scale 0 still gets past the overlay.
        yield return new WaitForSecondsRealtime(1f);
        LoadingPopup.Instance?.Hide();
        // Lowered before the readiness check, so both ways out leave the counter balanced.
        requestsOnTheirWay--;
        // Readiness can change during the wait, for instance when another ad has opened, so it is
        // checked again and the callback still runs.
        if (!CanShowInterstitial())
        {
            interstitialCallback?.Invoke();
            yield break;
        }
        Wrapper!.ShowInterstitial(interstitialCallback);
        Analytics.LogEvent("inter_ad_shown", ShownParameters());
    }

    private IEnumerator ShowRewardedAdCor()
    {
        requestsOnTheirWay++;
        LoadingPopup.Instance?.Show(true);
        yield return new WaitForSecondsRealtime(1f);
        LoadingPopup.Instance?.Hide();
        requestsOnTheirWay--;
        Wrapper?.ShowRewardedAd(OnRewardCompleted, rewardDismissAction);
    }

    /// <summary>
    /// Only marks the reward as due, leaving the game's action to Update. Label and amount are
    /// ignored: what the player gets is decided by the stored action.
    /// </summary>
    private void OnRewardCompleted(bool rewarded, string label, double amount)
    {
        _ = label;
        _ = amount;
        if (!rewarded)
        {
            return;
        }
        isUpdate = true;
        Analytics.LogEvent("rewarded_ad_granted", ShownParameters());
    }

    [ResetStatics]
    internal static void ResetStatics()
    {
        instance = null;
    }
}

using System.Collections;
using Risefall.Platform;

namespace Risefall.Services;

/// <summary>
/// The wrapper over the ad network. With a <see cref="LocalAdNetwork"/> on the same object (the desktop's
/// house ads) it starts the network, keeps one interstitial and one rewarded ad loaded, retries failed loads
/// with a growing delay, and passes the reward and the dismissal back to the caller. Without one no ad is
/// ever loaded unless something (a test) says one is: <see cref="IsInterstitialReady"/> and
/// <see cref="IsRewardedAdReady"/> are then settable, and a shown ad is used up and closes at the end of
/// its frame; a rewarded ad grants its reward.
/// </summary>
public sealed class AdMediationManager : Behaviour
{
    private const int MaxBackOffPower = 6;

    public static AdMediationManager? instance;

    private LocalAdNetwork? network;
    private bool interstitialReady;
    private bool rewardedReady;
    private Action<bool, string, double>? _rewardCallBack;
    private Action? _dismissCallback;
    private int interstitialRetryAttempt;
    private int rewardedRetryAttempt;
    private Action? interstitialCallback;

    /// <summary>Whether an interstitial is loaded. With the local network it answers; otherwise the set value.</summary>
    public bool IsInterstitialReady
    {
        get => network is not null ? network.IsReady(LocalAdFormat.Interstitial) : interstitialReady;
        set => interstitialReady = value;
    }

    /// <summary>Whether a rewarded ad is loaded. With the local network it answers; otherwise the set value.</summary>
    public bool IsRewardedAdReady
    {
        get => network is not null ? network.IsReady(LocalAdFormat.Rewarded) : rewardedReady;
        set => rewardedReady = value;
    }

    /// <summary>Without a network: whether a rewarded ad, once shown, grants its reward (false: the player
    /// closed it early).</summary>
    public bool GrantsReward { get; set; } = true;

    /// <summary>Interstitials handed to the network so far.</summary>
    public int InterstitialsShown { get; private set; }

    /// <summary>Rewarded ads handed to the network so far.</summary>
    public int RewardedAdsShown { get; private set; }

    /// <summary>Consecutive failed loads of the format since its last successful one.</summary>
    public int RetryAttempt(LocalAdFormat format) =>
        format == LocalAdFormat.Interstitial ? interstitialRetryAttempt : rewardedRetryAttempt;

    protected internal override void Awake() => instance = this;

    protected internal override void Start()
    {
        network = GameObject.GetComponent<LocalAdNetwork>();
        if (network is not null)
        {
            StartRoutine(StartUp(network));
        }
    }

    private IEnumerator StartUp(LocalAdNetwork ads)
    {
        Engine.Log.Info("AdMediationManager Start");
        ads.Initialized += () => Engine.Log.Info("Ad SDK Initialized");
        ads.Initialize();
        yield return new WaitUntil(() => ads.IsInitialized);
        Engine.Log.Info("Ad SDK Initialized ======");
        ads.Loaded += OnLoaded;
        ads.LoadFailed += OnLoadFailed;
        ads.Displayed += OnDisplayed;
        ads.Hidden += OnHidden;
        ads.RewardReceived += OnRewardReceived;
        LoadInterstitial();
        LoadRewardedAd();
    }

    public void LoadInterstitial()
    {
        Engine.Log.Info("LoadInterstitial");
        network?.Load(LocalAdFormat.Interstitial);
    }

    private void LoadRewardedAd() => network?.Load(LocalAdFormat.Rewarded);

    public void ShowInterstitial(Action? onDismissed)
    {
        if (network is not null)
        {
            interstitialCallback = onDismissed;
            if (!IsInterstitialReady)
            {
                return;
            }
            InterstitialsShown++;
            SetShowing(true);
            network.Show(LocalAdFormat.Interstitial);
            return;
        }
        if (!IsInterstitialReady)
        {
            return;
        }
        IsInterstitialReady = false;
        InterstitialsShown++;
        SetShowing(true);
        StartRoutine(CloseAtEndOfFrame(() =>
        {
            SetShowing(false);
            onDismissed?.Invoke();
        }));
    }

    /// <summary>Shows the rewarded ad; <paramref name="onCompleted"/> gets (rewarded, label, amount).</summary>
    public void ShowRewardedAd(Action<bool, string, double>? onCompleted, Action? onDismissed)
    {
        if (network is not null)
        {
            _rewardCallBack = onCompleted;
            _dismissCallback = onDismissed;
            if (!IsRewardedAdReady)
            {
                return;
            }
            RewardedAdsShown++;
            SetShowing(true);
            network.Show(LocalAdFormat.Rewarded);
            return;
        }
        if (!IsRewardedAdReady)
        {
            return;
        }
        IsRewardedAdReady = false;
        RewardedAdsShown++;
        SetShowing(true);
        StartRoutine(CloseAtEndOfFrame(() =>
        {
            onCompleted?.Invoke(GrantsReward, "", 1);
            SetShowing(false);
            onDismissed?.Invoke();
        }));
    }

    private void OnLoaded(LocalAdFormat format)
    {
        if (format == LocalAdFormat.Interstitial)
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
    private void OnLoadFailed(LocalAdFormat format, string error)
    {
        int attempt;
        if (format == LocalAdFormat.Interstitial)
        {
            attempt = ++interstitialRetryAttempt;
            Engine.Log.Info("Interstitial failed to load with error code: " + error);
        }
        else
        {
            attempt = ++rewardedRetryAttempt;
            Engine.Log.Info("Rewarded ad failed to load with error code: " + error);
        }
        var delay = (float)Math.Pow(2, Math.Min(MaxBackOffPower, attempt));
        UI.Timer.Schedule(this, delay, format == LocalAdFormat.Interstitial ? LoadInterstitial : LoadRewardedAd);
    }

    private void OnDisplayed(LocalAdFormat format)
    {
        if (format == LocalAdFormat.Rewarded)
        {
            Engine.Log.Info("Rewarded ad displayed");
        }
    }

    private void OnHidden(LocalAdFormat format)
    {
        if (format == LocalAdFormat.Interstitial)
        {
            Engine.Log.Info("Interstitial dismissed");
            LoadInterstitial();
            SetShowing(false);
            interstitialCallback?.Invoke();
            return;
        }
        Engine.Log.Info("Rewarded ad dismissed");
        _dismissCallback?.Invoke();
        SetShowing(false);
        LoadRewardedAd();
    }

    private void OnRewardReceived(LocalAdFormat format)
    {
        Engine.Log.Info("Rewarded ad received reward");
        StartRoutine(DorewardCallback("local-" + format.ToString().ToLowerInvariant()));
    }

    /// <summary>The reward reaches the caller at the end of the frame, never from inside the notice.</summary>
    private IEnumerator DorewardCallback(string adUnitId)
    {
        yield return WaitForEndOfFrame.Instance;
        _rewardCallBack?.Invoke(true, adUnitId, 1.0);
    }

    private static void SetShowing(bool showing)
    {
        if (AdsFacade.instance is { } facade)
        {
            facade.IsAdShowing = showing;
        }
    }

    private static IEnumerator CloseAtEndOfFrame(Action close)
    {
        yield return WaitForEndOfFrame.Instance;
        close();
    }

    [ResetStatics]
    internal static void ResetStatics() => instance = null;
}

using System.Collections;
using Risefall.Platform;

namespace Risefall.Services;

/// <summary>
/// The wrapper over the ad-mediation SDK. No SDK is wired in this build, so no ad is ever loaded unless
/// something (a test) says one is: <see cref="IsInterstitialReady"/> and <see cref="IsRewardedAdReady"/>
/// are settable. A shown ad is used up and closes at the end of its frame; a rewarded ad grants its reward.
/// </summary>
public sealed class AdMediationManager : Behaviour
{
    public static AdMediationManager? instance;

    public bool IsInterstitialReady { get; set; }

    public bool IsRewardedAdReady { get; set; }

    /// <summary>Whether a rewarded ad, once shown, grants its reward (false: the player closed it early).</summary>
    public bool GrantsReward { get; set; } = true;

    /// <summary>Interstitials handed to the SDK so far.</summary>
    public int InterstitialsShown { get; private set; }

    /// <summary>Rewarded ads handed to the SDK so far.</summary>
    public int RewardedAdsShown { get; private set; }

    protected internal override void Awake() => instance = this;

    public void ShowInterstitial(Action? onDismissed)
    {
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

namespace Risefall.Platform;

/// <summary>The three ad formats a network serves.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}

/// <summary>Why a load or a display failed, as a network reports it.</summary>
public enum AdErrorCode
{
    Unspecified,
    NoFill,
    NetworkError,
    AdLoadFailed,
    DisplayFailed,
    AdExpired,
}

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}

/// <summary>What a network says about one ad with each notice.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string NetworkName, string Placement, double Revenue);

/// <summary>A failed load or display.</summary>
public sealed record AdErrorInfo(AdErrorCode Code);

/// <summary>The network's own reward label and amount (the game grants its reward whatever they are).</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>What the network hands over once it has started (nothing the game reads yet).</summary>
public sealed record AdSdkConfiguration(string NetworkName);

/// <summary>The notices of one ad format. A network raises them on the main thread, between or inside frames,
/// never from a worker.</summary>
public sealed class AdNotices
{
    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdErrorInfo>? LoadFailed;
    public event Action<string, AdErrorInfo, AdInfo>? DisplayFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdInfo>? Hidden;
    public event Action<string, AdReward, AdInfo>? RewardReceived;
    public event Action<string, AdInfo>? RevenuePaid;

    public void RaiseLoaded(AdInfo ad) => Loaded?.Invoke(ad.AdUnitIdentifier, ad);

    public void RaiseLoadFailed(string adUnitId, AdErrorCode code) => LoadFailed?.Invoke(adUnitId, new AdErrorInfo(code));

    public void RaiseDisplayFailed(AdInfo ad, AdErrorCode code) => DisplayFailed?.Invoke(ad.AdUnitIdentifier, new AdErrorInfo(code), ad);

    public void RaiseDisplayed(AdInfo ad) => Displayed?.Invoke(ad.AdUnitIdentifier, ad);

    public void RaiseClicked(AdInfo ad) => Clicked?.Invoke(ad.AdUnitIdentifier, ad);

    public void RaiseHidden(AdInfo ad) => Hidden?.Invoke(ad.AdUnitIdentifier, ad);

    public void RaiseRewardReceived(AdInfo ad, AdReward reward) => RewardReceived?.Invoke(ad.AdUnitIdentifier, reward, ad);

    public void RaiseRevenuePaid(AdInfo ad) => RevenuePaid?.Invoke(ad.AdUnitIdentifier, ad);
}

/// <summary>
/// An ad-mediation network as the game's ad wrapper uses it. The desktop's house ads, the tests' scripted
/// network and a real mediation SDK's adapter each implement it; only the wrapper talks to it.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Raised once the network has started.</summary>
    event Action<AdSdkConfiguration>? SdkInitialized;

    void SetSdkKey(string sdkKey);

    void InitializeSdk();

    bool IsInitialized { get; }

    /// <summary>The notices of one format.</summary>
    AdNotices Notices(AdFormat format);

    /// <summary>Loads an interstitial or rewarded ad of the unit.</summary>
    void Load(AdFormat format, string adUnitId);

    /// <summary>Whether the unit holds a loaded ad that can be shown now.</summary>
    bool IsReady(AdFormat format, string adUnitId);

    void Show(AdFormat format, string adUnitId, string? placement, string? customData);

    void CreateBanner(string adUnitId, BannerPosition position);

    void SetBannerBackgroundColor(string adUnitId, Color color);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);
}

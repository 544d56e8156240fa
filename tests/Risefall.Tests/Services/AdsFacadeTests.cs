using Risefall.Platform;
using Risefall.Services;

namespace Risefall.Tests.Services;

public sealed class AdsFacadeTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public AdsFacadeTests() => host.Step();

    public void Dispose() => host.Dispose();

    private static AdsFacade Facade => AdsFacade.instance!;

    private static AdMediationManager Wrapper => AdMediationManager.instance!;

    [Fact]
    public void NoAdIsReadyUnlessTheWrapperIsToldSo()
    {
        Assert.False(Facade.CanShowInterstitial());
        Assert.False(Facade.CheckRewardBasedVideo());
        var ran = 0;
        Facade.ShowInterstitial(() => ran++);
        Assert.Equal(1, ran);
        Assert.Contains("INFO Interstitial is not ready yet.", host.Log);
        Facade.ShowRewardBasedVideo(() => ran++, () => ran++);
        host.Advance(2);
        Assert.Equal(1, ran);
        Assert.Equal(0, Wrapper.RewardedAdsShown);
    }

    [Fact]
    public void AnInterstitialComesAfterASecondOfTheLoadingOverlay()
    {
        Wrapper.IsInterstitialReady = true;
        var closed = 0;
        Facade.ShowInterstitial(() => closed++);
        var overlay = LoadingPopup.Instance!.uiRoot!;
        Assert.True(overlay.ActiveSelf);
        host.Advance(0.95);
        Assert.Equal(0, Wrapper.InterstitialsShown);
        host.Advance(0.1);
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(1, Wrapper.InterstitialsShown);
        Assert.Equal(new[] { "version", "region", "local_time" }, Assert.Single(Analytics.Sent, e => e.Name == "inter_ad_shown").Parameters.Select(p => p.Name));
        host.Step();
        Assert.Equal(1, closed);
        Assert.False(Facade.CanShowInterstitial());
    }

    [Fact]
    public void TheRewardRunsOnceInTheFacadesNextFrame()
    {
        Wrapper.IsRewardedAdReady = true;
        var rewarded = 0;
        Facade.ShowRewardBasedVideo(() => rewarded++, null);
        Assert.True(host.StepUntil(() => Analytics.Sent.Any(e => e.Name == "rewarded_ad_granted"), 2));
        Assert.Equal(0, rewarded);
        host.Step();
        Assert.Equal(1, rewarded);
        host.Advance(1);
        Assert.Equal(1, rewarded);
    }

    [Fact]
    public void AClosedRewardedAdGivesNoReward()
    {
        Wrapper.IsRewardedAdReady = true;
        Wrapper.GrantsReward = false;
        var rewarded = 0;
        var dismissed = 0;
        Facade.ShowRewardBasedVideo(() => rewarded++, () => dismissed++);
        host.Advance(2);
        Assert.Equal(0, rewarded);
        Assert.Equal(1, dismissed);
        Assert.DoesNotContain(Analytics.Sent, e => e.Name == "rewarded_ad_granted");
    }
}

/*
 * Drives the facade, the wrapper beneath it and the loading overlay through whole ad showings on a
 * scripted network. A test loads an ad, asks the facade to show it, advances past the one second
 * overlay, then ends the ad by hand or lets it end by itself, and checks callbacks, log lines and
 * analytics events. Timing matters: an interstitial's callback runs within the dismissal, while a
 * reward passes through two further frames. The host is shared by the helpers and made anew for
 * each test.
 */
using System.Globalization;
using Risefall.Platform;
using Risefall.Services;

namespace Risefall.Tests.Services;

/// <summary>The facade and the wrapper on the scripted network: readiness, the loading overlay, the reward's
/// hand-off into the frame loop, the click guard and the banner.</summary>
public sealed class AdsFacadeTests : IDisposable
{
    /// <summary>
    /// The field is set before the constructor body runs, and xUnit builds a new instance per test
    /// case, so no ad state or click count carries over.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();

    /// <summary>
    /// Two steps bring start-up to its end, with the banner shown and the first loads requested.
    /// </summary>
    public AdsFacadeTests() => host.Step(2);

    public void Dispose() => host.Dispose();

    private static AdsFacade Facade => AdsFacade.instance!;

    private ScriptedAdNetwork Ads => host.Ads;

    [Fact]
    public void NoAdIsReadyUntilTheNetworkHasOne()
    {
        Assert.False(Facade.CanShowInterstitial());
        Assert.False(Facade.CheckRewardBasedVideo());
        var ran = 0;
        Facade.ShowInterstitial(() => ran++);
        Assert.Equal(1, ran);
        Assert.Contains("INFO Interstitial is not ready yet.", host.Log);
        // A rewarded request without an ad runs neither callback, unlike the interstitial, so the
        // count stays at 1 even after two seconds.
        Facade.ShowRewardBasedVideo(() => ran++, () => ran++);
        host.Advance(2);
        Assert.Equal(1, ran);
        Assert.Equal(0, Ads.Shown(AdFormat.Rewarded));
    }

    [Fact]
    public void AnInterstitialComesAfterASecondOfTheLoadingOverlayAndTheNextIsReadyAsSoonAsItLoads()
    {
        // Filling is switched on as well as loading one ad by hand, so that the reload after the
        // dismissal succeeds.
        Ads.Fill(AdFormat.Interstitial, true);
        Ads.SetLoaded(AdFormat.Interstitial, true);
        // With no scripted ending the ad stays up until Finish is called.
        Ads.Ending = AdEnding.None;
        var closed = 0;
        Facade.ShowInterstitial(() => closed++);
        var overlay = LoadingPopup.Instance!.uiRoot!;
        Assert.True(overlay.ActiveSelf);
        // 0.95 and then 0.1 more put the two checks on either side of the one second mark.
        host.Advance(0.95);
        Assert.Equal(0, Ads.Shown(AdFormat.Interstitial));
        host.Advance(0.1);
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(1, Ads.Shown(AdFormat.Interstitial));
        Assert.True(Facade.IsAdShowing);
        Assert.Equal(new[] { "version", "region", "local_time" }, Assert.Single(Analytics.Events, e => e.Name == "inter_ad_shown").Parameters.Select(p => p.Name));
        Ads.Finish();
        // No step lies between Finish and this check: the callback runs inside the dismissal.
        Assert.Equal(1, closed);
        Assert.False(Facade.IsAdShowing);
        Assert.Contains("INFO Interstitial dismissed", host.Log);
        // The dismissal asked for the next one; it fills in the network's next update.
        Assert.False(Facade.CanShowInterstitial());
        host.Step();
        Assert.True(Facade.CanShowInterstitial());
    }

    [Fact]
    public void TwoQuickInterstitialRequestsRunTheLaterCallbackOnly()
    {
        Ads.SetLoaded(AdFormat.Interstitial, true);
        var first = 0;
        var second = 0;
        Facade.ShowInterstitial(() => first++);
        host.Advance(0.5);
        // The callback is held in one place, so this request replaces the first one's, while both
        // waiting routines go on and end at 1 and 1.5 seconds.
        Facade.ShowInterstitial(() => second++);
        host.Advance(2);
        // The first routine showed the ad with the second callback, which ran at the dismissal; the second
        // routine then found no ad and ran it once more.
        Assert.Equal(0, first);
        Assert.Equal(2, second);
        Assert.Equal(1, Ads.Shown(AdFormat.Interstitial));
    }

    [Fact]
    public void AnInterstitialLostDuringTheOverlayRunsTheCallbackAndSendsNothing()
    {
        Ads.SetLoaded(AdFormat.Interstitial, true);
        var closed = 0;
        Facade.ShowInterstitial(() => closed++);
        host.Advance(0.5);
        // The ad goes halfway through the overlay. Readiness is looked at again when the wait
        // ends, so at 1.1 seconds the callback runs without a showing.
        Ads.SetLoaded(AdFormat.Interstitial, false);
        host.Advance(0.6);
        Assert.Equal(1, closed);
        Assert.Equal(0, Ads.Shown(AdFormat.Interstitial));
        Assert.DoesNotContain(Analytics.Events, e => e.Name == "inter_ad_shown");
    }

    /// <summary>
    /// The amounts 1 and 5 must both come out as 1: the wrapper passes on a fixed amount, not the
    /// network's.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void TheRewardIsOneAtTheEndOfItsFrameAndRunsOnceInTheFacadesNextFrame(int networkAmount)
    {
        Ads.SetLoaded(AdFormat.Rewarded, true);
        Ads.Ending = AdEnding.None;
        Ads.RewardAmount = networkAmount;
        var rewarded = 0;
        Facade.ShowRewardBasedVideo(() => rewarded++, null);
        Assert.True(host.StepUntil(() => Ads.Showing == AdFormat.Rewarded, 2));
        var completions = new List<(bool, string, double)>();
        AdMediationManager.instance!.ShowRewardedAd((r, unit, amount) => completions.Add((r, unit, amount)), null);
        // The wrapper's second request above only replaced the completion: the ad on screen is the first.
        Assert.Equal(1, Ads.Shown(AdFormat.Rewarded));
        Ads.Finish();
        // Finishing the ad only records the reward; the completion waits for the frame loop, so
        // network callbacks do not run game code directly.
        Assert.Empty(completions);
        host.Step();
        Assert.Equal((true, ScriptedAdNetwork.TestAccount["RewardedAdUnitId"], 1.0), Assert.Single(completions));
    }

    [Fact]
    public void TheRewardActionRunsOnceInTheFrameAfterTheReward()
    {
        Ads.SetLoaded(AdFormat.Rewarded, true);
        Ads.Ending = AdEnding.None;
        var rewarded = 0;
        Facade.ShowRewardBasedVideo(() => rewarded++, null);
        Assert.True(host.StepUntil(() => Ads.Showing == AdFormat.Rewarded, 2));
        Ads.Finish();
        // End of this frame: the completion sets the facade's flag and sends the event; the action waits.
        host.Step();
        Assert.Single(Analytics.Events, e => e.Name == "rewarded_ad_granted");
        Assert.Equal(0, rewarded);
        host.Step();
        Assert.Equal(1, rewarded);
        // A further second of frames shows that the flag is cleared once the action has run.
        host.Advance(1);
        Assert.Equal(1, rewarded);
    }

    [Fact]
    public void ARewardedAdClosedEarlyGivesNoRewardButItsDismissal()
    {
        Ads.SetLoaded(AdFormat.Rewarded, true);
        Ads.Ending = AdEnding.ClosedEarly;
        var rewarded = 0;
        var dismissed = 0;
        Facade.ShowRewardBasedVideo(() => rewarded++, () => dismissed++);
        // Two seconds cover the overlay and the ad, which closes by itself here.
        host.Advance(2);
        Assert.Equal(0, rewarded);
        Assert.Equal(1, dismissed);
        Assert.False(Facade.IsAdShowing);
        Assert.DoesNotContain(Analytics.Events, e => e.Name == "rewarded_ad_granted");
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, "Interstitial failed to display with error code: DisplayFailed")]
    [InlineData(AdFormat.Rewarded, "Rewarded ad failed to display with error code: DisplayFailed")]
    public void ADisplayFailureReloadsAtOnceKeepsTheRetryCountAndLeavesNoAdShowing(AdFormat format, string line)
    {
        // One failed load first, so the retry count has something to keep.
        Ads.Fill(format, false);
        host.Step();
        Assert.Equal(1, AdMediationManager.instance!.RetryAttempt(format));
        // Loading an ad by hand counts as a successful load and sets the retry count back to 0.
        Ads.SetLoaded(format, true);
        Assert.Equal(0, AdMediationManager.instance.RetryAttempt(format));
        // Further loads are refused, so the reload after the display failure will fail and show up
        // in the retry count.
        Ads.Fill(format, false);
        host.Step();
        Ads.SetLoaded(format, true);
        Ads.FailNextDisplay = true;
        var loadsBefore = Ads.Loads(format);
        var dismissed = 0;
        var rewarded = 0;
        if (format == AdFormat.Interstitial)
        {
            Facade.ShowInterstitial(() => dismissed++);
        }
        else
        {
            Facade.ShowRewardBasedVideo(() => rewarded++, () => dismissed++);
        }
        // 1.05 seconds pass the overlay and leave a few frames for the reload to be refused, but
        // stay short of the 2 second back-off of the earlier failure. The one extra load is
        // therefore the immediate reload.
        host.Advance(1.05);
        Assert.Contains("INFO " + line, host.Log);
        Assert.Equal(loadsBefore + 1, Ads.Loads(format));
        Assert.Equal(1, AdMediationManager.instance.RetryAttempt(format));
        Assert.False(Facade.IsAdShowing);
        // The dismissal callback runs although nothing was displayed, so a caller waiting for the
        // ad to close can go on.
        Assert.Equal(1, dismissed);
        Assert.Equal(0, rewarded);
        Assert.Equal(0, Ads.Shown(format));
    }

    [Fact]
    public void ClicksOnARewardedAdAndTheBannerAreCountedPerDayAndFromTheThirdTheyWarn()
    {
        var day = new DateTime(2026, 12, 24, 23, 59, 0);
        // The lambda reads the variable on each call, so assigning to day later in the test moves
        // the app's clock.
        host.Engine.App.LocalNow = () => day;
        var today = day.ToString("D", CultureInfo.CurrentCulture);
        Assert.True(Ads.BannerShown);
        Ads.SetLoaded(AdFormat.Rewarded, true);
        Ads.SetLoaded(AdFormat.Interstitial, true);
        Ads.Ending = AdEnding.None;
        Facade.ShowInterstitial(null);
        host.Advance(1.05);
        Ads.Click(AdFormat.Interstitial);
        // Interstitial clicks are not counted; only the rewarded ad and the banner send this
        // event.
        Assert.DoesNotContain(Analytics.Events, e => e.Name == "ANA_ads_click");
        // The interstitial has to be closed before the rewarded ad can take the screen.
        Ads.Finish();
        Facade.ShowRewardBasedVideo(null, null);
        host.Advance(1.05);
        Ads.Click(AdFormat.Rewarded);
        for (var i = 0; i < 4; i++)
        {
            Ads.Click(AdFormat.Banner);
        }
        var clicks = Analytics.Events.Where(e => e.Name == "ANA_ads_click").ToList();
        Assert.Equal(new[] { "AD_REWARDED", "AD_BANNERL", "AD_BANNERL", "AD_BANNERL", "AD_BANNERL" }, clicks.Select(e => e["ad_type"]));
        // The counts are kept per ad type: 1 for the rewarded click, then 1 to 4 for the banner.
        Assert.Equal(new long[] { 1, 1, 2, 3, 4 }, clicks.Select(e => (long)e["count"]!));
        Assert.Equal(new[] { "ad_type", "date", "count", "uuid", "region", "IP" }, clicks[0].Parameters.Select(p => p.Name));
        Assert.Equal(today, clicks[0]["date"]);
        Assert.Equal(host.Engine.App.DeviceId, clicks[0]["uuid"]);
        Assert.Equal(host.Engine.App.CurrencyName, clicks[0]["region"]);
        Assert.Equal("", clicks[0]["IP"]);
        var warnings = Analytics.Events.Where(e => e.Name == "ANA_ads_warning").ToList();
        Assert.Equal(2, warnings.Count);
        // Index 0 is the rewarded click, so indexes 3 and 4 are the banner's third and fourth. A
        // warning repeats the parameters of the click that caused it.
        Assert.Equal(clicks[3].Parameters, warnings[0].Parameters);
        Assert.Equal(clicks[4].Parameters, warnings[1].Parameters);
        Assert.Equal(4, host.Settings.GetInt("AD_BANNERL_CLICK_" + today, 0));
        Assert.Equal(1, host.Settings.GetInt("AD_REWARDED_CLICK_" + today, 0));
        // This key joins prefix, ad type and date with no separator before the type or the date,
        // unlike the click key.
        Assert.Equal(1, host.Settings.GetInt("DISABLE_ADS_KEYAD_BANNERL" + today, 0));
        Assert.Equal(0, host.Settings.GetInt("DISABLE_ADS_KEYAD_REWARDED" + today, 0));
        // The flag is only recorded: the banner stays and ads still show.
        Assert.True(Ads.BannerShown);
        Ads.Finish();

        // After midnight the count starts again under the new day's key.
        day = day.AddMinutes(2);
        Ads.Click(AdFormat.Banner);
        var next = Analytics.Events.Last(e => e.Name == "ANA_ads_click");
        Assert.Equal(1L, next["count"]);
        Assert.Equal(day.ToString("D", CultureInfo.CurrentCulture), next["date"]);
        // The last event being the click itself shows that no warning followed, as the new day's
        // count is only 1.
        Assert.Equal("ANA_ads_click", Analytics.Events[^1].Name);
    }

    [Fact]
    public void TheBannerIsMadeAtTheBottomOnBlackAndShownFromStartAndTheFacadeTogglesIt()
    {
        Assert.True(Ads.BannerCreated);
        Assert.Equal(BannerPosition.BottomCenter, Ads.BannerPosition);
        Assert.Equal(new Color(0, 0, 0, 1), Ads.BannerBackground);
        Assert.True(Ads.BannerShown);
        Facade.VisbileBanner(false);
        Assert.False(Ads.BannerShown);
        // A click on a hidden banner must not reach the counter.
        Ads.Click(AdFormat.Banner);
        Assert.DoesNotContain(Analytics.Events, e => e.Name == "ANA_ads_click");
        Facade.VisbileBanner(true);
        Assert.True(Ads.BannerShown);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, "Interstitial revenue paid")]
    [InlineData(AdFormat.Rewarded, "Rewarded ad revenue paid")]
    [InlineData(AdFormat.Banner, "Banner ad revenue paid")]
    public void RevenueOfAnyFormatSendsOneAdRevenueEvent(AdFormat format, string line)
    {
        // Revenue is reported without showing an ad first, so the event depends on the network's
        // report alone.
        Ads.PayRevenue(format, 0.0125);
        Assert.Contains("INFO " + line, host.Log);
        var e = Assert.Single(Analytics.Events, e => e.Name == "ad_revenue");
        Assert.Equal(new[] { "Revenue", "AdUnitIdentifier", "Placement", "NetworkName", "version", "region" }, e.Parameters.Select(p => p.Name));
        Assert.Equal(0.0125, e["Revenue"]);
        // The format's name is the start of the setting's name, as in InterstitialAdUnitId, so one
        // line serves the three formats.
        Assert.Equal(ScriptedAdNetwork.TestAccount[format + "AdUnitId"], e["AdUnitIdentifier"]);
        Assert.Equal("", e["Placement"]);
        Assert.Equal(ScriptedAdNetwork.NetworkName, e["NetworkName"]);
        Assert.Equal(host.Engine.App.Version, e["version"]);
        Assert.Equal(host.Engine.App.RegionName, e["region"]);
    }

    [Fact]
    public void LoadingPopupShownTwiceClosesTwentySecondsAfterTheFirstShow()
    {
        var popup = LoadingPopup.Instance!;
        // The argument decides whether the ad-loading part is visible; the popup itself opens
        // either way.
        popup.Show(false);
        Assert.False(popup.adloadRoot!.ActiveSelf);
        host.Advance(10);
        popup.Show(true);
        Assert.True(popup.adloadRoot.ActiveSelf);
        // This is 19.95 seconds after the first show but only 9.95 after the second. Closing 0.1
        // later proves that the second show did not restart the timer.
        host.Advance(9.95);
        Assert.True(popup.uiRoot!.ActiveSelf);
        host.Advance(0.1);
        Assert.False(popup.uiRoot.ActiveSelf);
        // Closing switches off only the root; the ad-loading part keeps its own active flag from
        // the last show.
        Assert.True(popup.adloadRoot.ActiveSelf);
    }
}

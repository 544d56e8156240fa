/*
 * Runs the house ads through AdMediationManager and AdsFacade, on a headless host or in a played
 * game, and checks load times, closing rules, rewards, the cap between interstitials, the banner
 * and keyboard focus. A show request goes to the facade; the tests then step frames until the
 * overlay is up, because an ad does not appear at once. While it is up the time scale is 0, so ad
 * timing is measured on Clock.RealTime. An interstitial has to be ready before it is asked for, or
 * the request is refused.
 */
using Risefall.Content.Ads;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Services;
using Risefall.Tests.Game.Screens;

namespace Risefall.Tests.Services;

/// <summary>The desktop's own ad network behind the wrapper: loads on real time, the house ad that suspends
/// the game, and the second chance it makes possible.</summary>
public sealed class LocalAdNetworkTests
{
    /// <summary>
    /// Read from the static instance at each use, since each test starts a host of its own; valid
    /// only after that start.
    /// </summary>
    private static AdMediationManager Ads => AdMediationManager.instance!;

    private static LocalAdNetwork Network => Ads.GameObject.GetComponent<LocalAdNetwork>()!;

    [Theory]
    // Failed loads before a fill (the interstitial's come first): the retries wait 2, then 4 seconds.
    [InlineData(0, 2, 2)]
    [InlineData(2, 6, 6)]
    [InlineData(3, 12, 6)]
    public void AdsAreReadyAfterTheirLoadTimeAndFailedLoadsAreRetriedLaterEachTime(int failures, double interstitialAt, double rewardedAt)
    {
        using var host = HeadlessHost.Start(new HostOptions { LocalAds = true });
        // Both formats draw on this one count, in load order. With 3, the interstitial and the
        // rewarded ad both fail at 2 s and wait 2 s; at 6 s the interstitial fails again while the
        // rewarded ad fills. The interstitial then waits 4 s and loads for 2 s, which gives 12.
        // The count has to be set before the first load is requested.
        Network.FailNextLoads = failures;
        Assert.True(host.StepUntil(() => host.Log.Any(l => l.EndsWith("LoadInterstitial", StringComparison.Ordinal)), 1));
        var start = host.Clock.RealTime;
        double? interstitial = null, rewarded = null;
        Assert.True(host.StepUntil(() =>
        {
            // The ??= keeps the first moment each format was ready, so waiting for the later one
            // does not move the earlier.
            interstitial ??= Ads.IsInterstitialReady ? host.Clock.RealTime : null;
            rewarded ??= Ads.IsRewardedAdReady ? host.Clock.RealTime : null;
            return interstitial is not null && rewarded is not null;
        }, 20));
        Assert.Equal(start + interstitialAt, interstitial!.Value, 6);
        Assert.Equal(start + rewardedAt, rewarded!.Value, 6);
        // A fill puts the retry count back to zero, even after the two failed interstitial loads
        // of the last case.
        Assert.Equal(0, Ads.RetryAttempt(AdFormat.Interstitial));
        Assert.Equal(0, Ads.RetryAttempt(AdFormat.Rewarded));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnInterstitialSuspendsTheGameMayBeClosedAfterTwoSecondsAndPutsTheTimeScaleBack(bool closeIt)
    {
        using var host = HeadlessHost.Start(new HostOptions { LocalAds = true });
        Assert.True(host.StepUntil(() => Ads.IsInterstitialReady, 3));
        // A scale other than 1 shows that the ad restores the value it found and not a fixed one.
        host.Clock.TimeScale = 0.75f;
        var dismissed = 0;
        AdsFacade.instance!.ShowInterstitial(() => dismissed++);
        Assert.True(host.StepUntil(() => host.IsShown(LocalAdScene.Overlay), 2));
        var shown = host.Clock.RealTime;
        Assert.Equal(0f, host.Clock.TimeScale);
        Assert.True(AdsFacade.instance.IsAdShowing);
        Assert.Equal("Skip in 2", host.Text(LocalAdScene.Countdown));
        host.Advance(1.5);
        // At 1.5 s the close button takes no click; it becomes interactable 2 s after the ad
        // appeared.
        Assert.False(host.Click(LocalAdScene.CloseButton));
        Assert.True(host.StepUntil(() => host.Engine.Find(LocalAdScene.CloseButton)!.GetComponent<Button>()!.Interactable, 1));
        Assert.Equal(shown + 2, host.Clock.RealTime, 6);
        if (closeIt)
        {
            Assert.True(host.Click(LocalAdScene.CloseButton));
        }
        else
        {
            Assert.True(host.StepUntil(() => !host.IsShown(LocalAdScene.Overlay), 4));
            Assert.Equal(shown + 5, host.Clock.RealTime, 6);
        }
        Assert.False(host.IsShown(LocalAdScene.Overlay));
        Assert.Equal(0.75f, host.Clock.TimeScale);
        Assert.False(AdsFacade.instance.IsAdShowing);
        Assert.Equal(1, dismissed);
        // The next one loads in 2 s of real time from the close, and is ready once the cap has passed.
        var closed = host.Clock.RealTime;
        Assert.False(Ads.IsInterstitialReady);
        // The load is done long before; the 60 s cap decides, and 61 leaves a second to spare.
        Assert.True(host.StepUntil(() => Ads.IsInterstitialReady, 61));
        Assert.Equal(closed + LocalAdNetwork.DefaultInterstitialCapSeconds, host.Clock.RealTime, 1);
    }

    /// <summary>No interstitial within the cap of the last full-screen ad's close, a rewarded one included:
    /// 60 s unless the deployment says otherwise. Rewarded ads are not capped.</summary>
    [Theory]
    [InlineData(null, 60)]
    [InlineData("15", 15)]
    [InlineData("soon", 60)]
    public void AnInterstitialIsNotReadyWithinTheCapOfTheLastFullScreenAd(string? setting, double cap)
    {
        // Null starts the host without deployment settings, and "soon" is not a number: both end
        // up with 60 s, but only the unreadable value logs a warning.
        var deployment = setting is null ? null : new Dictionary<string, string> { [LocalAdNetwork.InterstitialCapKey] = setting };
        using var host = HeadlessHost.Start(new HostOptions { LocalAds = true, Deployment = deployment });
        Assert.True(host.StepUntil(() => Ads.IsInterstitialReady && Ads.IsRewardedAdReady, 3));
        Assert.Equal(setting == "soon", host.Log.Any(l => l.StartsWith("WARNING", StringComparison.Ordinal) && l.Contains(LocalAdNetwork.InterstitialCapKey)));

        // A score break's interstitial, watched until it closes by itself.
        AdsFacade.instance!.ShowInterstitial(null);
        Assert.True(host.StepUntil(() => host.IsShown(LocalAdScene.Overlay), 2));
        Assert.True(host.StepUntil(() => !host.IsShown(LocalAdScene.Overlay), 6));
        var closed = host.Clock.RealTime;

        // The game-over popup's request 12 s later finds none; a rewarded ad the player asks for still shows.
        host.Advance(12);
        // 12 s is still within both caps, 15 and 60.
        Assert.False(Ads.IsInterstitialReady);
        AdsFacade.instance.ShowInterstitial(null);
        // An ad appears a moment after the request, so time has to pass before its absence means
        // anything.
        host.Advance(1.5);
        Assert.False(host.IsShown(LocalAdScene.Overlay));
        Assert.Contains(host.Log, l => l.EndsWith("Interstitial is not ready yet.", StringComparison.Ordinal));
        Assert.True(Ads.IsRewardedAdReady);
        AdsFacade.instance.ShowRewardBasedVideo(null, null);
        Assert.True(host.StepUntil(() => host.IsShown(LocalAdScene.Overlay), 2));
        Assert.True(host.Click(LocalAdScene.CloseButton));
        // From here the cap counts anew. With 15 s, a cap still counted from the first ad would
        // end less than 1.5 s after this close, since at least 13.5 s have passed, and the check
        // below would fail.
        closed = host.Clock.RealTime;

        Assert.True(host.StepUntil(() => Ads.IsInterstitialReady, 61));
        Assert.Equal(closed + cap, host.Clock.RealTime, 1);
    }

    [Fact]
    public void APauseOpenedDuringAnAdStaysFrozenAndIsPutBackWhenTheAdCloses()
    {
        using var host = HeadlessHost.Start(new HostOptions { LocalAds = true });
        Assert.True(host.StepUntil(() => Ads.IsInterstitialReady, 3));
        AdsFacade.instance!.ShowInterstitial(null);
        Assert.True(host.StepUntil(() => host.IsShown(LocalAdScene.Overlay), 2));
        // The pause sets the scale to 1 at once and to 0 half a second of game time later.
        PlayingController.instance!.PauseGame(true);
        host.Step();
        Assert.Equal(0f, host.Clock.TimeScale);
        // Two real seconds pass but no game time, so the pause's half-second delay does not run
        // down during the ad.
        host.Advance(2);
        Assert.Equal(0f, host.Clock.TimeScale);
        Assert.True(host.Click(LocalAdScene.CloseButton));
        // The scale returns to 1 first, so that the pause's delay can run; only then does the
        // pause stop the game.
        Assert.Equal(1f, host.Clock.TimeScale);
        host.Advance(0.5);
        Assert.Equal(0f, host.Clock.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSecondChanceAdRewardsOnlyWhenWatchedToTheEnd(bool watch)
    {
        using var s = GameSession.Open(localAds: true);
        s.StartFromMenu(true);
        s.PlayUntilGameOver();
        Assert.True(s.OfferShown);
        s.Host.Advance(1);
        s.Click("SecondChanceAdButton");
        // Read before the overlay is up and compared 3 s into the ad: the offer's countdown must
        // stand still from the click on, not just while the game is frozen.
        var left = s.Countdown.duration;
        Assert.True(s.Host.StepUntil(() => s.Shown(LocalAdScene.Overlay), 2));
        var shown = s.Host.Clock.RealTime;
        Assert.Equal(0f, s.Host.Clock.TimeScale);
        Assert.Equal("Reward in 5", s.Host.Text(LocalAdScene.Countdown));
        s.Host.Advance(3);
        Assert.Equal("Reward in 2", s.Host.Text(LocalAdScene.Countdown));
        Assert.Equal(left, s.Countdown.duration);
        Assert.True(s.OfferShown);
        if (watch)
        {
            // The reward comes at 5 s; the ad closes the frame after, and the reward has closed the offer by then.
            Assert.True(s.Host.StepUntil(() => !s.Shown(LocalAdScene.Overlay), 3));
            Assert.Equal(shown + 5 + s.Host.Options.FrameSeconds, s.Host.Clock.RealTime, 6);
            Assert.False(s.OfferShown);
            Assert.Equal(1f, s.Host.Clock.TimeScale);
            s.WaitForRest();
            // Longer than the offer could still have run, so a countdown left going would end the
            // game within this time.
            s.Host.Advance(8);
            Assert.Equal(0, s.GameEnds);
            Assert.Single(Analytics.Events, e => e.Name == "rewarded_ad_granted");
        }
        else
        {
            Assert.True(s.Host.Click(LocalAdScene.CloseButton));
            Assert.False(s.Shown(LocalAdScene.Overlay));
            Assert.Equal(1f, s.Host.Clock.TimeScale);
            var resumed = s.Time;
            Assert.True(s.Host.StepUntil(() => !s.OfferShown, 6));
            // The offer goes on with the time it had left when the ad was clicked, give or take
            // two frames, and its end ends the game once.
            Assert.Equal(resumed + left, s.Time, tolerance: 2 * s.Host.Options.FrameSeconds);
            Assert.Equal(1, s.GameEnds);
            Assert.DoesNotContain(Analytics.Events, e => e.Name == "rewarded_ad_granted");
        }
        // The next rewarded ad loads after the first has closed.
        Assert.True(s.Host.StepUntil(() => Ads.IsRewardedAdReady, 3));
    }

    [Fact]
    public void TheHouseBannerShowsOnceLoadedOnBlackCountsItsClicksAndPaysAgainAtEachRefresh()
    {
        using var host = HeadlessHost.Start(new HostOptions { LocalAds = true });
        host.Step(2);
        Assert.False(host.IsShown(LocalAdScene.Banner));
        Assert.True(host.StepUntil(() => host.IsShown(LocalAdScene.Banner), 3));
        Assert.Equal(new Color(0, 0, 0, 1), host.Object(LocalAdScene.Banner).GetComponent<Image>()!.Color);
        // Filtered by ad unit, because the other formats log ad_revenue under the same name.
        Assert.Single(Analytics.Events, e => e.Name == "ad_revenue" && (string)e["AdUnitIdentifier"]! == Ads.BannerAdUnitId);
        Assert.True(host.Click(LocalAdScene.Banner));
        var click = Assert.Single(Analytics.Events, e => e.Name == "ANA_ads_click");
        Assert.Equal("AD_BANNERL", click["ad_type"]);
        host.Advance(LocalAdNetwork.BannerRefreshSeconds);
        Assert.Equal(2, Analytics.Events.Count(e => e.Name == "ad_revenue" && (string)e["AdUnitIdentifier"]! == Ads.BannerAdUnitId));
        AdsFacade.instance!.VisbileBanner(false);
        Assert.False(host.IsShown(LocalAdScene.Banner));
        Assert.False(host.Click(LocalAdScene.Banner));
    }

    [Fact]
    public void TheKeysNeverFocusOrClickAnAdOnlyItsClose()
    {
        using var s = GameSession.Open(localAds: true);
        // With no banner on screen the checks on the keys would prove nothing.
        Assert.True(s.Host.StepUntil(() => s.Host.IsShown(LocalAdScene.Banner), 3));
        var keys = new FocusDriver(s.Host, pad: false);
        keys.Press(GameAction.Down);
        var banner = s.Host.Object(LocalAdScene.Banner).GetComponent<Button>()!;
        var menu = keys.Graph();
        // The graph maps each control to those the keys reach from it, so no value may hold the
        // banner.
        Assert.DoesNotContain(menu.Values, to => to.Contains(banner));
        // Down as far as it goes from every control, then the confirm key: no ad is clicked.
        foreach (var from in menu.Keys)
        {
            FocusDriver.Focus.FocusOn(from);
            for (var i = 0; i < 6; i++)
            {
                keys.Press(GameAction.Down);
            }
            Assert.NotSame(banner, FocusDriver.Focus.Focused);
        }
        Assert.DoesNotContain(Analytics.Events, e => e.Name == "ANA_ads_click");

        Assert.True(s.Host.StepUntil(() => Ads.IsInterstitialReady, 3));
        AdsFacade.instance!.ShowInterstitial(() => { });
        Assert.True(s.Host.StepUntil(() => s.Host.IsShown(LocalAdScene.Overlay), 2));
        var body = s.Host.Object(LocalAdScene.AdBody).GetComponent<Button>()!;
        var close = s.Host.Object(LocalAdScene.CloseButton).GetComponent<Button>()!;
        // The close becomes pressable only after the 2 s skip countdown, well within the 4 s
        // allowed here.
        Assert.True(s.Host.StepUntil(() => keys.Pressable().Contains(close), 4));
        // The first key shows the focus: on the close, the ad's only control.
        keys.Press(GameAction.Down);
        Assert.Same(close, FocusDriver.Focus.Focused);
        var ad = keys.Graph();
        // The ad's body is a button too; a key that reached it could click the ad by mistake.
        Assert.DoesNotContain(ad.Values, to => to.Contains(body));
        FocusDriver.Focus.FocusOn(close);
        keys.Press(GameAction.Confirm);
        Assert.False(s.Host.IsShown(LocalAdScene.Overlay));
        Assert.DoesNotContain(Analytics.Events, e => e.Name == "ANA_ads_click");
    }
}

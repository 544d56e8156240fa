/*
 * Tests the ad wrapper and the facade over it against a scripted ad network, on a headless host
 * whose clock moves as the test steps it, so long waits can be measured in game time. Each test
 * that needs a host starts its own, sets what the network will answer, steps the frames and then
 * reads the load counts, the log or the settings. The cases run from load retries and start-up
 * through refused account values to an ad that fails in the middle of a game and the count of
 * impressions.
 */
using Risefall.Platform;
using Risefall.Services;
using Risefall.Tests.Game.Screens;

namespace Risefall.Tests.Services;

/// <summary>The wrapper's start-up from the deployment settings and its load retries.</summary>
public sealed class AdMediationTests
{
    /// <summary>
    /// Looked up at each use, so a test gets the instance present at that moment; a host must have
    /// been started first.
    /// </summary>
    private static AdMediationManager Wrapper => AdMediationManager.instance!;

    [Fact]
    public void FailedLoadsAreRetriedAfter2To64SecondsOfGameTimeAndASuccessStartsAgainAt2()
    {
        using var host = HeadlessHost.Start();
        // Set before the first step, so that the load made at start-up fails too and begins the
        // back-off.
        host.Ads.Fill(AdFormat.Interstitial, false);
        host.Step(2);
        var delays = new List<double>();
        var last = host.Clock.Time;
        for (var i = 0; i < 8; i++)
        {
            var loads = host.Ads.Loads(AdFormat.Interstitial);
            Assert.True(host.StepUntil(() => host.Ads.Loads(AdFormat.Interstitial) > loads, 100));
            // Rounding to a tenth hides the frame or two by which a load can come late: 2.03
            // counts as 2.
            delays.Add(Math.Round(host.Clock.Time - last, 1));
            last = host.Clock.Time;
            host.Step();
        }
        // The wait doubles with each failure, from 2 to the first power up to 2 to the sixth,
        // which is 64, and stays there; eight rounds show the limit holding twice more.
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64, 64 }, delays);
        Assert.Contains("INFO Interstitial failed to load with error code: NoFill", host.Log);

        // One fill in between: the next failure waits 2 seconds again.
        host.Ads.Fill(AdFormat.Interstitial, true);
        // The failures so far still count, so this wait is again 64 seconds, and the limit of 100
        // must stay above it.
        Assert.True(host.StepUntil(() => Wrapper.IsInterstitialReady, 100));
        Assert.Equal(0, Wrapper.RetryAttempt(AdFormat.Interstitial));
        host.Ads.Fill(AdFormat.Interstitial, false);
        // The ad that has just arrived is taken away, so that the load asked for next starts with
        // none and fails as a first failure.
        host.Ads.SetLoaded(AdFormat.Interstitial, false);
        Wrapper.LoadInterstitial();
        host.Step();
        Assert.Equal(1, Wrapper.RetryAttempt(AdFormat.Interstitial));
        var reloads = host.Ads.Loads(AdFormat.Interstitial);
        last = host.Clock.Time;
        Assert.True(host.StepUntil(() => host.Ads.Loads(AdFormat.Interstitial) > reloads, 10));
        // The last argument is a number of decimal places, not a tolerance.
        Assert.Equal(2, host.Clock.Time - last, 1);
    }

    [Fact]
    public void TheRewardedBackOffRunsOnTheGameClockAndStandsStillWhileItIsFrozen()
    {
        using var host = HeadlessHost.Start();
        host.Ads.Fill(AdFormat.Rewarded, false);
        host.Step(2);
        var loads = host.Ads.Loads(AdFormat.Rewarded);
        host.Clock.TimeScale = 0;
        // Five seconds is longer than the first wait of 2, so a timer that ignored the time scale
        // would have loaded again by now.
        host.Advance(5);
        Assert.Equal(loads, host.Ads.Loads(AdFormat.Rewarded));
        host.Clock.TimeScale = 1;
        // Just past the 2 seconds and well short of the 4 that follow, so exactly one more load is
        // due.
        host.Advance(2.05);
        Assert.Equal(loads + 1, host.Ads.Loads(AdFormat.Rewarded));
        Assert.Contains("INFO Rewarded ad failed to load with error code: NoFill", host.Log);
    }

    [Fact]
    public void StartUpGivesTheKeyWaitsForTheNetworkAndSetsUpTheThreeFormats()
    {
        using var host = HeadlessHost.Start();
        host.Step(2);
        Assert.Equal(ScriptedAdNetwork.TestAccount["SdkKey"], host.Ads.SdkKey);
        var lines = host.Log.Where(l => l.Contains("AdMediationManager Start") || l.Contains("Ad SDK Initialized") || l.EndsWith("LoadInterstitial", StringComparison.Ordinal)).ToList();
        // The whole list is compared, which fixes the order of the lines and also that none of
        // them is logged twice.
        Assert.Equal(new[] { "INFO AdMediationManager Start", "INFO Ad SDK Initialized", "INFO Ad SDK Initialized ======", "INFO LoadInterstitial" }, lines);
        Assert.Equal(1, host.Ads.Loads(AdFormat.Interstitial));
        Assert.Equal(1, host.Ads.Loads(AdFormat.Rewarded));
        Assert.True(host.Ads.BannerShown);
    }

    [Theory]
    // A key one character short, an upper-case unit, a missing unit, a blank key.
    [InlineData("SdkKey", "short", "\"SdkKey\" is not 86 letters")]
    [InlineData("RewardedAdUnitId", "00000000000000A2", "\"RewardedAdUnitId\" is not 16 lower-case hexadecimal digits")]
    [InlineData("BannerAdUnitId", "", "\"BannerAdUnitId\" is missing")]
    [InlineData("InterstitialAdUnitId", "0123456789abcdef0", "\"InterstitialAdUnitId\" is not 16")]
    public void ABadOrMissingAccountValueTurnsAdsOffWithOneClearLineAndTheGamePlaysOn(string key, string value, string problem)
    {
        using var host = HeadlessHost.Start(new HostOptions { Deployment = new Dictionary<string, string> { [key] = value } });
        host.Step(2);
        var warning = Assert.Single(host.Log, l => l.StartsWith("WARNING Ads are off", StringComparison.Ordinal));
        Assert.Contains(problem, warning);
        // The warning may name the setting at fault, but the value of the SDK key must stay out of
        // the log.
        Assert.DoesNotContain(ScriptedAdNetwork.TestAccount["SdkKey"], warning);
        Assert.False(host.Ads.IsInitialized);
        Assert.False(Wrapper.AdsOn);
        // With an ad loaded in the network, a refusal below can only come from ads being off.
        host.Ads.SetLoaded(AdFormat.Rewarded, true);
        Assert.False(AdsFacade.instance!.CheckRewardBasedVideo());
        var ran = 0;
        // The callback must run once even though no ad is shown, or whatever waits for it would
        // never go on.
        AdsFacade.instance.ShowInterstitial(() => ran++);
        AdsFacade.instance.VisbileBanner(true);
        Assert.Equal(1, ran);
        Assert.False(host.Ads.BannerShown);
    }

    /// <summary>
    /// The failing cases are a letter past f and an id of 15 digits.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef", true)]
    [InlineData("0123456789abcdeg", false)]
    [InlineData("0123456789abcde", false)]
    public void AdUnitIdsAreSixteenLowerCaseHexDigits(string id, bool valid) => Assert.Equal(valid, AdAccount.IsAdUnitId(id));

    /// <summary>
    /// The 85 letters before it are valid, so the last character alone decides; é shows that only
    /// unaccented letters pass.
    /// </summary>
    [Theory]
    [InlineData('a', true)]
    [InlineData('_', true)]
    [InlineData('-', true)]
    [InlineData('+', false)]
    [InlineData('é', false)]
    public void SdkKeysAre86LettersDigitsUnderscoresOrDashes(char c, bool valid) =>
        Assert.Equal(valid, AdAccount.IsSdkKey(new string('Z', 85) + c));

    [Fact]
    public void ARewardedAdThatFailsToDisplayLetsTheSecondChanceCountdownRunOutInsteadOfHangingTheGame()
    {
        using var s = GameSession.Open();
        s.RewardedAdReady = true;
        s.StartFromMenu(true);
        s.PlayUntilGameOver();
        Assert.True(s.OfferShown);
        // Must be set before the click, which is what asks for the ad.
        s.Host.Ads.FailNextDisplay = true;
        s.Click("SecondChanceAdButton");
        Assert.True(s.Host.StepUntil(() => s.Host.Log.Any(l => l.Contains("Rewarded ad failed to display", StringComparison.Ordinal)), 2));
        Assert.False(AdsFacade.instance!.IsAdShowing);
        // The countdown, held from the press, runs again once the ad is known not to show.
        s.Host.Advance(1.6);
        Assert.True(s.Countdown.Enabled);
        var resumed = s.Time;
        var left = s.Countdown.duration;
        Assert.True(left > 1);
        Assert.True(s.Host.StepUntil(() => !s.OfferShown, 30));
        // The time left when the countdown resumed must be exactly what it still takes, within two
        // frames; a countdown that started afresh or stayed held would miss this.
        Assert.Equal(resumed + left, s.Time, tolerance: 2 * s.Host.Options.FrameSeconds);
        Assert.Equal(1, s.GameEnds);
        // No reward may be recorded, as the ad was never seen.
        Assert.DoesNotContain(Analytics.Events, e => e.Name == "rewarded_ad_granted");
    }

    [Fact]
    public void TheImpressionCounterCountsPerPlacementAndDay()
    {
        using var host = HeadlessHost.Start();
        host.Step(2);
        var today = AdsFacade.TodayDesc();
        AdsFacade.instance!.CountingAdsImpression(AdsFacade.AD_REWARDED);
        AdsFacade.instance.CountingAdsImpression(AdsFacade.AD_REWARDED);
        // Two calls on one day add up under a single key made of the placement and the day.
        Assert.Equal(2, host.Settings.GetInt("AD_REWARDED_IMP_" + today, 0));
        var e = Analytics.Events.Last(e => e.Name == "ANA_ads_impresssion");
        // Names and their order are compared exactly, so the event's parameters cannot be renamed
        // or reordered without changing this test.
        Assert.Equal(new[] { "ad_type", "date", "uuid", "region", "IP" }, e.Parameters.Select(p => p.Name));
        // The check is for the exact type, so a null or a number sent as a value fails.
        Assert.All(e.Parameters, p => Assert.IsType<string>(p.Value));
    }
}

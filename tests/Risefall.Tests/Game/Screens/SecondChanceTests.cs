/*
 * Checks the second chance offer's countdown: a full display for one second, then five seconds
 * counted down, after which the offer hides itself. SecondChanceTests opens the popup directly and
 * steps or advances the host's clock, reading the number, the gauge and isUpdate, which is true
 * only while the countdown runs. SecondChanceUnderAnAdTests reaches the offer through play, with
 * an interstitial on screen, and checks that the six seconds are counted from the moment the ad
 * closes.
 */
using Risefall.Content.Screens;
using Risefall.Game.Play;
using Risefall.Tests.Game.Play;
using Risefall.Game.Screens;
using Risefall.Services;
using Risefall.Platform;

namespace Risefall.Tests.Game.Screens;

/// <summary>The countdown popup on its own: shown over the main menu, no game behind it.</summary>
public sealed class SecondChanceTests : IDisposable
{
    private readonly HeadlessHost host = ScreenHost.Start();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Stands in for the game over that normally leads here. The object is activated first, so Show
    /// runs on an active popup.
    /// </summary>
    private void ShowOffer()
    {
        ScreenHost.Countdown.GameObject.SetActive(true);
        ScreenHost.Countdown.Show();
    }

    private float Fill => ScreenHost.Countdown.fillSecondChance!.FillAmount;

    private string Number => host.Text("SecondChanceCountText");

    [Fact]
    public void TheNumberHoldsForASecondThenCountsDownAndTheOfferLapsesAtSixSeconds()
    {
        ShowOffer();
        Assert.Equal(("5", 1f), (Number, Fill));
        var runs = new List<(string Text, int Frames)>();
        var frames = 0;
        // The lapse ends the loop by deactivating the popup; the cap of 1000 frames makes a
        // countdown that never lapses fail instead of hang.
        while (ScreenHost.Countdown.GameObject.ActiveSelf && frames < 1000)
        {
            host.Step();
            frames++;
            // Gathers equal neighbouring texts into runs, so the list keeps both the order of the
            // numbers and how many frames each stayed up.
            if (runs.Count > 0 && runs[^1].Text == Number)
            {
                runs[^1] = (Number, runs[^1].Frames + 1);
            }
            else
            {
                runs.Add((Number, 1));
            }
        }
        // 1 s of full display, then 5 s of countdown: the lapse falls on frame 360 at 60 frames a second.
        Assert.Equal(360, frames);
        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, runs.Select(r => r.Text).ToArray());
        Assert.Equal(60, runs[0].Frames);
        // The number is the time left rounded down, so 4 appears as soon as the countdown starts
        // and 0 stays up through the last second. These are the runs of 4, 3, 2 and 1, with one
        // frame of slack for rounding; the run of 0 is bounded only by the total of 360.
        Assert.All(runs.Skip(1).SkipLast(1), r => Assert.InRange(r.Frames, 59, 61));
        Assert.Equal(("0", 0f), (Number, Fill));
        Assert.False(ScreenHost.Countdown.isUpdate);
    }

    [Fact]
    public void TheGaugeEmptiesInStepWithTheTimeLeft()
    {
        ShowOffer();
        host.Advance(1.0);
        Assert.Equal(1f, Fill);
        // 2.5 of the 5 seconds are gone, so the gauge is at 2.5 / 5 = 0.5 and the number is 2.5
        // rounded down.
        host.Advance(2.5);
        Assert.Equal(0.5f, Fill, 0.01f);
        Assert.Equal("2", Number);
    }

    [Fact]
    public void AFrameThatOvershootsShowsZeroAndAnEmptyGaugeNotANegativeNumber()
    {
        ShowOffer();
        host.Advance(1.0);
        Assert.True(ScreenHost.Countdown.isUpdate);
        // One frame of 7.3 s against 5 s left would give -2.3, so both the number and the gauge
        // have to be held at zero.
        host.Engine.RunFrame(7.3, new FrameInput());
        Assert.Equal(("0", 0f), (Number, Fill));
        Assert.False(ScreenHost.Countdown.GameObject.ActiveSelf);
    }

    [Fact]
    public void AResetDuringTheFirstSecondDoesNotStopTheCountdownFromStarting()
    {
        ShowOffer();
        host.Advance(0.5);
        ScreenHost.Countdown.OnEventReset();
        // isUpdate is false during the first second anyway; what matters is that the second half
        // of it still turns the countdown on.
        Assert.False(ScreenHost.Countdown.isUpdate);
        host.Advance(0.5);
        Assert.True(ScreenHost.Countdown.isUpdate);
        host.Step();
        Assert.Equal("4", Number);
    }

    [Fact]
    public void AResetWhileRunningStopsTheCountdownAndShowsItFull()
    {
        ShowOffer();
        host.Advance(3.0);
        ScreenHost.Countdown.OnEventReset();
        // At the reset 3 s were left, so 10 more would have closed the offer had it gone on
        // counting.
        host.Advance(10.0);
        Assert.Equal(("5", 1f), (Number, Fill));
        Assert.True(ScreenHost.Countdown.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheCountdownStandsStillWhileTheClockIsStopped()
    {
        ShowOffer();
        host.Advance(2.0);
        var before = (Number, Fill);
        // After 2 s the countdown has used 1 of its 5 seconds. The 10 s at scale 0 must take
        // nothing, so the 4 s that follow are just enough to end it.
        host.Clock.TimeScale = 0f;
        host.Advance(10.0);
        Assert.Equal(before, (Number, Fill));
        host.Clock.TimeScale = 1f;
        host.Advance(4.0);
        Assert.False(ScreenHost.Countdown.GameObject.ActiveSelf);
    }
}

/// <summary>The offer made while a score break's interstitial is up or on its way.</summary>
public sealed class SecondChanceUnderAnAdTests : IDisposable
{
    private readonly PlayHarness h = PlayHarness.Create();

    public void Dispose() => h.Dispose();

    private SecondChance Countdown => PopupController.instance!.secondChancePopup!;

    private bool OfferShown => Countdown.GameObject.ActiveInHierarchy;

    /// <summary>Y slid onto the gap completes row 0 past the score break; the chained C keeps the tower up,
    /// so the push puts K in the top row and the offer opens while the break's interstitial plays.</summary>
    [Fact]
    public void TheOffersCountdownStartsOnlyOnceTheBreakAdHasClosed()
    {
        // Row 0 lacks only column 3. Y starts above column 2, and the slide by 1 drops it into
        // that gap.
        var b = h.LayOut(new[]
        {
            ".......K",
            ".......J",
            ".......I",
            ".......H",
            ".......G",
            ".......F",
            ".......E",
            "..Y....D",
            "AAA.BBBC*",
        });
        h.Play.currentAdBreakScore = 349;
        // With no ending set, the ad stays up until Finish is called, which lets the test decide
        // how long it plays.
        h.Host.Ads.Ending = AdEnding.None;
        h.Host.Ads.SetLoaded(AdFormat.Interstitial, true);
        h.Host.Ads.SetLoaded(AdFormat.Rewarded, true);
        h.Slide(b['Y'], 1);
        Assert.True(h.Host.StepUntil(() => OfferShown, 5));
        Assert.True(h.Host.StepUntil(() => h.Host.Ads.Showing == AdFormat.Interstitial, 2));

        // However long the ad the player did not ask for plays, the offer waits in full.
        h.Host.Advance(10);
        Assert.True(OfferShown);
        Assert.Equal(("5", 1f), (h.Host.Text(ScreenNames.SecondChanceCount), Countdown.fillSecondChance!.FillAmount));
        Assert.Equal(GameState.WATING, h.Play.currentGameState);

        h.Host.Ads.Finish();
        var closed = h.Time;
        Assert.True(h.Host.StepUntil(() => !OfferShown, 8));
        // The full 6 s, 1 of display and 5 of countdown, run from the closing; none of the 10 s
        // under the ad count. The limit of 8 above leaves room for a late lapse to be reported
        // here.
        Assert.Equal(closed + 6, h.Time, 1);
    }
}

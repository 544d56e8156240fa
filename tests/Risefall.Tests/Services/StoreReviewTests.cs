/*
 * Plays several games in one session and counts the requests reaching the local review service,
 * which can be told to fail at the request or at the launch. The play count lives on the
 * StoreReview instance and rises with each game started, so the order of StartFromMenu and
 * NextGame decides when a request is due.
 */
using Risefall.Content;
using Risefall.Platform;
using Risefall.Services;
using Risefall.Tests.Game.Screens;

namespace Risefall.Tests.Services;

/// <summary>The review request from the third game of a launch, on the local review service and its note.</summary>
public sealed class StoreReviewTests
{
    private static LocalReviewService Service => StoreReview.instance!.GameObject.GetComponent<LocalReviewService>()!;

    private static void NextGame(GameSession s)
    {
        s.Click("HomeButton");
        s.Host.Advance(0.5);
        s.StartFromMenu(true);
    }

    /// <summary>
    /// Only the first case completes the flow. Either failure still counts as a request but gives
    /// no note and no play_review event.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheThirdGameAsksForAReviewAndACompletedFlowSendsPlayReview(bool failRequest, bool failLaunch)
    {
        using var s = GameSession.Open();
        Service.FailRequests = failRequest;
        Service.FailLaunches = failLaunch;
        s.StartFromMenu(true);
        NextGame(s);
        Assert.Equal(0, Service.Requests);
        NextGame(s);
        Assert.Equal(1, Service.Requests);
        Assert.Equal(3, StoreReview.instance!.PlayCount);
        var ok = !failRequest && !failLaunch;
        Assert.Equal(ok, s.Host.StepUntil(() => s.Shown(PlayLoopScene.ReviewNote), 1));
        s.Host.Advance(2);
        var sent = Analytics.Events.Where(e => e.Name == "play_review").ToList();
        Assert.Equal(ok ? 1 : 0, sent.Count);
        if (ok)
        {
            // The event's level is the play count, stored as a long, hence 3L.
            Assert.Equal(3L, Assert.Single(sent[0].Parameters, p => p.Name == "level").Value);
        }
        // The note goes by itself and never stood in the way of a click.
        s.Host.Advance(3);
        Assert.False(s.Shown(PlayLoopScene.ReviewNote));
        Assert.All(s.Host.Object(PlayLoopScene.ReviewNote).GetComponentsInChildren<Image>(true), i => Assert.False(i.RaycastTarget));
        // Nothing is retried until the next game, which asks again.
        s.Host.Advance(10);
        Assert.Equal(1, Service.Requests);
        // The fourth game asks too: the third is a threshold, not the only game that asks.
        NextGame(s);
        Assert.Equal(2, Service.Requests);
    }

    [Fact]
    public void ANewLaunchCountsItsGamesFromZero()
    {
        string folder;
        using (var s = GameSession.Open())
        {
            folder = s.Folder;
            s.StartFromMenu(true);
            NextGame(s);
            NextGame(s);
            NextGame(s);
            // Four games were started, and the third and fourth each made a request.
            Assert.Equal(2, Service.Requests);
        }
        // Reopens the same data folder, so a play count saved there would show up as 5 instead of
        // 1.
        using var again = GameSession.Open(folder);
        again.StartFromMenu(true);
        Assert.Equal(1, StoreReview.instance!.PlayCount);
        Assert.Equal(0, Service.Requests);
    }
}

using System.Collections;
using Risefall.Platform;

namespace Risefall.Services;

/// <summary>
/// Asks the store's review service for its review prompt from the third game of a launch on, and sends
/// "play_review" when the prompt's flow went through. A failed request or launch ends quietly; the next game
/// start tries again.
/// </summary>
public sealed class StoreReview : Behaviour
{
    public static StoreReview? instance;

    /// <summary>Games started in this launch (not stored).</summary>
    public int PlayCount;

    /// <summary>Makes the store's review manager, set by the scene builder; none means no review is asked for.</summary>
    public Func<IReviewManager>? createManager;

    protected internal override void Awake() => instance = this;

    /// <summary>Counts a game start; answers whether a review request was started.</summary>
    public bool TryShowRate()
    {
        PlayCount++;
        if (PlayCount < 3)
        {
            return false;
        }
        StartRoutine(RequestReview());
        return true;
    }

    private IEnumerator RequestReview()
    {
        if (createManager?.Invoke() is not { } manager)
        {
            yield break;
        }
        var request = manager.RequestReviewFlow();
        yield return new WaitUntil(() => request.IsDone);
        if (request.Error != ReviewErrorCode.NoError || request.Result is not { } info)
        {
            yield break;
        }
        var launch = manager.LaunchReviewFlow(info);
        yield return new WaitUntil(() => launch.IsDone);
        if (launch.Error != ReviewErrorCode.NoError)
        {
            yield break;
        }
        Analytics.LogEvent("play_review", AnalyticsParameter.Integer("level", PlayCount));
    }

    [ResetStatics]
    internal static void ResetStatics() => instance = null;
}

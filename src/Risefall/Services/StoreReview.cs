using Risefall.Platform;

namespace Risefall.Services;

/// <summary>
/// Asks the store for a review from the third game of a launch on. No store review service is wired in
/// this build, so a request never completes and "play_review" is never sent.
/// </summary>
public sealed class StoreReview : Behaviour
{
    public static StoreReview? instance;

    public int PlayCount;

    protected internal override void Awake() => instance = this;

    /// <summary>Counts a game start; answers whether a review request was started.</summary>
    public bool TryShowRate()
    {
        PlayCount++;
        if (PlayCount < 3)
        {
            return false;
        }
        Engine.Log.Debug("Store review requested; no review service in this build.");
        return true;
    }

    [ResetStatics]
    internal static void ResetStatics() => instance = null;
}

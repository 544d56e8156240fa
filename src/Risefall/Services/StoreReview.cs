using Risefall.Platform;

namespace Risefall.Services;

/// <summary>Asks the store for a review once a few games have been started in this launch.</summary>
public class StoreReview : Behaviour
{
    public static StoreReview? instance;

    /// <summary>Games started in this launch.</summary>
    public int PlayCount { get; private set; }

    protected internal override void Awake() => instance = this;

    /// <summary>Counts a game start. There is no store review service on this platform, so no prompt is shown.</summary>
    public bool TryShowRate()
    {
        PlayCount++;
        return false;
    }

    [ResetStatics]
    internal static void ResetStatics() => instance = null;
}

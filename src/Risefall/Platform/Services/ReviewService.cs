namespace Risefall.Platform;

/// <summary>Errors of the store's in-app review service; <see cref="NoError"/> means it went through.</summary>
public enum ReviewErrorCode
{
    NoError,
    PlayStoreNotFound,
    ErrorRequestingFlow,
    ErrorLaunchingFlow,
}

/// <summary>What a review request yields, to launch the review flow with.</summary>
public sealed record ReviewInfo(int RequestNumber);

/// <summary>An operation of the review service that a routine waits on (<c>WaitUntil(() =&gt; op.IsDone)</c>).</summary>
public sealed class ReviewOperation<T>
{
    public bool IsDone { get; private set; }

    public ReviewErrorCode Error { get; private set; }

    /// <summary>The result, once done without an error.</summary>
    public T? Result { get; private set; }

    public void Complete(T result)
    {
        Result = result;
        IsDone = true;
    }

    public void Fail(ReviewErrorCode error)
    {
        Error = error;
        IsDone = true;
    }
}

/// <summary>The store's in-app review manager: request a review flow, then launch it. Whether the store
/// really shows a prompt is its own decision.</summary>
public interface IReviewManager
{
    ReviewOperation<ReviewInfo> RequestReviewFlow();

    ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info);
}

/// <summary>Dependency status of the platform services that carry analytics and crash reporting; the first
/// value means everything they need is there.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdateRequired,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>The platform services of the analytics client and the crash reporter.</summary>
public interface IPlatformServices
{
    /// <summary>Checks (and where it can, repairs) what the services need; completes off the main thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Makes the default application instance, which starts the services (crash reporting too).
    /// Safe to call from any thread.</summary>
    void CreateDefaultInstance();
}

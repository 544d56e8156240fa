using Risefall.Platform;

namespace Risefall.Services;

/// <summary>
/// The social SDK that takes app events. This build has no social network: initialising completes in the
/// next frame and the app events go to <see cref="Analytics"/>, on the machine.
/// </summary>
public static class SocialSdk
{
    private static bool initialising;

    public static bool IsInitialized { get; private set; }

    /// <summary>Initialises once; <paramref name="onInitComplete"/> runs when that is done (not again on a second call).</summary>
    public static void Init(Behaviour owner, Action? onInitComplete)
    {
        if (IsInitialized || initialising)
        {
            return;
        }
        initialising = true;
        owner.StartRoutine(Complete(onInitComplete));
    }

    private static System.Collections.IEnumerator Complete(Action? onInitComplete)
    {
        yield return null;
        initialising = false;
        IsInitialized = true;
        onInitComplete?.Invoke();
    }

    [ResetStatics]
    internal static void ResetStatics()
    {
        initialising = false;
        IsInitialized = false;
    }
}

/// <summary>Initialises the social SDK once at start-up and, when it reports that it is ready, sends the
/// "activate_app" app event of the launch.</summary>
public sealed class SocialSdkInit : Behaviour
{
    protected internal override void Start() => SocialSdk.Init(this, () => Analytics.LogAppEvent("activate_app"));
}

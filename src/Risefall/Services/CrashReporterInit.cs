using Risefall.Platform;

namespace Risefall.Services;

/// <summary>
/// Brings up the platform services of analytics and crash reporting when the game starts: their
/// dependencies are checked, and once they are available the default instance is made, which starts the
/// crash reporter. The check completes on a worker thread, which touches only the services and
/// <see cref="servicesInited"/>.
/// </summary>
public sealed class CrashReporterInit : Behaviour
{
    public static volatile bool servicesInited;

    // A check still running when the game is reset must not mark the next game's services as started.
    private static int generation;

    /// <summary>The platform services, set by the scene builder; none leaves crash reporting off.</summary>
    public IPlatformServices? services;

    /// <summary>The check and its completion, for whoever must wait for them (tests).</summary>
    public Task? Completion { get; private set; }

    protected internal override void Awake()
    {
        if (services is not { } platform)
        {
            return;
        }
        Completion = Check(platform, Engine.Log, Volatile.Read(ref generation));
        Engine.OffFrame.Add(new OffFrameTask(Completion));
    }

    private static async Task Check(IPlatformServices platform, DebugLog log, int started)
    {
        var check = platform.CheckAndFixDependenciesAsync();
        // On a worker whether or not the check has ended already; a failed check leaves the services off.
        await ((Task)check).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing | ConfigureAwaitOptions.ForceYielding);
        var status = check.IsCompletedSuccessfully ? await check.ConfigureAwait(false) : DependencyStatus.UnavailableOther;
        if (Volatile.Read(ref generation) != started)
        {
            return;
        }
        if (status == DependencyStatus.Available)
        {
            platform.CreateDefaultInstance();
            servicesInited = true;
        }
        else
        {
            log.Error("Could not resolve all crash reporting and analytics dependencies: " + status);
        }
    }

    [ResetStatics]
    internal static void ResetStatics()
    {
        Interlocked.Increment(ref generation);
        servicesInited = false;
    }
}

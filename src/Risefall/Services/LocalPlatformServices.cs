using Risefall.Platform;

namespace Risefall.Services;

/// <summary>
/// The platform services of this build: analytics stays on the machine, so what they depend on is a data
/// folder where crash reports can be written. The check runs on a worker thread; <see cref="ForcedStatus"/>
/// makes it answer a given status instead (to try the failure path).
/// </summary>
public sealed class LocalPlatformServices(CrashReporter reporter, DependencyStatus? forcedStatus = null) : IPlatformServices
{
    public DependencyStatus? ForcedStatus { get; } = forcedStatus;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        if (ForcedStatus is { } forced)
        {
            return forced;
        }
        try
        {
            OwnerOnly.CreateFolder(reporter.Folder);
            return DependencyStatus.Available;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return DependencyStatus.UnavailablePermission;
        }
    });

    public void CreateDefaultInstance() => reporter.Start();
}

/*
 * Starts the headless game with a chosen outcome for the platform services check and looks at what
 * follows: a running reporter, or a logged status and no reporter. The check completes outside the
 * frame loop, so both tests wait on its Completion task before reading the static servicesInited
 * and CrashReporter.Current. Reports are then made by calling the reporter directly and read back
 * from the host's data folder.
 */
using Risefall.Platform;
using Risefall.Services;

namespace Risefall.Tests.Services;

/// <summary>The crash reporter's start-up through the platform services, and what it writes.</summary>
public sealed class CrashReporterTests
{
    private static CrashReporterInit Init(HeadlessHost host) =>
        host.Engine.FindIncludingInactive("CrashReporterInit")!.GetComponent<CrashReporterInit>()!;

    /// <summary>
    /// Throws and catches for real, because an exception that was only constructed has no stack
    /// trace, and the report is searched for this method's name.
    /// </summary>
    private static Exception Thrown()
    {
        try
        {
            throw new InvalidOperationException("the board fell apart");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    [Fact]
    public void AvailableServicesStartTheReporterWhichWritesTheCrashWithVersionSeedAndStack()
    {
        using var host = HeadlessHost.Start(new HostOptions { Seed = 4242 });
        // Waits in wall-clock time, up to ten seconds, without stepping a frame.
        Assert.True(SpinWait.SpinUntil(() => Init(host).Completion!.IsCompleted, TimeSpan.FromSeconds(10)));
        Assert.True(CrashReporterInit.servicesInited);
        var reporter = Assert.IsType<CrashReporter>(CrashReporter.Current);

        reporter.OnUnhandledException(this, new UnhandledExceptionEventArgs(Thrown(), true));
        var report = Assert.Single(Directory.GetFiles(Path.Combine(host.DataDirectory, CrashReporter.FolderName)));
        var text = File.ReadAllText(report);
        Assert.Contains("InvalidOperationException: the board fell apart", text);
        Assert.Contains(nameof(Thrown), text);
        Assert.Contains("Version: " + host.Engine.App.Version, text);
        Assert.Contains("Seed: 4242", text);
        var line = Assert.Single(host.Log, l => l.StartsWith("ERROR Crash:", StringComparison.Ordinal));
        Assert.EndsWith(report, line);

        // With the report above, KeptReports + 6 have been written by the end, so six must have
        // been removed to leave KeptReports.
        for (var i = 0; i < CrashReporter.KeptReports + 5; i++)
        {
            reporter.Report(Thrown());
        }
        Assert.Equal(CrashReporter.KeptReports, Directory.GetFiles(Path.Combine(host.DataDirectory, CrashReporter.FolderName)).Length);
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableMissing)]
    [InlineData(DependencyStatus.UnavailableUpdateRequired)]
    public void AFailedDependencyCheckLogsItsStatusAndStartsNothing(DependencyStatus status)
    {
        using var host = HeadlessHost.Start(new HostOptions { ServicesStatus = status });
        Assert.True(SpinWait.SpinUntil(() => Init(host).Completion!.IsCompleted, TimeSpan.FromSeconds(10)));
        Assert.False(CrashReporterInit.servicesInited);
        Assert.Null(CrashReporter.Current);
        // The whole line is compared, so the status must be printed by its enum name.
        Assert.Single(host.Log, l => l == "ERROR Could not resolve all crash reporting and analytics dependencies: " + status);
        // The game goes on, analytics included.
        host.Step(3);
        Assert.Contains(Analytics.AppEventsSent, e => e.Name == "activate_app");
    }
}

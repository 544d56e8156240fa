using System.Globalization;
using Risefall.Platform;

namespace Risefall.Services;

/// <summary>
/// Writes an unhandled exception, with its stack trace, the version and the seed, to a file of its own in
/// <c>crashes/</c> in the data folder (the newest <see cref="KeptReports"/> are kept) and logs one line that
/// points at it. Started by the platform services; from then on it watches every thread's unhandled
/// exceptions, and the desktop host hands it the one that ends the game loop. Any thread may call it.
/// </summary>
public sealed class CrashReporter
{
    public const string FolderName = "crashes";
    public const int KeptReports = 20;

    private static CrashReporter? current;
    private readonly string folder;
    private readonly string version;
    private readonly int seed;
    private readonly DebugLog log;

    public CrashReporter(string dataDirectory, string version, int seed, DebugLog log)
    {
        folder = Path.Combine(dataDirectory, FolderName);
        this.version = version;
        this.seed = seed;
        this.log = log;
    }

    /// <summary>The running reporter, once the platform services have started it.</summary>
    public static CrashReporter? Current => Volatile.Read(ref current);

    public string Folder => folder;

    /// <summary>Makes this the running reporter and watches unhandled exceptions.</summary>
    public void Start()
    {
        if (Interlocked.CompareExchange(ref current, this, null) is null)
        {
            AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        }
    }

    /// <summary>Writes the report; answers its path, or null when it could not be written (said in the log).</summary>
    public string? Report(Exception exception, bool terminating = true)
    {
        var now = DateTime.UtcNow;
        var text =
            "Risefall crash report\n" +
            $"Time: {now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} UTC\n" +
            $"Version: {version}\n" +
            $"Seed: {seed.ToString(CultureInfo.InvariantCulture)}\n" +
            $"Thread: {Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture)}{(terminating ? ", the game stopped" : "")}\n" +
            "\n" + exception + "\n";
        try
        {
            OwnerOnly.CreateFolder(folder);
            var path = Path.Combine(folder, $"crash-{now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}-{Guid.NewGuid().ToString("N")[..6]}.txt");
            using (var file = new FileStream(path, OwnerOnly.CreateOptions()))
            {
                file.Write(System.Text.Encoding.UTF8.GetBytes(text));
            }
            log.Error($"Crash: {exception.GetType().Name}: {exception.Message}; report written to {path}");
            Prune();
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Crash: {exception}; no report written to {folder} ({ex.Message})");
            return null;
        }
    }

    internal void OnUnhandledException(object? sender, UnhandledExceptionEventArgs args)
    {
        if (args.ExceptionObject is Exception e)
        {
            Report(e, args.IsTerminating);
        }
    }

    private void Prune()
    {
        var reports = new DirectoryInfo(folder).GetFiles("crash-*.txt").OrderByDescending(f => f.Name, StringComparer.Ordinal).Skip(KeptReports);
        foreach (var old in reports)
        {
            old.Delete();
        }
    }

    [ResetStatics]
    internal static void ResetStatics()
    {
        if (Interlocked.Exchange(ref current, null) is { } reporter)
        {
            AppDomain.CurrentDomain.UnhandledException -= reporter.OnUnhandledException;
        }
    }
}

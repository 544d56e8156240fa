using Risefall.Platform;

namespace Risefall.Hosting;

/// <summary>Options of the game's headless host.</summary>
public sealed class HostOptions : EngineHostOptions
{
    public HostOptions()
    {
        TemporaryFolderPrefix = "risefall-headless-";
    }

    /// <summary>Serve ads from the local house network; false serves them from <see cref="HeadlessHost.Ads"/>,
    /// the scripted network, which loads nothing unless the test says so.</summary>
    public bool LocalAds { get; init; }

    /// <summary>Keep the embedded backend in the data folder (off by default: most tests need no database).</summary>
    public bool Backend { get; init; }

    /// <summary>Where score cards go; null for a "pictures" folder in the data folder.</summary>
    public string? PicturesDirectory { get; init; }

    /// <summary>Seconds a database call waits for another program holding the file; null for the game's own.</summary>
    public int? DatabaseBusySeconds { get; init; }

    /// <summary>The leaderboard server to use, if any.</summary>
    public string? BackendUrl { get; init; }

    /// <summary>Write analytics.jsonl in the data folder, as the desktop does.</summary>
    public bool AnalyticsFile { get; init; }

    /// <summary>The status the platform services' dependency check answers; null checks the data folder.</summary>
    public DependencyStatus? ServicesStatus { get; init; }

    /// <summary>Deployment settings of the run (no file is read): the test's values over
    /// <see cref="ScriptedAdNetwork.TestAccount"/>; a blank value takes a key away.</summary>
    public IReadOnlyDictionary<string, string>? Deployment { get; init; }

    /// <summary>The system's language the first start chooses from: English unless a test says otherwise,
    /// whatever the machine running the tests speaks.</summary>
    public System.Globalization.CultureInfo SystemLanguage { get; init; } = Game.Screens.Language.English;
}

/// <summary>
/// The whole game on the headless engine host (<see cref="EngineHost"/>): its manual clock, pointer, clicks and
/// recorded sounds, with the scripted ad network and the board read as text.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    private const string ScriptedAdNetworkName = "ScriptedAdNetwork";
    private readonly ScriptedAdNetwork? scripted;

    private HeadlessHost(HostOptions options)
        : base(options, (dataDir, screen) => CreateGame(options, dataDir, screen))
    {
        scripted = Engine.FindIncludingInactive(ScriptedAdNetworkName)?.GetComponent<ScriptedAdNetwork>();
        // Nothing opens a browser from a test: addresses are only noted.
        Engine.App.UrlLauncher = OpenedUrls.Add;
    }

    public static HeadlessHost Start(HostOptions options) => new(options);

    public static HeadlessHost Start() => new(new HostOptions());

    private static Engine CreateGame(HostOptions options, string dataDir, ScreenInfo screen) =>
        GameApp.Create(new AppOptions
        {
            DataDirectory = dataDir,
            // A test never writes into the user's pictures.
            PicturesDirectory = options.PicturesDirectory ?? Path.Combine(dataDir, "pictures"),
            Seed = options.Seed,
            LogToFile = false,
            Screen = screen,
            LocalAds = options.LocalAds,
            EmbeddedBackend = options.Backend,
            DatabaseBusySeconds = options.DatabaseBusySeconds,
            BackendUrl = options.BackendUrl,
            AdNetwork = engine => new GameObject(engine, ScriptedAdNetworkName).AddComponent<ScriptedAdNetwork>(),
            Deployment = new DeploymentSettings(WithTestAccount(options.Deployment)),
            AnalyticsToFile = options.AnalyticsFile,
            ServicesStatus = options.ServicesStatus,
            SystemLanguage = options.SystemLanguage,
        });

    private static Dictionary<string, string> WithTestAccount(IReadOnlyDictionary<string, string>? values)
    {
        var merged = new Dictionary<string, string>(ScriptedAdNetwork.TestAccount, StringComparer.Ordinal);
        foreach (var (key, value) in values ?? new Dictionary<string, string>())
        {
            merged[key] = value;
        }
        return merged;
    }

    public new HostOptions Options => (HostOptions)base.Options;
    public HeadlessBoard Board { get; } = new();

    /// <summary>The addresses the game asked to open, in order.</summary>
    public List<Uri> OpenedUrls { get; } = new();

    /// <summary>The scripted ad network the test drives (not with <see cref="HostOptions.LocalAds"/>, whose
    /// house ads are driven through their own controls).</summary>
    public ScriptedAdNetwork Ads => scripted ?? throw new InvalidOperationException("This host serves the local house ads; drive them through their controls.");

    protected override void BeforeEngineDispose()
    {
        // The crash reporter's start-up check makes its folder from a worker: let it finish, so nothing is
        // written into the data folder once the host is gone.
        foreach (var go in Engine.Objects)
        {
            if (go.GetComponent<Services.CrashReporterInit>() is { Completion: { } check })
            {
                BlockingWait.For(check, TimeSpan.FromSeconds(5));
            }
        }
    }
}

using Risefall.Content;
using Risefall.Platform;

namespace Risefall;

/// <summary>What either host asks of the game when it starts.</summary>
public sealed class AppOptions
{
    /// <summary>Folder for settings and logs; null for the user's data folder (or RISEFALL_DATA_DIR).</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Where score cards go; null for the user's pictures folder (the headless host keeps its own).</summary>
    public string? PicturesDirectory { get; init; }

    /// <summary>Seed of every random draw; null for a fresh one, written to the log.</summary>
    public int? Seed { get; init; }

    /// <summary>Echo the log to the console.</summary>
    public bool Verbose { get; init; }

    /// <summary>Write the log to risefall.log in the data folder; false keeps it in memory only (the headless host).</summary>
    public bool LogToFile { get; init; } = true;

    /// <summary>Serve ads from the game's own local network (house ads).</summary>
    public bool LocalAds { get; init; }

    /// <summary>Makes the ad network when <see cref="LocalAds"/> is false (the headless host's scripted one);
    /// with neither, ads are off.</summary>
    public Func<Engine, IAdNetwork>? AdNetwork { get; init; }

    public IAudioBackend? Audio { get; init; }
    public ScreenInfo? Screen { get; init; }
    public ITextMeasure? TextMeasure { get; init; }

    /// <summary>Keep the embedded backend (players, games and leaderboards in a SQLite file in the data folder).</summary>
    public bool EmbeddedBackend { get; init; }

    /// <summary>Seconds a database call waits for another program holding the file; null for the game's own.</summary>
    public int? DatabaseBusySeconds { get; init; }

    /// <summary>The leaderboard server (absolute http or https address); null for the deployment setting
    /// <see cref="BackendUrlKey"/>, and with neither the embedded leaderboards alone.</summary>
    public string? BackendUrl { get; init; }

    public const string BackendUrlKey = "backend_url";

    /// <summary>Deployment settings to use as they are; null reads deployment.json beside the executable and in the data folder.</summary>
    public DeploymentSettings? Deployment { get; init; }

    /// <summary>Write analytics events to analytics.jsonl in the data folder (the headless host asks only when a test does).</summary>
    public bool AnalyticsToFile { get; init; } = true;

    /// <summary>The status the platform services' dependency check answers; null checks the data folder.</summary>
    public DependencyStatus? ServicesStatus { get; init; }

    /// <summary>The system's language, for the first start's choice; null for the user's own.</summary>
    public System.Globalization.CultureInfo? SystemLanguage { get; init; }
}

/// <summary>The composition root: makes the engine with its services and builds the scene.</summary>
public static class GameApp
{
    public static Engine Create(AppOptions options)
    {
        var folder = DataPaths.Resolve(options.DataDirectory, GameNames.App);
        // Null: nothing is kept on disk in this run, and the game plays on memory only.
        var dataDir = folder.Usable;
        var log = options.LogToFile || options.Verbose
            ? new DebugLog(options.LogToFile && dataDir is not null ? Path.Combine(dataDir, GameNames.LogFile) : null, options.Verbose)
            : new DebugLog();
        var seed = options.Seed ?? System.Random.Shared.Next();
        var settings = new SettingsStore(dataDir, log);
        var engine = new Engine(EngineServices.For(settings, log, seed) with
        {
            Audio = options.Audio,
            Screen = options.Screen,
            TextMeasure = options.TextMeasure,
            Deployment = options.Deployment ?? DeploymentSettings.Load(dataDir is null ? [AppContext.BaseDirectory] : [AppContext.BaseDirectory, dataDir], log),
        });
        if (options.AnalyticsToFile && dataDir is not null)
        {
            Services.Analytics.File = new Services.AnalyticsFile(dataDir, log);
        }
        // Until a host says otherwise, quitting only marks the engine (the headless host reads the flag).
        engine.App.QuitHandler = engine.RequestQuit;
        log.Info($"Risefall starting, seed {seed}");
        log.Info($"Version {engine.App.Version}, data folder {folder.Path}");
        if (folder.Problem is { } problem)
        {
            log.Warning($"The data folder {folder.Path} cannot be used ({problem}): settings, the saved game, leaderboards, "
                + "crash reports and the log are kept in memory only in this run");
        }
        using (engine.Building())
        {
            GameScene.Build(engine, options.SystemLanguage ?? System.Globalization.CultureInfo.CurrentUICulture);
            ConfigureSocial(engine, options, dataDir);
            IAdNetwork? network = options.LocalAds ? Content.Ads.LocalAdScene.Build(engine) : options.AdNetwork?.Invoke(engine);
            if (engine.FindIncludingInactive("AdsManager")?.GetComponent<Services.AdMediationManager>() is { } wrapper)
            {
                wrapper.network = network;
            }
            if (dataDir is not null && engine.FindIncludingInactive("CrashReporterInit")?.GetComponent<Services.CrashReporterInit>() is { } crash)
            {
                var reporter = new Services.CrashReporter(dataDir, engine.App.Version, seed, log);
                crash.services = new Services.LocalPlatformServices(reporter, options.ServicesStatus);
            }
        }
        return engine;
    }

    private static void ConfigureSocial(Engine engine, AppOptions options, string? dataDir)
    {
        if (engine.FindIncludingInactive(Content.Screens.ScreenNames.Social)?.GetComponent<Game.Social.SocialController>() is not { } social)
        {
            return;
        }
        social.dataDirectory = engine.Settings.Directory is null ? null : dataDir;
        social.useEmbedded = options.EmbeddedBackend;
        social.databaseBusySeconds = options.DatabaseBusySeconds ?? social.databaseBusySeconds;
        social.picturesDirectory = options.PicturesDirectory;
        var url = options.BackendUrl ?? engine.Deployment.Get(AppOptions.BackendUrlKey);
        if (url is not null)
        {
            social.serverAddress = Risefall.Social.HttpGameBackend.ParseAddress(url);
            if (social.serverAddress is null)
            {
                engine.Log.Warning($"Leaderboards: '{url}' is not an http or https address; the server is not used");
            }
        }
    }
}

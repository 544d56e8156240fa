using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Social;

namespace Risefall.Game.Social;

public enum LeaderboardView : byte
{
    AllPlayers,
    Friends,
    MyGames,
    Statistics,
}

public enum SocialState : byte
{
    /// <summary>No backend is configured: the game plays without leaderboards.</summary>
    Off,
    Connecting,
    Online,

    /// <summary>The backend could not be reached (or opened); the last answers stay on show.</summary>
    Offline,
}

/// <summary>The last answer for one tab of the leaderboard screen, with the real time it came.</summary>
public sealed class ViewResult
{
    public object? Data { get; internal set; }
    public double FetchedAt { get; internal set; } = double.NaN;
    public string? Error { get; internal set; }
    public bool Loading { get; internal set; }

    /// <summary>Something changed since the answer came (a game was recorded, a friend added): ask again.</summary>
    public bool Dirty { get; internal set; }
}

/// <summary>
/// Players, leaderboards and score sharing. The embedded backend (a SQLite file in the data folder) records
/// every finished game; with a server address the leaderboards and friends are the server's, and games wait
/// on disk until it takes them. Every call runs on <see cref="BackendWorker"/>; results come back between
/// frames, so nothing here slows or blocks play, and with no backend (or one that is down) the game plays on.
/// </summary>
public sealed partial class SocialController : Behaviour
{
    public const string DatabaseFile = "risefall.db";
    public const string PendingFile = "pending-games.json";

    /// <summary>Games finished while the database could not be used, beside it until it can.</summary>
    public const string UnrecordedFile = "unrecorded-games.json";
    public const int TopCount = 10;
    public const int AroundCount = 2;
    public const double FirstRetrySeconds = 2;
    public const double LongestRetrySeconds = 300;

    /// <summary>Stored int: 1 once this device has signed in to a backend.</summary>
    public const string SignedInKey = "SocialSignIn";

    public static SocialController? instance;

    /// <summary>Folder of the database and the pending games; null keeps the embedded backend off.</summary>
    public string? dataDirectory;

    /// <summary>Keep the embedded backend (the desktop does; headless tests opt in).</summary>
    public bool useEmbedded;

    /// <summary>The leaderboard server, or null for the embedded leaderboards alone.</summary>
    public Uri? serverAddress;

    public ISocialSignIn signIn = new DeviceSignIn();

    /// <summary>Seconds a database call waits for another program holding it before it fails.</summary>
    public int databaseBusySeconds = SqliteStore.DefaultBusySeconds;

    /// <summary>Test hook: sees the database's connection (on the worker) once it is open.</summary>
    internal Action<Microsoft.Data.Sqlite.SqliteConnection>? databaseOpened;

    /// <summary>Where score cards go; null for the user's pictures folder (<see cref="DataPaths.Pictures"/>).</summary>
    public string? picturesDirectory;

    /// <summary>The game-over popup's note that says where the shared card went; set by the scene.</summary>
    public TextLabel? shareNoteLabel;

    public const double ShareNoteSeconds = 4;
    private double shareNoteUntil = double.NegativeInfinity;

    private readonly Dictionary<(LeaderboardView, string), ViewResult> views = new();
    private BackendWorker? worker;
    private long beginWorkerAt;
    private Backends? backends;
    private double retryAt = double.PositiveInfinity;
    private double retryDelay = FirstRetrySeconds;
    private bool flushing;
    private string? lastWarning;

    public SocialState State { get; private set; }

    /// <summary>The player on the leaderboards (the server's when there is one).</summary>
    public PlayerProfile? Profile { get; private set; }

    /// <summary>The last failure in words, for the screen; null after a success (after which a failure is
    /// said in the log again).</summary>
    public string? LastProblem
    {
        get;
        private set
        {
            field = value;
            if (value is null)
            {
                lastWarning = null;
            }
        }
    }

    /// <summary>Raised on the main thread whenever a result has come in.</summary>
    public event Action? Changed;

    public BackendWorker? Worker => worker;

    protected internal override void Awake() => instance = this;

    protected internal override void Start()
    {
        // The first screen shows no leaderboard: the database opens (a native library, a file, its schema)
        // after the first frame is drawn, not beside it. Calls posted until then wait in order.
        worker = new BackendWorker(begin: false);
        Engine.OffFrame.Add(worker);
        beginWorkerAt = Clock.FrameCount + 1;
        signIn.Initialise(Engine.Log);
        if (!(useEmbedded && dataDirectory is not null) && serverAddress is null)
        {
            State = SocialState.Off;
            Engine.Log.Info("Leaderboards: no backend");
            return;
        }
        backends = new Backends(Engine.App.DeviceId, Engine.Log)
        {
            DatabasePath = useEmbedded && dataDirectory is not null ? Path.Combine(dataDirectory, DatabaseFile) : null,
            ServerAddress = serverAddress,
            PendingPath = serverAddress is not null && dataDirectory is not null ? Path.Combine(dataDirectory, PendingFile) : null,
            SecretPath = dataDirectory is not null ? Path.Combine(dataDirectory, SecretFile) : null,
            UnrecordedPath = useEmbedded && dataDirectory is not null ? Path.Combine(dataDirectory, UnrecordedFile) : null,
            BusySeconds = databaseBusySeconds,
            Owner = this,
        };
        State = SocialState.Connecting;
        Engine.Log.Info(serverAddress is null
            ? $"Leaderboards: embedded, {backends.DatabasePath}"
            : $"Leaderboards: server {serverAddress}{(backends.DatabasePath is null ? "" : ", games also kept in " + backends.DatabasePath)}");
        var b = backends;
        worker.Post(b.Connect, OnConnected, e =>
        {
            Offline(e);
            ScheduleRetry();
        });
    }

    protected internal override void Update()
    {
        if (worker is not null && Clock.FrameCount >= beginWorkerAt)
        {
            worker.Begin();
        }
        worker?.Drain();
        HideShareNoteWhenDue();
        if (!flushing && Clock.RealTime >= retryAt)
        {
            retryAt = double.PositiveInfinity;
            Flush();
        }
    }

    private void OnConnected(PlayerProfile? profile)
    {
        Profile = profile ?? Profile;
        State = profile is null ? SocialState.Offline : SocialState.Online;
        if (profile is not null)
        {
            LastProblem = null;
            var first = Engine.Settings.GetInt(SignedInKey, 0) == 0;
            Engine.Settings.SetInt(SignedInKey, 1);
            Engine.Log.Info($"Leaderboards: signed in ({signIn.Method}) as player {profile.PlayerId}{(first ? ", the first time on this device" : "")}");
        }
        Flush();
        Changed?.Invoke();
    }

    private void Offline(BackendException e)
    {
        State = backends?.HasLocal == true && backends.ServerAddress is null ? SocialState.Online : SocialState.Offline;
        LastProblem = Describe(e);
        // The same failure again (each retry of a server that is down) is said once, not at every try.
        var line = $"Leaderboards: {e.Error}: {e.Message}";
        if (line != lastWarning)
        {
            lastWarning = line;
            Engine.Log.Warning(line);
        }
        Changed?.Invoke();
    }

    private static string Describe(BackendException e) => e.Error switch
    {
        BackendError.Unavailable => GameText.Get("ErrorNoConnection"),
        BackendError.RateLimited => GameText.Get("ErrorTooMany"),
        BackendError.NotFound => GameText.Get("ErrorNotFound"),
        BackendError.Rejected => GameText.Get("ErrorRejected"),
        _ => GameText.Get("ErrorSignIn"),
    };

    /// <summary>The last answer for a tab (loading or not); never null.</summary>
    public ViewResult Result(LeaderboardView view, string board)
    {
        if (!views.TryGetValue((view, board), out var result))
        {
            result = new ViewResult();
            views[(view, board)] = result;
        }
        return result;
    }

    /// <summary>Asks again for a tab; the last answer stays until the new one comes.</summary>
    public void Refresh(LeaderboardView view, string board)
    {
        var result = Result(view, board);
        if (worker is null || backends is null)
        {
            result.Error = GameText.Get("LeaderboardsOff");
            Changed?.Invoke();
            return;
        }
        if (result.Loading)
        {
            return;
        }
        result.Loading = true;
        var b = backends;
        Func<CancellationToken, Task<object>> call = view switch
        {
            LeaderboardView.AllPlayers => async c => await b.OnBoards((s, p) => s.GetLeaderboard(p, board, TopCount, AroundCount, c)),
            LeaderboardView.Friends => async c => await b.OnBoards((s, p) => s.GetFriendsLeaderboard(p, board, TopCount, c)),
            LeaderboardView.MyGames => async c => await b.OnOwn((s, p) => s.GetMyGames(p, board, TopCount, c)),
            _ => async c => await b.OnOwn((s, p) => s.GetStats(p, c)),
        };
        // A server that was down at start-up signs the player in with the first call that reaches it.
        worker.Post(async c => (Data: await call(c), Profile: b.BoardsProfile), answer =>
        {
            var data = answer.Data;
            Profile ??= answer.Profile;
            result.Loading = false;
            result.Data = data;
            result.Error = null;
            result.Dirty = false;
            result.FetchedAt = Clock.RealTime;
            if (State == SocialState.Offline)
            {
                State = SocialState.Online;
            }
            LastProblem = null;
            Changed?.Invoke();
        }, e =>
        {
            result.Loading = false;
            result.Error = Describe(e);
            Offline(e);
        });
    }

    /// <summary>Changes the player's name and picture, on the leaderboards and in the embedded record.</summary>
    public void UpdateProfile(string name, int picture)
    {
        if (worker is null || backends is null)
        {
            return;
        }
        var b = backends;
        worker.Post(c => b.UpdateProfile(name, picture, c), profile =>
        {
            Profile = profile;
            LastProblem = null;
            Changed?.Invoke();
        }, Offline);
    }

    /// <summary>Adds the owner of a friend code as a friend; answers the friend, or tells the problem.</summary>
    public void AddFriend(string code, Action<PlayerProfile>? added = null)
    {
        if (worker is null || backends is null)
        {
            return;
        }
        var b = backends;
        worker.Post(c => b.OnBoards((s, p) => s.AddFriend(p, code, c)), friend =>
        {
            LastProblem = null;
            foreach (var key in views.Keys.Where(k => k.Item1 == LeaderboardView.Friends).ToList())
            {
                views[key].Dirty = true;
            }
            added?.Invoke(friend);
            Changed?.Invoke();
        }, e =>
        {
            LastProblem = e.Error == BackendError.NotFound ? GameText.Get("ErrorNoSuchCode") : Describe(e);
            Changed?.Invoke();
        });
    }

    protected internal override void OnDestroy() => Shutdown();

    // The engine's end resets the statics without destroying objects: the worker and the database close here too.
    private void Shutdown()
    {
        if (worker is not null && Engine.HasCurrent)
        {
            Engine.Current.OffFrame.Remove(worker);
        }
        worker?.Dispose();
        worker = null;
        if (backends is not null)
        {
            backends.Dispose();
            backends = null;
        }
    }

    [ResetStatics]
    internal static void ResetStatics()
    {
        instance?.Shutdown();
        instance = null;
    }
}

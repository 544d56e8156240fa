using Risefall.Platform;
using Risefall.Social;

namespace Risefall.Tests.Social;

/// <summary>An embedded backend on a fresh SQLite file, with a clock the test moves.</summary>
internal sealed class BackendFixture : IAsyncDisposable
{
    public DateTimeOffset Now { get; set; } = new(2026, 12, 24, 8, 0, 0, TimeSpan.Zero);

    private BackendFixture(string folder, GameStore store, BackendService service, List<string> warnings)
    {
        Folder = folder;
        Store = store;
        Service = service;
        Warnings = warnings;
    }

    public string Folder { get; }
    public string Path => System.IO.Path.Combine(Folder, "risefall.db");
    public GameStore Store { get; }
    public BackendService Service { get; }
    public List<string> Warnings { get; }

    public static async Task<BackendFixture> Open(int? perMinute = null, string? folder = null)
    {
        folder ??= NewFolder();
        var warnings = new List<string>();
        var store = await SqliteStore.Open(System.IO.Path.Combine(folder, "risefall.db"), keepOpen: true, warnings.Add);
        BackendFixture? fixture = null;
        // The clock needs the fixture and the fixture needs the service, so the lambda captures
        // the variable and reads it later. It must not run before the next line has assigned it.
        var service = new BackendService(store, new BackendOptions { MaxSubmissionsPerMinute = perMinute, Clock = () => fixture!.Now });
        fixture = new BackendFixture(folder, store, service, warnings);
        return fixture;
    }

    public static string NewFolder()
    {
        var folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "risefall-social-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// The same number gives the same device id, so a second call logs in the same player again.
    /// </summary>
    public Task<PlayerSession> Player(int n) => Service.LoginWithDevice($"device-{n:D4}-0000000000");

    /// <summary>A plausible game of that score: enough rows and time for it.</summary>
    /// <remarks>Each has a seed of its own: a game with the seed and end of a recorded one is its resend.</remarks>
    public FinishedGame Game(int score, string board = Boards.Small, int combo = 2) =>
        new(board, score, Interlocked.Increment(ref seeds), 600_000, combo, Math.Max(score / 8, 1), Now);

    private static long seeds;

    public async Task<SubmitResult> Submit(PlayerSession player, int score, string board = Boards.Small) =>
        await Service.SubmitGame(player, player.PlayerId, Game(score, board));

    public async ValueTask DisposeAsync() => await Store.DisposeAsync();
}

/// <summary>The game's queue of games for the server, as the game opens it.</summary>
internal static class PendingGames
{
    public static void Write(string path, ReadOnlySpan<byte> bytes) => AtomicFile.Write(path, bytes);

    public static SubmissionQueue Open(string path, Action<string>? warn = null) => new(path, warn ?? (_ => { }), Write);
}

using System.Data.Common;
using System.Diagnostics;
using Risefall.Platform;
using Risefall.Social;

namespace Risefall.Game.Social;

public sealed partial class SocialController
{
    /// <summary>The backends and their sessions. Only the worker touches them, one call at a time.</summary>
    private sealed class Backends(string deviceId, DebugLog log) : IDisposable
    {
        // Between two tries to open a database that could not be, calls that only read answer at once.
        private const double ReopenSeconds = 30;

        private BackendService? local;
        private PlayerSession? localSession;
        private HttpGameBackend? server;
        private PlayerSession? serverSession;
        private SubmissionQueue? pending;
        private SubmissionQueue? unrecorded;
        private bool localWarned;
        private long lastLocalTry = long.MinValue;

        public string? DatabasePath { get; init; }
        public Uri? ServerAddress { get; init; }
        public string? PendingPath { get; init; }
        public string? SecretPath { get; init; }

        private SignInSecret? secret;

        /// <summary>Games finished while the database could not take them, recorded once it can.</summary>
        public string? UnrecordedPath { get; init; }

        public int BusySeconds { get; init; } = SqliteStore.DefaultBusySeconds;

        /// <summary>Whose test hook sees the database's connection once it is open. Read on the worker only: a
        /// delegate of the database's types made on the main thread would load the database's assemblies (and
        /// System.Data.Common) before the first frame.</summary>
        public SocialController? Owner { get; init; }

        public bool HasLocal => DatabasePath is not null;

        /// <summary>The player on the leaderboards as last signed in; worker side, handed back with results.</summary>
        public PlayerProfile? BoardsProfile => server is not null ? serverSession?.Profile : localSession?.Profile;

        /// <summary>Opens the database and signs in; answers the player on the leaderboards, or null while the
        /// server cannot be reached (the embedded record works on) or, with no server, the database cannot be
        /// opened (tried again at the next finished game).</summary>
        public async Task<PlayerProfile?> Connect(CancellationToken cancel)
        {
            await EnsureLocal(cancel);
            if (ServerAddress is not null)
            {
                server = new HttpGameBackend(ServerAddress);
                if (PendingPath is not null)
                {
                    pending = new SubmissionQueue(PendingPath, log.Warning, (path, bytes) => AtomicFile.Write(path, bytes));
                }
                secret = SignInSecret.Load(SecretPath, log);
                try
                {
                    serverSession = await SignIn(cancel);
                }
                catch (BackendException e) when (e.Retryable)
                {
                    log.Warning($"Leaderboards: server {ServerAddress} not reached ({e.Message}); trying again later");
                    return null;
                }
                return serverSession.Profile;
            }
            return localSession?.Profile;
        }

        /// <summary>The database open and signed in to, opened now if it was not (locked by another program, a
        /// folder in its place, a full disk); false while it cannot be, which is said once a launch. Games kept
        /// meanwhile are recorded as soon as it opens.</summary>
        private async Task<bool> EnsureLocal(CancellationToken cancel)
        {
            if (localSession is not null)
            {
                return true;
            }
            if (DatabasePath is null)
            {
                return false;
            }
            lastLocalTry = Stopwatch.GetTimestamp();
            try
            {
                if (local is null)
                {
                    var store = await SqliteStore.Open(DatabasePath, keepOpen: true, log.Warning, cancel, BusySeconds, Owner?.databaseOpened);
                    local = new BackendService(store, new BackendOptions { MaxSubmissionsPerMinute = null });
                }
                localSession = await local.LoginWithDevice(deviceId, cancel);
            }
            catch (Exception e) when (e is DbException or BackendException { Error: BackendError.Unavailable }
                or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                LocalUnavailable(e.Message);
                return false;
            }
            if (localWarned)
            {
                log.Info($"Leaderboards: the database {DatabasePath} can be used again");
            }
            await RecordKept(cancel);
            return true;
        }

        private void LocalUnavailable(string why)
        {
            if (!localWarned)
            {
                localWarned = true;
                log.Warning($"Leaderboards: the database {DatabasePath} cannot be used ({why}); finished games are kept and recorded once it can");
            }
        }

        /// <summary>For calls that only read: tries to open the database again, at most every half minute.</summary>
        private async Task<bool> LocalForReading()
        {
            if (localSession is not null)
            {
                return true;
            }
            return Stopwatch.GetElapsedTime(lastLocalTry).TotalSeconds >= ReopenSeconds && await EnsureLocal(CancellationToken.None);
        }

        private SubmissionQueue? Unrecorded()
        {
            if (unrecorded is null && UnrecordedPath is not null)
            {
                // The database's warning has said it: a queue that cannot be written waits in memory quietly.
                unrecorded = new SubmissionQueue(UnrecordedPath, log.Info, (path, bytes) => AtomicFile.Write(path, bytes));
            }
            return unrecorded;
        }

        /// <summary>Records the games kept while the database could not take them, oldest first; stops at the first
        /// the database still cannot take.</summary>
        private async Task RecordKept(CancellationToken cancel)
        {
            if (local is null || localSession is null || Unrecorded() is not { Count: > 0 } kept)
            {
                return;
            }
            var recorded = 0;
            while (kept.Peek() is { } game)
            {
                try
                {
                    await local.SubmitGame(localSession, localSession.PlayerId, game, cancel);
                    recorded++;
                }
                catch (BackendException e) when (e.Error == BackendError.Unavailable)
                {
                    LocalUnavailable(e.Message);
                    break;
                }
                catch (BackendException e)
                {
                    log.Warning($"Leaderboards: a kept game of {game.Score} on {game.Board} was refused ({e.Message}); dropped");
                }
                kept.RemoveFirst();
            }
            if (recorded > 0)
            {
                log.Info($"Leaderboards: {recorded} kept game(s) recorded");
            }
        }

        /// <summary>A call on the leaderboards' backend: the server when there is one, else the embedded one.
        /// An expired token is renewed once.</summary>
        public async Task<T> OnBoards<T>(Func<IGameBackend, PlayerSession, Task<T>> call)
        {
            if (server is not null)
            {
                return await OnServer(call);
            }
            if (!await LocalForReading())
            {
                throw new BackendException(BackendError.Unavailable, HasLocal ? "the database cannot be used" : "no backend");
            }
            return await call(local!, localSession!);
        }

        /// <summary>A call on the player's own record: the embedded one when kept, else the server's.</summary>
        public async Task<T> OnOwn<T>(Func<IGameBackend, PlayerSession, Task<T>> call) =>
            await LocalForReading() ? await call(local!, localSession!) : await OnBoards(call);

        private async Task<T> OnServer<T>(Func<IGameBackend, PlayerSession, Task<T>> call)
        {
            serverSession ??= await SignIn(CancellationToken.None);
            try
            {
                return await call(server!, serverSession);
            }
            catch (BackendException e) when (e.Error == BackendError.Unauthorized)
            {
                serverSession = await SignIn(CancellationToken.None);
                return await call(server!, serverSession);
            }
        }

        // The device id goes with the secret until the server has moved the player who signed in with it.
        private async Task<PlayerSession> SignIn(CancellationToken cancel)
        {
            secret ??= SignInSecret.Load(SecretPath, log);
            var session = await server!.SignIn(secret.Value, secret.SignedIn ? null : deviceId, cancel);
            secret.MarkSignedIn();
            return session;
        }

        public async Task<PlayerProfile> UpdateProfile(string name, int picture, CancellationToken cancel)
        {
            PlayerProfile? shown = null;
            if (await LocalForReading())
            {
                shown = await local!.UpdateProfile(localSession!, name, picture, cancel);
            }
            if (server is not null)
            {
                shown = await OnServer((s, p) => s.UpdateProfile(p, name, picture, cancel));
            }
            return shown ?? throw new BackendException(BackendError.Unavailable, "no backend");
        }

        /// <summary>The replay record of one of this machine's games, or null when it has none.</summary>
        public async Task<byte[]?> OwnRecord(long gameId, CancellationToken cancel) =>
            local is null ? null : await local.Store.Record(gameId, cancel);

        /// <summary>Keeps the game in the embedded record (or, while it cannot be used, beside it until it can) and
        /// queues it for the server.</summary>
        public async Task<SubmitResult?> Record(FinishedGame game, CancellationToken cancel)
        {
            pending?.Add(game);
            if (pending is null && server is not null)
            {
                // No folder to keep it in: one try now, or the game is not sent at all.
                try
                {
                    await OnServer((s, p) => s.SubmitGame(p, p.PlayerId, game, cancel));
                }
                catch (BackendException e) when (e.Retryable)
                {
                    log.Warning($"Leaderboards: a game of {game.Score} could not be sent and there is no folder to keep it in ({e.Message})");
                }
            }
            if (DatabasePath is null)
            {
                return null;
            }
            if (await EnsureLocal(cancel))
            {
                await RecordKept(cancel);
                try
                {
                    return await local!.SubmitGame(localSession!, localSession!.PlayerId, game, cancel);
                }
                catch (BackendException e) when (e.Error == BackendError.Unavailable)
                {
                    // A full disk, say: the game waits with the others for the database to take it.
                    LocalUnavailable(e.Message);
                }
            }
            Unrecorded()?.Add(game);
            return null;
        }

        /// <summary>Sends the queued games, oldest first, until none is left; a game the server refuses for
        /// good is dropped with a line in the log. Throws when the server is unreachable, to try again later.</summary>
        public async Task<int> FlushPending(CancellationToken cancel)
        {
            if (server is null || pending is null)
            {
                return 0;
            }
            var sent = 0;
            while (pending.Peek() is { } game)
            {
                try
                {
                    await OnServer((s, p) => s.SubmitGame(p, p.PlayerId, game, cancel));
                    sent++;
                }
                catch (BackendException e) when (!e.Retryable)
                {
                    log.Warning($"Leaderboards: the server refused a game of {game.Score} on {game.Board} ({e.Message}); dropped");
                }
                pending.RemoveFirst();
            }
            return sent;
        }

        public void Dispose()
        {
            server?.Dispose();
            if (local is not null)
            {
                BlockingWait.For(local.Store.DisposeAsync().AsTask(), TimeSpan.FromSeconds(2));
            }
        }
    }
}

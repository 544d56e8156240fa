using Risefall.Platform;
using Risefall.Social;

namespace Risefall.Game.Social;

public sealed partial class SocialController
{
    /// <summary>The backends and their sessions. Only the worker touches them, one call at a time.</summary>
    private sealed class Backends(string deviceId, DebugLog log) : IDisposable
    {
        private BackendService? local;
        private PlayerSession? localSession;
        private HttpGameBackend? server;
        private PlayerSession? serverSession;
        private SubmissionQueue? pending;

        public string? DatabasePath { get; init; }
        public Uri? ServerAddress { get; init; }
        public string? PendingPath { get; init; }

        public bool HasLocal => DatabasePath is not null;

        /// <summary>The player on the leaderboards as last signed in; worker side, handed back with results.</summary>
        public PlayerProfile? BoardsProfile => server is not null ? serverSession?.Profile : localSession?.Profile;

        /// <summary>Opens the database and signs in; answers the player on the leaderboards, or null while the
        /// server cannot be reached (the embedded record works on).</summary>
        public async Task<PlayerProfile?> Connect(CancellationToken cancel)
        {
            if (DatabasePath is not null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
                var store = await SqliteStore.Open(DatabasePath, keepOpen: true, log.Warning, cancel);
                local = new BackendService(store, new BackendOptions { MaxSubmissionsPerMinute = null });
                localSession = await local.LoginWithDevice(deviceId, cancel);
            }
            if (ServerAddress is not null)
            {
                server = new HttpGameBackend(ServerAddress);
                if (PendingPath is not null)
                {
                    pending = new SubmissionQueue(PendingPath, log.Warning);
                }
                try
                {
                    serverSession = await server.LoginWithDevice(deviceId, cancel);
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

        /// <summary>A call on the leaderboards' backend: the server when there is one, else the embedded one.
        /// An expired token is renewed once.</summary>
        public async Task<T> OnBoards<T>(Func<IGameBackend, PlayerSession, Task<T>> call)
        {
            if (server is not null)
            {
                return await OnServer(call);
            }
            if (local is null || localSession is null)
            {
                throw new BackendException(BackendError.Unavailable, "no backend");
            }
            return await call(local, localSession);
        }

        /// <summary>A call on the player's own record: the embedded one when kept, else the server's.</summary>
        public async Task<T> OnOwn<T>(Func<IGameBackend, PlayerSession, Task<T>> call) =>
            local is not null && localSession is not null ? await call(local, localSession) : await OnBoards(call);

        private async Task<T> OnServer<T>(Func<IGameBackend, PlayerSession, Task<T>> call)
        {
            serverSession ??= await server!.LoginWithDevice(deviceId);
            try
            {
                return await call(server!, serverSession);
            }
            catch (BackendException e) when (e.Error == BackendError.Unauthorized)
            {
                serverSession = await server!.LoginWithDevice(deviceId);
                return await call(server!, serverSession);
            }
        }

        public async Task<PlayerProfile> UpdateProfile(string name, int picture, CancellationToken cancel)
        {
            PlayerProfile? shown = null;
            if (local is not null && localSession is not null)
            {
                shown = await local.UpdateProfile(localSession, name, picture, cancel);
            }
            if (server is not null)
            {
                shown = await OnServer((s, p) => s.UpdateProfile(p, name, picture, cancel));
            }
            return shown ?? throw new BackendException(BackendError.Unavailable, "no backend");
        }

        /// <summary>Keeps the game in the embedded record and queues it for the server.</summary>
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
            if (local is not null && localSession is not null)
            {
                return await local.SubmitGame(localSession, localSession.PlayerId, game, cancel);
            }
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
                ShutdownWait.For(local.Store.DisposeAsync().AsTask(), TimeSpan.FromSeconds(2));
            }
        }
    }
}

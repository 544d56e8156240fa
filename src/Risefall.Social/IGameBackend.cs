namespace Risefall.Social;

/// <summary>
/// A game backend: device login, the player's profile, finished games, level and friend leaderboards and
/// statistics. Every call may be slow or fail (<see cref="BackendException"/>), so the game makes them off
/// its frame. Calls after login carry the session; a backend answers only for that session's player.
/// </summary>
public interface IGameBackend
{
    /// <summary>The player of the sign-in secret (made on its first sign-in) and a fresh token. A player who signed
    /// in with <paramref name="formerDeviceId"/> before is moved to the secret, once: the device id signs in no more.</summary>
    Task<PlayerSession> SignIn(string secret, string? formerDeviceId = null, CancellationToken cancel = default);

    /// <summary>Ends the session's token, or every token of its player; answers how many ended.</summary>
    Task<int> SignOut(PlayerSession session, bool everywhere, CancellationToken cancel = default);

    Task<PlayerProfile> GetProfile(PlayerSession session, CancellationToken cancel = default);

    /// <summary>Changes the name and picture; the name must pass <see cref="GameRules.CleanName"/>.</summary>
    Task<PlayerProfile> UpdateProfile(PlayerSession session, string displayName, int picture, CancellationToken cancel = default);

    Task<SubmitResult> SubmitGame(PlayerSession session, long playerId, FinishedGame game, CancellationToken cancel = default);

    Task<LeaderboardPage> GetLeaderboard(PlayerSession session, string board, int top, int around, CancellationToken cancel = default);

    Task<LeaderboardPage> GetFriendsLeaderboard(PlayerSession session, string board, int top, CancellationToken cancel = default);

    /// <summary>The player's own best games on a board, best first.</summary>
    Task<IReadOnlyList<GameRecord>> GetMyGames(PlayerSession session, string board, int limit, CancellationToken cancel = default);

    /// <summary>The replay record of a game, for watching it; <see cref="BackendError.NotFound"/> when the game
    /// has none.</summary>
    Task<GameReplay> GetRecord(PlayerSession session, long gameId, CancellationToken cancel = default);

    Task<PlayerStats> GetStats(PlayerSession session, CancellationToken cancel = default);

    /// <summary>Asks the owner of the short friend code to be friends, or accepts when they asked first (then the
    /// two are friends of each other); answers the code's owner.</summary>
    Task<PlayerProfile> AddFriend(PlayerSession session, string friendCode, CancellationToken cancel = default);

    /// <summary>The players who asked this one to be friends; adding one's code accepts.</summary>
    Task<IReadOnlyList<PlayerProfile>> GetFriendRequests(PlayerSession session, CancellationToken cancel = default);

    /// <summary>Turns down a request from the code's owner, or takes back one's own; false when there was none.</summary>
    Task<bool> DeclineFriend(PlayerSession session, string friendCode, CancellationToken cancel = default);

    Task<IReadOnlyList<PlayerProfile>> GetFriends(PlayerSession session, CancellationToken cancel = default);
}

public enum BackendError
{
    /// <summary>Not reachable, timed out, or failed on its side: worth trying again later.</summary>
    Unavailable,

    /// <summary>The token is unknown or expired: log in again.</summary>
    Unauthorized,

    /// <summary>The session may not do this (a game for another player).</summary>
    Forbidden,

    /// <summary>The request itself is wrong (a bad name, an impossible score): trying again will not help.</summary>
    Rejected,

    /// <summary>Too many calls: try again later.</summary>
    RateLimited,

    NotFound,
}

public sealed class BackendException(BackendError error, string message, Exception? inner = null)
    : Exception(message, inner)
{
    public BackendError Error { get; } = error;

    /// <summary>Whether the same call may succeed later.</summary>
    public bool Retryable => Error is BackendError.Unavailable or BackendError.RateLimited;
}

using System.Data.Common;

namespace Risefall.Social;

/// <summary>The rules of the backend over a <see cref="GameStore"/>: tokens checked on every call, a player may
/// submit only for itself, names cleaned, scores checked against the game's rules, submissions rate-limited,
/// every input bounded. The embedded backend and the leaderboard server are both this class.</summary>
public sealed class BackendService(GameStore store, BackendOptions? options = null) : IGameBackend
{
    public const int MaxTop = 100;
    public const int MaxAround = 10;
    public const int MaxGamesListed = 100;

    private readonly BackendOptions options = options ?? new BackendOptions();

    public GameStore Store => store;

    private long NowMs => options.Clock().ToUnixTimeMilliseconds();

    public Task<PlayerSession> LoginWithDevice(string deviceId, CancellationToken cancel = default) => Guard(async () =>
    {
        if (!GameRules.IsDeviceId(deviceId))
        {
            throw new BackendException(BackendError.Rejected, "a device id is 16 to 128 printable characters");
        }
        var token = GameRules.NewToken();
        var profile = await store.LoginDevice(GameRules.Hash(deviceId), GameRules.Hash(token), id => $"Player {id}", NowMs, cancel);
        return new PlayerSession(profile.PlayerId, token, profile);
    });

    public Task<PlayerProfile> GetProfile(PlayerSession session, CancellationToken cancel = default) => Guard(async () =>
    {
        var me = await Authorise(session, cancel);
        return await store.GetProfile(me, cancel) ?? throw new BackendException(BackendError.NotFound, "no such player");
    });

    public Task<PlayerProfile> UpdateProfile(PlayerSession session, string displayName, int picture, CancellationToken cancel = default) => Guard(async () =>
    {
        var me = await Authorise(session, cancel);
        if (GameRules.NameProblem(displayName) is { } why)
        {
            throw new BackendException(BackendError.Rejected, why);
        }
        var name = displayName.Trim();
        if (picture is < 0 or >= GameRules.Pictures)
        {
            throw new BackendException(BackendError.Rejected, $"a picture is 0 to {GameRules.Pictures - 1}");
        }
        return await store.UpdateProfile(me, name, picture, cancel) ?? throw new BackendException(BackendError.NotFound, "no such player");
    });

    public Task<SubmitResult> SubmitGame(PlayerSession session, long playerId, FinishedGame game, CancellationToken cancel = default) => Guard(async () =>
    {
        var me = await Authorise(session, cancel);
        if (playerId != me)
        {
            throw new BackendException(BackendError.Forbidden, "a player submits only its own games");
        }
        if (GameRules.Implausible(game) is { } why)
        {
            throw new BackendException(BackendError.Rejected, "implausible game: " + why);
        }
        var now = options.Clock();
        if (game.PlayedAt > now.AddMinutes(10) || game.PlayedAt < new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero))
        {
            throw new BackendException(BackendError.Rejected, "the date of the game is out of range");
        }
        return await store.InsertGame(me, game, now.ToUnixTimeMilliseconds(), options.MaxSubmissionsPerMinute, cancel);
    });

    public Task<LeaderboardPage> GetLeaderboard(PlayerSession session, string board, int top, int around, CancellationToken cancel = default) => Guard(async () =>
    {
        var me = await Authorise(session, cancel);
        CheckBoard(board);
        return await store.Leaderboard(board, me, Math.Clamp(top, 1, MaxTop), Math.Clamp(around, 0, MaxAround), friendsOnly: false, cancel);
    });

    public Task<LeaderboardPage> GetFriendsLeaderboard(PlayerSession session, string board, int top, CancellationToken cancel = default) => Guard(async () =>
    {
        var me = await Authorise(session, cancel);
        CheckBoard(board);
        return await store.Leaderboard(board, me, Math.Clamp(top, 1, MaxTop), 0, friendsOnly: true, cancel);
    });

    public Task<IReadOnlyList<GameRecord>> GetMyGames(PlayerSession session, string board, int limit, CancellationToken cancel = default) => Guard(async () =>
    {
        var me = await Authorise(session, cancel);
        CheckBoard(board);
        return await store.BestGames(me, board, Math.Clamp(limit, 1, MaxGamesListed), cancel);
    });

    public Task<PlayerStats> GetStats(PlayerSession session, CancellationToken cancel = default) => Guard(async () =>
        await store.Stats(await Authorise(session, cancel), cancel));

    public Task<PlayerProfile> AddFriend(PlayerSession session, string friendCode, CancellationToken cancel = default) => Guard(async () =>
    {
        var me = await Authorise(session, cancel);
        var code = GameRules.CleanFriendCode(friendCode)
            ?? throw new BackendException(BackendError.Rejected, $"a friend code is {GameRules.FriendCodeLength} letters and digits");
        return await store.AddFriend(me, code, cancel) ?? throw new BackendException(BackendError.NotFound, "no player has that friend code");
    });

    public Task<IReadOnlyList<PlayerProfile>> GetFriends(PlayerSession session, CancellationToken cancel = default) => Guard(async () =>
        await store.Friends(await Authorise(session, cancel), cancel));

    /// <summary>The player whose token the session carries; the id the session claims counts for nothing.</summary>
    public async Task<long> Authorise(PlayerSession session, CancellationToken cancel)
    {
        if (string.IsNullOrEmpty(session.Token) || session.Token.Length > 200)
        {
            throw new BackendException(BackendError.Unauthorized, "no valid token");
        }
        return await store.PlayerOfToken(GameRules.Hash(session.Token), cancel)
            ?? throw new BackendException(BackendError.Unauthorized, "unknown token");
    }

    private static void CheckBoard(string board)
    {
        if (!Boards.IsKnown(board))
        {
            throw new BackendException(BackendError.NotFound, "no such board");
        }
    }

    // Database faults reach callers as one kind of error they can retry.
    private async Task<T> Guard<T>(Func<Task<T>> call)
    {
        try
        {
            return await call();
        }
        catch (DbException e)
        {
            throw new BackendException(BackendError.Unavailable, "database: " + e.Message, e);
        }
    }
}

public sealed class BackendOptions
{
    /// <summary>Games one player may submit per minute; null for no limit (the embedded backend).</summary>
    public int? MaxSubmissionsPerMinute { get; init; } = 10;

    public Func<DateTimeOffset> Clock { get; init; } = () => DateTimeOffset.UtcNow;
}

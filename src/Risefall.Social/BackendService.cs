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
    private readonly IAllowances allowances = options?.Allowances ?? new MemoryAllowances(options?.Clock);

    public GameStore Store => store;

    private long NowMs => options.Clock().ToUnixTimeMilliseconds();

    /// <summary>Tokens not used for this long end.</summary>
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromDays(30);

    /// <summary>The device's player and a fresh token: the record of one machine, whose device id never leaves it.</summary>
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

    public Task<PlayerSession> SignIn(string secret, string? formerDeviceId = null, CancellationToken cancel = default) =>
        SignIn(secret, formerDeviceId, null, cancel);

    /// <summary>The secret's player and a fresh token. A new player counts against the allowance of the address it
    /// came from, when one is given.</summary>
    public Task<PlayerSession> SignIn(string secret, string? formerDeviceId, string? address, CancellationToken cancel) => Guard(async () =>
    {
        if (!GameRules.IsSecret(secret))
        {
            throw new BackendException(BackendError.Rejected, "a sign-in secret is 32 to 128 printable characters");
        }
        var secretHash = GameRules.Hash(secret);
        var player = await store.PlayerOfSecret(secretHash, cancel);
        if (player is null && formerDeviceId is not null && GameRules.IsDeviceId(formerDeviceId))
        {
            player = await store.MoveDeviceToSecret(GameRules.Hash(formerDeviceId), secretHash, cancel);
        }
        if (player is null && address is not null && options.NewPlayersPerDay is { } perDay)
        {
            await Spend($"new:{address}", perDay, TimeSpan.FromDays(1), $"at most {perDay} new players a day from one address", cancel);
        }
        var token = GameRules.NewToken();
        var profile = await store.SignIn(secretHash, GameRules.Hash(token), id => $"Player {id}", NowMs, cancel);
        return new PlayerSession(profile.PlayerId, token, profile);
    });

    public Task<int> SignOut(PlayerSession session, bool everywhere, CancellationToken cancel = default) => Guard(async () =>
    {
        var me = await Authorise(session, cancel);
        return await store.EndTokens(me, everywhere ? null : GameRules.Hash(session.Token), cancel);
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
        var name = NameKey.Normalise(displayName);
        if (options.RenamesPerHour is { } renames && await store.GetProfile(me, cancel) is { } now && now.DisplayName != name)
        {
            await Spend($"rename:{me}", renames, TimeSpan.FromHours(1), $"at most {renames} new names an hour", cancel);
        }
        if (picture is < 0 or >= GameRules.Pictures)
        {
            throw new BackendException(BackendError.Rejected, $"a picture is 0 to {GameRules.Pictures - 1}");
        }
        return await store.UpdateProfile(me, name, NameKey.Of(name), picture, cancel) ?? throw new BackendException(BackendError.NotFound, "no such player");
    });

    /// <summary>A finished game: checked, then recorded once. A resend of a recorded game answers what the first
    /// got and spends none of the player's allowance.</summary>
    public Task<SubmitResult> SubmitGame(PlayerSession session, long playerId, FinishedGame game, CancellationToken cancel = default) => Guard(async () =>
    {
        var me = await Authorise(session, cancel);
        if (playerId != me)
        {
            throw new BackendException(BackendError.Forbidden, "a player submits only its own games");
        }
        CheckGame(game);
        if (await store.FindGame(me, game, cancel) is { } recorded)
        {
            return recorded;
        }
        if (options.MaxSubmissionsPerMinute is { } limit)
        {
            await Spend($"games:{me}", limit, TimeSpan.FromMinutes(1), $"at most {limit} games a minute", cancel);
        }
        if (options.Check is { } check)
        {
            game = await check(game, cancel);
        }
        return await store.InsertGame(me, game, NowMs, cancel);
    });

    /// <summary>Refuses a game the rules could not have given.</summary>
    private void CheckGame(FinishedGame game)
    {
        if (GameRules.Implausible(game) is { } why)
        {
            throw new BackendException(BackendError.Rejected, "implausible game: " + why);
        }
        var now = options.Clock();
        if (game.PlayedAt > now.AddMinutes(10) || game.PlayedAt < new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero))
        {
            throw new BackendException(BackendError.Rejected, "the date of the game is out of range");
        }
    }

    /// <summary>Takes one of an allowance, or refuses the call as rate-limited.</summary>
    public async Task Spend(string key, int limit, TimeSpan window, string refusal, CancellationToken cancel)
    {
        if (!await allowances.Take(key, limit, window, cancel))
        {
            throw new BackendException(BackendError.RateLimited, refusal);
        }
    }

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

    /// <summary>Any stored game's record may be watched by a signed-in player, as its line is seen by all.</summary>
    public Task<GameReplay> GetRecord(PlayerSession session, long gameId, CancellationToken cancel = default) => Guard(async () =>
    {
        await Authorise(session, cancel);
        var record = gameId > 0 ? await store.Record(gameId, cancel) : null;
        return record is null ? throw new BackendException(BackendError.NotFound, "no record of that game") : new GameReplay(gameId, record);
    });

    public Task<PlayerStats> GetStats(PlayerSession session, CancellationToken cancel = default) => Guard(async () =>
        await store.Stats(await Authorise(session, cancel), cancel));

    public Task<PlayerProfile> AddFriend(PlayerSession session, string friendCode, CancellationToken cancel = default) => Guard(async () =>
    {
        var me = await Authorise(session, cancel);
        var code = GameRules.CleanFriendCode(friendCode)
            ?? throw new BackendException(BackendError.Rejected, $"a friend code is {GameRules.FriendCodeLength} letters and digits");
        return await store.AddFriend(me, code, options.FriendsAskFirst, NowMs, cancel) ?? throw new BackendException(BackendError.NotFound, "no player has that friend code");
    });

    /// <summary>The players who asked this one to be friends and wait for an answer.</summary>
    public Task<IReadOnlyList<PlayerProfile>> GetFriendRequests(PlayerSession session, CancellationToken cancel = default) => Guard(async () =>
        await store.FriendRequests(await Authorise(session, cancel), cancel));

    /// <summary>Turns down the request of the player with that code (or takes back one's own to them).</summary>
    public Task<bool> DeclineFriend(PlayerSession session, string friendCode, CancellationToken cancel = default) => Guard(async () =>
    {
        var me = await Authorise(session, cancel);
        var code = GameRules.CleanFriendCode(friendCode)
            ?? throw new BackendException(BackendError.Rejected, $"a friend code is {GameRules.FriendCodeLength} letters and digits");
        return await store.DeclineFriend(me, code, cancel);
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
        return await store.PlayerOfToken(GameRules.Hash(session.Token), NowMs, (long)TokenLifetime.TotalMilliseconds, cancel)
            ?? throw new BackendException(BackendError.Unauthorized, "unknown or expired token");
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
        catch (Exception e) when (e is DbException or TimeoutException)
        {
            throw new BackendException(BackendError.Unavailable, "database: " + e.Message, e);
        }
    }
}

public sealed class BackendOptions
{
    /// <summary>Games one player may submit per minute; null for no limit (the embedded backend).</summary>
    public int? MaxSubmissionsPerMinute { get; init; } = 10;

    /// <summary>
    /// The service takes the current time only from here, so replacing it shifts the date check,
    /// the rate-limit window and the stored times together.
    /// </summary>
    public Func<DateTimeOffset> Clock { get; init; } = () => DateTimeOffset.UtcNow;

    /// <summary>Players one address may make a day; null for no limit.</summary>
    public int? NewPlayersPerDay { get; init; }

    /// <summary>Names one player may take an hour; null for no limit.</summary>
    public int? RenamesPerHour { get; init; }

    /// <summary>Whether a friend code asks its owner, who accepts by adding the asker's code (the server); else the
    /// two are friends at once (the players of one machine's record).</summary>
    public bool FriendsAskFirst { get; init; }

    /// <summary>Where the limits are counted; in this process when null (one instance).</summary>
    public IAllowances? Allowances { get; init; }

    /// <summary>Checks a game before it is stored and answers what to store, or refuses it; null takes the
    /// game's own figures (the embedded backend, which records the player's own games).</summary>
    public Func<FinishedGame, CancellationToken, Task<FinishedGame>>? Check { get; init; }
}

/*
 * Signs players in by device or by secret, and keeps their tokens, profiles, friends and friend
 * requests. A sign-in runs through RetryingClashes into TryLoginDevice or TrySignIn, which find
 * the player or make one with NewPlayer, store the token with AddToken, read the profile back and
 * commit, all in one transaction. Later calls can turn the token back into a player id with
 * PlayerOfToken, and that id is what the profile and friend methods take. Uniqueness of devices,
 * secrets, friend codes and name looks rests on the database's unique keys; the lookups before a
 * write mainly choose the path or the error. An exception or early return before the commit drops
 * the transaction's writes.
 */
using System.Data.Common;

namespace Risefall.Social;

public sealed partial class GameStore
{
    /// <summary>Tokens kept per device; logging in again drops the oldest.</summary>
    public const int TokensPerDevice = 5;

    /// <summary>The device's player (made with <paramref name="newName"/> on its first login), with a new token.</summary>
    public Task<PlayerProfile> LoginDevice(string deviceHash, string tokenHash, Func<long, string> newName, long nowMs, CancellationToken cancel = default) =>
        RetryingClashes(() => TryLoginDevice(deviceHash, tokenHash, newName, nowMs, cancel));

    /// <summary>A first sign-in tried again when it clashed on a unique key: two first sign-ins of one device or
    /// secret at once, or a friend code drawn twice; the next try sees the winner.</summary>
    private async Task<PlayerProfile> RetryingClashes(Func<Task<PlayerProfile>> signIn)
    {
        // The loop ends by the return or by an exception. Clashes at attempts 0 to 3 are
        // swallowed; at attempt 4 the filter is false, so a fifth clash in a row reaches the
        // caller.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                // The await must stay inside the try: returning the bare task would let its
                // exception pass the catch. Calling signIn again opens a new lease and
                // transaction, so nothing of the failed try is carried over.
                return await signIn();
            }
            catch (DbException e) when (dialect.IsUniqueViolation(e) && attempt < 4)
            {
            }
        }
    }

    /// <summary>
    /// Player, device row and token are committed together. When two first logins of a device race,
    /// the loser fails on the key of devices, and its rollback also takes away the player it had
    /// just made, so no player without a device is left behind.
    /// </summary>
    private async Task<PlayerProfile> TryLoginDevice(string deviceHash, string tokenHash, Func<long, string> newName, long nowMs, CancellationToken cancel)
    {
        // Lease first, transaction second: await using disposes in reverse, so an uncommitted
        // transaction is rolled back before its connection is closed or given back.
        await using var lease = await Open(cancel);
        var c = lease.Connection;
        await using var tx = await c.BeginTransactionAsync(cancel);
        var found = await Scalar(c, tx, "SELECT player_id FROM devices WHERE device_hash = @d", cancel, ("@d", deviceHash));
        long playerId;
        if (found is null)
        {
            playerId = await NewPlayer(c, tx, newName, nowMs, null, cancel);
            await Execute(c, tx, "INSERT INTO devices (device_hash, player_id, created_at) VALUES (@d, @p, @now)", cancel,
                ("@d", deviceHash), ("@p", playerId), ("@now", nowMs));
        }
        else
        {
            playerId = Convert.ToInt64(found);
        }
        await AddToken(c, tx, tokenHash, playerId, deviceHash, nowMs, cancel);
        // Read inside the transaction, where a player inserted a moment ago is already visible.
        // The row was either just made or is the one the device refers to, which is why the result
        // is returned as not null.
        var profile = await ReadProfile(c, tx, playerId, cancel);
        await tx.CommitAsync(cancel);
        return profile!;
    }

    /// <summary>The player a device id belongs to, or null.</summary>
    public async Task<long?> PlayerOfDevice(string deviceHash, CancellationToken cancel = default)
    {
        await using var lease = await Open(cancel);
        var value = await Scalar(lease.Connection, null, "SELECT player_id FROM devices WHERE device_hash = @d", cancel, ("@d", deviceHash));
        return value is null ? null : Convert.ToInt64(value);
    }

    /// <summary>The player a token belongs to, or null (a token unused for <paramref name="lifetimeMs"/> is ended).
    /// Its last use is written at most once a minute.</summary>
    public async Task<long?> PlayerOfToken(string tokenHash, long nowMs, long lifetimeMs, CancellationToken cancel = default)
    {
        await using var lease = await Open(cancel);
        var c = lease.Connection;
        await using var command = Command(c, null, "SELECT player_id, last_used_at FROM tokens WHERE token_hash = @t", ("@t", tokenHash));
        long player, used;
        // The inner block closes the reader before the DELETE or UPDATE below uses the same
        // connection; some providers refuse a second command while a reader is open.
        await using (var reader = await command.ExecuteReaderAsync(cancel))
        {
            if (!await reader.ReadAsync(cancel))
            {
                return null;
            }
            player = Convert.ToInt64(reader.GetValue(0));
            used = Convert.ToInt64(reader.GetValue(1));
        }
        // The end is inclusive: last used at 1,000 with a lifetime of 5,000, the token still works
        // at 5,999 and is deleted at 6,000.
        if (used + lifetimeMs <= nowMs)
        {
            await Execute(c, null, "DELETE FROM tokens WHERE token_hash = @t", cancel, ("@t", tokenHash));
            return null;
        }
        // Saves a write on most calls of a busy token. The stored time can lag the real last use
        // by just under a minute, so a token may end that much early. The lifetime must be above
        // 60,000 ms for use to prolong a token: at or below that, the expiry test above is met
        // before this one can be.
        if (used + 60_000 <= nowMs)
        {
            await Execute(c, null, "UPDATE tokens SET last_used_at = @now WHERE token_hash = @t", cancel, ("@now", nowMs), ("@t", tokenHash));
        }
        return player;
    }

    /// <summary>Ends one token of the player, or all of them when <paramref name="tokenHash"/> is null.</summary>
    public async Task<int> EndTokens(long playerId, string? tokenHash, CancellationToken cancel = default)
    {
        await using var lease = await Open(cancel);
        // Returns how many tokens were deleted. The player id stays in the condition even when a
        // token is named, so a hash that belongs to another player deletes nothing and gives 0.
        return tokenHash is null
            ? await Execute(lease.Connection, null, "DELETE FROM tokens WHERE player_id = @p", cancel, ("@p", playerId))
            : await Execute(lease.Connection, null, "DELETE FROM tokens WHERE player_id = @p AND token_hash = @t", cancel, ("@p", playerId), ("@t", tokenHash));
    }

    /// <summary>
    /// The unique index on secret_hash allows one match at most. Players without a secret hold NULL
    /// there, which an SQL equality does not match, so they cannot be found this way. Null means no
    /// player has the secret.
    /// </summary>
    public async Task<long?> PlayerOfSecret(string secretHash, CancellationToken cancel = default)
    {
        await using var lease = await Open(cancel);
        var value = await Scalar(lease.Connection, null, "SELECT id FROM players WHERE secret_hash = @s", cancel, ("@s", secretHash));
        return value is null ? null : Convert.ToInt64(value);
    }

    /// <summary>Moves the player of a device id to a sign-in secret: the device id signs in no more and the tokens
    /// it gave end. Null when no player (without a secret) has that device id.</summary>
    public async Task<long?> MoveDeviceToSecret(string deviceHash, string secretHash, CancellationToken cancel = default)
    {
        await using var lease = await Open(cancel);
        var c = lease.Connection;
        await using var tx = await c.BeginTransactionAsync(cancel);
        // The IS NULL test keeps a player's existing secret from being overwritten: such a player
        // gives null here, just as an unknown device does.
        var found = await Scalar(c, tx, "SELECT d.player_id FROM devices d JOIN players p ON p.id = d.player_id WHERE d.device_hash = @d AND p.secret_hash IS NULL",
            cancel, ("@d", deviceHash));
        if (found is null)
        {
            return null;
        }
        var player = Convert.ToInt64(found);
        // A secret that another player already holds breaks the unique index here. This method
        // does not go through RetryingClashes, so that DbException reaches the caller and the move
        // is rolled back.
        await Execute(c, tx, "UPDATE players SET secret_hash = @s WHERE id = @p", cancel, ("@s", secretHash), ("@p", player));
        // Deletes by player, not by the device passed in: a player with three devices loses all
        // three, and the next statement ends the tokens from each of them.
        await Execute(c, tx, "DELETE FROM devices WHERE player_id = @p", cancel, ("@p", player));
        await Execute(c, tx, "DELETE FROM tokens WHERE player_id = @p", cancel, ("@p", player));
        await tx.CommitAsync(cancel);
        return player;
    }

    /// <summary>The secret's player (made with <paramref name="newName"/> on its first sign-in), with a new token.</summary>
    public Task<PlayerProfile> SignIn(string secretHash, string tokenHash, Func<long, string> newName, long nowMs, CancellationToken cancel = default) =>
        RetryingClashes(() => TrySignIn(secretHash, tokenHash, newName, nowMs, cancel));

    /// <summary>
    /// Unlike a device, a secret is a column of the player's own row, so NewPlayer stores it in its
    /// first INSERT. Two first sign-ins with one secret therefore clash there on the unique index,
    /// and the loser's next try finds the winner's player.
    /// </summary>
    private async Task<PlayerProfile> TrySignIn(string secretHash, string tokenHash, Func<long, string> newName, long nowMs, CancellationToken cancel)
    {
        await using var lease = await Open(cancel);
        var c = lease.Connection;
        await using var tx = await c.BeginTransactionAsync(cancel);
        var found = await Scalar(c, tx, "SELECT id FROM players WHERE secret_hash = @s", cancel, ("@s", secretHash));
        var playerId = found is null ? await NewPlayer(c, tx, newName, nowMs, secretHash, cancel) : Convert.ToInt64(found);
        await AddToken(c, tx, tokenHash, playerId, secretHash, nowMs, cancel);
        var profile = await ReadProfile(c, tx, playerId, cancel);
        await tx.CommitAsync(cancel);
        return profile!;
    }

    /// <summary>
    /// Works in two steps because the name is made from the id, which exists only once the row is
    /// inserted. The caller's transaction keeps the half-made player from being seen if a later
    /// step fails. newName runs while that transaction is open, so it should be quick.
    /// </summary>
    private static async Task<long> NewPlayer(DbConnection c, DbTransaction tx, Func<long, string> newName, long nowMs, string? secretHash, CancellationToken cancel)
    {
        // RETURNING hands the new id back through Scalar. A friend code that is already taken
        // breaks its unique key, and RetryingClashes then runs the whole sign-in again with
        // another code. The secret is null for a player made by a device.
        var playerId = Convert.ToInt64(await Scalar(c, tx,
            "INSERT INTO players (display_name, picture, friend_code, created_at, secret_hash) VALUES ('', 0, @code, @now, @s) RETURNING id", cancel,
            ("@code", GameRules.NewFriendCode()), ("@now", nowMs), ("@s", secretHash)));
        // The first name's look is held only when no one took it first.
        var name = newName(playerId);
        // A look already held leaves name_key NULL, and the unique index accepts many NULLs, so
        // two players can show the same name while one of them holds it. Two new players taking a
        // free look at once clash on the index and one is tried again. Pictures go round by id: if
        // there were 10, player 23 would get picture 3.
        await Execute(c, tx, """
            UPDATE players SET display_name = @n, picture = @pic,
                name_key = CASE WHEN EXISTS (SELECT 1 FROM players WHERE name_key = @k) THEN NULL ELSE @k END
            WHERE id = @id
            """, cancel, ("@n", name), ("@k", NameKey.Of(name)), ("@pic", (long)(playerId % GameRules.Pictures)), ("@id", playerId));
        return playerId;
    }

    // The tokens of one credential are kept to the last few; the column names the credential's hash.
    private static async Task AddToken(DbConnection c, DbTransaction tx, string tokenHash, long playerId, string credentialHash, long nowMs, CancellationToken cancel)
    {
        // The token counts as used at its creation, so its lifetime runs from now. A token hash
        // that is already stored breaks the unique key; as a retry passes the same hash, callers
        // must bring a fresh one for each sign-in.
        await Execute(c, tx, "INSERT INTO tokens (token_hash, player_id, device_hash, created_at, last_used_at) VALUES (@t, @p, @d, @now, @now)", cancel,
            ("@t", tokenHash), ("@p", playerId), ("@d", credentialHash), ("@now", nowMs));
        // Runs after the insert so that the new token is among those kept. Ids give the order, as
        // two tokens may share a millisecond: with ids 1 to 5 stored and 6 just added, the inner
        // query picks 6 to 2 and token 1 goes.
        await Execute(c, tx, """
            DELETE FROM tokens WHERE device_hash = @d AND token_hash NOT IN (
                SELECT token_hash FROM tokens WHERE device_hash = @d ORDER BY id DESC LIMIT @keep)
            """, cancel, ("@d", credentialHash), ("@keep", (long)TokensPerDevice));
    }

    /// <summary>
    /// Null when no player has the id.
    /// </summary>
    public async Task<PlayerProfile?> GetProfile(long playerId, CancellationToken cancel = default)
    {
        await using var lease = await Open(cancel);
        return await ReadProfile(lease.Connection, null, playerId, cancel);
    }

    /// <summary>A new name and picture; the name's look (<see cref="NameKey"/>) is one no other player holds.</summary>
    public async Task<PlayerProfile?> UpdateProfile(long playerId, string name, string nameKey, int picture, CancellationToken cancel = default)
    {
        await using var lease = await Open(cancel);
        var c = lease.Connection;
        await using var tx = await c.BeginTransactionAsync(cancel);
        // The key is stored as given, so the caller must derive it from the name with NameKey.Of,
        // as NewPlayer and KeyNames do, or the comparison of looks means nothing.
        var holder = await Scalar(c, tx, "SELECT id FROM players WHERE name_key = @k", cancel, ("@k", nameKey));
        // The holder may be the player itself, for instance when changing just the picture or the
        // spacing of its name; that must pass.
        if (holder is not null && Convert.ToInt64(holder) != playerId)
        {
            throw new BackendException(BackendError.Rejected, NameTaken);
        }
        // Another transaction can take the look between the lookup and this update. The unique
        // index then decides, and its violation is turned into the same error the lookup gives.
        try
        {
            await Execute(c, tx, "UPDATE players SET display_name = @n, name_key = @k, picture = @pic WHERE id = @id", cancel,
                ("@n", name), ("@k", nameKey), ("@pic", (long)picture), ("@id", playerId));
        }
        catch (DbException e) when (dialect.IsUniqueViolation(e))
        {
            throw new BackendException(BackendError.Rejected, NameTaken);
        }
        // For an unknown player id the update touches no row and this read gives null.
        var profile = await ReadProfile(c, tx, playerId, cancel);
        await tx.CommitAsync(cancel);
        return profile;
    }

    /// <summary>
    /// One text for both places where UpdateProfile finds the look taken, so the caller sees no
    /// difference between a name held before and one lost in a race.
    /// </summary>
    public const string NameTaken = "another player has this name or one that looks the same (letters that look alike, spacing or case)";

    /// <summary>Friends of at most this many players: a friends' board stays quick.</summary>
    public const int MaxFriends = 200;

    /// <summary>Asks the code's owner to be friends; when they asked first (or nobody need ask), the two are friends
    /// both ways and the request is gone. Null when no player has the code.</summary>
    public async Task<PlayerProfile?> AddFriend(long playerId, string friendCode, bool askFirst, long nowMs, CancellationToken cancel = default)
    {
        await using var lease = await Open(cancel);
        var c = lease.Connection;
        await using var tx = await c.BeginTransactionAsync(cancel);
        var found = await Scalar(c, tx, "SELECT id FROM players WHERE friend_code = @code", cancel, ("@code", friendCode));
        if (found is null)
        {
            return null;
        }
        var friendId = Convert.ToInt64(found);
        var already = await Scalar(c, tx, "SELECT 1 FROM friends WHERE player_id = @a AND friend_id = @b", cancel, ("@a", playerId), ("@b", friendId));
        // A player's own code, or that of someone already a friend, is no error: nothing is
        // written and the owner's profile is still returned.
        if (friendId != playerId && already is null)
        {
            // Looks for the request in the opposite direction and removes it in one statement; the
            // row count tells whether there was one. When player 7 enters the code of player 9,
            // this deletes the row from 9 to 7, and 7's call thereby accepts it.
            var asked = await Execute(c, tx, "DELETE FROM friend_requests WHERE from_id = @b AND to_id = @a", cancel, ("@a", playerId), ("@b", friendId));
            if (asked > 0 || !askFirst)
            {
                // Both players gain a row, so both must have room: 199 friends pass, 200 do not.
                // Throwing here rolls back the DELETE above, so the other's request goes on
                // waiting.
                foreach (var id in new[] { playerId, friendId })
                {
                    if (Convert.ToInt64(await Scalar(c, tx, "SELECT COUNT(*) FROM friends WHERE player_id = @p", cancel, ("@p", id))) >= MaxFriends)
                    {
                        throw new BackendException(BackendError.Rejected, $"a player has at most {MaxFriends} friends");
                    }
                }
                // A friendship is two rows, one for each side, since Friends and the count above
                // look at player_id alone. ON CONFLICT covers a pair that another call made
                // friends in the meantime.
                foreach (var (a, b) in new[] { (playerId, friendId), (friendId, playerId) })
                {
                    await Execute(c, tx, "INSERT INTO friends (player_id, friend_id) VALUES (@a, @b) ON CONFLICT DO NOTHING", cancel,
                        ("@a", a), ("@b", b));
                }
            }
            else
            {
                // Counts the requests this player has sent, not those received, against the same
                // limit as friends.
                if (Convert.ToInt64(await Scalar(c, tx, "SELECT COUNT(*) FROM friend_requests WHERE from_id = @p", cancel, ("@p", playerId))) >= MaxFriends)
                {
                    throw new BackendException(BackendError.Rejected, $"at most {MaxFriends} friend requests wait for an answer");
                }
                // Asking again keeps the first row and its created_at, so a repeated request does
                // not change its place in the other's list.
                await Execute(c, tx, "INSERT INTO friend_requests (from_id, to_id, created_at) VALUES (@a, @b, @now) ON CONFLICT DO NOTHING", cancel,
                    ("@a", playerId), ("@b", friendId), ("@now", nowMs));
            }
        }
        // The owner's profile comes back whether the two became friends or a request was left
        // waiting; the result does not tell these apart.
        var profile = await ReadProfile(c, tx, friendId, cancel);
        await tx.CommitAsync(cancel);
        return profile;
    }

    /// <summary>
    /// Requests sent to the player, oldest first, with the asker's id settling equal times. Those
    /// the player sent itself are not listed.
    /// </summary>
    public async Task<IReadOnlyList<PlayerProfile>> FriendRequests(long playerId, CancellationToken cancel = default)
    {
        await using var lease = await Open(cancel);
        await using var command = Command(lease.Connection, null, """
            SELECT p.id, p.display_name, p.picture, p.friend_code FROM friend_requests r JOIN players p ON p.id = r.from_id
            WHERE r.to_id = @p ORDER BY r.created_at, p.id
            """, ("@p", playerId));
        return await ReadProfiles(command, cancel);
    }

    /// <summary>Drops a request between the player and the code's owner, either way; false when there was none.</summary>
    public async Task<bool> DeclineFriend(long playerId, string friendCode, CancellationToken cancel = default)
    {
        await using var lease = await Open(cancel);
        var c = lease.Connection;
        var found = await Scalar(c, null, "SELECT id FROM players WHERE friend_code = @code", cancel, ("@code", friendCode));
        if (found is null)
        {
            return false;
        }
        // Matching both directions lets one call refuse a request received or take back one sent.
        // An unknown code and a missing request both give false.
        return await Execute(c, null, "DELETE FROM friend_requests WHERE (from_id = @a AND to_id = @b) OR (from_id = @b AND to_id = @a)", cancel,
            ("@a", playerId), ("@b", Convert.ToInt64(found))) > 0;
    }

    /// <summary>
    /// Reading one direction is enough because AddFriend stores both. The id settles the order of
    /// friends who show the same name.
    /// </summary>
    public async Task<IReadOnlyList<PlayerProfile>> Friends(long playerId, CancellationToken cancel = default)
    {
        await using var lease = await Open(cancel);
        await using var command = Command(lease.Connection, null, """
            SELECT p.id, p.display_name, p.picture, p.friend_code FROM friends f JOIN players p ON p.id = f.friend_id
            WHERE f.player_id = @p ORDER BY p.display_name, p.id
            """, ("@p", playerId));
        return await ReadProfiles(command, cancel);
    }

    /// <summary>
    /// When the connection has a transaction open, pass it, so the read belongs to it and sees its
    /// uncommitted changes.
    /// </summary>
    private static async Task<PlayerProfile?> ReadProfile(DbConnection c, DbTransaction? tx, long playerId, CancellationToken cancel)
    {
        await using var command = Command(c, tx, "SELECT id, display_name, picture, friend_code FROM players WHERE id = @id", ("@id", playerId));
        var list = await ReadProfiles(command, cancel);
        return list.Count == 0 ? null : list[0];
    }

    /// <summary>
    /// Columns are read by position, so a query passed here must select id, display_name, picture
    /// and friend_code in that order. The caller keeps ownership of the command; the reader is
    /// closed here.
    /// </summary>
    private static async Task<List<PlayerProfile>> ReadProfiles(DbCommand command, CancellationToken cancel)
    {
        var list = new List<PlayerProfile>();
        await using var reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
        {
            // The picture column is a BIGINT, and Convert.ToInt32 throws on a value outside the
            // int range rather than cutting it.
            list.Add(new PlayerProfile(
                Convert.ToInt64(reader.GetValue(0)),
                reader.GetString(1),
                Convert.ToInt32(reader.GetValue(2)),
                reader.GetString(3)));
        }
        return list;
    }
}

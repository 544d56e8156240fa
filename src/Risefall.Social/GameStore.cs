/*
 * Gives the store its connections, its command helpers and its schema. A database method takes a
 * Lease from Open, runs SQL through Command, Scalar or Execute, and gives the connection back by
 * disposing the lease. Depending on the constructor, leases share one connection kept open or hold
 * one of their own. Migrate has to be awaited before methods that use the tables, as the
 * constructor does not call it; it brings the schema from the version stored in meta up to
 * SchemaVersion, step by step in one transaction.
 */
using System.Data.Common;

namespace Risefall.Social;

/// <summary>
/// The tables of players, devices, tokens, games, best scores and friends, on any ADO.NET database the
/// dialect covers. Every statement is parameterised and every write runs in a transaction. The schema is
/// created on first use and its version kept in <c>meta</c>.
/// </summary>
public sealed partial class GameStore : IAsyncDisposable
{
    /// <summary>
    /// Raise this together with a new step in Migrate. Raised alone, databases would be marked with
    /// a version whose changes they lack; a step added without it would run again on each Migrate.
    /// </summary>
    public const int SchemaVersion = 6;

    /// <summary>
    /// Holds what differs between databases, such as the identity column, the migration lock and
    /// how a unique violation is recognised.
    /// </summary>
    private readonly SqlDialect dialect;
    private readonly Func<DbConnection> connect;
    /// <summary>
    /// Set only with keepOpen. Whether it is null decides what Open hands out and what DisposeAsync
    /// has to close.
    /// </summary>
    private readonly DbConnection? shared;

    /// <param name="connect">Makes a closed connection.</param>
    /// <param name="keepOpen">Open one connection and keep it for every call: for a single caller at a time
    /// (the game's worker). Otherwise each call takes one from the provider's pool (the server).</param>
    public GameStore(SqlDialect dialect, Func<DbConnection> connect, bool keepOpen)
    {
        this.dialect = dialect;
        this.connect = connect;
        if (keepOpen)
        {
            // Opened synchronously, as a constructor cannot await; a database that cannot be
            // opened makes the constructor throw.
            shared = connect();
            shared.Open();
        }
    }

    /// <summary>
    /// Callers hold the result with await using. In the shared mode two overlapping calls would get
    /// the same connection, hence the rule of a single caller at a time.
    /// </summary>
    private async Task<Lease> Open(CancellationToken cancel)
    {
        if (shared is not null)
        {
            return new Lease(shared, owned: false);
        }
        var connection = connect();
        await connection.OpenAsync(cancel);
        return new Lease(connection, owned: true);
    }

    /// <summary>
    /// Lets callers dispose in the same way in both modes. Disposing a lease on the shared
    /// connection does nothing; otherwise the first call to finish would close it for all later
    /// ones.
    /// </summary>
    private readonly struct Lease(DbConnection connection, bool owned) : IAsyncDisposable
    {
        public DbConnection Connection { get; } = connection;

        public ValueTask DisposeAsync() => owned ? Connection.DisposeAsync() : ValueTask.CompletedTask;
    }

    /// <summary>
    /// The caller owns the command and must dispose it. Argument names are given with the same @
    /// prefix as in the SQL.
    /// </summary>
    private static DbCommand Command(DbConnection connection, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        // Some providers reject a command without its transaction while one is open on the
        // connection, so callers inside a transaction pass it on.
        command.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            // ADO.NET expects DBNull for an SQL NULL. NewPlayer relies on this when a device's
            // player has no secret.
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        return command;
    }

    /// <summary>
    /// Gives the first column of the first row. No row and an SQL NULL both come back as null, so
    /// callers can test for null alone but cannot tell the two apart.
    /// </summary>
    private static async Task<object?> Scalar(DbConnection c, DbTransaction? tx, string sql, CancellationToken cancel, params (string, object?)[] args)
    {
        await using var command = Command(c, tx, sql, args);
        var value = await command.ExecuteScalarAsync(cancel);
        return value is DBNull ? null : value;
    }

    /// <summary>
    /// Returns the number of rows changed, which EndTokens passes on and the friend methods use to
    /// learn whether a request existed.
    /// </summary>
    private static async Task<int> Execute(DbConnection c, DbTransaction? tx, string sql, CancellationToken cancel, params (string, object?)[] args)
    {
        await using var command = Command(c, tx, sql, args);
        return await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>Creates or updates the schema. Throws <see cref="InvalidDataException"/> for a database made by a
    /// newer version, which this one must not touch.</summary>
    public async Task Migrate(CancellationToken cancel = default)
    {
        await using var lease = await Open(cancel);
        var c = lease.Connection;
        // One transaction holds the steps and the new version number, so a failed step leaves the
        // database at its old version, provided the database can roll back schema changes.
        await using var tx = await c.BeginTransactionAsync(cancel);
        // Must come before the version is read: two servers starting together could otherwise both
        // read the old version and run the same steps. A dialect with no such statement gives
        // null.
        if (dialect.MigrationLockSql is { } lockSql)
        {
            await Execute(c, tx, lockSql, cancel);
        }
        await Execute(c, tx, "CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value TEXT NOT NULL)", cancel);
        var stored = await Scalar(c, tx, "SELECT value FROM meta WHERE key = 'schema_version'", cancel);
        // A database without a stored version counts as 0 and takes all the steps. One at version
        // 3 takes steps 4, 5 and 6, and one at 6 takes none.
        var version = stored is null ? 0 : int.Parse((string)stored, System.Globalization.CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
        {
            throw new InvalidDataException($"the database has schema version {version}, newer than this program's {SchemaVersion}");
        }
        // The steps must stay in rising order, because later ones alter tables that earlier ones
        // create.
        if (version < 1)
        {
            foreach (var sql in SchemaV1())
            {
                await Execute(c, tx, sql, cancel);
            }
        }
        if (version < 2)
        {
            foreach (var sql in SchemaV2())
            {
                await Execute(c, tx, sql, cancel);
            }
        }
        if (version < 3)
        {
            foreach (var sql in SchemaV3())
            {
                await Execute(c, tx, sql, cancel);
            }
            // Follows the step's statements because it fills the name_key column they add. It is
            // code and not SQL because the look is computed by NameKey.Of.
            await KeyNames(c, tx, cancel);
        }
        if (version < 4)
        {
            foreach (var sql in SchemaV4())
            {
                await Execute(c, tx, sql, cancel);
            }
        }
        if (version < 5)
        {
            foreach (var sql in SchemaV5())
            {
                // Counting every best score and ordering them anew takes minutes at millions of players.
                await using var command = Command(c, tx, sql);
                // Zero means no time limit in ADO.NET; the provider's default could abort the step
                // and roll back the whole migration.
                command.CommandTimeout = 0;
                await command.ExecuteNonQueryAsync(cancel);
            }
        }
        if (version < 6)
        {
            foreach (var sql in SchemaV6())
            {
                await Execute(c, tx, sql, cancel);
            }
        }
        if (version != SchemaVersion)
        {
            // Deleting and then inserting works both for a new database with no version row and
            // for one being updated.
            await Execute(c, tx, "DELETE FROM meta WHERE key = 'schema_version'", cancel);
            await Execute(c, tx, "INSERT INTO meta (key, value) VALUES ('schema_version', @v)", cancel,
                ("@v", SchemaVersion.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        await tx.CommitAsync(cancel);
    }

    /// <summary>
    /// A database at version 1 or above does not run this again, so a change to these tables
    /// belongs in a new step. The method is not static because the identity column comes from the
    /// dialect.
    /// </summary>
    private IEnumerable<string> SchemaV1()
    {
        yield return $"""
            CREATE TABLE players (
                id {dialect.IdentityColumn},
                display_name TEXT NOT NULL,
                picture BIGINT NOT NULL,
                friend_code TEXT NOT NULL UNIQUE,
                created_at BIGINT NOT NULL)
            """;
        // The primary key ties a device to one player, and two first logins of a device clash on
        // it; a player may have several devices.
        yield return """
            CREATE TABLE devices (
                device_hash TEXT PRIMARY KEY,
                player_id BIGINT NOT NULL REFERENCES players (id),
                created_at BIGINT NOT NULL)
            """;
        // device_hash has no reference to devices because TrySignIn stores a secret's hash in it.
        yield return $"""
            CREATE TABLE tokens (
                id {dialect.IdentityColumn},
                token_hash TEXT NOT NULL UNIQUE,
                player_id BIGINT NOT NULL REFERENCES players (id),
                device_hash TEXT NOT NULL,
                created_at BIGINT NOT NULL)
            """;
        // Serves the trimming in AddToken, which looks for the newest ids of one credential.
        yield return "CREATE INDEX tokens_by_device ON tokens (device_hash, id)";
        yield return $"""
            CREATE TABLE games (
                id {dialect.IdentityColumn},
                player_id BIGINT NOT NULL REFERENCES players (id),
                board TEXT NOT NULL,
                score BIGINT NOT NULL,
                seed BIGINT NOT NULL,
                duration_ms BIGINT NOT NULL,
                best_combo BIGINT NOT NULL,
                rows_cleared BIGINT NOT NULL,
                played_at BIGINT NOT NULL,
                submitted_at BIGINT NOT NULL)
            """;
        yield return "CREATE INDEX games_by_player ON games (player_id, board, score)";
        yield return "CREATE INDEX games_by_submission ON games (player_id, submitted_at)";
        // The primary key allows one best per player and board; game_id names the game that set
        // it.
        yield return """
            CREATE TABLE best_scores (
                player_id BIGINT NOT NULL REFERENCES players (id),
                board TEXT NOT NULL,
                score BIGINT NOT NULL,
                game_id BIGINT NOT NULL,
                achieved_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, board))
            """;
        yield return "CREATE INDEX best_by_board ON best_scores (board, score, achieved_at)";
        yield return """
            CREATE TABLE friends (
                player_id BIGINT NOT NULL REFERENCES players (id),
                friend_id BIGINT NOT NULL REFERENCES players (id),
                PRIMARY KEY (player_id, friend_id))
            """;
    }

    // A game is recorded once: a resend of the same game (player, board, seed and end) finds the first.
    private static IEnumerable<string> SchemaV2()
    {
        // Of the games that share player, board, seed and end, the one with the lowest id is kept.
        const string keep = "SELECT MIN(id) FROM games GROUP BY player_id, board, seed, played_at";
        // Must run before the DELETE, since it finds the kept game through the duplicate's own
        // row. If games 10 and 14 are the same and a best points to 14, it is moved to 10 and then
        // 14 can go.
        yield return $"""
            UPDATE best_scores SET game_id = (SELECT MIN(g2.id) FROM games g1 JOIN games g2 ON g2.player_id = g1.player_id
                AND g2.board = g1.board AND g2.seed = g1.seed AND g2.played_at = g1.played_at WHERE g1.id = best_scores.game_id)
            WHERE game_id NOT IN ({keep})
            """;
        yield return $"DELETE FROM games WHERE id NOT IN ({keep})";
        // Comes last: the unique index could not be built while duplicates remain.
        yield return "CREATE UNIQUE INDEX games_once ON games (player_id, board, seed, played_at)";
    }

    // Names are told apart by their look; friends ask first and the other accepts.
    private static IEnumerable<string> SchemaV3()
    {
        // Nullable on purpose: a player whose look is held by another has no key, and the unique
        // index lets any number of rows be NULL.
        yield return "ALTER TABLE players ADD COLUMN name_key TEXT";
        yield return "CREATE UNIQUE INDEX players_by_name_key ON players (name_key)";
        // The key allows one request in each direction between two players, which AddFriend's ON
        // CONFLICT leans on.
        yield return """
            CREATE TABLE friend_requests (
                from_id BIGINT NOT NULL REFERENCES players (id),
                to_id BIGINT NOT NULL REFERENCES players (id),
                created_at BIGINT NOT NULL,
                PRIMARY KEY (from_id, to_id))
            """;
        // Matches FriendRequests, which selects by receiver and sorts by time.
        yield return "CREATE INDEX friend_requests_to ON friend_requests (to_id, created_at)";
    }

    // The names kept before their look was: the first player of each look holds it.
    private static async Task KeyNames(DbConnection c, DbTransaction tx, CancellationToken cancel)
    {
        // The names are gathered first so that the reader is closed before the updates run on the
        // same connection.
        var names = new List<(long Id, string Name)>();
        await using (var command = Command(c, tx, "SELECT id, display_name FROM players ORDER BY id"))
        await using (var reader = await command.ExecuteReaderAsync(cancel))
        {
            while (await reader.ReadAsync(cancel))
            {
                names.Add((Convert.ToInt64(reader.GetValue(0)), reader.GetString(1)));
            }
        }
        var held = new HashSet<string>();
        foreach (var (id, name) in names)
        {
            var key = NameKey.Of(name);
            // Add is false for a look already seen. If players 3 and 8 look the same, 3 gets the
            // key, while 8 keeps its shown name and a NULL key. Skipping it also avoids breaking
            // the unique index, which already exists by now.
            if (held.Add(key))
            {
                await Execute(c, tx, "UPDATE players SET name_key = @k WHERE id = @id", cancel, ("@k", key), ("@id", id));
            }
        }
    }

    // A player signs in with a secret of its own; a token ends after a time unused.
    private static IEnumerable<string> SchemaV4()
    {
        // NULL marks a player that has no secret yet, which is what MoveDeviceToSecret looks for.
        yield return "ALTER TABLE players ADD COLUMN secret_hash TEXT";
        yield return "CREATE UNIQUE INDEX players_by_secret ON players (secret_hash)";
        // A NOT NULL column added to a filled table needs a default. The UPDATE that follows
        // replaces the 0 with the creation time; left at 0, PlayerOfToken would take old tokens as
        // long unused and delete them.
        yield return "ALTER TABLE tokens ADD COLUMN last_used_at BIGINT NOT NULL DEFAULT 0";
        yield return "UPDATE tokens SET last_used_at = created_at";
        // Serves the deletes by player in EndTokens and MoveDeviceToSecret.
        yield return "CREATE INDEX tokens_by_player ON tokens (player_id)";
    }

    /// <summary>Whether the database answers.</summary>
    public async Task Ping(CancellationToken cancel = default)
    {
        await using var lease = await Open(cancel);
        // The value is not looked at: success is returning at all, and a database that does not
        // answer shows as an exception.
        await Scalar(lease.Connection, null, "SELECT 1", cancel);
    }

    /// <summary>
    /// Closes the kept connection, if there is one. In the other mode there is nothing to do, as
    /// each lease disposes its own.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (shared is not null)
        {
            await shared.DisposeAsync();
        }
    }
}

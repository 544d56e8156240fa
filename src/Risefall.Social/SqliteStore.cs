using Microsoft.Data.Sqlite;

namespace Risefall.Social;

/// <summary>Opens the SQLite file of a <see cref="GameStore"/>: WAL journal, a wait on a busy file, and a
/// damaged file moved aside (with its journal) and made anew.</summary>
public static class SqliteStore
{
    /// <summary>Seconds a statement waits for another process writing the same file before it fails.</summary>
    public const int DefaultBusySeconds = 10;

    public static string ConnectionString(string path, int busySeconds = DefaultBusySeconds) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        DefaultTimeout = busySeconds,
        Pooling = true,
    }.ToString();

    /// <summary>The store on <paramref name="path"/>, migrated. A file that is not a database, or fails the
    /// check, is renamed <c>.corrupt-&lt;UTC time&gt;</c> and reported through <paramref name="warn"/> once.</summary>
    /// <param name="keepOpen">One connection for a single caller at a time; else one per call from the pool.</param>
    /// <param name="opened">Test hook: sees each connection of the store once it is open.</param>
    public static async Task<GameStore> Open(string path, bool keepOpen, Action<string> warn, CancellationToken cancel = default,
        int busySeconds = DefaultBusySeconds, Action<SqliteConnection>? opened = null)
    {
        try
        {
            return await TryOpen(path, keepOpen, busySeconds, opened, cancel);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26)
        {
            var aside = KeepAside(path);
            warn($"Leaderboard database {path} was damaged ({e.Message.TrimEnd('.')}); kept as {Path.GetFileName(aside)} and made anew");
            return await TryOpen(path, keepOpen, busySeconds, opened, cancel);
        }
    }

    private static async Task<GameStore> TryOpen(string path, bool keepOpen, int busySeconds, Action<SqliteConnection>? opened, CancellationToken cancel)
    {
        var connectionString = ConnectionString(path, busySeconds);
        await using (var check = new SqliteConnection(connectionString))
        {
            await check.OpenAsync(cancel);
            await using var command = check.CreateCommand();
            command.CommandText = "PRAGMA journal_mode = WAL";
            await command.ExecuteScalarAsync(cancel);
            command.CommandText = "PRAGMA quick_check";
            var result = await command.ExecuteScalarAsync(cancel) as string;
            if (result != "ok")
            {
                // SQLITE_CORRUPT, so the caller keeps it aside as it would a file that is no database at all.
                throw new SqliteException($"integrity check: {result}", 11);
            }
        }
        var store = new GameStore(SqliteDialect.Instance, () => Connection(connectionString, opened), keepOpen);
        try
        {
            await store.Migrate(cancel);
            return store;
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    private static SqliteConnection Connection(string connectionString, Action<SqliteConnection>? opened)
    {
        var connection = new SqliteConnection(connectionString);
        if (opened is not null)
        {
            connection.StateChange += (_, e) =>
            {
                if (e.CurrentState == System.Data.ConnectionState.Open)
                {
                    opened(connection);
                }
            };
        }
        return connection;
    }

    private static string KeepAside(string path)
    {
        SqliteConnection.ClearAllPools();
        var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        File.Move(path, aside, overwrite: true);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix, overwrite: true);
            }
        }
        return aside;
    }
}

using Microsoft.Data.Sqlite;

namespace Risefall.Social;

/// <summary>Opens the SQLite file of a <see cref="GameStore"/>: WAL journal, a wait on a busy file, and a
/// damaged file moved aside (with its journal) and made anew.</summary>
public static class SqliteStore
{
    public static string ConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        // Another process writing the same file makes a statement wait this long before it fails.
        DefaultTimeout = 10,
        Pooling = true,
    }.ToString();

    /// <summary>The store on <paramref name="path"/>, migrated. A file that is not a database, or fails the
    /// check, is renamed <c>.corrupt-&lt;UTC time&gt;</c> and reported through <paramref name="warn"/> once.</summary>
    /// <param name="keepOpen">One connection for a single caller at a time; else one per call from the pool.</param>
    public static async Task<GameStore> Open(string path, bool keepOpen, Action<string> warn, CancellationToken cancel = default)
    {
        try
        {
            return await TryOpen(path, keepOpen, cancel);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26)
        {
            var aside = KeepAside(path);
            warn($"Leaderboard database {path} was damaged ({e.Message.TrimEnd('.')}); kept as {Path.GetFileName(aside)} and made anew");
            return await TryOpen(path, keepOpen, cancel);
        }
    }

    private static async Task<GameStore> TryOpen(string path, bool keepOpen, CancellationToken cancel)
    {
        var connectionString = ConnectionString(path);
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
        var store = new GameStore(SqliteDialect.Instance, () => new SqliteConnection(connectionString), keepOpen);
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

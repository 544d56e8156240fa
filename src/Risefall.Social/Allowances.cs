using System.Data.Common;

namespace Risefall.Social;

/// <summary>Counted allowances (requests of an address, games of a player) kept where every instance sees them,
/// each taken atomically: two instances or two parallel requests never both take the last one.</summary>
public interface IAllowances
{
    /// <summary>Takes one of <paramref name="limit"/> for <paramref name="key"/> in a window that starts at its
    /// first use; false when none is left until the window ends.</summary>
    Task<bool> Take(string key, int limit, TimeSpan window, CancellationToken cancel = default);
}

/// <summary>Allowances in a table of an SQL database: one upsert per take, which the database serialises on the
/// key's row. The table holds nothing worth keeping across a crash (unlogged on PostgreSQL, no sync on SQLite).</summary>
public sealed class SqlAllowances : IAllowances
{
    private readonly Func<DbConnection> connect;
    private readonly string? prepare;
    private readonly Func<DateTimeOffset> clock;
    private long nextSweepMs;

    /// <param name="prepare">Run on each connection before use (a pragma); null for none.</param>
    private SqlAllowances(Func<DbConnection> connect, string? prepare, Func<DateTimeOffset>? clock)
    {
        this.connect = connect;
        this.prepare = prepare;
        this.clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    public static async Task<SqlAllowances> Open(Func<DbConnection> connect, bool unlogged, string? prepare = null,
        Func<DateTimeOffset>? clock = null, CancellationToken cancel = default)
    {
        var allowances = new SqlAllowances(connect, prepare, clock);
        await using var c = await allowances.Connect(cancel);
        await using var command = c.CreateCommand();
        command.CommandText = $"""
            CREATE {(unlogged ? "UNLOGGED " : "")}TABLE IF NOT EXISTS allowances (
                key TEXT PRIMARY KEY, started_ms BIGINT NOT NULL, window_ms BIGINT NOT NULL, used BIGINT NOT NULL)
            """;
        await command.ExecuteNonQueryAsync(cancel);
        return allowances;
    }

    private async Task<DbConnection> Connect(CancellationToken cancel)
    {
        var c = connect();
        await c.OpenAsync(cancel);
        if (prepare is not null)
        {
            await using var command = c.CreateCommand();
            command.CommandText = prepare;
            await command.ExecuteNonQueryAsync(cancel);
        }
        return c;
    }

    public async Task<bool> Take(string key, int limit, TimeSpan window, CancellationToken cancel = default)
    {
        var now = clock().ToUnixTimeMilliseconds();
        var windowMs = (long)window.TotalMilliseconds;
        await using var c = await Connect(cancel);
        await using var command = c.CreateCommand();
        // A window past its end starts again at this take.
        command.CommandText = """
            INSERT INTO allowances (key, started_ms, window_ms, used) VALUES (@k, @now, @w, 1)
            ON CONFLICT (key) DO UPDATE SET
                used = CASE WHEN allowances.started_ms + allowances.window_ms <= @now THEN 1 ELSE allowances.used + 1 END,
                started_ms = CASE WHEN allowances.started_ms + allowances.window_ms <= @now THEN @now ELSE allowances.started_ms END,
                window_ms = @w
            RETURNING used
            """;
        Add(command, "@k", key);
        Add(command, "@now", now);
        Add(command, "@w", windowMs);
        var used = Convert.ToInt64(await command.ExecuteScalarAsync(cancel));
        if (now >= Interlocked.Read(ref nextSweepMs))
        {
            Interlocked.Exchange(ref nextSweepMs, now + 60_000);
            await using var sweep = c.CreateCommand();
            sweep.CommandText = "DELETE FROM allowances WHERE started_ms + window_ms <= @now";
            Add(sweep, "@now", now);
            await sweep.ExecuteNonQueryAsync(cancel);
        }
        return used <= limit;
    }

    private static void Add(DbCommand command, string name, object value)
    {
        var p = command.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        command.Parameters.Add(p);
    }
}

/// <summary>Allowances of this process alone: for the embedded backend and a single instance without a database
/// of its own to count in.</summary>
public sealed class MemoryAllowances(Func<DateTimeOffset>? clock = null) : IAllowances
{
    private readonly Func<DateTimeOffset> clock = clock ?? (() => DateTimeOffset.UtcNow);
    private readonly Dictionary<string, (DateTimeOffset Ends, int Used)> windows = new();

    public Task<bool> Take(string key, int limit, TimeSpan window, CancellationToken cancel = default)
    {
        var now = clock();
        lock (windows)
        {
            if (windows.Count > 100_000)
            {
                foreach (var old in windows.Where(w => w.Value.Ends <= now).Select(w => w.Key).ToList())
                {
                    windows.Remove(old);
                }
            }
            var used = windows.TryGetValue(key, out var w) && w.Ends > now ? w.Used + 1 : 1;
            windows[key] = (used == 1 ? now + window : w.Ends, used);
            return Task.FromResult(used <= limit);
        }
    }
}

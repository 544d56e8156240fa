using System.Data.Common;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Npgsql;
using Risefall.Social;

namespace Risefall.Server.Tests;

/// <summary>Where a test server keeps its data: a fresh SQLite file, or a fresh database on the PostgreSQL
/// server that <see cref="PostgresVariable"/> names (CI starts one; without it those runs are skipped).</summary>
public sealed class TestStorage : IAsyncDisposable
{
    public const string PostgresVariable = "RISEFALL_TEST_POSTGRES";

    private readonly string? adminConnection;
    private readonly string? database;

    private TestStorage(string kind, string? sqlitePath, string? postgres, string? adminConnection, string? database)
    {
        Kind = kind;
        SqlitePath = sqlitePath;
        Postgres = postgres;
        this.adminConnection = adminConnection;
        this.database = database;
    }

    public string Kind { get; }
    public string? SqlitePath { get; }
    public string? Postgres { get; }

    /// <summary>
    /// An empty variable counts as unset, so KindList then offers only SQLite.
    /// </summary>
    public static string? PostgresAdmin => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } cs ? cs : null;

    /// <summary>SQLite always; PostgreSQL too when one is configured.</summary>
    public static IReadOnlyList<string> KindList() => PostgresAdmin is null ? ["sqlite"] : ["sqlite", "postgres"];

    public static TheoryData<string> Kinds() => new(KindList());

    /// <summary>
    /// Any kind other than "sqlite" takes the PostgreSQL path and throws when no admin connection
    /// is configured.
    /// </summary>
    public static async Task<TestStorage> Make(string kind)
    {
        if (kind == "sqlite")
        {
            var folder = Path.Combine(Path.GetTempPath(), "risefall-server-" + Guid.NewGuid().ToString("N"));
            // SQLite can create a missing file but not a missing folder.
            Directory.CreateDirectory(folder);
            return new TestStorage(kind, Path.Combine(folder, "leaderboards.db"), null, null, null);
        }
        var admin = PostgresAdmin ?? throw new InvalidOperationException(PostgresVariable + " is not set");
        // The name goes into the SQL as text, since an identifier cannot be a parameter.
        // Lower-case letters, digits and underscores need no quoting.
        var name = "risefall_test_" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(admin))
        {
            await c.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            await command.ExecuteNonQueryAsync();
        }
        // Host, login and other settings stay those of the admin connection; only the database
        // changes.
        var connection = new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
        return new TestStorage(kind, null, connection, admin, name);
    }

    public ServerOptions Options(int gamesPerMinute = 10, int requestsPerMinute = 0) => new()
    {
        Urls = "http://127.0.0.1:0",
        DatabasePath = SqlitePath ?? "unused.db",
        PostgresConnection = Postgres,
        GamesPerMinute = gamesPerMinute,
        RequestsPerMinute = requestsPerMinute,
        // Every test player comes from the loopback address.
        NewPlayersPerDay = 0,
        RenamesPerHour = 1000,
        // These games are made up and have no records; the check itself is tested with the game's own.
        CheckReplays = false,
    };

    /// <summary>The store itself, as an older server (or a test) reaches it.</summary>
    public async Task<GameStore> OpenStore()
    {
        if (SqlitePath is not null)
        {
            return await SqliteStore.Open(SqlitePath, keepOpen: false, _ => { });
        }
        var store = new GameStore(PostgresDialect.Instance, () => new NpgsqlConnection(Postgres), keepOpen: false);
        await store.Migrate();
        return store;
    }

    /// <summary>Runs statements on the database as they stand, for a test that makes an older store.</summary>
    public async Task Sql(params string[] statements)
    {
        await using DbConnection c = SqlitePath is not null
            ? new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={SqlitePath};Pooling=False")
            : new NpgsqlConnection(Postgres);
        await c.OpenAsync();
        foreach (var sql in statements)
        {
            await using var command = c.CreateCommand();
            command.CommandText = sql;
            await command.ExecuteNonQueryAsync();
        }
    }

    /// <summary>Takes the database away from under a running server.</summary>
    public async Task Drop()
    {
        await using var c = new NpgsqlConnection(adminConnection);
        await c.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {database} WITH (FORCE)", c);
        await command.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (adminConnection is null)
        {
            return;
        }
        // Pooled connections keep sessions open on the database, and PostgreSQL refuses a plain
        // drop while any exist. Clearing the pools closes the idle ones and FORCE ends the rest.
        NpgsqlConnection.ClearAllPools();
        // The drop runs over the admin connection because a session cannot drop the database it is
        // connected to.
        await using var c = new NpgsqlConnection(adminConnection);
        await c.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {database} WITH (FORCE)", c);
        await command.ExecuteNonQueryAsync();
    }
}

/// <summary>A leaderboard server started in this process on a free loopback port.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private TestServer(WebApplication app, Uri address)
    {
        this.app = app;
        Address = address;
        Http = new HttpClient { BaseAddress = address };
        Client = new HttpGameBackend(address);
    }

    public Uri Address { get; }

    /// <summary>For raw requests (bad bodies).</summary>
    public HttpClient Http { get; }

    /// <summary>The client the game uses.</summary>
    public HttpGameBackend Client { get; }

    public static async Task<TestServer> Start(ServerOptions options)
    {
        var log = new List<string>();
        var app = await LeaderboardServer.Build(options, logging =>
        {
            logging.ClearProviders();
            logging.AddProvider(new ListLogger(log));
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        var server = new TestServer(app, new Uri(address + "/"));
        server.shared = log;
        return server;
    }

    private List<string> shared = new();

    /// <summary>The lines logged so far at warning or above that hold <paramref name="text"/>.</summary>
    public List<string> Logged(string text)
    {
        lock (shared)
        {
            return shared.Where(l => l.Contains(text, StringComparison.Ordinal)).ToList();
        }
    }

    public Task<PlayerSession> Player(int n) => Client.SignIn(Secret(n));

    public static string Secret(int n) => $"test-secret-{n:D6}-0123456789abcdefghij";

    /// <summary>A plausible game with a seed of its own (the seed and end of a recorded game make a resend).</summary>
    public static FinishedGame Game(int score, string board = Boards.Small) =>
        new(board, score, Interlocked.Increment(ref seeds), 300_000, 2, Math.Max(score / 8, 1), DateTimeOffset.UtcNow.AddMinutes(-1));

    private static long seeds;

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
    }
}

/// <summary>Keeps warnings and errors in a list, for tests that check what the server says and how often.</summary>
internal sealed class ListLogger(List<string> lines) : ILoggerProvider, ILogger
{
    public ILogger CreateLogger(string categoryName) => this;

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (IsEnabled(logLevel))
        {
            lock (lines)
            {
                lines.Add($"{logLevel}: {formatter(state, exception)}");
            }
        }
    }

    public void Dispose()
    {
    }
}

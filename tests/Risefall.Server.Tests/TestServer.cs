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

    public static string? PostgresAdmin => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } cs ? cs : null;

    /// <summary>SQLite always; PostgreSQL too when one is configured.</summary>
    public static IReadOnlyList<string> KindList() => PostgresAdmin is null ? ["sqlite"] : ["sqlite", "postgres"];

    public static TheoryData<string> Kinds() => new(KindList());

    public static async Task<TestStorage> Make(string kind)
    {
        if (kind == "sqlite")
        {
            var folder = Path.Combine(Path.GetTempPath(), "risefall-server-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            return new TestStorage(kind, Path.Combine(folder, "leaderboards.db"), null, null, null);
        }
        var admin = PostgresAdmin ?? throw new InvalidOperationException(PostgresVariable + " is not set");
        var name = "risefall_test_" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(admin))
        {
            await c.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            await command.ExecuteNonQueryAsync();
        }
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
        // These games are made up and have no records; the check itself is tested with the game's own.
        CheckReplays = false,
    };

    public async ValueTask DisposeAsync()
    {
        if (adminConnection is null)
        {
            return;
        }
        NpgsqlConnection.ClearAllPools();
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
        var app = await LeaderboardServer.Build(options, logging => logging.ClearProviders());
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        return new TestServer(app, new Uri(address + "/"));
    }

    public Task<PlayerSession> Player(int n) => Client.LoginWithDevice($"test-device-{n:D6}");

    public static FinishedGame Game(int score, string board = Boards.Small) =>
        new(board, score, 5, 300_000, 2, Math.Max(score / 8, 1), DateTimeOffset.UtcNow.AddMinutes(-1));

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
    }
}

using System.Threading.RateLimiting;
using Npgsql;
using Risefall.Social;

namespace Risefall.Server;

/// <summary>The leaderboard server: the game's backend over HTTP and JSON. Its state is all in the database,
/// so several instances may serve one PostgreSQL database side by side.</summary>
public static class LeaderboardServer
{
    public static async Task<WebApplication> Build(ServerOptions options, Action<ILoggingBuilder>? logging = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = Wire.MaxRequestBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.AddServerHeader = false;
        });
        // A line per request is too much for a server that many players call.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        if (logging is not null)
        {
            logging(builder.Logging);
        }
        if (options.RequestsPerMinute > 0)
        {
            builder.Services.AddRateLimiter(r =>
            {
                r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
                r.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                    RateLimitPartition.GetFixedWindowLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "", _ => new FixedWindowRateLimiterOptions
                    {
                        PermitLimit = options.RequestsPerMinute,
                        Window = TimeSpan.FromMinutes(1),
                        QueueLimit = 0,
                    }));
            });
        }

        var (store, description, dataSource) = await OpenStore(options);
        var service = new BackendService(store, new BackendOptions { MaxSubmissionsPerMinute = options.GamesPerMinute });
        builder.Services.AddHostedService(_ => new StoreCloser(store, dataSource));
        var app = builder.Build();
        app.Logger.LogInformation("Leaderboard server on {Urls}, {Storage}", options.Urls, description);
        if (options.RequestsPerMinute > 0)
        {
            app.UseRateLimiter();
        }
        Endpoints.Map(app, service);
        return app;
    }

    private static async Task<(GameStore Store, string Description, NpgsqlDataSource? DataSource)> OpenStore(ServerOptions options)
    {
        if (options.PostgresConnection is { } connection)
        {
            var dataSource = NpgsqlDataSource.Create(connection);
            var store = new GameStore(PostgresDialect.Instance, dataSource.CreateConnection, keepOpen: false);
            await store.Migrate();
            var parsed = new NpgsqlConnectionStringBuilder(connection);
            return (store, $"PostgreSQL database {parsed.Database} at {parsed.Host}:{parsed.Port}", dataSource);
        }
        var path = Path.GetFullPath(options.DatabasePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var sqlite = await SqliteStore.Open(path, keepOpen: false, message => Console.Error.WriteLine(message));
        return (sqlite, $"SQLite database {path}", null);
    }
}

/// <summary>Closes the database once the server has stopped, after the last request.</summary>
internal sealed class StoreCloser(GameStore store, NpgsqlDataSource? dataSource) : IHostedLifecycleService
{
    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StoppingAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public async Task StoppedAsync(CancellationToken cancellationToken)
    {
        await store.DisposeAsync();
        if (dataSource is not null)
        {
            await dataSource.DisposeAsync();
        }
    }
}

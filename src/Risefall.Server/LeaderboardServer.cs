/*
 * Builds the leaderboard web application from its options without starting it. Build first settles
 * the listen addresses and certificate, so a bad setting fails before the database is touched,
 * then opens the store, creates the backend service on it and maps the endpoints. OpenStore picks
 * PostgreSQL or SQLite and also sets up the table that counts allowances. The store and the
 * PostgreSQL data source live as long as the host; StoreCloser disposes them when it has stopped.
 * Settings that cannot work surface as FormatException, which the caller turns into an exit code.
 */
using System.Net;
using System.Security.Cryptography.X509Certificates;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Data.Sqlite;
using Npgsql;
using Risefall.Social;

namespace Risefall.Server;

/// <summary>The leaderboard server: the game's backend over HTTP and JSON. Its state is all in the database
/// (the rank index too), so several instances may serve one PostgreSQL database side by side.</summary>
public static partial class LeaderboardServer
{
    public static async Task<WebApplication> Build(ServerOptions options, Action<ILoggingBuilder>? logging = null)
    {
        // Throws on a malformed address, or on plain http off loopback that was not allowed,
        // before anything else is set up.
        var listen = Addresses(options);
        var builder = WebApplication.CreateSlimBuilder();
        // A line per request is too much for a server that many players call, and so is one per refused connection.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // The longer category prefix wins over the filter above, so connection warnings are
        // dropped while other ASP.NET Core warnings still show.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.Connections", LogLevel.Error);
        if (logging is not null)
        {
            // Runs after the two filters, so a caller's rule for the same category overrides them.
            logging(builder.Logging);
        }
        // ServerOptions.Parse lets a certificate file through only together with a key file, so
        // both paths are set here when the options come from the command line.
        var certificate = options.CertificateFile is null ? null : X509Certificate2.CreateFromPemFile(options.CertificateFile, options.KeyFile);
        if (listen.Any(a => a.Https) && certificate is null)
        {
            throw new FormatException("an https address needs --cert and --key");
        }
        // Assigned inside the Kestrel callback, because its logger comes from the application's
        // services, which do not exist yet at this point.
        ConnectionLimiter? limiter = null;
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = Wire.MaxRequestBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            // A client that sends half a request is let go soon; its slot serves someone else.
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(30);
            // The limiter refuses first and says so; this is the backstop.
            k.Limits.MaxConcurrentConnections = options.MaxConnections + 64;
            k.AddServerHeader = false;
            limiter = new ConnectionLimiter(options.MaxConnections, options.ConnectionsPerAddress,
                address => options.TrustedProxies.Any(p => p.Contains(address)),
                k.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger("Risefall.Server.Connections"));
            foreach (var a in listen)
            {
                void Configure(ListenOptions l)
                {
                    // Added before UseHttps, so the limiter is the outer layer and sees a
                    // connection before its TLS handshake begins.
                    l.Use(next => limiter.Wrap(next));
                    if (a.Https)
                    {
                        l.UseHttps(certificate!);
                    }
                }
                // Kestrel binds localhost on both the IPv4 and IPv6 loopback addresses; it is a
                // name, which IPAddress.Parse below would reject.
                if (a.Host == "localhost")
                {
                    k.ListenLocalhost(a.Port, Configure);
                }
                else if (a.Host is "*" or "+")
                {
                    k.ListenAnyIP(a.Port, Configure);
                }
                else
                {
                    k.Listen(IPAddress.Parse(a.Host), a.Port, Configure);
                }
            }
        });

        var (store, description, allowances, dataSource) = await OpenStore(options);
        // Zero new players per day becomes null here, meaning no limit. With replay checks on,
        // reading ReplayCheck.Shared loads the rules library and starts its threads now, so a
        // missing Risefall.dll stops the start instead of failing the first submission.
        var service = new BackendService(store, new BackendOptions
        {
            MaxSubmissionsPerMinute = options.GamesPerMinute,
            NewPlayersPerDay = options.NewPlayersPerDay > 0 ? options.NewPlayersPerDay : null,
            RenamesPerHour = options.RenamesPerHour,
            Allowances = allowances,
            FriendsAskFirst = true,
            Check = options.CheckReplays ? ReplayCheck.Shared.Check : null,
        });
        builder.Services.AddHostedService(_ => new StoreCloser(store, dataSource));
        var app = builder.Build();
        app.Logger.LogInformation("Leaderboard server on {Urls}, {Storage}", options.Urls, description);
        // Reached only with AllowPlainHttp set, since Addresses has already refused such addresses
        // otherwise.
        if (listen.Any(a => !a.Https && !a.IsLoopback))
        {
            app.Logger.LogWarning("Plain http on {Urls}: tokens cross the network unencrypted unless a TLS proxy is in front", options.Urls);
        }
        if (!options.CheckReplays)
        {
            app.Logger.LogWarning("Replay check off: games are stored with the scores their clients claim");
        }
        if (options.TrustedProxies.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
            // The defaults trust loopback; clearing both lists leaves the configured networks as
            // the only senders whose forwarded headers count.
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var network in options.TrustedProxies)
            {
                forwarded.KnownIPNetworks.Add(network);
            }
            // Must come before the endpoints run, so that they see the client's address and scheme
            // instead of the proxy's.
            app.UseForwardedHeaders(forwarded);
        }
        // One instance shared by the endpoints, because its down flag is what reduces an outage to
        // a single line.
        var database = new OutageLog("database", app.Logger);
        Endpoints.Map(app, service, new Endpoints.Limits(options.RequestsPerMinute, allowances), database);
        return app;
    }

    private sealed record Address(bool Https, string Host, int Port)
    {
        public bool IsLoopback => Host == "localhost" || (IPAddress.TryParse(Host, out var ip) && IPAddress.IsLoopback(ip));
    }

    [GeneratedRegex(@"^(https?)://(\*|\+|localhost|\[[0-9A-Fa-f:.]+\]|[0-9.]+):([0-9]{1,5})/?$")]
    private static partial Regex UrlPattern();

    /// <summary>The addresses to listen on. Plain http leaves the loopback address only when told to.</summary>
    private static List<Address> Addresses(ServerOptions options)
    {
        var list = new List<Address>();
        foreach (var url in options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var m = UrlPattern().Match(url);
            // The pattern admits ports up to 99999, so the upper bound is checked here.
            if (!m.Success || int.Parse(m.Groups[3].Value) > 65535)
            {
                throw new FormatException($"'{url}' is not an address such as http://127.0.0.1:5080 or https://*:443");
            }
            // Strips the brackets of an IPv6 host, so "[::1]" becomes "::1".
            var host = m.Groups[2].Value.Trim('[', ']');
            var address = new Address(m.Groups[1].Value == "https", host, int.Parse(m.Groups[3].Value));
            if (!address.Https && !address.IsLoopback && !options.AllowPlainHttp)
            {
                throw new FormatException($"plain http on {url} is off the loopback address: use https with --cert and --key, "
                    + "or --allow-plain-http behind a TLS proxy");
            }
            list.Add(address);
        }
        // Reached with an empty list when the text holds only separators or blanks, such as ";".
        return list.Count > 0 ? list : throw new FormatException("--urls names no address");
    }

    /// <summary>
    /// Opens the chosen database and brings its schema up to date before returning. DataSource is
    /// null for SQLite; otherwise the caller must dispose it after the store.
    /// </summary>
    private static async Task<(GameStore Store, string Description, IAllowances Allowances, NpgsqlDataSource? DataSource)> OpenStore(ServerOptions options)
    {
        if (options.PostgresConnection is { } connection)
        {
            var parsed = new NpgsqlConnectionStringBuilder(connection) { MaxPoolSize = options.DatabasePool };
            // Npgsql rejects a minimum pool size above the maximum, so a connection string asking
            // for 30 with a pool of 20 is lowered to 20.
            parsed.MinPoolSize = Math.Min(parsed.MinPoolSize, options.DatabasePool);
            var dataSource = NpgsqlDataSource.Create(parsed.ConnectionString);
            // The store and the allowances draw on the same data source, so DatabasePool caps
            // their connections together.
            var store = new GameStore(PostgresDialect.Instance, dataSource.CreateConnection, keepOpen: false);
            await store.Migrate();
            var allowances = await SqlAllowances.Open(dataSource.CreateConnection, unlogged: true);
            // The description goes to the log, so it is put together from database, host and port,
            // leaving out the user and password.
            return (store, $"PostgreSQL database {parsed.Database} at {parsed.Host}:{parsed.Port}, {options.DatabasePool} connections", allowances, dataSource);
        }
        var path = Path.GetFullPath(options.DatabasePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var sqlite = await SqliteStore.Open(path, keepOpen: false, message => Console.Error.WriteLine(message));
        // Counts of the last minutes, worth no disk sync: a file of their own beside the database.
        var limits = SqliteStore.ConnectionString(path + "-limits");
        var sqliteAllowances = await SqlAllowances.Open(() => new SqliteConnection(limits), unlogged: false,
            prepare: "PRAGMA journal_mode = WAL; PRAGMA synchronous = OFF");
        return (sqlite, $"SQLite database {path}", sqliteAllowances, null);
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

    /// <summary>
    /// The host calls this after StopAsync of every hosted service, the web server's included;
    /// closing in StopAsync could pull the database from under requests still finishing.
    /// </summary>
    public async Task StoppedAsync(CancellationToken cancellationToken)
    {
        // The store goes first, as its connections come from the data source.
        await store.DisposeAsync();
        if (dataSource is not null)
        {
            await dataSource.DisposeAsync();
        }
    }
}

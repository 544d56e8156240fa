using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Risefall.Server;

namespace Risefall.Tests.Fixtures;

/// <summary>A leaderboard server's place on the loopback address, with a database folder of its own; the
/// address is known before the server starts, so a game can try it while it is still down.</summary>
internal sealed class LoopbackServer
{
    public LoopbackServer()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        Url = $"http://127.0.0.1:{port}/";
        var folder = Path.Combine(Path.GetTempPath(), "risefall-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        DatabasePath = Path.Combine(folder, "leaderboards.db");
    }

    /// <summary>The address with its closing slash, as the game and the client take it.</summary>
    public string Url { get; }

    public string DatabasePath { get; }

    /// <summary>The options a server here starts with: this address and database, every game checked.</summary>
    public ServerOptions Options() => new() { Urls = Url.TrimEnd('/'), DatabasePath = DatabasePath };

    /// <summary>Builds and starts a server here, with its options changed first by <paramref name="change"/>.</summary>
    public async Task<WebApplication> Start(Action<ServerOptions>? change = null)
    {
        var options = Options();
        change?.Invoke(options);
        return await Start(options);
    }

    public static async Task<WebApplication> Start(ServerOptions options)
    {
        var app = await LeaderboardServer.Build(options, logging => logging.ClearProviders());
        await app.StartAsync();
        return app;
    }
}

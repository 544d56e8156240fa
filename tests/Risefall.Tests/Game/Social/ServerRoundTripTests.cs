using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Risefall.Content.Screens;
using Risefall.Game.Play;
using Risefall.Game.Social;
using Risefall.Server;
using Risefall.Social;
using Risefall.Tests.Game.Screens;
using Risefall.Tests.Social;

namespace Risefall.Tests.Game.Social;

/// <summary>The game against a leaderboard server on the loopback address that is down at first.</summary>
public sealed class ServerRoundTripTests
{
    [Fact]
    public async Task AGameFinishedWhileTheServerIsDownReachesItOnceItIsUp()
    {
        var port = FreePort();
        var url = $"http://127.0.0.1:{port}/";
        var folder = Path.Combine(Path.GetTempPath(), "risefall-roundtrip-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using var s = GameSession.Open(backendUrl: url, backend: true);
        var social = SocialController.instance!;
        Settle(s);
        Assert.Equal(SocialState.Offline, social.State);
        s.StartFromMenu(small: true);
        s.PlayUntilGameOver();
        Settle(s);
        var score = social.LastGame!.Score;
        Assert.Equal(1, PendingGames.Open(Path.Combine(s.Folder, SocialController.PendingFile)).Count);

        await using var server = await LeaderboardServer.Build(new ServerOptions
        {
            Urls = url.TrimEnd('/'),
            DatabasePath = Path.Combine(folder, "leaderboards.db"),
        }, logging => logging.ClearProviders());
        await server.StartAsync();
        // The next try, at most the longest wait away, finds the server.
        Assert.True(s.Host.StepUntil(() => social.RetryIn > 1e6 && social.Worker!.Pending == 0, SocialController.LongestRetrySeconds + 5));
        Settle(s);
        Assert.Equal(0, PendingGames.Open(Path.Combine(s.Folder, SocialController.PendingFile)).Count);
        Assert.Equal(SocialState.Online, social.State);
        Assert.Contains(s.Host.Log, l => l.Contains("1 game(s) sent to the server"));

        using var client = new HttpGameBackend(new Uri(url));
        var me = await client.LoginWithDevice(s.Host.Engine.App.DeviceId);
        Assert.Equal(score, (await client.GetStats(me)).For(Boards.Small).BestScore);
        await server.StopAsync();
    }

    [Fact]
    public async Task AFinishedGameIsRecordedAndSentInOneCallWithoutAFrameBetween()
    {
        var port = FreePort();
        var url = $"http://127.0.0.1:{port}/";
        var folder = Path.Combine(Path.GetTempPath(), "risefall-onecall-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        await using var server = await LeaderboardServer.Build(new ServerOptions
        {
            Urls = url.TrimEnd('/'),
            DatabasePath = Path.Combine(folder, "leaderboards.db"),
        }, logging => logging.ClearProviders());
        await server.StartAsync();
        using var s = GameSession.Open(backendUrl: url, backend: true);
        var social = SocialController.instance!;
        Settle(s);
        Assert.Equal(SocialState.Online, social.State);

        var game = new FinishedGame(Boards.Small, 120, 7, 60_000, 2, 3, DateTimeOffset.Now);
        social.OnGameEnded(new EndedGame(game, new BoardSnapshot(8, 10, []), 5));
        // No frame runs here: the worker alone both records the game and sends it.
        Assert.True(social.Worker!.WaitRunning(TimeSpan.FromSeconds(10)));
        using var client = new HttpGameBackend(new Uri(url));
        var me = await client.LoginWithDevice(s.Host.Engine.App.DeviceId);
        Assert.Equal(120, (await client.GetStats(me)).For(Boards.Small).BestScore);
        Assert.Equal(0, PendingGames.Open(Path.Combine(s.Folder, SocialController.PendingFile)).Count);
        s.Host.Step();
        Assert.Contains(s.Host.Log, l => l.Contains("1 game(s) sent to the server"));
        await server.StopAsync();
    }

    private static void Settle(GameSession s) => Assert.True(s.Host.Settle(), "the backend worker did not finish");

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}

/// <summary>A server that takes the connection and never answers holds up nothing but its own call.</summary>
public sealed class SilentServerTests
{
    [Fact]
    public void TheGamePlaysToItsEndWhileTheServerHangs()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var held = new List<TcpClient>();
        var accepting = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    held.Add(await listener.AcceptTcpClientAsync());
                }
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException)
            {
            }
        });
        var url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        using (var s = GameSession.Open(backendUrl: url))
        {
            var social = SocialController.instance!;
            s.StartFromMenu(small: true);
            s.PlayUntilGameOver();
            Assert.True(s.Host.StepUntil(() => s.Shown(ScreenNames.GameOverPopup), 3));
            // The sign-in is still waiting for its answer (10 s before it gives up); the game did not.
            Assert.True(social.Worker!.Pending > 0);
            Assert.Equal(SocialState.Connecting, social.State);
        }
        listener.Stop();
        foreach (var c in held)
        {
            c.Dispose();
        }
    }
}

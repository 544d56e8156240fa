/*
 * Pushes servers past their limits and checks who is refused, what stays recorded and how often
 * the refusal is logged. Tests that use two instances share one storage, so a limit counted
 * separately in each instance would let too much through and fail the exact counts. The connection
 * test works on raw sockets, because it has to decide itself when a connection opens and closes.
 * The last two tests need PostgreSQL, where the server's connections can be counted and the
 * database taken away.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Npgsql;
using Risefall.Social;

namespace Risefall.Server.Tests;

/// <summary>Limits that hold: on connections, across instances, under parallel requests, behind a proxy.</summary>
public sealed class LimitTests
{
    /// <summary>
    /// Longest wait for one connect or read, and for the server to recover after the burst. A
    /// server that hangs then fails the test instead of stalling the run.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    /// <summary>
    /// In the first case the cap of 3 per address is reached long before the total of 100. In the
    /// second, 0 leaves the cap per address off, so the total of 3 does the refusing. The expected
    /// log text tells which cap acted.
    /// </summary>
    [Theory]
    [InlineData(100, 3, "Refusing connections from 127.0.0.1")]
    [InlineData(3, 0, "Refusing connections: 3 are open")]
    public async Task ConnectionsPastTheCapsAreClosedAndTheBurstIsLoggedOnce(int total, int perAddress, string logged)
    {
        await using var storage = await TestStorage.Make("sqlite");
        var options = storage.Options();
        options.MaxConnections = total;
        options.ConnectionsPerAddress = perAddress;
        await using var server = await TestServer.Start(options);
        var held = new List<TcpClient>();
        try
        {
            // Three clients that were answered once and keep their connections open: the slots are theirs.
            for (var i = 0; i < 3; i++)
            {
                var client = await Connect(server.Address, "GET /health HTTP/1.1\r\nHost: x\r\n\r\n");
                held.Add(client);
                // A TCP connect can succeed before the server has taken the connection up. Reading
                // part of an answer proves that this one was accepted and holds its slot before
                // the next step counts on it.
                Assert.True(await client.GetStream().ReadAsync(new byte[256]).AsTask().WaitAsync(Bound) > 0);
            }
            for (var i = 0; i < 5; i++)
            {
                // Half a request, as a client that means to hold the slot would send.
                using var refused = await Connect(server.Address, "GET /health HTTP/1.1\r\nHost: x\r\n");
                // A read of 0 bytes means the other side closed the connection. A server that kept
                // it would wait for the rest of the request, and the read would time out.
                var read = await refused.GetStream().ReadAsync(new byte[64]).AsTask().WaitAsync(Bound);
                Assert.Equal(0, read);
            }
            Assert.Single(server.Logged(logged));
        }
        finally
        {
            held.ForEach(c => c.Dispose());
        }
        // Once they go, the server serves again.
        var deadline = DateTime.UtcNow + Bound;
        // The server notices the closed sockets a little later, so early tries may still be
        // refused. They are repeated every 50 ms; past the deadline the filter no longer matches
        // and the exception fails the test.
        while (true)
        {
            try
            {
                Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("health")).StatusCode);
                break;
            }
            catch (HttpRequestException) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(50);
            }
        }
        // Refusals met while waiting belong to the same burst, so the log still holds one line.
        Assert.Single(server.Logged(logged));
    }

    /// <summary>
    /// Opens a connection and sends the text exactly as given, complete request or not. The caller
    /// owns the returned client, and its slot on the server is held until the caller disposes it.
    /// </summary>
    private static async Task<TcpClient> Connect(Uri address, string send)
    {
        var client = new TcpClient();
        await client.ConnectAsync(address.Host, address.Port).WaitAsync(Bound);
        await client.GetStream().WriteAsync(Encoding.ASCII.GetBytes(send));
        return client;
    }

    [Theory]
    [MemberData(nameof(TestStorage.Kinds), MemberType = typeof(TestStorage))]
    public async Task ParallelSubmissionsOfOnePlayerToTwoInstancesStayWithinItsAllowance(string kind)
    {
        await using var storage = await TestStorage.Make(kind);
        await using var a = await TestServer.Start(storage.Options(gamesPerMinute: 10));
        await using var b = await TestServer.Start(storage.Options(gamesPerMinute: 10));
        var me = await a.Player(1);
        // Nothing is sent yet: the query is lazy, and Task.WhenAll starts the 60 submissions by
        // enumerating it. Enumerating it a second time would submit them again.
        var tries = Enumerable.Range(0, 60).Select(async i =>
        {
            // Different scores and seeds make these 60 different games, so none can pass as a
            // resend of another.
            var game = TestServer.Game(10 + i) with { Seed = 1000 + i };
            try
            {
                await (i % 2 == 0 ? a : b).Client.SubmitGame(me, me.PlayerId, game);
                return true;
            }
            catch (BackendException e) when (e.Error == BackendError.RateLimited)
            {
                return false;
            }
        });
        var accepted = (await Task.WhenAll(tries)).Count(ok => ok);
        // Each instance gets 30 of the games. If each counted for itself, 20 would be accepted;
        // exactly 10 shows that they count together, even under parallel requests.
        Assert.Equal(10, accepted);
        Assert.Equal(10, (await b.Client.GetStats(me)).For(Boards.Small).GamesPlayed);
    }

    [Theory]
    [MemberData(nameof(TestStorage.Kinds), MemberType = typeof(TestStorage))]
    public async Task AGameResentToTwoInstancesIsRecordedOnceAndItsResendsSpendNoAllowance(string kind)
    {
        await using var storage = await TestStorage.Make(kind);
        await using var a = await TestServer.Start(storage.Options(gamesPerMinute: 10));
        await using var b = await TestServer.Start(storage.Options(gamesPerMinute: 10));
        var me = await a.Player(1);
        var game = TestServer.Game(64);
        // Sent at once to both (an answer lost, the game sent again): one record, one answer.
        var results = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => (i % 2 == 0 ? a : b).Client.SubmitGame(me, me.PlayerId, game)));
        Assert.Single(results.Select(r => r.GameId).Distinct());
        Assert.All(results, r => Assert.Equal(64, r.BestScore));
        Assert.Equal(1, (await a.Client.GetStats(me)).For(Boards.Small).GamesPlayed);

        var you = await b.Player(2);
        var yours = TestServer.Game(32);
        var first = await b.Client.SubmitGame(you, you.PlayerId, yours);
        // Twelve resends are more than the ten games a minute, so they would run into the limit if
        // they were counted. Both instances have to repeat the first answer.
        for (var i = 0; i < 12; i++)
        {
            Assert.Equal(first, await (i % 2 == 0 ? a : b).Client.SubmitGame(you, you.PlayerId, yours));
        }
        // Nine of the ten games a minute are left.
        await b.Client.SubmitGame(you, you.PlayerId, TestServer.Game(10));
        // Thirteen sends of one game and one of another make two games played.
        Assert.Equal(2, (await b.Client.GetStats(you)).For(Boards.Small).GamesPlayed);
    }

    [Theory]
    [MemberData(nameof(TestStorage.Kinds), MemberType = typeof(TestStorage))]
    public async Task AnAddressHasOneAllowanceOfRequestsAcrossInstances(string kind)
    {
        await using var storage = await TestStorage.Make(kind);
        await using var a = await TestServer.Start(storage.Options(requestsPerMinute: 5));
        await using var b = await TestServer.Start(storage.Options(requestsPerMinute: 5));
        var codes = new List<HttpStatusCode>();
        // The calls are awaited one after another, so the order of the codes is fixed. Of the
        // eight, the first five pass; the sixth and eighth are refused by b and the seventh by a,
        // which gives both instances a refusal to log.
        for (var i = 0; i < 4; i++)
        {
            codes.Add((await a.Http.GetAsync("v1/me")).StatusCode);
            codes.Add((await b.Http.GetAsync("v1/me")).StatusCode);
        }
        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.Unauthorized, 5), .. Enumerable.Repeat(HttpStatusCode.TooManyRequests, 3)], codes);
        // The refusals are one burst in each instance's log.
        Assert.Single(a.Logged("Refusing requests from 127.0.0.1"));
        Assert.Single(b.Logged("Refusing requests from 127.0.0.1"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ForwardedAddressesCountOnlyFromATrustedProxy(bool trusted)
    {
        await using var storage = await TestStorage.Make("sqlite");
        var options = storage.Options(requestsPerMinute: 3);
        if (trusted)
        {
            options.TrustedProxies.Add(System.Net.IPNetwork.Parse("127.0.0.0/8"));
        }
        await using var server = await TestServer.Start(options);
        async Task<HttpStatusCode> From(string address)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "v1/me");
            request.Headers.Add("X-Forwarded-For", address);
            using var response = await server.Http.SendAsync(request);
            return response.StatusCode;
        }
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.Unauthorized, await From("203.0.113.7"));
        }
        Assert.Equal(HttpStatusCode.TooManyRequests, await From("203.0.113.7"));
        // Another player behind the same proxy has an allowance of its own; a forged header from anyone else is ignored.
        Assert.Equal(trusted ? HttpStatusCode.Unauthorized : HttpStatusCode.TooManyRequests, await From("198.51.100.9"));
    }

    [Fact]
    public async Task AnAddressMakesOnlySoManyPlayersADay()
    {
        await using var storage = await TestStorage.Make("sqlite");
        var options = storage.Options();
        options.NewPlayersPerDay = 3;
        await using var server = await TestServer.Start(options);
        for (var i = 0; i < 3; i++)
        {
            await server.Player(i);
        }
        // Player numbers 0 to 2 made three new players, so number 3 would be the fourth that day.
        var refused = await Assert.ThrowsAsync<BackendException>(() => server.Player(3));
        Assert.Equal(BackendError.RateLimited, refused.Error);
        Assert.Contains("new players a day", refused.Message);
        // A player made before signs in as ever.
        await server.Player(1);
    }

    [PostgresFact]
    public async Task AnInstanceHoldsNoMoreDatabaseConnectionsThanItsPool()
    {
        await using var storage = await TestStorage.Make("postgres");
        var options = storage.Options();
        options.DatabasePool = 3;
        await using var server = await TestServer.Start(options);
        var me = await server.Player(1);
        // Sixty reads at once have to take turns on three database connections.
        await Task.WhenAll(Enumerable.Range(0, 60).Select(_ => server.Client.GetLeaderboard(me, Boards.Small, 10, 2)));
        await using var c = new NpgsqlConnection(TestStorage.PostgresAdmin);
        await c.OpenAsync();
        await using var count = new NpgsqlCommand("SELECT COUNT(*) FROM pg_stat_activity WHERE datname = @d", c);
        count.Parameters.AddWithValue("d", new NpgsqlConnectionStringBuilder(storage.Postgres).Database!);
        // Connections are counted by the name of the test's own database. The lower bound of 1
        // shows that the count found the server's connections, since 0 would also satisfy a plain
        // upper limit.
        Assert.InRange(Convert.ToInt32(await count.ExecuteScalarAsync()), 1, 3);
    }

    [PostgresFact]
    public async Task ADatabaseOutageFailsReadinessNotLivenessAndIsLoggedOnce()
    {
        await using var storage = await TestStorage.Make("postgres");
        await using var server = await TestServer.Start(storage.Options());
        var me = await server.Player(1);
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("ready")).StatusCode);
        // Removing the database under the running server plays the outage. The server was shown
        // ready just before, so the later 503 comes from this step.
        await storage.Drop();
        for (var i = 0; i < 5; i++)
        {
            var down = await Assert.ThrowsAsync<BackendException>(() => server.Client.GetLeaderboard(me, Boards.Small, 10, 2));
            Assert.Equal(BackendError.Unavailable, down.Error);
        }
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await server.Http.GetAsync("ready")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("health")).StatusCode);
        // Five failed reads and a failed readiness check still make one log line.
        Assert.Single(server.Logged("The database is not answering"));
    }
}

/*
 * Drives whole servers through their HTTP API and checks both the answers and what is left in
 * storage afterwards. The tests make a storage, start one or two servers on it, sign players in by
 * number and then call the typed client, or send raw requests where a malformed one is needed.
 * Storage is declared before the servers, so it is disposed after them. The attribute at the end
 * decides whether a PostgreSQL test runs or is skipped, from the same setting that the last test
 * connects with.
 */
using System.Net;
using System.Text;
using Risefall.Social;

namespace Risefall.Server.Tests;

/// <summary>The server over HTTP on the loopback address, on SQLite and (when configured) PostgreSQL.</summary>
public sealed class LeaderboardServerTests
{
    [Theory]
    [MemberData(nameof(TestStorage.Kinds), MemberType = typeof(TestStorage))]
    public async Task PlayersLogInSubmitAndReadTheLeaderboardsAcrossTwoInstances(string kind)
    {
        await using var storage = await TestStorage.Make(kind);
        await using var a = await TestServer.Start(storage.Options());
        // A second, stateless instance on the same data serves the same players.
        await using var b = await TestServer.Start(storage.Options());
        var ada = await a.Player(1);
        var bob = await b.Player(2);
        // Signing in with number 1 on the other instance has to find the player made through the
        // first, not make a second one.
        Assert.Equal(ada.PlayerId, (await b.Player(1)).PlayerId);

        Assert.True((await a.Client.SubmitGame(ada, ada.PlayerId, TestServer.Game(80))).NewBest);
        await b.Client.SubmitGame(bob, bob.PlayerId, TestServer.Game(80));
        await a.Client.SubmitGame(ada, ada.PlayerId, TestServer.Game(30, Boards.Large));
        // Ada's session was issued by the first instance and is used here on the second, so its
        // token has to be valid on both.
        var renamed = await b.Client.UpdateProfile(ada, "Ada", 5);
        Assert.Equal(("Ada", 5), (renamed.DisplayName, renamed.Picture));

        var page = await b.Client.GetLeaderboard(bob, Boards.Small, 10, 2);
        // Equal scores share a rank, so both lines say 1, and Ada is listed first because her 80
        // was submitted first. Her 30 belongs to the large board and does not show here. Bob has
        // set no name, so his line carries the default made of "Player " and his id.
        Assert.Equal([(1, "Ada", 80), (1, "Player " + bob.PlayerId, 80)], page.Top.Select(e => (e.Rank, e.DisplayName, e.Score)));
        Assert.Equal(bob.PlayerId, page.Mine!.PlayerId);
        // Two neighbours were asked for on either side, but the board has two players, so the
        // window shrinks to those two lines.
        Assert.Equal(2, page.AroundMe.Count);

        await a.Client.AddFriend(bob, ada.Profile.FriendCode);
        await b.Client.AddFriend(ada, bob.Profile.FriendCode);
        Assert.Equal([ada.PlayerId], (await a.Client.GetFriends(bob)).Select(f => f.PlayerId));
        // The count is 2 because the friends leaderboard includes the player who asks as well as
        // her one friend.
        Assert.Equal(2, (await b.Client.GetFriendsLeaderboard(ada, Boards.Small, 10)).PlayerCount);
        var stats = await a.Client.GetStats(ada);
        // Statistics are kept by board: the large-board game does not raise the small board's
        // count of 1.
        Assert.Equal((1, 80), (stats.For(Boards.Small).GamesPlayed, stats.For(Boards.Small).BestScore));
        Assert.Equal([30], (await a.Client.GetMyGames(ada, Boards.Large, 5)).Select(g => g.Game.Score));
    }

    [Theory]
    [MemberData(nameof(TestStorage.Kinds), MemberType = typeof(TestStorage))]
    public async Task ForgedAndImplausibleSubmissionsAreRefusedAndNothingIsRecorded(string kind)
    {
        await using var storage = await TestStorage.Make(kind);
        await using var server = await TestServer.Start(storage.Options());
        var me = await server.Player(1);
        var victim = await server.Player(2);

        // The token is valid but the game names another player, which is Forbidden. The next case
        // has the right player id with an unknown token, which is Unauthorized.
        var forged = await Assert.ThrowsAsync<BackendException>(() => server.Client.SubmitGame(me, victim.PlayerId, TestServer.Game(50)));
        Assert.Equal(BackendError.Forbidden, forged.Error);
        var stolen = victim with { Token = "guessed-token" };
        var unknown = await Assert.ThrowsAsync<BackendException>(() => server.Client.SubmitGame(stolen, victim.PlayerId, TestServer.Game(50)));
        Assert.Equal(BackendError.Unauthorized, unknown.Error);
        // Two billion points in five seconds: the sender is entitled to submit, so the refusal has
        // to come from judging the game itself.
        var absurd = TestServer.Game(50) with { Score = 2_000_000_000, DurationMs = 5_000 };
        var implausible = await Assert.ThrowsAsync<BackendException>(() => server.Client.SubmitGame(me, me.PlayerId, absurd));
        Assert.Equal(BackendError.Rejected, implausible.Error);
        Assert.Contains("implausible", implausible.Message);
        var badName = await Assert.ThrowsAsync<BackendException>(() => server.Client.UpdateProfile(me, "bell\u0007", 0));
        Assert.Equal(BackendError.Rejected, badName.Error);

        // The small board has to be empty after the three refused games; a line here would mean
        // one was stored before it was refused.
        Assert.Empty((await server.Client.GetLeaderboard(victim, Boards.Small, 10, 0)).Top);
    }

    [Theory]
    [MemberData(nameof(TestStorage.Kinds), MemberType = typeof(TestStorage))]
    public async Task APlayerPastTheGamesOfAMinuteAndAnAddressPastItsRequestsAreTurnedAway(string kind)
    {
        await using var storage = await TestStorage.Make(kind);
        // The first server is disposed at the end of this block, before the next one starts on the
        // same storage with a different limit.
        await using (var server = await TestServer.Start(storage.Options(gamesPerMinute: 3)))
        {
            var me = await server.Player(1);
            for (var i = 0; i < 3; i++)
            {
                await server.Client.SubmitGame(me, me.PlayerId, TestServer.Game(10 + i));
            }
            var limited = await Assert.ThrowsAsync<BackendException>(() => server.Client.SubmitGame(me, me.PlayerId, TestServer.Game(99)));
            Assert.Equal(BackendError.RateLimited, limited.Error);
            // The accepted scores were 10, 11 and 12. A best of 12 shows that the refused 99 was
            // not recorded.
            Assert.Equal(12, (await server.Client.GetStats(me)).For(Boards.Small).BestScore);
        }
        await using (var server = await TestServer.Start(storage.Options(requestsPerMinute: 5)))
        {
            // These calls carry no token, and being refused as unauthorized still spends the
            // allowance: seven calls with five allowed give five 401 answers, then two 429. Nobody
            // signs in beforehand, as a login would use up one of the five.
            var codes = new List<HttpStatusCode>();
            for (var i = 0; i < 7; i++)
            {
                codes.Add((await server.Http.GetAsync("v1/me")).StatusCode);
            }
            Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.Unauthorized, 5), HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], codes);
        }
    }

    /// <summary>
    /// Text that is not JSON, the wrong shape or type, a missing, repeated or unknown property, and
    /// an empty body all give 400. A well-formed login whose secret is too short gives 422, and an
    /// oversized body gives 413. DEEP and HUGE are markers that the test swaps for generated text.
    /// </summary>
    [Theory]
    [InlineData("v1/login", "{", HttpStatusCode.BadRequest)]
    [InlineData("v1/login", "[]", HttpStatusCode.BadRequest)]
    [InlineData("v1/login", "{\"secret\": 12345678901234567}", HttpStatusCode.BadRequest)]
    [InlineData("v1/login", "{}", HttpStatusCode.BadRequest)]
    [InlineData("v1/login", "{\"secret\": \"short\"}", HttpStatusCode.UnprocessableEntity)]
    [InlineData("v1/login", "", HttpStatusCode.BadRequest)]
    [InlineData("v1/login", "null", HttpStatusCode.BadRequest)]
    [InlineData("v1/games", "{\"playerId\": \"1\"}", HttpStatusCode.BadRequest)]
    [InlineData("v1/games", "{\"playerId\": 1, \"game\": {\"board\": \"8x8\", \"score\": 1e99}}", HttpStatusCode.BadRequest)]
    [InlineData("v1/login", "DEEP", HttpStatusCode.BadRequest)]
    [InlineData("v1/login", "{\"secret\": \"test-secret-000001-0123456789abcdefghij\", \"secret\": \"test-secret-000002-0123456789abcdefghij\"}", HttpStatusCode.BadRequest)]
    [InlineData("v1/login", "{\"secret\": \"test-secret-000001-0123456789abcdefghij\", \"admin\": true}", HttpStatusCode.BadRequest)]
    [InlineData("v1/games", "{\"playerId\": 1, \"game\": {\"board\": \"8x8\", \"score\": 10}}", HttpStatusCode.BadRequest)]
    [InlineData("v1/games", "{\"playerId\": 1, \"game\": null}", HttpStatusCode.BadRequest)]
    [InlineData("v1/login", "HUGE", HttpStatusCode.RequestEntityTooLarge)]
    public async Task BadBodiesGetAPlainRefusal(string path, string body, HttpStatusCode expected)
    {
        await using var storage = await TestStorage.Make("sqlite");
        await using var server = await TestServer.Start(storage.Options());
        var me = await server.Player(1);
        // Attribute arguments must be constants, so the long bodies are built here. DEEP becomes
        // 100 arrays inside one another, which is valid JSON, so it is not refused for its syntax.
        body = body switch
        {
            "DEEP" => new string('[', 100) + new string(']', 100),
            "HUGE" => "{\"secret\": \"" + new string('x', Wire.MaxRequestBytes * 4) + "\"}",
            _ => body,
        };
        // The request is built by hand because the typed client takes objects and could not send
        // broken JSON. It carries a real token so that the v1/games cases fail on their body and
        // not on a missing login.
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new("Bearer", me.Token);
        using var response = await server.Http.SendAsync(request);
        Assert.Equal(expected, response.StatusCode);
        var text = await response.Content.ReadAsStringAsync();
        Assert.StartsWith("{\"error\":\"", text);
        Assert.Equal("application/json; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        // The server carries on.
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("health")).StatusCode);
    }

    /// <summary>
    /// "ten" is not a number, and 99999999999 is one but is larger than a 32-bit integer can hold
    /// (2147483647). Both have to end as a 400 in the usual error shape, as does the 404 for an
    /// unknown path.
    /// </summary>
    [Theory]
    [InlineData("v1/leaderboards/8x8?top=ten", HttpStatusCode.BadRequest)]
    [InlineData("v1/me/games?limit=99999999999", HttpStatusCode.BadRequest)]
    [InlineData("v1/no-such-call", HttpStatusCode.NotFound)]
    public async Task BadQueriesAndUnknownCallsGetTheSameErrorShape(string path, HttpStatusCode expected)
    {
        await using var storage = await TestStorage.Make("sqlite");
        await using var server = await TestServer.Start(storage.Options());
        var me = await server.Player(1);
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = new("Bearer", me.Token);
        using var response = await server.Http.SendAsync(request);
        Assert.Equal(expected, response.StatusCode);
        Assert.StartsWith("{\"error\":\"", await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Guards against a run that seems to cover PostgreSQL but does not: the configured server has
    /// to answer as PostgreSQL, and the list of kinds has to name both stores.
    /// </summary>
    [PostgresFact]
    public async Task ThePostgresServerOfTheseRunsAnswers()
    {
        await using var c = new Npgsql.NpgsqlConnection(TestStorage.PostgresAdmin);
        await c.OpenAsync();
        await using var command = new Npgsql.NpgsqlCommand("SELECT version()", c);
        Assert.StartsWith("PostgreSQL", (string)(await command.ExecuteScalarAsync())!);
        Assert.Equal(["sqlite", "postgres"], TestStorage.KindList());
    }
}

/// <summary>A test that needs PostgreSQL: skipped, saying why, when none is configured.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    /// <summary>
    /// xunit skips a fact whose Skip is not null and shows that text as the reason; leaving it null
    /// lets the test run. The choice is made when the attribute is constructed, so the setting has
    /// to be readable by then.
    /// </summary>
    public PostgresFactAttribute()
    {
        if (TestStorage.PostgresAdmin is null)
        {
            Skip = $"no PostgreSQL configured ({TestStorage.PostgresVariable} is not set; .ci/run starts one): the server tests ran on SQLite only";
        }
    }
}

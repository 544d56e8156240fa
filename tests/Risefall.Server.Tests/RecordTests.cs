/*
 * Submits games with and without a record and follows the record to where players meet it: the
 * flag on leaderboard lines, the call that serves it by game id, and the JSON on the wire. A line
 * shows the player's best game, so its id and flag change when a better game arrives, while
 * records stay reachable by the id of their own game. The last test checks that fetching records
 * is limited by address like other calls.
 */
using System.Net;
using System.Text.Json;
using Risefall.Social;

namespace Risefall.Server.Tests;

/// <summary>Stored games' records served for watching, and the leaderboard lines that say which have one.</summary>
public sealed class RecordTests
{
    // The check is off in these servers, so a record is stored as sent: any bytes stand for one.
    private static readonly byte[] SomeRecord = [.. Enumerable.Range(0, 700).Select(i => (byte)(i * 37))];

    [Theory]
    [MemberData(nameof(TestStorage.Kinds), MemberType = typeof(TestStorage))]
    public async Task ALineWithARecordSaysSoAndItsRecordIsServedToAnyPlayer(string kind)
    {
        await using var storage = await TestStorage.Make(kind);
        await using var server = await TestServer.Start(storage.Options());
        var ada = await server.Player(1);
        var bob = await server.Player(2);
        // One game carries a record and the other does not, so the assertions below see both
        // values of the flag.
        var recorded = await server.Client.SubmitGame(ada, ada.PlayerId, TestServer.Game(90) with { Record = SomeRecord });
        var plain = await server.Client.SubmitGame(bob, bob.PlayerId, TestServer.Game(40));
        // Both sides have to add each other before the friends leaderboard shows Ada to Bob.
        await server.Client.AddFriend(bob, ada.Profile.FriendCode);
        await server.Client.AddFriend(ada, bob.Profile.FriendCode);

        var page = await server.Client.GetLeaderboard(bob, Boards.Small, 10, 2);
        var friends = await server.Client.GetFriendsLeaderboard(bob, Boards.Small, 10);
        (long, bool)[] expected = [(recorded.GameId, true), (plain.GameId, false)];
        // The same two lines are expected on three lists: 90 above 40 in the top, around Bob, and
        // among friends. The flag therefore has to be filled in for each of these lists, and for
        // Bob's own line.
        Assert.Equal(expected, page.Top.Select(e => (e.GameId, e.HasRecord)));
        Assert.Equal(expected, page.AroundMe.Select(e => (e.GameId, e.HasRecord)));
        Assert.Equal(expected, friends.Top.Select(e => (e.GameId, e.HasRecord)));
        Assert.Equal((plain.GameId, false), (page.Mine!.GameId, page.Mine.HasRecord));

        var served = await server.Client.GetRecord(bob, recorded.GameId);
        Assert.Equal(recorded.GameId, served.GameId);
        Assert.Equal(SomeRecord, served.Record);
        // A real game without a record, an id that no game here has, zero and a negative id get
        // the same answer, so a caller cannot tell from it whether the game exists.
        foreach (var id in new[] { plain.GameId, 987_654_321L, 0L, -5L })
        {
            var none = await Assert.ThrowsAsync<BackendException>(() => server.Client.GetRecord(bob, id));
            Assert.Equal((BackendError.NotFound, "404: no record of that game"), (none.Error, none.Message));
        }
        // The record does exist, so these refusals come from the login: first an unknown token,
        // then none at all.
        var stranger = await Assert.ThrowsAsync<BackendException>(() => server.Client.GetRecord(bob with { Token = "guessed-token" }, recorded.GameId));
        Assert.Equal(BackendError.Unauthorized, stranger.Error);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Http.GetAsync($"v1/games/{recorded.GameId}/record")).StatusCode);

        // A better game without a record takes the line; the earlier game's record is still served by its id.
        var better = await server.Client.SubmitGame(ada, ada.PlayerId, TestServer.Game(120));
        var top = (await server.Client.GetLeaderboard(bob, Boards.Small, 1, 0)).Top.Single();
        Assert.Equal((better.GameId, false), (top.GameId, top.HasRecord));
        // Ada's line now points to the game of 120, but the record of her game of 90 has not been
        // removed or replaced.
        Assert.Equal(SomeRecord, (await server.Client.GetRecord(ada, recorded.GameId)).Record);
    }

    [Fact]
    public async Task TheWireCarriesTheRecordInBase64AndAnswersFromOlderServersStillRead()
    {
        await using var storage = await TestStorage.Make("sqlite");
        await using var server = await TestServer.Start(storage.Options());
        var ada = await server.Player(1);
        var game = await server.Client.SubmitGame(ada, ada.PlayerId, TestServer.Game(90) with { Record = SomeRecord });

        // A hand-made request shows the JSON itself; the typed client would hand back bytes
        // already decoded and hide the encoding.
        using var request = new HttpRequestMessage(HttpMethod.Get, $"v1/games/{game.GameId}/record");
        request.Headers.Authorization = new("Bearer", ada.Token);
        using var response = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal(Convert.ToBase64String(SomeRecord), body.RootElement.GetProperty("record").GetString());

        // A line from a server that sends neither field reads as one without a record.
        var old = JsonSerializer.Deserialize<LeaderboardEntry>(
            """{"rank":1,"playerId":7,"displayName":"Ada","picture":2,"score":90,"achievedAt":"2027-01-01T10:00:00+00:00"}""", Wire.Json)!;
        // Fields missing from the JSON take their defaults, 0 for the game id and false for the
        // flag, while the score that was sent is read as usual.
        Assert.Equal((90, 0L, false), (old.Score, old.GameId, old.HasRecord));
    }

    [Fact]
    public async Task FetchingRecordsCountsAgainstTheAddresssRequests()
    {
        await using var storage = await TestStorage.Make("sqlite");
        // The sign-in below is the first of the three requests allowed. Two fetches use up the
        // rest, and the third is refused.
        await using var server = await TestServer.Start(storage.Options(requestsPerMinute: 3));
        var ada = await server.Player(1);
        var codes = new List<BackendError>();
        for (var i = 0; i < 3; i++)
        {
            // No game was submitted, so the fetches inside the allowance fail with NotFound; they
            // count against it all the same.
            codes.Add((await Assert.ThrowsAsync<BackendException>(() => server.Client.GetRecord(ada, 1))).Error);
        }
        Assert.Equal([BackendError.NotFound, BackendError.NotFound, BackendError.RateLimited], codes);
    }
}

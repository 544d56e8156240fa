/*
 * Runs friend requests through two server instances opened on one storage, so a request sent to
 * one has to be seen and answered through the other. Ada and Eve ask Bob by his friend code; Bob
 * declines Eve and adds Ada back. The steps build on each other, because the later lists hold what
 * the earlier requests and answers left behind.
 */
using Risefall.Social;

namespace Risefall.Server.Tests;

/// <summary>Friends by request and acceptance, over the HTTP API of two instances.</summary>
public sealed class FriendTests
{
    [Theory]
    [MemberData(nameof(TestStorage.Kinds), MemberType = typeof(TestStorage))]
    public async Task AFriendCodeAsksAndOnlyTheOthersAnswerMakesFriends(string kind)
    {
        await using var storage = await TestStorage.Make(kind);
        await using var a = await TestServer.Start(storage.Options());
        await using var b = await TestServer.Start(storage.Options());
        var ada = await a.Player(1);
        var bob = await b.Player(2);
        var eve = await a.Player(3);
        // Bob needs a game on the board, or his absence from Eve's friends leaderboard would prove
        // nothing.
        await b.Client.SubmitGame(bob, bob.PlayerId, TestServer.Game(70));

        // Knowing Bob's code is not enough to see his board as a friend.
        Assert.Equal(bob.PlayerId, (await a.Client.AddFriend(eve, bob.Profile.FriendCode)).PlayerId);
        Assert.Empty(await a.Client.GetFriends(eve));
        Assert.Empty(await b.Client.GetFriends(bob));
        Assert.DoesNotContain(bob.PlayerId, (await a.Client.GetFriendsLeaderboard(eve, Boards.Small, 10)).Top.Select(t => t.PlayerId));

        await a.Client.AddFriend(ada, bob.Profile.FriendCode);
        // The comparison is ordered: Eve asked first, so she is expected first.
        Assert.Equal([eve.PlayerId, ada.PlayerId], (await b.Client.GetFriendRequests(bob)).Select(p => p.PlayerId));
        Assert.True(await b.Client.DeclineFriend(bob, eve.Profile.FriendCode));
        // Adding back a player who has asked is what accepts the request.
        await b.Client.AddFriend(bob, ada.Profile.FriendCode);

        Assert.Empty(await a.Client.GetFriendRequests(bob));
        Assert.Equal([bob.PlayerId], (await a.Client.GetFriends(ada)).Select(p => p.PlayerId));
        Assert.Equal([ada.PlayerId], (await b.Client.GetFriends(bob)).Select(p => p.PlayerId));
        Assert.Contains(bob.PlayerId, (await a.Client.GetFriendsLeaderboard(ada, Boards.Small, 10)).Top.Select(t => t.PlayerId));
        // Turned down: asking again is a new request, not a friendship.
        await a.Client.AddFriend(eve, bob.Profile.FriendCode);
        Assert.Empty(await a.Client.GetFriends(eve));
    }
}

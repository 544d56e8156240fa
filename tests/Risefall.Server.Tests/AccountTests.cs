using System.Net;
using Risefall.Social;

namespace Risefall.Server.Tests;

/// <summary>Accounts over the HTTP API: a secret of its own signs in, the device id no longer does, tokens end.</summary>
public sealed class AccountTests
{
    private const string Device = "0b5f4c1e-6a8d-4c2e-9f11-2d3e4f5a6b7c";

    [Theory]
    [MemberData(nameof(TestStorage.Kinds), MemberType = typeof(TestStorage))]
    public async Task APlayerOfTheDeviceIdIsMovedToItsSecretOnceAndTheDeviceIdSignsInNoMore(string kind)
    {
        await using var storage = await TestStorage.Make(kind);
        long before;
        string oldToken;
        // A player made by an older game, which signed in with its device id.
        await using (var store = await storage.OpenStore())
        {
            var old = await new BackendService(store).LoginWithDevice(Device);
            before = old.PlayerId;
            oldToken = old.Token;
        }
        await using var server = await TestServer.Start(storage.Options());
        var moved = await server.Client.SignIn(TestServer.Secret(1), Device);
        Assert.Equal(before, moved.PlayerId);
        Assert.Equal(before, (await server.Client.SignIn(TestServer.Secret(1))).PlayerId);
        // Whoever else holds the device id (it goes with every analytics event) gets a player of its own.
        var thief = await server.Client.SignIn(TestServer.Secret(2), Device);
        Assert.NotEqual(before, thief.PlayerId);
        // And the token the device id gave before the move is gone.
        var stale = await Assert.ThrowsAsync<BackendException>(() => server.Client.GetProfile(moved with { Token = oldToken }));
        Assert.Equal(BackendError.Unauthorized, stale.Error);
    }

    [Fact]
    public async Task ADeviceIdAloneSignsInNoOne()
    {
        await using var storage = await TestStorage.Make("sqlite");
        await using var server = await TestServer.Start(storage.Options());
        using var response = await server.Http.PostAsync("v1/login",
            new StringContent($"{{\"deviceId\": \"{Device}\"}}", System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Theory]
    [MemberData(nameof(TestStorage.Kinds), MemberType = typeof(TestStorage))]
    public async Task SigningOutEndsThisTokenOrEveryTokenAcrossInstances(string kind)
    {
        await using var storage = await TestStorage.Make(kind);
        await using var a = await TestServer.Start(storage.Options());
        await using var b = await TestServer.Start(storage.Options());
        var phone = await a.Player(1);
        var laptop = await b.Player(1);
        var tablet = await a.Player(1);
        Assert.Equal(1, await a.Client.SignOut(phone, everywhere: false));
        await Refused(b, phone);
        await b.Client.GetProfile(laptop);
        Assert.Equal(2, await b.Client.SignOut(laptop, everywhere: true));
        await Refused(a, laptop);
        await Refused(b, tablet);
        // The secret still signs in.
        await a.Client.GetProfile(await a.Player(1));
    }

    [Fact]
    public async Task ATokenUnusedForThirtyDaysEnds()
    {
        await using var storage = await TestStorage.Make("sqlite");
        await using var store = await storage.OpenStore();
        var now = DateTimeOffset.UtcNow;
        var service = new BackendService(store, new BackendOptions { Clock = () => now });
        var me = await service.SignIn(TestServer.Secret(1));
        now = now.AddDays(29);
        await service.GetProfile(me);
        // Used on day 29: thirty days from then it still holds, a moment past them it does not.
        now = now.AddDays(30).AddMinutes(-1);
        await service.GetProfile(me);
        now = now.AddDays(30).AddMinutes(1);
        var expired = await Assert.ThrowsAsync<BackendException>(() => service.GetProfile(me));
        Assert.Equal(BackendError.Unauthorized, expired.Error);
    }

    [Fact]
    public async Task RenamesAreLimited()
    {
        await using var storage = await TestStorage.Make("sqlite");
        var options = storage.Options();
        options.RenamesPerHour = 2;
        await using var server = await TestServer.Start(options);
        var me = await server.Player(1);
        await server.Client.UpdateProfile(me, "Ada", 0);
        await server.Client.UpdateProfile(me, "Ada", 3); // the picture alone is no rename
        await server.Client.UpdateProfile(me, "Grace", 3);
        var limited = await Assert.ThrowsAsync<BackendException>(() => server.Client.UpdateProfile(me, "Mallory", 3));
        Assert.Equal(BackendError.RateLimited, limited.Error);
        Assert.Equal("Grace", (await server.Client.GetProfile(me)).DisplayName);
    }

    private static async Task Refused(TestServer server, PlayerSession session)
    {
        var e = await Assert.ThrowsAsync<BackendException>(() => server.Client.GetProfile(session));
        Assert.Equal(BackendError.Unauthorized, e.Error);
    }
}

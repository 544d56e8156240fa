/*
 * Sets display names through the API and checks what is kept, what is refused and the reason
 * given. A name is judged first by its characters and length, then against the names other players
 * hold, compared by how they look and not by their exact text. The tests start a new server on
 * SQLite, sign in one or two players and call UpdateProfile; where two names compete, the holder
 * has to take the name first.
 */
using Risefall.Social;

namespace Risefall.Server.Tests;

/// <summary>Names over the HTTP API: every printable character, emoji included, is a name's; a refusal says why.</summary>
public sealed class NameTests
{
    /// <summary>
    /// Names have to come back exactly as sent. The row of thumbs is far longer than 20 UTF-16
    /// units, as one thumb with its skin tone takes four, so length is counted in whole visible
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("Tom 😀")]
    [InlineData("🦊")]
    [InlineData("👨‍👩‍👧 family")]
    [InlineData("🇫🇷 Zoë")]
    [InlineData("🏴󠁧󠁢󠁥󠁮󠁧󠁿")]
    [InlineData("👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽")]
    [InlineData("李小龙")]
    [InlineData("♥ ★ ✓")]
    public async Task PrintableNamesAreKept(string name)
    {
        await using var storage = await TestStorage.Make("sqlite");
        await using var server = await TestServer.Start(storage.Options());
        var me = await server.Player(1);
        Assert.Equal(name, (await server.Client.UpdateProfile(me, name, 0)).DisplayName);
    }

    /// <summary>
    /// U+200D is refused at the end of "ab" although it is accepted inside the family emoji above.
    /// The digits are 21 characters, one past the limit.
    /// </summary>
    [Theory]
    [InlineData("bell\u0007", "control characters")]
    [InlineData("two\nlines", "control characters")]
    [InlineData("ab\u202Ecd", "format characters")]
    [InlineData("ab\u200D", "format characters")]
    [InlineData("\u200B\u200B", "visible")]
    [InlineData("\u2800\u2800", "visible")]
    [InlineData("\u115F\u1160", "visible")]
    [InlineData("\u3164", "visible")]
    [InlineData("   ", "visible")]
    [InlineData("123456789012345678901", "at most 20")]
    public async Task OtherNamesAreRefusedSayingWhy(string name, string why)
    {
        await using var storage = await TestStorage.Make("sqlite");
        await using var server = await TestServer.Start(storage.Options());
        var me = await server.Player(1);
        var refused = await Assert.ThrowsAsync<BackendException>(() => server.Client.UpdateProfile(me, name, 0));
        Assert.Equal(BackendError.Rejected, refused.Error);
        Assert.Contains(why, refused.Message);
        // After a refusal the player still has the default name.
        Assert.Equal("Player " + me.PlayerId, (await server.Client.GetProfile(me)).DisplayName);
    }

    [Theory]
    [InlineData("Player 1", "Pl\u0430yer 1")]
    [InlineData("Player 1", "Player\u00A01")]
    [InlineData("Player 1", "Player  1")]
    [InlineData("Player 1", "player1")]
    [InlineData("Player 1", "PIayer l")]
    [InlineData("Ada", "\uFF21\uFF44\uFF41")]
    [InlineData("Ada", "Ad\u0430")]
    [InlineData("Zoe", "Zoë")]
    [InlineData("Bob", "b o-b")]
    public async Task ANameThatLooksLikeAnotherPlayersIsRefusedSayingWhy(string taken, string imitation)
    {
        await using var storage = await TestStorage.Make("sqlite");
        await using var server = await TestServer.Start(storage.Options());
        var holder = await server.Player(1);
        var me = await server.Player(2);
        await server.Client.UpdateProfile(holder, taken, 0);
        var refused = await Assert.ThrowsAsync<BackendException>(() => server.Client.UpdateProfile(me, imitation, 0));
        Assert.Equal(BackendError.Rejected, refused.Error);
        Assert.Contains("looks the same", refused.Message);
        // The holder may write its own name another way.
        await server.Client.UpdateProfile(holder, imitation, 0);
    }

    [Fact]
    public async Task ANameIsKeptInItsPlainFormAndTheDefaultNamesAreHeld()
    {
        await using var storage = await TestStorage.Make("sqlite");
        await using var server = await TestServer.Start(storage.Options());
        var me = await server.Player(1);
        var other = await server.Player(2);
        // The full-width letters are stored and returned as plain "Ada".
        Assert.Equal("Ada", (await server.Client.UpdateProfile(me, "\uFF21\uFF44\uFF41", 0)).DisplayName);
        // The other player has set no name, yet the default one without its space is refused, so
        // default names count as taken.
        var refused = await Assert.ThrowsAsync<BackendException>(() => server.Client.UpdateProfile(me, other.Profile.DisplayName.Replace(" ", ""), 0));
        Assert.Contains("looks the same", refused.Message);
    }
}

/*
 * Checks the embedded backend from the outside, through its service and a real SQLite file. Most
 * tests open a fixture, log in numbered devices, submit games and compare what the service then
 * returns, or the error kind of the BackendException it throws. Time stands still unless a test
 * moves the fixture's clock, which matters for ties and for the limit per minute. The tests about
 * damaged, newer and shared files pass a folder of their own, so that several fixtures can open
 * the same database in turn or at once.
 */
using Risefall.Social;

namespace Risefall.Tests.Social;

/// <summary>The backend on a SQLite file: logins, leaderboards with ties and neighbours, friends, statistics,
/// refusals, and a damaged or shared file.</summary>
public sealed class EmbeddedBackendTests
{
    [Fact]
    public async Task EqualScoresShareARankAndTheNextRankSkipsPastThem()
    {
        await using var f = await BackendFixture.Open();
        // Players 1 and 2 tie at 40 and share rank 2; the 30 behind them has three better scores
        // ahead of it, so its rank is 4, not 3.
        int[] scores = [50, 40, 40, 30, 20, 10];
        var players = new List<PlayerSession>();
        for (var i = 0; i < scores.Length; i++)
        {
            var p = await f.Player(i);
            players.Add(p);
            // The clock moves before each game so that the two games of 40 carry different times;
            // without this the order inside the tie would not be settled by time.
            f.Now = f.Now.AddSeconds(1);
            await f.Submit(p, scores[i]);
        }
        var page = await f.Service.GetLeaderboard(players[0], Boards.Small, top: 10, around: 0);
        Assert.Equal([1, 2, 2, 4, 5, 6], page.Top.Select(e => e.Rank));
        Assert.Equal(scores, page.Top.Select(e => e.Score));
        // Between equal scores the earlier one is listed first.
        Assert.Equal(players[1].PlayerId, page.Top[1].PlayerId);
        Assert.Equal(6, page.PlayerCount);
        // Nobody has played the large board: its list is empty and the caller has no line of their
        // own, which comes back as null rather than as a rank of zero.
        var other = await f.Service.GetLeaderboard(players[0], Boards.Large, 10, 0);
        Assert.Empty(other.Top);
        Assert.Null(other.Mine);
    }

    /// <summary>
    /// The numbers in expected are indexes into the scores, which are already in board order. The
    /// window is cut off at the ends and not shifted to keep its size: player 0 with two neighbours
    /// a side gets 0, 1, 2 and not five lines. With around 0 only the player's own line is left,
    /// even for player 2, who ties with player 1.
    /// </summary>
    [Theory]
    [InlineData(3, 1, new[] { 2, 3, 4 })]
    [InlineData(0, 2, new[] { 0, 1, 2 })]
    [InlineData(5, 2, new[] { 3, 4, 5 })]
    [InlineData(2, 0, new[] { 2 })]
    public async Task ThePlayersOwnLineComesWithItsNeighbours(int me, int around, int[] expected)
    {
        await using var f = await BackendFixture.Open();
        int[] scores = [50, 40, 40, 30, 20, 10];
        var players = new List<PlayerSession>();
        for (var i = 0; i < scores.Length; i++)
        {
            players.Add(await f.Player(i));
            f.Now = f.Now.AddSeconds(1);
            await f.Submit(players[i], scores[i]);
        }
        // A top of 2 leaves players 3 and 5 outside the first list, so their own line and
        // neighbours have to be found independently of it.
        var page = await f.Service.GetLeaderboard(players[me], Boards.Small, top: 2, around: around);
        Assert.Equal(2, page.Top.Count);
        Assert.Equal(players[me].PlayerId, page.Mine!.PlayerId);
        Assert.Equal(expected.Select(i => players[i].PlayerId), page.AroundMe.Select(e => e.PlayerId));
    }

    [Fact]
    public async Task OnlyABetterGameRaisesTheBestAndEveryGameFeedsTheStatistics()
    {
        await using var f = await BackendFixture.Open();
        var p = await f.Player(1);
        Assert.True((await f.Submit(p, 40)).NewBest);
        var lower = await f.Submit(p, 30);
        Assert.False(lower.NewBest);
        Assert.Equal(40, lower.BestScore);
        Assert.True((await f.Submit(p, 90)).NewBest);
        await f.Submit(p, 12, Boards.Large);

        var page = await f.Service.GetLeaderboard(p, Boards.Small, 10, 2);
        Assert.Equal(90, Assert.Single(page.Top).Score);
        var stats = await f.Service.GetStats(p);
        var small = stats.For(Boards.Small);
        // The three small-board games sum to 160, an average of 53.33; both sides are cut to 53 so
        // that the comparison does not depend on fractions.
        Assert.Equal((3, 90, 160L / 3), (small.GamesPlayed, small.BestScore, (long)small.AverageScore));
        // The fixture gives each game score / 8 rows in whole numbers: 5 + 3 + 11 = 19. The lower
        // game of 30 counts here although it did not raise the best.
        Assert.Equal(40 / 8 + 30 / 8 + 90 / 8, small.RowsCleared);
        Assert.Equal(1, stats.For(Boards.Large).GamesPlayed);
        var games = await f.Service.GetMyGames(p, Boards.Small, 2);
        // The player's games come best first: the two latest would have been 90 and 30.
        Assert.Equal([90, 40], games.Select(g => g.Game.Score));
    }

    [Fact]
    public async Task TheSameDeviceIsTheSamePlayerWithANewTokenAndOldTokensRunOut()
    {
        await using var f = await BackendFixture.Open();
        var first = await f.Player(1);
        var sessions = new List<PlayerSession> { first };
        // With the first login this makes one session more than a device may hold, so exactly the
        // first token has to give way. The fixture's clock does not move meanwhile, so its time
        // cannot tell the logins apart.
        for (var i = 0; i < GameStore.TokensPerDevice; i++)
        {
            sessions.Add(await f.Player(1));
        }
        Assert.All(sessions, s => Assert.Equal(first.PlayerId, s.PlayerId));
        Assert.Equal(sessions.Count, sessions.Select(s => s.Token).Distinct().Count());
        Assert.NotEqual(first.PlayerId, (await f.Player(2)).PlayerId);
        // The oldest token is gone; the newest works.
        var expired = await Assert.ThrowsAsync<BackendException>(() => f.Service.GetProfile(first));
        Assert.Equal(BackendError.Unauthorized, expired.Error);
        Assert.Equal(first.PlayerId, (await f.Service.GetProfile(sessions[^1])).PlayerId);
        Assert.Equal("Player " + first.PlayerId, first.Profile.DisplayName);
    }

    [Fact]
    public async Task AGameForAnotherPlayerOrWithAForgedTokenIsRefused()
    {
        await using var f = await BackendFixture.Open();
        var me = await f.Player(1);
        var other = await f.Player(2);
        // The token is valid but belongs to another player than the one named in the call, which
        // is Forbidden; a token nobody holds gives Unauthorized below.
        var forged = await Assert.ThrowsAsync<BackendException>(() => f.Service.SubmitGame(me, other.PlayerId, f.Game(10)));
        Assert.Equal(BackendError.Forbidden, forged.Error);
        // The id a session claims counts for nothing: the token decides.
        var claimed = me with { PlayerId = other.PlayerId, Token = "not-a-token" };
        // Here the session's id and the submitted id agree, so the token is the only thing left to
        // refuse the game for.
        var unknown = await Assert.ThrowsAsync<BackendException>(() => f.Service.SubmitGame(claimed, other.PlayerId, f.Game(10)));
        Assert.Equal(BackendError.Unauthorized, unknown.Error);
        // Neither refused game may have reached the other player's statistics.
        Assert.Equal(0, (await f.Service.GetStats(other)).For(Boards.Small).GamesPlayed);
    }

    [Fact]
    public async Task FriendsAreAddedBothWaysByCodeAndHaveTheirOwnLeaderboard()
    {
        await using var f = await BackendFixture.Open();
        var me = await f.Player(1);
        var friend = await f.Player(2);
        var stranger = await f.Player(3);
        await f.Submit(me, 20);
        await f.Submit(friend, 30);
        await f.Submit(stranger, 99);

        // The code is typed with a leading space, in lower case and with a dash after the fourth
        // character; it must still find the friend, so codes are normalised before the lookup.
        var added = await f.Service.AddFriend(me, " " + friend.Profile.FriendCode.ToLowerInvariant().Insert(4, "-"));
        Assert.Equal(friend.PlayerId, added.PlayerId);
        await f.Service.AddFriend(me, friend.Profile.FriendCode); // again: no duplicate
        await f.Service.AddFriend(me, me.Profile.FriendCode); // oneself: nothing
        Assert.Equal([friend.PlayerId], (await f.Service.GetFriends(me)).Select(p => p.PlayerId));
        // Only one side called AddFriend, yet the friend's own list holds the player too.
        Assert.Equal([me.PlayerId], (await f.Service.GetFriends(friend)).Select(p => p.PlayerId));

        // The stranger's 99 would lead the full board. Ranks and the player count are worked out
        // among the player and their friends alone, so 30 comes first, 20 second, and the count of
        // 2 includes the player.
        var board = await f.Service.GetFriendsLeaderboard(me, Boards.Small, 10);
        Assert.Equal([(1, friend.PlayerId), (2, me.PlayerId)], board.Top.Select(e => (e.Rank, e.PlayerId)));
        Assert.Equal(2, board.Mine!.Rank);
        Assert.Equal(2, board.PlayerCount);

        // A well-formed code that belongs to nobody is NotFound, while text that cannot be a code
        // is Rejected.
        var missing = await Assert.ThrowsAsync<BackendException>(() => f.Service.AddFriend(me, "ZZZZZZZZ"));
        Assert.Equal(BackendError.NotFound, missing.Error);
        var malformed = await Assert.ThrowsAsync<BackendException>(() => f.Service.AddFriend(me, "'; DROP TABLE players; --"));
        Assert.Equal(BackendError.Rejected, malformed.Error);
    }

    /// <summary>
    /// A null in the second column means refusal. Trimming comes before the check for emptiness, so
    /// blanks alone are refused; the last name has 21 characters, and the line break, the tab and
    /// the right-to-left override are refused wherever they stand. Quotes are ordinary characters
    /// and come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData("  Zoë Ödön  ", "Zoë Ödön")]
    [InlineData("Bob'); DROP players", "Bob'); DROP players")]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData("a\nb", null)]
    [InlineData("tab\there", null)]
    [InlineData("right\u202Eleft", null)]
    [InlineData("twenty-one characters", null)]
    public async Task NamesAreTrimmedAndBoundedAndStoredAsTyped(string typed, string? kept)
    {
        await using var f = await BackendFixture.Open();
        var p = await f.Player(1);
        if (kept is null)
        {
            var e = await Assert.ThrowsAsync<BackendException>(() => f.Service.UpdateProfile(p, typed, 0));
            Assert.Equal(BackendError.Rejected, e.Error);
            return;
        }
        var profile = await f.Service.UpdateProfile(p, typed, 3);
        Assert.Equal((kept, 3), (profile.DisplayName, profile.Picture));
        // Reads the name back with a separate call, so the stored value is checked and not just
        // the answer to the update.
        Assert.Equal(kept, (await f.Service.GetProfile(p)).DisplayName);
    }

    /// <summary>
    /// A game with nothing in it is accepted: zero score, time, combo and rows do not contradict
    /// each other. The last row lasts 25 hours.
    /// </summary>
    [Theory]
    [InlineData("8x8", 120, 60_000, 3, 15, true)]
    [InlineData("10x10", 0, 0, 0, 0, true)]
    [InlineData("8x8", 1_000_000, 60_000, 3, 15, false)]  // more points than 15 rows can give
    [InlineData("8x8", 100, 1_000, 2, 500, false)]         // 500 rows in a second
    [InlineData("8x8", 100, 60_000, 40, 15, false)]        // a combo longer than the rows
    [InlineData("6x6", 10, 60_000, 1, 2, false)]
    [InlineData("8x8", -1, 60_000, 1, 2, false)]
    [InlineData("8x8", 10, 90_000_000, 1, 2, false)]       // longer than a day
    public async Task ScoresTheRulesCannotGiveAreRefused(string board, int score, long ms, int combo, int rows, bool accepted)
    {
        await using var f = await BackendFixture.Open();
        var p = await f.Player(1);
        var game = new FinishedGame(board, score, 1, ms, combo, rows, f.Now);
        // Implausible returns null for a game that can be true. The rule is checked directly and
        // then through the service, so a submission path that skipped it would fail here.
        Assert.Equal(accepted, GameRules.Implausible(game) is null);
        if (accepted)
        {
            await f.Service.SubmitGame(p, p.PlayerId, game);
            return;
        }
        var e = await Assert.ThrowsAsync<BackendException>(() => f.Service.SubmitGame(p, p.PlayerId, game));
        Assert.Equal(BackendError.Rejected, e.Error);
    }

    [Fact]
    public async Task SubmissionsPastTheLimitOfAMinuteAreRefusedUntilItHasPassed()
    {
        // The limit is lowered to three, and the clock stands still, so all four games fall in the
        // same minute and the fourth is refused. Moving 61 seconds on puts the earlier ones
        // outside the minute.
        await using var f = await BackendFixture.Open(perMinute: 3);
        var p = await f.Player(1);
        var other = await f.Player(2);
        for (var i = 0; i < 3; i++)
        {
            await f.Submit(p, 10);
        }
        var limited = await Assert.ThrowsAsync<BackendException>(() => f.Submit(p, 10));
        Assert.Equal(BackendError.RateLimited, limited.Error);
        Assert.True(limited.Retryable);
        await f.Submit(other, 10); // per player
        f.Now = f.Now.AddSeconds(61);
        await f.Submit(p, 10);
    }

    [Theory]
    [InlineData("not a database")]
    [InlineData("damaged page")]
    public async Task ADamagedDatabaseIsKeptAsideWithOneLineAndMadeAnew(string damage)
    {
        var folder = BackendFixture.NewFolder();
        var path = Path.Combine(folder, "risefall.db");
        // The first kind of damage is a file without SQLite's header; the other is a real database
        // whose later pages are overwritten, which can only be noticed by reading past the start.
        if (damage == "not a database")
        {
            await File.WriteAllTextAsync(path, "this was never a database, but it is long enough to look like a header at first sight");
        }
        else
        {
            await using (var f = await BackendFixture.Open(folder: folder))
            {
                var p = await f.Player(1);
                for (var i = 0; i < 300; i++)
                {
                    await f.Submit(p, i);
                }
            }
            // Microsoft.Data.Sqlite pools connections and can keep the file open after they are
            // disposed; the pools are emptied before the file is rewritten underneath them.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            var bytes = await File.ReadAllBytesAsync(path);
            Assert.True(bytes.Length > 8192);
            // The first 4096 bytes, with the header, stay as they were, so the file still passes
            // for a database. The fixed seed makes the damage the same in every run.
            new Random(3).NextBytes(bytes.AsSpan(4096, bytes.Length - 4096));
            await File.WriteAllBytesAsync(path, bytes);
        }

        await using var fresh = await BackendFixture.Open(folder: folder);
        var warning = Assert.Single(fresh.Warnings);
        Assert.Contains("damaged", warning);
        // Exactly one main file may be set aside. SQLite's -wal and -shm companions can match the
        // pattern too, so they are left out of the count.
        Assert.Single(Directory.GetFiles(folder, "risefall.db.corrupt-*"), n => !n.EndsWith("-wal") && !n.EndsWith("-shm"));
        var player = await fresh.Player(1);
        await fresh.Submit(player, 10);
        // One game, not 301: the new database starts empty even though the same device played
        // before the damage.
        Assert.Equal(1, (await fresh.Service.GetStats(player)).For(Boards.Small).GamesPlayed);
    }

    [Fact]
    public async Task ADatabaseFromANewerVersionIsLeftAlone()
    {
        var folder = BackendFixture.NewFolder();
        await using (var f = await BackendFixture.Open(folder: folder))
        {
            await using var c = new Microsoft.Data.Sqlite.SqliteConnection(SqliteStore.ConnectionString(f.Path));
            c.Open();
            using var command = c.CreateCommand();
            // Raises the stored schema version beyond what the store knows, through a connection
            // of its own.
            command.CommandText = "UPDATE meta SET value = '99' WHERE key = 'schema_version'";
            command.ExecuteNonQuery();
        }
        await Assert.ThrowsAsync<InvalidDataException>(() => BackendFixture.Open(folder: folder));
        // A file of a newer version is sound, so opening must fail without renaming it; treating
        // it like a damaged one would take the player's data out of use.
        Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
    }

    [Fact]
    public async Task TwoHostsSubmittingToOneFileAtOnceLoseNothing()
    {
        var folder = BackendFixture.NewFolder();
        await using var a = await BackendFixture.Open(folder: folder);
        await using var b = await BackendFixture.Open(folder: folder);
        var pa = await a.Player(1);
        var pb = await b.Player(2);
        const int each = 40;
        // Each host submits its games one after another; the overlap comes from running two of
        // these loops, each on the thread pool, so that they compete for the file even if a call
        // finishes without yielding.
        async Task Run(BackendFixture f, PlayerSession p, int offset)
        {
            for (var i = 0; i < each; i++)
            {
                await f.Submit(p, offset + i);
            }
        }
        await Task.WhenAll(Task.Run(() => Run(a, pa, 100)), Task.Run(() => Run(b, pb, 200)));

        var page = await a.Service.GetLeaderboard(pa, Boards.Small, 10, 0);
        // The scores run from 100 to 139 and from 200 to 239, so the bests are 139 and 239. Host a
        // must also see what host b wrote.
        Assert.Equal([(pb.PlayerId, 200 + each - 1), (pa.PlayerId, 100 + each - 1)], page.Top.Select(e => (e.PlayerId, e.Score)));
        Assert.Equal(each, (await a.Service.GetStats(pa)).For(Boards.Small).GamesPlayed);
        Assert.Equal(each, (await b.Service.GetStats(pb)).For(Boards.Small).GamesPlayed);
    }
}

/*
 * Plays bot games in the test process, submits them over HTTP to a loopback leaderboard server and
 * checks what that server refuses and what it stores. BotGames gives the play records, Finished
 * turns each into the claim a client would send, and the false claims are copies of an honest one
 * with a field or two changed. In the first test the order matters: the refused claims go first,
 * so that the count of stored games can be seen to be zero before the honest game is accepted. The
 * second test sends a false claim with the replay check switched off and expects it to be stored.
 */
using Risefall.Game.Play;
using Risefall.Server;
using Risefall.Social;
using Risefall.Tests.Fixtures;

namespace Risefall.Tests.Replay;

/// <summary>The leaderboard server plays every submitted record again, in this process beside the games the
/// tests play, and stores only what the replay gives.</summary>
public sealed class ServerCheckTests
{
    [Fact]
    public async Task TheServerStoresAGameOnlyWhenItsRecordReplaysToTheClaimedFigures()
    {
        var played = BotGames.Play(seed: 11, frameSeconds: 1 / 60.0, count: 2);
        var (real, other) = (Finished(played[0].Record), Finished(played[1].Record));
        // The swapped-record case below needs a record that is whole but belongs to another game,
        // so the two seeds must differ.
        Assert.NotEqual(real.Seed, other.Seed);
        // Cloned because the real record is submitted unharmed later; the flip then changes one
        // bit in the middle and leaves the length as it was.
        var damaged = (byte[])real.Record!.Clone();
        damaged[damaged.Length / 2] ^= 0x40;
        // Figures that the bound on a claim lets through: only playing the game again refuses them.
        var forged = real with { Score = int.MaxValue, RowsCleared = 100_000, BestCombo = 1_000, DurationMs = 20 * 3600 * 1000L };
        Assert.Null(GameRules.Implausible(forged));

        var place = new LoopbackServer();
        // Nine submissions follow one another quickly under one player, six of them refused, and a
        // limit of 100 a minute leaves room for them all.
        await using var server = await place.Start(o => o.GamesPerMinute = 100);
        using var client = new HttpGameBackend(new Uri(place.Url));
        var me = await client.SignIn("replay-check-secret-0123456789abcdefghij");

        // Each claim is paired with a piece of the message expected for it, so a refusal for some
        // other reason fails the test. The third claim is only one point too high, which shows
        // that the figures must match exactly.
        var refused = new (FinishedGame Game, string Why)[]
        {
            (forged with { Record = null }, "this one has none"),
            (forged, "the game claims score 2147483647"),
            (real with { Score = real.Score + 1 }, $"the game claims score {real.Score + 1}"),
            (real with { Record = other.Record }, "not the one submitted"),
            (real with { Record = damaged }, "the record cannot be played"),
            (real with { Record = Later(played[0].Record).Encode() }, $"rules version {PlayRecord.RulesVersion + 1}"),
        };
        foreach (var (game, why) in refused)
        {
            var e = await Assert.ThrowsAsync<BackendException>(() => client.SubmitGame(me, me.PlayerId, game));
            Assert.Equal(BackendError.Rejected, e.Error);
            Assert.Contains(why, e.Message);
        }
        // Read before the honest game is sent: a refused claim that had still been counted would
        // show here.
        Assert.Equal(0, (await client.GetStats(me)).For(real.Board).GamesPlayed);

        await client.SubmitGame(me, me.PlayerId, real);
        var stats = (await client.GetStats(me)).For(real.Board);
        Assert.Equal((1, real.Score), (stats.GamesPlayed, stats.BestScore));

        // The day's game goes on the day's board; another game claimed for it does not.
        var daily = PlayDaily();
        // The day comes from the board the game was played on, not from the clock, and the test
        // fails here if that board is not a daily one.
        var today = Daily.DayOf(daily.Board)!.Value;
        // Record and figures are the honest ones accepted above; only the board is changed, so the
        // refusal must come from the check of the day.
        var e2 = await Assert.ThrowsAsync<BackendException>(() => client.SubmitGame(me, me.PlayerId, real with { Board = daily.Board }));
        Assert.Contains($"not the game of {today:yyyy-MM-dd}", e2.Message);
        await client.SubmitGame(me, me.PlayerId, daily);
        var page = await client.GetLeaderboard(me, daily.Board, 10, 0);
        Assert.Equal(daily.Score, page.Mine!.Score);
        await server.StopAsync();
    }

    /// <summary>The switch for checks of the other parts (ranks, limits across instances) that send made-up games.</summary>
    [Fact]
    public async Task WithTheReplayCheckSwitchedOffAClaimIsStoredAsItStands()
    {
        var real = Finished(BotGames.Play(seed: 11, frameSeconds: 1 / 60.0, count: 1)[0].Record);
        var place = new LoopbackServer();
        // The options go through the command-line parser, so the switch itself is tested along
        // with its effect.
        var options = ServerOptions.Parse(["--urls", place.Url.TrimEnd('/'), "--db", place.DatabasePath, "--no-replay-check"]);
        await using var server = await LoopbackServer.Start(options);
        using var client = new HttpGameBackend(new Uri(place.Url));
        var me = await client.SignIn("replay-check-secret-0123456789abcdefghij");
        // Both the extra point and the missing record are grounds for refusal in the test above;
        // here the inflated score must become the best score.
        await client.SubmitGame(me, me.PlayerId, real with { Score = real.Score + 1, Record = null });
        Assert.Equal(real.Score + 1, (await client.GetStats(me)).For(real.Board).BestScore);
        await server.StopAsync();
    }

    /// <summary>
    /// Plays the daily game through the menu and waits for the finished game to appear, which may
    /// take some frames after the game is over. The claim is the game's own, with its board and
    /// record, not one built by Finished.
    /// </summary>
    private static FinishedGame PlayDaily()
    {
        using var s = Risefall.Tests.Game.Screens.GameSession.Open();
        s.Click(Risefall.Content.Screens.ScreenNames.Daily);
        s.WaitForRest();
        s.PlayUntilGameOver();
        Assert.True(s.Host.StepUntil(() => Risefall.Game.Social.SocialController.instance!.LastGame is not null, 5));
        return Risefall.Game.Social.SocialController.instance!.LastGame!;
    }

    /// <summary>The same game as a later version of the rules would record it.</summary>
    private static PlayRecord Later(PlayRecord r)
    {
        var later = new PlayRecord { Rules = PlayRecord.RulesVersion + 1, Seed = r.Seed, Board8x8 = r.Board8x8, StartStock = r.StartStock, Score = r.Score, Rows = r.Rows, BestCombo = r.BestCombo };
        // Actions are added in their order, since a replay depends on it; the raised rules number
        // is what the server must refuse.
        r.Actions.ForEach(later.Add);
        return later;
    }

    /// <summary>
    /// Builds a claim that agrees with its record. The duration is a fixed minute however long the
    /// bot played, and the best combo is passed before the rows.
    /// </summary>
    private static FinishedGame Finished(PlayRecord r) => new(
        r.Board8x8 ? Boards.Small : Boards.Large, r.Score, r.Seed, 60_000, r.BestCombo, r.Rows, DateTimeOffset.UtcNow, r.Encode());
}

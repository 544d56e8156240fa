/*
 * Checks that the day's game depends on the UTC date and not on the seed of the launch. The first
 * test calls Daily and Boards directly; the other two drive a GameSession through its menus with
 * App.UtcNow replaced, so that the test decides the date. That clock has to be set before Daily or
 * Replay is clicked, because the seed and the board name follow from it. What the menu and the
 * leaderboard show arrives through the backend's worker, so those checks go through Settle.
 */
using Risefall.Content.Screens;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Game.Social;
using Risefall.Hosting;
using Risefall.Social;
using Risefall.Tests.Game.Screens;

namespace Risefall.Tests.Replay;

/// <summary>The day's game: the same rows for every player on a UTC day, whatever the launch, on a board of
/// its own for the day.</summary>
public sealed class DailyTests
{
    private static readonly DateTimeOffset Noon = new(2027, 1, 2, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public void TheDaysSeedComesFromTheDateAloneAndTurnsAtMidnightUtc()
    {
        var day = new DateOnly(2027, 1, 2);
        // Fixed for good: a change would give players of one day different games (FNV-1a, worked by hand).
        Assert.Equal(1135153044, Daily.SeedOf(day));
        Assert.Equal(day, Daily.Today(Noon.ToOffset(TimeSpan.FromHours(-11))));
        Assert.Equal(day, Daily.Today(new DateTimeOffset(2027, 1, 2, 23, 59, 59, TimeSpan.Zero)));
        // 23:00 at an offset of -1 hour is 00:00 UTC on 3 January, so the day has already turned
        // although the local date is still the 2nd.
        Assert.Equal(day.AddDays(1), Daily.Today(new DateTimeOffset(2027, 1, 2, 23, 0, 0, TimeSpan.FromHours(-1))));
        Assert.NotEqual(Daily.SeedOf(day), Daily.SeedOf(day.AddDays(1)));
        Assert.Equal("daily-2027-01-02", Daily.BoardOf(day));
        Assert.Equal(day, Daily.DayOf("daily-2027-01-02"));
        // Month 13, a missing date, a trailing character, an ordinary board and null must each
        // give null rather than throw.
        foreach (var name in new[] { "daily-2027-13-02", "daily-", "daily-2027-01-02x", "8x8", null })
        {
            Assert.Null(Daily.DayOf(name));
        }
        Assert.True(Boards.IsKnown("daily-2027-01-02"));
        Assert.Equal((8, 10), Boards.Size("daily-2027-01-02"));
    }

    [Fact]
    public void TwoFreshDataFoldersGetTheSameRowsFromDailyAndARestartIsTheDayOfItsStart()
    {
        var boards = new List<IReadOnlyList<string>>();
        foreach (var launchSeed in new[] { 3, 977 })
        {
            using var s = GameSession.Open(seed: launchSeed);
            s.Host.Engine.App.UtcNow = () => Noon;
            // Picking 10x10 first shows that the menu's board choice does not reach the daily
            // game, which is asserted to be 8x8 below.
            s.Click(ScreenNames.Board10x10Choice);
            s.Click(ScreenNames.Daily);
            s.WaitForRest();
            Assert.True(PopupController.isBoard8x8);
            Assert.Equal(Daily.SeedOf(new DateOnly(2027, 1, 2)), s.Play.gameSeed);
            Assert.Equal("daily-2027-01-02", s.Play.dailyBoard);
            // Taken once the board is at rest, so the two launches are compared in the same state
            // after the loop.
            boards.Add(Replayer.Run.BoardText());

            // Any number of tries: a restart is the day's game again, of the day it begins on.
            s.Host.Engine.App.UtcNow = () => Noon.AddHours(12);
            s.Click(ScreenNames.Replay);
            // Noon plus 12 hours is midnight UTC, the first instant of 3 January. The seed is part
            // of the condition because the old game may still count as at rest just after the
            // click.
            Assert.True(s.Host.StepUntil(() => s.Play.gameSeed == Daily.SeedOf(new DateOnly(2027, 1, 3)) && s.AtRest, 10));
            Assert.Equal("daily-2027-01-03", s.Play.dailyBoard);

            // PLAY starts an ordinary game.
            s.Click(ScreenNames.Home);
            s.Host.Advance(0.5);
            s.StartFromMenu(small: true);
            Assert.Null(s.Play.dailyBoard);
            Assert.NotEqual(Daily.SeedOf(new DateOnly(2027, 1, 3)), s.Play.gameSeed);
        }
        Assert.Equal(boards[0], boards[1]);
    }

    [Fact]
    public void AFinishedDailyGameIsRecordedOnTheDaysBoardAndTheMenuShowsItsBestAndRank()
    {
        using var s = GameSession.Open(backend: true);
        s.Host.Engine.App.UtcNow = () => Noon;
        s.Click(ScreenNames.Daily);
        s.WaitForRest();
        s.PlayUntilGameOver();
        Assert.True(s.Host.StepUntil(() => s.Shown(ScreenNames.GameOverPopup), 3));
        var game = SocialController.instance!.LastGame!;
        Assert.Equal("daily-2027-01-02", game.Board);
        Assert.Equal(Daily.SeedOf(new DateOnly(2027, 1, 2)), game.Seed);
        s.Click(ScreenNames.GameOverHome);
        s.Host.Advance(0.5);
        // The message argument is evaluated after Settle returns, so a failure prints the label as
        // it finally stood.
        Assert.True(Settle(s, () => s.Host.Text(ScreenNames.DailyToday) == $"{GameText.Number(game.Score)} · #1"),
            s.Host.Text(ScreenNames.DailyToday));
        s.Click(ScreenNames.Leaderboards);
        s.Click(ScreenNames.LeaderboardToday);
        Assert.True(Settle(s, () => s.Host.Text($"{LeaderboardScreen.RowName}0Score") == GameText.Number(game.Score)),
            s.Host.Text($"{LeaderboardScreen.RowName}0Score"));
    }

    /// <summary>Frames with the backend's worker let finish between them (a wall-clock bound), until done.</summary>
    private static bool Settle(GameSession s, Func<bool> done)
    {
        // The condition is tested before each pass, so nothing is stepped if it already holds, and
        // at most 50 frames run.
        for (var i = 0; i < 50 && !done(); i++)
        {
            Assert.True(SocialController.instance!.Worker!.WaitRunning(TimeSpan.FromSeconds(10)), "the backend worker did not finish");
            s.Host.Step();
        }
        // Asked again because the loop also ends when its frames run out.
        return done();
    }
}

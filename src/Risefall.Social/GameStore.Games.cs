using System.Data.Common;

namespace Risefall.Social;

public sealed partial class GameStore
{
    /// <summary>Records the game and raises the player's best on its board when it beats it. A game already
    /// recorded (the same player, board, seed and end: a resend) is not recorded again; its result is answered.</summary>
    public async Task<SubmitResult> InsertGame(long playerId, FinishedGame game, long nowMs, CancellationToken cancel = default)
    {
        await using var lease = await Open(cancel);
        var c = lease.Connection;
        await using var tx = await c.BeginTransactionAsync(cancel);
        var playedAt = game.PlayedAt.ToUnixTimeMilliseconds();
        var inserted = await Scalar(c, tx, """
            INSERT INTO games (player_id, board, score, seed, duration_ms, best_combo, rows_cleared, played_at, submitted_at)
            VALUES (@p, @b, @s, @seed, @d, @combo, @rows, @played, @now)
            ON CONFLICT (player_id, board, seed, played_at) DO NOTHING RETURNING id
            """, cancel,
            ("@p", playerId), ("@b", game.Board), ("@s", (long)game.Score), ("@seed", game.Seed), ("@d", game.DurationMs),
            ("@combo", (long)game.BestCombo), ("@rows", (long)game.RowsCleared), ("@played", playedAt), ("@now", nowMs));
        long gameId;
        if (inserted is null)
        {
            gameId = Convert.ToInt64(await Scalar(c, tx,
                "SELECT id FROM games WHERE player_id = @p AND board = @b AND seed = @seed AND played_at = @played", cancel,
                ("@p", playerId), ("@b", game.Board), ("@seed", game.Seed), ("@played", playedAt)));
        }
        else
        {
            gameId = Convert.ToInt64(inserted);
            if (game.Record is { } record)
            {
                await InsertRecord(c, tx, gameId, record, cancel);
            }
            await RaiseBest(c, tx, playerId, game.Board, game.Score, gameId, nowMs, cancel);
        }
        var best = await BestOf(c, tx, playerId, game.Board, cancel);
        await tx.CommitAsync(cancel);
        return new SubmitResult(gameId, best!.GameId == gameId, best.Score) { AchievedAt = best.AchievedAt, Resent = inserted is null };
    }

    // The first best of a player on a board, or a better one, with the rank index moved to match. The best's row
    // is taken (or locked) before the index is read, so parallel games of one player count once.
    private async Task RaiseBest(DbConnection c, DbTransaction tx, long playerId, string board, long score, long gameId, long nowMs, CancellationToken cancel)
    {
        (string, object?)[] args = [("@p", playerId), ("@b", board), ("@s", score), ("@g", gameId), ("@t", nowMs)];
        var first = await Scalar(c, tx, """
            INSERT INTO best_scores (player_id, board, score, game_id, achieved_at) VALUES (@p, @b, @s, @g, @t)
            ON CONFLICT (player_id, board) DO NOTHING RETURNING player_id
            """, cancel, args);
        if (first is not null)
        {
            await CountBest(c, tx, playerId, board, null, score, cancel);
            return;
        }
        var before = Convert.ToInt64(await Scalar(c, tx,
            $"SELECT score FROM best_scores WHERE player_id = @p AND board = @b{dialect.LockRow}", cancel, args));
        if (score > before)
        {
            await Execute(c, tx, "UPDATE best_scores SET score = @s, game_id = @g, achieved_at = @t WHERE player_id = @p AND board = @b", cancel, args);
            await CountBest(c, tx, playerId, board, before, score, cancel);
        }
    }

    /// <summary>The result a game already recorded got, or null when it is new.</summary>
    public async Task<SubmitResult?> FindGame(long playerId, FinishedGame game, CancellationToken cancel = default)
    {
        await using var lease = await Open(cancel);
        var c = lease.Connection;
        var found = await Scalar(c, null,
            "SELECT id FROM games WHERE player_id = @p AND board = @b AND seed = @seed AND played_at = @played", cancel,
            ("@p", playerId), ("@b", game.Board), ("@seed", game.Seed), ("@played", game.PlayedAt.ToUnixTimeMilliseconds()));
        if (found is null)
        {
            return null;
        }
        var gameId = Convert.ToInt64(found);
        var best = await BestOf(c, null, playerId, game.Board, cancel);
        return new SubmitResult(gameId, best!.GameId == gameId, best.Score) { AchievedAt = best.AchievedAt, Resent = true };
    }

    private sealed record Best(int Score, long GameId, DateTimeOffset AchievedAt);

    private static async Task<Best?> BestOf(DbConnection c, DbTransaction? tx, long playerId, string board, CancellationToken cancel)
    {
        await using var command = Command(c, tx, "SELECT score, game_id, achieved_at FROM best_scores WHERE player_id = @p AND board = @b",
            ("@p", playerId), ("@b", board));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel))
        {
            return null;
        }
        return new Best(Convert.ToInt32(reader.GetValue(0)), Convert.ToInt64(reader.GetValue(1)),
            DateTimeOffset.FromUnixTimeMilliseconds(Convert.ToInt64(reader.GetValue(2))));
    }

    /// <summary>The board's top, the player's line and its neighbours; friends only when asked, the player included.
    /// The whole board's ranks come from the rank index and its order, in time that does not grow with the players.</summary>
    public async Task<LeaderboardPage> Leaderboard(string board, long playerId, int top, int around, bool friendsOnly, CancellationToken cancel = default)
    {
        await using var lease = await Open(cancel);
        var c = lease.Connection;
        if (friendsOnly)
        {
            return await FriendsLeaderboard(c, board, playerId, top, around, cancel);
        }
        // Two trips to the database for the board: the top, the player's line and the count; then the player's rank
        // and the neighbours, each with how many share its score.
        const string order = " ORDER BY b.score DESC, b.achieved_at ASC, b.player_id ASC LIMIT @n";
        const string reverse = " ORDER BY b.score ASC, b.achieved_at DESC, b.player_id DESC LIMIT @n";
        List<LeaderboardEntry> topList, mineList;
        long count;
        await using (var command = Command(c, null, $"{Select} WHERE b.board = @board{order}; {Select} WHERE b.board = @board AND b.player_id = @me; {CountBoardSql}",
            ("@board", board), ("@me", playerId), ("@n", (long)top)))
        await using (var reader = await command.ExecuteReaderAsync(cancel))
        {
            topList = await Lines(reader, null, cancel);
            await reader.NextResultAsync(cancel);
            mineList = await Lines(reader, null, cancel);
            await reader.NextResultAsync(cancel);
            await reader.ReadAsync(cancel);
            count = Convert.ToInt64(reader.GetValue(0));
        }
        RankInOrder(topList, 1);
        var mine = mineList.FirstOrDefault();
        if (mine is null)
        {
            return new LeaderboardPage(board, topList, null, [], (int)count);
        }
        var (aboveSql, aboveArgs) = CountAboveSql(mine.Score);
        // Each side is two walks of the board's order: among the equal scores, then past them.
        // Row comparisons, so that the index finds where the player's equals end and a crowd of equal scores is not walked.
        const string before = " AND (b.achieved_at, b.player_id) < (@a, @me)";
        const string after = " AND (b.achieved_at, b.player_id) > (@a, @me)";
        var sql = $"""
            {aboveSql};
            {SelectHolders} WHERE b.board = @board AND b.score = @s{before}{reverse};
            {SelectHolders} WHERE b.board = @board AND b.score > @s{reverse};
            {SelectHolders} WHERE b.board = @board AND b.score = @s{after}{order};
            {SelectHolders} WHERE b.board = @board AND b.score < @s{order}
            """;
        var holders = new Dictionary<long, long>();
        long above;
        List<LeaderboardEntry> up, down;
        await using (var command = Command(c, null, sql, [("@board", board), ("@me", playerId), ("@n", (long)around), ("@s", (long)mine.Score),
            ("@a", mine.AchievedAt.ToUnixTimeMilliseconds()), .. aboveArgs]))
        await using (var reader = await command.ExecuteReaderAsync(cancel))
        {
            await reader.ReadAsync(cancel);
            above = Convert.ToInt64(reader.GetValue(0));
            await reader.NextResultAsync(cancel);
            up = await Lines(reader, holders, cancel);
            await reader.NextResultAsync(cancel);
            up.AddRange(await Lines(reader, holders, cancel));
            await reader.NextResultAsync(cancel);
            down = await Lines(reader, holders, cancel);
            await reader.NextResultAsync(cancel);
            down.AddRange(await Lines(reader, holders, cancel));
        }
        var aroundMe = up.Take(around).Reverse().ToList();
        var at = aroundMe.Count;
        mine = mine with { Rank = (int)above + 1 };
        aroundMe.Add(mine);
        aroundMe.AddRange(down.Take(around));
        RankAround(aroundMe, at, holders);
        return new LeaderboardPage(board, topList, mine, aroundMe, (int)count);
    }

    private const string Select = $"SELECT b.player_id, p.display_name, p.picture, b.score, b.achieved_at, 0, {GameAndRecord} FROM best_scores b JOIN players p ON p.id = b.player_id";

    // The game behind a line, and whether its record is kept (a primary-key look-up a line).
    private const string GameAndRecord = "b.game_id, EXISTS (SELECT 1 FROM game_records r WHERE r.game_id = b.game_id)";

    private const string SelectHolders = $"""
        SELECT b.player_id, p.display_name, p.picture, b.score, b.achieved_at,
            (SELECT SUM(r.players) FROM rank_counts r WHERE r.board = b.board AND r.depth = 0 AND r.bucket = b.score), {GameAndRecord}
        FROM best_scores b JOIN players p ON p.id = b.player_id
        """;

    // Equal scores share a rank (1, 2, 2, 4): in a run of the order that starts at a known position, a line
    // takes its position unless it ties the line before it.
    private static void RankInOrder(List<LeaderboardEntry> run, int firstPosition)
    {
        for (var i = 0; i < run.Count; i++)
        {
            run[i] = run[i] with { Rank = i > 0 && run[i].Score == run[i - 1].Score ? run[i - 1].Rank : firstPosition + i };
        }
    }

    // The neighbours' ranks from the player's: the next higher score ranks above by as many as hold it, the next
    // lower below by as many as hold the one before it.
    private static void RankAround(List<LeaderboardEntry> run, int mine, Dictionary<long, long> holders)
    {
        for (var i = mine - 1; i >= 0; i--)
        {
            run[i] = run[i] with { Rank = run[i].Score == run[i + 1].Score ? run[i + 1].Rank : run[i + 1].Rank - (int)holders.GetValueOrDefault(run[i].Score, 1) };
        }
        for (var i = mine + 1; i < run.Count; i++)
        {
            run[i] = run[i] with { Rank = run[i].Score == run[i - 1].Score ? run[i - 1].Rank : run[i - 1].Rank + (int)holders.GetValueOrDefault(run[i - 1].Score, 1) };
        }
    }

    // Friends are few (at most MaxFriends): their lines are read whole and ranked among themselves.
    private static async Task<LeaderboardPage> FriendsLeaderboard(DbConnection c, string board, long playerId, int top, int around, CancellationToken cancel)
    {
        // From the friend list to each one's line by its key, never through the board.
        var all = await Entries(c, $"""
            SELECT b.player_id, p.display_name, p.picture, b.score, b.achieved_at, 0, {GameAndRecord}
            FROM (SELECT friend_id AS id FROM friends WHERE player_id = @me UNION SELECT @me) f
            JOIN best_scores b ON b.player_id = f.id AND b.board = @board JOIN players p ON p.id = b.player_id
            ORDER BY b.score DESC, b.achieved_at ASC, b.player_id ASC
            """, cancel, [("@board", board), ("@me", playerId)]);
        RankInOrder(all, 1);
        var at = all.FindIndex(e => e.PlayerId == playerId);
        var aroundMe = at < 0 ? [] : all.GetRange(Math.Max(0, at - around), Math.Min(all.Count, at + around + 1) - Math.Max(0, at - around));
        return new LeaderboardPage(board, all.Take(top).ToList(), at < 0 ? null : all[at], aroundMe, all.Count);
    }

    private static async Task<List<LeaderboardEntry>> Entries(DbConnection c, string sql, CancellationToken cancel, (string, object?)[] args)
    {
        await using var command = Command(c, null, sql, args);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        return await Lines(reader, null, cancel);
    }

    // The lines of one result; the sixth column, when asked, is how many hold the line's score; the last two the
    // line's game and whether its record is kept.
    private static async Task<List<LeaderboardEntry>> Lines(DbDataReader reader, Dictionary<long, long>? holders, CancellationToken cancel)
    {
        var list = new List<LeaderboardEntry>();
        while (await reader.ReadAsync(cancel))
        {
            var entry = new LeaderboardEntry(0,
                Convert.ToInt64(reader.GetValue(0)),
                reader.GetString(1),
                Convert.ToInt32(reader.GetValue(2)),
                Convert.ToInt32(reader.GetValue(3)),
                DateTimeOffset.FromUnixTimeMilliseconds(Convert.ToInt64(reader.GetValue(4))),
                Convert.ToInt64(reader.GetValue(6)),
                Convert.ToBoolean(reader.GetValue(7)));
            if (holders is not null && !reader.IsDBNull(5))
            {
                holders[entry.Score] = Convert.ToInt64(reader.GetValue(5));
            }
            list.Add(entry);
        }
        return list;
    }

    public async Task<IReadOnlyList<GameRecord>> BestGames(long playerId, string board, int limit, CancellationToken cancel = default)
    {
        await using var lease = await Open(cancel);
        // Reads games and not best_scores, so one player can have several lines for a board. Equal
        // scores are listed with the earlier played first, and the id settles what is still tied.
        await using var command = Command(lease.Connection, null, """
            SELECT id, board, score, seed, duration_ms, best_combo, rows_cleared, played_at FROM games
            WHERE player_id = @p AND board = @b ORDER BY score DESC, played_at ASC, id ASC LIMIT @n
            """, ("@p", playerId), ("@b", board), ("@n", (long)limit));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var list = new List<GameRecord>();
        while (await reader.ReadAsync(cancel))
        {
            list.Add(new GameRecord(Convert.ToInt64(reader.GetValue(0)), playerId, new FinishedGame(
                reader.GetString(1),
                Convert.ToInt32(reader.GetValue(2)),
                Convert.ToInt64(reader.GetValue(3)),
                Convert.ToInt64(reader.GetValue(4)),
                Convert.ToInt32(reader.GetValue(5)),
                Convert.ToInt32(reader.GetValue(6)),
                DateTimeOffset.FromUnixTimeMilliseconds(Convert.ToInt64(reader.GetValue(7))))));
        }
        return list;
    }

    public async Task<PlayerStats> Stats(long playerId, CancellationToken cancel = default)
    {
        await using var lease = await Open(cancel);
        // A board the player has not played gives no row, and a player without games gets an empty
        // list. Each group holds at least one game, so the aggregates have rows to work on.
        await using var command = Command(lease.Connection, null, """
            SELECT board, COUNT(*), MAX(score), MAX(best_combo), SUM(rows_cleared), AVG(score) FROM games
            WHERE player_id = @p GROUP BY board ORDER BY board
            """, ("@p", playerId));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var list = new List<BoardStats>();
        while (await reader.ReadAsync(cancel))
        {
            list.Add(new BoardStats(
                reader.GetString(0),
                Convert.ToInt32(reader.GetValue(1)),
                Convert.ToInt32(reader.GetValue(2)),
                Convert.ToInt32(reader.GetValue(3)),
                Convert.ToInt64(reader.GetValue(4)),
                Convert.ToDouble(reader.GetValue(5))));
        }
        return new PlayerStats(list);
    }
}

using System.Data.Common;

namespace Risefall.Social;

public sealed partial class GameStore
{
    /// <summary>Records the game and raises the player's best on its board when it beats it. With a limit, a
    /// player who already submitted that many games in the last minute is refused.</summary>
    public async Task<SubmitResult> InsertGame(long playerId, FinishedGame game, long nowMs, int? perMinute, CancellationToken cancel = default)
    {
        await using var lease = await Open(cancel);
        var c = lease.Connection;
        await using var tx = await c.BeginTransactionAsync(cancel);
        if (perMinute is { } limit)
        {
            var recent = Convert.ToInt64(await Scalar(c, tx,
                "SELECT COUNT(*) FROM games WHERE player_id = @p AND submitted_at > @since", cancel,
                ("@p", playerId), ("@since", nowMs - 60_000)));
            if (recent >= limit)
            {
                throw new BackendException(BackendError.RateLimited, $"at most {limit} games a minute");
            }
        }
        var playedAt = game.PlayedAt.ToUnixTimeMilliseconds();
        var gameId = Convert.ToInt64(await Scalar(c, tx, """
            INSERT INTO games (player_id, board, score, seed, duration_ms, best_combo, rows_cleared, played_at, submitted_at)
            VALUES (@p, @b, @s, @seed, @d, @combo, @rows, @played, @now) RETURNING id
            """, cancel,
            ("@p", playerId), ("@b", game.Board), ("@s", (long)game.Score), ("@seed", game.Seed), ("@d", game.DurationMs),
            ("@combo", (long)game.BestCombo), ("@rows", (long)game.RowsCleared), ("@played", playedAt), ("@now", nowMs)));
        if (game.Record is { } record)
        {
            await InsertRecord(c, tx, gameId, record, cancel);
        }
        await Execute(c, tx, """
            INSERT INTO best_scores (player_id, board, score, game_id, achieved_at) VALUES (@p, @b, @s, @g, @t)
            ON CONFLICT (player_id, board) DO UPDATE
            SET score = excluded.score, game_id = excluded.game_id, achieved_at = excluded.achieved_at
            WHERE excluded.score > best_scores.score
            """, cancel, ("@p", playerId), ("@b", game.Board), ("@s", (long)game.Score), ("@g", gameId), ("@t", nowMs));
        int bestScore;
        long bestGame;
        await using (var best = Command(c, tx, "SELECT score, game_id FROM best_scores WHERE player_id = @p AND board = @b",
            ("@p", playerId), ("@b", game.Board)))
        await using (var reader = await best.ExecuteReaderAsync(cancel))
        {
            await reader.ReadAsync(cancel);
            bestScore = Convert.ToInt32(reader.GetValue(0));
            bestGame = Convert.ToInt64(reader.GetValue(1));
        }
        await tx.CommitAsync(cancel);
        return new SubmitResult(gameId, bestGame == gameId, bestScore);
    }

    /// <summary>The board's top, the player's line and its neighbours; friends only when asked, the player included.</summary>
    public async Task<LeaderboardPage> Leaderboard(string board, long playerId, int top, int around, bool friendsOnly, CancellationToken cancel = default)
    {
        await using var lease = await Open(cancel);
        var c = lease.Connection;
        string Among(string alias) => friendsOnly
            ? $" AND ({alias}.player_id = @me OR {alias}.player_id IN (SELECT friend_id FROM friends WHERE player_id = @me))"
            : "";
        var select = $"""
            SELECT b.player_id, p.display_name, p.picture, b.score, b.achieved_at,
                (SELECT COUNT(*) FROM best_scores o WHERE o.board = b.board AND o.score > b.score{Among("o")}) + 1
            FROM best_scores b JOIN players p ON p.id = b.player_id
            WHERE b.board = @board{Among("b")}
            """;
        (string, object?)[] args = [("@board", board), ("@me", playerId), ("@n", (long)top)];
        var topList = await Entries(c, select + " ORDER BY b.score DESC, b.achieved_at ASC, b.player_id ASC LIMIT @n", cancel, args);
        var mine = (await Entries(c, select + " AND b.player_id = @me", cancel, args)).FirstOrDefault();
        var aroundMe = new List<LeaderboardEntry>();
        if (mine is not null)
        {
            (string, object?)[] near = [("@board", board), ("@me", playerId), ("@n", (long)around), ("@s", (long)mine.Score),
                ("@a", mine.AchievedAt.ToUnixTimeMilliseconds())];
            const string before = " AND (b.score > @s OR (b.score = @s AND (b.achieved_at < @a OR (b.achieved_at = @a AND b.player_id < @me))))";
            const string after = " AND (b.score < @s OR (b.score = @s AND (b.achieved_at > @a OR (b.achieved_at = @a AND b.player_id > @me))))";
            var above = await Entries(c, select + before + " ORDER BY b.score ASC, b.achieved_at DESC, b.player_id DESC LIMIT @n", cancel, near);
            above.Reverse();
            aroundMe.AddRange(above);
            aroundMe.Add(mine);
            aroundMe.AddRange(await Entries(c, select + after + " ORDER BY b.score DESC, b.achieved_at ASC, b.player_id ASC LIMIT @n", cancel, near));
        }
        var count = Convert.ToInt32(await Scalar(c, null, $"SELECT COUNT(*) FROM best_scores b WHERE b.board = @board{Among("b")}", cancel,
            ("@board", board), ("@me", playerId)));
        return new LeaderboardPage(board, topList, mine, aroundMe, count);
    }

    private static async Task<List<LeaderboardEntry>> Entries(DbConnection c, string sql, CancellationToken cancel, (string, object?)[] args)
    {
        await using var command = Command(c, null, sql, args);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var list = new List<LeaderboardEntry>();
        while (await reader.ReadAsync(cancel))
        {
            list.Add(new LeaderboardEntry(
                Convert.ToInt32(reader.GetValue(5)),
                Convert.ToInt64(reader.GetValue(0)),
                reader.GetString(1),
                Convert.ToInt32(reader.GetValue(2)),
                Convert.ToInt32(reader.GetValue(3)),
                DateTimeOffset.FromUnixTimeMilliseconds(Convert.ToInt64(reader.GetValue(4)))));
        }
        return list;
    }

    public async Task<IReadOnlyList<GameRecord>> BestGames(long playerId, string board, int limit, CancellationToken cancel = default)
    {
        await using var lease = await Open(cancel);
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

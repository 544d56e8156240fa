using System.Data.Common;
using System.Text;

namespace Risefall.Social;

/// <summary>
/// The rank index: how many best scores of a board fall in each node of a 16-way tree over the score's bits
/// (depth d counts the scores whose value shifted right by 4d is the bucket). The number of scores above a
/// score sums at most 15 buckets a depth, eight depths in all, however many players there are; a new best
/// changes one bucket a depth at most twice. It is kept in the same transaction as the best scores, so every
/// instance on the database sees the same ranks. Each bucket is split in <see cref="RankShards"/> rows by the
/// player's id: the upper buckets take every first best on a board, and one row each would make those games
/// wait for each other's commit.
/// </summary>
public sealed partial class GameStore
{
    private const int RankBits = 4;
    private const int RankDepths = 8;
    private const long RankFanout = 1 << RankBits;
    private const int RankShards = 8;

    // The index filled from the best scores a store kept before it had one.
    private static IEnumerable<string> SchemaV5()
    {
        yield return """
            CREATE TABLE rank_counts (
                board TEXT NOT NULL,
                depth INTEGER NOT NULL,
                bucket BIGINT NOT NULL,
                shard INTEGER NOT NULL,
                players BIGINT NOT NULL,
                PRIMARY KEY (board, depth, bucket, shard))
            """;
        foreach (var sql in FillRanks())
        {
            yield return sql;
        }
        // The board's order, walked either way for the top and a player's neighbours.
        yield return "DROP INDEX best_by_board";
        yield return "CREATE INDEX best_in_order ON best_scores (board, score DESC, achieved_at, player_id)";
    }

    private static IEnumerable<string> FillRanks()
    {
        for (var depth = 0; depth < RankDepths; depth++)
        {
            var divisor = 1L << (RankBits * depth);
            yield return $"""
                INSERT INTO rank_counts (board, depth, bucket, shard, players)
                SELECT board, {depth}, score / {divisor}, player_id % {RankShards}, COUNT(*) FROM best_scores
                GROUP BY board, score / {divisor}, player_id % {RankShards}
                """;
        }
    }

    /// <summary>Counts the rank index anew from the best scores (after best scores were loaded in bulk).</summary>
    public async Task RebuildRanks(CancellationToken cancel = default)
    {
        await using var lease = await Open(cancel);
        var c = lease.Connection;
        await using var tx = await c.BeginTransactionAsync(cancel);
        foreach (var sql in FillRanks().Prepend("DELETE FROM rank_counts"))
        {
            await using var command = Command(c, tx, sql);
            command.CommandTimeout = 0;
            await command.ExecuteNonQueryAsync(cancel);
        }
        await tx.CommitAsync(cancel);
    }

    /// <summary>Moves a player's best on the board from <paramref name="before"/> (none when null) to <paramref name="after"/>.</summary>
    private static async Task CountBest(DbConnection c, DbTransaction tx, long playerId, string board, long? before, long after, CancellationToken cancel)
    {
        // In one order for every writer, so two transactions never wait on each other's buckets.
        var changes = new SortedDictionary<(int Depth, long Bucket), long>();
        for (var depth = 0; depth < RankDepths; depth++)
        {
            var shift = RankBits * depth;
            changes[(depth, after >> shift)] = changes.GetValueOrDefault((depth, after >> shift)) + 1;
            if (before is { } old)
            {
                changes[(depth, old >> shift)] = changes.GetValueOrDefault((depth, old >> shift)) - 1;
            }
        }
        var sql = new StringBuilder("INSERT INTO rank_counts (board, depth, bucket, shard, players) VALUES ");
        var args = new List<(string, object?)> { ("@b", board), ("@shard", playerId % RankShards) };
        foreach (var ((depth, bucket), delta) in changes.Where(kv => kv.Value != 0))
        {
            var i = args.Count;
            sql.Append(i == 2 ? "" : ", ").Append($"(@b, @d{i}, @k{i}, @shard, @n{i})");
            args.Add(($"@d{i}", (long)depth));
            args.Add(($"@k{i}", bucket));
            args.Add(($"@n{i}", delta));
        }
        if (args.Count == 2)
        {
            return;
        }
        sql.Append(" ON CONFLICT (board, depth, bucket, shard) DO UPDATE SET players = rank_counts.players + excluded.players");
        await Execute(c, tx, sql.ToString(), cancel, [.. args]);
    }

    /// <summary>A statement that counts the best scores on the board (<c>@board</c>) above <paramref name="score"/>.</summary>
    private static (string Sql, (string, object?)[] Args) CountAboveSql(long score)
    {
        // At each depth, the later siblings of the score's own bucket under the same parent.
        var parts = new List<string>();
        var args = new List<(string, object?)>();
        for (var depth = 0; depth < RankDepths; depth++)
        {
            var bucket = score >> (RankBits * depth);
            var last = (bucket / RankFanout + 1) * RankFanout - 1;
            if (bucket == last)
            {
                continue;
            }
            parts.Add($"SELECT players FROM rank_counts WHERE board = @board AND depth = {depth} AND bucket > @lo{depth} AND bucket <= @hi{depth}");
            args.Add(($"@lo{depth}", bucket));
            args.Add(($"@hi{depth}", last));
        }
        return parts.Count == 0
            ? ("SELECT 0", [])
            : ($"SELECT COALESCE(SUM(players), 0) FROM ({string.Join(" UNION ALL ", parts)}) siblings", [.. args]);
    }

    /// <summary>How many players have a best on the board (<c>@board</c>).</summary>
    private static string CountBoardSql => $"SELECT COALESCE(SUM(players), 0) FROM rank_counts WHERE board = @board AND depth = {RankDepths - 1}";
}

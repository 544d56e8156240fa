using System.Data.Common;

namespace Risefall.Social;

// The replay records of finished games, kept beside them for watching and checking.
public sealed partial class GameStore
{
    private static IEnumerable<string> SchemaV6()
    {
        // Base64 text: one column type for both databases; a long game's record is a few KB. Made only when
        // missing, so a store set back to an older version takes its steps again.
        yield return """
            CREATE TABLE IF NOT EXISTS game_records (
                game_id BIGINT PRIMARY KEY REFERENCES games (id),
                record TEXT NOT NULL)
            """;
    }

    private async Task InsertRecord(DbConnection c, DbTransaction tx, long gameId, byte[] record, CancellationToken cancel) =>
        await Execute(c, tx, "INSERT INTO game_records (game_id, record) VALUES (@g, @r)", cancel,
            ("@g", gameId), ("@r", Convert.ToBase64String(record)));

    /// <summary>The replay record of a game, or null when it has none.</summary>
    public async Task<byte[]?> Record(long gameId, CancellationToken cancel = default)
    {
        await using var lease = await Open(cancel);
        var text = await Scalar(lease.Connection, null, "SELECT record FROM game_records WHERE game_id = @g", cancel, ("@g", gameId));
        return text is string s ? Convert.FromBase64String(s) : null;
    }
}

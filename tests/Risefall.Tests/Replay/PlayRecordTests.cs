/*
 * Covers the game record from its encoding to where it is kept. The first tests take a PlayRecord
 * through Encode and Decode, or through its text form, and compare the figures; one reads fixed
 * bytes of the older format. The refusal cases spoil a fresh encoding in one way each and look for
 * the reason in the PlayRecordException. The last test plays a real game and follows its record
 * bytes from LastGame to the shared file and the database row, which must agree byte for byte.
 */
using Risefall.Game.Play;
using Risefall.Game.Social;
using Risefall.Social;
using Risefall.Tests.Game.Screens;

namespace Risefall.Tests.Replay;

/// <summary>The game record: every action kind survives its encoding; a damaged record or one of rules this
/// build does not know is refused as a whole, saying why; every finished game is kept with its record.</summary>
public sealed class PlayRecordTests
{
    /// <summary>
    /// Values are picked to strain the encoding: a negative seed, the largest int as score and a
    /// stock of 200, which is too big for a signed byte. Turns is 4 although only one slide is
    /// listed, so the round trip shows that the figure is stored and not recounted from the
    /// actions.
    /// </summary>
    private static PlayRecord Sample() => new()
    {
        Board8x8 = false,
        Tutorial = true,
        Seed = -123456,
        StartStock = [3, 0, 200],
        Actions =
        {
            new PlayAction(PlayActionKind.Slide, 9, 11, 0),
            new PlayAction(PlayActionKind.Hammer, 3, 0),
            new PlayAction(PlayActionKind.Sword, 4, 7),
            new PlayAction(PlayActionKind.Move, 0, 2, 5, 11),
            new PlayAction(PlayActionKind.AdRefill, 2),
            new PlayAction(PlayActionKind.SecondChanceTaken),
            new PlayAction(PlayActionKind.SecondChanceDeclined),
            new PlayAction(PlayActionKind.SecondChanceLapsed),
        },
        Score = 2_147_483_647,
        Rows = 40,
        BestCombo = 5,
        Turns = 4,
    };

    [Fact]
    public void EveryActionAndFigureSurvivesTheEncodingInAFewBytes()
    {
        var record = Sample();
        var bytes = record.Encode();
        var back = PlayRecord.Decode(bytes);
        Assert.Equal(record.Actions, back.Actions);
        Assert.Equal(record.GameId, back.GameId);
        Assert.Equal(16, back.GameId.Length);
        Assert.Equal((record.Board8x8, record.Tutorial, record.Seed, record.Score, record.Rows, record.BestCombo, record.Turns),
            (back.Board8x8, back.Tutorial, back.Seed, back.Score, back.Rows, back.BestCombo, back.Turns));
        // Sample has the tutorial on, so the other state of the flag is checked with a default
        // record.
        Assert.False(PlayRecord.Decode(new PlayRecord().Encode()).Tutorial);
        Assert.Equal(record.StartStock, back.StartStock);
        // Encoding again must give identical bytes, which also needs the game id to survive the
        // text form instead of being made anew.
        Assert.Equal(bytes, PlayRecord.FromText(record.ToText()).Encode());
        // About 2.5 bytes a slide: a 1,000-turn game stays within a few KB.
        var long1000 = new PlayRecord { Seed = 1 };
        for (var i = 0; i < 1000; i++)
        {
            long1000.Add(new PlayAction(PlayActionKind.Slide, i % 7, i % 10, (i + 1) % 7));
        }
        // For 1,000 slides these bounds mean 3.0 to 3.2 bytes each, with the record's fixed part
        // included.
        Assert.InRange(long1000.Encode().Length, 3000, 3200);
        // Neither record was given an id, so each must have received its own on creation.
        Assert.NotEqual(long1000.GameId, new PlayRecord().GameId);
    }

    /// <summary>A record written before records said whether the game began with the tutorial (format 1).</summary>
    [Fact]
    public void ARecordOfTheFirstFormatStillReadsAsAGameWithoutTheTutorial()
    {
        // Kept as literal bytes because Encode writes the tutorial flag, which this format lacks,
        // and so cannot produce such a record.
        var old = Convert.FromHexString("524652430101082a0000000102030405060708090a0b0c0d0e0f10010002020123060801ac02030201866ee1db");
        var r = PlayRecord.Decode(old);
        Assert.Equal((true, false, 42, 300, 3, 2, 1), (r.Board8x8, r.Tutorial, r.Seed, r.Score, r.Rows, r.BestCombo, r.Turns));
        // The id is the bytes 1 to 16 in order, so reading it from a shifted position would show
        // at once.
        Assert.Equal(Enumerable.Range(1, 16).Select(i => (byte)i), r.GameId);
        Assert.Equal([1, 0, 2], r.StartStock);
        Assert.Equal([new PlayAction(PlayActionKind.Slide, 3, 2, 6), new PlayAction(PlayActionKind.AdRefill, 1)], r.Actions);
    }

    [Theory]
    [InlineData("flip", "damaged")]
    [InlineData("truncate", "damaged")]
    [InlineData("empty", "not a Risefall game record")]
    [InlineData("format", "format 9 is unknown")]
    [InlineData("flags", "flags 2 are unknown")]
    [InlineData("rules", "rules version 2, which this version does not know")]
    [InlineData("text", "not base64")]
    public void ADamagedOrUnknownRecordIsRefusedSayingWhy(string damage, string message)
    {
        // Encoded anew for each case, so the changes made in place below do not carry over to
        // another one.
        var bytes = Sample().Encode();
        var e = Assert.Throws<PlayRecordException>(() =>
        {
            switch (damage)
            {
                case "flip":
                    // Flips a single bit, leaving the length and the stored check sum as they
                    // were.
                    bytes[30] ^= 0x10;
                    PlayRecord.Decode(bytes);
                    break;
                case "truncate":
                    // Cuts off the four bytes of the check sum and one byte before them.
                    PlayRecord.Decode(bytes.AsSpan(0, bytes.Length - 5));
                    break;
                case "empty":
                    PlayRecord.Decode([]);
                    break;
                case "format":
                    // The check sum is not renewed here, yet the message must name the format:
                    // Decode has to look at the format before it judges the sum.
                    bytes[4] = 9;
                    PlayRecord.Decode(bytes);
                    break;
                case "flags":
                    bytes[7] = 2;
                    // Resealed so that the sum is right and the refusal can only come from the
                    // unknown flag.
                    PlayRecord.Decode(Resealed(bytes));
                    break;
                case "rules":
                    // Encode writes a rules version it is handed without objecting; the refusal
                    // happens on reading.
                    PlayRecord.Decode(new PlayRecord { Rules = 2 }.Encode());
                    break;
                default:
                    // The exclamation mark is outside the base64 alphabet, so this fails before
                    // there are any bytes to decode.
                    PlayRecord.FromText("not a record!");
                    break;
            }
        });
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public async Task EveryFinishedGameIsKeptInTheLocalDatabaseWithItsRecordAndWrittenAsAFileBesideTheCard()
    {
        using var s = GameSession.Open(backend: true);
        s.StartFromMenu(small: true);
        // Read before playing, to be compared with the seed in the finished game's record.
        var seed = s.Play.gameSeed;
        s.PlayUntilGameOver();
        // The offer does not come up in every game; when it does, it is declined so that the game
        // over popup can follow.
        if (s.OfferShown)
        {
            s.Click("SecondChanceNoButton");
        }
        Assert.True(s.Host.StepUntil(() => s.Shown("GameOverPopup"), 5));
        var social = SocialController.instance!;
        var game = social.LastGame!;
        var record = PlayRecord.Decode(game.Record!);
        Assert.Equal((seed, true, game.Score, game.RowsCleared, game.BestCombo), (record.Seed, record.Board8x8, record.Score, record.Rows, record.BestCombo));
        Assert.True(record.Turns > 3);
        // In a played game, unlike in the sample above, the turn count must match the slides
        // recorded.
        Assert.Equal(record.Turns, record.Actions.Count(a => a.Kind == PlayActionKind.Slide));

        social.Share();
        // The file is written by the worker: wait on it with a bound in real time.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // Frames keep running during the wait, and the short sleep gives the worker time without
        // spinning. The loop also ends after 20 seconds, so the result is asserted afterwards.
        while (social.LastRecordFile is null && wall.Elapsed < TimeSpan.FromSeconds(20))
        {
            s.Host.Step();
            Thread.Sleep(1);
        }
        Assert.True(social.LastRecordFile is not null, "no record file");
        Assert.Equal(".risefall", Path.GetExtension(social.LastRecordFile));
        Assert.Equal(game.Record, File.ReadAllBytes(social.LastRecordFile!));

        Assert.Equal(game.Record, await StoredRecord(s.Folder));
    }

    /// <summary>The bytes with their check sum made right again, as a record of another build would be.</summary>
    private static byte[] Resealed(byte[] bytes)
    {
        // The last four bytes hold a little-endian CRC-32 of everything before them. The array is
        // changed in place and the same one is returned.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), System.IO.Hashing.Crc32.HashToUInt32(bytes.AsSpan(0, bytes.Length - 4)));
        return bytes;
    }

    private static async Task<byte[]?> StoredRecord(string folder)
    {
        // Opens a connection of its own to the database in the session's folder, so the check
        // reads what was stored and not what the game holds in memory.
        await using var c = new Microsoft.Data.Sqlite.SqliteConnection(SqliteStore.ConnectionString(Path.Combine(folder, "risefall.db")));
        await c.OpenAsync();
        await using var command = c.CreateCommand();
        command.CommandText = "SELECT record FROM game_records ORDER BY game_id DESC LIMIT 1";
        // The column holds base64 text. With no row or a NULL value the result is not a string, so
        // null comes back and the caller's comparison fails.
        return await command.ExecuteScalarAsync() is string text ? Convert.FromBase64String(text) : null;
    }
}

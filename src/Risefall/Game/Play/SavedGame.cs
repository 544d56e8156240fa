using System.Text.Json;
using Risefall.Game.Boosters;

namespace Risefall.Game.Play;

/// <summary>One block of a saved game: where it stands and what it is.</summary>
public sealed record SavedBlock(int X, float Y, int Width, int Colour, bool Chained, bool Special, bool Movable);

/// <summary>
/// A game in progress at rest, as <c>savedgame.json</c> keeps it between launches. The format (version 2):
/// <code>
/// {"version": 2, "board": "8x8" | "10x10", "score": int, "combo": int, "comboMoves": int, "adBreakScore": int,
///  "secondChance": bool, "boosters": [int, int, int], "refills": [0-2, 0-2, 0-2],
///  "record": base64 (optional: the game's record so far), "rulesState": decimal text (with the record: where
///  the game's random stream stands),
///  "rows": [[{"x": int, "y": number, "width": 1-5, "colour": int, "chained": bool, "special": bool,
///             "movable": bool}, ...], ...]}
/// </code>
/// <c>rows</c> are the entered rows oldest first, as the play loop keeps them: the first row of the game
/// (at -2.5, never lifted; a game that began with the tutorial has none), the rows on the board (whole rows
/// 0 and up), the waiting row (at -1.5). <c>refills</c> are the booster ad refills left in the game; version 1
/// had none and reads as a game with all of them left. A file of another version, or one that does not
/// describe a board at rest, is refused as a whole.
/// </summary>
public sealed class SavedGame
{
    public const int Version = 2;

    /// <summary>The oldest version still read.</summary>
    public const int OldestVersion = 1;
    public const string FileName = "savedgame.json";

    /// <summary>What a save is overwritten with when its game has ended and the file cannot be removed (a
    /// read-only folder): the next launch then does not offer that game again.</summary>
    public static ReadOnlySpan<byte> EndedMarker => "{\"ended\": true}\n"u8;

    /// <summary>Beside a save that could neither be removed nor overwritten: the SHA-256 of the save whose game
    /// has ended, in hex.</summary>
    public const string EndedSuffix = ".ended";

    /// <summary>Whether the bytes are <see cref="EndedMarker"/> (or any JSON object saying "ended": true).</summary>
    public static bool IsEndedMarker(byte[] json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("ended", out var ended) && ended.ValueKind == JsonValueKind.True;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Far above any real save (a full 10x12 board is about 20 KB).</summary>
    public const int MaxBytes = 256 * 1024;

    private const int MaxRows = 64;
    private const int MaxStock = 1_000_000;
    private const int MaxRefills = BoosterController.maxAdsGetBoosterOneGame;

    public bool Board8x8 { get; init; }
    public int Score { get; init; }
    public int Combo { get; init; }
    public int ComboMoves { get; init; }
    public int AdBreakScore { get; init; }
    public bool SecondChanceUsed { get; init; }
    public int[] BoosterStock { get; init; } = [0, 0, 0];
    public int[] RefillsLeft { get; init; } = [MaxRefills, MaxRefills, MaxRefills];
    public List<List<SavedBlock>> Rows { get; init; } = new();

    /// <summary>The game's record so far (<see cref="PlayRecord.ToText"/>, its figures those of now), and where
    /// its random stream stands; a game kept without them goes on unrecorded.</summary>
    public string? Record { get; init; }
    public ulong RulesState { get; init; }

    public int Width => Board8x8 ? 8 : 10;
    public int Height => Board8x8 ? 10 : 12;

    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteString("board", Board8x8 ? "8x8" : "10x10");
            w.WriteNumber("score", Score);
            w.WriteNumber("combo", Combo);
            w.WriteNumber("comboMoves", ComboMoves);
            w.WriteNumber("adBreakScore", AdBreakScore);
            w.WriteBoolean("secondChance", SecondChanceUsed);
            w.WriteStartArray("boosters");
            foreach (var n in BoosterStock)
            {
                w.WriteNumberValue(n);
            }
            w.WriteEndArray();
            w.WriteStartArray("refills");
            foreach (var n in RefillsLeft)
            {
                w.WriteNumberValue(n);
            }
            w.WriteEndArray();
            if (Record is not null)
            {
                w.WriteString("record", Record);
                w.WriteString("rulesState", RulesState.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            w.WriteStartArray("rows");
            foreach (var row in Rows)
            {
                w.WriteStartArray();
                foreach (var b in row)
                {
                    w.WriteStartObject();
                    w.WriteNumber("x", b.X);
                    w.WriteNumber("y", b.Y);
                    w.WriteNumber("width", b.Width);
                    w.WriteNumber("colour", b.Colour);
                    w.WriteBoolean("chained", b.Chained);
                    w.WriteBoolean("special", b.Special);
                    w.WriteBoolean("movable", b.Movable);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads and checks a save; throws <see cref="FormatException"/> saying what is wrong.</summary>
    /// <param name="colourCount">Colour ids 0 to colourCount - 1 are plain; colourCount is the special block.</param>
    public static SavedGame Parse(byte[] json, int colourCount)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var version = root.GetProperty("version").GetInt32();
            if (version is < OldestVersion or > Version)
            {
                throw new FormatException($"version {version}, not {OldestVersion} to {Version}");
            }
            var board = root.GetProperty("board").GetString();
            if (board is not ("8x8" or "10x10"))
            {
                throw new FormatException($"no board \"{board}\"");
            }
            var rows = new List<List<SavedBlock>>();
            foreach (var row in root.GetProperty("rows").EnumerateArray())
            {
                var blocks = new List<SavedBlock>();
                foreach (var b in row.EnumerateArray())
                {
                    blocks.Add(new SavedBlock(b.GetProperty("x").GetInt32(), b.GetProperty("y").GetSingle(), b.GetProperty("width").GetInt32(),
                        b.GetProperty("colour").GetInt32(), b.GetProperty("chained").GetBoolean(), b.GetProperty("special").GetBoolean(),
                        b.GetProperty("movable").GetBoolean()));
                }
                rows.Add(blocks);
            }
            var stock = root.GetProperty("boosters").EnumerateArray().Select(e => e.GetInt32()).ToArray();
            int[] refills = version >= 2
                ? root.GetProperty("refills").EnumerateArray().Select(e => e.GetInt32()).ToArray()
                : [MaxRefills, MaxRefills, MaxRefills];
            var save = new SavedGame
            {
                Board8x8 = board == "8x8",
                Score = root.GetProperty("score").GetInt32(),
                Combo = root.GetProperty("combo").GetInt32(),
                ComboMoves = root.GetProperty("comboMoves").GetInt32(),
                AdBreakScore = root.GetProperty("adBreakScore").GetInt32(),
                SecondChanceUsed = root.GetProperty("secondChance").GetBoolean(),
                BoosterStock = stock,
                RefillsLeft = refills,
                Rows = rows,
                Record = root.TryGetProperty("record", out var record) ? record.GetString() : null,
                RulesState = root.TryGetProperty("rulesState", out var state)
                    ? ulong.Parse(state.GetString() ?? "", System.Globalization.CultureInfo.InvariantCulture) : 0,
            };
            save.Check(colourCount);
            return save;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException or OverflowException)
        {
            throw new FormatException(e.Message, e);
        }
    }

    /// <summary>Whether the save describes a board at rest that the game can go on from.</summary>
    private void Check(int colourCount)
    {
        static void Require(bool ok, string what)
        {
            if (!ok)
            {
                throw new FormatException(what);
            }
        }
        Require(Score >= 0 && Combo >= 0 && ComboMoves >= 0 && AdBreakScore >= 0, "a negative count");
        Require(BoosterStock.Length == 3 && BoosterStock.All(n => n is >= 0 and <= MaxStock), "not three booster counts");
        Require(RefillsLeft.Length == 3 && RefillsLeft.All(n => n is >= 0 and <= MaxRefills), "not three refill counts");
        Require(Rows.Count is > 0 and <= MaxRows, "no rows, or too many");
        var cells = new HashSet<(int, float)>();
        var onBoard = 0;
        foreach (var b in Rows.SelectMany(r => r))
        {
            Require(b.Width is >= 1 and <= 5 && b.X >= 0 && b.X + b.Width <= Width, $"a block off the board at x {b.X}");
            var board = b.Y >= 0;
            Require(board ? b.Y == MathF.Floor(b.Y) && b.Y < Height - 1 : b.Y is -1.5f or -2.5f, $"a block between rows at y {b.Y}");
            // The special picture is only ever on a special block; a wide special block keeps a plain colour.
            Require(b.Colour >= 0 && b.Colour <= colourCount && (b.Colour < colourCount || b.Special), $"colour {b.Colour}");
            for (var i = 0; i < b.Width; i++)
            {
                Require(cells.Add((b.X + i, b.Y)), $"two blocks on cell ({b.X + i}, {b.Y})");
            }
            onBoard += board ? 1 : 0;
        }
        Require(onBoard > 0, "an empty board");
    }
}

using System.Buffers.Binary;
using System.IO.Hashing;
using System.Security.Cryptography;

namespace Risefall.Game.Play;

/// <summary>What a player did, in the order the game took it.</summary>
public enum PlayActionKind : byte
{
    /// <summary>A block slid along its row: (X, Y) its leftmost cell at rest, ToX the column it went to.</summary>
    Slide = 1,

    /// <summary>The hammer on the block whose leftmost cell is (X, Y).</summary>
    Hammer = 2,

    /// <summary>The sword on row Y (tapped on the block at (X, Y)).</summary>
    Sword = 3,

    /// <summary>The move booster: the block at (X, Y) to (ToX, ToY).</summary>
    Move = 4,

    SecondChanceTaken = 5,
    SecondChanceDeclined = 6,
    SecondChanceLapsed = 7,

    /// <summary>A rewarded ad granted one of booster X (0 hammer, 1 sword, 2 move).</summary>
    AdRefill = 8,
}

/// <summary>One action of a record; cells count from the bottom left.</summary>
public readonly record struct PlayAction(PlayActionKind Kind, int X = 0, int Y = 0, int ToX = 0, int ToY = 0)
{
    public bool IsTurn => Kind is PlayActionKind.Slide or PlayActionKind.Hammer or PlayActionKind.Sword or PlayActionKind.Move;

    public override string ToString() => Kind switch
    {
        PlayActionKind.Slide => $"slide of the block at ({X}, {Y}) to column {ToX}",
        PlayActionKind.Hammer => $"hammer on the block at ({X}, {Y})",
        PlayActionKind.Sword => $"sword on row {Y}",
        PlayActionKind.Move => $"move booster from ({X}, {Y}) to ({ToX}, {ToY})",
        PlayActionKind.AdRefill => $"ad refill of booster {X + 1}",
        _ => Kind.ToString(),
    };
}

/// <summary>A record that cannot be played: damaged, of an unknown version, or not a game of these rules.</summary>
public sealed class PlayRecordException(string message) : Exception(message);

/// <summary>
/// A whole game as its seed and its actions: with the rules of <see cref="Rules"/> they give its every board,
/// so the game can be watched again and checked anywhere. The final figures are the game's claim, checked by
/// playing it again. Encoded as a few bytes an action (<see cref="Encode"/>), a CRC-32 at the end.
/// </summary>
public sealed class PlayRecord
{
    /// <summary>The rules this build plays. A change that plays a record differently moves it on.</summary>
    public const int RulesVersion = 1;

    /// <summary>The file ending of a record kept as a file.</summary>
    public const string FileExtension = ".risefall";

    // Format 2 added the flags byte after the board (bit 0: the game began with the tutorial); format 1 still reads.
    private const byte FormatVersion = 2;
    private const byte FlagTutorial = 1;
    private static ReadOnlySpan<byte> Magic => "RFRC"u8;

    /// <summary>Past any real game (a long one is a few KB).</summary>
    public const int MaxBytes = 1 << 20;

    public int Rules { get; init; } = RulesVersion;
    public bool Board8x8 { get; init; }

    /// <summary>The game began with the tutorial's guided moves and fixed rows: it is played again from there.</summary>
    public bool Tutorial { get; init; }
    public int Seed { get; init; }

    /// <summary>128 random bits naming this game: a game sent twice is stored once.</summary>
    public byte[] GameId { get; init; } = NewGameId();

    /// <summary>The booster stock the game began with (hammer, sword, move).</summary>
    public int[] StartStock { get; init; } = [0, 0, 0];

    public List<PlayAction> Actions { get; init; } = new();

    public int Score { get; set; }
    public int Rows { get; set; }
    public int BestCombo { get; set; }
    public int Turns { get; set; }

    public int Width => Board8x8 ? 8 : 10;
    public int Height => Board8x8 ? 10 : 12;

    public string GameIdText => Convert.ToHexStringLower(GameId);

    public static byte[] NewGameId() => RandomNumberGenerator.GetBytes(16);

    public void Add(PlayAction action)
    {
        Actions.Add(action);
        if (action.IsTurn)
        {
            Turns++;
        }
    }

    public byte[] Encode()
    {
        var w = new List<byte>(64 + Actions.Count * 4);
        w.AddRange(Magic);
        w.Add(FormatVersion);
        WriteVar(w, (uint)Rules);
        w.Add(Board8x8 ? (byte)8 : (byte)10);
        w.Add(Tutorial ? FlagTutorial : (byte)0);
        Span<byte> seed = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(seed, Seed);
        w.AddRange(seed);
        w.AddRange(GameId);
        foreach (var n in StartStock)
        {
            WriteVar(w, (uint)n);
        }
        WriteVar(w, (uint)Actions.Count);
        foreach (var a in Actions)
        {
            w.Add((byte)a.Kind);
            switch (a.Kind)
            {
                case PlayActionKind.Slide:
                    w.Add(Cell(a.X, a.Y));
                    w.Add((byte)a.ToX);
                    break;
                case PlayActionKind.Hammer:
                case PlayActionKind.Sword:
                    w.Add(Cell(a.X, a.Y));
                    break;
                case PlayActionKind.Move:
                    w.Add(Cell(a.X, a.Y));
                    w.Add(Cell(a.ToX, a.ToY));
                    break;
                case PlayActionKind.AdRefill:
                    w.Add((byte)a.X);
                    break;
            }
        }
        WriteVar(w, (uint)Score);
        WriteVar(w, (uint)Rows);
        WriteVar(w, (uint)BestCombo);
        WriteVar(w, (uint)Turns);
        var bytes = w.ToArray();
        var crc = Crc32.HashToUInt32(bytes);
        var all = new byte[bytes.Length + 4];
        bytes.CopyTo(all, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(all.AsSpan(bytes.Length), crc);
        return all;
    }

    /// <summary>Reads a record as a whole, or throws <see cref="PlayRecordException"/> saying what is wrong.</summary>
    public static PlayRecord Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length > MaxBytes)
        {
            throw new PlayRecordException($"the record is {data.Length} bytes, more than a game can make");
        }
        if (data.Length < Magic.Length + 1 || !data[..Magic.Length].SequenceEqual(Magic))
        {
            throw new PlayRecordException("this is not a Risefall game record");
        }
        var format = data[Magic.Length];
        if (format is not (1 or FormatVersion))
        {
            throw new PlayRecordException($"the record's format {format} is unknown to this version (it reads formats 1 to {FormatVersion})");
        }
        if (data.Length < 4 || Crc32.HashToUInt32(data[..^4]) != BinaryPrimitives.ReadUInt32LittleEndian(data[^4..]))
        {
            throw new PlayRecordException("the record is damaged (its check sum does not match)");
        }
        var r = new Reader(data[..^4], Magic.Length + 1);
        var rules = (int)r.Var();
        if (rules != RulesVersion)
        {
            throw new PlayRecordException($"the record was played under rules version {rules}, which this version does not know (it plays version {RulesVersion})");
        }
        var board = r.Byte();
        if (board is not (8 or 10))
        {
            throw new PlayRecordException($"the record's board {board} is not 8x8 or 10x10");
        }
        var flags = format >= 2 ? r.Byte() : (byte)0;
        if ((flags & ~FlagTutorial) != 0)
        {
            throw new PlayRecordException($"the record's flags {flags} are unknown to this version");
        }
        var seed = r.Int32();
        var id = r.Bytes(16);
        int[] stock = [(int)r.Var(), (int)r.Var(), (int)r.Var()];
        var count = r.Var();
        if (count > (uint)data.Length)
        {
            throw new PlayRecordException("the record's action count is larger than the record");
        }
        var record = new PlayRecord { Board8x8 = board == 8, Tutorial = (flags & FlagTutorial) != 0, Seed = seed, GameId = id, StartStock = stock };
        for (var i = 0; i < count; i++)
        {
            var kind = (PlayActionKind)r.Byte();
            record.Actions.Add(kind switch
            {
                PlayActionKind.Slide => FromCell(kind, r.Byte(), r.Byte()),
                PlayActionKind.Hammer or PlayActionKind.Sword => FromCell(kind, r.Byte(), 0),
                PlayActionKind.Move => FromCells(kind, r.Byte(), r.Byte()),
                PlayActionKind.AdRefill => new PlayAction(kind, r.Byte()),
                PlayActionKind.SecondChanceTaken or PlayActionKind.SecondChanceDeclined or PlayActionKind.SecondChanceLapsed => new PlayAction(kind),
                _ => throw new PlayRecordException($"action {i + 1} is of an unknown kind {(byte)kind}"),
            });
        }
        record.Score = (int)r.Var();
        record.Rows = (int)r.Var();
        record.BestCombo = (int)r.Var();
        record.Turns = (int)r.Var();
        if (!r.AtEnd)
        {
            throw new PlayRecordException("the record has bytes after its end");
        }
        return record;
    }

    /// <summary>The record as text (base64), for the wire and the saved game.</summary>
    public string ToText() => Convert.ToBase64String(Encode());

    public static PlayRecord FromText(string text)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            throw new PlayRecordException("the record is damaged (not base64 text)");
        }
        return Decode(bytes);
    }

    /// <summary>A copy to go on adding to (a kept game goes on with its record).</summary>
    public PlayRecord Copy() => Decode(Encode());

    // A cell in one byte: both boards are at most 10 wide and 12 high.
    private static byte Cell(int x, int y) => (byte)((y << 4) | (x & 0xF));

    private static PlayAction FromCell(PlayActionKind kind, byte cell, byte toX) => new(kind, cell & 0xF, cell >> 4, toX);

    private static PlayAction FromCells(PlayActionKind kind, byte from, byte to) => new(kind, from & 0xF, from >> 4, to & 0xF, to >> 4);

    private static void WriteVar(List<byte> w, uint value)
    {
        while (value >= 0x80)
        {
            w.Add((byte)(value | 0x80));
            value >>= 7;
        }
        w.Add((byte)value);
    }

    private ref struct Reader(ReadOnlySpan<byte> data, int at)
    {
        private readonly ReadOnlySpan<byte> data = data;
        private int at = at;

        public readonly bool AtEnd => at == data.Length;

        public byte Byte() => at < data.Length ? data[at++] : throw Truncated();

        public ReadOnlySpan<byte> Span(int n)
        {
            if (at + n > data.Length)
            {
                throw Truncated();
            }
            var s = data.Slice(at, n);
            at += n;
            return s;
        }

        public byte[] Bytes(int n) => Span(n).ToArray();

        public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Span(4));

        public uint Var()
        {
            uint value = 0;
            for (var shift = 0; shift < 35; shift += 7)
            {
                var b = Byte();
                value |= (uint)(b & 0x7F) << shift;
                if (b < 0x80)
                {
                    return value;
                }
            }
            throw new PlayRecordException("the record is damaged (a number runs on)");
        }

        private static PlayRecordException Truncated() => new("the record is damaged (it ends too soon)");
    }
}

using System.Security.Cryptography;
using System.Text;

namespace Risefall.Social;

/// <summary>What a backend accepts: names, device ids, and scores the game's rules could have given.</summary>
public static class GameRules
{
    public const int MaxNameLength = 20;
    public const int MinDeviceIdLength = 16;
    public const int MaxDeviceIdLength = 128;
    public const int FriendCodeLength = 8;
    public const int Pictures = 12;

    /// <summary>A turn takes at least this long: the block falls, rows clear and a new row is pushed in.</summary>
    public const double MinSecondsPerMove = 0.25;

    /// <summary>No game is longer than a day; longer durations are bad input, not dedication.</summary>
    public const long MaxDurationMs = 24L * 3600 * 1000;

    // Letters and digits that cannot be mistaken for one another when read out.
    private const string CodeAlphabet = "ABCDEFGHKLMNPRSTUVWXYZ23456789";

    /// <summary>The name trimmed, or null when it is empty, too long or holds a control or format character.</summary>
    public static string? CleanName(string? name)
    {
        if (name is null)
        {
            return null;
        }
        var trimmed = name.Trim();
        if (trimmed.Length == 0 || trimmed.Length > MaxNameLength)
        {
            return null;
        }
        foreach (var ch in trimmed)
        {
            var category = char.GetUnicodeCategory(ch);
            if (char.IsControl(ch) || category is System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.LineSeparator
                or System.Globalization.UnicodeCategory.ParagraphSeparator
                or System.Globalization.UnicodeCategory.Surrogate
                or System.Globalization.UnicodeCategory.PrivateUse
                or System.Globalization.UnicodeCategory.OtherNotAssigned)
            {
                return null;
            }
        }
        return trimmed;
    }

    public static bool IsDeviceId(string? id) =>
        id is { Length: >= MinDeviceIdLength and <= MaxDeviceIdLength } && id.All(c => c is > ' ' and < '\u007f');

    /// <summary>The code in its stored form (upper case, no spaces), or null when it cannot be one.</summary>
    public static string? CleanFriendCode(string? code)
    {
        if (code is null)
        {
            return null;
        }
        var cleaned = new string(code.Where(c => !char.IsWhiteSpace(c) && c != '-').Select(char.ToUpperInvariant).ToArray());
        return cleaned.Length == FriendCodeLength && cleaned.All(c => CodeAlphabet.Contains(c)) ? cleaned : null;
    }

    public static string NewFriendCode()
    {
        Span<char> code = stackalloc char[FriendCodeLength];
        for (var i = 0; i < code.Length; i++)
        {
            code[i] = CodeAlphabet[RandomNumberGenerator.GetInt32(CodeAlphabet.Length)];
        }
        return new string(code);
    }

    /// <summary>A fresh bearer token: 32 random bytes, URL-safe.</summary>
    public static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))
        .TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Tokens and device ids are kept only as hashes, so a copy of the database logs nobody in.</summary>
    public static string Hash(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    /// <summary>Why the game cannot have happened under the game's rules, or null when it could.</summary>
    /// <remarks>Each full row holds blocks whose widths add up to the board's width, and a special block in it
    /// takes at most a row's worth above and below: at most three widths of points per row, times the combo.
    /// A booster clear counts as a row; a move clears at most every row of the board, may smash one block
    /// (at most 5 wide), and moves take <see cref="MinSecondsPerMove"/>.</remarks>
    public static string? Implausible(FinishedGame game)
    {
        if (!Boards.IsKnown(game.Board))
        {
            return "unknown board";
        }
        if (game.Score < 0 || game.BestCombo < 0 || game.RowsCleared < 0 || game.DurationMs < 0)
        {
            return "negative figures";
        }
        if (game.DurationMs > MaxDurationMs)
        {
            return "longer than a day";
        }
        var (width, height) = Boards.Size(game.Board);
        var moves = game.DurationMs / 1000.0 / MinSecondsPerMove + 1;
        if (game.RowsCleared > moves * height)
        {
            return "more rows cleared than the time allows";
        }
        if (game.BestCombo > game.RowsCleared + 1)
        {
            return "a combo longer than the rows cleared";
        }
        var most = ((double)game.RowsCleared * 3 * width + Math.Floor(moves) * 5) * Math.Max(game.BestCombo, 1);
        if (game.Score > most)
        {
            return "more points than the rows cleared allow";
        }
        return null;
    }
}

using System.Globalization;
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

    /// <summary>The name trimmed, or null when <see cref="NameProblem"/> finds one.</summary>
    public static string? CleanName(string? name) => NameProblem(name) is null ? NameKey.Normalise(name!) : null;

    /// <summary>Why the name cannot be a player's name, in words for the player; null when it can. Any printable
    /// character is a name's, emoji included; control and format characters are not, nor a name with nothing
    /// visible in it.</summary>
    public static string? NameProblem(string? name)
    {
        var trimmed = name is null ? "" : NameKey.Normalise(name);
        if (trimmed.Length == 0)
        {
            return "a name needs at least one visible character";
        }
        // Counted as the player sees characters: an emoji with its joiners and modifiers is one.
        if (new StringInfo(trimmed).LengthInTextElements > MaxNameLength || trimmed.Length > MaxNameUnits)
        {
            return $"a name is at most {MaxNameLength} characters";
        }
        if (System.Text.Unicode.Utf8.FromUtf16(trimmed, new byte[trimmed.Length * 3], out _, out _, replaceInvalidSequences: false)
            != System.Buffers.OperationStatus.Done)
        {
            return "a name must be valid text";
        }
        var runes = trimmed.EnumerateRunes().ToArray();
        var visible = false;
        for (var i = 0; i < runes.Length; i++)
        {
            var rune = runes[i];
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                return $"a name may not hold control characters (U+{rune.Value:X4})";
            }
            if (category == UnicodeCategory.Format && !IsEmojiFormat(runes, i))
            {
                return $"a name may not hold invisible format characters (U+{rune.Value:X4})";
            }
            visible |= !IsInvisible(rune);
        }
        return visible ? null : "a name needs at least one visible character, not only blanks or fillers";
    }

    /// <summary>The longest name in UTF-16 units: twenty emoji, each a few code points joined.</summary>
    public const int MaxNameUnits = MaxNameLength * 8;

    // The format characters that emoji are built with: a joiner between two visible characters
    // (a family, a profession) and the tags after a black flag (a region's flag).
    private static bool IsEmojiFormat(Rune[] runes, int i)
    {
        var value = runes[i].Value;
        if (value == 0x200D)
        {
            return i > 0 && i + 1 < runes.Length && !IsInvisible(runes[i - 1]) && !IsInvisible(runes[i + 1])
                && Rune.GetUnicodeCategory(runes[i + 1]) != UnicodeCategory.Format;
        }
        if (value is >= 0xE0020 and <= 0xE007F)
        {
            var j = i - 1;
            while (j >= 0 && runes[j].Value is >= 0xE0020 and <= 0xE007E)
            {
                j--;
            }
            return j >= 0 && runes[j].Value == 0x1F3F4;
        }
        return false;
    }

    /// <summary>Whether the character shows nothing by itself: spaces, fillers, joiners, variation selectors,
    /// marks and the blank braille pattern.</summary>
    public static bool IsInvisible(Rune rune)
    {
        var value = rune.Value;
        if (Rune.IsWhiteSpace(rune) || value is 0x2800 or 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x034F or 0x061C or 0x17B4 or 0x17B5
            or (>= 0x180B and <= 0x180F) or (>= 0x200B and <= 0x200F) or (>= 0x2060 and <= 0x206F) or 0xFEFF
            or (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0000 and <= 0xE0FFF))
        {
            return true;
        }
        return Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark
            or UnicodeCategory.Format or UnicodeCategory.Control;
    }

    /// <summary>A sign-in secret is long and random: 32 to 128 printable ASCII characters.</summary>
    public static bool IsSecret(string? secret) =>
        secret is { Length: >= 32 and <= 128 } && secret.All(c => c is > ' ' and < '\u007f');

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

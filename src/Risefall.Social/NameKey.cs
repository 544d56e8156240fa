using System.Globalization;
using System.Text;

namespace Risefall.Social;

/// <summary>What a name looks like, for telling imitations apart: two names with one key read alike ("Pl\u0430yer 1"
/// with a Cyrillic a, "Player  1", "PIayer l"), and only one player may hold it.</summary>
public static class NameKey
{
    // Characters that look like a Latin letter or digit in the fonts players see, by what they look like; after
    // lower-casing, so capitals that look like another letter's capital come out alike too.
    private static readonly Dictionary<int, char> LooksLike = Build(new (string Chars, char As)[]
    {
        ("аɑα⍺", 'a'), ("ьЬвβ", 'b'), ("сϲⅽ", 'c'), ("ԁⅾ", 'd'), ("еҽ℮ε", 'e'), ("ɡց", 'g'), ("һհ", 'h'),
        ("іıιⅰӏ1|!ǀ׀ⅼ", 'l'), ("јϳ", 'j'), ("кκ", 'k'), ("мⅿ", 'm'), ("пηո", 'n'), ("оοσ0ჿ০", 'o'), ("рρ", 'p'),
        ("ԛ", 'q'), ("г", 'r'), ("ѕ5$", 's'), ("τт", 't'), ("υս", 'u'), ("νѵⅴ", 'v'), ("ԝѡ", 'w'), ("хχ×ⅹ", 'x'),
        ("уγ", 'y'), ("ᴢ", 'z'),
    });

    private static Dictionary<int, char> Build((string Chars, char As)[] table)
    {
        var map = new Dictionary<int, char>();
        foreach (var (chars, letter) in table)
        {
            foreach (var rune in chars.EnumerateRunes())
            {
                map[rune.Value] = letter;
            }
        }
        // i and l: a capital I is an l in most fonts.
        map['i'] = 'l';
        return map;
    }

    /// <summary>The name as stored: NFKC, so full-width and other compatibility forms are their plain letters.</summary>
    public static string Normalise(string name) => name.Trim().Normalize(NormalizationForm.FormKC).Trim();

    /// <summary>The look of a name: compatibility forms folded, case and marks dropped, look-alikes mapped to one
    /// letter, and spaces, invisible characters and punctuation left out.</summary>
    public static string Of(string name)
    {
        var folded = name.Normalize(NormalizationForm.FormKC).ToLowerInvariant().Normalize(NormalizationForm.FormD);
        var key = new StringBuilder(folded.Length);
        foreach (var rune in folded.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (GameRules.IsInvisible(rune) || category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.EnclosingMark or UnicodeCategory.DashPunctuation or UnicodeCategory.ConnectorPunctuation
                or UnicodeCategory.SpaceSeparator or UnicodeCategory.Format)
            {
                continue;
            }
            if (rune.Value is '.' or '\'' or '`' or '´' or ',' or '·' or '•')
            {
                continue;
            }
            if (LooksLike.TryGetValue(rune.Value, out var letter))
            {
                key.Append(letter);
            }
            else
            {
                key.Append(rune.ToString());
            }
        }
        return key.ToString();
    }
}

using System.Globalization;
using System.Resources;
using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>
/// Every text a player reads, by key, from the string tables (<c>Content/Text/Texts*.resx</c>: English, the
/// table every key is in, and one per other language). A key a language lacks reads in English; a key no
/// table has reads as itself, so a fault shows on the screen rather than as an empty label.
/// </summary>
public static class GameText
{
    private static readonly ResourceManager Tables = new("Risefall.Content.Text.Texts", typeof(GameText).Assembly);

    /// <summary>The language's culture: its texts, and how numbers and dates are written.</summary>
    public static CultureInfo Culture { get; internal set; } = Language.English;

    public static string Get(string key) => Tables.GetString(key, Culture) ?? key;

    /// <summary>The text of <paramref name="key"/> with the arguments written as the language writes them.</summary>
    public static string Format(string key, params object?[] args) => string.Format(Culture, Get(key), args);

    /// <summary>A whole number as the language writes it (digit groups: 1,234 or 1.234 or 1 234).</summary>
    public static string Number(long value) => value.ToString("N0", Culture);

    /// <summary>A day as the language writes it in short.</summary>
    public static string Date(DateTime value) => value.ToString("d", Culture);

    /// <summary>The table of one language, keys and texts, without falling back to English.</summary>
    public static IReadOnlyDictionary<string, string> TableOf(CultureInfo culture)
    {
        var set = Tables.GetResourceSet(culture, createIfNotExists: true, tryParents: false);
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        if (set is null)
        {
            return table;
        }
        foreach (System.Collections.DictionaryEntry entry in set)
        {
            if (entry.Value is string text)
            {
                table[(string)entry.Key] = text;
            }
        }
        return table;
    }

    [ResetStatics]
    internal static void ResetStatics() => Culture = Language.English;
}

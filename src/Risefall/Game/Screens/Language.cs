using System.Globalization;
using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>
/// The language the game speaks: one of <see cref="Offered"/>, kept in the settings as "language" (the
/// culture's LCID, a number that names it for good). At the first start it is the system's language where
/// the game has it (by its exact name, then by its two letters: pt-PT gets pt-BR, en-GB English), else
/// English, and is stored at once. <see cref="Set"/> changes it at once: every label built from a key
/// (<see cref="Risefall.UI.LocalizedText"/>) and every listener of <see cref="Changed"/> follows.
/// </summary>
public static class Language
{
    public const string Key = "language";

    public static readonly CultureInfo English = CultureInfo.GetCultureInfo("en");

    /// <summary>The languages, each with its name written in itself, for a chooser.</summary>
    public static readonly IReadOnlyList<(CultureInfo Culture, string Name)> Offered =
    [
        (English, "English"),
        (CultureInfo.GetCultureInfo("de"), "Deutsch"),
        (CultureInfo.GetCultureInfo("es"), "Español"),
        (CultureInfo.GetCultureInfo("fr"), "Français"),
        (CultureInfo.GetCultureInfo("pt-BR"), "Português (Brasil)"),
        (CultureInfo.GetCultureInfo("ja"), "日本語"),
    ];

    /// <summary>Told after every change of language.</summary>
    public static event Action? Changed;

    public static CultureInfo Current => GameText.Culture;

    /// <summary>A language's name written in itself, for a chooser.</summary>
    public static string NameOf(CultureInfo culture)
    {
        foreach (var (offered, name) in Offered)
        {
            if (Equals(offered, culture))
            {
                return name;
            }
        }
        return culture.NativeName;
    }

    /// <summary>Chooses the language at start-up: the stored one, else the system's (then stored).</summary>
    public static void Start(Engine engine, CultureInfo system)
    {
        var stored = engine.Settings.GetInt(Key, 0);
        if (Find(stored) is { } kept)
        {
            GameText.Culture = kept;
            return;
        }
        if (stored != 0)
        {
            engine.Log.Warning($"Settings: {Key} {stored} is not a language of the game; the system's is taken");
        }
        var chosen = Match(system);
        GameText.Culture = chosen;
        engine.Settings.SetInt(Key, chosen.LCID);
        engine.Log.Info($"Language: {chosen.Name}, from the system's {system.Name}");
    }

    /// <summary>The offered language for a system culture: the same name, else the same two letters, else English.</summary>
    public static CultureInfo Match(CultureInfo system)
    {
        foreach (var (culture, _) in Offered)
        {
            if (string.Equals(culture.Name, system.Name, StringComparison.OrdinalIgnoreCase))
            {
                return culture;
            }
        }
        foreach (var (culture, _) in Offered)
        {
            if (culture.TwoLetterISOLanguageName == system.TwoLetterISOLanguageName && system.TwoLetterISOLanguageName != "iv")
            {
                return culture;
            }
        }
        return English;
    }

    /// <summary>Speaks <paramref name="culture"/> from now on and stores it; a language not offered is refused.</summary>
    public static bool Set(Engine engine, CultureInfo culture)
    {
        if (Find(culture.LCID) is not { } offered)
        {
            return false;
        }
        engine.Settings.SetInt(Key, offered.LCID);
        if (!Equals(offered, GameText.Culture))
        {
            GameText.Culture = offered;
            Changed?.Invoke();
        }
        return true;
    }

    /// <summary>The offered language after the present one, round to the first: for a control that steps.</summary>
    public static CultureInfo Next()
    {
        for (var i = 0; i < Offered.Count; i++)
        {
            if (Equals(Offered[i].Culture, GameText.Culture))
            {
                return Offered[(i + 1) % Offered.Count].Culture;
            }
        }
        return English;
    }

    private static CultureInfo? Find(int lcid)
    {
        foreach (var (culture, _) in Offered)
        {
            if (culture.LCID == lcid)
            {
                return culture;
            }
        }
        return null;
    }

    [ResetStatics]
    internal static void ResetStatics() => Changed = null;
}

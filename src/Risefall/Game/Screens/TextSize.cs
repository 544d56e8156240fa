using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>
/// The reader's text size: 100, 125 or 150 percent of the labels' own sizes, kept in the settings as
/// "text_size" (the percent) and applied to the UI at once. A stored value that is not one of the three
/// reads as 100.
/// </summary>
public static class TextSize
{
    public const string Key = "text_size";

    private static readonly int[] Offered = [100, 125, 150];

    public static IReadOnlyList<int> Percents => Offered;

    /// <summary>The stored size, or 100.</summary>
    public static int Stored(Engine engine)
    {
        var percent = engine.Settings.GetInt(Key, 100);
        return Offered.Contains(percent) ? percent : 100;
    }

    /// <summary>Applies the stored size; called once at start-up.</summary>
    public static void Load(Engine engine) => engine.Ui.TextScale = Stored(engine) / 100f;

    /// <summary>Stores and applies <paramref name="percent"/>; a size that is not offered is refused.</summary>
    public static bool Set(Engine engine, int percent)
    {
        if (!Offered.Contains(percent))
        {
            return false;
        }
        engine.Settings.SetInt(Key, percent);
        engine.Ui.TextScale = percent / 100f;
        return true;
    }

    /// <summary>The next offered size after the present one, round to the first: for a control that steps.</summary>
    public static int Next(Engine engine)
    {
        var at = Array.IndexOf(Offered, Stored(engine));
        return Offered[(at + 1) % Offered.Length];
    }
}

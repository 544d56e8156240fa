using System.Globalization;

namespace Risefall.Social;

/// <summary>
/// The day's game: one seed for every player on a UTC day, derived from the date alone (so it also works
/// offline), played on the small board. Its games are kept on a board of their own for the day
/// ("daily-2027-01-02"), so the day's leaderboard begins empty at 00:00 UTC and every try counts there.
/// </summary>
public static class Daily
{
    public const string Prefix = "daily-";
    private const string DateFormat = "yyyy-MM-dd";

    public static DateOnly Today(DateTimeOffset now) => DateOnly.FromDateTime(now.UtcDateTime);

    public static string BoardOf(DateOnly day) => Prefix + day.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>The day of a daily board's name, or null when the name is not one.</summary>
    public static DateOnly? DayOf(string? board) =>
        board is not null && board.StartsWith(Prefix, StringComparison.Ordinal)
            && DateOnly.TryParseExact(board.AsSpan(Prefix.Length), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? day
            : null;

    /// <summary>The day's seed: FNV-1a over the date's text, the same on every machine and in every version.</summary>
    public static int SeedOf(DateOnly day)
    {
        var hash = 2166136261u;
        foreach (var c in "risefall/daily/" + day.ToString(DateFormat, CultureInfo.InvariantCulture))
        {
            hash = (hash ^ c) * 16777619u;
        }
        return (int)(hash & 0x7fffffff);
    }
}

using Risefall.Platform;

namespace Risefall.Services;

/// <summary>One parameter of an analytics event: text, 64-bit integer or double.</summary>
public readonly record struct AnalyticsParameter(string Name, object Value)
{
    public static AnalyticsParameter Text(string name, string value) => new(name, value);

    public static AnalyticsParameter Integer(string name, long value) => new(name, value);

    public static AnalyticsParameter Double(string name, double value) => new(name, value);
}

/// <summary>An analytics event as sent: its name and its parameters in order.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters)
{
    public object? this[string parameter] => Parameters.FirstOrDefault(p => p.Name == parameter).Value;
}

/// <summary>A social app event: a name and a dictionary of values.</summary>
public sealed record AppEvent(string Name, IReadOnlyDictionary<string, object> Values);

/// <summary>
/// The analytics client and the social SDK's app-event log. Nothing is sent off the machine: each event is
/// one line of the debug log, one JSON line of <c>analytics.jsonl</c> in the data folder when the host asks
/// for the file (<see cref="AnalyticsFile"/>), and an entry of <see cref="Events"/> / <see cref="AppEventsSent"/>,
/// which keep the latest <see cref="MemoryEvents"/> of each.
/// </summary>
public static class Analytics
{
    /// <summary>The client's predefined level events and level-name parameter.</summary>
    public const string LevelStartEvent = "level_start";
    public const string LevelEndEvent = "level_end";
    public const string LevelNameParameter = "level_name";

    public const int MemoryEvents = 1000;

    private static readonly Ring<AnalyticsEvent> RecentEvents = new(MemoryEvents);
    private static readonly Ring<AppEvent> RecentAppEvents = new(MemoryEvents);
    private static readonly IReadOnlyDictionary<string, object> NoValues = new Dictionary<string, object>();

    /// <summary>The latest events sent, oldest first.</summary>
    public static IReadOnlyList<AnalyticsEvent> Events => RecentEvents;

    /// <summary>The latest social app events, oldest first.</summary>
    public static IReadOnlyList<AppEvent> AppEventsSent => RecentAppEvents;

    /// <summary>Where events are written as JSON lines, if anywhere; set by the host at start-up.</summary>
    public static AnalyticsFile? File { get; set; }

    /// <summary>Sends an event; without parameters this is the client's name-only form.</summary>
    public static void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        var e = new AnalyticsEvent(name, parameters);
        RecentEvents.Add(e);
        File?.Write(e);
        if (Engine.HasCurrent)
        {
            Engine.Current.Log.Info("analytics " + name);
        }
    }

    public static void LogAppEvent(string name, IReadOnlyDictionary<string, object>? values = null)
    {
        var e = new AppEvent(name, values ?? NoValues);
        RecentAppEvents.Add(e);
        File?.Write(e);
        if (Engine.HasCurrent)
        {
            Engine.Current.Log.Info("app event " + name);
        }
    }

    /// <summary>The application's version text.</summary>
    public static string Version => Engine.HasCurrent ? Engine.Current.App.Version : "0.0.0";

    /// <summary>The English name of the device's current region.</summary>
    public static string Region => Engine.HasCurrent ? Engine.Current.App.RegionName : "Unknown";

    /// <summary>The local time in the device culture's long time format.</summary>
    public static string LongLocalTime => Engine.HasCurrent ? Engine.Current.App.LongLocalTime : "";

    /// <summary>The local time in the device culture's short time format.</summary>
    public static string ShortLocalTime => Engine.HasCurrent ? Engine.Current.App.ShortLocalTime : "";

    [ResetStatics]
    internal static void ResetStatics()
    {
        RecentEvents.Clear();
        RecentAppEvents.Clear();
        File?.Dispose();
        File = null;
    }
}

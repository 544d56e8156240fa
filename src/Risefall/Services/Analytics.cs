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
/// The analytics client and the social SDK's app-event log. No outside service is wired in this build:
/// events are written to the debug log and kept in <see cref="Sent"/> and <see cref="AppEventsSent"/>.
/// </summary>
public static class Analytics
{
    /// <summary>The client's predefined level events and level-name parameter.</summary>
    public const string LevelStartEvent = "level_start";
    public const string LevelEndEvent = "level_end";
    public const string LevelNameParameter = "level_name";

    private static readonly List<AnalyticsEvent> sent = new();
    private static readonly List<AppEvent> appEvents = new();

    public static IReadOnlyList<AnalyticsEvent> Sent => sent;

    public static IReadOnlyList<AppEvent> AppEventsSent => appEvents;

    public static void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        var e = new AnalyticsEvent(name, parameters);
        sent.Add(e);
        if (Engine.HasCurrent)
        {
            Engine.Current.Log.Info("analytics " + name);
        }
    }

    public static void LogAppEvent(string name, IReadOnlyDictionary<string, object> values)
    {
        appEvents.Add(new AppEvent(name, values));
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
        sent.Clear();
        appEvents.Clear();
    }
}

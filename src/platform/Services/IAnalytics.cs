namespace Jellimo.Platform;

/// <summary>One parameter of an analytics event; its value is a text, a whole number or a double.</summary>
public readonly record struct AnalyticsParameter(string Name, object Value);

/// <summary>An analytics service: named events with parameters, and a switch for collection. Logging never throws;
/// a service that cannot record an event says so in the log.</summary>
public interface IAnalytics
{
    /// <summary>While off, events are dropped.</summary>
    bool CollectionEnabled { get; set; }

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}

/// <summary>The analytics service the game uses; the host replaces the built-in one, which records nothing.</summary>
public static class Analytics
{
    public static IAnalytics Service { get; set; } = new NoAnalytics();

    public static void LogEvent(string name) => Service.LogEvent(name, []);

    public static void LogEvent(string name, string parameter, string value) =>
        Service.LogEvent(name, [new AnalyticsParameter(parameter, value)]);
}

public sealed class NoAnalytics : IAnalytics
{
    public bool CollectionEnabled { get; set; } = true;
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) { }
}

/// <summary>An install-attribution service: named events with text values. Sending never throws.</summary>
public interface IAttribution
{
    void SendEvent(string name, IReadOnlyDictionary<string, string> values);
}

/// <summary>The attribution service the game uses; the built-in one sends nothing.</summary>
public static class Attribution
{
    public static IAttribution Service { get; set; } = new NoAttribution();

    public static void SendEvent(string name, string key, string value) =>
        Service.SendEvent(name, new Dictionary<string, string>(StringComparer.Ordinal) { [key] = value });
}

public sealed class NoAttribution : IAttribution
{
    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) { }
}

namespace Jellimo.Game;

/// <summary>Where the advertising manager reports views, clicks, revenue and retention: the analytics service (named
/// events with typed parameters) and the install-attribution service (named events with text parameters).</summary>
public interface IAdReports
{
    void LogEvent(string name, params (string Key, object Value)[] parameters);

    void TrackEvent(string name, IReadOnlyDictionary<string, string> values);
}

/// <summary>Reports to the platform's analytics and attribution services, whichever the host has put in place.</summary>
public sealed class ServiceAdReports : IAdReports
{
    public void LogEvent(string name, params (string Key, object Value)[] parameters) =>
        Analytics.Service.LogEvent(name, [.. parameters.Select(p => new AnalyticsParameter(p.Key, p.Value))]);

    public void TrackEvent(string name, IReadOnlyDictionary<string, string> values) =>
        Attribution.Service.SendEvent(name, values);
}

using System.Globalization;

namespace Jellimo.Game;

/// <summary>Where the advertising manager reports views, clicks, revenue and retention: the analytics service (named
/// events with typed parameters) and the install-attribution service (named events with text parameters).</summary>
public interface IAdReports
{
    void LogEvent(string name, params (string Key, object Value)[] parameters);

    void TrackEvent(string name, IReadOnlyDictionary<string, string> values);
}

/// <summary>Reports written to the log, until the analytics and attribution services take them.</summary>
public sealed class LoggedAdReports : IAdReports
{
    public void LogEvent(string name, params (string Key, object Value)[] parameters) =>
        Log.Info("analytics " + name + string.Concat(parameters.Select(p =>
            string.Format(CultureInfo.InvariantCulture, " {0}={1}", p.Key, p.Value))));

    public void TrackEvent(string name, IReadOnlyDictionary<string, string> values) =>
        Log.Info("attribution " + name + string.Concat(values.Select(p => $" {p.Key}={p.Value}")));
}

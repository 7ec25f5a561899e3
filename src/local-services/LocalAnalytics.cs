using System.Globalization;
using System.Text.Json;

namespace Jellimo.LocalServices;

/// <summary>Analytics kept on this machine: each event is a JSON line in "analytics.jsonl" of the data folder
/// ({"time", "event", "params"}), bounded in size. Events leave the machine only when an address is configured
/// ("Analytics:Endpoint").</summary>
public sealed class LocalAnalytics(JsonLinesLog log, EventPoster? poster) : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    public bool CollectionEnabled { get; set; } = true;

    /// <summary>While set, no event is recorded and each one logs an error, as when the service is unreachable.</summary>
    public bool Fail { get; set; }

    public JsonLinesLog Lines { get; } = log;
    public EventPoster? Poster { get; } = poster;

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (!CollectionEnabled) return;
        if (Fail)
        {
            Log.Error($"Analytics event '{name}' not recorded: service unavailable");
            return;
        }
        var line = EventLine.Write(name, "params", w =>
        {
            foreach (var p in parameters)
            {
                switch (p.Value)
                {
                    case long l: w.WriteNumber(p.Name, l); break;
                    case int i: w.WriteNumber(p.Name, i); break;
                    case double d when double.IsFinite(d): w.WriteNumber(p.Name, d); break;
                    case float f when float.IsFinite(f): w.WriteNumber(p.Name, f); break;
                    default: w.WriteString(p.Name, Convert.ToString(p.Value, CultureInfo.InvariantCulture)); break;
                }
            }
        });
        Lines.Append(line);
        Poster?.Enqueue(line);
    }
}

/// <summary>Install attribution kept on this machine: "attribution.jsonl" ({"time", "event", "values"}), bounded;
/// sent only to a configured "Attribution:Endpoint".</summary>
public sealed class LocalAttribution(JsonLinesLog log, EventPoster? poster) : IAttribution
{
    public const string FileName = "attribution.jsonl";

    /// <summary>While set, no event is recorded and each one logs an error.</summary>
    public bool Fail { get; set; }

    public JsonLinesLog Lines { get; } = log;
    public EventPoster? Poster { get; } = poster;

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        if (Fail)
        {
            Log.Error($"Attribution event '{name}' not sent: service unavailable");
            return;
        }
        var line = EventLine.Write(name, "values", w =>
        {
            foreach (var (key, value) in values) w.WriteString(key, value);
        });
        Lines.Append(line);
        Poster?.Enqueue(line);
    }
}

internal static class EventLine
{
    public static string Write(string name, string field, Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            w.WriteStartObject(field);
            body(w);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
